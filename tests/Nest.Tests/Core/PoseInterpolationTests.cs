using System.Numerics;
using Nest.Core;
using Nest.Hosting;
using Nest.Physics;
using Nest.Tests.Physics;

namespace Nest.Tests.Core;

public class PoseInterpolationTests
{
    /// <summary>What the render passes see: the pose of one transform at every frame's render.</summary>
    sealed class DrawnPoses : EngineSystem
    {
        public override int order => 10_000;
        public Transform? watched;
        public readonly List<Vector3> positions = new();
        public readonly List<float> yaws = new();

        public override void Render()
        {
            if (watched == null) return;
            positions.Add(watched.position);
            yaws.Add(watched.eulerAngles.Y);
        }
    }

    /// <summary>Walks its object at a constant speed and turns it at a constant rate, in the fixed step only.</summary>
    sealed class StepMover : Script
    {
        public Vector3 velocity = new(1.5f, 0f, 0f);
        public float degreesPerSecond = 30f;

        protected override void FixedUpdate()
        {
            transform.position += velocity * Time.fixedDeltaTime;
            transform.Rotate(Vector3.UnitY, degreesPerSecond * Time.fixedDeltaTime, Space.World);
        }
    }

    static Transform Moving(string kind)
    {
        if (kind == "script")
        {
            var go = new GameObject("Mover");
            go.AddComponent<StepMover>();
            return go.transform;
        }
        SphereCollider ball = Make.Sphere("Ball", new Vector3(0f, 5f, 0f), 0.2f);
        Rigidbody rb = Make.Body(ball);
        rb.useGravity = false;
        rb.drag = 0f;
        rb.velocity = new Vector3(1.5f, 0f, 0f);
        return ball.transform;
    }

    [Theory]
    [InlineData("body", 60)]
    [InlineData("body", 144)]
    [InlineData("script", 60)]
    [InlineData("script", 144)]
    [InlineData("script", 37)]
    public void DrawnPosesAdvanceEvenlyFrameToFrame(string kind, int framesPerSecond)
    {
        using var host = new HeadlessHost(1.0 / framesPerSecond);
        DrawnPoses drawn = Engine.GetSystem<DrawnPoses>();
        drawn.watched = Moving(kind);
        host.Advance(0.5);
        drawn.positions.Clear();
        drawn.yaws.Clear();
        host.Advance(1.0);

        float expected = 1.5f / framesPerSecond;
        for (int i = 1; i < drawn.positions.Count; i++)
        {
            float advance = drawn.positions[i].X - drawn.positions[i - 1].X;
            Assert.True(MathF.Abs(advance - expected) < expected * 0.02f,
                $"frame {i} moved {advance:F5} m, not {expected:F5} m");
            if (kind == "script")
            {
                float turn = drawn.yaws[i] - drawn.yaws[i - 1];
                Assert.True(MathF.Abs(turn - 30f / framesPerSecond) < 0.02f, $"frame {i} turned {turn:F4} degrees");
            }
        }
    }

    [Fact]
    public void BetweenFramesAndInTheStepsTheSimulatedPoseHolds()
    {
        using var host = new HeadlessHost(1.0 / 144.0);
        Transform t = Moving("script");
        host.Advance(0.5);
        // Outside the frame's drawing the pose is the one the steps left: 1.5 m/s times the steps so far.
        Assert.Equal(1.5f * Time.fixedTime, t.position.X, 4);
        Assert.True(PoseInterpolation.trackedCount >= 1);
    }

    /// <summary>Puts its object somewhere else in one frame's Update, as a teleport does.</summary>
    sealed class FrameTeleport : Script
    {
        public bool go;
        protected override void Update()
        {
            if (!go) return;
            go = false;
            transform.position = new Vector3(50f, 0f, 0f);
        }
    }

    [Fact]
    public void AMoveByFrameCodeWinsAndIsNotBlendedFrom()
    {
        using var host = new HeadlessHost(1.0 / 144.0);
        DrawnPoses drawn = Engine.GetSystem<DrawnPoses>();
        Transform t = Moving("script");
        t.GetComponent<StepMover>()!.degreesPerSecond = 0f;
        FrameTeleport teleport = t.gameObject.AddComponent<FrameTeleport>();
        drawn.watched = t;
        host.Advance(0.3);
        teleport.go = true;
        host.Step();
        Assert.Equal(50f, t.position.X, 3);
        drawn.positions.Clear();
        host.Advance(0.2);
        // From the new place on, and never back through the old one.
        Assert.All(drawn.positions, p => Assert.InRange(p.X, 50f, 50.4f));

        // Put by a test between frames: the same.
        t.position = new Vector3(-20f, 0f, 0f);
        drawn.positions.Clear();
        host.Step(3);
        Assert.All(drawn.positions, p => Assert.InRange(p.X, -20f, -19.9f));
    }
}
