/*
 * Checks the course of a level as GameManager runs it: loading a scene, showing the main screen,
 * pushing progress, ending the run, reporting the attempt and moving on to the next level. Most
 * tests use FlowFixture, start a run, push scores over the EventDispatcher and then call
 * SetEndGame, SetFailGame, NextLevel or SkipLevel. Results are read from the manager, the screens,
 * the logged reports and the reopened store. Tests that need a certain level order write it into
 * the data directory before the fixture starts.
 */
using System.Globalization;
using System.Numerics;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Storage;
using TubeDive.Game.Content;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;
using TubeDive.Game.Player;
using TubeDive.Game.Stack;
using TubeDive.Game.Tests.Support;
using TubeDive.Game.Tests.UI;

namespace TubeDive.Game.Tests.Flow;

public sealed class GameManagerTests
{
    /// <summary>
    /// The returned list keeps growing as events arrive, so a test can hold on to it and clear it
    /// between phases. Register it before the run starts, or the first pushes are missed.
    /// </summary>
    private static List<float> RecordProgress()
    {
        var pushed = new List<float>();
        EventDispatcher.Register(EventId.UpdateLevelProgress, p => pushed.Add(p.AsFloat()));
        return pushed;
    }

    [Theory]
    [InlineData(SceneNames.Loading)]
    [InlineData(SceneNames.EOL2)]
    public void Loading_a_scene_below_the_levels_leaves_the_cover_black_and_shows_no_main_screen(string sceneName)
    {
        using var game = new FlowFixture();
        // The cover is made fully black beforehand, so a fade started by mistake would show up as
        // a lower alpha.
        game.Cover.Color = new Engine.Rendering.Color(0f, 0f, 0f, 1f);

        game.Host.SceneManager.LoadScene(sceneName);
        // Well past the roughly one second after which a level would show its main screen.
        game.Seconds(2.5f);

        Assert.Equal(1f, game.Cover.Color.A);
        Assert.False(game.Main.GameObject.ActiveSelf);
        // The manager outlives the scene change and is not replaced by another instance.
        Assert.Same(GameManager.Instance, game.Manager);
    }

    [Fact]
    public void A_loaded_level_clears_the_cover_finds_the_road_end_and_shows_the_main_screen_a_second_later()
    {
        using var game = new FlowFixture();

        game.LoadLevel(4);
        Assert.Equal(new Vector3(0f, 0f, FlowFixture.EndZ), game.Manager.EOLPos);
        Assert.True(game.Cover.Color.A > 0.9f);

        // The two waits bracket the delay: nothing at 0.9 s, the screen open at 1.15 s.
        game.Seconds(0.9f);
        Assert.False(game.Main.GameObject.ActiveSelf);

        game.Seconds(0.25f);
        Assert.True(game.Main.GameObject.ActiveSelf);
        Assert.True(game.Cover.Color.A < 0.02f);
        // The title and button grow to full size after the screen opens, so they get another
        // second.
        game.Seconds(1f);
        Assert.Equal(Vector3.One, game.Main.title!.LocalScale);
        Assert.Equal(Vector3.One, game.Main.playButton!.LocalScale);
    }

    [Fact]
    public void A_level_without_a_road_end_logs_an_error_and_stops_before_the_main_screen()
    {
        // The levels of this fixture lack the object tagged as the road's end, which the manager
        // looks for when a level loads.
        using var game = new FlowFixture(levelsWithoutEnd: true);

        game.LoadLevel(1);
        game.Seconds(2f);

        Assert.Contains(game.LogCapture.Messages(LogLevel.Error), m => m.Contains("StartEOL1", StringComparison.Ordinal));
        Assert.False(game.Main.GameObject.ActiveSelf);
    }

