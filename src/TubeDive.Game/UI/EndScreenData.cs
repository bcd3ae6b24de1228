using TubeDive.Engine.Rendering;

namespace TubeDive.Game.UI;

/// <summary>One row of the new-obstacle table: the pictures shown after winning a level.</summary>
public sealed class EndScreenData
{
    /// <summary>The level number as the player sees it (1-based, the saved current level).</summary>
    public int level;

    /// <summary>The obstacles met for the first time at that level; at most four.</summary>
    public Sprite[] obstaclesUnlocked = Array.Empty<Sprite>();
}
