/*
 * Plays one long session in a single window: start a level, pause, open the settings, decline a
 * reset, rebind a steering key, resume, then switch fullscreen on and off. Each stage starts from
 * the state the one before left behind, so the order of the steps matters. Input goes through the
 * driver, which is handed the frame function so that the game keeps stepping while clicks and key
 * presses are made. Results are read from the live game objects, from a screenshot and from
 * settings loaded afresh from the data folder.
 */
using Raylib_cs;
using TubeDive.Desktop.Tests.Support;
using TubeDive.Engine.Desktop;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Input;
using TubeDive.Engine.Storage;
using TubeDive.Game.Content;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;
using TubeDive.Game.Player;
using TubeDive.Game.UI;

namespace TubeDive.Desktop.Tests;

/// <summary>The settings panel in a real window, opened and used through the X server's pointer and keyboard.</summary>
[Collection(XvfbCollection.Name)]
public sealed class SettingsPanelWindowTests
{
    /// <summary>
    /// The display comes from the collection fixture; xUnit runs the tests of one collection one
    /// after another, so they do not compete for its pointer and keyboard.
    /// </summary>
    private readonly XvfbDisplay _display;

    public SettingsPanelWindowTests(XvfbDisplay display) => _display = display;

    [Fact]
    public void The_panel_opens_over_the_pause_overlay_and_a_key_rebound_there_steers_in_place_of_the_old_one()
    {
        var driver = new XdotoolDriver(_display);
        // Must come before the backend is created, since the window is opened on the display named
        // here.
        NativeEnvironment.Set("DISPLAY", _display.Require());
        using var data = new TempDirectory();
        using var backend = new DesktopBackend(contentRoot: ContentPaths.Root, openAudio: false);
        Raylib.SetTargetFPS(60);
        // The using declarations are disposed in reverse order: host, backend, then data folder,
        // so the folder outlives both of its users.
        using var host = new GameHost(backend, new GameHostOptions
        {
            Scenes = GameScenes.CreateBuildList(),
            StartScene = 0,
            DataDirectory = data.Path,
            Seed = 3,
            Settings = GameSettings.Load(data.Path, _ => null),
            RethrowCallbackExceptions = true,
        });
        void Frame() => host.Step(1f / 60f);
        bool Until(Func<bool> condition)
        {
            // Gives up after 60 × 30 = 1800 steps, which is 30 seconds of game time. The condition
            // is read once more after the loop, so one that turns true on the last step still
            // counts.
            for (int i = 0; i < 60 * 30 && !condition(); i++)
            {
                Frame();
            }

            return condition();
        }

        // Looked up anew on each call, because the controller does not exist until the level scene
        // has set it up.
        var ui = () => GameManager.Instance!.UiController!;
        // The scene name is tested first so that the null-forgiving lookups after it run only in
        // the level. The button must have reached full scale before it is clicked.
        Assert.True(Until(() => host.SceneManager.ActiveScene.Name == "MapLevel_1" && ui().mainScreen!.IsOpen && ui().mainScreen!.playButton!.LocalScale.X >= 1f));
        var player = GameHelper.Instance!.Player!.Transform;
        string window = string.Empty;
        driver.Run(d => window = d.Window(), Frame, TimeSpan.FromSeconds(10));

        driver.Run(d => d.Click(window, WindowX(0f), WindowY(-330f)), Frame, TimeSpan.FromSeconds(10));
        Assert.True(Until(() => ui().playScreenController!.GameObject.ActiveSelf && ui().playScreenController!.IsTouchable));
        driver.Run(d => d.Click(window, WindowX(0f), WindowY(-560f)), Frame, TimeSpan.FromSeconds(10));
        Assert.True(GameManager.Instance!.IsPlaying);

        // Kept as the reference direction for the rebound key; it must not be zero, or the sign
        // comparison further down would prove nothing.
        float byArrow = Held(driver, "Left", player, Frame);
        Assert.NotEqual(0f, byArrow);

        // Esc pauses; Settings on the overlay opens the panel over it.
        driver.Run(d => d.Press("Escape"), Frame, TimeSpan.FromSeconds(10));
        Assert.True(PauseController.Instance!.IsPaused);
        driver.Run(d => d.Click(window, WindowX(0f), WindowY(-180f)), Frame, TimeSpan.FromSeconds(10));
        var panel = SettingsPanelController.Instance!;
        Assert.True(panel.IsOpen);
        for (int i = 0; i < 5; i++)
        {
            Frame();
        }

        string shot = data.File("settings-panel.png");
        // The request is served during the next step, so a frame has to run before the result is
        // read.
        backend.RequestScreenshot(shot);
        Frame();
        Assert.True(backend.LastScreenshotSucceeded);
        Keep(shot);
        var picture = PngImage.Load(shot);

        // The card's deep blue fills the middle of the window, the accent Done button near the foot.
        var card = picture[WindowX(-300f), WindowY(620f)];
        // Channels are compared with each other instead of with one exact colour: a red of 30
        // needs a blue of at least 71.
        Assert.True(card.B > card.R + 40 && card.B > 60, $"card pixel {card}");
        var done = picture[WindowX(-200f), WindowY(-740f)];
        Assert.True(done.R > 200 && done.G > 120 && done.B < 90, $"Done pixel {done}");

        // Reset progress asks over the panel; No leaves everything as it was.
        driver.Run(d => d.Click(window, WindowX(0f), WindowY(-560f)), Frame, TimeSpan.FromSeconds(10));
        Assert.Equal(SettingsPanelController.ResetQuestion, ConfirmDialog.Instance!.Question);
        string question = data.File("reset-question.png");
        backend.RequestScreenshot(question);
        Frame();
        Keep(question);
        driver.Run(d => d.Click(window, WindowX(210f), WindowY(-140f)), Frame, TimeSpan.FromSeconds(10));
        Assert.False(ConfirmDialog.Instance.IsOpen);
        Assert.True(panel.IsOpen);

        // The order carries the meaning: choose the steer-left row, press the new key, close the
        // panel with Done, and only then click the pause overlay beneath it to resume.
        driver.Run(
            d =>
            {
                d.Click(window, WindowX(220f), WindowY(-30f));
                d.Press("j");
                d.Click(window, WindowX(0f), WindowY(-740f));
                d.Click(window, WindowX(0f), WindowY(40f));
            },
            Frame,
            TimeSpan.FromSeconds(20));

        Assert.Equal([Key.J], KeyBindings.For(host.Settings).SteerLeft);
        // Loading the settings again from the folder shows that the new key was saved, not just
        // changed in memory.
        Assert.Equal("J", GameSettings.Load(data.Path, _ => null)[KeyBindings.SteerLeftSetting]);
        Assert.False(panel.IsOpen);
        Assert.False(PauseController.Instance.IsPaused);

        Assert.Equal(0f, Held(driver, "Left", player, Frame));
        float byJ = Held(driver, "j", player, Frame);
        // Only the direction is compared, as the distance depends on how many frames fall within
        // the hold. A zero move would fail too, because the reference is not zero.
        Assert.Equal(MathF.Sign(byArrow), MathF.Sign(byJ));

        // F11 covers the screen, and the next start will too.
        driver.Run(d => d.Press("F11"), Frame, TimeSpan.FromSeconds(10));
        for (int i = 0; i < 5; i++)
        {
            Frame();
        }

        Assert.True(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
        Assert.Equal("true", GameSettings.Load(data.Path, _ => null)[PlayerSettings.FullscreenSetting]);

        // And back (the window library keeps the mode for the next window this process opens).
        driver.Run(d => d.Press("F11"), Frame, TimeSpan.FromSeconds(10));
        for (int i = 0; i < 5; i++)
        {
            Frame();
        }

        Assert.False(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
        Assert.Equal("false", GameSettings.Load(data.Path, _ => null)[PlayerSettings.FullscreenSetting]);
    }

    /// <summary>The player's sideways move while <paramref name="key"/> is held for half a second in the window.</summary>
    private static float Held(XdotoolDriver driver, string key, Engine.Scenes.Transform player, Action frame)
    {
        // Read before the key goes down, so the result is a signed difference: its sign gives the
        // direction, and exactly 0 means the key did not steer.
        float from = player.Position.X;
        driver.Run(
            d =>
            {
                d.Do("keydown", key);
                Thread.Sleep(500);
                d.Do("keyup", key);
                // At 60 frames a second this leaves about 12 frames for the game to notice the
                // release before the position is read.
                Thread.Sleep(200);
            },
            frame,
            TimeSpan.FromSeconds(10));
        return player.Position.X - from;
    }

    // The canvas (1080×1920, origin at its centre, y up) fills the default 540×960 window at half size.
    private static int WindowX(float canvasX) => (int)MathF.Round((DesktopBackend.DefaultWidth / 2f) + (canvasX / 2f));

    /// <summary>
    /// The sign is flipped because window rows count downward: canvas y 620 gives 480 - 310 = 170,
    /// and -740 gives 480 + 370 = 850.
    /// </summary>
    private static int WindowY(float canvasY) => (int)MathF.Round((DesktopBackend.DefaultHeight / 2f) - (canvasY / 2f));

    private static void Keep(string path)
    {
        // Without the variable nothing is copied. With it the picture outlives the temporary data
        // folder, and a later run overwrites the file of the same name.
        string? keep = Environment.GetEnvironmentVariable("TUBEDIVE_TEST_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, Path.GetFileName(path)), overwrite: true);
        }
    }
}
