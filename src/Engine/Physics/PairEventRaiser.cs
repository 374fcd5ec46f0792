namespace Pinwheel.Physics;

/// <summary>
/// Turns a step's pair events into calls on the listeners of both colliders (A first): triggers hear of the
/// other collider, collisions get a record made for each side. The 2D and 3D physics each set one up with
/// their listener interface, method names and records.
/// </summary>
sealed class PairEventRaiser<TCollider, TContact, TReceiver, TRecord> where TCollider : Component
{
    public required Func<Component, Component?> Body { get; init; }
    /// <summary>Enter, stay and exit of a trigger: the method name (for error reports) and the call.</summary>
    public required (string Name, Action<TReceiver, TCollider> Call)[] Trigger { get; init; }
    public required (string Name, Action<TReceiver, TRecord> Call)[] Collision { get; init; }
    /// <summary>The record for the receiving collider (the second argument) about the other (the first); true when the receiver is B.</summary>
    public required Func<TCollider, TCollider, TContact, bool, TRecord> Record { get; init; }

    public void Raise(List<PairEvent<TCollider, TContact>> events)
    {
        foreach (var e in events)
        {
            int phase = (int)e.Phase;
            if (e.IsTrigger)
            {
                var (name, call) = Trigger[phase];
                EventDelivery.ToColliderListeners(e.A, Body, name, e.B, call);
                EventDelivery.ToColliderListeners(e.B, Body, name, e.A, call);
            }
            else
            {
                var (name, call) = Collision[phase];
                EventDelivery.ToColliderListeners(e.A, Body, name, Record(e.B, e.A, e.Contact, false), call);
                EventDelivery.ToColliderListeners(e.B, Body, name, Record(e.A, e.B, e.Contact, true), call);
            }
        }
    }
}
