using TubeDive.Game.Core;

namespace TubeDive.Game.Flow;

/// <summary>
/// The tube count last pushed on the bus, for a start with no level stack (the debug start that
/// opens the dive at once), where it stands in for the stack's. It listens only once asked to:
/// in normal play a push that nobody takes is still warned about.
/// </summary>
internal sealed class BusStackCount
{
    private Action<EventPayload>? _onScore;

    /// <summary>The last count pushed since <see cref="Forget"/>; 0 when none was, or nobody listened.</summary>
    public int Last { get; private set; }

    /// <summary>Starts listening; asking again changes nothing.</summary>
    public void Listen()
    {
        if (_onScore != null)
        {
            return;
        }

        _onScore = OnScore;
        EventDispatcher.Register(EventId.UpdateScore, _onScore);
    }

    /// <summary>A new level scene: nothing pushed yet.</summary>
    public void Forget() => Last = 0;

    /// <summary>Stops listening; the bus may already have been cleared (a fresh start).</summary>
    public void Stop()
    {
        if (_onScore == null)
        {
            return;
        }

        if (EventDispatcher.CallbackCount(EventId.UpdateScore) > 0)
        {
            EventDispatcher.RemoveCallback(EventId.UpdateScore, _onScore);
        }

        // A later Listen registers again.
        _onScore = null;
    }

    private void OnScore(EventPayload payload) => Last = payload.AsInt();
}
