namespace TubeDive.Engine.Physics;

/// <summary>The host's trigger detection and ray casts, run at the end of every fixed step.</summary>
public sealed class PhysicsWorld
{
    /// <summary>Detects the trigger pairs that started overlapping in this fixed step and tells both sides.</summary>
    internal void Step()
    {
    }
}
