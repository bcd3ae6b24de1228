using TubeDive.Engine.Hosting;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Content;
using TubeDive.Game.Core;
using TubeDive.Game.Player;
using TubeDive.Game.UI;

namespace TubeDive.Game.Flow;

/// <summary>
/// Tells which <see cref="PlayPhase"/> the game is in, from the screens that are open and the
/// level's state; asked once a frame (by the frame-time log), it reads fields and allocates nothing.
/// </summary>
public sealed class PlayPhaseProbe
{
    private readonly GameHost _host;
    private Scene? _scene;
    private bool _runStarted;

    // A result screen stays the phase while it closes, until the next scene comes.
    private string? _resultScreen;

    public PlayPhaseProbe(GameHost host) => _host = host;

    /// <summary>The phase of the frame that has just run.</summary>
    public string Current()
    {
        Scene scene = _host.SceneManager.ActiveScene;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _runStarted = false;
            _resultScreen = null;
        }

        if (PauseController.HasInstance && PauseController.Instance!.IsPaused)
        {
            return PlayPhase.Pause;
        }

        UIController? ui = GameManager.HasInstance ? GameManager.Instance!.UiController : null;
        if (ui?.inAppReviewHub is { } review && review.GameObject.ActiveInHierarchy)
        {
            return PlayPhase.Review;
        }

        if (scene.Name == SceneNames.EOL2)
        {
            if (ui?.completeScreenController is { IsOpen: true })
            {
                _resultScreen = PlayPhase.Complete;
            }

            return _resultScreen ?? PlayPhase.Dive;
        }

        if (scene.BuildIndex < SceneNames.FirstLevelBuildIndex)
        {
            return PlayPhase.Loading;
        }

        return LevelPhase(ui);
    }

    private string LevelPhase(UIController? ui)
    {
        if (ui?.failScreenController is { IsOpen: true })
        {
            _resultScreen = PlayPhase.Fail;
        }

        if (_resultScreen != null)
        {
            return _resultScreen;
        }

        if (GameManager.HasInstance && GameManager.Instance!.IsPlaying)
        {
            _runStarted = true;
            return PlayPhase.Run;
        }

        if (!_runStarted)
        {
            return PlayPhase.Main;
        }

        // The run has stopped: a fall waits for the fail screen, the road's end goes on to the ladder.
        PlayerController? player = GameHelper.HasInstance ? GameHelper.Instance!.Player : null;
        if (player == null || !player.IsAlive || player.State == PlayerState.Dead)
        {
            return PlayPhase.Run;
        }

        return player.Movement is { IsJumping: true } ? PlayPhase.Jump : PlayPhase.Ladder;
    }
}
