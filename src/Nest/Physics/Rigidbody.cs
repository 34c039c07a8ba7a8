using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Nest.Core;

namespace Nest.Physics;

/// <summary>
/// A body moved by the physics world (dynamic) or by its transform (kinematic). Colliders on its object and
/// below it, up to the next rigid body, move with it. Dynamic bodies write their pose back to the transform
/// after every physics step; setting the transform of either kind moves the body.
/// </summary>
public sealed class Rigidbody : Script
{
    [SerializeField] float _mass = 1f;
    [SerializeField] float _drag;
    [SerializeField] float _angularDrag = 0.05f;
    [SerializeField] bool _isKinematic;
    [SerializeField] bool _useGravity = true;
    [SerializeField] RigidbodyConstraints _constraints;
    [SerializeField] Vector3 _velocity;
    [SerializeField] Vector3 _angularVelocity;

    internal BodyLink? link;
    internal bool registered;

    // Forces waiting for the next step: continuous ones as accelerations, instant ones as velocity changes.
    internal Vector3 pendingAcceleration;
    internal Vector3 pendingVelocityChange;
    internal Vector3 pendingTorque;
    internal Vector3 pendingAngularImpulse;

    RigidBody? Body => link?.body;
    bool Simulated => link != null && !_isKinematic;

    public float mass
    {
        get => _mass;
        set
        {
            // A body needs some mass; scene data that gives none gets the smallest.
            _mass = value > 1e-4f ? value : 1e-4f;
            if (link != null) PhysicsWorld.UpdateMass(link);
        }
    }

    /// <summary>Linear damping: the share of velocity lost per second, roughly.</summary>
    public float drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); ApplyDamping(); }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>A kinematic body follows its transform and is not moved by forces or contacts.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (link != null) PhysicsWorld.current?.UpdateMotion(link);
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null) Body.AffectedByGravity = value;
            if (value) WakeUp();
        }
    }

    /// <summary>Frozen movement along and rotation about the world axes.</summary>
    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body != null)
            {
                Body.AllowedMotion = ToMotionAxes(value);
                Body.Velocity = Mask(Body.Velocity, value, false);
                Body.AngularVelocity = Mask(Body.AngularVelocity, value, true);
            }
        }
    }

    public Vector3 velocity
    {
        get => Simulated ? (Vector3)Body!.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (!Simulated) return;
            Body!.Velocity = Mask(value, _constraints, false);
            WakeUp();
        }
    }

    /// <summary>Angular velocity in radians per second about the world axes.</summary>
    public Vector3 angularVelocity
    {
        get => Simulated ? (Vector3)Body!.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (!Simulated) return;
            Body!.AngularVelocity = Mask(value, _constraints, true);
            WakeUp();
        }
    }

    /// <summary>The body's world position (its transform's).</summary>
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Moves a kinematic body to the position by the next step, pushing what is in the way.</summary>
    public void MovePosition(Vector3 target) => transform.position = target;

    public void MoveRotation(Quaternion target) => transform.rotation = target;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: pendingAcceleration += force / _mass; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: pendingVelocityChange += force / _mass; break;
            case ForceMode.VelocityChange: pendingVelocityChange += force; break;
        }
        WakeUp();
    }

    /// <summary>
    /// Adds a force applied at a world point: the push of <see cref="AddForce"/> and the turn it gives about the
    /// body's centre (its position), so a blow off the middle sends the body spinning.
    /// </summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        Vector3 torque = Vector3.Cross(position - transform.position, force);
        if (torque != Vector3.Zero) AddTorque(torque, mode);
    }

    /// <summary>Adds a torque about the world axes (newton metres for <see cref="ForceMode.Force"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.Acceleration: pendingTorque += torque * _mass; break;
            case ForceMode.Impulse: pendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: pendingAngularImpulse += torque * _mass; break;
        }
        WakeUp();
    }

    public bool IsSleeping() => Body != null && !Body.IsActive;

    public void WakeUp()
    {
        if (Body != null && !Body.IsActive && Simulated) Body.SetActivationState(true);
    }

    public void Sleep()
    {
        if (Body != null) Body.SetActivationState(false);
    }

    protected override void OnEnable() => PhysicsWorld.Get().Register(this);

    protected override void OnDisable() => PhysicsWorld.current?.Unregister(this);

    // ---- used by the world ----

    internal void ApplyDamping()
    {
        if (Body == null) return;
        float dt = Time.fixedDeltaTime;
        Body.Damping = (DampingFactor(_drag, dt), DampingFactor(_angularDrag, dt));
    }

    static float DampingFactor(float drag, float dt) => drag <= 0f ? 0f : 1f - 1f / (1f + dt * drag);

    /// <summary>Copies the settings into a freshly made Jitter body.</summary>
    internal void Configure(RigidBody body)
    {
        body.AffectedByGravity = _useGravity;
        body.AllowedMotion = ToMotionAxes(_constraints);
        ApplyDamping();
        if (!_isKinematic)
        {
            body.Velocity = Mask(_velocity, _constraints, false);
            body.AngularVelocity = Mask(_angularVelocity, _constraints, true);
        }
    }

    /// <summary>Turns the forces added since the last step into velocity, as the step begins.</summary>
    internal void ApplyPending(RigidBody body, float dt)
    {
        if (pendingAcceleration == Vector3.Zero && pendingVelocityChange == Vector3.Zero &&
            pendingTorque == Vector3.Zero && pendingAngularImpulse == Vector3.Zero) return;
        if (!_isKinematic)
        {
            Vector3 v = body.Velocity;
            v += pendingAcceleration * dt + pendingVelocityChange;
            body.Velocity = Mask(v, _constraints, false);
            Vector3 angular = pendingTorque * dt + pendingAngularImpulse;
            if (angular != Vector3.Zero)
            {
                JMatrix inv = (JMatrix)body.Data.InverseInertiaWorld;
                Vector3 dw = JVector.Transform(angular, inv);
                body.AngularVelocity = Mask((Vector3)body.AngularVelocity + dw, _constraints, true);
            }
            if (!body.IsActive) body.SetActivationState(true);
        }
        pendingAcceleration = pendingVelocityChange = pendingTorque = pendingAngularImpulse = Vector3.Zero;
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        MotionAxes m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    static Vector3 Mask(Vector3 v, RigidbodyConstraints c, bool angular)
    {
        int shift = angular ? 3 : 0;
        if (((int)c & (2 << shift)) != 0) v.X = 0f;
        if (((int)c & (4 << shift)) != 0) v.Y = 0f;
        if (((int)c & (8 << shift)) != 0) v.Z = 0f;
        return v;
    }

    internal static Vector3 Mask(JVector v, RigidbodyConstraints c, bool angular) => Mask((Vector3)v, c, angular);
}
