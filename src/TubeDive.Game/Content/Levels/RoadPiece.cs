namespace TubeDive.Game.Content.Levels;

/// <summary>One straight stretch of road: where it starts, how long and how wide it is.</summary>
public sealed class RoadPiece
{
    /// <summary>Centre of the piece across the road (x).</summary>
    public float X { get; init; }

    /// <summary>Height of the road surface (y).</summary>
    public float Y { get; init; }

    /// <summary>Where the piece starts along the road (z).</summary>
    public required float Z { get; init; }

    public required float Length { get; init; }

    /// <summary>Full width; the character keeps half of it minus half a unit to each side (9 → ±4).</summary>
    public required float Width { get; init; }

    public float EndZ => Z + Length;

    /// <summary>How far from the centre the character may steer on this piece.</summary>
    public float SteeringClamp => (Width * 0.5f) - 0.5f;
}
