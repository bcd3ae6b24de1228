using TubeDive.Engine.Audio;
using TubeDive.Engine.Input;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Storage;
using TubeDive.Engine.UI;
using TubeDive.Game.Content;
using TubeDive.Game.Flow;
using TubeDive.Game.Tests.Support;
using TubeDive.Game.UI;

namespace TubeDive.Game.Tests.UI;

/// <summary>The whole game, headless, on a data folder a test may reopen: its settings read from there as at a real start.</summary>
public sealed class SettingsGame : IDisposable
{
    private readonly bool _ownsDirectory;

    public SettingsGame(string? dataDirectory = null)
    {
        _ownsDirectory = dataDirectory == null;
        DataDirectory = dataDirectory ?? GameTestHost.NewDataDirectory();
        Game = new GameTestHost(GameScenes.CreateBuildList(), dataDirectory: DataDirectory, settings: GameSettings.Load(DataDirectory, _ => null));
    }

    public GameTestHost Game { get; }

    public string DataDirectory { get; }

    public string SettingsPath => Path.Combine(DataDirectory, GameSettings.FileName);

    public ScriptedInput Script => Game.Backend.Script;

    public HeadlessAudioDevice Audio => Game.Backend.Audio;

    public UIController Ui => GameManager.Instance!.UiController!;

    public SettingsPanelController Panel => SettingsPanelController.Instance!;

    public PauseController Pause => PauseController.Instance!;

    public ConfirmDialog Dialog => ConfirmDialog.Instance!;

    public string ActiveScene => Game.Host.SceneManager.ActiveScene.Name;

    /// <summary>Level 1 loaded and its main screen fully in.</summary>
    public SettingsGame AtMainScreen()
    {
        Assert.True(Game.Host.RunUntil(() => ActiveScene == "MapLevel_1", 5f));
        Assert.True(Game.Host.RunUntil(() => Ui.mainScreen!.IsOpen && Ui.mainScreen.playButton!.LocalScale.X >= 1f, 5f));
        return this;
    }

    /// <summary>From the main screen, Play pressed and the swipe hint touchable.</summary>
    public SettingsGame AtSwipeHint()
    {
        AtMainScreen();
        Ui.PlayButton();
        Assert.True(Game.Host.RunUntil(() => Ui.playScreenController!.GameObject.ActiveSelf && Ui.playScreenController.IsTouchable, 5f));
        return this;
    }

    /// <summary>From the swipe hint, the run under way.</summary>
    public SettingsGame Running()
    {
        AtSwipeHint();
        Ui.playScreenController!.OnSwipeTouch();
        Game.Step();
        Assert.True(GameManager.Instance!.IsPlaying);
        return this;
    }

    public void Step(int frames = 1) => Game.Step(frames);

    /// <summary>Clicks the centre of <paramref name="target"/> the way a player would.</summary>
    public void Click(Component target)
    {
        Assert.True(target.GameObject.ActiveInHierarchy, $"{target.GameObject.Name} is not shown");
        Script.Click(target.GetComponent<RectTransform>()!.ScreenCenter);
        Step(2);
    }

    public void Tap(Key key)
    {
        Script.TapKey(key);
        Step();
    }

    public void South()
    {
        Script.TapPadButton(PadButton.South);
        Step();
    }

    public void Dispose()
    {
        Game.Dispose();
        if (_ownsDirectory)
        {
            DeleteFolder(DataDirectory);
        }
    }

    /// <summary>Removes a test's data folder; one the game's background work still writes in is left to the system's clean-up.</summary>
    public static void DeleteFolder(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
