using System.Numerics;
using Nest.Core;
using Nest.Physics;

namespace Nest.Tests.Physics;

/// <summary>Builders for small physics scenes.</summary>
internal static class Make
{
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>A 40 x 1 x 40 slab whose top is at y = 0.</summary>
    public static BoxCollider Ground() => Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    public static Rigidbody Body(Collider c, float mass = 1f)
    {
        var rb = c.gameObject.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var s = go.AddComponent<SphereCollider>();
        s.radius = radius;
        return s;
    }

    /// <summary>A hen-sized controller whose pivot is at its feet.</summary>
    public static CharacterController Controller(Vector3 feet, float radius = 0.25f, float height = 1f)
    {
        var go = new GameObject("Hen") { tag = "Player" };
        go.transform.position = feet;
        var cc = go.AddComponent<CharacterController>();
        cc.radius = radius;
        cc.height = height;
        cc.center = new Vector3(0, height / 2, 0);
        cc.skinWidth = 0.02f;
        cc.stepOffset = 0.3f;
        cc.slopeLimit = 45f;
        return cc;
    }
}

/// <summary>Writes every trigger, collision and controller hit its object hears into a list.</summary>
internal sealed class ContactLog : Script
{
    public readonly List<string> events = new();
    public readonly List<Collision> enters = new();
    public readonly List<ContactPoint> firstContacts = new();
    public readonly List<Vector3> enterVelocities = new();
    public readonly List<ControllerColliderHit> hits = new();
    public readonly List<Vector3> hitNormals = new();

    protected override void OnTriggerEnter(Collider other) => events.Add("TriggerEnter " + other.name);
    protected override void OnTriggerStay(Collider other) => events.Add("TriggerStay " + other.name);
    protected override void OnTriggerExit(Collider other) => events.Add("TriggerExit " + other.name);

    protected override void OnCollisionEnter(Collision collision)
    {
        events.Add("CollisionEnter " + collision.gameObject.name);
        enters.Add(collision);
        enterVelocities.Add(collision.relativeVelocity);
        if (collision.contactCount > 0) firstContacts.Add(collision.GetContact(0));
    }

    protected override void OnCollisionStay(Collision collision) => events.Add("CollisionStay " + collision.gameObject.name);
    protected override void OnCollisionExit(Collision collision) => events.Add("CollisionExit " + collision.gameObject.name);

    protected override void OnControllerColliderHit(ControllerColliderHit hit)
    {
        hits.Add(hit);
        hitNormals.Add(hit.normal);
    }

    public int Count(string prefix) => events.FindAll(e => e.StartsWith(prefix)).Count;

    /// <summary>The events with consecutive repeats folded: Enter, Stay, Stay, Exit becomes Enter, Stay, Exit.</summary>
    public List<string> Folded()
    {
        var list = new List<string>();
        foreach (string e in events)
            if (list.Count == 0 || list[^1] != e) list.Add(e);
        return list;
    }
}

/// <summary>Calls Move every fixed step with a constant walk and a constant fall, like the hen does.</summary>
internal sealed class Walker : Script
{
    public CharacterController controller = null!;
    public Vector3 walk;
    public float fall = 1f;
    public int groundedSteps;

    protected override void FixedUpdate()
    {
        controller.Move((walk + new Vector3(0, -fall, 0)) * Time.fixedDeltaTime);
        if (controller.isGrounded) groundedSteps++;
    }
}

/// <summary>Pushes its rigid body with a constant force every fixed step.</summary>
internal sealed class Pusher : Script
{
    public Vector3 force;
    protected override void FixedUpdate() => GetComponent<Rigidbody>()!.AddForce(force);
}
