using System.Collections;
using TubeDive.Engine.Timing;
using TubeDive.Engine.Tweens;

namespace TubeDive.Game.Dive;

/// <summary>
/// A routine that holds a tween once, part way through its play: the dive's approach moves all
/// stop together for a moment while the diver swims down.
/// </summary>
internal static class TweenHold
{
    /// <summary>
    /// Holds <paramref name="seq"/> when it has played <paramref name="point"/> seconds (counted
    /// from now on <paramref name="time"/>, only while it plays) for <paramref name="delayTime"/>
    /// seconds, calling <paramref name="actionAtDelay"/> with <paramref name="state"/> as it stops.
    /// </summary>
    public static IEnumerator Once<TState>(GameTime time, Tween seq, float point, float delayTime, TState state, Action<TState>? actionAtDelay)
    {
        float elapsed = 0f;
        bool passed = false;

        // A killed tween never resumes either, so the routine ends with it too.
        while (seq.IsAlive)
        {
            if (elapsed >= point && !passed)
            {
                seq.Pause();
                actionAtDelay?.Invoke(state);
                yield return new WaitForSeconds(delayTime);
                passed = true;
                seq.Play();
            }

            yield return WaitForEndOfFrame.Instance;
            if (seq.IsPlaying)
            {
                elapsed += time.DeltaTime;
            }
        }
    }
}
