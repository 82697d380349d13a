/*
 * Turns overlaps and touches between colliders into enter, stay and exit callbacks. UpdateTriggers
 * and UpdateContacts stamp each pair they find with the current StepCount, creating it on first
 * sight; DispatchPairs must run after both under the same count, because it ends any pair without
 * that stamp. Live pairs sit in a table by key for lookup and in pairOrder for a repeatable
 * callback order, with new ones waiting in freshPairs. EndPairsOf closes pairs outside that cycle
 * when a collider leaves.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Korvane.Engine;

public sealed partial class PhysicsWorld
{
    private readonly Dictionary<long, Pair> triggerPairs = [];
    private readonly Dictionary<long, Pair> contactPairs = [];
    private readonly List<Pair> pairOrder = [];
    private readonly List<Pair> freshPairs = [];
    /// <summary>
    /// Scratch list for tree queries, cleared before each use so that a step needn't allocate a new
    /// one.
    /// </summary>
    private readonly List<IDynamicTreeProxy> triggerCandidates = [];

    private enum Phase
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>Two colliders that overlap (a trigger pair) or touch (a contact pair), seen in some step.</summary>
    private sealed class Pair(long key, Collider a, Collider b, bool trigger)
    {
        public readonly long Key = key;
        public readonly Collider A = a;
        public readonly Collider B = b;
        public readonly bool Trigger = trigger;
        /// <summary>
        /// Each side gets its own view of the touch, with itself as thisCollider. The objects live
        /// as long as the pair and are refilled each step, so a callback that keeps one will see it
        /// change.
        /// </summary>
        public readonly Contact? ForA = trigger ? null : new Contact(a, b);
        public readonly Contact? ForB = trigger ? null : new Contact(b, a);
        /// <summary>
        /// StepCount at which the pair was last found; a pair that lags behind it at dispatch has
        /// come apart.
        /// </summary>
        public long Seen = -1;
        /// <summary>
        /// Set once the enter has been raised; without it End raises no exit, so exits always
        /// follow an enter.
        /// </summary>
        public bool Entered;
        /// <summary>
        /// Marks an ended pair that may still be in pairOrder, so the list needn't shrink while it
        /// is being walked.
        /// </summary>
        public bool Dead;
    }

    private Pair NewPair(Dictionary<long, Pair> table, long key, Collider a, Collider b, bool trigger)
    {
        var p = new Pair(key, a, b, trigger);
        table[key] = p;
        freshPairs.Add(p);
        return p;
    }

    /// <summary>Finds trigger overlaps: each trigger's shapes against the shapes whose boxes meet theirs.</summary>
    private void UpdateTriggers()
    {
        for (var i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            // Only colliders on a rigid body and characters count as able to move.
            var moving = t.body is not null || t is CharacterCollider;
            foreach (var s in t.shapes)
            {
                triggerCandidates.Clear();
                jitter.DynamicTree.Query(triggerCandidates, s.WorldBoundingBox);
                foreach (var proxy in triggerCandidates)
                {
                    if (proxy is not RigidBodyShape os || proxy is not IOwnedShape owned)
                    {
                        continue;
                    }

                    var o = owned.Owner;
                    // Skips the trigger itself, other colliders of its own rigid body, which would
                    // overlap it permanently, and wheels.
                    if (o == t || (o.body is not null && o.body == t.body) || o is WheelCollider)
                    {
                        continue;
                    }

                    // Two static colliders never report each other: one side has to move.
                    if (!moving && o.body is null && o is not CharacterCollider)
                    {
                        continue;
                    }

                    var key = PairKey(t.physicsId, o.physicsId);
                    // Colliders can have several shapes, so this pair may already be confirmed in
                    // this step; one overlapping shape is enough and the exact test is skipped.
                    if (triggerPairs.TryGetValue(key, out var known) && known.Seen == StepCount)
                    {
                        continue;
                    }

                    // A known pair whose layers have since been set to ignore each other is not
                    // stamped here, so the next dispatch raises its exit.
                    if ((collisionMasks[t.Layer] & (1 << o.Layer)) == 0)
                    {
                        continue;
                    }

                    var bt = s.RigidBody;
                    var bo = os.RigidBody;
                    // Meeting bounding boxes don't prove an overlap; the narrow phase tests the
                    // real shapes at their bodies' current poses.
                    if (!NarrowPhase.Overlap(s, os, bt.Orientation, bo.Orientation, bt.Position, bo.Position))
                    {
                        continue;
                    }

                    (known ?? NewPair(triggerPairs, key, t, o, true)).Seen = StepCount;
                }
            }
        }
    }

    /// <summary>Reads the touching pairs from the Jitter arbiters of every moving body.</summary>
    private void UpdateContacts()
    {
        foreach (var rb in rigidbodies)
        {
            Gather(rb.jbody!);
        }

        foreach (var ch in characters)
        {
            Gather(ch.jitterBody!);
        }
    }

    private static bool IsMoving(RigidBody b) => b.Tag is Rigidbody or CharacterCollider;

    private void Gather(RigidBody body)
    {
        foreach (var arbiter in body.Contacts)
        {
            var b1 = arbiter.Body1;
            var b2 = arbiter.Body2;
            // An arbiter between two moving bodies is listed by both and must be read once, or its
            // points and impulses would double. If the first body is static it is never visited
            // itself, so the arbiter is read here from its second body.
            if (b1 != body && IsMoving(b1))
            {
                // The pair is read from its first body.
                continue;
            }

            ref var cd = ref arbiter.Handle.Data;
            // The low four bits tell which of the four contact slots are in use: 0b0101 means
            // Contact0 and Contact2.
            var valid = cd.UsageMask & 0xFu;
            if (valid == 0)
            {
                continue;
            }

            var ca = OwnerOf(cd.Key.Key1);
            var cb = OwnerOf(cd.Key.Key2);
            if (ca is null || cb is null || ca == cb)
            {
                continue;
            }

            // The shape keys needn't follow the body order. Swapping puts ca on Body1, which the
            // relative positions and the normal's direction in AddPoint depend on.
            if (ca.jitterBody != b1)
            {
                (ca, cb) = (cb, ca);
            }

            var key = PairKey(ca.physicsId, cb.physicsId);
            if (!contactPairs.TryGetValue(key, out var p))
            {
                p = NewPair(contactPairs, key, ca, cb, false);
            }

            // Several arbiters can feed one pair in a step, for example one per mesh triangle, so
            // only the first of them clears the last step's data and the rest add to it.
            if (p.Seen != StepCount)
            {
                p.Seen = StepCount;
                p.ForA!.points.Clear();
                p.ForB!.points.Clear();
                p.ForA.impulse = Vector3.Zero;
                p.ForB.impulse = Vector3.Zero;
            }

            // "First" is the collider on Jitter's first body; the pair may store them the other way round.
            var firstIsA = p.A == ca;
            if ((valid & 1) != 0)
            {
                AddPoint(p, firstIsA, b1, b2, cd.Contact0);
            }

            if ((valid & 2) != 0)
            {
                AddPoint(p, firstIsA, b1, b2, cd.Contact1);
            }

            if ((valid & 4) != 0)
            {
                AddPoint(p, firstIsA, b1, b2, cd.Contact2);
            }

            if ((valid & 8) != 0)
            {
                AddPoint(p, firstIsA, b1, b2, cd.Contact3);
            }
        }
    }

    private static void AddPoint(Pair p, bool firstIsA, RigidBody b1, RigidBody b2, in ContactData.Contact contact)
    {
        var p1 = (b1.Position + contact.RelativePosition1).ToNumerics();
        var p2 = (b2.Position + contact.RelativePosition2).ToNumerics();
        var n = contact.Normal.ToNumerics();
        var point = (p1 + p2) * 0.5f;
        // Negative when the surfaces overlap: with n = (0, 1, 0), p1 at height 1.02 and p2 at
        // 1.00, it is -0.02, and the reported point lies midway at 1.01.
        var separation = Vector3.Dot(p2 - p1, n);

        // n points from the first body to the second.
        var first = firstIsA ? p.ForA! : p.ForB!;
        var second = firstIsA ? p.ForB! : p.ForA!;
        // The relative velocity is taken at the step's first point only; later points leave it
        // alone.
        if (first.points.Count == 0)
        {
            var v1 = PreStepVelocity(first.thisCollider, point);
            var v2 = PreStepVelocity(second.thisCollider, point);
            first.relativeVelocity = v1 - v2;
            second.relativeVelocity = v2 - v1;
        }

        // Each side receives the normal pointing towards itself, and impulses that are equal and
        // opposite, summed over the points.
        first.points.Add(new ContactPoint(point, -n, separation, first.thisCollider, first.collider));
        second.points.Add(new ContactPoint(point, n, separation, second.thisCollider, second.collider));
        first.impulse -= n * contact.Impulse;
        second.impulse += n * contact.Impulse;
    }

    /// <summary>
    /// Velocity of the collider's surface at a world point. The solver has already changed a body's
    /// velocity by the time contacts are read, so the values saved before the step are used, with
    /// the spin's share added: turning at (0, 2, 0), a point 1 along X moves at (0, 0, -2).
    /// Characters give their proxy's velocity, anything else zero.
    /// </summary>
    private static Vector3 PreStepVelocity(Collider c, Vector3 point)
    {
        if (c.body is { jbody: { } b } rb)
        {
            return rb.preStepVelocity + Vector3.Cross(rb.preStepAngularVelocity, point - b.Position.ToNumerics());
        }

        return c is CharacterCollider { jitterBody: { } proxy } ? proxy.Velocity.ToNumerics() : Vector3.Zero;
    }

    /// <summary>Raises enter, stay and exit for every pair, in a stable order (the order pairs first appeared).</summary>
    private void DispatchPairs()
    {
        if (freshPairs.Count > 0)
        {
            // Pairs are discovered in whatever order the tree and the arbiters yield them; sorting
            // by key makes it repeatable. A key can be in both tables, so the trigger flag breaks
            // the tie, contacts first.
            freshPairs.Sort(static (x, y) =>
            {
                var a = x.Key.CompareTo(y.Key);
                return a != 0 ? a : x.Trigger.CompareTo(y.Trigger);
            });
            pairOrder.AddRange(freshPairs);
            freshPairs.Clear();
        }

        // Callbacks may create or end pairs, but new ones go to freshPairs and ended ones are only
        // flagged, so the indices hold throughout the loop.
        var count = pairOrder.Count;
        var anyDead = false;
        for (var i = 0; i < count; i++)
        {
            var p = pairOrder[i];
            if (p.Dead)
            {
                anyDead = true;
                continue;
            }

            if (p.Seen == StepCount)
            {
                var phase = p.Entered ? Phase.Stay : Phase.Enter;
                // Set before the callbacks run, so that a callback which disables a collider still
                // gets the pair's exit raised.
                p.Entered = true;
                Send(p, phase);
            }
            else
            {
                End(p);
                anyDead = true;
            }
        }

        if (anyDead)
        {
            pairOrder.RemoveAll(static p => p.Dead);
        }
    }

    /// <summary>Ends every pair of a collider that leaves the world (disabled or destroyed), raising the exits.</summary>
    private void EndPairsOf(Collider c)
    {
        // Fresh pairs are included because a collider can leave before its first dispatch; those
        // end silently, as no enter was raised.
        foreach (var list in (List<Pair>[])[pairOrder, freshPairs])
        {
            for (var i = 0; i < list.Count; i++)
            {
                var p = list[i];
                if (!p.Dead && (p.A == c || p.B == c))
                {
                    End(p);
                }
            }
        }

        // Only freshPairs is purged. This can run from a callback inside DispatchPairs, so dead
        // entries in pairOrder are left for a dispatch to remove.
        freshPairs.RemoveAll(static p => p.Dead);
    }

    private void End(Pair p)
    {
        // Flagging the pair and dropping it from its table come before the callbacks, so a nested
        // EndPairsOf won't end it twice, and a later touch starts a new pair with its own enter.
        p.Dead = true;
        (p.Trigger ? triggerPairs : contactPairs).Remove(p.Key);
        if (!p.Entered)
        {
            return;
        }

        // An exit reports no points; the impulse and relative velocity keep their last values.
        p.ForA?.points.Clear();
        p.ForB?.points.Clear();
        Send(p, Phase.Exit);
    }

    private void Send(Pair p, Phase phase)
    {
        Deliver(p.A, p.B, p.ForA, phase);
        Deliver(p.B, p.A, p.ForB, phase);
    }

    /// <summary>Calls the callbacks on the collider's object and, if it is a different object, on its rigid body's.</summary>
    private void Deliver(Collider self, Collider other, Contact? contact, Phase phase)
    {
        if (self.owner is not { } obj)
        {
            return;
        }

        Notify(obj, other, contact, phase);
        // The comparison prevents a second call when the collider and its rigid body are on the
        // same object.
        if (self.body?.owner is { } bodyObject && bodyObject != obj)
        {
            Notify(bodyObject, other, contact, phase);
        }
    }

    private void Notify(SceneObject obj, Collider other, Contact? contact, Phase phase)
    {
        var list = obj.Components;
        // Walks by index and reads Count on each pass, since a callback may add or remove
        // components.
        for (var i = 0; i < list.Count; i++)
        {
            var component = list[i];
            if (!component.isActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (phase)
                {
                    // A null contact marks a trigger pair; the guarded cases must stay ahead of
                    // the plain ones, which handle contacts.
                    case Phase.Enter when contact is null:
                        component.OnTriggerEnter(other);
                        break;
                    case Phase.Stay when contact is null:
                        component.OnTriggerStay(other);
                        break;
                    case Phase.Exit when contact is null:
                        component.OnTriggerExit(other);
                        break;
                    case Phase.Enter:
                        component.OnContactEnter(contact!);
                        break;
                    case Phase.Stay:
                        component.OnContactStay(contact!);
                        break;
                    case Phase.Exit:
                        component.OnContactExit(contact!);
                        break;
                }
            }
            catch (Exception e) when (!context.RethrowExceptions)
            {
                // Reporting here lets the remaining components still get their callback; with
                // RethrowExceptions set the filter declines and the exception leaves the dispatch.
                obj.Runtime.ReportException(component, CallbackName(phase, contact is null), e);
            }
        }
    }

    private static string CallbackName(Phase phase, bool trigger) => (phase, trigger) switch
    {
        (Phase.Enter, true) => nameof(Component.OnTriggerEnter),
        (Phase.Stay, true) => nameof(Component.OnTriggerStay),
        (Phase.Exit, true) => nameof(Component.OnTriggerExit),
        (Phase.Enter, false) => nameof(Component.OnContactEnter),
        (Phase.Stay, false) => nameof(Component.OnContactStay),
        _ => nameof(Component.OnContactExit),
    };
}
