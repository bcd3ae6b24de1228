using TubeDive.Game.Core;
using TubeDive.Game.Flow;
using TubeDive.Game.Stack;

namespace TubeDive.Game.Bot;

/// <summary>
/// Keeps the books of one attempt from what the game already says on its event bus: tubes lost
/// and to which kind of obstacle, tubes lost to pickups of the wrong kind, the kind of obstacle
/// that knocked the character down, and the ladder steps tipped. It only listens; the game does
/// not know it is there. The books come out right whichever order the listeners run in: a drop
/// in the count is matched to the obstacle contact pushed around it, and any other drop (a wrong
/// pickup) is booked as such at the next pickup or frame.
/// </summary>
public sealed class LossLedger : IDisposable
{
    /// <summary>The most distinct ladder steps told apart in one attempt.</summary>
    public const int MaxSteps = 32;

    private static readonly int KindCount = Enum.GetValues<ObstacleType>().Length;

    private readonly Action<EventPayload> _onObstacle;
    private readonly Action<EventPayload> _onItem;
    private readonly Action<EventPayload> _onScore;
    private readonly Action<EventPayload> _onStep;
    private readonly int[] _lost = new int[KindCount];
    private readonly int[] _hitsSeen = new int[KindCount];
    private readonly float[] _steps = new float[MaxSteps];
    private bool _open;
    private bool _disposed;
    private int _count;
    private int _unclaimed;
    private bool _listening;
    private int _killedBy = -1;
    private bool _dead;

    public LossLedger()
    {
        _onObstacle = OnObstacle;
        _onItem = OnItem;
        _onScore = OnScore;
        _onStep = OnStep;
    }

    /// <summary>Tubes lost to pickups of the wrong kind in this attempt.</summary>
    public int WrongPickups { get; private set; }

    /// <summary>Ladder steps the stack tipped in this attempt.</summary>
    public int StepsTipped { get; private set; }

    /// <summary>The kind of obstacle that knocked the character down; null while it stands (or when something else did).</summary>
    public ObstacleType? KilledBy => _killedBy < 0 ? null : (ObstacleType)_killedBy;

    /// <summary>Tubes lost to obstacles of <paramref name="kind"/> in this attempt.</summary>
    public int LostTo(ObstacleType kind) => (int)kind >= 0 && (int)kind < KindCount ? _lost[(int)kind] : 0;

    /// <summary>Listens on the bus after everyone already there; called once a level's stack listens.</summary>
    public void ListenLast()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        StopListening();
        EventDispatcher.Register(EventId.PlayerTouchObstacle, _onObstacle);
        EventDispatcher.Register(EventId.PlayerTouchItem, _onItem);
        EventDispatcher.Register(EventId.UpdateScore, _onScore);
        EventDispatcher.Register(EventId.CurrentMultiplier, _onStep);
        _listening = true;
    }

    /// <summary>Opens the books for an attempt that starts with <paramref name="count"/> tubes (listening last, if not yet listening).</summary>
    public void Begin(int count)
    {
        if (!_listening)
        {
            ListenLast();
        }
        Array.Clear(_lost);
        Array.Clear(_steps);
        ReadHits(_hitsSeen);
        _count = count;
        _unclaimed = 0;
        _killedBy = -1;
        _dead = false;
        WrongPickups = 0;
        StepsTipped = 0;
        _open = true;
    }

    /// <summary>Closes the books; later events are not counted.</summary>
    public void End()
    {
        Settle();
        _open = false;
    }

    /// <summary>Once a frame, between frames: books drops left unclaimed and, once the character is <paramref name="dead"/>, what knocked it down.</summary>
    public void Poll(bool dead)
    {
        if (!_open)
        {
            return;
        }

        Settle();
        if (!_dead && dead)
        {
            // A body hit raises its kind's counter and knocks down without a bus event.
            _dead = true;
            _killedBy = TakeNewHit();
        }
    }

    /// <summary>Lets go of the bus.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _open = false;
        StopListening();
    }

    private void StopListening()
    {
        if (!_listening)
        {
            return;
        }

        _listening = false;
        Remove(EventId.PlayerTouchObstacle, _onObstacle);
        Remove(EventId.PlayerTouchItem, _onItem);
        Remove(EventId.UpdateScore, _onScore);
        Remove(EventId.CurrentMultiplier, _onStep);
    }

    private void OnObstacle(EventPayload payload)
    {
        if (!_open)
        {
            return;
        }

        // The contact's kind is the counter the obstacle raised just before it pushed; the stack
        // heard the push first, so what it cut is the drop not yet booked.
        int kind = TakeNewHit();
        if (kind >= 0)
        {
            _lost[kind] += _unclaimed;
            _unclaimed = 0;
        }
    }

    private void OnItem(EventPayload payload)
    {
        if (_open)
        {
            Settle();
        }
    }

    private void OnScore(EventPayload payload)
    {
        int count = payload.AsInt();
        int drop = _count - count;
        _count = count;
        if (_open && drop > 0)
        {
            _unclaimed += drop;
        }
    }

    private void OnStep(EventPayload payload)
    {
        if (!_open)
        {
            return;
        }

        // A step reports once per tube that reaches it; steps differ by their multipliers.
        float multiplier = payload.AsFloat();
        for (int i = 0; i < StepsTipped; i++)
        {
            if (_steps[i] == multiplier)
            {
                return;
            }
        }

        if (StepsTipped < MaxSteps)
        {
            _steps[StepsTipped] = multiplier;
            StepsTipped++;
        }
    }

    // A drop nobody claimed by now came from a pickup of the wrong kind.
    private void Settle()
    {
        WrongPickups += _unclaimed;
        _unclaimed = 0;
    }

    /// <summary>The kind whose hit counter rose since last looked (the lowest, should two have), or -1.</summary>
    private int TakeNewHit()
    {
        Span<int> now = stackalloc int[KindCount];
        ReadHits(now);
        int kind = -1;
        for (int i = 0; i < KindCount; i++)
        {
            if (now[i] > _hitsSeen[i] && kind < 0)
            {
                kind = i;
            }

            // The counters are cleared after each attempt; a drop starts the count again.
            _hitsSeen[i] = now[i];
        }

        return kind;
    }

    private static void ReadHits(Span<int> hits)
    {
        hits.Clear();
        hits[(int)ObstacleType.RoadBlock] = InGameData.NumOfRoadObstacleHit;
        hits[(int)ObstacleType.SpinningPillar] = InGameData.NumOfSpinningPillarHit;
        hits[(int)ObstacleType.FloatingObstacle] = InGameData.NumOfFloatingObstacleHit;
    }

    private static void Remove(EventId id, Action<EventPayload> callback)
    {
        if (EventDispatcher.CallbackCount(id) > 0)
        {
            EventDispatcher.RemoveCallback(id, callback);
        }
    }
}
