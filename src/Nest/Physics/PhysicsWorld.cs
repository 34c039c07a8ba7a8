using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Nest.Core;

namespace Nest.Physics;

/// <summary>One Jitter body and the colliders that move with it: a rigid body's, a character controller's
/// (kinematic) or a static object's.</summary>
internal sealed class BodyLink
{
    public readonly RigidBody body;
    public readonly GameObject owner;
    public readonly Transform transform;
    public readonly Rigidbody? rigidbody;
    public readonly List<Collider> colliders = new(2);
    public MotionType motion = MotionType.Static;
    public int seenVersion = -1;
    public bool kinematicMoving;
    public Vector3 kinematicTarget;
    public Quaternion kinematicTargetRotation;
    public Vector3 preStepVelocity;
    public int index = -1;
    /// <summary>Colliders of this body that sit on other objects (children) or need watching (meshes).</summary>
    public int othersOnChildren;
    /// <summary>A static body that has been moved once is watched closely (a platform, a door).</summary>
    public bool movable;

    public BodyLink(RigidBody body, GameObject owner, Rigidbody? rigidbody)
    {
        this.body = body;
        this.owner = owner;
        transform = owner.transform;
        this.rigidbody = rigidbody;
    }
}

/// <summary>
/// The physics world: keeps Jitter bodies in step with the scene's colliders, rigid bodies and transforms,
/// runs the simulation after every FixedUpdate, and raises trigger and collision callbacks from the result.
/// </summary>
internal sealed partial class PhysicsWorld : EngineSystem
{
    internal static PhysicsWorld? current;

    /// <summary>Contacts separated by more than this do not count as touching.</summary>
    const float TouchSlop = 0.02f;
    /// <summary>A kinematic body that jumps further than this in one step is placed, not swept.</summary>
    const float TeleportDistance = 2f;

    internal readonly World world;
    readonly List<BodyLink> links = new(512);
    readonly List<BodyLink> movingLinks = new(64);
    readonly List<BodyLink> movableStatics = new(16);
    bool movingLinksDirty;
    readonly Dictionary<GameObject, BodyLink> ownLinks = new(ReferenceEqualityComparer.Instance);
    internal readonly List<Collider> colliders = new(512);
    readonly List<Collider> triggers = new(64);
    readonly List<Collider> dirty = new(512);
    readonly List<Rigidbody> rigidbodies = new(64);
    bool rigidbodiesChanged;
    internal readonly Dictionary<ulong, Collider> shapeOwners = new(1024);
    readonly HashSet<long> ignoredPairs = new();
    internal readonly int[] layerCollisionMasks = new int[32];
    internal readonly List<HingeJoint> joints = new();
    readonly List<RigidBodyShape> shapeScratch = new(8);
    readonly List<IDynamicTreeProxy> wakeProxies = new(32);
    internal static Vector3 defaultGravity = new(0f, -9.81f, 0f);

    public override int order => -100;

    public PhysicsWorld()
    {
        world = new World();
        world.Gravity = defaultGravity;
        world.SubstepCount = 2;
        world.SolverIterations = (6, 2);
        world.AllowDeactivation = true;
        // Pairs are judged once, when the broad phase first finds them: shapes are made again whenever a rule
        // that concerns them changes (trigger flag, ignored pair, layer matrix).
        world.DynamicTree.Filter = PairAllowed;
        for (int i = 0; i < 32; i++) layerCollisionMasks[i] = Physics.layerMasks[i];
        current = this;
    }

    public static PhysicsWorld Get() => Engine.GetSystem<PhysicsWorld>();

    public override void Shutdown()
    {
        if (current == this) current = null;
        world.Dispose();
        Physics.ResetSettings();
    }

    // ---- registration ----

    public void Register(Collider c)
    {
        if (c.registered) return;
        c.registered = true;
        c.cachedTransform = c.transform;
        c.index = colliders.Count;
        colliders.Add(c);
        if (c.isTrigger) AddTrigger(c);
        c.shapesDirty = true;
        dirty.Add(c);
    }

    public void Unregister(Collider c)
    {
        if (!c.registered) return;
        c.registered = false;
        SwapRemove(colliders, c, ref c.index, static (x, i) => x.index = i);
        if (c.triggerIndex >= 0) SwapRemove(triggers, c, ref c.triggerIndex, static (x, i) => x.triggerIndex = i);
        Detach(c);
    }

