using TubeDive.Engine.Diagnostics;

namespace TubeDive.Game.Core;

/// <summary>
/// The process-wide gameplay event bus. Track objects push, the stack and the HUD listen, and
/// neither side holds the other. Listeners run synchronously inside <see cref="Push(EventId, EventPayload)"/>
/// in the order they registered.
/// </summary>
public static class EventDispatcher
{
    private static readonly int IdCount = Enum.GetValues<EventId>().Length;

    /// <summary>
    /// One entry per id: the callbacks in registration order, or null when the id has no entry.
    /// Arrays are replaced, never changed, so a push keeps iterating the list it started with
    /// while a callback registers or removes others.
    /// </summary>
    private static readonly Action<EventPayload>[]?[] listenner = new Action<EventPayload>[IdCount][];

    /// <summary>Adds a callback at the end of the id's list (registering twice makes it run twice).</summary>
    public static void Register(EventId id, Action<EventPayload> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var current = listenner[(int)id];
        if (current == null)
        {
            listenner[(int)id] = new[] { callback };
            return;
        }

        var next = new Action<EventPayload>[current.Length + 1];
        Array.Copy(current, next, current.Length);
        next[^1] = callback;
        listenner[(int)id] = next;
    }

    /// <summary>Whether the id has an entry.</summary>
    public static bool HasExistEvent(EventId id) => listenner[(int)id] != null;

    /// <summary>Pushes an event without a payload.</summary>
    public static void Push(EventId id) => Push(id, EventPayload.Empty);

    /// <summary>Invokes the id's callbacks with the payload; warns when nobody ever registered for it.</summary>
    public static void Push(EventId id, EventPayload payload)
    {
        var callbacks = listenner[(int)id];
        if (callbacks == null)
        {
            Log.Warning(string.Format("Can not push. The event {0} not exist.", id.ToString()));
            return;
        }

        var expected = PayloadKindOf(id);
        if (payload.Kind != expected)
        {
            Log.Error(string.Format("The event {0} carries {1}, not {2}; nothing was sent.", id.ToString(), expected.ToString(), payload.Kind.ToString()));
            return;
        }

        for (int i = 0; i < callbacks.Length; i++)
        {
            callbacks[i](payload);
        }
    }

    /// <summary>
    /// Removes the most recently registered callback equal to <paramref name="callback"/> (same
    /// receiver and method). When the list becomes empty the id's entry goes too.
    /// </summary>
    public static void RemoveCallback(EventId id, Action<EventPayload> callback)
    {
        var current = listenner[(int)id];
        if (current == null)
        {
            Log.Error(string.Format("Can not remove callback. The event {0} not exist.", id.ToString()));
            return;
        }

        int found = -1;
        for (int i = current.Length - 1; i >= 0; i--)
        {
            if (current[i].Equals(callback))
            {
                found = i;
                break;
            }
        }

        if (found < 0)
        {
            return;
        }

        if (current.Length == 1)
        {
            RemoveEvent(id);
            return;
        }

        var next = new Action<EventPayload>[current.Length - 1];
        Array.Copy(current, 0, next, 0, found);
        Array.Copy(current, found + 1, next, found, current.Length - found - 1);
        listenner[(int)id] = next;
    }

    /// <summary>Removes the id's entry with all its callbacks.</summary>
    public static void RemoveEvent(EventId id)
    {
        if (listenner[(int)id] == null)
        {
            Log.Error(string.Format("Can not remove event. The event {0} not exist.", id.ToString()));
            return;
        }

        listenner[(int)id] = null;
    }

    /// <summary>Empties the bus.</summary>
    public static void RemoveAll() => Array.Clear(listenner);

    /// <summary>How many callbacks the id has (0 when it has no entry).</summary>
    public static int CallbackCount(EventId id) => listenner[(int)id]?.Length ?? 0;

    /// <summary>The payload each event carries.</summary>
    public static EventPayloadKind PayloadKindOf(EventId id) => id switch
    {
        EventId.PlayerTouchItem => EventPayloadKind.TubeType,
        EventId.PlayerTouchObstacle => EventPayloadKind.HeightAndCount,
        EventId.PlayerChangeTubeType => EventPayloadKind.TubeType,
        EventId.CurrentMultiplier => EventPayloadKind.Float,
        EventId.AddTubesAtEndEOL1 => EventPayloadKind.Empty,
        EventId.UpdateLevelProgress => EventPayloadKind.Float,
        EventId.UpdateScore => EventPayloadKind.Int,
        _ => EventPayloadKind.Empty,
    };
}
