using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;
using TubeDive.Game.Flow;
using TubeDive.Game.UI;

namespace TubeDive.Game.Content;

/// <summary>
/// The interface object of the loading scene, kept across scenes: <see cref="GameManager"/>
/// and <see cref="UIController"/> with the main screen, the HUD, the complete and fail screens
/// and the rating panel, laid out on the 1080×1920 canvas, each screen by a builder of its own
/// from the same widgets. Big rounded buttons, thick outlined numbers, one accent colour.
/// </summary>
public static class GameUiBuilder
{
    public const int ScreensSortOrder = 10;

    /// <summary>The sort order of the pause overlay: above the game's screens, below the fade cover.</summary>
    public const int PauseSortOrder = 900;

    public static GameManager Build(Scene scene, Levels.LevelLibrary levels)
    {
        var root = scene.CreateObject("GameUI");
        root.AddComponent<Canvas>().SortOrder = ScreensSortOrder;
        root.AddComponent<RectTransform>();
        var manager = root.AddComponent<GameManager>();
        manager.dontDestroyOverload = true;
        manager.levelStaticData = levels.TrackingData();
        var ui = root.AddComponent<UIController>();

        ui.playScreenController = HudBuilder.Build(scene, root.Transform);
        ui.mainScreen = BuildMainScreen(scene, root.Transform, ui);
        ui.completeScreenController = EndScreensBuilder.BuildComplete(scene, root.Transform, ui, EndScreenArt.NewObstacleTable(levels));
        ui.failScreenController = EndScreensBuilder.BuildFail(scene, root.Transform);
        ui.inAppReviewHub = ReviewPanelBuilder.Build(scene, root.Transform);
        return manager;
    }

    /// <summary>
    /// The pause overlay: Resume, Settings and Quit over a dimmer, above the screens and below the
    /// fade cover; with it the settings panel and the yes/no dialog, above it.
    /// </summary>
    public static PauseController BuildPauseOverlay(Scene scene)
    {
        var root = scene.CreateObject("PauseCanvas");
        root.AddComponent<Canvas>().SortOrder = PauseSortOrder;
        root.AddComponent<RectTransform>();
        var pause = root.AddComponent<PauseController>();
        pause.dontDestroyOverload = true;

        var overlay = scene.CreateObject("PauseOverlay", root.Transform);
        overlay.AddComponent<RectTransform>().StretchToParent();

        // The dimmer takes the pointer so nothing under the overlay reacts while paused.
        overlay.AddComponent<Image>().Color = new Color(0.03f, 0.08f, 0.16f, 0.72f);

        var title = UiWidgets.Rect(scene, "Title", overlay.Transform, new Vector2(0f, 330f), new Vector2(800f, 180f));
        UiWidgets.Label(title, "Paused", 120f, Color.White, 6f);
        pause.resumeButton = UiWidgets.RoundButton(scene, "ResumeButton", overlay.Transform, new Vector2(0f, 40f), new Vector2(560f, 170f), GameArt.Accent, "Resume", 80f);
        SettingsPanelBuilder.MarkMain(pause.resumeButton, PauseSortOrder);
        pause.settingsButton = UiWidgets.RoundButton(scene, "SettingsButton", overlay.Transform, new Vector2(0f, -180f), new Vector2(560f, 170f), GameArt.Good, "Settings", 80f);
        pause.quitButton = UiWidgets.RoundButton(scene, "QuitButton", overlay.Transform, new Vector2(0f, -400f), new Vector2(560f, 170f), GameArt.Bad, "Quit", 80f);
        pause.overlay = overlay;

        // The settings panel opens over the overlay, and the questions over both.
        SettingsPanelBuilder.BuildPanel(scene);
        SettingsPanelBuilder.BuildDialog(scene);
        return pause;
    }

    private static MainScreenController BuildMainScreen(Scene scene, Transform parent, UIController ui)
    {
        var go = UiWidgets.Screen(scene, "MainScreen", parent);
        var main = go.AddComponent<MainScreenController>();

        var title = UiWidgets.Rect(scene, "Title", go.Transform, new Vector2(0f, 520f), new Vector2(1000f, 260f));
        UiWidgets.Label(title, "TubeDive", 170f, Color.White, 10f);
        main.title = title.Transform;

        var play = UiWidgets.RoundButton(scene, "PlayButton", go.Transform, new Vector2(0f, -330f), new Vector2(620f, 200f), GameArt.Accent, "PLAY", 96f);
        play.OnClick.AddListener(ui.PlayButton);
        SettingsPanelBuilder.MarkMain(play, ScreensSortOrder);
        main.playButton = play.Transform;
        SettingsPanelBuilder.GearButton(scene, go.Transform);
        return main;
    }
}