    public void Register(Rigidbody rb)
    {
        if (rb.registered) return;
        rb.registered = true;
        rigidbodies.Add(rb);
        rigidbodiesChanged = true;
    }

    public void Unregister(Rigidbody rb)
    {
        if (!rb.registered) return;
        rb.registered = false;
        rigidbodies.Remove(rb);
        BodyLink? link = rb.link;
        if (link != null)
        {
            // Keep what the body was doing, so that a body switched back on carries on.
            for (int i = link.colliders.Count - 1; i >= 0; i--)
            {
                Collider c = link.colliders[i];
                Detach(c);
                if (c.registered) MarkColliderDirty(c);
            }
            RemoveLink(link);
            rb.link = null;
        }
        rigidbodiesChanged = true;
    }

    internal void MarkColliderDirty(Collider c)
    {
        c.shapesDirty = true;
        dirty.Add(c);
    }

    internal void TriggerFlagChanged(Collider c)
    {
        if (c.isTrigger && c.triggerIndex < 0) AddTrigger(c);
        else if (!c.isTrigger && c.triggerIndex >= 0) SwapRemove(triggers, c, ref c.triggerIndex, static (x, i) => x.triggerIndex = i);
    }

    void AddTrigger(Collider c)
    {
        c.triggerIndex = triggers.Count;
        triggers.Add(c);
    }

