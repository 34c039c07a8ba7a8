using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Nest.Core;

namespace Nest.Physics;

/// <summary>A spring towards a target angle: torque = spring × error (radians) − damper × angular speed.</summary>
public struct JointSpring
{
    public float spring;
    public float damper;
    /// <summary>Degrees.</summary>
    public float targetPosition;
}

/// <summary>The angle range of a hinge, in degrees.</summary>
public struct JointLimits
{
    public float min;
    public float max;
}

/// <summary>
/// Lets the rigid body on this object turn only about <see cref="axis"/> through <see cref="anchor"/> (both in
/// the object's space), relative to <see cref="connectedBody"/> or to the world. The angle counts from the
/// pose the body had when the joint was made, positive turning anticlockwise about the axis.
/// </summary>
public sealed class HingeJoint : Script
{
    public Rigidbody? connectedBody;
    public Vector3 anchor;
    public Vector3 axis = Vector3.UnitX;
    public bool useSpring;
    public JointSpring spring;
    public bool useLimits;
    public JointLimits limits;

    Jitter2.Dynamics.Constraints.HingeJoint? joint;
    BodyLink? bodyLink, connectedLink;
    Vector3 localAxis;
    bool limitsApplied;
    JointLimits appliedLimits;

    /// <summary>The current angle in degrees.</summary>
    public float angle => joint != null && joint.HingeAngle.IsValid ? (float)joint.HingeAngle.Angle.Degree : 0f;

    /// <summary>The angular speed about the axis in degrees per second.</summary>
    public float velocity
    {
        get
        {
            if (joint == null || bodyLink == null) return 0f;
            Vector3 w = bodyLink.body.AngularVelocity;
            if (connectedLink != null) w -= connectedLink.body.AngularVelocity;
            return Vector3.Dot(w, WorldAxis()) * Mathf.Rad2Deg;
        }
    }

    protected override void OnEnable()
    {
        PhysicsWorld w = PhysicsWorld.Get();
        if (!w.joints.Contains(this)) w.joints.Add(this);
    }

    protected override void OnDisable()
    {
        PhysicsWorld? w = PhysicsWorld.current;
        if (w == null) return;
        w.joints.Remove(this);
        Drop(w);
    }

    Vector3 WorldAxis()
    {
        Vector3 a = bodyLink != null ? Vector3.Transform(localAxis, (Quaternion)bodyLink.body.Orientation) : transform.TransformDirection(axis);
        return a.LengthSquared() > 1e-12f ? Vector3.Normalize(a) : Vector3.UnitX;
    }

    void Drop(PhysicsWorld w)
    {
        if (joint != null && joint.HingeAngle.IsValid && !w.world.IsDisposed) joint.Remove();
        joint = null;
        bodyLink = connectedLink = null;
    }

    internal void BodyRemoved(BodyLink link)
    {
        if (link == bodyLink || link == connectedLink)
        {
            // The world removes the constraints with the body; the joint is made again when the body returns.
            joint = null;
            bodyLink = connectedLink = null;
        }
    }

    /// <summary>Makes the Jitter joint once both bodies exist, then applies the spring before each step.</summary>
    internal void PreStep(PhysicsWorld w, float dt)
    {
        if (joint == null && !Create(w)) return;
        if (useLimits != limitsApplied || (useLimits && (limits.min != appliedLimits.min || limits.max != appliedLimits.max)))
        {
            joint!.HingeAngle.Limit = Limits();
            limitsApplied = useLimits;
            appliedLimits = limits;
        }
        if (!useSpring || bodyLink == null) return;
        RigidBody body = bodyLink.body;
        if (body.MotionType != MotionType.Dynamic) return;
        Vector3 a = WorldAxis();
        float error = (spring.targetPosition - angle) * Mathf.Deg2Rad;
        float speed = velocity * Mathf.Deg2Rad;
        float torque = spring.spring * error - spring.damper * speed;
        if (MathF.Abs(torque) < 1e-9f) return;
        Rigidbody? rb = bodyLink.rigidbody;
        rb?.AddTorque(a * torque);
        if (connectedLink?.rigidbody is { isKinematic: false } other) other.AddTorque(-a * torque);
    }

    AngularLimit Limits() => useLimits ? AngularLimit.FromDegree(limits.min, limits.max) : AngularLimit.Full;

    bool Create(PhysicsWorld w)
    {
        Rigidbody? rb = GetComponent<Rigidbody>();
        if (rb?.link == null) return false;
        BodyLink? other = null;
        if (connectedBody != null)
        {
            other = connectedBody.link;
            if (other == null) return false;
        }
        Transform t = transform;
        Vector3 worldAxis = t.TransformDirection(axis);
        if (worldAxis.LengthSquared() < 1e-12f) worldAxis = t.right;
        worldAxis = Vector3.Normalize(worldAxis);
        Vector3 center = t.TransformPoint(anchor);
        bodyLink = rb.link;
        connectedLink = other;
        localAxis = Vector3.Transform(worldAxis, Quaternion.Inverse(bodyLink.body.Orientation));
        RigidBody b1 = other?.body ?? w.world.NullBody;
        joint = new Jitter2.Dynamics.Constraints.HingeJoint(w.world, b1, bodyLink.body, center, worldAxis, Limits(), JointDrive.None);
        limitsApplied = useLimits;
        appliedLimits = limits;
        return true;
    }
}
