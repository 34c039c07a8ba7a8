using System.Numerics;
using Jitter2.Collision.Shapes;
using Nest.Core;

namespace Nest.Physics;

/// <summary>
/// Base of the colliders. A collider takes part in the physics world while it is enabled on an active object:
/// it belongs to the nearest <see cref="Rigidbody"/> on its object or above it, or else to a static body of its
/// own object (moving that object's transform moves the body).
/// </summary>
public abstract class Collider : Script
{
    [SerializeField] bool _isTrigger;

    // World bookkeeping, owned by the physics world.
    internal BodyLink? link;
    internal readonly List<RigidBodyShape> shapes = new(1);
    internal bool registered;
    internal Transform? cachedTransform;
    internal bool shapesDirty = true;
    internal int seenVersion = -1;
    internal Matrix4x4 builtRelative;
    internal int index = -1;          // position in the world's list of colliders
    internal int triggerIndex = -1;   // position in the world's list of triggers
    internal Jitter2.LinearMath.JBoundingBox stepBounds;
    internal int boundsStamp = -1;
    internal List<Collider>? ignoredWith;   // the other side of each ignored pair, dropped with this collider

    /// <summary>A trigger takes part in overlap detection only: it raises trigger callbacks and blocks nothing.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
            if (registered) PhysicsWorld.current?.TriggerFlagChanged(this);
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => link != null ? link.rigidbody : FindRigidbody();

    /// <summary>The world-space box around the collider (empty when it is not in the world).</summary>
    public Bounds bounds
    {
        get
        {
            if (registered) PhysicsWorld.current?.EnsureReady();
            if (!registered || shapes.Count == 0 || link == null) return new Bounds(transform.position, Vector3.Zero);
            return PhysicsWorld.WorldBounds(this);
        }
    }

    protected override void OnEnable() => PhysicsWorld.Get().Register(this);

    protected override void OnDisable() => PhysicsWorld.current?.Unregister(this);

    // Ignored pairs outlive a disable (they are set once, when the objects meet) but not the collider itself.
    internal override void OnEngineDestroy() => PhysicsWorld.current?.ForgetIgnoredPairs(this);

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        PhysicsWorld? w = PhysicsWorld.current;
        if (w == null || !registered) return false;
        w.EnsureReady();
        return w.RaycastCollider(this, ray.origin, ray.direction, maxDistance, out hitInfo);
    }

    /// <summary>
    /// Adds the collider's surface as world-space triangles (three points each, counter-clockwise seen from
    /// outside). Navigation bakes walkable ground from these.
    /// </summary>
    public abstract void AppendWorldTriangles(List<Vector3> triangles);

    /// <summary>Makes the Jitter shapes in body space; <paramref name="toBody"/> maps collider space (with
    /// scale) into the body's frame.</summary>
    internal abstract void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into);

    /// <summary>Call when a size, centre or flag changes: the shapes are rebuilt before the next use.</summary>
    protected void ShapeChanged()
    {
        shapesDirty = true;
        if (registered) PhysicsWorld.current?.MarkColliderDirty(this);
    }

    internal Rigidbody? FindRigidbody()
    {
        for (Transform? t = transform; t != null; t = t.parent)
        {
            Rigidbody? rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.registered) return rb;
        }
        return null;
    }
}

/// <summary>How a force given to <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force, in newtons, over the next step.</summary>
    Force = 0,
    /// <summary>An instant change of momentum.</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange = 2,
    /// <summary>A continuous acceleration, whatever the mass.</summary>
    Acceleration = 5,
}

/// <summary>Movement a rigid body is not allowed along or about the world axes.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Use <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

/// <summary>Which sides of a character controller touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>What a ray or sweep query found.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;
    public readonly Transform transform => collider.transform;
}

/// <summary>A contact point of a collision, seen from the collider that receives the callback: the normal
/// points from the other collider towards this one.</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, Collider thisCollider, Collider otherCollider, float separation);

/// <summary>What a collision callback receives: the other collider and where the two touch.</summary>
public sealed class Collision
{
    public Collider collider = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>Velocity of the other body relative to this one when the contact was found.</summary>
    public Vector3 relativeVelocity;

    public readonly List<ContactPoint> contacts = new(4);
    public int contactCount => contacts.Count;
    public ContactPoint GetContact(int i) => contacts[i];
}

/// <summary>What the character controller's hit callback receives.</summary>
public sealed class ControllerColliderHit
{
    public CharacterController controller = null!;
    public Collider collider = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Vector3 point;
    public Vector3 normal;
    public Vector3 moveDirection;
    public float moveLength;
}
