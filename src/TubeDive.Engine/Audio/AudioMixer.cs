using TubeDive.Engine.Maths;

namespace TubeDive.Engine.Audio;

/// <summary>
/// The player's sound settings between every source and the backend's device: with sound off
/// no voice reaches the device at all (nothing is played, muted or not), and the master volume
/// scales every voice. A change reaches the voices already playing at once: switching off stops
/// them; switching back on starts the looping ones (music) again, since a sound effect missed
/// while silent is not worth hearing late. Sources keep their own time, so the game runs the
/// same with sound on or off. Handles are the mixer's own, so a voice keeps its handle across
/// an off-and-on.
/// </summary>
public sealed class AudioMixer : IAudioDevice
{
    private readonly Func<IAudioDevice> _device;
    private readonly Func<float> _clock;
    private readonly Dictionary<int, Entry> _voices = new();
    private readonly List<int> _scratch = new();
    private int _nextHandle;
    private bool _soundOn = true;
    private float _volume = 1f;

    /// <param name="device">The backend's device (asked each time, as a backend may open it late).</param>
    /// <param name="clock">Unscaled seconds, to tell when a sound that does not loop has run out.</param>
    public AudioMixer(Func<IAudioDevice> device, Func<float> clock)
    {
        _device = device ?? throw new ArgumentNullException(nameof(device));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    /// <summary>False plays nothing at all; true unless set.</summary>
    public bool SoundOn
    {
        get => _soundOn;
        set
        {
            if (value == _soundOn)
            {
                return;
            }

            _soundOn = value;
            if (value)
            {
                RestartLooping();
            }
            else
            {
                SilenceAll();
            }
        }
    }

    /// <summary>The master volume from 0 to 1 (1 unless set), multiplying every voice's own; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float volume = EngineMath.Clamp01(float.IsFinite(value) ? value : 1f);
            if (volume == _volume)
            {
                return;
            }

            _volume = volume;
            foreach (var (_, entry) in _voices)
            {
                if (entry.Inner != 0)
                {
                    Inner.Update(entry.Inner, Scaled(entry.Voice));
                }
            }
        }
    }

    public bool IsAvailable => Inner.IsAvailable;

    /// <summary>Voices the mixer is keeping track of (playing, or looping in silence).</summary>
    public int TrackedVoices => _voices.Count;

    private IAudioDevice Inner => _device();

    public int Play(in AudioVoice voice)
    {
        ForgetEnded();
        if (!_soundOn && !voice.Loop)
        {
            return 0;
        }

        int inner = _soundOn ? Inner.Play(Scaled(voice)) : 0;
        if (_soundOn && inner == 0)
        {
            return 0;
        }

        int handle = ++_nextHandle;
        _voices[handle] = new Entry(voice, inner, _clock());
        return handle;
    }

    public void Update(int handle, in AudioVoice voice)
    {
        if (!_voices.TryGetValue(handle, out Entry entry))
        {
            return;
        }

        _voices[handle] = entry with { Voice = voice };
        if (entry.Inner != 0)
        {
            Inner.Update(entry.Inner, Scaled(voice));
        }
    }

    public void Stop(int handle)
    {
        if (_voices.Remove(handle, out Entry entry) && entry.Inner != 0)
        {
            Inner.Stop(entry.Inner);
        }
    }

    public bool IsPlaying(int handle)
    {
        if (!_voices.TryGetValue(handle, out Entry entry))
        {
            return false;
        }

        return entry.Inner == 0 ? entry.Voice.Loop : Inner.IsPlaying(entry.Inner);
    }

    private AudioVoice Scaled(in AudioVoice voice) => voice with { Volume = voice.Volume * _volume };

    private void SilenceAll()
    {
        _scratch.Clear();
        foreach (var (handle, entry) in _voices)
        {
            if (entry.Inner != 0)
            {
                Inner.Stop(entry.Inner);
            }

            _scratch.Add(handle);
        }

        foreach (int handle in _scratch)
        {
            Entry entry = _voices[handle];
            if (entry.Voice.Loop)
            {
                _voices[handle] = entry with { Inner = 0 };
            }
            else
            {
                _voices.Remove(handle);
            }
        }
    }

    private void RestartLooping()
    {
        _scratch.Clear();
        foreach (var (handle, _) in _voices)
        {
            _scratch.Add(handle);
        }

        foreach (int handle in _scratch)
        {
            Entry entry = _voices[handle];
            int inner = Inner.Play(Scaled(entry.Voice));
            if (inner == 0)
            {
                _voices.Remove(handle);
            }
            else
            {
                _voices[handle] = entry with { Inner = inner, Started = _clock() };
            }
        }
    }

    /// <summary>Lets go of sounds that do not loop once their clip has run out, so the table stays small.</summary>
    private void ForgetEnded()
    {
        if (_voices.Count < 16)
        {
            return;
        }

        float now = _clock();
        _scratch.Clear();
        foreach (var (handle, entry) in _voices)
        {
            AudioVoice v = entry.Voice;
            if (!v.Loop && entry.Started + (v.Clip.Length / MathF.Max(v.Pitch, AudioSource.MinPitch)) < now)
            {
                _scratch.Add(handle);
            }
        }

        foreach (int handle in _scratch)
        {
            _voices.Remove(handle);
        }
    }

    private readonly record struct Entry(AudioVoice Voice, int Inner, float Started);
}
