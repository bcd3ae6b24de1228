/*
 * Starts a headless game from a small hand-built scene list and gives tests direct access to its
 * screens, player, save data, sounds, log and analytics. The constructor clears the static state,
 * creates the host and steps one frame, in which BuildLoading sets up the controllers and the
 * interface. Tests then move on with LoadLevel, ReachSwipeHint or StartRun, each building on the
 * one before, and let time pass with Step, Seconds or StepUntil. The event bus, the gameplay
 * counters and the analytics sink are process-wide, so only one fixture may be alive at a time,
 * and Dispose resets them.
 */
using System.Numerics;
using System.Reflection;
using TubeDive.Engine.Audio;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Random;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Storage;
using TubeDive.Engine.Tests.Support;
using TubeDive.Engine.UI;
using TubeDive.Game.Content;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;
using TubeDive.Game.Player;
using TubeDive.Game.Services;
using TubeDive.Game.Tests.Services;
using TubeDive.Game.UI;

using static TubeDive.Game.Content.UiWidgets;

namespace TubeDive.Game.Tests.UI;

/// <summary>
/// A headless game with the persistent interface (game manager, screen flow and its screens),
/// the save data, sounds, the fade cover and seven plain level scenes, each with a player at the
/// origin and the road's end at <see cref="EndZ"/>.
/// </summary>
public sealed class FlowFixture : IDisposable
{
    public const float EndZ = 100f;

    /// <summary>The size of the complete screen's picture grid.</summary>
    public static readonly Vector2 GridSize = new(800f, 600f);

    /// <summary>
    /// Owned by the fixture even when the caller supplied the path: Dispose deletes it with
    /// everything in it.
    /// </summary>
    private readonly string _dataDirectory;

    /// <summary>Where feedback goes when a test names no server: a port that refuses connections.</summary>
    private readonly RefusingPort _noFeedbackServer = new();

    /// <summary>
    /// A test passes dataDirectory to start from save data it wrote beforehand, levelsWithoutEnd to
    /// leave the StartEOL1 object out of the level scenes, and feedbackUrl to have feedback sent to
    /// a server of its own.
    /// </summary>
    public FlowFixture(bool debugMode = false, string? dataDirectory = null, bool levelsWithoutEnd = false, string? feedbackUrl = null)
    {
        // Subscribers and counters left by an earlier game in this process would react to this
        // one, so both are cleared before the host exists.
        EventDispatcher.RemoveAll();
        InGameData.Reset();
        Log.Enabled = true;
        _dataDirectory = dataDirectory ?? Support.GameTestHost.NewDataDirectory();
        // Capture starts before the host is created, so messages logged during start-up can be
        // counted too.
        LogCapture = Log.Capture();
        Analytics = new RecordingAnalytics();
        TrackingHelper.Analytics = Analytics;
        Backend = new HeadlessBackend();
        // Scene 0 is the loading scene, the first entry that Scenes puts in the list. Both random
        // sources start from the fixed seed 1234, so a test draws the same values on each run.
        Host = new GameHost(Backend, new GameHostOptions
        {
            Scenes = Scenes(levelsWithoutEnd),
            StartScene = 0,
            DataDirectory = _dataDirectory,
            Seed = 1234,
            CryptoRandom = new SeededByteSource(1234),
            DebugMode = debugMode,
            Settings = GameSettings.FromValues(new Dictionary<string, string> { ["feedback_url"] = feedbackUrl ?? $"http://127.0.0.1:{_noFeedbackServer.Port}" }),
            RethrowCallbackExceptions = true,
        });
        // Hooked up before the first step, so scene loads in that frame are recorded as well.
        Host.SceneManager.SceneLoaded += (scene, _) => LoadedScenes.Add(scene.Name);
        // Runs the frame that brings up the loading scene; the Manager used just below has no
        // instance before it.
        Step();

        // The plain levels have no tube stack: a test pushes the stack's count on the bus instead.
        Manager.TakeStackCountFromBus();
    }

    public GameHost Host { get; }

    public HeadlessBackend Backend { get; }

    public LogCapture LogCapture { get; }

    internal RecordingAnalytics Analytics { get; }

    public List<string> LoadedScenes { get; } = new();

