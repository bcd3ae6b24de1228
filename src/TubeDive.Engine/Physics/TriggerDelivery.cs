using TubeDive.Engine.Scenes;

namespace TubeDive.Engine.Physics;

/// <summary>
/// Tells both sides of each new pair. A trigger's own object hears about the collider that
/// entered it; the entering collider's body object (its own object when it has no body) hears
/// about the trigger. When both are triggers each side hears once, with the other as
/// <c>other</c>. The trigger's side goes first. Only live, awake components that override the
/// callback are called, switched-off ones included (switching a script off stops its frame
/// callbacks, not its messages); one destroyed by an earlier call in the same step is skipped.
/// A pair whose collider an earlier call of the same step switched off, destroyed or took out
/// with its object or body is not told at all: it has left the pair, as it would have had the
/// step come a moment later (a pickup that switches itself off is taken by the first of two
/// colliders that reach it together, not by both). A pair is checked once, before its first
/// side hears, so both sides of a pair hear about it or neither does.
/// </summary>
internal static class TriggerDelivery
{
    public static void Deliver(List<TriggerContact> contacts) => Deliver<TriggerContact, Collider, Enter>(contacts);

    public static void Deliver(List<TriggerContact2D> contacts) => Deliver<TriggerContact2D, Collider2D, Enter2D>(contacts);

    // Generic over value types only, so each kind gets its own compiled copy: no boxing, no delegates.
    private static void Deliver<TContact, TCollider, TMessage>(List<TContact> contacts)
        where TContact : struct, ITriggerContact<TCollider>
        where TCollider : Component
        where TMessage : struct, ITriggerMessage<TCollider>
    {
        for (int i = 0; i < contacts.Count; i++)
        {
            TContact c = contacts[i];
            if (!c.StillInPlay)
            {
                continue;
            }

            if (c.ATrigger)
            {
                Side<TCollider, TMessage>(c.A, c.ATrigger, c.BodyObjectA, c.B, c.BTrigger);
                Side<TCollider, TMessage>(c.B, c.BTrigger, c.BodyObjectB, c.A, c.ATrigger);
            }
            else
            {
                Side<TCollider, TMessage>(c.B, c.BTrigger, c.BodyObjectB, c.A, c.ATrigger);
                Side<TCollider, TMessage>(c.A, c.ATrigger, c.BodyObjectA, c.B, c.BTrigger);
            }
        }
    }

    private static void Side<TCollider, TMessage>(TCollider self, bool selfTrigger, GameObject? bodyObject, TCollider other, bool otherTrigger)
        where TCollider : Component
        where TMessage : struct, ITriggerMessage<TCollider>
    {
        GameObject? own = selfTrigger ? self.GameObject : null;
        if (own != null)
        {
            SendTo<TCollider, TMessage>(own, other);
        }

        if (otherTrigger)
        {
            GameObject entering = bodyObject ?? self.GameObject;
            if (!ReferenceEquals(entering, own))
            {
                SendTo<TCollider, TMessage>(entering, other);
            }
        }
    }

    private static void SendTo<TCollider, TMessage>(GameObject target, TCollider other)
        where TCollider : Component
        where TMessage : struct, ITriggerMessage<TCollider>
    {
        List<Component> components = target.ComponentList;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.IsAlive || !c.Awoken || (TriggerReceiverTable.For(c.GetType()) & TMessage.Receiver) == 0)
            {
                continue;
            }

            try
            {
                TMessage.Send(c, other);
            }
            catch (Exception ex)
            {
                c.Host.ReportHandlerFault($"{c.GetType().Name}.{TMessage.Name} on '{target.Name}'", ex);
            }
        }
    }

    private readonly struct Enter : ITriggerMessage<Collider>
    {
        public static TriggerReceivers Receiver => TriggerReceivers.Enter;

        public static string Name => nameof(Component.OnTriggerEnter);

        public static void Send(Component receiver, Collider other) => receiver.OnTriggerEnter(other);
    }

    private readonly struct Enter2D : ITriggerMessage<Collider2D>
    {
        public static TriggerReceivers Receiver => TriggerReceivers.Enter2D;

        public static string Name => nameof(Component.OnTriggerEnter2D);

        public static void Send(Component receiver, Collider2D other) => receiver.OnTriggerEnter2D(other);
    }
}
