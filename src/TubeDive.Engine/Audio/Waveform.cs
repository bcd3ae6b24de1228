namespace TubeDive.Engine.Audio;

/// <summary>The shape of one period of a tone made by <see cref="AudioSynth"/>.</summary>
public enum Waveform
{
    /// <summary>Soft and round.</summary>
    Sine,

    /// <summary>Hollow and buzzy, like an old game console.</summary>
    Square,

    /// <summary>Between sine and square.</summary>
    Triangle,

    /// <summary>Bright and harsh.</summary>
    Sawtooth,
}
