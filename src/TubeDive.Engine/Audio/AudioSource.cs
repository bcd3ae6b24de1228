using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Maths;
using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Audio;

/// <summary>
/// Plays a <see cref="Clip"/> through the host's audio device (<c>Host.Audio</c>). Sounds are
/// not placed in space: every source is heard at its volume wherever it is.
/// </summary>
/// <remarks>
/// <para>A source keeps its own time: it plays from <see cref="Play"/> for the clip's length
/// divided by the pitch, measured in unscaled host time (sound does not slow down with the
/// game's time scale), for ever when it loops, and until <see cref="Stop"/>. So
/// <see cref="IsPlaying"/> gives the same answer with or without sound hardware.</para>
/// <para>Changes of volume, pitch, mute, loop or priority reach a playing sound at once. A
/// source that is switched off or destroyed stops its sounds.</para>
/// </remarks>
public sealed class AudioSource : Component
{
    /// <summary>The priority of a source nobody set one for.</summary>
    public const int DefaultPriority = 128;

    /// <summary>The lowest and highest pitch a source takes.</summary>
    public const float MinPitch = 0.05f;

    public const float MaxPitch = 4f;

    private const int ShotSlots = 8;

    private readonly int[] _shotHandles = new int[ShotSlots];
    private readonly AudioClip?[] _shotClips = new AudioClip?[ShotSlots];
    private readonly float[] _shotScales = new float[ShotSlots];
    private readonly float[] _shotEnds = new float[ShotSlots];
    private int _nextShot;

    private float _volume = 1f;
    private float _pitch = 1f;
    private int _priority = DefaultPriority;
    private bool _mute;
    private bool _loop;

    private AudioClip? _playingClip;
    private int _voice;
    private float _startTime;
    private float _startPosition;

    /// <summary>The sound <see cref="Play"/> plays. Changing it does not change a sound already playing.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Gain from 0 to 1 (1 unless set); values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = EngineMath.Clamp01(value);
            PushSettings();
        }
    }

    /// <summary>Playback speed (1 unless set), kept within [<see cref="MinPitch"/>, <see cref="MaxPitch"/>]: 2 plays an octave up in half the time.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            float pitch = EngineMath.Clamp(value, MinPitch, MaxPitch);
            if (pitch == _pitch)
            {
                return;
            }

            Rebase();
            _pitch = pitch;
            PushSettings();
        }
    }

    /// <summary>0 is the most important, 256 the least (128 unless set); values outside are clamped.</summary>
    public int Priority
    {
        get => _priority;
        set
        {
            _priority = Math.Clamp(value, 0, 256);
            PushSettings();
        }
    }

    /// <summary>Silences the source's sounds without stopping them.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            PushSettings();
        }
    }

    /// <summary>Plays the clip over and over until stopped.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            if (value == _loop)
            {
                return;
            }

            Rebase();
            _loop = value;
            PushSettings();
        }
    }

    /// <summary>Plays the clip each time the source is switched on (true unless set; needs a clip).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>True from <see cref="Play"/> until the clip has run out (never, when looping) or <see cref="Stop"/>. One-shots do not count.</summary>
    public bool IsPlaying
    {
        get
        {
            if (_playingClip == null)
            {
                return false;
            }

            if (_loop || RawPosition() < _playingClip.Length)
            {
                return true;
            }

            // Ran out: let go of the voice so the next Play does not stop anything.
            _playingClip = null;
            _voice = 0;
            return false;
        }
    }

    /// <summary>Seconds into the clip of the playing sound (0 when not playing).</summary>
    public float PlaybackTime
    {
        get
        {
            if (!IsPlaying)
            {
                return 0f;
            }

            float length = _playingClip!.Length;
            float position = RawPosition();
            return _loop && length > 0f ? position % length : Math.Min(position, length);
        }
    }

    /// <summary>The device's handle of the playing sound, or 0.</summary>
    public int VoiceHandle => IsPlaying ? _voice : 0;

    private float Now => Host.Time.UnscaledTime;

    private IAudioDevice Device => Host.Audio;

    /// <summary>Plays <see cref="Clip"/> from the beginning; a sound already playing starts over.</summary>
    public void Play()
    {
        if (Clip == null)
        {
            Log.Warning($"AudioSource on '{GameObject.Name}' has no clip to play.");
            return;
        }

        StopMain();
        _playingClip = Clip;
        _startTime = Now;
        _startPosition = 0f;
        _voice = Device.Play(Voice(Clip, _volume, _loop, oneShot: false));
    }

    /// <summary>Stops the sound and any one-shots still playing.</summary>
    public void Stop()
    {
        StopMain();
        for (int i = 0; i < ShotSlots; i++)
        {
            if (_shotHandles[i] != 0)
            {
                Device.Stop(_shotHandles[i]);
                ForgetShot(i);
            }
        }
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once, over whatever the source is playing, at the source's
    /// volume × <paramref name="volumeScale"/> and its pitch and mute. It does not change
    /// <see cref="IsPlaying"/>; <see cref="Stop"/> stops it.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        float scale = EngineMath.Clamp01(volumeScale);
        int slot = FreeShotSlot();
        if (_shotHandles[slot] != 0)
        {
            // Every slot busy: the oldest shot plays on, but the source no longer steers it.
            ForgetShot(slot);
        }

        _shotHandles[slot] = Device.Play(Voice(clip, _volume * scale, loop: false, oneShot: true));
        _shotClips[slot] = clip;
        _shotScales[slot] = scale;
        _shotEnds[slot] = Now + (clip.Length / _pitch);
        _nextShot = (slot + 1) % ShotSlots;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip != null)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    private AudioVoice Voice(AudioClip clip, float volume, bool loop, bool oneShot) =>
        new(clip, volume, _pitch, loop, _mute, _priority, GameObject.Name, oneShot, Host.Time.Time, Host.Time.FrameCount);

    private float RawPosition() => _startPosition + ((Now - _startTime) * _pitch);

    /// <summary>Restarts the position count from now, before the pitch or looping changes.</summary>
    private void Rebase()
    {
        if (!IsAlive || !IsPlaying)
        {
            return;
        }

        float length = _playingClip!.Length;
        float position = RawPosition();
        _startPosition = _loop && length > 0f ? position % length : position;
        _startTime = Now;
    }

    private void StopMain()
    {
        if (_playingClip != null && _voice != 0)
        {
            Device.Stop(_voice);
        }

        _playingClip = null;
        _voice = 0;
    }

    private void PushSettings()
    {
        if (!IsAlive)
        {
            return;
        }

        if (IsPlaying && _voice != 0)
        {
            Device.Update(_voice, Voice(_playingClip!, _volume, _loop, oneShot: false));
        }

        float now = Now;
        for (int i = 0; i < ShotSlots; i++)
        {
            if (_shotHandles[i] == 0)
            {
                continue;
            }

            if (now >= _shotEnds[i])
            {
                ForgetShot(i);
                continue;
            }

            Device.Update(_shotHandles[i], Voice(_shotClips[i]!, _volume * _shotScales[i], loop: false, oneShot: true));
        }
    }

    private int FreeShotSlot()
    {
        float now = Now;
        for (int n = 0; n < ShotSlots; n++)
        {
            int i = (_nextShot + n) % ShotSlots;
            if (_shotHandles[i] == 0 || now >= _shotEnds[i])
            {
                return i;
            }
        }

        return _nextShot;
    }

    private void ForgetShot(int slot)
    {
        _shotHandles[slot] = 0;
        _shotClips[slot] = null;
    }
}
