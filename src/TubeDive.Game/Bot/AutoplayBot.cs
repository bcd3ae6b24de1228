using System.Numerics;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Input;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.UI;
using TubeDive.Game.Content;
using TubeDive.Game.Core;
using TubeDive.Game.Flow;
using TubeDive.Game.Player;
using TubeDive.Game.Stack;
using TubeDive.Game.UI;

namespace TubeDive.Game.Bot;

/// <summary>
/// Plays the game by itself. It looks at the scene the way a player looks at the screen and
/// acts only through the pointer: it presses Play, touches the swipe hint, steers by dragging,
/// and presses the buttons of the result screens. Its skill sets how it reads the road and how
/// its finger moves; the same skill and seed play the same way, frame for frame. Call
/// <see cref="Update"/> once before each frame of the host.
/// </summary>
public sealed class AutoplayBot : IDisposable
{
    /// <summary>Game time between two presses of the same screen's button.</summary>
    public const float ClickInterval = 0.4f;

    /// <summary>Game time the swipe hint is held without the run starting before it is touched again.</summary>
    public const float SwipeRetry = 0.5f;

    /// <summary>The longest the bot waits for the complete screen to come in fully before pressing next.</summary>
    public const float CompleteScreenPatience = 3f;

    private readonly GameHost _host;
    private readonly LanePlanner _planner = new();
    private readonly RoadReading _reading;
    private readonly Steering _steering;
    private readonly BotPointer _pointer;
    private readonly MenuPresser _menus;
    private readonly LossLedger _ledger = new();
    private readonly Queue<LevelOutcome> _outcomes = new();

    private Scene? _gatheredScene;
    private LevelErrorScreen? _errorScreen;

    private bool _attempt;
    private float _attemptStart;
    private int _levelNumber;
    private string _sceneName = string.Empty;
    private bool _reachedRoadEnd;
    private int _roadEndCount;

    /// <param name="skill">How well it plays; perfect unless given.</param>
    /// <param name="seed">Seeds its mistakes; the same seed makes the same ones.</param>
    public AutoplayBot(GameHost host, ScriptedInput input, BotSkill? skill = null, int seed = 0)
    {
        _host = host;
        Skill = skill ?? BotSkill.Perfect;
        _reading = new RoadReading(Skill, unchecked((seed * 7907) + 3));
        _steering = new Steering(Skill, seed);
        _pointer = new BotPointer(input);
        _menus = new MenuPresser(host, _pointer);
    }

    public BotSkill Skill { get; }

    /// <summary>Levels finished so far, won, lost or found broken.</summary>
    public int FinishedLevels { get; private set; }

    /// <summary>Levels the game could not play (their file was refused) and the bot skipped.</summary>
    public int BrokenLevels { get; private set; }

    /// <summary>The x the bot last chose to walk at (after its reaction delay and any slip).</summary>
    public float TargetX { get; private set; }

    /// <summary>Where the bot's finger points, as the character's goal x.</summary>
    public float FingerX => _steering.FingerX;

    /// <summary>Hands over the next finished level's outcome, oldest first.</summary>
    public bool TryTakeOutcome(out LevelOutcome outcome) => _outcomes.TryDequeue(out outcome);

    /// <summary>Looks at the game and scripts this frame's input.</summary>
    public void Update()
    {
        // Asked only once they exist: before the first scene is up there is nothing to look at,
        // and asking would log a missing instance.
        var gm = GameManager.HasInstance ? GameManager.Instance : null;
        var ui = gm?.UiController;
        if (gm == null || ui == null)
        {
            return;
        }

        var scene = _host.SceneManager.ActiveScene;
        if (_attempt)
        {
            _ledger.Poll(Player() is { State: PlayerState.Dead });
            if (TryFinish(gm, ui, scene))
            {
                return;
            }
        }

        if (scene.BuildIndex >= SceneNames.FirstLevelBuildIndex && !ReferenceEquals(scene, _gatheredScene) && scene.IsLoaded)
        {
            _gatheredScene = scene;
            _planner.Gather(
                _host.FindObjectsOfType<TubeExtendItem>(),
                _host.FindObjectsOfType<ObstacleCollider>(),
                _host.FindObjectsOfType<TubeChangePad>(),
                _reading);
            _ledger.ListenLast();
            _errorScreen = _host.FindObjectOfType<LevelErrorScreen>();
            if (_errorScreen != null)
            {
                // Nothing to play here: the level is reported as broken once, then skipped.
                _outcomes.Enqueue(new LevelOutcome(DBController.Instance?.CURRENT_LEVEL ?? 0, scene.Name, false, 0, 0f, 0f, _errorScreen.error));
                FinishedLevels++;
                BrokenLevels++;
            }
        }

        if (_errorScreen != null && _errorScreen.IsAlive && ReferenceEquals(scene, _gatheredScene))
        {
            _menus.Click(_errorScreen.skipButton);
            return;
        }

        if (_attempt)
        {
            Play(gm);
            return;
        }

        if (_menus.PressButtons(ui))
        {
            return;
        }

        TouchSwipeHint(gm, ui, scene);
    }

