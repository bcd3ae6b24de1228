namespace TubeDive.Engine.Physics;

/// <summary>What a collider takes part in during the current fixed step.</summary>
internal enum ColliderRole
{
    /// <summary>Off, dead, or under a switched-off body: in no pair.</summary>
    Dropped,

    /// <summary>No body: tested only against colliders that have one.</summary>
    Static,

    /// <summary>Under an active body: tested against everything.</summary>
    Dynamic,
}
