namespace TubeDive.Engine.Audio;

/// <summary>
/// A sound: 16-bit mono PCM samples at a sample rate (44,100 Hz for the clips we make). The
/// samples are the backend's to read; nothing changes them after the clip is made. Make
/// clips in code with <see cref="AudioSynth"/>.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The sample rate of the clips the engine makes.</summary>
    public const int DefaultSampleRate = 44_100;

    private readonly short[] _samples;

    /// <summary>A clip over <paramref name="samples"/>, which it keeps (do not change them afterwards).</summary>
    public AudioClip(string name, short[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>The samples, one channel, from −32,768 to 32,767.</summary>
    public ReadOnlySpan<short> Samples => _samples;

    public int SampleCount => _samples.Length;

    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public float Length => (float)_samples.Length / SampleRate;

    public override string ToString() => $"sound {Name} ({Length:0.###} s)";
}
