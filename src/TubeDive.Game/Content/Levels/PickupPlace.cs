using TubeDive.Game.Stack;

namespace TubeDive.Game.Content.Levels;

/// <summary>A tube pickup of one kind.</summary>
public sealed class PickupPlace
{
    /// <summary>The height of a pickup whose file gives none: at the character's middle.</summary>
    public const float DefaultY = 1f;

    public required TubeType Type { get; init; }

    public float X { get; init; }

    /// <summary>Height above the road of the pickup's centre.</summary>
    public float Y { get; init; } = DefaultY;

    public required float Z { get; init; }
}
