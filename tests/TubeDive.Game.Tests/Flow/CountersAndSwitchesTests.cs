/*
 * Checks small pieces of game state that need little or no scene around them: the static attempt
 * and hit counters, the switch that turns logging on or off, and the lookup of level totals.
 */
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Flow;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Flow;

public sealed class CountersAndSwitchesTests
{
    [Fact]
    public void A_fresh_start_has_no_finished_attempts_and_no_multiplier()
    {
        using var game = new GameTestHost();

        Assert.Equal(0, InGameData.GameplayNum);
        // The property is raised and the field is read, which shows that both stand for the same
        // counter.
        InGameData.GameplayNum++;
        Assert.Equal(1, InGameData.gameplayNum);
        Assert.Equal(0f, InGameData.multiplierEndGame);
        Assert.Equal(0, InGameData.NumOfRoadObstacleHit + InGameData.NumOfSpinningPillarHit + InGameData.NumOfFloatingObstacleHit);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_debug_log_switch_decides_whether_the_game_logs_at_all(bool logEnable)
    {
        var scenes = new SceneBuildList(new SceneDefinition("Loading", scene =>
            scene.CreateObject("DebugLog").AddComponent<DebugLog>().logEnable = logEnable));
        using var game = new GameTestHost(scenes);
        game.Step();

        Log.Info("LoadLevel :3");
        Log.Error("No Instance of type GameManager is found");

        // Errors are silenced along with information messages. The exact count of 2 also means
        // that starting the scene logs nothing of its own.
        Assert.Equal(logEnable ? 2 : 0, game.LogCapture.Entries.Count);
    }

    /// <summary>
    /// Level numbers count from 1, so level 1 is the first list entry. Numbers outside the list,
    /// here 0 and 3, give null and no exception.
    /// </summary>
    [Fact]
    public void Level_totals_are_found_by_level_number()
    {
        var data = new LevelTrackingData();
        data.levelDatas.Add(new LevelData { totalBambooPipe = 4 });
        data.levelDatas.Add(new LevelData { totalRoadBlock = 2 });

        Assert.Equal(4, data.ForLevel(1)!.totalBambooPipe);
        Assert.Equal(2, data.ForLevel(2)!.totalRoadBlock);
        Assert.Null(data.ForLevel(0));
        Assert.Null(data.ForLevel(3));
    }
}