    [Fact]
    public void Progress_is_pushed_after_every_frame_of_the_run_and_1_at_each_road_end_call()
    {
        using var game = new FlowFixture();
        var pushed = RecordProgress();
        game.ReachSwipeHint();
        Assert.Empty(pushed);

        game.Hud.OnSwipeTouch();
        Assert.Equal(PlayerState.Walking, game.Player.State);
        Assert.True(game.Manager.IsPlaying);
        // The distance at the moment of the swipe is the base for the progress: progress is 1
        // minus the current distance divided by this one.
        Assert.Equal(FlowFixture.EndZ, game.Manager.DistanceToEOL, 3);

        game.Step(3);
        Assert.Equal(3, pushed.Count);
        Assert.All(pushed, p => Assert.Equal(0f, p, 3));

        // Moved by gameplay during the frame's updates: the push after them sees the new place.
        game.Player.Transform.Position = new Vector3(2f, 0f, 60f);
        game.Step();
        // The distance is a straight line, so the sideways 2 counts as well: with the end at z 100
        // it is about 40.05, which gives about 0.5995.
        Assert.Equal(1f - (Vector3.Distance(new Vector3(0f, 0f, FlowFixture.EndZ), new Vector3(2f, 0f, 60f)) / FlowFixture.EndZ), pushed[^1], 4);

        // Farther away than at the start: below zero, not clamped.
        game.Player.Transform.Position = new Vector3(0f, 0f, -50f);
        game.Step();
        // At z -50 the end is 150 away, and 1 - 150 / 100 is -0.5.
        Assert.Equal(-0.5f, pushed[^1], 4);

        // Ten frames pass with just two values recorded, so the push on each frame stops at the
        // first call and each call adds a single 1.
        pushed.Clear();
        game.Manager.SetEndGame();
        game.Step(5);
        game.Manager.SetEndGame();
        game.Step(5);
        Assert.Equal(new[] { 1f, 1f }, pushed);
        Assert.False(game.Manager.IsPlaying);
    }

    /// <summary>
    /// SetEndGame is called twice in a run, and each call takes over the score as it stands then. A
    /// guard that ignored the second call would leave the height at 12 instead of 36.
    /// </summary>
    [Fact]
    public void The_road_end_records_the_stack_and_the_second_call_keeps_the_final_count()
    {
        using var game = new FlowFixture();
        game.StartRun();
        // Filled by hand so that the later check for 0 proves the bar is emptied and was not
        // merely empty from the start.
        game.Hud.roadProcessFill!.FillAmount = 0.7f;

        EventDispatcher.Push(EventId.UpdateScore, 12);
        game.Manager.SetEndGame();
        Assert.Equal(12f, game.Manager.TotalHeight);

        game.Seconds(0.6f);
        Assert.Equal(Vector3.Zero, game.Hud.processBarHolder!.LocalScale);
        Assert.Equal(0f, game.Hud.roadProcessFill.FillAmount);

        EventDispatcher.Push(EventId.UpdateScore, 36);
        game.Manager.SetEndGame();
        Assert.Equal(36f, game.Manager.TotalHeight);
        Assert.Equal(36, game.Manager.NumOfTubes);
    }