    /// <summary>
    /// Looked up afresh on each use, and the null-forgiving mark only silences the compiler: after
    /// Dispose, or wherever the singleton is absent, the members that go through it throw.
    /// </summary>
    public GameManager Manager => GameManager.Instance!;

    public UIController Ui => Manager.UiController!;

    public MainScreenController Main => Ui.mainScreen!;

    public PlayScreenController Hud => Ui.playScreenController!;

    public CompleteScreenController Complete => Ui.completeScreenController!;

    public FailScreenController Fail => Ui.failScreenController!;

    public InAppReviewHub Review => Ui.inAppReviewHub!;

    public Image Cover => FadeImageController.Instance!.fadeImg!;

    /// <summary>
    /// The loading scene has no GameHelper, so this works only once a level scene has been loaded.
    /// </summary>
    public PlayerController Player => GameHelper.Instance!.Player!;

    public DBController Db => DBController.Instance!;

    public void Step(int frames = 1) => Host.RunFrames(frames);

    public void Seconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>
    /// Steps frames of 1/60 s until <paramref name="condition"/> holds, giving work on other
    /// threads (a web request) time to finish; false if it never held.
    /// </summary>
    public bool StepUntil(Func<bool> condition)
    {
        // Gives up after 5000 frames, about 83 s of game time and at least 10 s of real time
        // because of the 2 ms sleeps.
        for (int i = 0; i < 5000 && !condition(); i++)
        {
            Host.Step(1f / 60f);
            Thread.Sleep(2);
        }

        // Asks once more, which also covers the last frame stepped. The condition therefore must
        // not change anything, and must still hold when asked twice in a row.
        return condition();
    }

    /// <summary>
    /// Opens a second store on the same directory, so a test sees what was really written to disk
    /// and not what the game holds in memory. Use it before Dispose, which deletes the directory.
    /// </summary>
    public PreferenceStore ReopenStore() => new(_dataDirectory);

    /// <summary>
    /// Matches by the name of the clip, so sounds that share a clip are counted together.
    /// </summary>
    public int Plays(SoundName name) => ((HeadlessAudioDevice)Backend.Audio).CountPlays(SoundBank.Clip(name).Name);

    /// <summary>
    /// Counts Info messages only; a warning or error with the same text is not included.
    /// </summary>
    public int LogCount(string message) => LogCapture.Count(LogLevel.Info, message);

    /// <summary>The level-length events sent so far, each as its parameters by key.</summary>
    public List<Dictionary<string, string>> LevelReports()
    {
        var reports = new List<Dictionary<string, string>>();
        foreach (var (name, parameters) in Analytics.Events)
        {
            if (name == "LEVEL_LENGTH")
            {
                var byKey = new Dictionary<string, string>();
                foreach (var p in parameters)
                {
                    // If an event repeats a key, the later value replaces the earlier one instead
                    // of throwing.
                    byKey[p.Name] = p.Value;
                }

                reports.Add(byKey);
            }
        }

        return reports;
    }

    /// <summary>Loads level scene <paramref name="number"/> and lets it settle for one frame.</summary>
    public void LoadLevel(int number)
    {
        Host.SceneManager.LoadScene(SceneNames.MapLevel(number));
        Step();
    }

    /// <summary>A level loaded, its main screen in and Play pressed: the HUD waits for the touch.</summary>
    public void ReachSwipeHint(int number = 1)
    {
        LoadLevel(number);
        // The 1.8 s let the main screen finish coming in before Play is pressed, and the second
        // after it lets the HUD take its place. If those animations grow longer, these waits must
        // grow too.
        Seconds(1.8f);
        Ui.PlayButton();
        Seconds(1f);
    }

    /// <summary>From the swipe hint, the run under way.</summary>
    public void StartRun(int number = 1)
    {
        ReachSwipeHint(number);
        // Calls the handler directly instead of pressing the swipe area, so the run starts
        // whatever the layout is.
        Hud.OnSwipeTouch();
        Step();
    }

    /// <summary>Clicks the centre of a UI element the way a player would.</summary>
    public void Click(GameObject target)
    {
        var rect = target.GetComponent<RectTransform>()!;
        Backend.Script.Click(rect.ScreenCenter);
        // Two frames pass before control returns, so the caller can check the effect of the click
        // at once.
        Step(2);
    }

