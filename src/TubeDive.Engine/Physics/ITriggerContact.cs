using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Physics;

/// <summary>A new pair of either kind, as the trigger delivery reads it.</summary>
internal interface ITriggerContact<TCollider>
    where TCollider : Component
{
    TCollider A { get; }

    bool ATrigger { get; }

    /// <summary>The object of A's body, or null when A has none.</summary>
    GameObject? BodyObjectA { get; }

    TCollider B { get; }

    bool BTrigger { get; }

    GameObject? BodyObjectB { get; }

    /// <summary>Both colliders are still switched on and in the pair that was found.</summary>
    bool StillInPlay { get; }
}
