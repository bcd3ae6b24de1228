using TubeDive.Game.Stack;

namespace TubeDive.Game.Content.Levels;

/// <summary>A tube pickup of one kind.</summary>
public sealed class PickupPlace
{
    public required TubeType Type { get; init; }

    public float X { get; init; }

    /// <summary>Height above the road of the pickup's centre.</summary>
    public float Y { get; init; } = 1f;

    public required float Z { get; init; }
}
