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
    public static void Deliver(List<TriggerContact> contacts)
    {
        for (int i = 0; i < contacts.Count; i++)
        {
            TriggerContact c = contacts[i];
            if (!c.StillInPlay)
            {
                continue;
            }

            if (c.ATrigger)
            {
                Side(c.A, c.ATrigger, c.BodyA?.GameObject, c.B, c.BTrigger);
                Side(c.B, c.BTrigger, c.BodyB?.GameObject, c.A, c.ATrigger);
            }
            else
            {
                Side(c.B, c.BTrigger, c.BodyB?.GameObject, c.A, c.ATrigger);
                Side(c.A, c.ATrigger, c.BodyA?.GameObject, c.B, c.BTrigger);
            }
        }
    }

    public static void Deliver(List<TriggerContact2D> contacts)
    {
        for (int i = 0; i < contacts.Count; i++)
        {
            TriggerContact2D c = contacts[i];
            if (!c.StillInPlay)
            {
                continue;
            }

            if (c.ATrigger)
            {
                Side(c.A, c.ATrigger, c.BodyA?.GameObject, c.B, c.BTrigger);
                Side(c.B, c.BTrigger, c.BodyB?.GameObject, c.A, c.ATrigger);
            }
            else
            {
                Side(c.B, c.BTrigger, c.BodyB?.GameObject, c.A, c.ATrigger);
                Side(c.A, c.ATrigger, c.BodyA?.GameObject, c.B, c.BTrigger);
            }
        }
    }

    private static void Side(Collider self, bool selfTrigger, GameObject? bodyObject, Collider other, bool otherTrigger)
    {
        GameObject? own = selfTrigger ? self.GameObject : null;
        if (own != null)
        {
            SendTo(own, other);
        }

        if (otherTrigger)
        {
            GameObject entering = bodyObject ?? self.GameObject;
            if (!ReferenceEquals(entering, own))
            {
                SendTo(entering, other);
            }
        }
    }

    private static void Side(Collider2D self, bool selfTrigger, GameObject? bodyObject, Collider2D other, bool otherTrigger)
    {
        GameObject? own = selfTrigger ? self.GameObject : null;
        if (own != null)
        {
            SendTo(own, other);
        }

        if (otherTrigger)
        {
            GameObject entering = bodyObject ?? self.GameObject;
            if (!ReferenceEquals(entering, own))
            {
                SendTo(entering, other);
            }
        }
    }

    private static void SendTo(GameObject target, Collider other)
    {
        List<Component> components = target.ComponentList;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.IsAlive || !c.Awoken || (TriggerReceiverTable.For(c.GetType()) & TriggerReceivers.Enter) == 0)
            {
                continue;
            }

            try
            {
                c.OnTriggerEnter(other);
            }
            catch (Exception ex)
            {
                c.Host.ReportHandlerFault($"{c.GetType().Name}.{nameof(Component.OnTriggerEnter)} on '{target.Name}'", ex);
            }
        }
    }

    private static void SendTo(GameObject target, Collider2D other)
    {
        List<Component> components = target.ComponentList;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.IsAlive || !c.Awoken || (TriggerReceiverTable.For(c.GetType()) & TriggerReceivers.Enter2D) == 0)
            {
                continue;
            }

            try
            {
                c.OnTriggerEnter2D(other);
            }
            catch (Exception ex)
            {
                c.Host.ReportHandlerFault($"{c.GetType().Name}.{nameof(Component.OnTriggerEnter2D)} on '{target.Name}'", ex);
            }
        }
    }
}
