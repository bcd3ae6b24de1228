namespace TubeDive.Engine.Timing;

/// <summary>Resumes a routine after this frame has been rendered.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    /// <summary>One shared instance; it holds no state.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}
