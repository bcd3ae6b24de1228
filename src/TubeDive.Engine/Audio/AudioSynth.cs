namespace TubeDive.Engine.Audio;

/// <summary>
/// Sounds made in code: tones, pitch sweeps, noise bursts and sequences of them. Every clip
/// fades in and out over a few milliseconds (the attack and release) so it starts and ends
/// without a click. The same arguments always give the same samples.
/// </summary>
public static class AudioSynth
{
    /// <summary>Fade-in of a tone, in seconds, unless told otherwise.</summary>
    public const float DefaultAttack = 0.005f;

    /// <summary>Fade-out of a tone, in seconds, unless told otherwise.</summary>
    public const float DefaultRelease = 0.05f;

    /// <summary>A tone of one pitch.</summary>
    /// <param name="name">The clip's name.</param>
    /// <param name="frequency">Pitch in Hz.</param>
    /// <param name="seconds">Length.</param>
    /// <param name="volume">Peak level, 0 to 1.</param>
    /// <param name="waveform">The tone's colour.</param>
    /// <param name="attack">Fade-in in seconds.</param>
    /// <param name="release">Fade-out in seconds.</param>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.5f, Waveform waveform = Waveform.Sine, float attack = DefaultAttack, float release = DefaultRelease) =>
        Sweep(name, frequency, frequency, seconds, volume, waveform, attack, release);

    /// <summary>A tone whose pitch glides from <paramref name="startFrequency"/> to <paramref name="endFrequency"/> (geometrically, as the ear hears it).</summary>
    public static AudioClip Sweep(string name, float startFrequency, float endFrequency, float seconds, float volume = 0.5f, Waveform waveform = Waveform.Sine, float attack = DefaultAttack, float release = DefaultRelease)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(startFrequency);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(endFrequency);
        int count = SampleCount(seconds);
        var samples = new short[count];
        const int rate = AudioClip.DefaultSampleRate;
        double phase = 0;
        double ratio = endFrequency / (double)startFrequency;
        for (int i = 0; i < count; i++)
        {
            double t = count > 1 ? (double)i / (count - 1) : 0;
            double frequency = startFrequency * Math.Pow(ratio, t);
            phase += frequency / rate;
            phase -= Math.Floor(phase);
            samples[i] = ToSample(Wave(waveform, phase) * volume * Envelope(i, count, attack, release));
        }

        return new AudioClip(name, samples);
    }

    /// <summary>White noise, for splashes, hits and whooshes; <paramref name="seed"/> picks the noise.</summary>
    public static AudioClip Noise(string name, float seconds, float volume = 0.5f, int seed = 1, float attack = DefaultAttack, float release = DefaultRelease)
    {
        int count = SampleCount(seconds);
        var samples = new short[count];
        uint state = (uint)seed * 2654435761u | 1u;
        for (int i = 0; i < count; i++)
        {
            // xorshift32: cheap, and the same noise on every machine
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            double white = (state / (double)uint.MaxValue * 2.0) - 1.0;
            samples[i] = ToSample(white * volume * Envelope(i, count, attack, release));
        }

        return new AudioClip(name, samples);
    }

    /// <summary>Silence of the given length.</summary>
    public static AudioClip Silence(string name, float seconds) => new(name, new short[SampleCount(seconds)]);

    /// <summary>The clips one after another, as one clip (all must share a sample rate).</summary>
    public static AudioClip Sequence(string name, params AudioClip[] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        int total = 0;
        int rate = parts.Length > 0 ? parts[0].SampleRate : AudioClip.DefaultSampleRate;
        foreach (var part in parts)
        {
            if (part.SampleRate != rate)
            {
                throw new ArgumentException($"Clip '{part.Name}' runs at {part.SampleRate} Hz, not {rate} Hz like the first part.", nameof(parts));
            }

            total += part.SampleCount;
        }

        var samples = new short[total];
        int at = 0;
        foreach (var part in parts)
        {
            part.Samples.CopyTo(samples.AsSpan(at));
            at += part.SampleCount;
        }

        return new AudioClip(name, samples, rate);
    }

    /// <summary>The clips played together, as one clip as long as the longest (levels add, clipped at full scale).</summary>
    public static AudioClip Mix(string name, params AudioClip[] parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        int length = 0;
        int rate = parts.Length > 0 ? parts[0].SampleRate : AudioClip.DefaultSampleRate;
        foreach (var part in parts)
        {
            if (part.SampleRate != rate)
            {
                throw new ArgumentException($"Clip '{part.Name}' runs at {part.SampleRate} Hz, not {rate} Hz like the first part.", nameof(parts));
            }

            length = Math.Max(length, part.SampleCount);
        }

        var sum = new int[length];
        foreach (var part in parts)
        {
            var source = part.Samples;
            for (int i = 0; i < source.Length; i++)
            {
                sum[i] += source[i];
            }
        }

        var samples = new short[length];
        for (int i = 0; i < length; i++)
        {
            samples[i] = (short)Math.Clamp(sum[i], short.MinValue, short.MaxValue);
        }

        return new AudioClip(name, samples, rate);
    }

    private static int SampleCount(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A sound's length must be a finite number of seconds, 0 or more.");
        }

        return (int)Math.Round(seconds * AudioClip.DefaultSampleRate);
    }

    private static double Wave(Waveform waveform, double phase) => waveform switch
    {
        Waveform.Square => phase < 0.5 ? 1.0 : -1.0,
        Waveform.Triangle => phase < 0.5 ? (4.0 * phase) - 1.0 : 3.0 - (4.0 * phase),
        Waveform.Sawtooth => (2.0 * phase) - 1.0,
        _ => Math.Sin(2.0 * Math.PI * phase),
    };

    private static double Envelope(int i, int count, float attack, float release)
    {
        double rate = AudioClip.DefaultSampleRate;
        double gain = 1.0;
        double attackSamples = Math.Max(0f, attack) * rate;
        double releaseSamples = Math.Max(0f, release) * rate;
        if (attackSamples > 0 && i < attackSamples)
        {
            gain = Math.Min(gain, i / attackSamples);
        }

        int fromEnd = count - 1 - i;
        if (releaseSamples > 0 && fromEnd < releaseSamples)
        {
            gain = Math.Min(gain, fromEnd / releaseSamples);
        }

        return gain;
    }

    private static short ToSample(double value) => (short)Math.Round(Math.Clamp(value, -1.0, 1.0) * short.MaxValue);
}
