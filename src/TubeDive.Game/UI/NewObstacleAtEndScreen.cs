namespace TubeDive.Game.UI;

/// <summary>The new-obstacle table of the complete screen, by level; authored in <c>Content/</c>.</summary>
public sealed class NewObstacleAtEndScreen
{
    /// <summary>The rows, searched in order; the first row of a level counts.</summary>
    public List<EndScreenData> Data = new();
}
