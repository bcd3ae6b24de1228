/*
 * Checks the generated clips by their raw 16-bit samples: length, loudness and faded ends of
 * tones, repeatable noise, and the joining and mixing of clips. Each test makes its clips in
 * memory and needs neither a host nor an audio device.
 */
using TubeDive.Engine.Audio;

namespace TubeDive.Engine.Tests.Audio;

public sealed class AudioSynthTests
{
    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Sawtooth)]
    public void A_tone_has_its_length_level_and_soft_ends(Waveform waveform)
    {
        var clip = AudioSynth.Tone("tone", 440f, 0.5f, volume: 0.5f, waveform: waveform);

        Assert.Equal(AudioClip.DefaultSampleRate, clip.SampleRate);
        // Half a second at 44,100 samples a second gives 22,050.
        Assert.Equal(22_050, clip.SampleCount);
        Assert.Equal(0.5f, clip.Length);
        int peak = 0;
        foreach (short s in clip.Samples)
        {
            // Widened to int first, because Math.Abs throws on the lowest short, which has no
            // positive counterpart.
            peak = Math.Max(peak, Math.Abs((int)s));
        }

        // The peak may fall a little short of the requested half level, and the extra 1 allows for
        // rounding.
        Assert.InRange(peak, 0.45 * short.MaxValue, (0.5 * short.MaxValue) + 1);
        Assert.Equal(0, clip.Samples[0]);
        Assert.Equal(0, clip.Samples[^1]);
    }

    [Fact]
    public void A_sine_tone_crosses_zero_twice_per_period()
    {
        // No fades, so the wave runs at full level to both ends. At 441 Hz a period is 100
        // samples, and one second has 882 sign changes; the range allows for the two ends.
        var clip = AudioSynth.Tone("a", 441f, 1f, attack: 0f, release: 0f);
        int crossings = 0;
        var samples = clip.Samples;
        for (int i = 1; i < samples.Length; i++)
        {
            if ((samples[i - 1] < 0) != (samples[i] < 0))
            {
                crossings++;
            }
        }

        Assert.InRange(crossings, 880, 884);
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_and_differs_between_seeds()
    {
        var a = AudioSynth.Noise("splash", 0.2f, seed: 3);
        var b = AudioSynth.Noise("splash", 0.2f, seed: 3);
        var c = AudioSynth.Noise("splash", 0.2f, seed: 4);

        Assert.True(a.Samples.SequenceEqual(b.Samples));
        Assert.False(a.Samples.SequenceEqual(c.Samples));
    }

    [Fact]
    public void Sequences_join_end_to_end_and_mixes_overlay()
    {
        var low = AudioSynth.Tone("low", 220f, 0.25f);
        var high = AudioSynth.Tone("high", 880f, 0.5f);

        var jingle = AudioSynth.Sequence("jingle", low, AudioSynth.Silence("gap", 0.1f), high);
        var chord = AudioSynth.Mix("chord", low, high);

        // The 0.1 s gap adds 4,410 samples. A mix, by contrast, is as long as its longest clip.
        Assert.Equal(low.SampleCount + 4_410 + high.SampleCount, jingle.SampleCount);
        Assert.True(jingle.Samples[^high.SampleCount..].SequenceEqual(high.Samples));
        Assert.Equal(high.SampleCount, chord.SampleCount);
        // Sample 1000 lies inside both clips. Their sum is clamped to the range of a short, since
        // wrapping round would flip its sign.
        Assert.Equal(Math.Clamp(low.Samples[1000] + high.Samples[1000], short.MinValue, short.MaxValue), chord.Samples[1000]);
        // Clips of different sample rates cannot be joined and are refused.
        Assert.Throws<ArgumentException>(() => AudioSynth.Sequence("mixed", low, new AudioClip("slow", new short[10], 22_050)));
    }
}
