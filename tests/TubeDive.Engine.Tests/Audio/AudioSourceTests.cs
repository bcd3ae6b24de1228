/*
 * Checks a single audio source against the headless device: what it sends on play, stop and
 * property changes, and how it keeps its own playback clock. Most tests build a source of the 1 s
 * beep through the Source helper, advance the host in quarter-second steps, and compare the
 * source's state with the device's records. The clock moves by step times pitch in unscaled time,
 * and it runs even when the device is unavailable. A voice handle links the source to its sound on
 * the device and goes back to 0 once that sound runs out.
 */
using TubeDive.Engine.Audio;
using TubeDive.Engine.Diagnostics;
using TubeDive.Engine.Hosting;
using TubeDive.Engine.Scenes;
using TubeDive.Engine.Tests.Support;

namespace TubeDive.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    private const float Step = 0.25f;

    private static readonly AudioClip Beep = AudioSynth.Tone("beep", 440f, 1f);

    [Fact]
    public void A_play_reaches_the_device_with_everything_it_needs()
    {
        using var host = TestHosts.Empty();
        // Two frames pass first, so the expected time of 0.5 and frame 2 differ from the values of
        // a fresh host.
        host.RunFrames(2, Step);
        var source = Source(host, s =>
        {
            s.Volume = 0.6f;
            s.Pitch = 1.2f;
            s.Priority = 1;
        });

        source.Play();

        var play = Assert.Single(Device(host).Plays);
        Assert.Equal(("beep", 0.6f, 1.2f, false, false, 1, "speaker", 0.5f, 2, false), (play.ClipName, play.Volume, play.Pitch, play.Loop, play.Mute, play.Priority, play.Source, play.Time, play.Frame, play.OneShot));
        Assert.Equal(play.Handle, source.VoiceHandle);
        Assert.True(Device(host).IsPlaying(play.Handle));
    }

    [Fact]
    public void Playing_again_while_playing_restarts_the_sound()
    {
        using var host = TestHosts.Empty();
        var source = Source(host);

        source.Play();
        host.RunFrames(2, Step);
        Assert.Equal(0.5f, source.PlaybackTime);
        source.Play();

        var device = Device(host);
        Assert.Equal(2, device.CountPlays("beep"));
        // A restart shows up as a stop of the first voice and a play under a new handle, which
        // leaves one voice sounding and the clock back at 0.
        Assert.Equal(new[] { device.Plays[0].Handle }, device.Stops);
        Assert.Equal(1, device.PlayingCount);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.PlaybackTime);
    }

    [Fact]
    public void A_sound_plays_for_its_length_over_its_pitch_in_unscaled_time()
    {
        using var host = TestHosts.Empty();
        var source = Source(host, s => s.Pitch = 2f);
        // With the time scale at 0 scaled time stands still, so any progress below has to come
        // from unscaled time.
        host.Time.TimeScale = 0f;

        source.Play();
        // At pitch 2 one 0.25 s step covers 0.5 s of the clip; the second step reaches 1 s and
        // ends it.
        host.Step(Step);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.PlaybackTime);

        host.Step(Step);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.VoiceHandle);

        // A sound that ran out is not stopped again by the next play.
        source.Play();
        Assert.Empty(Device(host).Stops);
    }

    [Fact]
    public void A_looping_sound_plays_until_stopped()
    {
        using var host = TestHosts.Empty();
        var source = Source(host, s => s.Loop = true);

        source.Play();
        // Nine steps make 2.25 s, so the 1 s clip wraps twice and stands at 0.25 s.
        host.RunFrames(9, Step);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.PlaybackTime, 4);
        Assert.True(Assert.Single(Device(host).Plays).Loop);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Single(Device(host).Stops);

        // Stopping a source that is already silent must not reach the device, so the stop count
        // stays at one.
        source.Stop();
        Assert.Single(Device(host).Stops);
    }

    [Fact]
    public void Mute_volume_and_pitch_changes_reach_a_playing_sound()
    {
        using var host = TestHosts.Empty();
        var source = Source(host);
        source.Play();
        // The handle is taken before the changes to show that the same voice is updated in place,
        // not replaced by a new play.
        int handle = source.VoiceHandle;

        source.Mute = true;
        source.Volume = 0.25f;
        source.Pitch = 0.5f;

        Assert.True(Device(host).TryGetVoice(handle, out var voice));
        Assert.Equal((true, 0.25f, 0.5f), (voice.Mute, voice.Volume, voice.Pitch));
        // One device update for each of the three property changes.
        Assert.Equal(3, Device(host).UpdateCount);
        Assert.True(source.IsPlaying);

        // Half speed from here: the 1 s clip now needs 2 s.
        host.RunFrames(7, Step);
        // Seven steps at pitch 0.5 cover 7 × 0.25 × 0.5 = 0.875 s of the clip; the eighth brings
        // it to 1 s and ends it.
        Assert.True(source.IsPlaying);
        host.Step(Step);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Values beyond either end are clamped, not refused: volume to 0 to 1, priority to 0 to 256.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f, 300, 256)]
    [InlineData(-0.2f, 0f, -5, 0)]
    public void Volume_and_priority_are_kept_in_range(float volume, float expectedVolume, int priority, int expectedPriority)
    {
        using var host = TestHosts.Empty();
        var source = Source(host);

        source.Volume = volume;
        source.Priority = priority;

        Assert.Equal(expectedVolume, source.Volume);
        Assert.Equal(expectedPriority, source.Priority);
    }

    [Fact]
    public void Play_on_awake_plays_when_switched_on_and_switching_off_stops()
    {
        using var host = TestHosts.Empty();
        var quiet = Source(host, s => s.PlayOnAwake = false);
        var eager = Source(host, s => s.PlayOnAwake = true);

        Assert.False(quiet.IsPlaying);
        Assert.True(eager.IsPlaying);

        eager.GameObject.SetActive(false);
        Assert.False(eager.IsPlaying);
        // The quiet source never had a voice, so the one stop belongs to the source that was
        // switched off.
        Assert.Single(Device(host).Stops);
        Assert.Equal(0, Device(host).PlayingCount);
    }

    [Fact]
    public void A_one_shot_plays_over_the_sound_without_counting_as_it()
    {
        using var host = TestHosts.Empty();
        var source = Source(host, s => s.Volume = 0.8f);
        var click = AudioSynth.Tone("click", 1000f, 0.1f);

        source.PlayOneShot(click, 0.5f);
        Assert.False(source.IsPlaying);
        source.Play();
        source.PlayOneShot(click);

        var device = Device(host);
        // A one-shot's volume is its own scale times the source's: 0.5 × 0.8 = 0.4. Without a
        // scale it plays at the source's 0.8.
        Assert.Equal(new[] { ("click", 0.4f, true), ("beep", 0.8f, false), ("click", 0.8f, true) }, device.Plays.Select(p => (p.ClipName, p.Volume, p.OneShot)));

        // Stop ends the one-shots along with the main sound. No frame has run since they started,
        // so the 0.1 s clicks cannot have ended by the host's clock.
        source.Stop();
        Assert.Equal(0, device.PlayingCount);
    }

    [Fact]
    public void Without_sound_hardware_a_source_keeps_time_just_the_same()
    {
        var backend = new HeadlessBackend();
        // Hardware is switched off before the host is built on this backend. No play is recorded
        // then, so the source has to end the 1 s beep after four steps by its own count.
        backend.Audio.IsAvailable = false;
        using var host = new GameHost(backend, new GameHostOptions { RethrowCallbackExceptions = true });
        var source = Source(host);

        source.Play();
        host.RunFrames(3, Step);

        Assert.True(source.IsPlaying);
        Assert.Empty(backend.Audio.Plays);
        host.Step(Step);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Playing_without_a_clip_warns()
    {
        using var host = TestHosts.Empty();
        var source = host.Spawn("empty").AddComponent<AudioSource>();
        // The capture has to be open before Play, or the warning would be missed.
        using var log = Log.Capture();

        source.Play();

        Assert.False(source.IsPlaying);
        Assert.True(log.Contains(LogLevel.Warning, "AudioSource on 'empty' has no clip to play."));
        Assert.Empty(Device(host).Plays);
    }

    private static HeadlessAudioDevice Device(GameHost host) => host.Headless().Audio;

    /// <summary>A source of the 1 s beep, set up the way a scene builder does; it does not play on its own unless told.</summary>
    private static AudioSource Source(GameHost host, Action<AudioSource>? configure = null)
    {
        // The configure callback runs after the defaults, so a test can override them, PlayOnAwake
        // included, while the object is still being built.
        GameObject go = host.Build("speaker", g =>
        {
            var source = g.AddComponent<AudioSource>();
            source.Clip = Beep;
            source.PlayOnAwake = false;
            configure?.Invoke(source);
        });
        return go.GetComponent<AudioSource>()!;
    }
}
