namespace TubeDive.Engine.Audio;

/// <summary>
/// What a backend offers for sound: voices that play clips, each known by a handle. Sources
/// call it on the main thread; a device that mixes on another thread copies what it needs.
/// A device without sound hardware reports <see cref="IsAvailable"/> false and plays nothing;
/// the game runs on the same either way (sources keep their own time).
/// </summary>
public interface IAudioDevice
{
    /// <summary>True when sounds can be heard.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts a voice; returns its handle (above 0), or 0 when nothing plays.</summary>
    int Play(in AudioVoice voice);

    /// <summary>
    /// Changes a playing voice's volume, pitch, loop, mute or priority to those of
    /// <paramref name="voice"/> (its clip stays). An unknown or ended handle is ignored.
    /// </summary>
    void Update(int handle, in AudioVoice voice);

    /// <summary>Stops a voice at once. An unknown or ended handle is ignored.</summary>
    void Stop(int handle);

    /// <summary>Whether the voice is still sounding (or would be, when muted).</summary>
    bool IsPlaying(int handle);
}
