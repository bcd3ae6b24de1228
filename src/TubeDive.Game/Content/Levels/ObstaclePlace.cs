using TubeDive.Game.Stack;

namespace TubeDive.Game.Content.Levels;

/// <summary>
/// An obstacle on or above the road. Road blocks stand on the road; floating obstacles hang at
/// <see cref="Y"/> above it; spinning pillars turn a bar of <see cref="Width"/> about their post.
/// </summary>
public sealed class ObstaclePlace
{
    public required ObstacleKind Type { get; init; }

    public float X { get; init; }

    /// <summary>Height above the road of the obstacle's bottom.</summary>
    public float Y { get; init; }

    public required float Z { get; init; }

    public float Width { get; init; } = 2f;

    public float Height { get; init; } = 1.5f;

    public float Depth { get; init; } = 1f;

    /// <summary>The most tubes one contact may take.</summary>
    public int MaxRemove { get; init; } = 1;

    /// <summary>Turning speed in degrees per second (spinning pillars).</summary>
    public float SpinSpeed { get; init; } = 30f;

    /// <summary>Whether the obstacle shows one of its random variants.</summary>
    public bool RandomVariant { get; init; }
}
