using TubeDive.Game.Stack;

namespace TubeDive.Game.Content.Levels;

/// <summary>A change pad lying across part of the road.</summary>
public sealed class PadPlace
{
    public const float DefaultWidth = 4f;

    public const float DefaultDepth = 2f;

    public required TubeType Type { get; init; }

    public float X { get; init; }

    public required float Z { get; init; }

    public float Width { get; init; } = DefaultWidth;

    public float Depth { get; init; } = DefaultDepth;
}
