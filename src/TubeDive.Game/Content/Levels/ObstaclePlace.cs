namespace TubeDive.Game.Content.Levels;

/// <summary>
/// An obstacle on or above the road. Road blocks stand on the road; floating obstacles hang at
/// <see cref="Y"/> above it; spinning pillars turn a bar of <see cref="Width"/> about their post.
/// </summary>
public sealed class ObstaclePlace
{
    public const float DefaultWidth = 2f;

    public const float DefaultHeight = 1.5f;

    public const float DefaultDepth = 1f;

    public const int DefaultMaxRemove = 1;

    public const float DefaultSpinSpeed = 30f;

    public required ObstacleKind Type { get; init; }

    public float X { get; init; }

    /// <summary>Height above the road of the obstacle's bottom.</summary>
    public float Y { get; init; }

    public required float Z { get; init; }

    public float Width { get; init; } = DefaultWidth;

    public float Height { get; init; } = DefaultHeight;

    public float Depth { get; init; } = DefaultDepth;

    /// <summary>The most tubes one contact may take.</summary>
    public int MaxRemove { get; init; } = DefaultMaxRemove;

    /// <summary>Turning speed in degrees per second (spinning pillars).</summary>
    public float SpinSpeed { get; init; } = DefaultSpinSpeed;

    /// <summary>Whether the obstacle shows one of its random variants.</summary>
    public bool RandomVariant { get; init; }
}
