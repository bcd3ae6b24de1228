using System.Reflection;
using TubeDive.Engine.Audio;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Storage;
using TubeDive.Game.Content;
using TubeDive.Game.Dive;
using TubeDive.Game.Flow;
using TubeDive.Game.Services;
using TubeDive.Game.Stack;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Dive;

/// <summary>
/// The real game up to its first level, then the dive scene loaded with a chosen target, tube
/// kind and saved creature flags, as the character's final jump would leave them.
/// </summary>
public sealed class DiveFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly GameTestHost _game = new(GameScenes.CreateBuildList());

    public DiveFixture()
    {
        Assert.True(_game.Host.RunUntil(() => _game.Host.SceneManager.ActiveScene.Name == SceneNames.MapLevel(1), 5f));
    }

    public GameTestHost Game => _game;

    public EOL2Controller Dive { get; private set; } = null!;

    public GameManager Manager => GameManager.Instance!;

    public DBController Db => DBController.Instance!;

    /// <summary>How many times the complete screen has been asked for (each request counts a finished attempt).</summary>
    public int WinRequests => InGameData.GameplayNum;

    public string Counter => Dive.depthText!.Value;

    /// <summary>Sets what the road's end left behind and loads the dive; stops after its first frame.</summary>
    public EOL2Controller Load(float target, TubeType kind = TubeType.PlasticMask, params int[] metCreatures)
    {
        var flags = new EOL2ReachedObstacle(GameConfig.CREATURE_COUNT);
        foreach (int i in metCreatures)
        {
            flags.isUnlocked[i] = true;
        }

        Db.EOL2_DATA = flags;
        InGameData.GameplayNum = 0;

        // The level's stack hands over its own counts as the level unloads: set ours after that,
        // once the dive's objects are awake and before the dive starts.
        Action<Scene, LoadSceneMode> handOver = (scene, _) =>
        {
            if (scene.Name == SceneNames.EOL2)
            {
                typeof(GameManager).GetField("totalHeight", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(Manager, target);
                Manager.SetData(0, 0, 0, kind);
            }
        };
        _game.Host.SceneManager.SceneLoaded += handOver;
        _game.Host.SceneManager.LoadScene(SceneNames.EOL2);
        Step();
        _game.Host.SceneManager.SceneLoaded -= handOver;
        Dive = _game.Host.FindObjectOfType<EOL2Controller>()!;
        Assert.NotNull(Dive);
        return Dive;
    }

    public void Step(int frames = 1) => _game.Host.RunFrames(frames, Frame);

    public void Seconds(float seconds) => _game.Host.RunSeconds(seconds, Frame);

    /// <summary>Steps frame by frame until <paramref name="condition"/> holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 60f) => _game.Host.RunUntil(condition, maxSeconds, Frame);

    /// <summary>Runs the dive through to the complete screen's request.</summary>
    public void DiveToTheEnd() => Assert.True(StepUntil(() => WinRequests > 0, 60f), "the dive never asked for the complete screen");

    /// <summary>The unlock flags as the next app start reads them from the saved file.</summary>
    public List<bool> SavedFlags()
    {
        var store = new PreferenceStore(_game.DataDirectory);
        return PlainJson.Deserialize<EOL2ReachedObstacle>(store.GetString(DBKey.EOL2_DATA, string.Empty))!.isUnlocked;
    }

    public int Plays(SoundName name) => ((HeadlessAudioDevice)_game.Backend.Audio).CountPlays(SoundBank.Clip(name).Name);

    public void Dispose() => _game.Dispose();
}
