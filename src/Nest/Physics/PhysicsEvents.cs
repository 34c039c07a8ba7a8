/*
 * Turns what touched in a physics step into Enter, Stay and Exit callbacks on scripts.
 * CollectCollisions raises the step stamp and reads the solver's contacts, CollectTriggers tests
 * trigger overlaps under that same stamp, and Dispatch compares each pair's stamp with the current
 * one to choose the phase. They must run in that order, since pairs stamped before the stamp rises
 * would look as if they had parted. Pairs stay in two dictionaries while they touch and go back to
 * a shared pool after their Exit is sent.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Nest.Core;

namespace Nest.Physics;

internal sealed partial class PhysicsWorld
{
    enum Phase { Enter, Stay, Exit }

    /// <summary>Two colliders that touch (or overlap, for triggers); <see cref="a"/> has the lower id.</summary>
    sealed class Pair
    {
        /// <summary>
        /// The order follows the instance ids, not the bodies of a contact, so anything with a
        /// direction must first work out which side it belongs to.
        /// </summary>
        public Collider a = null!, b = null!;
        public GameObject? bodyA, bodyB;   // rigid-body owners that also hear about the pair
        /// <summary>
        /// The last step in which the pair was seen; Diff treats it as touching only when this
        /// equals the world's stamp.
        /// </summary>
        public int stamp = -1;
        public bool wasTouching;
        /// <summary>
        /// One view for each side: forA holds b as the other collider. These objects are refilled
        /// on later steps, so a script that keeps one will see its contents change.
        /// </summary>
        public readonly Collision forA = new(), forB = new();
    }

    /// <summary>
    /// Caps the points of a collider pair, which can gather several contact records of up to four
    /// points each when its colliders have many shapes.
    /// </summary>
    const int MaxContactsPerPair = 16;

    readonly Dictionary<long, Pair> collisionPairs = new(256);
    readonly Dictionary<long, Pair> triggerPairs = new(128);
    readonly Stack<Pair> pairPool = new(64);
    readonly List<(Pair pair, Phase phase, bool trigger)> events = new(128);
    readonly List<long> collisionRemovals = new(32);
    readonly List<long> triggerRemovals = new(32);
    /// <summary>
    /// Step counter that also marks cached boxes as current, so it must rise before either kind of
    /// pair is collected.
    /// </summary>
    int stamp;

    Pair GetPair(Dictionary<long, Pair> map, Collider x, Collider y)
    {
        long key = PairKey(x, y);
        if (!map.TryGetValue(key, out Pair? p))
        {
            // Pooled pairs still carry their old stamp and touch flag, so both are reset below;
            // otherwise a new touch could be reported as Stay.
            p = pairPool.Count > 0 ? pairPool.Pop() : new Pair();
            bool xFirst = x.GetInstanceID() < y.GetInstanceID();
            p.a = xFirst ? x : y;
            p.b = xFirst ? y : x;
            p.wasTouching = false;
            p.stamp = -1;
            map[key] = p;
        }
        // Only the first sighting in a step clears the contacts. Later contact records of the same
        // pair add to the same lists.
        if (p.stamp != stamp)
        {
            p.stamp = stamp;
            p.forA.collider = p.b;
            p.forB.collider = p.a;
            p.forA.contacts.Clear();
            p.forB.contacts.Clear();
            p.bodyA = BodyOwner(p.a);
            p.bodyB = BodyOwner(p.b);
        }
        return p;
    }

    static GameObject? BodyOwner(Collider c)
    {
        Rigidbody? rb = c.link?.rigidbody;
        // Null when the body sits on the collider's own object, which is told anyway and would
        // otherwise get the callback twice.
        return rb != null && rb.gameObject != c.gameObject ? rb.gameObject : null;
    }

    /// <summary>
    /// Uses the velocity from before the step, because the solver has already changed the current
    /// one by the time contacts are read. Colliders that are not on a dynamic body count as still.
    /// </summary>
    static Vector3 VelocityOf(Collider c)
        => c.link is { motion: MotionType.Dynamic } l ? l.preStepVelocity : Vector3.Zero;

    void CollectCollisions()
    {
        stamp++;
        Span<ContactData> contacts = world.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            // A contact the solver used this step counts even if it broke right after (a fast slide).
            uint used = (cd.UsageMask | (cd.UsageMask >> 4)) & ContactData.MaskContactAll;
            // The low four bits and the four above them are merged into one bit per contact slot:
            // a mask of 0x21 gives 1 | 2 = 3, so slots 0 and 1 are read.
            if (used == 0) continue;
            // Shapes without a known owner cannot be tied to a collider, so their contacts are
            // passed over.
            if (!shapeOwners.TryGetValue(cd.Key.Key1, out Collider? c1) || !shapeOwners.TryGetValue(cd.Key.Key2, out Collider? c2)) continue;
            if (c1 == c2 || c1.link == null || c2.link == null || !c1.registered || !c2.registered) continue;
            // The key order of the shapes need not match the body order, while positions and
            // normal follow the bodies. The swap makes first the collider on body 1, or the
            // normals would point the wrong way.
            bool inOrder = c1.link.body.Handle == cd.Body1;
            Collider first = inOrder ? c1 : c2, second = inOrder ? c2 : c1;
            JVector pos1 = cd.Body1.Data.Position, pos2 = cd.Body2.Data.Position;
            Pair? pair = null;
            for (int k = 0; k < 4; k++)
            {
                if ((used & (1u << k)) == 0) continue;
                ref ContactData.Contact ct = ref Slot(ref cd, k);
                // The stored points are offsets from the body positions, so adding those gives
                // world points.
                Vector3 p1 = pos1 + ct.RelativePosition1, p2 = pos2 + ct.RelativePosition2;
                Vector3 n = ct.Normal;
                // Positive when the surfaces overlap, negative when there is a gap. With normal
                // (0, 1, 0), p1 at height 0.02 and p2 at 0, it is 0.02. Gaps wider than TouchSlop
                // do not count as contact.
                float penetration = Vector3.Dot(p1 - p2, n);
                if (penetration < -TouchSlop) continue;
                // Fetched only once a point has passed the gap test, since fetching alone marks
                // the pair as touching in this step.
                pair ??= GetPair(collisionPairs, first, second);
                if (pair.forA.contacts.Count >= MaxContactsPerPair) break;
                Vector3 point = (p1 + p2) * 0.5f;
                // The normal runs from body 1 into body 2; each side sees it pointing towards itself.
                bool firstIsA = pair.a == first;
                Vector3 towardsA = firstIsA ? -n : n;
                // The last argument is the negated penetration, so overlap is passed on as a
                // negative distance.
                pair.forA.contacts.Add(new ContactPoint(point, towardsA, pair.a, pair.b, -penetration));
                pair.forB.contacts.Add(new ContactPoint(point, -towardsA, pair.b, pair.a, -penetration));
            }
            if (pair != null)
            {
                Vector3 va = VelocityOf(pair.a), vb = VelocityOf(pair.b);
                // Velocity of the other side as seen from this one: if a falls at (0, -5, 0) onto
                // a still b, forA gets (0, 5, 0) and forB the opposite.
                pair.forA.relativeVelocity = vb - va;
                pair.forB.relativeVelocity = va - vb;
            }
        }
    }

    /// <summary>Each contact of the last step as a short line along its normal, for the debug view.</summary>
    internal void AppendContactLines(List<DebugLine> lines)
    {
        foreach (KeyValuePair<long, Pair> kv in collisionPairs)
        {
            // One side is enough, as forB holds the same points with opposite normals. Pairs at
            // rest are still in the map, so their last contacts are drawn too.
            List<ContactPoint> cs = kv.Value.forA.contacts;
            for (int i = 0; i < cs.Count; i++)
            {
                ContactPoint c = cs[i];
                lines.Add(new DebugLine(c.point, c.point + c.normal * 0.3f, PhysicsDebug.contactColor));
            }
        }
    }

    /// <summary>
    /// Returns a reference so that the contact is read in place. Callers pass 0 to 3, and the
    /// default branch serves 3.
    /// </summary>
    static ref ContactData.Contact Slot(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    // ---- triggers ----

    void CollectTriggers()
    {
        if (triggers.Count == 0) return;
        for (int i = 0; i < triggers.Count; i++)
        {
            Collider t = triggers[i];
            if (t.link == null || t.shapes.Count == 0) continue;
            // A trigger that can move is tested against all colliders. A static one needs only the
            // colliders of moving links, because two static bodies are not tested against each
            // other.
            if (t.link.motion != MotionType.Static)
            {
                for (int j = 0; j < colliders.Count; j++) TestTrigger(t, colliders[j]);
            }
            else
            {
                for (int l = 0; l < movingLinks.Count; l++)
                {
                    List<Collider> cs = movingLinks[l].colliders;
                    for (int j = 0; j < cs.Count; j++) TestTrigger(t, cs[j]);
                }
            }
        }
    }

    void TestTrigger(Collider t, Collider c)
    {
        // Colliders on the same link belong to one body and do not trigger each other.
        if (c == t || c.link == null || c.link == t.link || c.shapes.Count == 0) return;
        if (t.link!.motion == MotionType.Static && c.link.motion == MotionType.Static) return;
        // Two triggers are tested once, from the one that comes first.
        if (c.triggerIndex >= 0 && c.triggerIndex < t.triggerIndex) return;
        // The cheap box test runs first and the exact shape test last, so most of the cost falls
        // only on pairs that could really overlap.
        if (!BoxesOverlap(BoxOf(t), BoxOf(c)) || !CanInteract(t, c) || !Overlaps(t, c)) return;
        // The returned pair is not needed: fetching it sets the stamp that Diff reads as touching.
        GetPair(triggerPairs, t, c);
    }

    JBoundingBox BoxOf(Collider c)
    {
        // Worked out once per stamp, however many triggers ask. A box cached in this step is not
        // refreshed if the collider moves before the next stamp.
        if (c.boundsStamp == stamp) return c.stepBounds;
        // Starts from the first shape, so the collider must have at least one; callers skip those
        // with none.
        ShapeBox(c.shapes[0], out JBoundingBox box);
        for (int i = 1; i < c.shapes.Count; i++)
        {
            ShapeBox(c.shapes[i], out JBoundingBox b);
            JBoundingBox.CreateMerged(box, b, out box);
        }
        c.stepBounds = box;
        c.boundsStamp = stamp;
        return box;
    }

    /// <summary>
    /// Limits are inclusive, so boxes that only share a face still pass to the exact test.
    /// </summary>
    static bool BoxesOverlap(in JBoundingBox a, in JBoundingBox b)
        => a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y &&
           a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    bool Overlaps(Collider a, Collider b)
    {
        JBoundingBox ba = BoxOf(a), bb = BoxOf(b);
        if (!BoxesOverlap(ba, bb)) return false;
        // The box of a lone shape equals the collider's whole box, which has been tested already,
        // so per-shape boxes are computed only for colliders with several shapes.
        bool singleA = a.shapes.Count == 1, singleB = b.shapes.Count == 1;
        for (int i = 0; i < a.shapes.Count; i++)
        {
            RigidBodyShape sa = a.shapes[i];
            JBoundingBox boxA = ba;
            if (!singleA)
            {
                ShapeBox(sa, out boxA);
                if (!BoxesOverlap(boxA, bb)) continue;
            }
            RigidBody bodyA = sa.RigidBody!;
            JQuaternion oa = bodyA.Orientation;
            JVector pa = bodyA.Position;
            for (int j = 0; j < b.shapes.Count; j++)
            {
                RigidBodyShape sb = b.shapes[j];
                if (!singleB)
                {
                    ShapeBox(sb, out JBoundingBox boxB);
                    if (!BoxesOverlap(boxA, boxB)) continue;
                }
                RigidBody bodyB = sb.RigidBody!;
                JQuaternion ob = bodyB.Orientation;
                JVector pb = bodyB.Position;
                // One overlapping pair of shapes settles the answer, so the remaining ones are not
                // tested.
                if (NarrowPhase.Overlap(sa, sb, oa, ob, pa, pb)) return true;
            }
        }
        return false;
    }

    // ---- callbacks ----

    void Dispatch()
    {
        // Phases are decided for all pairs before any script runs, so callbacks do not run while
        // the dictionaries are being enumerated.
        events.Clear();
        Diff(collisionPairs, collisionRemovals, false);
        Diff(triggerPairs, triggerRemovals, true);
        for (int i = 0; i < events.Count; i++)
        {
            (Pair p, Phase phase, bool trigger) = events[i];
            if (trigger)
            {
                Callbacks flag = phase switch { Phase.Enter => Callbacks.OnTriggerEnter, Phase.Stay => Callbacks.OnTriggerStay, _ => Callbacks.OnTriggerExit };
                SendTrigger(p.a.gameObject, flag, p.b);
                // The body's owner hears about the pair after the collider's own object and gets
                // the same other collider.
                if (p.bodyA != null) SendTrigger(p.bodyA, flag, p.b);
                SendTrigger(p.b.gameObject, flag, p.a);
                if (p.bodyB != null) SendTrigger(p.bodyB, flag, p.a);
            }
            else
            {
                Callbacks flag = phase switch { Phase.Enter => Callbacks.OnCollisionEnter, Phase.Stay => Callbacks.OnCollisionStay, _ => Callbacks.OnCollisionExit };
                if (phase == Phase.Exit)
                {
                    // Contacts left from the last touch no longer hold, so Exit handlers get an
                    // empty list.
                    p.forA.contacts.Clear();
                    p.forB.contacts.Clear();
                }
                SendCollision(p.a.gameObject, flag, p.forA);
                if (p.bodyA != null) SendCollision(p.bodyA, flag, p.forA);
                SendCollision(p.b.gameObject, flag, p.forB);
                if (p.bodyB != null) SendCollision(p.bodyB, flag, p.forB);
            }
        }
        events.Clear();
        // Must follow the sending, because recycling clears the colliders that the Exit events
        // still refer to.
        Recycle(collisionPairs, collisionRemovals);
        Recycle(triggerPairs, triggerRemovals);
    }

    void Diff(Dictionary<long, Pair> map, List<long> removals, bool trigger)
    {
        foreach (KeyValuePair<long, Pair> kv in map)
        {
            Pair p = kv.Value;
            bool alive = p.a.registered && p.b.registered;
            // A pair first seen in step 5 gives Enter, seen again in step 6 gives Stay, and not
            // seen in step 7 gives Exit and is removed. An unregistered collider ends its pairs
            // even if they were stamped in this step.
            bool now = alive && p.stamp == stamp;
            // Skipping leaves wasTouching set, so bodies that wake while still in contact resume
            // with Stay and not a second Enter. Triggers are left out because this state comes
            // from solver contacts, while their overlaps are tested anew.
            if (!now && alive && !trigger && p.wasTouching && Resting(p))
            {
                // Bodies asleep on each other keep their contact without stay callbacks.
                continue;
            }
            if (now) events.Add((p, p.wasTouching ? Phase.Stay : Phase.Enter, trigger));
            else
            {
                // A pair that never got its Enter, for example because a collider was unregistered
                // before Dispatch, is removed without an Exit.
                if (p.wasTouching) events.Add((p, Phase.Exit, trigger));
                removals.Add(kv.Key);
            }
            p.wasTouching = now;
        }
    }

    static bool Resting(Pair p)
    {
        BodyLink? la = p.a.link, lb = p.b.link;
        if (la == null || lb == null) return false;
        // Both bodies must be inactive; if one is still awake, a missing contact means that they
        // have parted.
        return !la.body.IsActive && !lb.body.IsActive;
    }

    void Recycle(Dictionary<long, Pair> map, List<long> removals)
    {
        for (int i = 0; i < removals.Count; i++)
        {
            if (!map.Remove(removals[i], out Pair? p)) continue;
            // References are dropped so that waiting pairs in the pool do not keep colliders and
            // game objects in memory.
            p.a = p.b = null!;
            p.bodyA = p.bodyB = null;
            p.forA.collider = p.forB.collider = null!;
            p.forA.contacts.Clear();
            p.forB.contacts.Clear();
            pairPool.Push(p);
        }
        removals.Clear();
    }

    /// <summary>
    /// The phase travels as an argument because a static lambda cannot capture it; the default
    /// branch serves Exit.
    /// </summary>
    static void SendTrigger(GameObject go, Callbacks flag, Collider other) => Send(go, flag, other, static (s, f, o) =>
    {
        switch (f)
        {
            case Callbacks.OnTriggerEnter: s.RunOnTriggerEnter(o); break;
            case Callbacks.OnTriggerStay: s.RunOnTriggerStay(o); break;
            default: s.RunOnTriggerExit(o); break;
        }
    });

    static void SendCollision(GameObject go, Callbacks flag, Collision collision) => Send(go, flag, collision, static (s, f, c) =>
    {
        switch (f)
        {
            case Callbacks.OnCollisionEnter: s.RunOnCollisionEnter(c); break;
            case Callbacks.OnCollisionStay: s.RunOnCollisionStay(c); break;
            default: s.RunOnCollisionExit(c); break;
        }
    });

    /// <summary>Calls <paramref name="run"/> on every live script of the object that has the callback; static
    /// lambdas are cached, so a step allocates nothing.</summary>
    static void Send<T>(GameObject go, Callbacks flag, T arg, Action<Script, Callbacks, T> run)
    {
        // An earlier callback in the same step may have destroyed the object, so this is checked
        // at each send.
        if (go.destroyed) return;
        List<Component> comps = go.components;
        // Indexed, with the count read again each turn, because a callback may add or remove
        // components and that would break a foreach over the list.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Script { live: true } s || !s.info.Has(flag)) continue;
            try
            {
                run(s, flag, arg);
            }
            catch (Exception e)
            {
                // An exception is reported against its script and the loop goes on, so one failing
                // handler does not silence the others.
                Engine.ReportCallbackError(e, s);
            }
        }
    }

    /// <summary>
    /// Goes out at once, without pairs or phases, and ignores the flag in the lambda because there
    /// is only one callback to run.
    /// </summary>
    internal static void SendControllerHit(GameObject go, ControllerColliderHit hit)
        => Send(go, Callbacks.OnControllerColliderHit, hit, static (s, _, h) => s.RunOnControllerColliderHit(h));
}