    static void SwapRemove<T>(List<T> list, T item, ref int index, Action<T, int> setIndex) where T : class
    {
        int i = index;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], item)) return;
        int last = list.Count - 1;
        if (i != last)
        {
            T moved = list[last];
            list[i] = moved;
            setIndex(moved, i);
        }
        list.RemoveAt(last);
        index = -1;
    }

    /// <summary>Brings colliders added or changed since the last use into the world, and static bodies that
    /// move to where they are now.</summary>
    public void EnsureReady()
    {
        Prepare();
        if (movableStatics.Count > 0) SyncMovableStatics();
    }

    void Prepare()
    {
        if (rigidbodiesChanged)
        {
            rigidbodiesChanged = false;
            for (int i = 0; i < rigidbodies.Count; i++) LinkFor(rigidbodies[i]);
            // A rigid body came or went: colliders may now belong elsewhere.
            for (int i = 0; i < colliders.Count; i++)
            {
                Collider c = colliders[i];
                if (c.link == null || c.link != TargetLink(c, false)) MarkColliderDirty(c);
            }
        }
        if (dirty.Count == 0) return;
        for (int i = 0; i < dirty.Count; i++)
        {
            Collider c = dirty[i];
            if (!c.registered || !c.shapesDirty || c.destroyed) continue;
            BodyLink target = TargetLink(c, true)!;
            if (c.link != target)
            {
                Detach(c);
                c.link = target;
                target.colliders.Add(c);
                if (Watched(c, target)) target.othersOnChildren++;
                if (c is CharacterController) UpdateMotion(target);
            }
            Rebuild(c);
        }
        dirty.Clear();
    }

    BodyLink? TargetLink(Collider c, bool create)
    {
        Rigidbody? rb = c.FindRigidbody();
        if (rb != null) return create ? LinkFor(rb) : rb.link;
        GameObject go = c.gameObject;
        if (ownLinks.TryGetValue(go, out BodyLink? own)) return own;
        if (!create) return null;
        own = CreateLink(go, null);
        ownLinks[go] = own;
        return own;
    }

    BodyLink LinkFor(Rigidbody rb)
    {
        if (rb.link != null) return rb.link;
        BodyLink link = CreateLink(rb.gameObject, rb);
        rb.link = link;
        UpdateMotion(link);
        rb.Configure(link.body);
        return link;
    }

    BodyLink CreateLink(GameObject owner, Rigidbody? rb)
    {
        RigidBody body = world.CreateRigidBody();
        var link = new BodyLink(body, owner, rb);
        body.Tag = link;
        body.MotionType = MotionType.Static;
        Transform t = owner.transform;
        body.Position = t.position;
        body.Orientation = t.rotation;
        link.seenVersion = t.version;
        link.index = links.Count;
        links.Add(link);
        if (rb != null) movingLinksDirty = true;
        return link;
    }

    void RemoveLink(BodyLink link)
    {
        for (int i = joints.Count - 1; i >= 0; i--) joints[i].BodyRemoved(link);
        int i0 = link.index;
        if (i0 >= 0 && i0 < links.Count && links[i0] == link)
        {
            int last = links.Count - 1;
            links[i0] = links[last];
            links[i0].index = i0;
            links.RemoveAt(last);
        }
        link.index = -1;
        if (link.movable) movableStatics.Remove(link);
        if (link.rigidbody == null) ownLinks.Remove(link.owner);
        world.Remove(link.body);
        movingLinksDirty = true;
    }

    /// <summary>Sets the Jitter motion type from the rigid body (or the controllers of an object without one).</summary>
    internal void UpdateMotion(BodyLink link)
    {
        MotionType m;
        if (link.rigidbody != null) m = link.rigidbody.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        else
        {
            m = MotionType.Static;
            for (int i = 0; i < link.colliders.Count; i++)
                if (link.colliders[i] is CharacterController) m = MotionType.Kinematic;
        }
        if (m == link.motion && link.body.MotionType == m) return;
        link.motion = m;
        link.body.MotionType = m;
        if (m == MotionType.Dynamic)
        {
            UpdateMass(link);
            link.body.AffectedByGravity = link.rigidbody!.useGravity;
            link.body.SetActivationState(true);
        }
        else
        {
            link.body.Velocity = JVector.Zero;
            link.body.AngularVelocity = JVector.Zero;
        }
        movingLinksDirty = true;
    }

    internal static void UpdateMass(BodyLink link)
    {
        if (link.motion != MotionType.Dynamic || link.rigidbody == null) return;
        float mass = link.rigidbody.mass;
        bool solid = false;
        for (int i = 0; i < link.colliders.Count; i++)
        {
            Collider c = link.colliders[i];
            if (!c.isTrigger && c is not MeshCollider && c.shapes.Count > 0) solid = true;
        }
        if (solid)
        {
            try
            {
                link.body.SetMassInertia(mass);
                return;
            }
            catch (Exception)
            {
                // Falls through to a plain inertia below.
            }
        }
        // No solid shape to take the inertia from: use that of a small sphere of the same mass.
        float i0 = 0.4f * mass * 0.25f;
        var inertia = new JSymmetricMatrix(i0, 0, 0, i0, 0, i0);
        link.body.SetMassInertia(inertia, mass, false);
    }

    void Detach(Collider c)
    {
        BodyLink? link = c.link;
        if (link == null) return;
        RemoveShapes(c);
        if (link.colliders.Remove(c) && Watched(c, link)) link.othersOnChildren--;
        c.link = null;
        if (link.rigidbody == null)
        {
            if (link.colliders.Count == 0) RemoveLink(link);
            else if (c is CharacterController) UpdateMotion(link);
        }
        else
        {
            UpdateMass(link);
        }
    }

    static bool Watched(Collider c, BodyLink link) => c.cachedTransform != link.transform || c is MeshCollider;

    void RemoveShapes(Collider c)
    {
        if (c.shapes.Count == 0 || c.link == null) return;
        RigidBody body = c.link.body;
        for (int i = 0; i < c.shapes.Count; i++)
        {
            RigidBodyShape s = c.shapes[i];
            shapeOwners.Remove(s.ShapeId);
            if (s.RigidBody == body) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.shapes.Clear();
    }

    void Rebuild(Collider c)
    {
        BodyLink link = c.link!;
        RemoveShapes(c);
        Matrix4x4 rel = Relative(c, link);
        shapeScratch.Clear();
        c.BuildShapes(rel, shapeScratch);
        for (int i = 0; i < shapeScratch.Count; i++)
        {
            RigidBodyShape s = shapeScratch[i];
            c.shapes.Add(s);
            shapeOwners[s.ShapeId] = c;
            link.body.AddShape(s, MassInertiaUpdateMode.Preserve);
        }
        shapeScratch.Clear();
        c.builtRelative = rel;
        c.seenVersion = c.transform.version;
        c.shapesDirty = false;
        if (link.motion == MotionType.Dynamic) UpdateMass(link);
        else if (!link.body.IsActive && link.motion != MotionType.Static) link.body.SetActivationState(true);
    }

    /// <summary>Collider space (with its scale) to the body's frame (the owner's pose without scale).</summary>
    static Matrix4x4 Relative(Collider c, BodyLink link)
    {
        Transform ct = c.transform;
        if (c.gameObject == link.owner) return Matrix4x4.CreateScale(ct.lossyScale);
        Transform bt = link.owner.transform;
        Matrix4x4 body = Matrix4x4.CreateFromQuaternion(bt.rotation) * Matrix4x4.CreateTranslation(bt.position);
        Matrix4x4.Invert(body, out Matrix4x4 inv);
        return ct.localToWorldMatrix * inv;
    }

    static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float e = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M13 - b.M13) < e &&
               MathF.Abs(a.M21 - b.M21) < e && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M23 - b.M23) < e &&
               MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e && MathF.Abs(a.M33 - b.M33) < e &&
               MathF.Abs(a.M41 - b.M41) < e && MathF.Abs(a.M42 - b.M42) < e && MathF.Abs(a.M43 - b.M43) < e;
    }

    // ---- pair rules ----

    internal static long PairKey(Collider a, Collider b)
    {
        int x = a.GetInstanceID(), y = b.GetInstanceID();
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    internal bool LayersCollide(int a, int b) => (layerCollisionMasks[a & 31] & (1 << (b & 31))) != 0;

    /// <summary>True when the two colliders may touch at all (layers and ignored pairs).</summary>
    internal bool CanInteract(Collider a, Collider b)
    {
        if (!LayersCollide(a.gameObject.layer, b.gameObject.layer)) return false;
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(a, b));
    }

    public void SetIgnore(Collider a, Collider b, bool ignore)
    {
        long key = PairKey(a, b);
        bool changed = ignore ? ignoredPairs.Add(key) : ignoredPairs.Remove(key);
        if (!changed) return;
        if (ignore)
        {
            (a.ignoredWith ??= new List<Collider>(2)).Add(b);
            (b.ignoredWith ??= new List<Collider>(2)).Add(a);
        }
        else
        {
            a.ignoredWith?.Remove(b);
            b.ignoredWith?.Remove(a);
        }
        // Existing contacts between the two were made under the old rule: start them afresh.
        if (a.registered) MarkColliderDirty(a);
        if (b.registered) MarkColliderDirty(b);
    }

    public bool IsIgnored(Collider a, Collider b) => ignoredPairs.Contains(PairKey(a, b));

    /// <summary>Drops every ignored pair of a collider that is gone, so that loading scenes one after another
    /// does not pile up pairs of colliders that no longer exist.</summary>
    internal void ForgetIgnoredPairs(Collider c)
    {
        List<Collider>? partners = c.ignoredWith;
        if (partners == null) return;
        for (int i = 0; i < partners.Count; i++)
        {
            ignoredPairs.Remove(PairKey(c, partners[i]));
            partners[i].ignoredWith?.Remove(c);
        }
        partners.Clear();
    }

    internal int ignoredPairCount => ignoredPairs.Count;

    internal void LayerMatrixChanged()
    {
        for (int i = 0; i < 32; i++) layerCollisionMasks[i] = Physics.layerMasks[i];
        for (int i = 0; i < colliders.Count; i++) MarkColliderDirty(colliders[i]);
    }

    /// <summary>Keeps trigger shapes, ignored pairs, layers that do not collide and static pairs out of contact
    /// solving.</summary>
    bool PairAllowed(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        RigidBody? ba = sa.RigidBody, bb = sb.RigidBody;
        if (ba == bb) return false;
        if (ba != null && bb != null && ba.MotionType == MotionType.Static && bb.MotionType == MotionType.Static) return false;
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        Collider ca = a.owner, cb = b.owner;
        if (ca.isTrigger || cb.isTrigger) return false;
        return CanInteract(ca, cb);
    }

    // ---- the step ----

    public override void Update(float dt)
    {
        if (Nest.Core.Input.GetKeyDown(KeyCode.F3)) PhysicsDebug.visible = !PhysicsDebug.visible;
    }

    public override void FixedStep(float dt)
    {
        EnsureReady();
        PushTransforms(dt);
        for (int i = 0; i < joints.Count; i++) joints[i].PreStep(this, dt);
        BeforeStep(dt);
        world.Step(dt, false);
        AfterStep();
        CollectCollisions();
        CollectTriggers();
        Dispatch();
    }

    /// <summary>Puts every body where its transform is, now (kinematic bodies are placed, not swept).</summary>
    public void SyncNow()
    {
        EnsureReady();
        PushTransforms(Time.fixedDeltaTime);
        for (int i = 0; i < links.Count; i++)
        {
            BodyLink link = links[i];
            if (!link.kinematicMoving) continue;
            link.kinematicMoving = false;
            link.body.Position = link.kinematicTarget;
            link.body.Orientation = link.kinematicTargetRotation;
            link.body.Velocity = JVector.Zero;
            link.body.AngularVelocity = JVector.Zero;
        }
    }

    /// <summary>Moves bodies whose transforms were changed by the game since the last step.</summary>
    void PushTransforms(float dt)
    {
        for (int i = 0; i < links.Count; i++)
        {
            BodyLink link = links[i];
            Transform t = link.transform;
            bool moved = t.version != link.seenVersion;
            if (moved)
            {
                link.seenVersion = t.version;
                PushPose(link, t.position, t.rotation, dt);
            }
            // Colliders on the body's own object change only with it (their own edits go through EnsureReady).
            if (!moved && link.othersOnChildren == 0) continue;
            List<Collider> cs = link.colliders;
            for (int j = 0; j < cs.Count; j++)
            {
                Collider c = cs[j];
                int v = c.cachedTransform!.version;
                bool meshChanged = c is MeshCollider { MeshChanged: true };
                if (v == c.seenVersion && !meshChanged) continue;
                c.seenVersion = v;
                Matrix4x4 rel = Relative(c, link);
                if (meshChanged || !NearlyEqual(rel, c.builtRelative)) Rebuild(c);
            }
        }
    }

    void PushPose(BodyLink link, Vector3 pos, Quaternion rot, float dt)
    {
        RigidBody body = link.body;
        // Placing a body drops its cached contacts: leave it alone when it did not really move.
        if (SamePose(body, pos, rot)) return;
        switch (link.motion)
        {
            case MotionType.Kinematic:
                Vector3 from = body.Position;
                if (Vector3.DistanceSquared(from, pos) > TeleportDistance * TeleportDistance)
                {
                    body.Position = pos;
                    body.Orientation = rot;
                }
                else
                {
                    // Reach the new pose by moving, so that what stands in the way is pushed.
                    body.Velocity = (pos - from) / dt;
                    body.AngularVelocity = AngularVelocity(body.Orientation, rot, dt);
                    link.kinematicMoving = true;
                }
                link.kinematicTarget = pos;
                link.kinematicTargetRotation = rot;
                if (!body.IsActive) body.SetActivationState(true);
                WakeAround(link, Vector3.Distance(from, pos));
                break;
            case MotionType.Dynamic:
                body.Position = pos;
                body.Orientation = rot;
                if (!body.IsActive) body.SetActivationState(true);
                break;
            default:
                body.Position = pos;
                body.Orientation = rot;
                if (!link.movable)
                {
                    link.movable = true;
                    movableStatics.Add(link);
                }
                break;
        }
    }

    /// <summary>Puts static bodies that move (platforms without a rigid body) where their transforms are now,
    /// so that a character moving in the same step meets them there.</summary>
    internal void SyncMovableStatics()
    {
        for (int i = 0; i < movableStatics.Count; i++)
        {
            BodyLink link = movableStatics[i];
            Transform t = link.transform;
            if (t.version == link.seenVersion || link.motion != MotionType.Static) continue;
            link.seenVersion = t.version;
            PushPose(link, t.position, t.rotation, Time.fixedDeltaTime);
            List<Collider> cs = link.colliders;
            for (int j = 0; j < cs.Count; j++)
            {
                Collider c = cs[j];
                c.seenVersion = c.cachedTransform!.version;
                if (!NearlyEqual(Relative(c, link), c.builtRelative)) Rebuild(c);
            }
        }
    }

    /// <summary>Wakes sleeping bodies near a kinematic body that moves: the solver only meets the two when one
    /// of them is awake.</summary>
    void WakeAround(BodyLink link, float reach)
    {
        List<Collider> cs = link.colliders;
        for (int i = 0; i < cs.Count; i++)
        {
            List<RigidBodyShape> shapes = cs[i].shapes;
            for (int j = 0; j < shapes.Count; j++)
            {
                ShapeBox(shapes[j], out JBoundingBox box);
                var grow = new JVector(reach + 0.05f);
                box = new JBoundingBox(box.Min - grow, box.Max + grow);
                wakeProxies.Clear();
                world.DynamicTree.Query(wakeProxies, box);
                for (int k = 0; k < wakeProxies.Count; k++)
                {
                    if (wakeProxies[k] is RigidBodyShape { RigidBody: { MotionType: MotionType.Dynamic, IsActive: false } b }) b.SetActivationState(true);
                }
            }
        }
        wakeProxies.Clear();
    }

    static bool SamePose(RigidBody body, Vector3 pos, Quaternion rot)
    {
        Vector3 p = body.Position;
        Quaternion q = body.Orientation;
        return Vector3.DistanceSquared(p, pos) < 1e-12f && MathF.Abs(Quaternion.Dot(q, rot)) > 1f - 1e-7f;
    }

    static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt)
    {
        Quaternion d = to * Quaternion.Conjugate(from);
        if (d.W < 0f) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return axis / s * (angle / dt);
    }

    void BeforeStep(float dt)
    {
        if (movingLinksDirty) RefreshMovingLinks();
        for (int i = 0; i < movingLinks.Count; i++)
        {
            BodyLink link = movingLinks[i];
            if (link.motion != MotionType.Dynamic) continue;
            link.rigidbody?.ApplyPending(link.body, dt);
            link.preStepVelocity = link.body.Velocity;
        }
    }

    void RefreshMovingLinks()
    {
        movingLinksDirty = false;
        movingLinks.Clear();
        for (int i = 0; i < links.Count; i++)
            if (links[i].motion != MotionType.Static) movingLinks.Add(links[i]);
    }

    /// <summary>Writes the poses of moving dynamic bodies back to their transforms.</summary>
    void AfterStep()
    {
        if (movingLinksDirty) RefreshMovingLinks();
        Span<bool> currentBuffer = stackalloc bool[64];
        for (int i = 0; i < movingLinks.Count; i++)
        {
            BodyLink link = movingLinks[i];
            RigidBody body = link.body;
            if (link.motion == MotionType.Kinematic)
            {
                if (!link.kinematicMoving) continue;
                link.kinematicMoving = false;
                if (!SamePose(body, link.kinematicTarget, link.kinematicTargetRotation))
                {
                    body.Position = link.kinematicTarget;
                    body.Orientation = link.kinematicTargetRotation;
                }
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                continue;
            }
            if (!body.IsActive) continue;
            Transform t = link.owner.transform;
            List<Collider> cs = link.colliders;
            // Colliders whose frames were current stay current: the write moves them all alike.
            Span<bool> current = currentBuffer[..Math.Min(cs.Count, 64)];
            for (int j = 0; j < current.Length; j++) current[j] = cs[j].seenVersion == cs[j].transform.version;
            t.SetPositionAndRotation(body.Position, body.Orientation);
            for (int j = 0; j < current.Length; j++)
                if (current[j]) cs[j].seenVersion = cs[j].transform.version;
            link.seenVersion = t.version;
        }
    }

    // ---- bounds ----

    /// <summary>The collider's world box where its transform is now (the body may not have followed yet).</summary>
    internal static Bounds WorldBounds(Collider c)
    {
        Transform t = c.link!.owner.transform;
        JQuaternion o = t.rotation;
        JVector p = t.position;
        c.shapes[0].CalculateBoundingBox(o, p, out JBoundingBox box);
        for (int i = 1; i < c.shapes.Count; i++)
        {
            c.shapes[i].CalculateBoundingBox(o, p, out JBoundingBox b);
            box = JBoundingBox.CreateMerged(box, b);
        }
        return Bounds.FromMinMax(box.Min, box.Max);
    }

    /// <summary>The exact world box of a shape at its body's current pose.</summary>
    internal static void ShapeBox(RigidBodyShape s, out JBoundingBox box)
    {
        RigidBody b = s.RigidBody!;
        JQuaternion o = b.Orientation;
        JVector p = b.Position;
        s.CalculateBoundingBox(o, p, out box);
    }
}
