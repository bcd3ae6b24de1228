namespace TubeDive.Engine.Input;

/// <summary>Where a frame's input comes from: the window, or a test's script.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's pointer and keyboard state into <paramref name="frame"/>.</summary>
    void Poll(RawInput frame);
}
