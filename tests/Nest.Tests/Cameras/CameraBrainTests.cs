/*
 * Checks how a CameraBrain picks among virtual cameras, blends between them and places the real
 * camera, along with the paths, carts and impulses that feed it. Brain builds the output camera
 * with a default blend, and Vcam adds candidates with a priority, position and field of view. The
 * brain acts during host frames, so tests step once to make a first camera live, change something,
 * then advance and read the brain's transform. LateMover and the cameraUpdated event show the
 * order within a frame, and Vec3Near compares positions with a tolerance.
 */
using System.Numerics;
using Nest.Cameras;
using Nest.Core;
using Nest.Hosting;
using Nest.Rendering;

namespace Nest.Tests.Cameras;

public class CameraBrainTests
{
    /// <summary>
    /// The default is a cut with zero time, so a change of camera shows in full after one Step.
    /// Tests of blending pass their own style and time.
    /// </summary>
    static CameraBrain Brain(BlendStyle style = BlendStyle.Cut, float time = 0f)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.AddComponent<Camera>();
        var brain = go.AddComponent<CameraBrain>();
        brain.defaultBlend = new CameraBlend(style, time);
        return brain;
    }

    static VirtualCamera Vcam(string name, int priority, Vector3 at, float fov = 60f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var v = go.AddComponent<VirtualCamera>();
        v.priority = priority;
        v.fieldOfView = fov;
        return v;
    }

    /// <summary>Moves a target in LateUpdate, as a game script would before the cameras run.</summary>
    sealed class LateMover : Script
    {
        /// <summary>
        /// The list is static and outlives a test's objects, so a test that reads it must clear it
        /// first.
        /// </summary>
        public static readonly List<string> journal = new();
        protected override void LateUpdate()
        {
            transform.position += new Vector3(1f, 0f, 0f);
            journal.Add("LateUpdate");
        }
    }

    [Fact]
    public void TheHighestPriorityWinsAndTheLatestActivatedBreaksATie()
    {
        using var host = new HeadlessHost(0.02);
        CameraBrain brain = Brain();
        VirtualCamera low = Vcam("low", 5, new Vector3(1, 0, 0));
        VirtualCamera high = Vcam("high", 10, new Vector3(2, 0, 0));
        host.Step();
        Assert.Same(high, brain.activeVirtualCamera);
        Assert.Equal(2f, brain.transform.position.X, 3);

        // The rival ties with high at priority 10 and takes over because it was activated later.
        VirtualCamera rival = Vcam("rival", 10, new Vector3(3, 0, 0));
        host.Step();
        Assert.Same(rival, brain.activeVirtualCamera);

        // Switching the first one off and on again makes it the newest of its priority.
        high.enabled = false;
        host.Step();
        Assert.Same(rival, brain.activeVirtualCamera);
        // Both are at priority 10 again, but this activation is now the latest, so the tie goes
        // the other way than before.
        high.enabled = true;
        host.Step();
        Assert.Same(high, brain.activeVirtualCamera);

        // Deactivating the whole object takes a camera out of the running just as disabling the
        // component does, which leaves low despite its priority of 5.
        high.gameObject.SetActive(false);
        rival.gameObject.SetActive(false);
        host.Step();
        Assert.Same(low, brain.activeVirtualCamera);
        Assert.True(low.isLive);
        Assert.False(high.isLive);

        // With none enabled the brain leaves the camera to other code.
        low.enabled = false;
        // This frame lets the brain drop its last camera before the position is set by hand. The
        // next Step then shows that the brain does not overwrite it.
        host.Step();
        brain.transform.position = new Vector3(7f, 7f, 7f);
        host.Step();
        Assert.Null(brain.activeVirtualCamera);
        Assert.Equal(new Vector3(7f, 7f, 7f), brain.transform.position);
    }

    /// <summary>
    /// EaseInOut follows 3t² − 2t³: at t = 0.3 that is 0.27 − 0.054 = 0.216, so x is 2.16. It meets
    /// the linear curve at the halfway point. The cut is read after a single 0.02 s frame and has
    /// already arrived.
    /// </summary>
    [Theory]
    // style, seconds into a 1 s blend from x = 0 to x = 10, expected x
    [InlineData(BlendStyle.Linear, 0.5, 5f)]
    [InlineData(BlendStyle.EaseInOut, 0.5, 5f)]
    [InlineData(BlendStyle.EaseInOut, 0.3, 2.16f)]
    [InlineData(BlendStyle.EaseInOut, 1.0, 10f)]
    [InlineData(BlendStyle.Cut, 0.02, 10f)]
    public void ChangingCameraBlendsOverTheSetTime(BlendStyle style, double seconds, float expectedX)
    {
        using var host = new HeadlessHost(0.02);
        CameraBrain brain = Brain(style, 1f);
        Vcam("a", 10, Vector3.Zero, fov: 40f);
        // The first camera must be live before the second exists, otherwise there would be nothing
        // to blend from.
        host.Step();
        Vcam("b", 20, new Vector3(10, 0, 0), fov: 80f);
        host.Advance(seconds);
        Assert.Equal(expectedX, brain.transform.position.X, 2);
        // The field of view runs from 40 to 80 while x runs from 0 to 10, so it must be 40 + 4x if
        // both use the same weight: x = 2.16 gives 48.64.
        Assert.Equal(40f + 4f * expectedX, brain.outputCamera!.fieldOfView, 1);
        // At exactly 1.0 s the blend counts as finished, so only the shorter, non-cut cases still
        // report blending.
        Assert.Equal(seconds < 1.0 && style != BlendStyle.Cut, brain.isBlending);
    }

    /// <summary>
    /// Public because the public theory method below takes it as a parameter.
    /// </summary>
    public enum Override { None, IncomingCuts, OutgoingCuts, BothSet }

    /// <summary>
    /// With both set, the incoming camera's 2 s linear blend applies: 0.5 s is a quarter of the
    /// way, so x is 2.5. The outgoing camera's cut would have given 10.
    /// </summary>
    [Theory]
    // which camera overrides the brain's 1 s linear blend, x after 0.5 s of the change from x = 0 to x = 10
    [InlineData(Override.None, 5f)]
    [InlineData(Override.IncomingCuts, 10f)]
    [InlineData(Override.OutgoingCuts, 10f)]
    [InlineData(Override.BothSet, 2.5f)]
    public void ACameraCanSayHowItIsBlendedIntoOrOutOf(Override which, float expectedX)
    {
        using var host = new HeadlessHost(0.02);
        CameraBrain brain = Brain(BlendStyle.Linear, 1f);
        VirtualCamera from = Vcam("from", 10, Vector3.Zero);
        host.Step();
        VirtualCamera to = Vcam("to", 20, new Vector3(10, 0, 0));
        // The overrides are set before the next frame runs, which is when the brain notices the
        // new camera and chooses the blend.
        if (which == Override.IncomingCuts) to.blendIn = new CameraBlend(BlendStyle.Cut, 0f);
        if (which == Override.OutgoingCuts) from.blendOut = new CameraBlend(BlendStyle.Cut, 0f);
        if (which == Override.BothSet)
        {
            // The incoming camera's word wins over the outgoing one's.
            from.blendOut = new CameraBlend(BlendStyle.Cut, 0f);
            to.blendIn = new CameraBlend(BlendStyle.Linear, 2f);
        }
        host.Advance(0.5);
        Assert.Equal(expectedX, brain.transform.position.X, 2);
    }

    [Fact]
    public void ABlendThatTurnsAndTiltsAtOnceKeepsTheHorizonLevel()
    {
        using var host = new HeadlessHost(0.02);
        CameraBrain brain = Brain(BlendStyle.Linear, 1f);
        Vcam("north, looking down", 10, Vector3.Zero).transform.rotation = Quat.LookRotation(new Vector3(0f, -1f, 1f));
        host.Step();
        Vcam("east, level", 20, Vector3.Zero).transform.rotation = Quat.LookRotation(Vector3.UnitX);
        // Interpolating the two rotations directly would roll the camera partway through. A right
        // vector with zero Y in each of the 50 frames, one second in total, rules that out, and
        // the final check confirms the turn reached its end.
        for (int i = 0; i < 50; i++)
        {
            host.Step();
            Assert.Equal(0f, brain.transform.right.Y, 3);
        }
        Assert.Equal(0f, Vector3.Distance(Vector3.UnitX, brain.transform.forward), 3);
    }

    [Fact]
    public void TheNotificationFollowsLateUpdateAndSeesTheCameraPlaced()
    {
        using var host = new HeadlessHost(0.02);
        LateMover.journal.Clear();
        CameraBrain brain = Brain();
        var target = new GameObject("hen");
        target.AddComponent<LateMover>();
        VirtualCamera follow = Vcam("follow", 10, Vector3.Zero);
        follow.follow = target.transform;
        follow.lookAt = target.transform;
        follow.body = new OrbitalTransposer { followOffset = new Vector3(0f, 0f, -6f) };
        Vector3 seen = default;
        CameraBrain? argument = null;
        // The handler copies the position at the moment of the call, so the later check proves the
        // camera was placed before the notification and not merely by the end of the frame.
        CameraBrain.cameraUpdated += b =>
        {
            LateMover.journal.Add("cameraUpdated");
            argument = b;
            seen = b.transform.position;
        };
        host.Step();
        Assert.Equal(new[] { "LateUpdate", "cameraUpdated" }, LateMover.journal);
        Assert.Same(brain, argument);
        // The target moved to x = 1 in LateUpdate and the camera already followed it this frame.
        Assert.Equal(new Vector3(1f, 0f, -6f), seen);
        Assert.Equal(0f, Vector3.Distance(Vector3.UnitZ, brain.transform.forward), 3);

        // A quarter turn of the orbit's axis swings the offset from behind to the left (+Z towards +X).
        follow.GetBody<OrbitalTransposer>()!.xAxis.value = 90f;
        // LateUpdate moves the target again, to x = 2. The turned offset is (-6, 0, 0), so the
        // camera lands at 2 − 6 = -4 and looks along +X.
        host.Step();
        Assert.Equal(new Vector3(-4f, 0f, 0f), brain.transform.position, new Vec3Near(1e-3f));
        Assert.Equal(0f, Vector3.Distance(Vector3.UnitX, brain.transform.forward), 3);
    }

    [Fact]
    public void PathsEvaluateByDistanceAndFractionAndCartsRideThem()
    {
        using var host = new HeadlessHost(0.02);
        var line = new GameObject("line").AddComponent<SmoothPath>();
        line.MakeLine(Vector3.Zero, new Vector3(10f, 0f, 0f));
        var circle = new GameObject("circle").AddComponent<SmoothPath>();
        // With radius 2 the circumference is 4π. The wide tolerance allows for a curve through 16
        // points that only approximates a circle. It starts at (0, 0, 2) and reaches +X after a
        // quarter.
        circle.MakeCircle(2f, 16);
        Assert.Equal(10f, line.pathLength, 3);
        Assert.Equal(4f * MathF.PI, circle.pathLength, 0.1f);
        Assert.Equal(new Vector3(5f, 0f, 0f), line.EvaluatePositionAtUnit(0.5f, PathUnits.Normalized), new Vec3Near(1e-3f));
        Assert.Equal(new Vector3(0f, 0f, 2f), circle.EvaluatePositionAtUnit(0f, PathUnits.Distance), new Vec3Near(1e-3f));
        Assert.Equal(2f, circle.EvaluatePositionAtUnit(0.25f, PathUnits.Normalized).X, 1);

        var cart = new GameObject("cart").AddComponent<DollyCart>();
        cart.path = line;
        cart.speed = 4f;
        host.Advance(1.0);
        Assert.Equal(4f, cart.transform.position.X, 1);
        Assert.Equal(0f, Vector3.Distance(Vector3.UnitX, cart.transform.forward), 2);
        // Three more seconds at speed 4 would carry the cart to 16, beyond the 10-unit line, so it
        // is clamped to the end.
        host.Advance(3.0);
        Assert.Equal(10f, cart.transform.position.X, 3); // a line holds at its end

        cart.path = circle;
        // The old position was a distance along the line, so it is reset as the units change to
        // fractions of the path. On a closed path 0.5 × 2.5 = 1.25 wraps to 0.25.
        cart.position = 0f;
        cart.positionUnits = PathUnits.Normalized;
        cart.speed = 0.5f;
        host.Advance(2.5); // one and a quarter turns
        Assert.Equal(0.25f, cart.position, 1);

        // A dolly body puts a virtual camera on the path.
        CameraBrain brain = Brain();
        VirtualCamera v = Vcam("dolly", 10, Vector3.Zero);
        v.body = new TrackedDolly { path = line, pathPosition = 3f };
        host.Step();
        Assert.Equal(new Vector3(3f, 0f, 0f), brain.transform.position, new Vec3Near(1e-3f));
    }

    [Fact]
    public void AnImpulseShakesTheCameraAndDiesAway()
    {
        using var host = new HeadlessHost(0.02);
        CameraBrain brain = Brain();
        Vcam("still", 10, Vector3.Zero);
        var source = new GameObject("trap").AddComponent<ImpulseSource>();
        source.duration = 0.4f;
        host.Step();
        Assert.Equal(Vector3.Zero, brain.transform.position);
        source.GenerateImpulse();
        float most = 0f;
        // Fifteen frames cover 0.3 s of the 0.4 s impulse. The largest offset is kept because a
        // single frame may catch the shake near zero.
        for (int i = 0; i < 15; i++)
        {
            host.Step();
            most = MathF.Max(most, brain.transform.position.Length());
        }
        Assert.InRange(most, 0.02f, source.amplitude * 1.5f);
        // This brings the total to 0.5 s, past the impulse's end, so the camera must be back at
        // exactly zero with no residue.
        host.Advance(0.2);
        Assert.Equal(Vector3.Zero, brain.transform.position);
    }

    /// <summary>
    /// Tolerance-based equality cannot be matched by a useful hash, so GetHashCode returns one
    /// constant: vectors that compare equal then never differ in hash.
    /// </summary>
    sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
