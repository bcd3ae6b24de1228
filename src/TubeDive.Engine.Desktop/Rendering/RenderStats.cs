namespace TubeDive.Engine.Desktop.Rendering;

/// <summary>What the last frame of a <see cref="SceneRenderer"/> did.</summary>
internal struct RenderStats
{
    /// <summary>Objects and merged chunks handed in.</summary>
    public int Submitted;

    /// <summary>Of those, left out because the camera could not see them.</summary>
    public int Culled;

    /// <summary>Calls that drew one object each.</summary>
    public int SingleDraws;

    /// <summary>Calls that drew a group of instances.</summary>
    public int InstancedDraws;

    /// <summary>Objects drawn by the instanced calls.</summary>
    public int Instances;

    /// <summary>Of the instanced calls, those that drew contact shadows.</summary>
    public int ShadowDraws;

    /// <summary>Of the single draws, those that drew a sea.</summary>
    public int WaterDraws;

    /// <summary>Contact shadows drawn.</summary>
    public int Shadows;

    /// <summary>Point lights the view was lit by (0: drawn with the lit shader that has none).</summary>
    public int PointLights;

    /// <summary>Triangles sent to the card.</summary>
    public long Triangles;

    public readonly int DrawCalls => SingleDraws + InstancedDraws;
}
