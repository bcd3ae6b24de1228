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
    /// <summary>Height the jump rises to, and depth it sinks to behind the fade.</summary>
    public const float RiseY = 5f;

    public const float SinkY = -6f;

    /// <summary>Length of the rise, and of the sink.</summary>
    public const float StepDuration = 1f;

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
        _transform.DoMoveY(RiseY, StepDuration).OnComplete(this, static j => j.OnRiseComplete());
    }

    private void OnRiseComplete()
    {
        FadeImageController.Instance?.Show(null);

        _transform.DoMoveY(SinkY, StepDuration).OnComplete(this, static j => j.OnSinkComplete());
    }

    private void OnSinkComplete() => _transform.GameObject.Host.SceneManager.LoadScene(SceneNames.EOL2);
}
