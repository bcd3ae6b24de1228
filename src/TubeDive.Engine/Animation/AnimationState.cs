using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Animation;

/// <summary>
/// The animations playing on a <see cref="SkeletalAnimation2D"/>, on numbered tracks. Each
/// track plays one entry at a time; higher tracks are applied after lower ones, so they win on
/// the bones both animate. Entries can be queued behind the current one.
/// </summary>
/// <remarks>
/// Play counts: 0 plays for ever; n above 0 plays n times and then holds the last pose;
/// −1 takes the animation's own default (for ever if its clip loops, else once). An entry set
/// during a frame shows its first pose (time 0) in that frame's pass and advances from the
/// next; a queued entry takes over in the pass in which its turn comes, carrying on with the
/// time left over.
/// </remarks>
public sealed class AnimationState
{
    private readonly SkeletalAnimation2D _owner;
    private readonly List<AnimationTrack?> _tracks = new();

    internal AnimationState(SkeletalAnimation2D owner) => _owner = owner;

    /// <summary>Multiplies the speed of every track (1 unless set).</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>The number of track slots used so far (some may be empty).</summary>
    public int TrackCount => _tracks.Count;

    /// <summary>The entry playing on a track, or null.</summary>
    public AnimationTrack? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    /// <summary>Plays an animation on a track at once, for ever (<paramref name="loop"/>) or once, dropping what the track played and queued.</summary>
    public AnimationTrack? SetAnimation(int track, string name, bool loop) => SetAnimation(track, name, loop ? 0 : 1);

    /// <summary>
    /// Plays an animation on a track at once, <paramref name="playCount"/> times (0 for ever, −1
    /// the animation's default), dropping what the track played and queued. An unknown name
    /// logs a warning, changes nothing and gives null.
    /// </summary>
    public AnimationTrack? SetAnimation(int track, string name, int playCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(track);
        var clip = Find(name);
        if (clip == null)
        {
            return null;
        }

        var entry = new AnimationTrack(clip, track, ResolveCount(playCount, clip));
        EnsureTrack(track);
        _tracks[track] = entry;
        return entry;
    }

    /// <summary>
    /// Queues an animation to play after the track's last queued entry: <paramref name="delay"/>
    /// seconds after that one has played its count (for one that plays for ever, after the end of
    /// the play in progress when its turn comes). On an empty track it starts after the delay.
    /// </summary>
    public AnimationTrack? AddAnimation(int track, string name, bool loop, float delay = 0f)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(track);
        var clip = Find(name);
        if (clip == null)
        {
            return null;
        }

        var entry = new AnimationTrack(clip, track, loop ? 0 : 1) { Delay = Math.Max(0f, delay) };
        var current = GetCurrent(track);
        if (current == null)
        {
            EnsureTrack(track);
            entry.TrackTime = -entry.Delay;
            _tracks[track] = entry;
            return entry;
        }

        var last = current;
        while (last.Next != null)
        {
            last = last.Next;
        }

        last.Next = entry;
        if (ReferenceEquals(last, current))
        {
            Schedule(current);
        }

        return entry;
    }

    /// <summary>Empties a track; the bones keep the pose they have.</summary>
    public void ClearTrack(int track)
    {
        if (track >= 0 && track < _tracks.Count)
        {
            _tracks[track] = null;
        }
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++)
        {
            _tracks[i] = null;
        }
    }

    /// <summary>True when some track has an entry past its delay, so there is a pose to apply.</summary>
    internal bool HasPose
    {
        get
        {
            for (int i = 0; i < _tracks.Count; i++)
            {
                if (_tracks[i] is { TrackTime: >= 0f })
                {
                    return true;
                }
            }

            return false;
        }
    }

    internal void Update(float deltaTime)
    {
        float scaled = deltaTime * TimeScale;
        for (int t = 0; t < _tracks.Count; t++)
        {
            var entry = _tracks[t];
            if (entry == null)
            {
                continue;
            }

            if (entry.Fresh)
            {
                entry.Fresh = false;
            }
            else
            {
                entry.TrackTime += scaled * entry.TimeScale;
            }

            while (true)
            {
                if (!entry.CompletionReported && entry.IsComplete)
                {
                    entry.CompletionReported = true;
                    entry.Completed?.Invoke(entry);
                    if (!ReferenceEquals(_tracks[t], entry))
                    {
                        // The handler set something else on this track.
                        break;
                    }
                }

                var next = entry.Next;
                if (next == null || entry.TrackTime < entry.SwitchAt)
                {
                    break;
                }

                next.TrackTime = entry.TrackTime - entry.SwitchAt;
                next.Fresh = false;
                entry.Next = null;
                _tracks[t] = next;
                entry = next;
                if (entry.Next != null)
                {
                    Schedule(entry);
                }
            }
        }
    }

    internal void Apply(Transform root)
    {
        for (int t = 0; t < _tracks.Count; t++)
        {
            var entry = _tracks[t];
            if (entry == null || entry.TrackTime < 0f)
            {
                continue;
            }

            entry.Animation.Apply(_owner.Bind(entry.Animation).Targets, root, entry.AnimationTime);
        }
    }

    private static int ResolveCount(int playCount, AnimationClip clip)
    {
        if (playCount < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(playCount), playCount, "A play count is −1 (the animation's default), 0 (for ever) or a number of plays.");
        }

        return playCount == -1 ? (clip.Loop ? 0 : 1) : playCount;
    }

    /// <summary>Works out when the entry queued after <paramref name="entry"/> takes over.</summary>
    private static void Schedule(AnimationTrack entry)
    {
        float length = entry.Animation.Length;
        float played = Math.Max(0f, entry.TrackTime);
        float end;
        if (length <= 0f)
        {
            end = played;
        }
        else if (entry.PlayCount > 0)
        {
            end = length * entry.PlayCount;
        }
        else
        {
            end = (MathF.Floor(played / length) + 1f) * length;
        }

        entry.SwitchAt = end + (entry.Next?.Delay ?? 0f);
    }

    private AnimationClip? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var clip = _owner.Animations?.Find(name);
        if (clip == null)
        {
            Log.Warning($"Skeletal animation on '{_owner.GameObject.Name}' has no animation '{name}'.");
        }

        return clip;
    }

    private void EnsureTrack(int track)
    {
        while (_tracks.Count <= track)
        {
            _tracks.Add(null);
        }
    }
}
