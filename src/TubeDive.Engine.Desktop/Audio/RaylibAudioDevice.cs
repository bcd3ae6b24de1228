using Raylib_cs;
using TubeDive.Engine.Audio;
using TubeDive.Engine.Diagnostics;

namespace TubeDive.Engine.Desktop.Audio;

/// <summary>
/// Plays the engine's PCM clips through the window library's mixer. Each clip is loaded once;
/// each voice plays an alias of it, so one clip can sound several times at once. Without a
/// sound device (or after a clip fails to load) it plays nothing, logs one warning, and the
/// game runs on silently. Loops are restarted by <see cref="Pump"/>, once per frame.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Voices that may sound at once; a request past this drops the least important.</summary>
    public const int MaxVoices = 32;

    public const string NoDeviceWarning = "No sound device could be opened: the game runs without sound.";

    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly bool _opened;
    private int _nextHandle = 1;
    private bool _disposed;

    /// <param name="open">Opens the sound device; false makes a device that stays silent (tests, benchmarks).</param>
    public RaylibAudioDevice(bool open = true)
    {
        if (open)
        {
            Raylib.InitAudioDevice();
            _opened = true;
        }

        IsAvailable = _opened && Raylib.IsAudioDeviceReady();
        if (!IsAvailable)
        {
            Log.Warning(NoDeviceWarning);
        }
    }

    public bool IsAvailable { get; private set; }

    /// <summary>Voices sounding now.</summary>
    public int ActiveVoices
    {
        get
        {
            int count = 0;
            foreach (Voice v in _voices)
            {
                count += v.Handle != 0 ? 1 : 0;
            }

            return count;
        }
    }

    public int Play(in AudioVoice voice)
    {
        if (!IsAvailable || _disposed || voice.Clip == null || voice.Clip.SampleCount == 0)
        {
            return 0;
        }

        if (!TryGetSound(voice.Clip, out Sound sound))
        {
            return 0;
        }

        int slot = FindSlot(voice.Priority);
        if (slot < 0)
        {
            return 0;
        }

        Sound alias = Raylib.LoadSoundAlias(sound);
        if (!Raylib.IsSoundValid(alias))
        {
            return 0;
        }

        int handle = _nextHandle++;
        if (_nextHandle <= 0)
        {
            _nextHandle = 1;
        }

        _voices[slot] = new Voice(handle, alias, voice.Loop, voice.Priority);
        Apply(alias, voice);
        Raylib.PlaySound(alias);
        return handle;
    }

    public void Update(int handle, in AudioVoice voice)
    {
        int slot = Find(handle);
        if (slot < 0)
        {
            return;
        }

        ref Voice v = ref _voices[slot];
        v.Loop = voice.Loop;
        v.Priority = voice.Priority;
        Apply(v.Sound, voice);
    }

    public void Stop(int handle)
    {
        int slot = Find(handle);
        if (slot >= 0)
        {
            Release(slot);
        }
    }

    public bool IsPlaying(int handle) => Find(handle) >= 0;

    /// <summary>Restarts looping voices that reached their end and frees the ones that finished.</summary>
    public void Pump()
    {
        if (!IsAvailable)
        {
            return;
        }

        for (int i = 0; i < _voices.Length; i++)
        {
            ref Voice v = ref _voices[i];
            if (v.Handle == 0 || Raylib.IsSoundPlaying(v.Sound))
            {
                continue;
            }

            if (v.Loop)
            {
                Raylib.PlaySound(v.Sound);
            }
            else
            {
                Release(i);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Handle != 0)
            {
                Release(i);
            }
        }

        foreach (Sound sound in _clips.Values)
        {
            if (Raylib.IsSoundValid(sound))
            {
                Raylib.UnloadSound(sound);
            }
        }

        _clips.Clear();
        if (_opened && Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
        }

        IsAvailable = false;
    }

    private static void Apply(Sound sound, in AudioVoice voice)
    {
        Raylib.SetSoundVolume(sound, voice.Mute ? 0f : Math.Clamp(voice.Volume, 0f, 1f));
        Raylib.SetSoundPitch(sound, voice.Pitch > 0f ? voice.Pitch : 1f);
    }

    private bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (_clips.TryGetValue(clip, out sound))
        {
            return Raylib.IsSoundValid(sound);
        }

        fixed (short* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = samples,
            };

            // The sound takes its own copy of the samples.
            sound = Raylib.LoadSoundFromWave(wave);
        }

        _clips.Add(clip, sound);
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Warning($"The sound {clip.Name} could not be loaded; it stays silent.");
            return false;
        }

        return true;
    }

    private int Find(int handle)
    {
        if (handle <= 0)
        {
            return -1;
        }

        for (int i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Handle == handle)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>A free slot, or the slot of the least important voice when that is less important than <paramref name="priority"/>.</summary>
    private int FindSlot(int priority)
    {
        int weakest = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Handle == 0)
            {
                return i;
            }

            if (weakest < 0 || _voices[i].Priority > _voices[weakest].Priority)
            {
                weakest = i;
            }
        }

        if (weakest >= 0 && _voices[weakest].Priority > priority)
        {
            Release(weakest);
            return weakest;
        }

        return -1;
    }

    private void Release(int slot)
    {
        ref Voice v = ref _voices[slot];
        if (Raylib.IsSoundValid(v.Sound))
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }

        v = default;
    }

    private struct Voice
    {
        public int Handle;
        public Sound Sound;
        public bool Loop;
        public int Priority;

        public Voice(int handle, Sound sound, bool loop, int priority)
        {
            Handle = handle;
            Sound = sound;
            Loop = loop;
            Priority = priority;
        }
    }
}
