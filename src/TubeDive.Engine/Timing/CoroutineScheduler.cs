using System.Collections;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Timing;

/// <summary>Runs the host's timed routines at their two points of the frame.</summary>
internal sealed class CoroutineScheduler
{
    private readonly List<Coroutine> _routines = new();
    private readonly GameTime _time;
    private readonly Action<Exception, Component> _onError;
    private bool _hasFinished;

    public CoroutineScheduler(GameTime time, Action<Exception, Component> onError)
    {
        _time = time;
        _onError = onError;
    }

    public int Count => _routines.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var coroutine = new Coroutine(owner, routine);
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            // Routines live only on active objects; starting one elsewhere is a no-op.
            Diagnostics.Log.Warning($"A routine of {owner.GetType().Name} was not started: its object '{owner.GameObject.Name}' is inactive or destroyed.");
            coroutine.Stop();
            return coroutine;
        }

        _routines.Add(coroutine);

        // A routine runs at once up to its first wait, like a plain call.
        Step(coroutine);
        return coroutine;
    }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            if (ReferenceEquals(_routines[i].Owner, owner))
            {
                _routines[i].Stop();
                _hasFinished = true;
            }
        }
    }

    public void StopAllOn(GameObject gameObject)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            if (ReferenceEquals(_routines[i].Owner.GameObject, gameObject))
            {
                _routines[i].Stop();
                _hasFinished = true;
            }
        }
    }

    public void Stop(Coroutine coroutine)
    {
        coroutine.Stop();
        _hasFinished = true;
    }

    /// <summary>Routines waiting on a frame, on seconds, on a condition or on another routine.</summary>
    public void RunFramePass()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _routines[i];
            if (c.Wait != Coroutine.WaitKind.EndOfFrame && Owned(c) && Ready(c))
            {
                Step(c);
            }
        }

        Compact();
    }

    /// <summary>Routines waiting for the end of the frame.</summary>
    public void RunEndOfFramePass()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _routines[i];
            if (!c.IsDone && c.Wait == Coroutine.WaitKind.EndOfFrame && c.ResumeFrame <= _time.FrameCount && Owned(c))
            {
                Step(c);
            }
        }

        Compact();
    }

    private bool Owned(Coroutine c)
    {
        if (c.IsDone)
        {
            return false;
        }

        if (!c.Owner.IsAlive || !c.Owner.GameObject.ActiveInHierarchy)
        {
            c.Stop();
            _hasFinished = true;
            return false;
        }

        return true;
    }

    /// <summary>Whether a routine may go on; a wait condition that throws fails its routine like the routine itself throwing.</summary>
    private bool Ready(Coroutine c)
    {
        try
        {
            return c.ReadyInFramePass(_time);
        }
        catch (Exception ex)
        {
            c.Stop();
            _hasFinished = true;
            _onError(ex, c.Owner);
            return false;
        }
    }

    private void Step(Coroutine c)
    {
        try
        {
            if (!c.Advance(_time))
            {
                _hasFinished = true;
                ResumeWaitersOf(c);
            }
        }
        catch (Exception ex)
        {
            c.Stop();
            _hasFinished = true;
            _onError(ex, c.Owner);
        }
    }

    /// <summary>
    /// A routine that waits for another goes on in the same pass the other one ends in,
    /// whether it comes before or after it in the list.
    /// </summary>
    private void ResumeWaitersOf(Coroutine finished)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var waiter = _routines[i];
            if (waiter.Wait == Coroutine.WaitKind.Routine && ReferenceEquals(waiter.Awaited, finished)
                && Owned(waiter) && Ready(waiter))
            {
                Step(waiter);
            }
        }
    }

    private void Compact()
    {
        if (_hasFinished)
        {
            _routines.RemoveAll(static c => c.IsDone);
            _hasFinished = false;
        }
    }
}