    /// <summary>Lets go of the game's event bus.</summary>
    public void Dispose() => _ledger.Dispose();

    private static PlayerController? Player() => GameHelper.HasInstance ? GameHelper.Instance?.Player : null;

    private bool TryFinish(GameManager gm, UIController ui, Scene scene)
    {
        var player = Player();
        if (!_reachedRoadEnd && !gm.IsPlaying && player != null && player.State != PlayerState.Dead)
        {
            // The road's end: the character runs on and climbs by itself.
            _reachedRoadEnd = true;
            _roadEndCount = gm.NumOfTubes;
            _pointer.Release();
        }

        // A loss shows the fail screen, or first the rating prompt when one is due: the fail
        // screen waits behind it until the prompt is closed, which the menus do once the
        // attempt is over.
        bool promptFirst = player is { State: PlayerState.Dead } && ui.inAppReviewHub != null && ui.inAppReviewHub.GameObject.ActiveInHierarchy;
        bool lost = promptFirst || (ui.failScreenController != null && ui.failScreenController.IsOpen);
        bool won = scene.Name == SceneNames.EOL2;
        if (!lost && !won)
        {
            return false;
        }

        _pointer.Release();
        _ledger.End();
        // On a loss the game records its count when the fail screen comes, which a rating
        // prompt shown first delays: take the carried count from the stack itself.
        int carried = player?.TubesStackController?.NumOfTubes ?? gm.NumOfTubes;
        int roadEnd = won && _reachedRoadEnd ? _roadEndCount : won ? gm.NumOfTubes : carried;
        float final = won ? gm.TotalHeight : carried;
        _outcomes.Enqueue(new LevelOutcome(_levelNumber, _sceneName, won, roadEnd, final, _host.Time.Time - _attemptStart)
        {
            StepsTipped = _ledger.StepsTipped,
            Losses = LevelLosses.From(_ledger),
        });
        FinishedLevels++;
        _attempt = false;
        _menus.NextClickAt = _host.Time.Time + ClickInterval;
        return true;
    }

    private void TouchSwipeHint(GameManager gm, UIController ui, Scene scene)
    {
        var swipe = ui.playScreenController?.swipeHolder;
        var player = Player();
        if (swipe == null || player == null || scene.BuildIndex < SceneNames.FirstLevelBuildIndex)
        {
            return;
        }

        float now = _host.Time.Time;
        if (gm.IsPlaying)
        {
            // The touch started the run: from here on the held pointer steers.
            _attempt = true;
            _attemptStart = now;
            _levelNumber = DBController.Instance?.CURRENT_LEVEL ?? 0;
            _sceneName = scene.Name;
            _reachedRoadEnd = false;
            _roadEndCount = 0;
            TargetX = player.Transform.Position.X;
            _steering.Begin(now, TargetX);
            _ledger.Begin(player.TubesStackController?.NumOfTubes ?? 0);
            return;
        }

        if (_pointer.Holding)
        {
            if (now - _pointer.PressedAt > SwipeRetry)
            {
                _pointer.Release();
            }

            return;
        }

        if (!swipe.GameObject.ActiveInHierarchy || now < _menus.NextClickAt)
        {
            return;
        }

        var rect = swipe.GameObject.GetComponent<RectTransform>();
        if (rect == null)
        {
            return;
        }

        _pointer.Press(rect.ScreenCenter, player.Transform.Position.X, now);
        _menus.NextClickAt = now + ClickInterval;
    }

    private void Play(GameManager gm)
    {
        var player = Player();
        var movement = player?.Movement;
        if (player == null || movement == null || !gm.IsPlaying || _reachedRoadEnd)
        {
            _pointer.Release();
            return;
        }

        var p = player.Transform.Position;
        float width = _host.Backend.ScreenWidth;
        if (!_pointer.Holding)
        {
            // Put the finger back down in the middle of the screen after running out of room.
            if (!_pointer.PressPending)
            {
                _pointer.Press(new Vector2(width * 0.5f, _pointer.PointerY), p.X, _host.Time.Time);
            }

            return;
        }

        _pointer.PressPending = false;
        float centre = 0f;
        float half = 4f;
        if (movement.ClampRoadX > 0f)
        {
            centre = movement.RoadPoint.X;
            half = movement.ClampRoadX;
        }

        var stack = player.TubesStackController;
        var carried = stack?.CurrentType ?? TubeType.None;
        float planned = _planner.Choose(p.X, p.Y, p.Z, carried, centre - half, centre + half);
        float finger = _steering.Step(planned, _host.Time.Time, centre - half, centre + half);
        TargetX = _steering.Wanted;
        _pointer.DragTo(finger, width, movement.worldSpaceMax);
    }
}
