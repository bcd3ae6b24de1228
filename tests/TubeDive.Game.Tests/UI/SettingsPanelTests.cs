/*
 * Drives the settings panel inside a whole running game, through clicks and key taps, and checks
 * what the player sees, what takes effect and what reaches the settings file. A SettingsGame
 * brings the game to the main screen or into a run; the tests then act through its Panel, Pause
 * and Dialog and step frames so that the input is handled. Saving is proved from outside the
 * panel, by loading the file again or by starting a second game on the same data directory. Tests
 * that make their own directory delete it in a finally block, after the games using it have been
 * disposed.
 */
using System.Text.Json;
using TubeDive.Engine.Input;
using TubeDive.Engine.Storage;
using TubeDive.Game.Content;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;
using TubeDive.Game.Player;
using TubeDive.Game.Services;
using TubeDive.Game.Tests.Support;
using TubeDive.Game.UI;

namespace TubeDive.Game.Tests.UI;

public sealed class SettingsPanelTests
{
    [Fact]
    public void The_panel_opens_from_the_main_screens_gear_and_from_the_pause_overlay_and_closes()
    {
        using var game = new SettingsGame().AtMainScreen();
        // The gear is looked up by the child name "SettingsButton", so renaming that object in the
        // main screen breaks the test on a null here.
        var gear = game.Ui.mainScreen!.GameObject.Transform.Find("SettingsButton")!.GameObject.GetComponent<TubeDive.Engine.UI.Button>()!;

        game.Click(gear);
        Assert.True(game.Panel.IsOpen);
        Assert.True(game.Panel.panel!.ActiveInHierarchy);
        game.Click(game.Panel.doneButton!);
        Assert.False(game.Panel.panel.ActiveSelf);
        Assert.True(game.Ui.mainScreen.IsOpen);

        // Esc steps back out of the panel; it does not pause the game under it.
        game.Click(gear);
        game.Tap(Key.Escape);
        Assert.False(game.Panel.IsOpen);
        Assert.False(game.Pause.IsPaused);

        // With the panel closed the same key has its usual meaning again and pauses the game.
        game.Tap(Key.Escape);
        Assert.True(game.Pause.IsPaused);
        game.Click(game.Pause.settingsButton!);
        Assert.True(game.Panel.IsOpen);
        Assert.True(game.Pause.overlay!.ActiveInHierarchy);
        // The overlay stays active underneath while the panel is open, so the panel needs the
        // higher sort order to be drawn over it.
        Assert.True(SettingsPanelBuilder.PanelSortOrder > GameUiBuilder.PauseSortOrder);

        // Out of the panel the game is still paused; Esc again resumes.
        game.Tap(Key.Escape);
        Assert.False(game.Panel.IsOpen);
        Assert.True(game.Pause.IsPaused);
        game.Tap(Key.Escape);
        Assert.False(game.Pause.IsPaused);
    }

