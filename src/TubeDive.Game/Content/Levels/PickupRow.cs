using TubeDive.Game.Stack;

namespace TubeDive.Game.Content.Levels;

/// <summary>
/// A row of pickups of one kind, written once: <see cref="Count"/> pickups from (X, Z), each
/// <see cref="Spacing"/> further along the road and <see cref="Drift"/> further across, so a row
/// can run straight or slant from one lane to another.
/// </summary>
public sealed class PickupRow
{
    public const float DefaultSpacing = 3f;

    public required TubeType Type { get; init; }

    public float X { get; init; }

    public float Y { get; init; } = PickupPlace.DefaultY;

    public required float Z { get; init; }

    public required int Count { get; init; }

    public float Spacing { get; init; } = DefaultSpacing;

    public float Drift { get; init; }
}