    [Fact]
    public void Winning_scene_3_at_displayed_level_10_reports_3_saves_11_and_loads_the_next_scene_of_the_order()
    {
        string dir = GameTestHost.NewDataDirectory();
        var store = new PreferenceStore(dir);
        // Index 2 of this order is scene 3 and index 3 is scene 7. Scene number and displayed
        // level differ on purpose, so mixing them up shows in the report or the save.
        store.SetString(DBKey.LEVEL_DATA, "{\"levelList\":[5,2,3,7,1,4,6],\"currentLevelId\":2}");
        store.SetInt(DBKey.CURRENT_LEVEL, 10);
        using var game = new FlowFixture(dataDirectory: dir);

        game.StartRun(3);
        InGameData.NumOfRoadObstacleHit = 2;
        InGameData.NumOfSpinningPillarHit = 1;
        InGameData.NumOfFloatingObstacleHit = 4;
        EventDispatcher.Push(EventId.UpdateScore, 9);
        game.Manager.SetEndGame();
        // Called after the run has started, since loading a level clears the gathered counts.
        game.Manager.SetData(9, 6, 3, TubeType.BambooPipe);
        game.Seconds(2f);

        game.Manager.NextLevel();

        var report = Assert.Single(game.LevelReports());
        Assert.Equal("3", report["LEVEL_UP"]);
        Assert.Equal("FINISH", report["LEVEL_STATUS"]);
        Assert.Equal(("9", "6", "3"), (report["TOTAL_POINT"], report["PIPE_COLLECTED"], report["DIVING_DEVICE_COLLECTED"]));
        Assert.Equal(("30", "31"), (report["PIPE_TOTAL"], report["DIVING_DEVICE_TOTAL"]));
        Assert.Equal(("2", "32"), (report["ROAD_BLOCK_INTERACT"], report["ROAD_BLOCK_TOTAL"]));
        Assert.Equal(("1", "33"), (report["ROTATING_PILLAR_INTERACT"], report["ROTATING_PILLAR_TOTAL"]));
        Assert.Equal(("4", "34"), (report["HOVERING_ITEM_INTERACT"], report["HOVERING_ITEM_TOTAL"]));
        // The run lasts 2 seconds of game time; the small range leaves room for a few frames
        // around it.
        Assert.InRange(float.Parse(report["LEVEL_LENGTH"], CultureInfo.InvariantCulture), 1.99f, 2.05f);
        Assert.Equal((0, 0, 0), (InGameData.NumOfRoadObstacleHit, InGameData.NumOfSpinningPillarHit, InGameData.NumOfFloatingObstacleHit));

        Assert.Equal(1, game.LogCount("LoadLevel :7"));
        var saved = game.ReopenStore();
        Assert.Equal(11, saved.GetInt(DBKey.CURRENT_LEVEL));
        Assert.Contains("\"currentLevelId\":3", saved.GetString(DBKey.LEVEL_DATA), StringComparison.Ordinal);

        // The cover goes black first, then the next scene loads and the cycle starts again.
        game.Seconds(0.5f);
        // Half a second later the old scene is still active, because the cover has to finish
        // closing before the next one loads.
        Assert.Equal(SceneNames.MapLevel(3), game.Host.SceneManager.ActiveScene.Name);
        Assert.True(game.Host.RunUntil(() => game.Host.SceneManager.ActiveScene.Name == SceneNames.MapLevel(7), 2f));
        game.Seconds(1.2f);
        Assert.True(game.Main.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Winning and skipping must leave the same saved state, so both cases share the assertions.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_level_number_and_the_order_move_on_in_one_save_after_a_win_or_a_skipped_level(bool won)
    {
        string dir = GameTestHost.NewDataDirectory();
        var seed = new PreferenceStore(dir);
        seed.SetString(DBKey.LEVEL_DATA, "{\"levelList\":[5,2,3,7,1,4,6],\"currentLevelId\":2}");
        seed.SetInt(DBKey.CURRENT_LEVEL, 10);
        using var game = new FlowFixture(dataDirectory: dir);
        game.StartRun(3);
        // Read after the run has started, so saves made while starting up are already in it and
        // the backup can be compared with the state just before the move.
        string before = File.ReadAllText(seed.FilePath);

        if (won)
        {
            game.Manager.NextLevel();
        }
        else
        {
            game.Manager.SkipLevel();
        }

        // One write: the backup is the file as it was before the move, never a half-moved state.
        Assert.Equal(before, File.ReadAllText(seed.FilePath + ".bak"));
        var saved = game.ReopenStore();
        Assert.Equal(11, saved.GetInt(DBKey.CURRENT_LEVEL));
        Assert.Equal("{\"levelList\":[5,2,3,7,1,4,6],\"currentLevelId\":3}", saved.GetString(DBKey.LEVEL_DATA));
        Assert.Equal(11, game.Db.CURRENT_LEVEL);
        Assert.Equal(7, game.Db.LEVEL_DATA.CurrentLevelNumber);
        Assert.Equal(1, game.LogCount("LoadLevel :7"));
    }

    /// <summary>
    /// The shuffle is not scripted here, so the test checks that the new order still holds 1 to 7
    /// and takes the scene to expect from its first entry. The report must still name scene 7, the
    /// one just finished.
    /// </summary>
    [Fact]
    public void Finishing_the_last_entry_reshuffles_and_loads_the_first_of_the_new_order()
    {
        string dir = GameTestHost.NewDataDirectory();
        new PreferenceStore(dir).SetString(DBKey.LEVEL_DATA, "{\"levelList\":[1,2,3,4,5,6,7],\"currentLevelId\":6}");
        using var game = new FlowFixture(dataDirectory: dir);
        game.StartRun(7);

        game.Manager.NextLevel();

        var order = game.Db.LEVEL_DATA;
        Assert.Equal(0, order.currentLevelId);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, order.levelList.OrderBy(n => n));
        Assert.Equal(1, game.LogCount("LoadLevel :" + order.levelList[0].ToString(CultureInfo.InvariantCulture)));
        Assert.Equal("7", game.LevelReports()[0]["LEVEL_UP"]);
        Assert.True(game.Host.RunUntil(() => game.Host.SceneManager.ActiveScene.Name == SceneNames.MapLevel(order.levelList[0]), 2f));
    }

    [Fact]
    public void Failing_reports_a_loss_without_the_counts_an_earlier_stack_handed_over_and_resets_the_hit_counters()
    {
        using var game = new FlowFixture();
        // Handed over before StartRun on purpose: loading the level must drop the 7 and 2, while
        // the tube type is kept. The score of 4 arrives during the run and is reported.
        game.Manager.SetData(50, 7, 2, TubeType.PlasticMask);
        game.StartRun(1);
        InGameData.NumOfRoadObstacleHit = 3;
        EventDispatcher.Push(EventId.UpdateScore, 4);

        game.Manager.SetFailGame();

        // The counts handed over before this level loaded belong to an attempt already reported.
        var report = Assert.Single(game.LevelReports());
        Assert.Equal(("1", "FAIL_BARRIER"), (report["LEVEL_UP"], report["LEVEL_STATUS"]));
        Assert.Equal(("4", "0", "0", "3"), (report["TOTAL_POINT"], report["PIPE_COLLECTED"], report["DIVING_DEVICE_COLLECTED"], report["ROAD_BLOCK_INTERACT"]));
        Assert.Equal(0, InGameData.NumOfRoadObstacleHit);
        Assert.False(game.Manager.IsPlaying);
        Assert.Equal(TubeType.PlasticMask, game.Manager.type);

        // The tube count handed over is not kept; the dive depth comes from the road's end.
        Assert.Equal(0f, game.Manager.TotalHeight);
    }

    /// <summary>
    /// SetData is not called at all, so the counts must start at 0 and not depend on an earlier
    /// stack.
    /// </summary>
    [Fact]
    public void The_first_report_of_the_app_has_zero_gathered_counts()
    {
        using var game = new FlowFixture();
        game.StartRun(1);

        game.Manager.SetFailGame();

        var report = Assert.Single(game.LevelReports());
        Assert.Equal(("0", "0"), (report["PIPE_COLLECTED"], report["DIVING_DEVICE_COLLECTED"]));
    }

    [Fact]
    public void In_normal_play_nothing_takes_a_tube_count_nobody_listens_for_and_the_bus_warns_about_it()
    {
        // Uses the real scene list and not FlowFixture, where pushed scores do reach the manager.
        // Waiting for a level scene makes sure the check is made once play is under way.
        using var game = new GameTestHost(GameScenes.CreateBuildList());
        Assert.True(game.Host.RunUntil(() => GameManager.Instance != null && game.Host.SceneManager.ActiveScene.BuildIndex >= SceneNames.FirstLevelBuildIndex, 10f));

        Assert.False(EventDispatcher.HasExistEvent(EventId.UpdateScore));
        // A push without a listener is logged and dropped; it does not throw.
        EventDispatcher.Push(EventId.UpdateScore, 5);

        Assert.True(game.LogCapture.Contains(LogLevel.Warning, "Can not push. The event UpdateScore not exist."));
    }
}
