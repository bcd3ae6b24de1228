namespace TubeDive.Engine.Timing;

/// <summary>Something a timed routine can wait on, besides the next frame.</summary>
public abstract class YieldInstruction
{
}
