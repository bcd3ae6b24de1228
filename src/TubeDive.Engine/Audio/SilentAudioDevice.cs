namespace TubeDive.Engine.Audio;

/// <summary>A device for machines without sound: it plays nothing and says so.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public static readonly SilentAudioDevice Instance = new();

    public bool IsAvailable => false;

    public int Play(in AudioVoice voice) => 0;

    public void Update(int handle, in AudioVoice voice)
    {
    }

    public void Stop(int handle)
    {
    }

    public bool IsPlaying(int handle) => false;
}
