namespace TubeDive.Game.Content.Levels;

/// <summary>A place along the road: across (x), height (y) and along (z).</summary>
public sealed class TrackPlace
{
    public float X { get; init; }

    public float Y { get; init; }

    public required float Z { get; init; }
}
