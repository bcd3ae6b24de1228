namespace TubeDive.Engine.Physics;

/// <summary>Which trigger callbacks a component type overrides.</summary>
[Flags]
internal enum TriggerReceivers
{
    None = 0,
    Enter = 1,
    Enter2D = 2,
}
