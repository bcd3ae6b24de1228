namespace TubeDive.Engine.Audio;

/// <summary>
/// Everything a backend needs to play (or keep playing) one sound: what to play and how.
/// <see cref="AudioSource"/> fills it in; an <see cref="IAudioDevice"/> acts on it.
/// </summary>
/// <param name="Clip">The samples.</param>
/// <param name="Volume">Gain, 0 to 1 (the source's volume, times the scale of a one-shot).</param>
/// <param name="Pitch">Playback speed: 2 plays an octave up in half the time.</param>
/// <param name="Loop">Starts again from the beginning at the end, until stopped.</param>
/// <param name="Mute">Plays on in silence (keeps its place, so un-muting picks up where it would be).</param>
/// <param name="Priority">0 (most important) to 256 (least); a device short of voices drops the least important first.</param>
/// <param name="Source">The name of the object that plays it, for logs and tests.</param>
/// <param name="OneShot">Fire and forget: not the source's main sound, never looping.</param>
/// <param name="Time">Game time (scaled seconds since start) when the request was made.</param>
/// <param name="Frame">The frame in which the request was made.</param>
public readonly record struct AudioVoice(
    AudioClip Clip,
    float Volume,
    float Pitch,
    bool Loop,
    bool Mute,
    int Priority,
    string Source,
    bool OneShot,
    float Time,
    int Frame);
