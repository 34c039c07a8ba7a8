using System.Numerics;

namespace Nest;

/// <summary>Base of the colliders. The physics world fills in the shapes.</summary>
public abstract class Collider : Script
{
    public bool isTrigger;
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>(true);

    /// <summary>
    /// Adds the collider's surface as world-space triangles (three points each, counter-clockwise seen from
    /// outside). Navigation bakes walkable ground from these.
    /// </summary>
    public abstract void AppendWorldTriangles(List<Vector3> triangles);
}

/// <summary>A body simulated by the physics world.</summary>
public class Rigidbody : Script
{
    public float mass = 1f;
    public bool isKinematic;
    public bool useGravity = true;
    public Vector3 velocity;
    public Vector3 angularVelocity;
}

/// <summary>A contact point of a collision.</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, Collider thisCollider, Collider otherCollider, float separation);

/// <summary>What a collision callback receives.</summary>
public sealed class Collision
{
    public Collider collider = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Vector3 relativeVelocity;
    public readonly List<ContactPoint> contacts = new();
    public int contactCount => contacts.Count;
    public ContactPoint GetContact(int i) => contacts[i];
}

/// <summary>What the character controller's hit callback receives.</summary>
public sealed class ControllerColliderHit
{
    public Collider collider = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    public Vector3 point;
    public Vector3 normal;
    public Vector3 moveDirection;
    public float moveLength;
}
