namespace TubeDive.Game.Content.Levels;

/// <summary>
/// What a level file may hold. The figures leave ample room over the shipped levels (a road of
/// under 800 units, at most 200 pickups and 24 obstacles) for levels that grow, and still keep
/// a level at every limit quick to build. content/levels/README.md lists them for authors.
/// </summary>
public static class LevelLimits
{
    /// <summary>The largest level file read (the shipped ones are under 12 KiB).</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>Every place lies within this distance of the origin on each axis, where a float still resolves a millimetre.</summary>
    public const float WorldExtent = 10_000f;

    /// <summary>From the start of the first road piece to the end of the last (seven minutes of walking).</summary>
    public const float MaxRoadLength = 5_000f;

    public const int MaxRoadPieces = 200;

    public const float MinRoadWidth = 3f;

    public const float MaxRoadWidth = 20f;

    /// <summary>The highest ladder step top, pickup or floating obstacle above the road.</summary>
    public const float MaxHeight = 200f;

    /// <summary>Pickups of the whole level: single ones plus every row written out.</summary>
    public const int MaxPickups = 2_000;

    public const int MaxPickupRows = 1_000;

    public const int MaxPads = 500;

    public const int MaxObstacles = 1_000;

    /// <summary>The largest width, height or depth of a pad or an obstacle.</summary>
    public const float MaxObjectSize = 25f;

    /// <summary>The most tubes one obstacle contact may take.</summary>
    public const int MaxRemove = 1_000;

    /// <summary>The fastest a spinning pillar turns, either way, in degrees per second (ten turns).</summary>
    public const float MaxSpinSpeed = 3_600f;

    public const int LadderSteps = 5;
}
