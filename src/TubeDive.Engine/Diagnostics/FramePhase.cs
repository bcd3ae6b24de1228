namespace TubeDive.Engine.Diagnostics;

/// <summary>The parts a frame's time is split into, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>Input, starts, updates, routines, tweens, late updates and the end-of-frame work.</summary>
    Update,

    /// <summary>The fixed steps: fixed updates and physics.</summary>
    FixedSteps,

    /// <summary>Walking the scene for what each camera sees, culling and queueing draws.</summary>
    SceneSubmission,

    /// <summary>Issuing the queued draws and clears to the graphics library.</summary>
    GlCalls,

    /// <summary>Building and drawing the UI canvases.</summary>
    Ui,

    /// <summary>Handing the frame to the screen, and the wait for the next one.</summary>
    Present,
}
