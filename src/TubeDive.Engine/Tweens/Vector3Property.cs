namespace TubeDive.Engine.Tweens;

/// <summary>The value a <see cref="Vector3Tween"/> drives.</summary>
internal enum Vector3Property
{
    Custom,
    Position,
    LocalPosition,
    LocalScale,
    EulerAngles,
    LocalEulerAngles,
}
