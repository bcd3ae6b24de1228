/*
 * Checks the Raylib audio device with and without sound hardware behind it. The first test asks
 * for no device, so its result does not depend on the machine; the second opens what the machine
 * has and branches on IsAvailable. Both play the same generated tone and capture the log, because
 * silence has to come with exactly one warning.
 */
using TubeDive.Engine.Audio;
using TubeDive.Engine.Desktop.Audio;
using TubeDive.Engine.Diagnostics;

namespace TubeDive.Desktop.Tests.Audio;

[Collection(Support.XvfbCollection.Name)]
public sealed class RaylibAudioDeviceTests
{
    private static readonly AudioClip Beep = new("beep", Tone(4410));

    [Fact]
    public void Without_a_sound_device_it_plays_nothing_and_warns_once()
    {
        // Capturing starts before the device is created, so a warning logged by its constructor is
        // counted as well.
        using var log = Log.Capture();
        using var device = new RaylibAudioDevice(open: false);

        Assert.False(device.IsAvailable);
        var voice = new AudioVoice(Beep, 1f, 1f, Loop: false, Mute: false, Priority: 128, "test", OneShot: true, 0f, 0);
        Assert.Equal(0, device.Play(voice));
        Assert.Equal(0, device.Play(voice));
        // Handle 0 is what a refused Play returns, so passing it on to these calls must do nothing
        // and not throw.
        device.Update(0, voice);
        device.Stop(0);
        device.Pump();
        Assert.False(device.IsPlaying(0));
        Assert.Equal(1, log.Count(LogLevel.Warning, RaylibAudioDevice.NoDeviceWarning));
    }

    [Fact]
    public void Opening_the_machines_device_never_fails_and_what_it_reports_holds()
    {
        // On a machine without a sound card the device opens silent; with one, sounds play.
        using var log = Log.Capture();
        using var device = new RaylibAudioDevice();
        var voice = new AudioVoice(Beep, 0.5f, 1f, Loop: false, Mute: false, Priority: 128, "test", OneShot: true, 0f, 0);
        int handle = device.Play(voice);
        if (device.IsAvailable)
        {
            Assert.True(handle > 0);
            Assert.True(device.IsPlaying(handle));
            device.Stop(handle);
            Assert.False(device.IsPlaying(handle));
        }
        else
        {
            Assert.Equal(0, handle);
            Assert.Equal(1, log.Count(LogLevel.Warning, RaylibAudioDevice.NoDeviceWarning));
        }
    }

    private static short[] Tone(int samples)
    {
        var pcm = new short[samples];
        for (int i = 0; i < samples; i++)
        {
            // A peak of 8000 stays well inside the range of a short, so the cast cannot overflow.
            pcm[i] = (short)(8000 * Math.Sin(i * 2 * Math.PI * 440 / AudioClip.DefaultSampleRate));
        }

        return pcm;
    }
}
