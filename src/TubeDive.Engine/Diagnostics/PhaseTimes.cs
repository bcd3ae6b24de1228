using System.Runtime.CompilerServices;

namespace TubeDive.Engine.Diagnostics;

/// <summary>One duration in milliseconds per <see cref="FramePhase"/>, held inline.</summary>
[InlineArray(Count)]
public struct PhaseTimes
{
    /// <summary>How many phases a frame has.</summary>
    public const int Count = 6;

    private double _first;

    public double this[FramePhase phase]
    {
        readonly get => this[(int)phase];
        set => this[(int)phase] = value;
    }
}
