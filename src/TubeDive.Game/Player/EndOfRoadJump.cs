using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tweens;
using TubeDive.Game.Content;
using TubeDive.Game.Flow;

namespace TubeDive.Game.Player;

/// <summary>
/// The end-of-road jump: the character rises, sinks while the screen fades to black, then the
/// dive scene loads. It runs once; asking again while it is under way changes nothing.
/// </summary>
internal sealed class EndOfRoadJump
{
    private readonly Transform _transform;
    private bool _jumping;

    public EndOfRoadJump(Transform transform) => _transform = transform;

    public bool IsJumping => _jumping;

    public void Start()
    {
        if (_jumping)
        {
            return;
        }

        _jumping = true;
        _transform.DoMoveY(PlayerMovement.JumpRiseY, PlayerMovement.JumpStepDuration).OnComplete(this, static j => j.OnRiseComplete());
    }

    private void OnRiseComplete()
    {
        FadeImageController.Instance?.Show(null);

        _transform.DoMoveY(PlayerMovement.JumpSinkY, PlayerMovement.JumpStepDuration).OnComplete(this, static j => j.OnSinkComplete());
    }

    private void OnSinkComplete() => _transform.GameObject.Host.SceneManager.LoadScene(SceneNames.EOL2);
}
