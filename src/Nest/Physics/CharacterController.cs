using System.Numerics;
using Jitter2.Collision.Shapes;
using Nest.Core;

namespace Nest.Physics;

/// <summary>
/// An upright capsule moved by <see cref="Move"/>: it sweeps through the world, slides along what it hits,
/// climbs steps up to <see cref="stepOffset"/> and slopes up to <see cref="slopeLimit"/>, and keeps
/// <see cref="skinWidth"/> away from surfaces. Gravity is the caller's business. Other bodies see it as a
/// kinematic capsule; it passes through triggers, which raise their callbacks as it enters and leaves.
/// </summary>
public sealed class CharacterController : Collider
{
    [SerializeField] Vector3 _center;
    [SerializeField] float _radius = 0.5f;
    [SerializeField] float _height = 2f;
    [SerializeField] float _slopeLimit = 45f;
    [SerializeField] float _stepOffset = 0.3f;
    [SerializeField] float _skinWidth = 0.08f;

    const int SlideIterations = 4;
    const float ContactOverlap = 0.004f;
    const int MaxHits = 16;

    readonly ControllerColliderHit[] hits = new ControllerColliderHit[MaxHits];
    int hitCount;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius { get => _radius; set { _radius = MathF.Max(0f, value); ShapeChanged(); } }
    public float height { get => _height; set { _height = MathF.Max(0f, value); ShapeChanged(); } }

    /// <summary>The steepest slope, in degrees, the capsule walks up.</summary>
    public float slopeLimit { get => _slopeLimit; set => _slopeLimit = Math.Clamp(value, 0f, 180f); }

    /// <summary>The tallest step, in metres, the capsule climbs without jumping.</summary>
    public float stepOffset { get => _stepOffset; set => _stepOffset = MathF.Max(0f, value); }

    /// <summary>The gap kept between the capsule and what it touches.</summary>
    public float skinWidth { get => _skinWidth; set { _skinWidth = MathF.Max(1e-4f, value); ShapeChanged(); } }

    /// <summary>True when the last move touched ground below.</summary>
    public bool isGrounded => (collisionFlags & CollisionFlags.Below) != 0;

    /// <summary>The sides that touched something during the last move.</summary>
    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>How fast the last move actually went (its motion over the frame's time).</summary>
    public Vector3 velocity { get; private set; }

    public CharacterController()
    {
        for (int i = 0; i < MaxHits; i++) hits[i] = new ControllerColliderHit { controller = this };
    }

    internal void Dimensions(out float r, out float halfLength, out Vector3 worldCenter)
    {
        Transform t = transform;
        Vector3 s = Vector3.Abs(t.lossyScale);
        r = _radius * MathF.Max(s.X, s.Z);
        float h = MathF.Max(_height * s.Y, 2f * r);
        halfLength = h * 0.5f - r;
        worldCenter = t.position + Vector3.Transform(_center * t.lossyScale, t.rotation);
    }

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> into)
    {
        if (!ShapeMath.Decompose(toBody, out Vector3 scale, out _, out _)) return;
        Vector3 s = Vector3.Abs(scale);
        float r = _radius * MathF.Max(s.X, s.Z);
        if (r < ShapeMath.MinSize) return;
        float h = MathF.Max(_height * s.Y, 2f * r);
        // Others meet the capsule with its skin and a little more, so that a controller resting against a body
        // overlaps it by less than the solver corrects: the two touch without pushing each other.
        float rs = r + _skinWidth + ContactOverlap;
        Vector3 c = Vector3.Transform(_center, toBody);
        into.Add(ShapeMath.Place(new ColliderCapsuleShape(this, rs, MathF.Max(0f, h - 2f * r)), this, c, Quaternion.Identity));
    }

    public override void AppendWorldTriangles(List<Vector3> triangles)
    {
        Dimensions(out float r, out float halfLength, out Vector3 c);
        ShapeMath.AppendCapsule(c, Vector3.UnitY, r, 2f * halfLength, triangles);
    }

