using System.Numerics;
using TubeDive.Engine.Rendering;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Tweens;

/// <summary>
/// The host's running tweens. Each frame's tween step advances them by the frame's scaled
/// delta time, in creation order; a tween created during the step (in another tween's
/// callback) starts with the next frame. Ended tweens are dropped in place, without allocating.
/// </summary>
public sealed class TweenManager
{
    private readonly List<Tween> _tweens = new();
    private bool _updating;

    /// <summary>Tweens neither finished nor killed whose owner, if any, is alive.</summary>
    public int RunningCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < _tweens.Count; i++)
            {
                if (_tweens[i].IsAlive)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Tweens a float read by <paramref name="getter"/> when the tween starts and written by <paramref name="setter"/> each frame.</summary>
    public Tween To(GameObject? owner, Func<float> getter, Action<float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(FloatTween.Custom(owner, getter, setter, end, duration));
    }

    public Tween To(GameObject? owner, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new Vector2Tween(owner, getter, setter, end, duration));
    }

    public Tween To(GameObject? owner, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(Vector3Tween.Custom(owner, getter, setter, end, duration));
    }

    public Tween To(GameObject? owner, Func<Color> getter, Action<Color> setter, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(ColorTween.Custom(owner, getter, setter, end, duration));
    }

    /// <summary>
    /// Tweens a float read and written through <paramref name="state"/>: with static lambdas
    /// (<c>To(owner, this, static s => s.Value, static (s, v) => s.Value = v, end, duration)</c>)
    /// nothing is captured, so the caller caches no delegates.
    /// </summary>
    public Tween To<TState>(GameObject? owner, TState state, Func<TState, float> getter, Action<TState, float> setter, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new StateTween<TState, float>(owner, state, getter, setter, end, duration, static (a, b, t) => TweenMath.Lerp(a, b, t)));
    }

    public Tween To<TState>(GameObject? owner, TState state, Func<TState, Vector2> getter, Action<TState, Vector2> setter, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new StateTween<TState, Vector2>(owner, state, getter, setter, end, duration, static (a, b, t) => TweenMath.Lerp(a, b, t)));
    }

    public Tween To<TState>(GameObject? owner, TState state, Func<TState, Vector3> getter, Action<TState, Vector3> setter, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new StateTween<TState, Vector3>(owner, state, getter, setter, end, duration, static (a, b, t) => TweenMath.Lerp(a, b, t)));
    }

    public Tween To<TState>(GameObject? owner, TState state, Func<TState, Color> getter, Action<TState, Color> setter, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new StateTween<TState, Color>(owner, state, getter, setter, end, duration, static (a, b, t) => TweenMath.Lerp(a, b, t)));
    }

    /// <summary>Tweens the colour of <paramref name="target"/>; the tween belongs to the target's owner.</summary>
    public Tween ToColor(IColorTarget target, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(ColorTween.Target(target, end, duration));
    }

    /// <summary>Tweens the alpha of <paramref name="target"/>'s colour, leaving red, green and blue as they are.</summary>
    public Tween ToAlpha(IColorTarget target, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(FloatTween.Alpha(target, endAlpha, duration));
    }

    /// <summary>
    /// Plays <paramref name="steps"/> one after another as one tween that can be paused,
    /// resumed, completed and killed as a whole; the steps stop playing by themselves.
    /// </summary>
    public TweenSequence Sequence(GameObject? owner, params Tween[] steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        return Add(new TweenSequence(owner, steps));
    }

    /// <summary>Kills every tween, running nothing.</summary>
    public void KillAll()
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            _tweens[i].Kill();
        }

        if (!_updating)
        {
            _tweens.Clear();
        }
    }

    /// <summary>
    /// Kills every tween of <paramref name="owner"/>, or with <paramref name="complete"/> first
    /// jumps each to its end and runs its completion. Returns how many tweens it ended.
    /// </summary>
    public int Kill(GameObject owner, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(owner);
        int ended = 0;
        int count = _tweens.Count;

        // A completion may add tweens (not ended here) or kill them all (which empties the list).
        for (int i = 0; i < count && i < _tweens.Count; i++)
        {
            Tween tween = _tweens[i];
            if (ReferenceEquals(tween.Owner, owner) && tween.IsAlive)
            {
                End(tween, complete);
                ended++;
            }
        }

        return ended;
    }

    /// <summary>Kills (or completes) every tween given <paramref name="id"/> with <see cref="Tween.SetId"/>.</summary>
    public int KillById(object id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        int ended = 0;
        int count = _tweens.Count;

        // A completion may add tweens (not ended here) or kill them all (which empties the list).
        for (int i = 0; i < count && i < _tweens.Count; i++)
        {
            Tween tween = _tweens[i];
            if (tween.IsAlive && Equals(tween.Id, id))
            {
                End(tween, complete);
                ended++;
            }
        }

        return ended;
    }

    internal T Add<T>(T tween)
        where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>The tween step of a frame.</summary>
    internal void Update(float deltaTime)
    {
        _updating = true;
        try
        {
            // Tweens added from callbacks during this pass go after the snapshot and wait for the next frame.
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                Tween tween = _tweens[i];
                if (!tween.IsAlive)
                {
                    continue;
                }

                // A step of a sequence is played by its sequence, and ends with it.
                if (tween.Sequence != null)
                {
                    if (!tween.Sequence.IsAlive)
                    {
                        tween.Kill();
                    }

                    continue;
                }

                try
                {
                    tween.Advance(deltaTime);
                }
                catch (Exception ex)
                {
                    tween.Fail(ex);
                }
            }
        }
        finally
        {
            _updating = false;
            Compact();
        }
    }

    private static void End(Tween tween, bool complete)
    {
        if (complete)
        {
            tween.Complete();
        }
        else
        {
            tween.Kill();
        }
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            Tween tween = _tweens[i];
            if (tween.IsAlive)
            {
                _tweens[kept++] = tween;
            }
        }

        if (kept < _tweens.Count)
        {
            _tweens.RemoveRange(kept, _tweens.Count - kept);
        }
    }
}
