namespace TubeDive.Engine.Diagnostics;

/// <summary>Receives every finished frame's figures (a frame-time log).</summary>
public interface IFrameSampleSink
{
    /// <summary>Called once at the end of each frame; must not allocate in steady play.</summary>
    void Write(in FrameSample sample);
}
