using TubeDive.Engine.Diagnostics;
using TubeDive.Game.Flow;
using TubeDive.Game.Stack;

namespace TubeDive.Game.Content.Levels;

/// <summary>
/// The seven level files, read once. A file that cannot be played keeps its error, which the
/// level scene shows instead of a broken level.
/// </summary>
public sealed class LevelLibrary
{
    private readonly LevelLoadResult[] _levels;

    private LevelLibrary(LevelLoadResult[] levels) => _levels = levels;

    /// <summary>Reads every level file from the content folder, logging the ones that fail.</summary>
    public static LevelLibrary Load(string? levelsDirectory = null)
    {
        string dir = levelsDirectory ?? ContentPaths.Levels;
        var results = new LevelLoadResult[GameConfig.LEVEL_SCENE_COUNT];
        for (int n = 1; n <= results.Length; n++)
        {
            var result = LevelFileLoader.LoadFile(Path.Combine(dir, SceneNames.MapLevel(n) + ".json"));
            if (!result.Ok)
            {
                Log.Error("Level file error: " + result.Error);
            }

            results[n - 1] = result;
        }

        return new LevelLibrary(results);
    }

    /// <summary>The file of level scene <paramref name="levelNumber"/> (1 to 7).</summary>
    public LevelLoadResult this[int levelNumber] => _levels[levelNumber - 1];

    /// <summary>What each level places, counted from the files themselves.</summary>
    public LevelTrackingData TrackingData()
    {
        var data = new LevelTrackingData();
        foreach (var result in _levels)
        {
            var level = result.Layout;
            data.levelDatas.Add(level == null ? new LevelData() : new LevelData
            {
                totalBambooPipe = level.CountPickups(TubeType.BambooPipe),
                totalPlasticMask = level.CountPickups(TubeType.PlasticMask),
                totalRoadBlock = level.CountObstacles(ObstacleKind.RoadBlock),
                totalSpinningPillar = level.CountObstacles(ObstacleKind.SpinningPillar),
                totalFloatingObstacle = level.CountObstacles(ObstacleKind.FloatingObstacle),
            });
        }

        return data;
    }
}
