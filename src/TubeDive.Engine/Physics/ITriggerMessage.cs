using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Physics;

/// <summary>The callback a pair of one kind raises, and which components override it.</summary>
internal interface ITriggerMessage<TCollider>
    where TCollider : Component
{
    static abstract TriggerReceivers Receiver { get; }

    static abstract string Name { get; }

    static abstract void Send(Component receiver, TCollider other);
}
