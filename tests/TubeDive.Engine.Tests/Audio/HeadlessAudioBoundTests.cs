/*
 * Plays voices straight on a headless device to check how MaxRecords limits its memory. With a
 * limit, old play records and ended sounds are forgotten while live voices stay; without one,
 * every play is kept.
 */
using TubeDive.Engine.Audio;

namespace TubeDive.Engine.Tests.Audio;

public sealed class HeadlessAudioBoundTests
{
    [Fact]
    public void A_bounded_device_forgets_old_plays_and_ended_sounds_but_keeps_live_ones()
    {
        var device = new HeadlessAudioDevice { MaxRecords = 100 };
        var blip = AudioSynth.Tone("blip", 880f, 0.05f);
        var loop = AudioSynth.Tone("hum", 110f, 0.5f);
        // The looping hum is the oldest play of all, so it must outlive the trimming of old
        // entries because it never ends.
        int hum = device.Play(new AudioVoice(loop, 1f, 1f, true, false, 128, "music", false, 0f, 0));
        int last = 0;
        for (int i = 1; i <= 1_000; i++)
        {
            last = device.Play(new AudioVoice(blip, 1f, 1f, false, false, 1, "fx", false, i * 0.1f, i));
        }

        // The device need not hold exactly 100 records: anything from 50 up passes, so it may trim
        // several at once.
        Assert.InRange(device.Plays.Count, 50, 100);
        Assert.Equal(last, device.Plays[^1].Handle);
        Assert.True(device.IsPlaying(hum));
        Assert.True(device.IsPlaying(last));
        // Blips start 0.1 s apart and last 0.05 s, so one from 500 plays back ended long ago.
        Assert.False(device.IsPlaying(last - 500));
    }

    [Fact]
    public void An_unbounded_device_keeps_everything()
    {
        var device = new HeadlessAudioDevice();
        var blip = AudioSynth.Tone("blip", 880f, 0.05f);
        for (int i = 0; i < 500; i++)
        {
            device.Play(new AudioVoice(blip, 1f, 1f, false, false, 1, "fx", false, i, i));
        }

        Assert.Equal(500, device.Plays.Count);
        Assert.Equal(500, device.CountPlays("blip"));
    }
}
