namespace TubeDive.Engine.Diagnostics;

/// <summary>What one frame cost: its phase times, what it drew and what it allocated.</summary>
public struct FrameSample
{
    /// <summary>The frame's number, counted from 1 by the host.</summary>
    public long Frame;

    /// <summary>The active scene's name while the frame ran.</summary>
    public string Scene;

    /// <summary>Milliseconds spent in each phase.</summary>
    public PhaseTimes Phases;

    /// <summary>Milliseconds from the start of the frame to its end.</summary>
    public double TotalMs;

    /// <summary>How many fixed steps the frame ran.</summary>
    public int FixedSteps;

    /// <summary>Draw calls issued for the 3D views.</summary>
    public int DrawCalls;

    /// <summary>Triangles those draws sent.</summary>
    public long Triangles;

    /// <summary>Bytes the frame's thread allocated during the frame.</summary>
    public long AllocatedBytes;

    /// <summary>What the game was doing (its own short name, e.g. a run or a menu); null when nobody says.</summary>
    public string? PlayPhase;
}
