/*
 * Puts two audio sources, a short effect and a looping tune, into a headless host and checks how
 * the host's mixer stands between them and the device. The tests change the mixer's SoundOn or
 * Volume, then read the plays, stops and live voices the device recorded. The sources must keep
 * their own clocks and volumes whatever the mixer does; what changes is what reaches the device.
 * Each test builds its own host, so records start empty, while the two static clips are shared.
 */
using TubeDive.Engine.Audio;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// A quarter second is exact in a float, so playback times add up without rounding and can be
    /// compared exactly.
    /// </summary>
    private const float Step = 0.25f;

    private static readonly AudioClip Beep = AudioSynth.Tone("beep", 440f, 1f);
    private static readonly AudioClip Tune = AudioSynth.Tone("tune", 220f, 2f);

    [Fact]
    public void With_sound_off_no_voice_reaches_the_device_and_the_sources_keep_their_time()
    {
        using var host = TestHosts.Empty();
        var (effect, music) = Sources(host);
        host.AudioMix.SoundOn = false;

        effect.Play();
        effect.PlayOneShot(Beep);
        music.Play();
        // Two steps make 0.5 s, half the 1 s beep, so the effect has to be still playing
        // afterwards.
        host.RunFrames(2, Step);

        var device = Device(host);
        Assert.Empty(device.Plays);
        Assert.Equal(0, device.PlayingCount);

        // The game cannot tell: sources run out and loop on their own clocks as with sound.
        Assert.True(effect.IsPlaying);
        Assert.Equal(0.5f, effect.PlaybackTime);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Switching_off_stops_what_plays_and_switching_on_brings_back_only_the_music()
    {
        using var host = TestHosts.Empty();
        var (effect, music) = Sources(host);
        effect.Play();
        music.Play();
        var device = Device(host);
        Assert.Equal(2, device.PlayingCount);

        host.AudioMix.SoundOn = false;
        Assert.Equal(0, device.PlayingCount);
        Assert.Equal(2, device.Stops.Count);

        // Drops the two plays and two stops recorded so far, so the single play found next can
        // come only from switching the sound on.
        device.ClearRecords();
        host.AudioMix.SoundOn = true;
        var again = Assert.Single(device.Plays);
        Assert.Equal(("tune", true), (again.ClipName, again.Loop));

        // The source still steers its sound through the same handle: stopping it stops the new voice.
        music.Stop();
        Assert.Equal(0, device.PlayingCount);
        Assert.Equal([again.Handle], device.Stops);
    }

    /// <summary>
    /// The heard volume is master times own, 0.5 × 0.8 = 0.4. A master of 2 has the effect of 1,
    /// and NaN leaves the source's own volume unscaled.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.8f, 0.4f)]
    [InlineData(0f, 0.8f, 0f)]
    [InlineData(1f, 0.8f, 0.8f)]
    [InlineData(2f, 0.8f, 0.8f)]
    [InlineData(float.NaN, 0.8f, 0.8f)]
    public void The_master_volume_scales_every_voice_new_and_playing(float master, float own, float heard)
    {
        using var host = TestHosts.Empty();
        var (effect, music) = Sources(host);
        effect.Volume = own;
        music.Volume = own;
        // The music starts before the master changes, so Plays[0] is a voice that must be rescaled
        // while it sounds; Plays[1] and Plays[2] start afterwards and must carry the scale from
        // the outset.
        music.Play();

        host.AudioMix.Volume = master;
        effect.Play();
        effect.PlayOneShot(Beep, 0.5f);

        var device = Device(host);
        Assert.True(device.TryGetVoice(device.Plays[0].Handle, out var playing));
        Assert.Equal(heard, playing.Volume, 4);
        Assert.Equal(heard, device.Plays[1].Volume, 4);
        Assert.Equal(heard * 0.5f, device.Plays[2].Volume, 4);

        // A source's own change keeps the master scale.
        music.Volume = own / 2f;
        Assert.True(device.TryGetVoice(device.Plays[0].Handle, out playing));
        Assert.Equal(heard / 2f, playing.Volume, 4);
        Assert.Equal(own / 2f, music.Volume, 4);
    }

    [Fact]
    public void Many_short_sounds_do_not_pile_up_in_the_mixer()
    {
        using var host = TestHosts.Empty();
        var (effect, _) = Sources(host);
        // The 200 beeps cover 50 s, but with 4 frames to a beep only a few overlap. The limit of
        // 16 leaves room for late clean-up, while a mixer that kept them all would reach 200.
        for (int i = 0; i < 200; i++)
        {
            effect.PlayOneShot(Beep);
            host.RunFrames(1, Step);
        }

        // Each beep lasts 1 s, 4 frames: only those that can still sound are tracked.
        Assert.InRange(host.AudioMix.TrackedVoices, 1, 16);
    }

    private static HeadlessAudioDevice Device(GameHost host) => host.Headless().Audio;

    private static (AudioSource Effect, AudioSource Music) Sources(GameHost host)
    {
        AudioSource? effect = null;
        AudioSource? music = null;
        // Autoplay is turned off inside the build callback, so no play is recorded before a test
        // asks for one. The callback must have run by the time Build returns, or the result would
        // hold nulls.
        host.Build("speaker", g =>
        {
            effect = g.AddComponent<AudioSource>();
            effect.Clip = Beep;
            effect.PlayOnAwake = false;
            music = g.AddComponent<AudioSource>();
            music.Clip = Tune;
            music.Loop = true;
            music.PlayOnAwake = false;
        });
        return (effect!, music!);
    }
}
