namespace TubeDive.Engine.Animation;

/// <summary>
/// One animation playing (or queued) on a track of an <see cref="AnimationState"/>: which
/// animation, how many times, and how far it has got.
/// </summary>
public sealed class AnimationTrack
{
    internal AnimationTrack(AnimationClip animation, int trackIndex, int playCount)
    {
        Animation = animation;
        TrackIndex = trackIndex;
        PlayCount = playCount;
    }

    public AnimationClip Animation { get; }

    public string Name => Animation.Name;

    public int TrackIndex { get; }

    /// <summary>How many times the animation plays: 0 for ever, otherwise that many times.</summary>
    public int PlayCount { get; }

    /// <summary>True when it plays for ever.</summary>
    public bool Loop => PlayCount == 0;

    /// <summary>Multiplies the speed of this entry (1 unless set).</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds played; below 0 while a queued entry waits out its delay on an empty track.</summary>
    public float TrackTime { get; internal set; }

    /// <summary>The time within the animation now: wrapped for plays still to come, held at the end once all are done.</summary>
    public float AnimationTime
    {
        get
        {
            float length = Animation.Length;
            if (TrackTime <= 0f || length <= 0f)
            {
                return 0f;
            }

            if (IsComplete)
            {
                return length;
            }

            return TrackTime % length;
        }
    }

    /// <summary>Plays finished so far (at most <see cref="PlayCount"/> when that is not 0).</summary>
    public int CompletedPlays
    {
        get
        {
            float length = Animation.Length;
            if (length <= 0f)
            {
                return PlayCount;
            }

            int plays = TrackTime <= 0f ? 0 : (int)(TrackTime / length);
            return PlayCount > 0 ? Math.Min(plays, PlayCount) : plays;
        }
    }

    /// <summary>True once every play is done (never for an entry that plays for ever).</summary>
    public bool IsComplete => PlayCount > 0 && TrackTime >= Animation.Length * PlayCount;

    /// <summary>Called once, in the animation pass in which the last play ends.</summary>
    public Action<AnimationTrack>? Completed { get; set; }

    /// <summary>Seconds after this entry's turn comes that a queued entry starts.</summary>
    public float Delay { get; internal set; }

    /// <summary>The entry queued to follow this one on its track, or null.</summary>
    public AnimationTrack? Next { get; internal set; }

    /// <summary>Track time at which <see cref="Next"/> takes over.</summary>
    internal float SwitchAt { get; set; }

    internal bool Fresh { get; set; } = true;

    internal bool CompletionReported { get; set; }

    public override string ToString() => $"{Name} on track {TrackIndex} at {TrackTime} s";
}