    /// <summary>Sets how often the review prompt is due, as the remote configuration would.</summary>
    public static void SetReviewEvery(long n)
    {
        // The field is private, so it is reached by name: renaming it makes GetField return null
        // and the next line throw. The value is boxed as a long and has to suit the field's type.
        // An instance must exist, so call this only after the loading scene has run.
        var field = typeof(RemoteConfigController).GetField("numToShowInAppReview", BindingFlags.NonPublic | BindingFlags.Instance)!;
        field.SetValue(RemoteConfigController.Instance, n);
    }

    public void Dispose()
    {
        // The host goes first, while the refusing port, the log capture and the analytics sink it
        // may still use are in place. The static state is cleared after it, so nothing done during
        // shutdown is left for the next test.
        Host.Dispose();
        _noFeedbackServer.Dispose();
        LogCapture.Dispose();
        TrackingHelper.Analytics = null;
        EventDispatcher.RemoveAll();
        InGameData.Reset();
        try
        {
            // Cleaning up is best effort: a file still held open or a directory already gone
            // raises an IOException, which must not fail a test that has passed.
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static SceneBuildList Scenes(bool levelsWithoutEnd)
    {
        // The order matters, because StartScene is an index into this list: Loading is 0 and EOL2,
        // an empty scene, is 1. The levels follow, so level n stands at n + 1.
        var list = new SceneBuildList(
            new SceneDefinition(SceneNames.Loading, BuildLoading),
            new SceneDefinition(SceneNames.EOL2, _ => { }));
        for (int n = 1; n <= GameConfig.LEVEL_SCENE_COUNT; n++)
        {
            // The level scenes differ in name only; the same builder makes each one.
            list.Add(new SceneDefinition(SceneNames.MapLevel(n), scene => BuildLevel(scene, levelsWithoutEnd)));
        }

        return list;
    }

    private static void BuildLevel(Scene scene, bool withoutEnd)
    {
        if (!withoutEnd)
        {
            // The road's end is marked by both name and tag. Without it the level has a player but
            // no end position, which is the case levelsWithoutEnd is for.
            var end = scene.CreateObject("StartEOL1");
            end.Tag = "StartEOL1";
            end.Transform.Position = new Vector3(0f, 0f, EndZ);
        }

        var player = scene.CreateObject("Player").AddComponent<PlayerController>();
        scene.CreateObject("GameHelper").AddComponent<GameHelper>().player = player;
    }

    /// <summary>Per-level totals that differ by level, so a report shows which entry it used.</summary>
    public static LevelTrackingData Totals()
    {
        var data = new LevelTrackingData();
        for (int n = 1; n <= GameConfig.LEVEL_SCENE_COUNT; n++)
        {
            // Entries are added in level order, so level n sits at index n - 1. Level 3 gets 30,
            // 31, 32, 33 and 34, so a wrong level shows in the tens and a wrong field in the last
            // digit.
            data.levelDatas.Add(new LevelData
            {
                totalBambooPipe = n * 10,
                totalPlasticMask = (n * 10) + 1,
                totalRoadBlock = (n * 10) + 2,
                totalSpinningPillar = (n * 10) + 3,
                totalFloatingObstacle = (n * 10) + 4,
            });
        }

        return data;
    }

    private static void BuildLoading(Scene scene)
    {
        // The controllers made here must outlive the loading scene, since tests go on using them
        // after LoadLevel; that is why the dontDestroyOverload flag is set on each.
        scene.CreateObject("DBController").AddComponent<DBController>().dontDestroyOverload = true;
        var audio = scene.CreateObject("AudioController").AddComponent<AudioController>();
        audio.dontDestroyOverload = true;
        audio.sounds = SoundBank.CreateEntries();
        scene.CreateObject("RemoteConfigController").AddComponent<RemoteConfigController>().dontDestroyOverload = true;
        scene.CreateObject("APIRequest").AddComponent<APIRequest>().dontDestroyOverload = true;

        var fadeRoot = scene.CreateObject("FadeCanvas");
        // The high sort order puts the cover above the game's own canvas, which keeps the default.
        fadeRoot.AddComponent<Canvas>().SortOrder = 1000;
        fadeRoot.AddComponent<RectTransform>();
        var cover = scene.CreateObject("FadeImage", fadeRoot.Transform);
        cover.AddComponent<RectTransform>().StretchToParent();
        var coverImage = cover.AddComponent<Image>();
        // Starts fully transparent and ignores presses, so the cover neither hides nor blocks the
        // screens beneath it until a fade changes it.
        coverImage.Color = new Color(0f, 0f, 0f, 0f);
        coverImage.RaycastTarget = false;
        var fade = fadeRoot.AddComponent<FadeImageController>();
        fade.fadeImg = coverImage;
        fade.dontDestroyOverload = true;

        var root = scene.CreateObject("GameUI");
        root.AddComponent<Canvas>();
        root.AddComponent<RectTransform>();
        var manager = root.AddComponent<GameManager>();
        manager.dontDestroyOverload = true;
        manager.levelStaticData = Totals();
        // Created before the screens, because the Play and Next buttons are bound to its methods
        // while they are being built.
        var ui = root.AddComponent<UIController>();

        ui.mainScreen = BuildMainScreen(scene, root.Transform, ui);
        ui.playScreenController = BuildHud(scene, root.Transform);
        ui.completeScreenController = BuildComplete(scene, root.Transform, ui);
        ui.failScreenController = BuildFail(scene, root.Transform);
        ui.inAppReviewHub = BuildReview(scene, root.Transform);
    }

    private static Button MakeButton(Scene scene, string name, Transform parent, Vector2 position, Action onClick)
    {
        var rect = Rect(scene, name, parent, position, new Vector2(500f, 160f));
        var image = rect.GameObject.AddComponent<Image>();
        var button = rect.GameObject.AddComponent<Button>();
        // The button's own image serves as its target graphic and fills its 500 by 160 area, so
        // Click on the button's centre lands on it.
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        return button;
    }

    private static MainScreenController BuildMainScreen(Scene scene, Transform parent, UIController ui)
    {
        var go = Screen(scene, "MainScreen", parent);
        var main = go.AddComponent<MainScreenController>();
        main.title = Rect(scene, "Title", go.Transform, new Vector2(0f, 400f), new Vector2(800f, 200f)).Transform;
        main.playButton = MakeButton(scene, "PlayButton", go.Transform, new Vector2(0f, -300f), ui.PlayButton).Transform;
        return main;
    }

    private static Text MakeText(Scene scene, string name, Transform parent, Vector2 position)
    {
        return Rect(scene, name, parent, position, new Vector2(200f, 100f)).GameObject.AddComponent<Text>();
    }

    private static PlayScreenController BuildHud(Scene scene, Transform parent)
    {
        var go = Screen(scene, "PlayScreen", parent);
        var hud = go.AddComponent<PlayScreenController>();
        var bar = Rect(scene, "ProcessBar", go.Transform, new Vector2(0f, 800f), new Vector2(800f, 80f));
        hud.processBarHolder = bar.Transform;
        // The labels sit 450 to either side of the bar's centre, just past the ends of its 800
        // width.
        hud.currentLevel = MakeText(scene, "CurrentLevel", bar.Transform, new Vector2(-450f, 0f));
        hud.nextLevel = MakeText(scene, "NextLevel", bar.Transform, new Vector2(450f, 0f));
        hud.roadProcessFill = Rect(scene, "Fill", bar.Transform, Vector2.Zero, new Vector2(700f, 40f)).GameObject.AddComponent<Image>();
        hud.scoreText = MakeText(scene, "Score", go.Transform, new Vector2(0f, 600f));

        var swipe = Rect(scene, "Swipe", go.Transform, new Vector2(0f, -500f), new Vector2(900f, 300f));
        // No field keeps this image: it is there to give the swipe area a graphic that a press can
        // hit, so that PointerEvents can raise OnDown.
        swipe.GameObject.AddComponent<Image>();
        swipe.GameObject.AddComponent<PointerEvents>().OnDown.AddListener(hud.OnSwipeTouch);
        hud.swipeHolder = swipe.Transform;
        hud.movingHand = Rect(scene, "Hand", swipe.Transform, Vector2.Zero, new Vector2(120f, 120f));

        hud.multiplier = MakeText(scene, "Multiplier", go.Transform, new Vector2(0f, 200f));
        // Begins hidden, so a test that finds it active knows that the game showed it.
        hud.multiplier.GameObject.SetActive(false);
        return hud;
    }

    private static CompleteScreenController BuildComplete(Scene scene, Transform parent, UIController ui)
    {
        var go = Screen(scene, "CompleteScreen", parent);
        var complete = go.AddComponent<CompleteScreenController>();
        var bg = Rect(scene, "Bg", go.Transform, Vector2.Zero, Vector2.Zero);
        bg.StretchToParent();
        complete.bg = bg.GameObject.AddComponent<Image>();
        // The background covers the whole screen, so it is kept from taking presses meant for the
        // button.
        complete.bg.RaycastTarget = false;
        complete.winTitleImages = new[] { Rect(scene, "WinTitle", go.Transform, new Vector2(0f, 500f), new Vector2(700f, 200f)).GameObject.AddComponent<Image>() };
        complete.winTitleImages[0].RaycastTarget = false;
        complete.nextButton = MakeButton(scene, "NextButton", go.Transform, new Vector2(0f, -300f), ui.NextLevelButton).Transform;
        complete.newObstacleText = Rect(scene, "NewObstacleText", go.Transform, new Vector2(0f, 300f), new Vector2(800f, 100f)).Transform;
        // Hidden at first: it belongs only to a win that has new obstacles to show.
        complete.newObstacleText.GameObject.SetActive(false);
        var grid = Rect(scene, "Grid", go.Transform, Vector2.Zero, new Vector2(GridSize.X, GridSize.Y));
        complete.layoutGroup = grid.GameObject.AddComponent<GridLayoutGroup>();
        // With this gap the 800 by 600 grid holds two columns of (800 - 20) / 2 = 390 and two rows
        // of (600 - 20) / 2 = 290, the sizes the panel tests expect.
        complete.layoutGroup.Spacing = new Vector2(20f, 20f);
        complete.contentList = new Image[CompleteScreenController.SlotCount];
        for (int i = 0; i < complete.contentList.Length; i++)
        {
            // A slot is a picture inside a cell, and contentList holds the picture. The cell is
            // what the grid lays out and what is switched on or off, so whether a slot shows is
            // read from the picture's parent.
            var cell = Rect(scene, "Cell" + i, grid.Transform, Vector2.Zero, new Vector2(100f, 100f));
            complete.contentList[i] = Rect(scene, "Picture", cell.Transform, Vector2.Zero, new Vector2(80f, 80f)).GameObject.AddComponent<Image>();
            cell.GameObject.SetActive(false);
        }

        return complete;
    }

    private static FailScreenController BuildFail(Scene scene, Transform parent)
    {
        var go = Screen(scene, "FailScreen", parent);
        var fail = go.AddComponent<FailScreenController>();
        var bg = Rect(scene, "Bg", go.Transform, Vector2.Zero, Vector2.Zero);
        bg.StretchToParent();
        fail.bg = bg.GameObject.AddComponent<Image>();
        fail.bg.RaycastTarget = false;
        fail.losingTitle = Rect(scene, "LosingTitle", go.Transform, new Vector2(0f, 500f), new Vector2(700f, 200f)).GameObject.AddComponent<Image>();
        fail.losingTitle.RaycastTarget = false;
        // Bound to the fail screen's own method, unlike Play and Next, which go through the
        // UIController.
        fail.tryAgainButton = MakeButton(scene, "TryAgain", go.Transform, new Vector2(0f, -300f), fail.RestartLevel).Transform;
        return fail;
    }

    private static InAppReviewHub BuildReview(Scene scene, Transform parent)
    {
        var go = Screen(scene, "Review", parent);
        var hub = go.AddComponent<InAppReviewHub>();
        // The panel starts at its hidden height, so a test sees the hub itself bring it into view.
        hub.main = Rect(scene, "Panel", go.Transform, new Vector2(0f, InAppReviewHub.HiddenY), new Vector2(900f, 800f));
        hub.submitBtn = MakeButton(scene, "Submit", hub.main.Transform, new Vector2(0f, -250f), hub.OnSubmitClicked);
        for (int i = 0; i < 5; i++)
        {
            // The five stars stand at x = -300, -150, 0, 150 and 300; at 120 wide they leave a gap
            // of 30 between neighbours.
            hub.stars.Add(Rect(scene, "Star" + i, hub.main.Transform, new Vector2((i - 2) * 150f, 100f), new Vector2(120f, 120f)).GameObject.AddComponent<Image>());
        }

        return hub;
    }
}
