/*
 * Synthesises the game's sound effects and serves them by name or as a list for an audio
 * controller. Build runs once, on the first call to either CreateEntries or Clip, and its list is
 * then kept for the life of the program. CreateEntries wraps the shared clips in new entries,
 * while Clip searches the same list for a single one.
 */
using TubeDive.Engine.Audio;
using TubeDive.Game.Services;

namespace TubeDive.Game.Content;

/// <summary>
/// The game's ten effects, made in code: short, bright and each with its own shape so a
/// player can tell them apart with eyes closed. Built once and shared.
/// </summary>
public static class SoundBank
{
    /// <summary>
    /// The first caller pays for synthesising the whole set. If Build throws, Lazy keeps the
    /// exception and throws it again on later reads.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<Sounds>> Effects = new(Build);

    /// <summary>Fresh entries for an audio controller, sharing the same clips.</summary>
    public static List<Sounds> CreateEntries()
    {
        // New Sounds objects keep a caller's change to a volume or name out of the bank; the clips
        // themselves are the same instances for everyone.
        var list = new List<Sounds>();
        foreach (var e in Effects.Value)
        {
            list.Add(new Sounds { name = e.name, volume = e.volume, clip = e.clip });
        }

        return list;
    }

    /// <summary>
    /// Walks the list in order and returns the first match, so a name entered twice would only ever
    /// give its first clip. A name without an entry throws, so a new SoundName value needs a line
    /// in Build before it is asked for here.
    /// </summary>
    public static AudioClip Clip(SoundName name)
    {
        foreach (var e in Effects.Value)
        {
            if (e.name == name)
            {
                return e.clip!;
            }
        }

        throw new ArgumentOutOfRangeException(nameof(name), name, "The sound bank has no such effect.");
    }

    /// <summary>
    /// Makes one entry per effect, pairing a SoundName with its playback volume and clip. The noise
    /// parts get fixed seeds so that they do not vary between runs.
    /// </summary>
    private static IReadOnlyList<Sounds> Build()
    {
        // Notes of a bright major scale (C6 and around) keep the set pleasant together.
        const float C5 = 523.25f, E5 = 659.25f, G5 = 783.99f, C6 = 1046.5f, E6 = 1318.5f, G6 = 1568f;

        // Where a sequence glides, matching ends avoid a jump in pitch: the first part of "fail"
        // falls from 440 to 330 and the second goes on from 330 to 196. Change such a pair
        // together. The win notes climb C5, E5, G5, C6, ending an octave up at twice the starting
        // frequency.
        return new[]
        {
            Entry(SoundName.Sound_CollisionLadder, 0.8f, AudioSynth.Mix("ladder",
                AudioSynth.Sweep("ladder-knock", 320f, 140f, 0.16f, 0.7f, Waveform.Triangle),
                AudioSynth.Noise("ladder-rattle", 0.08f, 0.25f, seed: 3))),
            Entry(SoundName.Sound_Click, 0.7f, AudioSynth.Tone("click", 1800f, 0.035f, 0.5f, Waveform.Square, attack: 0.001f, release: 0.02f)),
            Entry(SoundName.Sound_CorectItem, 0.6f, AudioSynth.Sequence("pickup",
                AudioSynth.Tone("pickup-1", E6, 0.05f, 0.45f, Waveform.Sine),
                AudioSynth.Tone("pickup-2", G6, 0.08f, 0.45f, Waveform.Sine))),
            Entry(SoundName.Sound_Win, 0.8f, AudioSynth.Sequence("win",
                AudioSynth.Tone("win-1", C5, 0.12f, 0.5f, Waveform.Triangle),
                AudioSynth.Tone("win-2", E5, 0.12f, 0.5f, Waveform.Triangle),
                AudioSynth.Tone("win-3", G5, 0.12f, 0.5f, Waveform.Triangle),
                AudioSynth.Tone("win-4", C6, 0.35f, 0.55f, Waveform.Triangle, release: 0.2f))),
            Entry(SoundName.Sound_Fail, 0.8f, AudioSynth.Sequence("fail",
                AudioSynth.Sweep("fail-1", 440f, 330f, 0.22f, 0.5f, Waveform.Sawtooth),
                AudioSynth.Sweep("fail-2", 330f, 196f, 0.4f, 0.5f, Waveform.Sawtooth, release: 0.2f))),
            Entry(SoundName.Sound_UnlockObstacle, 0.7f, AudioSynth.Sequence("unlock",
                AudioSynth.Tone("unlock-1", G5, 0.07f, 0.4f, Waveform.Square),
                AudioSynth.Tone("unlock-2", C6, 0.07f, 0.4f, Waveform.Square),
                AudioSynth.Tone("unlock-3", E6, 0.16f, 0.4f, Waveform.Square, release: 0.1f))),
            Entry(SoundName.Sound_CollissionAnimal, 0.7f, AudioSynth.Mix("bubble",
                AudioSynth.Sweep("bubble-rise", 300f, 900f, 0.14f, 0.5f, Waveform.Sine),
                AudioSynth.Noise("bubble-fizz", 0.1f, 0.12f, seed: 7))),
            Entry(SoundName.Sound_WrongItem, 0.7f, AudioSynth.Sequence("wrong",
                AudioSynth.Tone("wrong-1", 220f, 0.08f, 0.45f, Waveform.Square),
                AudioSynth.Tone("wrong-2", 174.6f, 0.14f, 0.45f, Waveform.Square))),
            Entry(SoundName.Sound_CollisionObstacle, 0.8f, AudioSynth.Mix("thud",
                AudioSynth.Sweep("thud-body", 180f, 60f, 0.2f, 0.5f, Waveform.Sine),
                AudioSynth.Noise("thud-crack", 0.06f, 0.3f, seed: 11))),
            Entry(SoundName.Sound_ChangeType, 0.7f, AudioSynth.Sweep("swap", 500f, 1400f, 0.18f, 0.45f, Waveform.Triangle)),
        };
    }

    /// <summary>
    /// Requires a clip, although the field on Sounds may be null; this is what lets Clip return it
    /// without a check.
    /// </summary>
    private static Sounds Entry(SoundName name, float volume, AudioClip clip) => new() { name = name, volume = volume, clip = clip };
}
