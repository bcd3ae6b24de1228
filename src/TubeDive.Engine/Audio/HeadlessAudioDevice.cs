namespace TubeDive.Engine.Audio;

/// <summary>
/// A device that plays nothing aloud and writes down everything it is asked, for tests: each
/// start (clip name, volume, pitch, loop, mute, priority, source, game time, frame), each stop
/// and the latest settings of every voice. It has no clock of its own: a voice counts as playing
/// from its start until it is stopped (an <see cref="AudioSource"/> works out from its own time
/// when a sound has run out).
/// </summary>
public sealed class HeadlessAudioDevice : IAudioDevice
{
    private readonly List<AudioPlayRecord> _plays = new();
    private readonly List<int> _stops = new();
    private readonly Dictionary<int, AudioVoice> _live = new();
    private int _nextHandle;

    /// <summary>Whether the device pretends to have sound hardware (true unless set); when false it plays and records nothing.</summary>
    public bool IsAvailable { get; set; } = true;

    /// <summary>Every voice started, in order.</summary>
    public IReadOnlyList<AudioPlayRecord> Plays => _plays;

    /// <summary>The handles stopped, in order (each once, and only while it was playing).</summary>
    public IReadOnlyList<int> Stops => _stops;

    /// <summary>How many changes were made to playing voices.</summary>
    public int UpdateCount { get; private set; }

    /// <summary>Voices started and not stopped.</summary>
    public int PlayingCount => _live.Count;

    /// <summary>The latest settings of a voice that has not been stopped.</summary>
    public bool TryGetVoice(int handle, out AudioVoice voice) => _live.TryGetValue(handle, out voice);

    /// <summary>How many times a clip of this name was started.</summary>
    public int CountPlays(string clipName)
    {
        int count = 0;
        foreach (var play in _plays)
        {
            if (play.ClipName == clipName)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Forgets the records (voices keep playing).</summary>
    public void ClearRecords()
    {
        _plays.Clear();
        _stops.Clear();
        UpdateCount = 0;
    }

    /// <summary>
    /// The most plays kept; when there are more, the older half is forgotten (and sounds that have
    /// ended by then stop counting as live). Unlimited unless set: tests read the whole history,
    /// a long headless run sets a bound so its memory does not grow with every sound.
    /// </summary>
    public int? MaxRecords { get; set; }

    public int Play(in AudioVoice voice)
    {
        if (!IsAvailable)
        {
            return 0;
        }

        int handle = ++_nextHandle;
        _plays.Add(new AudioPlayRecord(handle, voice));
        _live[handle] = voice;
        if (MaxRecords is int max && _plays.Count > max)
        {
            Forget(voice.Time);
        }

        return handle;
    }

    private void Forget(float now)
    {
        _plays.RemoveRange(0, _plays.Count / 2);
        if (_stops.Count > _plays.Count)
        {
            _stops.RemoveRange(0, _stops.Count - _plays.Count);
        }

        var ended = new List<int>();
        foreach (var (handle, v) in _live)
        {
            if (!v.Loop && v.Time + (v.Clip.Length / MathF.Max(v.Pitch, 0.05f)) < now)
            {
                ended.Add(handle);
            }
        }

        foreach (int handle in ended)
        {
            _live.Remove(handle);
        }
    }

    public void Update(int handle, in AudioVoice voice)
    {
        if (_live.ContainsKey(handle))
        {
            _live[handle] = voice;
            UpdateCount++;
        }
    }

    public void Stop(int handle)
    {
        if (_live.Remove(handle))
        {
            _stops.Add(handle);
        }
    }

    public bool IsPlaying(int handle) => _live.ContainsKey(handle);
}
