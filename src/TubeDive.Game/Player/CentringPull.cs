using TubeDive.Engine.Tweens;

namespace TubeDive.Game.Player;

/// <summary>
/// The autopilot's pull back to the middle of the road: an eased slide of x to 0 over
/// <see cref="Duration"/>. The autopilot restarts it from the current x at every physics step
/// it runs, so the pull settles once the autopilot stops.
/// </summary>
internal sealed class CentringPull
{
    /// <summary>How long the pull takes to draw the character back to the middle.</summary>
    public const float Duration = 1f;

    private bool _active;
    private float _startX;
    private float _elapsed;

    /// <summary>Starts the slide over from <paramref name="x"/>.</summary>
    public void Restart(float x)
    {
        _active = true;
        _startX = x;
        _elapsed = 0f;
    }

    /// <summary>
    /// Advances the slide by <paramref name="dt"/> seconds and gives the x it has reached;
    /// false when no slide is under way.
    /// </summary>
    public bool Step(float dt, out float x)
    {
        if (!_active)
        {
            x = 0f;
            return false;
        }

        _elapsed += dt;
        float t = _elapsed >= Duration ? 1f : _elapsed / Duration;
        x = _startX * (1f - Easing.Evaluate(Ease.OutQuad, t));
        if (t >= 1f)
        {
            _active = false;
        }

        return true;
    }
}
