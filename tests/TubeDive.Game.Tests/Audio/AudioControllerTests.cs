/*
 * Checks how AudioController turns its two lists of entries, sounds and musics, into audio sources
 * and plays them by name. StartWith boots a scene holding nothing but the controller, and the
 * tests then reach it through AudioController.Instance. Results are read in two places: the source
 * attached to each entry, and the headless device's record of plays, where a clip is known by its
 * name. The last test needs no host and checks the contents of the sound bank itself.
 */
using TubeDive.Engine.Audio;
using TubeDive.Engine.Scenes;
using TubeDive.Game.Content;
using TubeDive.Game.Services;
using TubeDive.Game.Tests.Support;

namespace TubeDive.Game.Tests.Audio;

public sealed class AudioControllerTests
{
    private static GameTestHost StartWith(List<Sounds> sounds, List<Sounds>? musics = null)
    {
        var scenes = new SceneBuildList(new SceneDefinition("Loading", scene =>
        {
            // The lists are filled in while the scene is being built, ahead of the first frame,
            // and the tests find a source on each entry once that frame has run.
            var audio = scene.CreateObject("AudioController").AddComponent<AudioController>();
            audio.sounds = sounds;
            audio.musics = musics ?? new List<Sounds>();
        }));
        var game = new GameTestHost(scenes);
        game.Step();
        return game;
    }

    private static HeadlessAudioDevice Device(GameTestHost game) => (HeadlessAudioDevice)game.Backend.Audio;

    [Fact]
    public void Every_entry_gets_its_own_quiet_starting_source()
    {
        var sounds = SoundBank.CreateEntries();
        using var game = StartWith(sounds, new List<Sounds> { new() { name = SoundName.Sound_Win, volume = 0.3f, clip = SoundBank.Clip(SoundName.Sound_Win) } });
        var controller = AudioController.Instance!;

        // Ten effects from the bank plus the one music entry, all on the controller's own object.
        Assert.Equal(11, controller.GameObject.GetComponents<AudioSource>().Length);
        Assert.All(controller.sounds, e => Assert.Equal(1, e.audio!.Priority));
        Assert.All(controller.sounds, e => Assert.Equal(e.volume, e.audio!.Volume));
        // Effects get priority 1, whereas music keeps the engine's default.
        Assert.Equal(AudioSource.DefaultPriority, controller.musics[0].audio!.Priority);
        Assert.Empty(Device(game).Plays);
    }

    [Fact]
    public void Playing_an_effect_twice_restarts_its_one_source()
    {
        using var game = StartWith(SoundBank.CreateEntries());
        var controller = AudioController.Instance!;

        controller.PlaySound(SoundName.Sound_CorectItem, false);
        game.Step();
        controller.PlaySound(SoundName.Sound_CorectItem, false);

        var plays = Device(game).Plays;
        Assert.Equal(2, plays.Count);
        Assert.All(plays, p => Assert.Equal(SoundBank.Clip(SoundName.Sound_CorectItem).Name, p.ClipName));
        // The device has recorded two plays, yet just one source is playing: the second call
        // reused the entry's source instead of adding another. With false as second argument the
        // pitch stays at exactly 1.
        Assert.Single(controller.sounds, s => s.audio!.IsPlaying);
        Assert.Equal(1f, controller.sounds.First(s => s.name == SoundName.Sound_CorectItem).audio!.Pitch);
    }

    [Fact]
    public void A_varied_play_changes_the_pitch_within_range()
    {
        using var game = StartWith(SoundBank.CreateEntries());
        var controller = AudioController.Instance!;

        for (int i = 0; i < 20; i++)
        {
            // True asks for a varied pitch. It is checked after each of the 20 plays, because a
            // single one could fall in range by luck.
            controller.PlaySound(SoundName.Sound_Click, true);
            Assert.InRange(controller.sounds.First(s => s.name == SoundName.Sound_Click).audio!.Pitch, 0.8f, 1.2f);
        }
    }

    [Fact]
    public void Mute_switches_act_on_their_own_list_only()
    {
        var music = new List<Sounds> { new() { name = SoundName.Sound_Win, clip = SoundBank.Clip(SoundName.Sound_Win) } };
        using var game = StartWith(SoundBank.CreateEntries(), music);
        var controller = AudioController.Instance!;

        controller.SoundUpdate(true);

        Assert.All(controller.sounds, e => Assert.True(e.audio!.Mute));
        Assert.False(controller.musics[0].audio!.Mute);

        // Leaves the two lists in opposite states, music muted and effects not, so a switch that
        // touched both lists would fail here.
        controller.MusicUpdate(true);
        controller.SoundUpdate(false);
        Assert.True(controller.musics[0].audio!.Mute);
        Assert.All(controller.sounds, e => Assert.False(e.audio!.Mute));
    }

    [Fact]
    public void Missing_and_duplicate_names_follow_the_first_entry_or_nothing()
    {
        // Two entries share a name and differ in clip name, which is how the device's record tells
        // which of them played.
        var first = new Sounds { name = SoundName.Sound_Fail, clip = AudioSynth.Tone("first", 300f, 0.1f) };
        var second = new Sounds { name = SoundName.Sound_Fail, clip = AudioSynth.Tone("second", 600f, 0.1f) };
        using var game = StartWith(new List<Sounds> { first, second });
        var controller = AudioController.Instance!;

        // No entry has this name, so playing and stopping it must neither throw nor reach the
        // device; the single play found below is the Sound_Fail one.
        controller.PlaySound(SoundName.Sound_CollisionObstacle, false);
        controller.StopSound(SoundName.Sound_CollisionObstacle);
        controller.PlaySound(SoundName.Sound_Fail, false);

        Assert.Equal("first", Assert.Single(Device(game).Plays).ClipName);
    }

    [Fact]
    public void Music_plays_looped_at_the_asked_volume()
    {
        var music = new List<Sounds> { new() { name = SoundName.Sound_Win, clip = SoundBank.Clip(SoundName.Sound_Win) } };
        using var game = StartWith(new List<Sounds>(), music);
        var controller = AudioController.Instance!;

        controller.PlayMusic(SoundName.Sound_Win, true, 0.4f);

        var play = Assert.Single(Device(game).Plays);
        Assert.True(play.Loop);
        Assert.Equal(0.4f, play.Volume);
        // The asked volume is also written back to the entry, which was created without one.
        Assert.Equal(0.4f, controller.musics[0].volume);
    }

    [Fact]
    public void The_bank_has_ten_short_distinct_effects()
    {
        var entries = SoundBank.CreateEntries();

        // Sorting both sides leaves the bank's order free, but each enum name must have exactly
        // one entry: a missing or doubled one fails.
        Assert.Equal(Enum.GetValues<SoundName>().OrderBy(n => n), entries.Select(e => e.name).OrderBy(n => n));
        Assert.All(entries, e => Assert.InRange(e.clip!.Length, 0.02f, 1.0f));
        // Clip names must differ because plays are counted by clip name; two effects sharing one
        // could not be told apart.
        Assert.Equal(10, entries.Select(e => e.clip!.Name).Distinct().Count());

        // Not silent, and never clipping at full scale.
        Assert.All(entries, e =>
        {
            var samples = e.clip!.Samples.ToArray();
            // Widened to int first, since Math.Abs on a short throws for -32768. As an int that
            // sample gives 32768 and fails the full-scale check below, as 32767 does.
            int peak = samples.Max(s => Math.Abs((int)s));
            Assert.True(peak > 3000, $"{e.clip.Name} is nearly silent ({peak})");
            Assert.True(peak < short.MaxValue, $"{e.clip.Name} clips at full scale");
        });
    }
}