    /// <summary>
    /// Moves the capsule by <paramref name="motion"/> as far as the world lets it, sliding along what it
    /// meets, and returns which sides touched something. Every hit is reported to the object's
    /// OnControllerColliderHit after the move.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!isActiveAndEnabled)
        {
            Log.Warning("CharacterController.Move called on an inactive controller.", this);
            return CollisionFlags.None;
        }
        PhysicsWorld world = PhysicsWorld.Get();
        world.EnsureReady();
        hitCount = 0;
        Transform t = transform;
        Vector3 start = t.position;
        Dimensions(out float r, out float halfLength, out Vector3 center);
        Vector3 offset = center - start;
        var mover = new Mover(world, this, r, halfLength, _skinWidth, MathF.Cos(_slopeLimit * Mathf.Deg2Rad));

        mover.Depenetrate(ref center);
        Vector3 horizontal = new(motion.X, 0f, motion.Z);
        float vertical = motion.Y;
        bool walking = horizontal.LengthSquared() > 1e-12f;

        // Walk at the present height first; only when something blocks the way try again stepped up onto it.
        Vector3 before = center;
        CollisionFlags flags = mover.Run(ref center, horizontal, vertical, 0f, out _, out bool blocked);
        if (walking && blocked && _stepOffset > 0f)
        {
            Vector3 plain = center;
            int plainHits = hitCount;
            center = before;
            CollisionFlags stepped = mover.Run(ref center, horizontal, vertical, _stepOffset, out bool steppedOnSteep, out _);
            Vector3 dir = Vector3.Normalize(horizontal);
            bool further = Vector3.Dot(center - plain, dir) > 1e-4f;
            if (steppedOnSteep || !further)
            {
                // The step gained nothing, or would have put the capsule on ground too steep to stand on.
                center = plain;
                hitCount = plainHits;
            }
            else
            {
                // Keep the stepped move's hits only.
                for (int i = plainHits; i < hitCount; i++) (hits[i - plainHits], hits[i]) = (hits[i], hits[i - plainHits]);
                hitCount -= plainHits;
                flags = stepped;
            }
        }

        collisionFlags = flags;
        Vector3 end = center - offset;
        t.position = end;
        float dt = Time.deltaTime;
        velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;

