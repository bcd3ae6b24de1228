namespace TubeDive.Game.Content;

/// <summary>The physics layers the game's scenes use.</summary>
public static class GameLayers
{
    public const int Default = 0;

    /// <summary>Road pieces: the player's downward probe looks for these to find the road's width.</summary>
    public const int Road = 8;

    /// <summary>Mask of the road layer for the probe.</summary>
    public const int RoadMask = 1 << Road;
}
