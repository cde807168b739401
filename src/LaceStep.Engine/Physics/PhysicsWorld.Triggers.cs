/*
 * Turns overlaps between triggers and moving bodies into enter and exit messages. While Jitter
 * steps, TriggerFilter passes shape pairs to FilterContact, which records hits and keeps triggers
 * from causing a collision response. UpdateTriggerContacts then compares the hits with the
 * contacts of the step before and queues events, asking CanCarryOver about contacts that went
 * unreported. DeliverTriggerMessages later sends the queue to the components on both objects. Step
 * must clear the hits before Jitter runs and update the contacts after it.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using LaceStep.Engine.Core;

namespace LaceStep.Engine.Physics;

// Trigger contacts: recorded by the narrow-phase filter, compared step to step, delivered as messages.
internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// A plain list is enough here because Step runs Jitter with multiThread off.
    /// </summary>
    private readonly List<TriggerHit> _hits = [];
    private List<TriggerEvent> _events = [];
    private List<TriggerEvent> _delivering = [];
    private List<TriggerContact> _touching = [];
    private List<TriggerContact> _next = [];
    /// <summary>
    /// Maps each key to its position in _touching, so list and index must be filled and swapped
    /// together.
    /// </summary>
    private Dictionary<ContactKey, int> _touchingIndex = [];
    private Dictionary<ContactKey, int> _nextIndex = [];

    internal void DeliverTriggerMessages()
    {
        if (_events.Count == 0)
        {
            return;
        }

        // Handlers may disable colliders or destroy objects; what that changes is found by the next
        // step and gathered in the other list, so the one being delivered stays as it is.
        var delivering = _events;
        _events = _delivering;
        _delivering = delivering;
        for (int i = 0; i < delivering.Count; i++)
        {
            var e = delivering[i];
            // Each side is told of the other: the body's object gets the trigger, the trigger's
            // object gets the body's collider.
            Send(e.Body.GameObject, e.Trigger, e.IsEnter);
            Send(e.Trigger.GameObject, e.BodyCollider, e.IsEnter);
        }

        // Emptied here because the next delivery swaps this list in to gather new events.
        delivering.Clear();
    }

    private bool FilterContact(RigidBodyShape shapeA, RigidBodyShape shapeB)
    {
        // True lets the contact go on to the solver; pairs without a trigger pass untouched.
        if (shapeA is not ColliderShape a || shapeB is not ColliderShape b || (!a.IsTrigger && !b.IsTrigger))
        {
            return true;
        }

        if (a.IsTrigger && b.IsTrigger)
        {
            return false;
        }

        var trigger = a.IsTrigger ? a : b;
        var other = a.IsTrigger ? b : a;
        // Only non-static bodies are recorded, which the later uses of Owner! rely on.
        if (other.Home is { IsStatic: false } home && !other.Collider.IsDestroyed && !trigger.Collider.IsDestroyed)
        {
            _hits.Add(new TriggerHit(home, trigger, other.Collider));
        }

        return false;
    }

    private void UpdateTriggerContacts()
    {
        if (_hits.Count == 0 && _touching.Count == 0)
        {
            return;
        }

        _next.Clear();
        _nextIndex.Clear();
        foreach (var hit in _hits)
        {
            // Stay and AttachId are part of the key, so when either number changes, the same body
            // and trigger count as a new contact: an exit and an enter.
            var key = new ContactKey(hit.Body, hit.Body.Stay, hit.Trigger, hit.Trigger.AttachId);
            if (_nextIndex.TryGetValue(key, out int i))
            {
                // Keep naming the collider that entered first while it still touches.
                var known = _next[i];
                if (ReferenceEquals(hit.Collider, known.PreviousFirst))
                {
                    _next[i] = known with { First = hit.Collider };
                }

                continue;
            }

            // Carries over the name from the last step. If that was A and the hits now come as B,
            // A, the contact starts as B and returns to A when A's hit arrives; without a hit from
            // A it stays B.
            var previousFirst = _touchingIndex.TryGetValue(key, out int j) ? _touching[j].First : null;
            _nextIndex.Add(key, _next.Count);
            _next.Add(new TriggerContact(key, hit.Collider, previousFirst));
        }

        foreach (var contact in _touching)
        {
            if (_nextIndex.ContainsKey(contact.Key))
            {
                continue;
            }

            // A copy, since a foreach variable cannot be passed by ref.
            var kept = contact;
            if (CanCarryOver(ref kept))
            {
                _nextIndex.Add(kept.Key, _next.Count);
                _next.Add(kept);
            }
            else
            {
                _events.Add(new TriggerEvent(false, contact.Key.Body.Owner!, contact.First, contact.Key.Trigger.Collider));
            }
        }

        // Runs before the swap, while _touchingIndex still holds the last step. Carried-over
        // contacts are in both indexes and so raise no event, and exits are queued ahead of
        // enters.
        foreach (var contact in _next)
        {
            if (!_touchingIndex.ContainsKey(contact.Key))
            {
                _events.Add(new TriggerEvent(true, contact.Key.Body.Owner!, contact.First, contact.Key.Trigger.Collider));
            }
        }

        (_touching, _next) = (_next, _touching);
        (_touchingIndex, _nextIndex) = (_nextIndex, _touchingIndex);
    }

    /// <summary>
    /// The narrow phase skips a sleeping body that touches nothing awake, so its trigger contacts are
    /// not reported; for a body that slept during the step they are tested here directly. The
    /// collider that is still inside becomes the one the contact names.
    /// </summary>
    private static bool CanCarryOver(ref TriggerContact contact)
    {
        var body = contact.Key.Body;
        var trigger = contact.Key.Trigger;
        // A body awake both before and after the step was open to the narrow phase, so a missing
        // hit means it really left. A removed body, or a trigger detached or attached anew, ends
        // the contact as well.
        if (body.Removed || contact.Key.BodyStay != body.Stay || (body.ActiveBeforeStep && body.Body.IsActive)
            || trigger.Home is not { Removed: false } triggerHome || trigger.AttachId != contact.Key.TriggerAttachId)
        {
            return false;
        }

        // Tries the named collider first, so the name changes only when that one has left or moved
        // to another body.
        if (contact.First.Shape is { } first && ReferenceEquals(first.Home, body) && Overlaps(first, trigger))
        {
            return true;
        }

        foreach (var shape in body.Shapes)
        {
            if (!shape.IsTrigger && !shape.Collider.IsDestroyed && Overlaps(shape, trigger))
            {
                contact = contact with { First = shape.Collider };
                return true;
            }
        }

        return false;
    }

    private static bool Overlaps(ColliderShape a, ColliderShape b)
    {
        // Both shapes must be attached to a body; CanCarryOver checks the trigger's Home before
        // calling.
        var bodyA = a.Home!.Body;
        var bodyB = b.Home!.Body;
        var orientationA = bodyA.Orientation;
        var orientationB = bodyB.Orientation;
        var positionA = bodyA.Position;
        var positionB = bodyB.Position;
        return NarrowPhase.Overlap(a, b, orientationA, orientationB, positionA, positionB);
    }

    /// <summary>
    /// Works from the contacts of the latest step; once awake, the bodies are no longer skipped by
    /// the narrow phase, so their contacts are tested afresh.
    /// </summary>
    private void WakeBodiesTouching(BodyHome triggerHome)
    {
        foreach (var contact in _touching)
        {
            if (ReferenceEquals(contact.Key.Trigger.Home, triggerHome) && !contact.Key.Body.Removed)
            {
                contact.Key.Body.Body.SetActivationState(true);
            }
        }
    }

    private void Send(GameObject target, Collider other, bool enter)
    {
        var components = target.Components;
        // Indexing with Count read on each pass leaves no enumerator for a handler's change to the
        // list to invalidate.
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // An earlier handler in this same loop may have destroyed the component.
            if (c.IsDestroyed)
            {
                continue;
            }

            try
            {
                if (enter)
                {
                    c.CallTriggerEnter(other);
                }
                else
                {
                    c.CallTriggerExit(other);
                }
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // One faulty handler must not keep the others from hearing of the contact.
                Scene.Runtime.Log.Error($"{c.GetType().Name} on {target} failed in a trigger message: {ex}");
            }
        }
    }

    private readonly record struct TriggerHit(BodyHome Body, ColliderShape Trigger, Collider Collider);

    private readonly record struct ContactKey(BodyHome Body, int BodyStay, ColliderShape Trigger, int TriggerAttachId);

    private readonly record struct TriggerContact(ContactKey Key, Collider First, Collider? PreviousFirst);

    /// <summary>
    /// Holds the body and colliders themselves, so delivery does not depend on the contact lists,
    /// which may have changed by then.
    /// </summary>
    private readonly record struct TriggerEvent(bool IsEnter, Rigidbody Body, Collider BodyCollider, Collider Trigger);

    private sealed class TriggerFilter(PhysicsWorld owner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
            ref JVector normal, ref float penetration) => owner.FilterContact(shapeA, shapeB);
    }
}
