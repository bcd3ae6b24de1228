namespace TubeDive.Engine.Audio;

/// <summary>One sound started on a <see cref="HeadlessAudioDevice"/>: its handle and the request as it was made.</summary>
public readonly record struct AudioPlayRecord(int Handle, AudioVoice Voice)
{
    public string ClipName => Voice.Clip.Name;

    public float Volume => Voice.Volume;

    public float Pitch => Voice.Pitch;

    public bool Loop => Voice.Loop;

    public bool Mute => Voice.Mute;

    public int Priority => Voice.Priority;

    public string Source => Voice.Source;

    public bool OneShot => Voice.OneShot;

    public float Time => Voice.Time;

    public int Frame => Voice.Frame;
}