        int n = hitCount;
        hitCount = 0;
        for (int i = 0; i < n; i++) PhysicsWorld.SendControllerHit(gameObject, hits[i]);
        return flags;
    }

    internal void RecordHit(in RaycastHit hit, Vector3 direction, float length)
    {
        // A body the capsule presses against stays awake, so that the two keep touching.
        if (hit.collider.link?.body is { MotionType: Jitter2.Dynamics.MotionType.Dynamic, IsActive: false } b) b.SetActivationState(true);
        if (hitCount >= MaxHits) return;
        ControllerColliderHit h = hits[hitCount++];
        h.collider = hit.collider;
        h.point = hit.point;
        h.normal = hit.normal;
        h.moveDirection = direction;
        h.moveLength = length;
    }

    /// <summary>The sweeps of one move.</summary>
    readonly struct Mover(PhysicsWorld world, CharacterController cc, float r, float halfLength, float skin, float minGroundDot)
    {
        Jitter2.Dynamics.RigidBody? Own => cc.link?.body;

        public void Depenetrate(ref Vector3 center)
        {
            for (int i = 0; i < 4; i++)
            {
                if (!world.CapsulePenetration(center, r, halfLength, Own, cc, out Vector3 push, out _)) return;
                float len = push.Length();
                if (len < 1e-6f) return;
                center += push + push / len * (skin * 0.5f);
            }
        }

        /// <summary>Up by the jump and the step, across, then down by the fall and the step.</summary>
        public CollisionFlags Run(ref Vector3 center, Vector3 horizontal, float vertical, float step, out bool steppedOnSteep,
            out bool blocked)
        {
            CollisionFlags flags = CollisionFlags.None;
            steppedOnSteep = false;
            blocked = false;
            float up = MathF.Max(vertical, 0f);
            float raised = 0f;
            if (up + step > 0f)
            {
                float moved = Sweep(ref center, Vector3.UnitY, up + step, ref flags, report: up > 0f);
                raised = MathF.Max(0f, moved - up);
            }

            if (horizontal.LengthSquared() > 1e-12f) blocked = Slide(ref center, horizontal, ref flags, across: true);

            float down = MathF.Max(-vertical, 0f) + raised;
            if (down > 0f)
            {
                CollisionFlags downFlags = CollisionFlags.None;
                bool steep = Slide(ref center, new Vector3(0f, -down, 0f), ref downFlags, across: false);
                flags |= downFlags;
                if (raised > 0f && steep) steppedOnSteep = true;
            }
            return flags;
        }

        /// <summary>One sweep without sliding; returns the distance travelled.</summary>
        float Sweep(ref Vector3 center, Vector3 dir, float distance, ref CollisionFlags flags, bool report)
        {
            if (!world.CapsuleCast(center, r, halfLength, dir, distance + skin, Own, cc, out RaycastHit hit))
            {
                center += dir * distance;
                return distance;
            }
            float travel = Math.Clamp(hit.distance - skin, 0f, distance);
            center += dir * travel;
            flags |= Classify(center, hit);
            if (report) cc.RecordHit(hit, dir, distance);
            return travel;
        }

        /// <summary>Moves along <paramref name="motion"/>, sliding along surfaces. Going across, returns true when
        /// a surface too steep to walk up stood in the way; going down, when the last surface met was too steep
        /// to stand on.</summary>
        bool Slide(ref Vector3 center, Vector3 motion, ref CollisionFlags flags, bool across)
        {
            bool steep = false;
            Vector3 remaining = motion;
            Vector3 firstDir = Vector3.Normalize(motion);
            float firstLength = motion.Length();
            for (int i = 0; i < SlideIterations; i++)
            {
                float dist = remaining.Length();
                if (dist < 1e-5f) break;
                Vector3 dir = remaining / dist;
                if (!world.CapsuleCast(center, r, halfLength, dir, dist + skin, Own, cc, out RaycastHit hit))
                {
                    center += remaining;
                    break;
                }
                float travel = Math.Clamp(hit.distance - skin, 0f, dist);
                center += dir * travel;
                flags |= Classify(center, hit);
                cc.RecordHit(hit, firstDir, firstLength);
                remaining = dir * (dist - travel);

                Vector3 n = hit.normal;
                bool walkable = n.Y >= minGroundDot - 1e-4f;
                if (across)
                {
                    if (!walkable)
                    {
                        steep = true;
                        // A wall or a slope too steep to climb: slide along it without rising.
                        var flat = new Vector3(n.X, 0f, n.Z);
                        n = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : n;
                    }
                    remaining -= n * MathF.Min(0f, Vector3.Dot(remaining, n));
                    if (!walkable) remaining.Y = MathF.Min(remaining.Y, 0f);
                }
                else
                {
                    if (walkable || StandsOnEdge(center, hit))
                    {
                        steep = false;
                        break; // standing on it
                    }
                    steep = true;
                    // Too steep to stand on: slide down along it.
                    remaining -= n * Vector3.Dot(remaining, n);
                    if (remaining.Y > 0f) remaining.Y = 0f;
                }
            }
            return steep;
        }

        /// <summary>A steep contact may be the edge of flat ground (the corner of a step) rather than a slope:
        /// just beyond the contact, straight down, lies a surface the capsule could stand on.</summary>
        bool StandsOnEdge(Vector3 center, in RaycastHit contact)
        {
            var outward = new Vector3(contact.point.X - center.X, 0f, contact.point.Z - center.Z);
            float len = outward.Length();
            if (len < 1e-4f) return false;
            Vector3 probe = contact.point + outward / len * 0.02f + Vector3.UnitY * 0.05f;
            if (!world.Raycast(probe, -Vector3.UnitY, 0.2f, Physics.AllLayers, QueryTriggerInteraction.Ignore, out RaycastHit below))
                return false;
            return below.normal.Y >= minGroundDot - 1e-4f;
        }

        CollisionFlags Classify(Vector3 center, in RaycastHit hit)
        {
            float y = hit.point.Y - center.Y;
            if (y <= -halfLength - r * 0.1f || hit.normal.Y > 0.7f) return CollisionFlags.Below;
            if (y >= halfLength + r * 0.1f || hit.normal.Y < -0.7f) return CollisionFlags.Above;
            return CollisionFlags.Sides;
        }
    }
}
