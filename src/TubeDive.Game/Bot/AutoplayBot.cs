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
/// and presses the buttons of the result screens. Call <see cref="Update"/> once before each
/// frame of the host.
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>Game time between two presses of the same screen's button.</summary>
    public const float ClickInterval = 0.4f;

    /// <summary>Game time the swipe hint is held without the run starting before it is touched again.</summary>
    public const float SwipeRetry = 0.5f;

    /// <summary>The longest the bot waits for the complete screen to come in fully before pressing next.</summary>
    public const float CompleteScreenPatience = 3f;

    private readonly GameHost _host;
    private readonly ScriptedInput _input;
    private readonly LanePlanner _planner = new();
    private readonly Queue<LevelOutcome> _outcomes = new();

    private Scene? _gatheredScene;
    private LevelErrorScreen? _errorScreen;
    private float _nextClickAt;
    private float _completeSeenAt = -1f;

    private bool _holding;
    private bool _pressPending;
    private float _pressedAt;
    private float _anchorPointerX;
    private float _anchorWorldX;
    private float _pointerY;

    private bool _attempt;
    private float _attemptStart;
    private int _levelNumber;
    private string _sceneName = string.Empty;
    private bool _reachedRoadEnd;
    private int _roadEndCount;

    public AutoplayBot(GameHost host, ScriptedInput input)
    {
        _host = host;
        _input = input;
    }

    /// <summary>Levels finished so far, won, lost or found broken.</summary>
    public int FinishedLevels { get; private set; }

    /// <summary>Levels the game could not play (their file was refused) and the bot skipped.</summary>
    public int BrokenLevels { get; private set; }

    /// <summary>The x the bot last chose to walk at.</summary>
    public float TargetX { get; private set; }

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
        if (_attempt && TryFinish(gm, ui, scene))
        {
            return;
        }

        if (scene.BuildIndex >= SceneNames.FirstLevelBuildIndex && !ReferenceEquals(scene, _gatheredScene) && scene.IsLoaded)
        {
            _gatheredScene = scene;
            _planner.Gather(
                _host.FindObjectsOfType<TubeExtendItem>(),
                _host.FindObjectsOfType<ObstacleCollider>(),
                _host.FindObjectsOfType<TubeChangePad>());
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
            Click(_errorScreen.skipButton);
            return;
        }

        if (_attempt)
        {
            Play(gm);
            return;
        }

        if (PressButtons(ui))
        {
            return;
        }

        TouchSwipeHint(gm, ui, scene);
    }

    private bool TryFinish(GameManager gm, UIController ui, Scene scene)
    {
        var player = GameHelper.HasInstance ? GameHelper.Instance?.Player : null;
        if (!_reachedRoadEnd && !gm.IsPlaying && player != null && player.State != PlayerState.Dead)
        {
            // The road's end: the character runs on and climbs by itself.
            _reachedRoadEnd = true;
            _roadEndCount = gm.NumOfTubes;
            Release();
        }

        bool lost = ui.failScreenController != null && ui.failScreenController.IsOpen;
        bool won = scene.Name == SceneNames.EOL2;
        if (!lost && !won)
        {
            return false;
        }

        Release();
        int roadEnd = won && _reachedRoadEnd ? _roadEndCount : gm.NumOfTubes;
        float final = won ? gm.TotalHeight : gm.NumOfTubes;
        _outcomes.Enqueue(new LevelOutcome(_levelNumber, _sceneName, won, roadEnd, final, _host.Time.Time - _attemptStart));
        FinishedLevels++;
        _attempt = false;
        _nextClickAt = _host.Time.Time + ClickInterval;
        return true;
    }

    private bool PressButtons(UIController ui)
    {
        var review = ui.inAppReviewHub;
        if (review != null && review.GameObject.ActiveInHierarchy)
        {
            var close = review.main?.Transform.Find("Close");
            if (!review.IsTransforming && close != null)
            {
                Click(close);
            }

            return true;
        }

        var complete = ui.completeScreenController;
        if (complete != null && complete.IsOpen)
        {
            // A player reads the screen first: wait until the button and any new-obstacle
            // pictures have come in fully (but never for ever, should one not finish).
            if (_completeSeenAt < 0f)
            {
                _completeSeenAt = _host.Time.Time;
            }

            if (IsShownInFull(complete) || _host.Time.Time - _completeSeenAt > CompleteScreenPatience)
            {
                Click(complete.nextButton);
            }

            return true;
        }

        _completeSeenAt = -1f;

        var fail = ui.failScreenController;
        if (fail != null && fail.IsOpen)
        {
            Click(fail.tryAgainButton);
            return true;
        }

        var main = ui.mainScreen;
        if (main != null && main.IsOpen)
        {
            Click(main.playButton);
            return true;
        }

        return false;
    }

    private void TouchSwipeHint(GameManager gm, UIController ui, Scene scene)
    {
        var swipe = ui.playScreenController?.swipeHolder;
        var player = GameHelper.HasInstance ? GameHelper.Instance?.Player : null;
        if (swipe == null || player == null || scene.BuildIndex < SceneNames.FirstLevelBuildIndex)
        {
            return;
        }

        if (gm.IsPlaying)
        {
            // The touch started the run: from here on the held pointer steers.
            _attempt = true;
            _attemptStart = _host.Time.Time;
            _levelNumber = DBController.Instance?.CURRENT_LEVEL ?? 0;
            _sceneName = scene.Name;
            _reachedRoadEnd = false;
            _roadEndCount = 0;
            TargetX = player.Transform.Position.X;
            return;
        }

        if (_holding)
        {
            if (_host.Time.Time - _pressedAt > SwipeRetry)
            {
                Release();
            }

            return;
        }

        if (!swipe.GameObject.ActiveInHierarchy || _host.Time.Time < _nextClickAt)
        {
            return;
        }

        var rect = swipe.GameObject.GetComponent<RectTransform>();
        if (rect == null)
        {
            return;
        }

        Press(rect.ScreenCenter, player.Transform.Position.X);
        _nextClickAt = _host.Time.Time + ClickInterval;
    }

    private void Play(GameManager gm)
    {
        var player = GameHelper.HasInstance ? GameHelper.Instance?.Player : null;
        var movement = player?.Movement;
        if (player == null || movement == null || !gm.IsPlaying || _reachedRoadEnd)
        {
            Release();
            return;
        }

        var p = player.Transform.Position;
        float width = _host.Backend.ScreenWidth;
        if (!_holding)
        {
            // Put the finger back down in the middle of the screen after running out of room.
            if (!_pressPending)
            {
                Press(new Vector2(width * 0.5f, _pointerY), p.X);
            }

            return;
        }

        _pressPending = false;
        float centre = 0f;
        float half = 4f;
        if (movement.ClampRoadX > 0f)
        {
            centre = movement.RoadPoint.X;
            half = movement.ClampRoadX;
        }

        var stack = player.TubesStackController;
        var carried = stack?.CurrentType ?? TubeType.None;
        TargetX = _planner.Choose(p.X, p.Y, p.Z, carried, centre - half, centre + half);

        // A drag moves the character's goal by the pointer's travel since the press, scaled
        // from the screen's width to the world's.
        float pointerX = _anchorPointerX + ((TargetX - _anchorWorldX) * width / movement.worldSpaceMax);
        if (pointerX < 1f || pointerX > width - 1f)
        {
            Release();
            return;
        }

        _input.PointerMove(new Vector2(pointerX, _pointerY));
    }

    private static bool IsShownInFull(CompleteScreenController complete)
    {
        if (complete.nextButton != null && complete.nextButton.LocalScale.X < 0.999f)
        {
            return false;
        }

        var slots = complete.contentList;
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (slot.GameObject.ActiveInHierarchy && slot.Color.A < 0.999f)
            {
                return false;
            }
        }

        return true;
    }

    private void Click(Transform? button)
    {
        if (button == null || !button.GameObject.ActiveInHierarchy || _host.Time.Time < _nextClickAt)
        {
            return;
        }

        var rect = button.GameObject.GetComponent<RectTransform>();
        if (rect == null)
        {
            return;
        }

        Release();
        _input.Click(rect.ScreenCenter);
        _nextClickAt = _host.Time.Time + ClickInterval;
    }

    private void Press(Vector2 at, float worldX)
    {
        _input.PointerDown(at);
        _holding = true;
        _pressPending = true;
        _pressedAt = _host.Time.Time;
        _anchorPointerX = at.X;
        _anchorWorldX = worldX;
        _pointerY = at.Y;
    }

    private void Release()
    {
        if (_holding)
        {
            _input.PointerUp();
        }

        _holding = false;
        _pressPending = false;
    }
}
