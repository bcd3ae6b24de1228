using TubeDive.Engine.Audio;
using TubeDive.Game.Utils;

namespace TubeDive.Game.Services;

/// <summary>
/// Plays the game's sound effects and music by name. Each entry gets a source of its own on
/// the controller's object, so playing an effect again restarts it instead of overlapping.
/// </summary>
public sealed class AudioController : Singleton<AudioController>
{
    /// <summary>The sound effects, set by the scene builder.</summary>
    public List<Sounds> sounds = new();

    /// <summary>The music tracks, set by the scene builder.</summary>
    public List<Sounds> musics = new();

    protected override void CustomAwake()
    {
        foreach (var entry in sounds)
        {
            entry.audio = MakeSource(entry, priority: 1);
        }

        foreach (var entry in musics)
        {
            entry.audio = MakeSource(entry, priority: AudioSource.DefaultPriority);
        }
    }

    /// <summary>Plays an effect from its start; with <paramref name="isUsePitch"/> at a slightly varied pitch.</summary>
    public void PlaySound(SoundName name, bool isUsePitch)
    {
        var entry = Find(sounds, name);
        if (entry?.audio == null)
        {
            return;
        }

        if (isUsePitch)
        {
            entry.audio.Priority = 1;
            entry.audio.Pitch = Random.Range(0.8f, 1.2f);
        }

        entry.audio.Play();
    }

    /// <summary>Plays a music track from its start at the given volume.</summary>
    public void PlayMusic(SoundName name, bool loop, float volume)
    {
        var entry = Find(musics, name);
        if (entry?.audio == null)
        {
            return;
        }

        entry.volume = volume;
        entry.audio.Volume = volume;
        entry.audio.Priority = AudioSource.DefaultPriority;
        entry.audio.Loop = loop;
        entry.audio.Play();
    }

    public void StopSound(SoundName name) => Find(sounds, name)?.audio?.Stop();

    public void StopMusic(SoundName name) => Find(musics, name)?.audio?.Stop();

    /// <summary>Mutes or unmutes every effect.</summary>
    public void SoundUpdate(bool mute) => SetMute(sounds, mute);

    /// <summary>Mutes or unmutes every music track.</summary>
    public void MusicUpdate(bool mute) => SetMute(musics, mute);

    private static Sounds? Find(List<Sounds> list, SoundName name)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].name == name)
            {
                return list[i];
            }
        }

        return null;
    }

    private static void SetMute(List<Sounds> list, bool mute)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].audio != null)
            {
                list[i].audio!.Mute = mute;
            }
        }
    }

    private AudioSource MakeSource(Sounds entry, int priority)
    {
        var source = GameObject.AddComponent<AudioSource>();
        source.Clip = entry.clip;
        source.Priority = priority;
        source.PlayOnAwake = false;
        source.Volume = entry.volume;
        return source;
    }
}
