/*
 * Runs the world's ray, sphere, capsule and overlap queries against Jitter's dynamic tree and
 * reports results by collider. Each query first stores its filter with SetQuery; Accept then
 * judges every candidate shape from those fields, called either by the tree through the cached
 * delegates or by the query's own loop. The filter and the scratch lists are shared, so one query
 * must finish before another starts. The public queries call EnsureReady themselves, while
 * RaycastCollider and the two capsule methods leave that to their caller.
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
    // The filter of the query being run; queries run one at a time on the main thread.
    int qMask;
    bool qTriggers;
    RigidBody? qSkipBody;
    Collider? qController;
    /// <summary>
    /// When set, Accept passes this collider alone and looks at neither layers nor triggers.
    /// </summary>
    Collider? qOnly;

    /// <summary>
    /// The delegates are made once and kept, so that a query does not allocate new ones on each
    /// call.
    /// </summary>
    DynamicTree.RayCastFilterPre? rayPre;
    DynamicTree.RayCastFilterPost? rayPost;
    DynamicTree.SweepCastFilterPre? sweepPre;
    DynamicTree.SweepCastFilterPost? sweepPost;
    /// <summary>
    /// Candidates from the tree's box or ray query; cleared before use, and again afterwards so
    /// that it does not hold on to removed shapes.
    /// </summary>
    readonly List<IDynamicTreeProxy> proxies = new(64);
    readonly List<Collider> found = new(16);
    readonly List<RaycastHit> hitScratch = new(16);

    /// <summary>
    /// Overwrites the whole filter, so nothing carries over from the previous query. It also clears
    /// qOnly, which is why a caller that wants qOnly must set it afterwards.
    /// </summary>
    void SetQuery(int mask, QueryTriggerInteraction qti, RigidBody? skipBody = null, Collider? controller = null)
    {
        qMask = mask;
        qTriggers = qti == QueryTriggerInteraction.Collide || (qti == QueryTriggerInteraction.UseGlobal && Physics.queriesHitTriggers);
        qSkipBody = skipBody;
        qController = controller;
        qOnly = null;
        rayPre ??= Accept;
        rayPost ??= RayPost;
        sweepPre ??= Accept;
        sweepPost ??= SweepPost;
    }

    bool Accept(IDynamicTreeProxy proxy)
    {
        // Later casts to IColliderShape rely on this test: a proxy that passed Accept has an
        // owner.
        if (proxy is not IColliderShape s) return false;
        Collider c = s.owner;
        if (!c.registered) return false;
        // Comes before the trigger and layer tests, so a ray aimed at one collider can hit it even
        // if it is a trigger.
        if (qOnly != null) return c == qOnly;
        if (c.isTrigger && !qTriggers) return false;
        // The layer picks one bit of the mask: layer 3 tests bit 8. A mask of -1 has all bits set
        // and lets every layer through.
        if ((qMask & (1 << (c.gameObject.layer & 31))) == 0) return false;
        if (qSkipBody != null && ((RigidBodyShape)proxy).RigidBody == qSkipBody) return false;
        if (qController != null && !ControllerMayHit(qController, c)) return false;
        return true;
    }

    // A ray that starts inside a collider does not hit it.
    static bool RayPost(DynamicTree.RayCastResult r) => r.Lambda > 0f;

    // A sweep that starts overlapping a collider does not hit it (the normal is zero then).
    static bool SweepPost(DynamicTree.SweepCastResult r) => r.Normal.LengthSquared() > 1e-12f;

    /// <summary>Layers, ignored pairs (also those of the controller object's other colliders) and triggers.</summary>
    bool ControllerMayHit(Collider controller, Collider other)
    {
        if (other.isTrigger) return false;
        if (!LayersCollide(controller.gameObject.layer, other.gameObject.layer)) return false;
        // Without ignored pairs there is nothing to look up, which spares the walk over the
        // components for each candidate.
        if (ignoredPairs.Count == 0) return true;
        if (ignoredPairs.Contains(PairKey(controller, other))) return false;
        // A pair ignored by a sibling collider counts for the controller too: if a box on the same
        // object ignores a door, the controller passes through that door.
        List<Component> comps = controller.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c != controller && ignoredPairs.Contains(PairKey(c, other))) return false;
        return true;
    }

    static RaycastHit MakeHit(IDynamicTreeProxy proxy, Vector3 point, Vector3 normal, float distance)
        => new() { collider = ((IColliderShape)proxy).owner, point = point, normal = normal, distance = distance };

    /// <summary>
    /// Keeps the length given to Jitter finite: infinity and anything above 1e9 become 1e9.
    /// </summary>
    static float Limit(float maxDistance) => float.IsPositiveInfinity(maxDistance) || maxDistance > 1e9f ? 1e9f : maxDistance;

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction qti, out RaycastHit hit)
    {
        hit = default;
        // The negated comparison also turns away NaN. A direction shorter than about 1e-6 is
        // refused because normalizing a zero vector gives NaN.
        if (!(maxDistance > 0f) || direction.LengthSquared() < 1e-12f) return false;
        EnsureReady();
        SetQuery(mask, qti);
        Vector3 dir = Vector3.Normalize(direction);
        if (!world.DynamicTree.RayCast(origin, dir, Limit(maxDistance), rayPre, rayPost, out IDynamicTreeProxy? proxy,
                out JVector normal, out float lambda) || proxy == null) return false;
        // Since dir has unit length, lambda is the distance in world units, whatever the length of
        // the direction passed in.
        hit = MakeHit(proxy, origin + dir * lambda, normal, lambda);
        return true;
    }

    /// <summary>
    /// The caller must have called EnsureReady and checked that the collider is registered, as
    /// Collider.Raycast does.
    /// </summary>
    internal bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!(maxDistance > 0f) || direction.LengthSquared() < 1e-12f) return false;
        SetQuery(-1, QueryTriggerInteraction.Collide);
        qOnly = c;
        Vector3 dir = Vector3.Normalize(direction);
        bool ok = world.DynamicTree.RayCast(origin, dir, Limit(maxDistance), rayPre, rayPost, out IDynamicTreeProxy? proxy,
            out JVector normal, out float lambda);
        qOnly = null;
        if (!ok || proxy == null) return false;
        hit = MakeHit(proxy, origin + dir * lambda, normal, lambda);
        return true;
    }

    /// <summary>
    /// Returns one hit per collider, its nearest, sorted from near to far; colliders at equal
    /// distance come in no fixed order.
    /// </summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction qti)
    {
        if (!(maxDistance > 0f) || direction.LengthSquared() < 1e-12f) return [];
        EnsureReady();
        SetQuery(mask, qti);
        Vector3 dir = Vector3.Normalize(direction);
        float max = Limit(maxDistance);
        proxies.Clear();
        JVector o = origin, d = dir;
        // This only gathers shapes whose boxes the ray crosses, with no limit on length, so the
        // exact test and the range check follow in the loop.
        world.DynamicTree.Query(proxies, o, d);
        hitScratch.Clear();
        for (int i = 0; i < proxies.Count; i++)
        {
            IDynamicTreeProxy proxy = proxies[i];
            if (!Accept(proxy) || proxy is not RigidBodyShape shape) continue;
            // Dropping a lambda of zero or less applies the same rule as RayPost, which the tree
            // does not call on this path.
            if (!shape.RayCast(o, d, out JVector normal, out float lambda) || lambda <= 0f || lambda > max) continue;
            Collider c = ((IColliderShape)proxy).owner;
            // A collider can own several shapes. If two of them are hit at 4 and 2.5, the entry is
            // replaced and a single hit at 2.5 remains.
            int existing = -1;
            for (int j = 0; j < hitScratch.Count; j++)
                if (hitScratch[j].collider == c) existing = j;
            RaycastHit h = MakeHit(proxy, origin + dir * lambda, normal, lambda);
            if (existing < 0) hitScratch.Add(h);
            else if (lambda < hitScratch[existing].distance) hitScratch[existing] = h;
        }
        proxies.Clear();
        RaycastHit[] result = hitScratch.ToArray();
        Array.Sort(result, static (x, y) => x.distance.CompareTo(y.distance));
        hitScratch.Clear();
        return result;
    }

    /// <summary>How far behind their origin sphere casts begin, to catch surfaces touched at the start.</summary>
    const float TouchMargin = 0.02f;

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction qti, out RaycastHit hit)
    {
        hit = default;
        // Zero distance is allowed here, unlike for rays: the margin behind the origin still
        // leaves a short sweep that finds touched surfaces.
        if (!(maxDistance >= 0f) || direction.LengthSquared() < 1e-12f || !(radius > 0f)) return false;
        EnsureReady();
        SetQuery(mask, qti);
        Vector3 dir = Vector3.Normalize(direction);
        // The sweep starts a little behind the origin, so a surface the sphere already touches (a character resting
        // on the ground) is found at distance 0 instead of being missed as an initial overlap.
        float back = MathF.Min(TouchMargin, radius);
        JVector o = origin - dir * back, d = dir;
        // The sweep is longer by the same margin, so its far end stays put. With maxDistance 0.1
        // and back 0.02 it covers 0.12; a lambda of 0.07 is reported as 0.05, and one of 0.015 as
        // 0.
        if (!world.DynamicTree.SweepCastSphere(radius, o, d, Limit(maxDistance + back), sweepPre, sweepPost, out IDynamicTreeProxy? proxy,
                out _, out JVector pointB, out JVector normal, out float lambda) || proxy == null) return false;
        // Jitter's normal runs from the moving sphere into the hit surface; the surface's own normal is the reverse.
        hit = MakeHit(proxy, pointB, -(Vector3)normal, MathF.Max(0f, lambda - back));
        return true;
    }

    /// <summary>Sweeps an upright capsule (used by the character controller).</summary>
    internal bool CapsuleCast(Vector3 center, float radius, float halfLength, Vector3 dir, float distance, RigidBody? skip,
        Collider controller, out RaycastHit hit)
    {
        hit = default;
        // The mask is left open because ControllerMayHit applies the layer matrix instead.
        // Triggers are ignored.
        SetQuery(-1, QueryTriggerInteraction.Ignore, skip, controller);
        // The direction is used as given, so it must have unit length for lambda to be a distance.
        // There is no margin behind the start either: SweepPost drops initial overlaps, which
        // CapsulePenetration finds.
        JVector c = center, d = dir;
        JQuaternion q = JQuaternion.Identity;
        if (!world.DynamicTree.SweepCastCapsule(radius, halfLength, q, c, d, distance, sweepPre, sweepPost,
                out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda) || proxy == null) return false;
        hit = MakeHit(proxy, pointB, -(Vector3)normal, lambda);
        return true;
    }

    /// <summary>Finds the deepest overlap of an upright capsule with solid colliders; false when there is none.</summary>
    internal bool CapsulePenetration(Vector3 center, float radius, float halfLength, RigidBody? skip, Collider controller,
        out Vector3 push, out Collider? other)
    {
        push = Vector3.Zero;
        other = null;
        SetQuery(-1, QueryTriggerInteraction.Ignore, skip, controller);
        // halfLength covers only the straight part, so the caps add a radius at each end: radius
        // 0.5 and halfLength 0.4 reach 0.9 up and down.
        var extent = new Vector3(radius, radius + halfLength, radius);
        var box = new JBoundingBox(center - extent, center + extent);
        proxies.Clear();
        world.DynamicTree.Query(proxies, box);
        SupportPrimitives.Capsule capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        JQuaternion identity = JQuaternion.Identity;
        JVector pos = center;
        // Overlaps no deeper than this count as none, and leave push at zero and other null.
        float best = 1e-4f;
        for (int i = 0; i < proxies.Count; i++)
        {
            IDynamicTreeProxy proxy = proxies[i];
            if (!Accept(proxy) || proxy is not RigidBodyShape shape) continue;
            RigidBody body = shape.RigidBody!;
            JQuaternion ob = body.Orientation;
            JVector pb = body.Position;
            // The quick test first: a capsule that keeps its skin overlaps nothing, most of the time.
            if (!NarrowPhase.Overlap(capsule, shape, identity, ob, pos, pb)) continue;
            if (!NarrowPhase.MprEpa(capsule, shape, identity, ob, pos, pb, out _, out _, out JVector normal,
                    out float penetration, 1e-2f)) continue;
            // Only the deepest overlap is kept, not a sum, so the push answers one collider and
            // others may still overlap after it.
            if (penetration <= best) continue;
            best = penetration;
            // The normal runs from the capsule into the other shape: move the capsule back along it.
            push = -(Vector3)normal * penetration;
            other = ((IColliderShape)proxy).owner;
        }
        proxies.Clear();
        return other != null;
    }

    /// <summary>
    /// Appends to results without clearing it and returns how many were added. The extent is the
    /// half size of a world-aligned box that must enclose the support shape as oriented, or
    /// colliders outside the box are missed.
    /// </summary>
    public int Overlap<T>(in T support, JQuaternion orientation, Vector3 position, Vector3 extent, int mask,
        QueryTriggerInteraction qti, List<Collider> results) where T : ISupportMappable
    {
        EnsureReady();
        SetQuery(mask, qti);
        var box = new JBoundingBox(position - extent, position + extent);
        proxies.Clear();
        world.DynamicTree.Query(proxies, box);
        JVector pos = position;
        int added = 0;
        for (int i = 0; i < proxies.Count; i++)
        {
            IDynamicTreeProxy proxy = proxies[i];
            if (!Accept(proxy) || proxy is not RigidBodyShape shape) continue;
            Collider c = ((IColliderShape)proxy).owner;
            // Reports a collider with several shapes once and skips the exact test for the rest.
            // Colliders already in the list on entry are not counted either.
            if (results.Contains(c)) continue;
            RigidBody body = shape.RigidBody!;
            JQuaternion ob = body.Orientation;
            JVector pb = body.Position;
            if (!NarrowPhase.Overlap(support, shape, orientation, ob, pos, pb)) continue;
            results.Add(c);
            added++;
        }
        proxies.Clear();
        return added;
    }

    /// <summary>
    /// Hands out the one shared list, emptied. The next call clears it again, so results must be
    /// used or copied before then.
    /// </summary>
    internal List<Collider> FoundScratch()
    {
        found.Clear();
        return found;
    }
}
