namespace TubeDive.Engine.Animation;

/// <summary>The local transform value an animation curve drives.</summary>
public enum CurveProperty
{
    LocalPosition,

    /// <summary>Keyed as Euler angles in degrees, blended the shortest way between keys.</summary>
    LocalRotation,

    LocalScale,
}
