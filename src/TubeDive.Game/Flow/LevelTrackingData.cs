namespace TubeDive.Game.Flow;

/// <summary>The per-level totals: entry n − 1 describes the level scene numbered n.</summary>
public sealed class LevelTrackingData
{
    public List<LevelData> levelDatas = new();

    /// <summary>The totals of level scene <paramref name="levelNumber"/> (1-based), or null when there are none.</summary>
    public LevelData? ForLevel(int levelNumber) =>
        levelNumber >= 1 && levelNumber <= levelDatas.Count ? levelDatas[levelNumber - 1] : null;
}
