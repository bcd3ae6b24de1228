using System.Numerics;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Content;
using TubeDive.Game.Core;
using TubeDive.Game.Player;
using TubeDive.Game.Stack;
using TubeDive.Game.UI;
using TubeDive.Game.Utils;

namespace TubeDive.Game.Flow;

/// <summary>
/// Runs one attempt at a level: prepares the level when its scene has loaded, measures the
/// progress along the road, records the stack that reached the road's end, reports the attempt
/// and moves on to the next level scene. Lives across scene loads with the screen flow, so the
/// dive still finds what was recorded at the road's end.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    /// <summary>Tag of the trigger at the start of the end-of-road section.</summary>
    public const string StartEOL1Tag = "StartEOL1";

    /// <summary>Per-level totals, one entry per level scene in number order; set by the scene builder.</summary>
    public LevelTrackingData? levelStaticData;

    private UIController? _uiController;

    private float levelStartingTime;

    private float distanceToEOL;

    private Vector3 EOLPosition;

    private PlayerController? player;

    private bool isPlaying;

    private float totalHeight;

    private int numOfTubes;

    private int bambooNum;

    private int plasticNum;

    private readonly BusStackCount _busStackCount = new();

    private Action<Scene, LoadSceneMode>? _onSceneLoaded;

    /// <summary>The screen flow on the same object.</summary>
    public UIController? UiController => _uiController;

    /// <summary>Tubes carried at the road's end; the dive's target depth.</summary>
    public float TotalHeight => totalHeight;

    /// <summary>The kind of tube last carried, as handed over by the stack.</summary>
    public TubeType type { get; private set; }

    /// <summary>True from the start of the run until the road ends or the run fails.</summary>
    public bool IsPlaying => isPlaying;

    /// <summary>Tubes carried when the run ended, won or lost.</summary>
    public int NumOfTubes => numOfTubes;

    public int BambooNum => bambooNum;

    public int PlasticNum => plasticNum;

    /// <summary>Where the end-of-road section starts in the current level.</summary>
    public Vector3 EOLPos => EOLPosition;

    /// <summary>Distance from the player to the road's end when the run started.</summary>
    public float DistanceToEOL => distanceToEOL;

    /// <summary>What the last dive reached and met; the complete screen sums the run up from it.</summary>
    public DiveRecord LastDive { get; } = new();

    protected override void CustomAwake()
    {
        _uiController = GetComponent<UIController>();
        _onSceneLoaded = GetNewDistanceAndEOLPosition;
        SceneManager.SceneLoaded += _onSceneLoaded;
        totalHeight = 0f;
    }

    /// <summary>Prepares a level scene once it has loaded; other scenes are left alone.</summary>
    public void GetNewDistanceAndEOLPosition(Scene scene, LoadSceneMode mode)
    {
        _ = mode;
        if (scene.Name == SceneNames.EOL2)
        {
            LastDive.Clear();
            return;
        }

        if (scene.BuildIndex < SceneNames.FirstLevelBuildIndex)
        {
            return;
        }

        LastDive.Clear();

        isPlaying = false;
        _busStackCount.Forget();

        // Counts handed over by an earlier attempt's stack were reported with that attempt.
        bambooNum = 0;
        plasticNum = 0;
        FadeImageController.Instance?.Hide(null);

        if (FindObjectOfType<LevelErrorScreen>() != null)
        {
            // A level file that cannot be played: its scene shows why, and the loader has logged it.
            return;
        }

        var end = FindWithTag(StartEOL1Tag);
        if (end == null)
        {
            Log.Error(string.Format("The level scene {0} has no object tagged {1}.", scene.Name, StartEOL1Tag));
            return;
        }

        EOLPosition = end.Transform.Position;
        _uiController?.StartLevel();
    }

    /// <summary>Starts the run: the clock, the walking player and the distance to the road's end.</summary>
    public void StartGame()
    {
        isPlaying = true;
        levelStartingTime = Time.Time;
        player = GameHelper.Instance?.Player;
        if (player == null)
        {
            isPlaying = false;
            Log.Error("The level has no player to start.");
            return;
        }

        player.SetPlayerState(PlayerState.Walking);
        distanceToEOL = Vector3.Distance(EOLPosition, player.Transform.Position);
    }

    protected override void LateUpdate()
    {
        if (!isPlaying || player == null || !player.IsAlive)
        {
            return;
        }

        float progress = 1f - (Vector3.Distance(EOLPosition, player.Transform.Position) / distanceToEOL);
        EventDispatcher.Push(EventId.UpdateLevelProgress, EventPayload.Of(progress));
    }

    /// <summary>Records the stack at the road's end; called again once the end-of-road tubes are added.</summary>
    public void SetEndGame()
    {
        isPlaying = false;
        numOfTubes = CurrentStackCount();
        totalHeight = numOfTubes;
        EventDispatcher.Push(EventId.UpdateLevelProgress, EventPayload.Of(1f));
        _uiController?.HideProcessGameplay();
    }

    /// <summary>Ends a lost run and reports it.</summary>
    public void SetFailGame()
    {
        isPlaying = false;
        numOfTubes = CurrentStackCount();
        TrackingLevel(false);
    }

    /// <summary>Reports the won run, advances the saved progress and loads the next level scene.</summary>
    public void NextLevel()
    {
        string? next = ReportWinAndAdvance();
        LoadLevelBehindCover(next);
    }

    /// <summary>
    /// The first half of <see cref="NextLevel"/>: reports the won run and saves the advanced
    /// progress at once, so nothing is lost while the screens close. Returns the scene to load
    /// (null without save data).
    /// </summary>
    public string? ReportWinAndAdvance()
    {
        TrackingLevel(true);
        return AdvanceLevelOfOrder();
    }

    /// <summary>The second half of <see cref="NextLevel"/>: the cover turns black, then <paramref name="sceneName"/> loads.</summary>
    public void LoadLevelBehindCover(string? sceneName)
    {
        if (sceneName == null)
        {
            return;
        }

        var fade = FadeImageController.Instance;
        if (fade == null)
        {
            SceneManager.LoadScene(sceneName);
            return;
        }

        fade.Show(() => SceneManager.LoadScene(sceneName));
    }

    /// <summary>
    /// Moves past a level scene whose file cannot be played. The saved progress moves on as after
    /// a win (the level number and the place in the order stay in step), but no attempt is
    /// reported: the level was never played.
    /// </summary>
    public void SkipLevel()
    {
        isPlaying = false;
        Log.Warning(string.Format("The level scene {0} cannot be played; skipping to the next level of the order.", SceneManager.ActiveScene.Name));
        LoadLevelBehindCover(AdvanceLevelOfOrder());
    }

    private string? AdvanceLevelOfOrder()
    {
        var db = DBController.Instance;
        if (db == null)
        {
            return null;
        }

        int nextLevel = db.AdvanceLevel();

        Log.Info(string.Format("LoadLevel :{0}", nextLevel));
        return SceneNames.MapLevel(nextLevel);
    }

    /// <summary>Sends the level-length event for the attempt and clears the obstacle hit counters.</summary>
    public void TrackingLevel(bool isWin) =>
        LevelLengthReport.Send(levelStaticData, Time.Time - levelStartingTime, isWin, numOfTubes, GatheredBamboo(), GatheredPlastic());

    /// <summary>The stack's counts, handed over when it is destroyed; its tube count is not kept.</summary>
    public void SetData(int numOfTubes, int bambooGathered, int plasticGathered, TubeType type)
    {
        _ = numOfTubes;
        this.type = type;
        bambooNum = bambooGathered;
        plasticNum = plasticGathered;
    }

    /// <summary>
    /// For a start with no level stack (the debug start that opens the dive at once): the tube
    /// count pushed on the bus stands in for the stack's. In normal play nothing listens here, so
    /// a push that nobody takes is still warned about.
    /// </summary>
    public void TakeStackCountFromBus() => _busStackCount.Listen();

    protected override void OnDestroy()
    {
        if (_onSceneLoaded != null)
        {
            SceneManager.SceneLoaded -= _onSceneLoaded;
        }

        _busStackCount.Stop();
    }

    // What this attempt gathered: read from the level's stack while it lives (a lost attempt is
    // reported before its scene goes), else as the stack handed it over when it was destroyed.
    private int GatheredBamboo()
    {
        var stack = LiveStack();
        return stack != null ? stack.NumOfBambooGathered : bambooNum;
    }

    private int GatheredPlastic()
    {
        var stack = LiveStack();
        return stack != null ? stack.NumOfPlasticGathered : plasticNum;
    }

    private TubesStackController? LiveStack()
    {
        var stack = player != null && player.IsAlive ? player.TubesStackController : null;
        return stack != null && stack.IsAlive ? stack : null;
    }

    // The level's stack while it lives; its last pushed size once it is gone.
    private int CurrentStackCount()
    {
        var stack = LiveStack();
        return stack != null ? stack.NumOfTubes : _busStackCount.Last;
    }
}
