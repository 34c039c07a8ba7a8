using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Bench;

/// <summary>
/// The physics bench's scene made straight in Jitter2, with the engine's world settings: 200 static boxes,
/// 10 trigger boxes kept out of contact solving by the broad phase's filter, 20 capsules pushed back and forth
/// and one kinematic capsule walking a circle with one capsule sweep a step, as the controller's least work.
/// What the engine's physics layer costs on top of Jitter2 is its step over this one's.
/// </summary>
sealed class RawPhysics : IDisposable
{
    readonly World world = new();
    readonly RigidBody[] barrels = new RigidBody[20];
    readonly RigidBody hen;
    readonly HashSet<RigidBodyShape> triggers = new();
    readonly DynamicTree.SweepCastFilterPre pre;
    readonly DynamicTree.SweepCastFilterPost post;
    float time;

    public RawPhysics()
    {
        world.Gravity = new JVector(0, -9.81f, 0);
        world.SubstepCount = 2;
        world.SolverIterations = (6, 2);
        world.AllowDeactivation = true;
        world.DynamicTree.Filter = (a, b) =>
        {
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
            if (sa.RigidBody == sb.RigidBody) return false;
            if (sa.RigidBody.MotionType == MotionType.Static && sb.RigidBody.MotionType == MotionType.Static) return false;
            return !triggers.Contains(sa) && !triggers.Contains(sb);
        };
        for (int x = 0; x < 15; x++)
            for (int z = 0; z < 12; z++) Static(new BoxShape(2, 1, 2), new JVector(x * 2 - 14, -0.5f, z * 2 - 11));
        for (int i = 0; i < 20; i++)
        {
            bool side = i < 10;
            float t = (i % 10) * 3f - 13.5f;
            JVector at = side ? new JVector(i < 5 ? -15.5f : 15.5f, 1, t) : new JVector(t, 1, i < 15 ? -12.5f : 12.5f);
            Static(side ? new BoxShape(1, 2, 3) : new BoxShape(3, 2, 1), at);
        }
        for (int i = 0; i < 10; i++)
        {
            var zone = new BoxShape(1.5f, 1, 1.5f);
            triggers.Add(zone);
            Static(zone, new JVector(i * 2.5f - 11, 0.5f, (i % 3) * 6 - 6));
        }
        // Capsules lie along x, as the bench's barrels do.
        JQuaternion along = JQuaternion.CreateRotationZ(MathF.PI / 2);
        for (int i = 0; i < 20; i++)
        {
            RigidBody b = world.CreateRigidBody();
            b.AddShape(new CapsuleShape(0.4f, 0.4f));
            b.Position = new JVector((i % 10) * 2.5f - 11, 0.4f, i < 10 ? -4 : 4);
            b.Orientation = along;
            b.SetMassInertia(2f);
            // The engine's damping for the bench barrels' drag at the 0.02 s step.
            float damping = 1f - 1f / (1f + 0.02f * PhysicsBench.BarrelDrag);
            b.Damping = (damping, damping);
            barrels[i] = b;
        }
        hen = world.CreateRigidBody();
        hen.AddShape(new CapsuleShape(0.25f, 0.3f));
        hen.Position = new JVector(0, 0.5f, 0);
        hen.MotionType = MotionType.Kinematic;
        pre = proxy => proxy is not RigidBodyShape s || s.RigidBody != hen;
        post = r => r.Normal.LengthSquared() > 1e-12f;
    }

    void Static(RigidBodyShape shape, JVector at)
    {
        RigidBody b = world.CreateRigidBody();
        b.AddShape(shape);
        b.Position = at;
        b.MotionType = MotionType.Static;
    }

    /// <summary>One fixed step of 0.02 s: the pushes, the walk's sweep and move, the world's step.</summary>
    public void Step()
    {
        const float dt = 0.02f;
        for (int i = 0; i < barrels.Length; i++)
        {
            float sign = ((int)((time + i * 0.37f) / 2f) & 1) == 0 ? 1f : -1f;
            barrels[i].AddForce(new JVector(0, 0, 4f * sign));
        }
        Sweep();
        float a = time * 0.5f;
        hen.Velocity = new JVector(MathF.Cos(a) * 2f, 0, MathF.Sin(a) * 2f);
        world.Step(dt, false);
        time += dt;
    }

    /// <summary>One sweep of the walking capsule along this step's motion.</summary>
    public bool Sweep()
    {
        float a = time * 0.5f;
        JVector motion = new JVector(MathF.Cos(a) * 2f, -1f, MathF.Sin(a) * 2f) * 0.02f;
        float length = motion.Length();
        JVector dir = motion * (1f / length);
        JVector center = hen.Position;
        JQuaternion up = JQuaternion.Identity;
        return world.DynamicTree.SweepCastCapsule(0.25f, 0.15f, up, center, dir, length, pre, post,
            out _, out _, out _, out _, out _);
    }

    public void Dispose() => world.Dispose();
}