    [Fact]
    public void Each_setting_acts_at_once_and_is_still_set_after_a_restart_with_the_files_other_members_kept()
    {
        string dir = GameTestHost.NewDataDirectory();
        try
        {
            // The file starts with one member the game knows and one, "mine", that only has to
            // survive; nothing here sets sound, volume, vibration or full screen.
            File.WriteAllText(Path.Combine(dir, GameSettings.FileName), "{\"window_width\": 700, \"mine\": [1, \"two\"]}");
            using (var game = new SettingsGame(dir).AtMainScreen())
            {
                var panel = game.Panel;
                var host = game.Game.Host;
                panel.Open();
                game.Step();

                for (int i = 0; i < 5; i++)
                {
                    game.Click(panel.volumeDownButton!);
                }

                Assert.Equal("50%", panel.volumeText!.Value);
                // The button clicks above may have left records of their own; clearing them lets
                // Assert.Single see just the sound played next.
                game.Audio.ClearRecords();
                AudioController.Instance!.PlaySound(SoundName.Sound_Click, false);
                var click = Assert.Single(game.Audio.Plays);
                Assert.Equal(SoundBank.Clip(SoundName.Sound_Click).Name, click.ClipName);
                // The expected volume is the sound's own volume times the setting, so an own
                // volume of 0.8 would have to play at 0.4. Reading it from the controller keeps
                // the test right when the sound list is retuned.
                float own = AudioController.Instance.sounds.Find(s => s.name == SoundName.Sound_Click)!.volume;
                Assert.Equal(own * 0.5f, click.Volume, 4);

                game.Click(panel.vibrationButton!);
                // The device is asked directly, not through the panel, so a backend count of 0
                // shows that the setting stops the request on its way down.
                host.Device.Vibrate();
                Assert.Equal((0, "OFF"), (game.Game.Backend.VibrationCount, panel.vibrationText!.Value));

                game.Click(panel.fullscreenButton!);
                game.Step();
                // The count of 1 matters as much as the state: one click must lead to a single
                // request to the backend.
                Assert.Equal((1, true, "ON"), (game.Game.Backend.FullscreenRequests, game.Game.Backend.IsFullscreen, panel.fullscreenText!.Value));

                game.Click(panel.soundButton!);
                // Cleared after the click, so that whatever the button itself played before sound
                // went off does not count.
                game.Audio.ClearRecords();
                AudioController.Instance.PlaySound(SoundName.Sound_Click, false);
                AudioController.Instance.PlaySound(SoundName.Sound_Win, false);
                // Ten frames give a delayed sound time to appear, so an empty list means muted and
                // not merely late.
                game.Step(10);
                Assert.Empty(game.Audio.Plays);
                Assert.Equal("OFF", panel.soundText!.Value);
            }

            // Read only after the first game has been disposed, so this is the state a restart
            // would find.
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, GameSettings.FileName)));
            Assert.Equal(700, doc.RootElement.GetProperty("window_width").GetInt32());
            // GetRawText returns the characters as they stand in the file, so even a lost space
            // after the comma would fail here.
            Assert.Equal("[1, \"two\"]", doc.RootElement.GetProperty("mine").GetRawText());

            // The next start reads them back and puts them into effect before anything plays.
            using var again = new SettingsGame(dir);
            again.Step();
            var next = again.Game.Host;
            // Checked before the panel is opened, which shows that start-up applies the values and
            // does not leave that to the panel.
            Assert.Equal((false, 0.5f, false), (next.AudioMix.SoundOn, next.AudioMix.Volume, next.Device.VibrationEnabled));
            Assert.True(again.Game.Backend.IsFullscreen);
            Assert.Equal(700, next.Settings.WindowWidth);
            again.AtMainScreen();
            // Reaching the main screen must stay silent too: a sound started before the stored
            // "off" was applied would be on record here.
            Assert.Empty(again.Audio.Plays);
            again.Panel.Open();
            again.Step();
            Assert.Equal(("OFF", "50%", "OFF", "ON"), (again.Panel.soundText!.Value, again.Panel.volumeText!.Value, again.Panel.vibrationText!.Value, again.Panel.fullscreenText!.Value));
        }
        finally
        {
            SettingsGame.DeleteFolder(dir);
        }
    }

    [Fact]
    public void A_damaged_settings_file_is_kept_aside_whole_and_the_panels_values_are_still_saved()
    {
        string dir = GameTestHost.NewDataDirectory();
        try
        {
            // The text breaks off inside a string value, so it cannot be parsed as JSON at all,
            // although window_width in front of the break looks intact.
            const string damaged = "{\"window_width\": 700, \"feedback_url\": \"https://f.examp";
            File.WriteAllText(Path.Combine(dir, GameSettings.FileName), damaged);
            using (var game = new SettingsGame(dir).AtMainScreen())
            {
                game.Panel.Open();
                game.Step();
                game.Click(game.Panel.soundButton!);
                // A second change follows the first on purpose: the search below allows just one
                // copy set aside, so the newly written file must not be taken for a damaged one.
                game.Click(game.Panel.volumeUpButton!);
                Assert.Contains("kept aside as", game.Game.Host.Settings.FileProblem);
            }

            // Nothing the player wrote is lost: the damaged file is beside the new one, byte for byte.
            string aside = Assert.Single(Directory.GetFiles(dir, GameSettings.FileName + ".corrupt-*"));
            Assert.Equal(damaged, File.ReadAllText(aside));
            // The lookup passed as the second argument answers null to everything, so it adds no
            // value of its own to what the file holds.
            var settings = GameSettings.Load(dir, _ => null);
            Assert.Null(settings.FileProblem);
            // The indexer gives settings as text, which is why a switch and a number are both
            // compared as strings.
            Assert.Equal(("false", "100"), (settings["sound"], settings["sound_volume"]));
        }
        finally
        {
            SettingsGame.DeleteFolder(dir);
        }
    }

    [Fact]
    public void Full_screen_switched_by_the_windows_own_shortcut_is_remembered_for_the_next_start()
    {
        string dir = GameTestHost.NewDataDirectory();
        try
        {
            using (var game = new SettingsGame(dir).AtMainScreen())
            {
                // Nothing changed yet: nothing is written.
                Assert.False(File.Exists(game.SettingsPath));

                // What F11 does in the window: the backend switches by itself.
                game.Game.Backend.SetFullscreen(true);
                // The switch bypassed the panel, so it takes a frame for the game to notice the
                // new state and save it.
                game.Step();
                Assert.Equal("true", GameSettings.Load(dir, _ => null)[PlayerSettings.FullscreenSetting]);
                game.Panel.Open();
                game.Step();
                Assert.Equal("ON", game.Panel.fullscreenText!.Value);
            }

            using var again = new SettingsGame(dir);
            again.Step();
            // One request, not zero or two: the new backend is put into full screen by the game's
            // start, and that change does not set off another request.
            Assert.Equal((1, true), (again.Game.Backend.FullscreenRequests, again.Game.Backend.IsFullscreen));
        }
        finally
        {
            SettingsGame.DeleteFolder(dir);
        }
    }

    [Fact]
    public void A_key_rebound_in_the_panel_steers_and_the_old_key_no_longer_does()
    {
        using var game = new SettingsGame().Running();
        var player = GameHelper.Instance!.Player!.Transform;
        // Holds a key for 20 frames and returns the signed distance moved along X. The 3 frames
        // after the release let the key-up be handled, so that the next measurement does not begin
        // with the old key still down.
        float HeldMove(Key key)
        {
            float from = player.Position.X;
            game.Script.KeyDown(key);
            game.Step(20);
            game.Script.KeyUp(key);
            game.Step(3);
            return player.Position.X - from;
        }

        float byArrow = HeldMove(Key.Left);
        // Proves that the arrow steers before the rebinding; without this the exact zero expected
        // later would prove nothing.
        Assert.NotEqual(0f, byArrow);

        game.Tap(Key.Escape);
        game.Click(game.Pause.settingsButton!);
        var panel = game.Panel;
        game.Click(panel.keyButtons[0]!);
        // WaitingRow is the index of the row that is listening for a key, or -1 when none is; row
        // 0 is steer left.
        Assert.Equal((0, SettingsPanelController.WaitingText), (panel.WaitingRow, panel.keyTexts[0]!.Value));

        // A key the window keeps for itself is refused and the row goes on waiting; Esc cancels.
        game.Tap(Key.F11);
        Assert.Equal((0, "F11 cannot be bound"), (panel.WaitingRow, panel.messageText!.Value));
        game.Tap(Key.Escape);
        // Esc is used up by the waiting row: the binding keeps both of its keys, the panel stays
        // open and the game stays paused.
        Assert.Equal((-1, "LEFT, A", true, true), (panel.WaitingRow, panel.keyTexts[0]!.Value, panel.IsOpen, game.Pause.IsPaused));

        game.Click(panel.keyButtons[0]!);
        game.Tap(Key.J);
        // The new key replaces the whole list, so "LEFT, A" becomes "J" and not "LEFT, A, J".
        Assert.Equal((-1, "J"), (panel.WaitingRow, panel.keyTexts[0]!.Value));
        // The file is read while the panel is still open, so the binding has to be saved when the
        // key is taken, not on Done.
        Assert.Equal("J", GameSettings.Load(game.DataDirectory, _ => null)[KeyBindings.SteerLeftSetting]);

        game.Click(panel.doneButton!);
        game.Click(game.Pause.resumeButton!);
        Assert.False(game.Pause.IsPaused);
        // Exactly zero, with no tolerance: the old key must have no effect, and no movement may be
        // left over from before the pause.
        Assert.Equal(0f, HeldMove(Key.Left));
        float byJ = HeldMove(Key.J);
        // Only the direction is compared, because the distance covered may differ with where the
        // player now stands.
        Assert.Equal(MathF.Sign(byArrow), MathF.Sign(byJ));
    }

    [Fact]
    public void Rebinding_a_key_another_action_had_saves_all_three_and_they_read_back_at_the_next_start()
    {
        using var game = new SettingsGame().AtMainScreen();
        var panel = game.Panel;
        panel.Open();
        game.Step();

        // Row 2 is pause. P replaces Esc there, which is why Esc does nothing at the end of the
        // test.
        game.Click(panel.keyButtons[2]!);
        game.Tap(Key.P);
        // Row 1 is steer right, and A still belongs to steer left. Taking it leaves "LEFT" of
        // "LEFT, A" in row 0, a row that was never clicked.
        game.Click(panel.keyButtons[1]!);
        game.Tap(Key.A);

        Assert.Equal(("LEFT", "A", "P"), (panel.keyTexts[0]!.Value, panel.keyTexts[1]!.Value, panel.keyTexts[2]!.Value));
        var reread = KeyBindings.Read(GameSettings.Load(game.DataDirectory, _ => null));
        // Steer left changed only as a side effect, yet it must be saved as well; otherwise the
        // next start could find A bound to both directions.
        Assert.Equal([Key.Left], reread.SteerLeft);
        Assert.Equal([Key.A], reread.SteerRight);
        Assert.Equal([Key.P], reread.Pause);

        // P now closes the panel and pauses; Esc does not.
        game.Tap(Key.P);
        Assert.False(panel.IsOpen);
        game.Tap(Key.Escape);
        Assert.False(game.Pause.IsPaused);
        game.Tap(Key.P);
        Assert.True(game.Pause.IsPaused);
    }

    [Fact]
    public void Reset_progress_asks_first_and_yes_starts_again_at_level_one_keeping_the_settings()
    {
        string dir = GameTestHost.NewDataDirectory();
        try
        {
            using var game = new SettingsGame(dir).Running();
            var db = DBController.Instance!;
            // Both values are moved off their starting state so that the reset has something to
            // undo and something to keep.
            db.CURRENT_LEVEL = 4;
            db.IS_REVIEW = true;
            game.Tap(Key.Escape);
            game.Click(game.Pause.settingsButton!);
            game.Click(game.Panel.soundButton!);
            // Taken after the sound was switched, so the file exists and holds a choice that a
            // reset of the settings would visibly undo.
            byte[] settingsBefore = File.ReadAllBytes(game.SettingsPath);

            game.Click(game.Panel.resetButton!);
            Assert.Equal(SettingsPanelController.ResetQuestion, game.Dialog.Question);
            game.Click(game.Dialog.noButton!);
            Assert.False(game.Dialog.IsOpen);
            // ReopenStore reads what has been stored, so the 4 shows that No left the saved
            // progress alone, not just the copy in memory.
            Assert.Equal(4, game.Game.ReopenStore().GetInt(DBKey.CURRENT_LEVEL));

            game.Click(game.Panel.resetButton!);
            game.Click(game.Dialog.yesButton!);

            Assert.False(game.Panel.IsOpen);
            Assert.False(game.Pause.IsPaused);
            var store = game.Game.ReopenStore();
            // The level goes back to 1, but IS_REVIEW stays 1 (true): having rated the game is not
            // part of the progress that is reset.
            Assert.Equal((1, 1), (store.GetInt(DBKey.CURRENT_LEVEL), store.GetInt(DBKey.IS_REVIEW)));
            // The objects in memory must follow the store; a stale 4 here could be written back by
            // a later save.
            Assert.Equal(1, db.CURRENT_LEVEL);
            Assert.Equal(1, db.LEVEL_DATA.CurrentLevelNumber);
            // The restart goes through a scene load, so the main screen is awaited for up to 6
            // seconds of game time instead of a fixed number of frames.
            Assert.True(game.Game.Host.RunUntil(() => game.Ui.mainScreen!.IsOpen, 6f));
            Assert.Equal("MapLevel_1", game.ActiveScene);
            Assert.False(GameManager.Instance!.IsPlaying);
            Assert.Equal(settingsBefore, File.ReadAllBytes(game.SettingsPath));
        }
        finally
        {
            SettingsGame.DeleteFolder(dir);
        }
    }

    [Fact]
    public void Quit_on_the_pause_overlay_asks_once_and_only_yes_quits()
    {
        using var game = new SettingsGame().AtMainScreen();
        game.Tap(Key.Escape);

        game.Click(game.Pause.quitButton!);
        Assert.Equal((PauseController.QuitQuestion, false), (game.Dialog.Question, game.Game.Host.QuitRequested));
        game.Click(game.Dialog.noButton!);
        // No closes the question alone: the pause overlay's state is as before, and no quit is
        // recorded.
        Assert.Equal((false, true, false), (game.Dialog.IsOpen, game.Pause.IsPaused, game.Game.Host.QuitRequested));

        // Esc on the question is a No, not a resume.
        game.Click(game.Pause.quitButton!);
        game.Tap(Key.Escape);
        Assert.Equal((false, true, false), (game.Dialog.IsOpen, game.Pause.IsPaused, game.Game.Host.QuitRequested));

        // The third asking also shows that the dialog can be used again after a No by button and a
        // No by key.
        game.Click(game.Pause.quitButton!);
        game.Click(game.Dialog.yesButton!);
        Assert.True(game.Game.Host.QuitRequested);
    }

    [Fact]
    public void An_open_idle_panel_allocates_nothing_per_frame()
    {
        using var game = new SettingsGame().AtMainScreen();

        // The cloud start-up hands its last news (the push token, logged) back to the main
        // thread whenever its worker gets there: let it, so only the panel's frames are counted.
        var startUp = System.Diagnostics.Stopwatch.StartNew();
        // Steps frames so that the worker's result can be handed over, and sleeps 1 ms each time
        // to give the worker a chance to run. The 20 seconds are real time and keep a missing
        // message from hanging the test.
        while (game.Game.LogCapture.Count(TubeDive.Engine.Diagnostics.LogLevel.Info, "Received a registration token") == 0 && startUp.Elapsed < TimeSpan.FromSeconds(20))
        {
            game.Step();
            Thread.Sleep(1);
        }

        // If the wait ran out, the test stops here with a clear cause instead of reporting a stray
        // allocation below.
        Assert.Equal(1, game.Game.LogCapture.Count(TubeDive.Engine.Diagnostics.LogLevel.Info, "Received a registration token"));
        game.Panel.Open();
        // Thirty frames let the one-time allocations of opening the panel pass before counting
        // starts.
        game.Step(30);
        // The counter covers this thread alone, so work on other threads does not disturb it; the
        // frames have to run on the test's own thread to be measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Waiting for a key reads every key each frame, still without allocating.
        game.Click(game.Panel.keyButtons[1]!);
        game.Step(30);
        before = GC.GetAllocatedBytesForCurrentThread();
        game.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
