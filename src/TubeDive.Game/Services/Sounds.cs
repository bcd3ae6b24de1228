using TubeDive.Engine.Audio;

namespace TubeDive.Game.Services;

/// <summary>One entry of the sound bank: which effect, how loud, its clip and (after set-up) its source.</summary>
public sealed class Sounds
{
    public SoundName name;

    /// <summary>The source's volume, 0 to 1.</summary>
    public float volume = 1f;

    /// <summary>The sound data, set by the scene builder.</summary>
    public AudioClip? clip;

    /// <summary>The source made for this entry when the controller sets up.</summary>
    public AudioSource? audio;
}
