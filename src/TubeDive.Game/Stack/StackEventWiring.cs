/*
 * Connects a tube stack to the event bus and disconnects it again. Register keeps the stack's
 * handlers as delegates in fields and hands them to EventDispatcher; the public Remove passes the
 * same delegates back through a private overload that looks at the bus first. The _registered flag
 * makes Remove do nothing unless Register has run since the last removal.
 */
using TubeDive.Game.Core;

namespace TubeDive.Game.Stack;

/// <summary>
/// The stack's five listeners on the bus, made once and removed in the order they were added.
/// </summary>
internal sealed class StackEventWiring
{
    private Action<EventPayload>? _onTouchItem;
    private Action<EventPayload>? _onTouchObstacle;
    private Action<EventPayload>? _onChangeType;
    private Action<EventPayload>? _onMultiplier;
    private Action<EventPayload>? _onAddTubesAtEnd;
    private bool _registered;

    public void Register(TubesStackController stack)
    {
        // Created on the first call only, so the delegates stay bound to that call's stack, and a
        // later Register reuses the same instances.
        _onTouchItem ??= stack.OnPlayerTouchItem;
        _onTouchObstacle ??= stack.OnPlayerTouchObstacle;
        _onChangeType ??= stack.OnPlayerTouchSwitchingTube;
        _onMultiplier ??= stack.CurrentMultiplier;
        _onAddTubesAtEnd ??= stack.AddTubesAtEndEOL1;
        EventDispatcher.Register(EventId.PlayerTouchItem, _onTouchItem);
        EventDispatcher.Register(EventId.PlayerTouchObstacle, _onTouchObstacle);
        EventDispatcher.Register(EventId.PlayerChangeTubeType, _onChangeType);
        EventDispatcher.Register(EventId.CurrentMultiplier, _onMultiplier);
        EventDispatcher.Register(EventId.AddTubesAtEndEOL1, _onAddTubesAtEnd);
        _registered = true;
    }

    public void Remove()
    {
        if (!_registered)
        {
            return;
        }

        _registered = false;
        Remove(EventId.PlayerTouchItem, _onTouchItem);
        Remove(EventId.PlayerTouchObstacle, _onTouchObstacle);
        Remove(EventId.PlayerChangeTubeType, _onChangeType);
        Remove(EventId.CurrentMultiplier, _onMultiplier);
        Remove(EventId.AddTubesAtEndEOL1, _onAddTubesAtEnd);
    }

    // The bus may already have been cleared (a fresh start); then there is nothing to remove.
    private static void Remove(EventId id, Action<EventPayload>? callback)
    {
        // The count is per event id, so above zero it proves only that some listener remains, not
        // that this callback does.
        if (callback != null && EventDispatcher.CallbackCount(id) > 0)
        {
            EventDispatcher.RemoveCallback(id, callback);
        }
    }
}
