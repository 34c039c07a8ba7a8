/*
 * Offers a static front to the physics world: layer and gravity settings, plus ray, sphere-cast
 * and overlap queries. Casts pass straight on to the world that Get() returns. Overlap queries
 * first build a shape and its half-size in world axes, then gather colliders in a scratch list
 * that the world lends out. The layer table, the trigger default and the default gravity are
 * static, so they can be set and read while there is no world. A change to layers or gravity is
 * also passed to the current world, if there is one.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Nest.Core;

namespace Nest.Physics;

/// <summary>
/// The physics world's settings and queries. Queries see bodies where the last physics step (or
/// <see cref="SyncTransforms"/>) left them, and colliders added since.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast" (2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    /// <summary>
    /// All 32 bits are set, so Ignore Raycast is included. The overlap queries that hand back
    /// colliders default to this, while the casts and the Check methods default to
    /// DefaultRaycastLayers.
    /// </summary>
    public const int AllLayers = -1;
    /// <summary>
    /// A mask with only bit 2 set (value 4), to combine with other masks. It is not a layer number,
    /// so it does not fit IgnoreLayerCollision.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>
    /// Bit j of entry i says whether layers i and j collide. The table must stay symmetric: a
    /// change to bit j of entry i needs the same change to bit i of entry j.
    /// </summary>
    internal static readonly int[] layerMasks = NewLayerMasks();

    /// <summary>
    /// Starts from -1, which has all bits set, because a zeroed array would mean that no layers
    /// collide.
    /// </summary>
    static int[] NewLayerMasks()
    {
        var m = new int[32];
        Array.Fill(m, -1);
        return m;
    }

    /// <summary>Whether queries report triggers when they are not told.</summary>
    public static bool queriesHitTriggers = true;

    /// <summary>
    /// Looked up again on each use, so nothing here holds on to a world that has since been
    /// replaced.
    /// </summary>
    static PhysicsWorld World => PhysicsWorld.Get();

    public static Vector3 gravity
    {
        // The current world's value wins; without a world the stored default is returned, so a
        // value set early can be read back.
        get => PhysicsWorld.current?.world.Gravity ?? PhysicsWorld.defaultGravity;
        set
        {
            // Stored even when a world exists, so the setting does not vanish with that world. The
            // next line makes the current world follow it as well.
            PhysicsWorld.defaultGravity = value;
            if (PhysicsWorld.current != null) PhysicsWorld.current.world.Gravity = value;
        }
    }

    /// <summary>Back to the defaults: every layer collides with every layer, standard gravity.</summary>
    internal static void ResetSettings()
    {
        // The field is readonly, so the same array is refilled instead of being replaced.
        Array.Fill(layerMasks, -1);
        queriesHitTriggers = true;
        PhysicsDebug.visible = false;
        // Only the stored default is written here, whereas the gravity setter also writes to the
        // current world.
        PhysicsWorld.defaultGravity = new Vector3(0f, -9.81f, 0f);
    }

    // ---- layers and pairs ----

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        // The cast turns -1 into 4294967295, so one comparison rejects negatives too. Without the
        // check, layers 0 and 33 would change bit 1 of row 0, since a shift uses only the low five
        // bits, and then fail on the index, leaving the table lopsided.
        if ((uint)layer1 > 31 || (uint)layer2 > 31) throw new ArgumentOutOfRangeException(nameof(layer1), "Layers are 0 to 31.");
        if (ignore)
        {
            // For layers 3 and 5 this clears bit 5 of row 3, and the next line clears bit 3 of row
            // 5. With equal layers both lines hit the same bit, which does no harm.
            layerMasks[layer1] &= ~(1 << layer2);
            layerMasks[layer2] &= ~(1 << layer1);
        }
        else
        {
            layerMasks[layer1] |= 1 << layer2;
            layerMasks[layer2] |= 1 << layer1;
        }
        // Comes after both rows are written, so the world does not react to a half-changed table.
        PhysicsWorld.current?.LayerMatrixChanged();
    }

    /// <summary>
    /// Numbers out of range wrap here instead of throwing: 35 &amp; 31 reads layer 3.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
        => (layerMasks[layer1 & 31] & (1 << (layer2 & 31))) == 0;

    /// <summary>The layers that objects on <paramref name="layer"/> collide with.</summary>
    public static int GetLayerCollisionMask(int layer) => layerMasks[layer & 31];

    /// <summary>Makes the two colliders pass through each other (or touch again).</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(collider1);
        ArgumentNullException.ThrowIfNull(collider2);
        // A collider paired with itself has nothing to ignore, so the call ends before it reaches
        // the world.
        if (collider1 == collider2) return;
        World.SetIgnore(collider1, collider2, ignore);
    }

    /// <summary>
    /// Ignored pairs are kept by the world, so without one the answer is false.
    /// </summary>
    public static bool GetIgnoreCollision(Collider collider1, Collider collider2)
        => PhysicsWorld.current?.IsIgnored(collider1, collider2) ?? false;

    /// <summary>Moves bodies to their transforms now instead of at the next step.</summary>
    public static void SyncTransforms() => World.SyncNow();

    // ---- rays ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    /// <summary>
    /// Runs the same world query as the overload without hitInfo, which just discards the hit, so
    /// both agree on what is struck.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>
    /// The direction goes on as the ray holds it; nothing is normalised at this level.
    /// </summary>
    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.Raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    // ---- sphere casts ----

    /// <summary>Sweeps a sphere along the direction. Colliders the sphere overlaps at its start are not hit.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.SphereCast(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>
    /// The radius comes after the ray here, but between origin and direction in the vector
    /// overload. Both are floats next to maxDistance, so check the order when changing a call.
    /// </summary>
    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.SphereCast(ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool SphereCast(Ray ray, float radius, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World.SphereCast(ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    // ---- overlaps ----

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => OverlapSphereInto(position, radius, layerMask, queryTriggerInteraction, World.FoundScratch()) > 0;

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // The scratch list has to arrive empty, because the helper returns early on a bad radius
        // without touching it.
        List<Collider> list = World.FoundScratch();
        OverlapSphereInto(position, radius, layerMask, queryTriggerInteraction, list);
        // Copied out, because the scratch list belongs to the world and other queries fill it too.
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> without allocating; returns how many were stored.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        List<Collider> list = World.FoundScratch();
        OverlapSphereInto(position, radius, layerMask, queryTriggerInteraction, list);
        // Hits that do not fit are dropped: 10 found with room for 4 returns 4. Slots past the
        // returned count keep their old contents, so callers must stop at that count.
        int n = Math.Min(list.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = list[i];
        return n;
    }

    static int OverlapSphereInto(Vector3 position, float radius, int mask, QueryTriggerInteraction qti, List<Collider> into)
    {
        // Written as a negated test so that NaN is turned away along with zero and negative radii,
        // since every ordered comparison with NaN is false.
        if (!(radius > 0f)) return 0;
        SupportPrimitives.Sphere sphere = SupportPrimitives.CreateSphere(radius);
        // A sphere looks the same however it is turned, hence the identity rotation, and its world
        // box reaches one radius along each axis.
        return World.Overlap(sphere, JQuaternion.Identity, position, new Vector3(radius), mask, qti, into);
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        List<Collider> list = World.FoundScratch();
        OverlapBoxInto(center, halfExtents, orientation, layerMask, queryTriggerInteraction, list);
        return list.ToArray();
    }

    /// <summary>
    /// The identity rotation leaves the box aligned with the world axes, so its world extent equals
    /// the half-sizes.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents)
        => OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>
    /// Uses the helper's count alone, so no result array is made.
    /// </summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => OverlapBoxInto(center, halfExtents, orientation, layerMask, queryTriggerInteraction, World.FoundScratch()) > 0;

    static int OverlapBoxInto(Vector3 center, Vector3 halfExtents, Quaternion orientation, int mask, QueryTriggerInteraction qti,
        List<Collider> into)
    {
        // Signs are dropped, so (-1, 2, 3) works like (1, 2, 3). A box with a zero half-size on
        // any axis finds nothing.
        Vector3 h = Vector3.Abs(halfExtents);
        if (h.X <= 0f || h.Y <= 0f || h.Z <= 0f) return 0;
        // The world box around the turned box.
        Matrix4x4 r = Matrix4x4.CreateFromQuaternion(orientation);
        // Each row of r is a box axis in world space, so a world half-size is the sum of what the
        // three axes add to it, with signs dropped. For h = (1, 2, 3) turned 90 degrees about Z
        // the result is (2, 1, 3).
        var extent = new Vector3(
            MathF.Abs(r.M11) * h.X + MathF.Abs(r.M21) * h.Y + MathF.Abs(r.M31) * h.Z,
            MathF.Abs(r.M12) * h.X + MathF.Abs(r.M22) * h.Y + MathF.Abs(r.M32) * h.Z,
            MathF.Abs(r.M13) * h.X + MathF.Abs(r.M23) * h.Y + MathF.Abs(r.M33) * h.Z);
        // The shape takes the half-sizes in the box's own frame and is turned by the orientation;
        // extent only describes the aligned box around it.
        SupportPrimitives.Box box = SupportPrimitives.CreateBox(h);
        return World.Overlap(box, orientation, center, extent, mask, qti, into);
    }
}
