/*
 * Checks rigid body motion: falling and resting, kinematic moves, constraints, ignored collisions
 * and off-centre forces. Each test opens a headless host with a 0.02 s step, builds its scene with
 * the Make helpers or by hand, then advances time and reads transforms, velocities or ray hits.
 * Changes to a transform are followed by a step before physics is queried. Expected positions come
 * from shape sizes, with the ground's top at y = 0, so a unit cube rests with its centre at 0.5.
 */
using System.Numerics;
using Nest.Core;
using Nest.Hosting;
using Nest.Physics;

namespace Nest.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void BoxFallsAndComesToRestOnTheGround()
    {
        using var host = new HeadlessHost(0.02);
        Make.Ground();
        var box = Make.Box("Crate", new Vector3(0, 3, 0), Vector3.One);
        Rigidbody rb = Make.Body(box);

        host.Advance(1.0);
        // The box must have started falling yet not have sunk into the ground, where its centre
        // would drop below 0.5.
        Assert.InRange(box.transform.position.Y, 0.4f, 2.9f);
        host.Advance(3.0);
        Assert.InRange(box.transform.position.Y, 0.45f, 0.55f);
        Assert.True(rb.velocity.Length() < 0.05f);
        Assert.True(rb.IsSleeping());
    }

    [Fact]
    public void KinematicAndStaticBodiesFollowTheirTransforms()
    {
        using var host = new HeadlessHost(0.02);
        var kinematic = Make.Box("Lift", new Vector3(0, 0, 0), Vector3.One);
        Make.Body(kinematic).isKinematic = true;
        var wall = Make.Box("Wall", new Vector3(5, 0, 0), Vector3.One);
        // This step runs with both boxes at their first positions, so the later rays test that a
        // move is followed and not just where a collider was created.
        host.Step();

        kinematic.transform.position = new Vector3(0, 0, 10);
        wall.transform.position = new Vector3(5, 0, 10);
        host.Step();

        Assert.True(Nest.Physics.Physics.Raycast(new Vector3(0, 5, 10), -Vector3.UnitY, out RaycastHit hit, 10f));
        Assert.Same(kinematic, hit.collider);
        // The cube is centred at y = 0, so its top face is at 0.5.
        Assert.Equal(0.5f, hit.point.Y, 3);
        Assert.True(Nest.Physics.Physics.Raycast(new Vector3(5, 5, 10), -Vector3.UnitY, out hit, 10f));
        Assert.Same(wall, hit.collider);
        // The wall's old place must be empty, or the move would have left a collider behind.
        Assert.False(Nest.Physics.Physics.Raycast(new Vector3(5, 5, 0), -Vector3.UnitY, 10f));
        // The kinematic body was moved, not simulated: it stays exactly where it was put.
        host.Advance(0.5);
        // The scene has no ground, so a simulated body would have dropped under gravity; exact
        // equality shows that nothing altered the position.
        Assert.Equal(new Vector3(0, 0, 10), kinematic.transform.position);
    }

    [Fact]
    public void KinematicBodyMovedStepByStepPushesADynamicBody()
    {
        using var host = new HeadlessHost(0.02);
        Make.Ground();
        var pusher = Make.Box("Pusher", new Vector3(-2, 0.5f, 0), Vector3.One);
        Make.Body(pusher).isKinematic = true;
        var ball = Make.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        Make.Body(ball);
        host.Advance(0.5);
        // The pusher covers 100 × 0.02 = 2 m, from x = -2 to 0, in small moves rather than one
        // jump into the crate. Its front face ends at 0.5, which puts the crate's centre near 1.0;
        // the check at 0.9 leaves some slack.
        for (int i = 0; i < 100; i++)
        {
            pusher.transform.position += new Vector3(0.02f, 0, 0);
            host.Step();
        }
        Assert.True(ball.transform.position.X > 0.9f, $"crate at {ball.transform.position}");
    }

    [Fact]
    public void ConstantForceRollsACapsuleAlongTheFloorUntilAWallStopsIt()
    {
        using var host = new HeadlessHost(0.02);
        Make.Ground();
        Make.Box("Wall", new Vector3(0, 1, 4.5f), new Vector3(4, 2, 1));
        var go = new GameObject("Barrel");
        // With a radius of 0.4, the barrel starts 0.01 above the floor and so does not begin in
        // overlap.
        go.transform.position = new Vector3(0, 0.41f, 0);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.4f;
        capsule.height = 1.2f;
        capsule.direction = 0; // lying across the lane
        var rb = go.AddComponent<Rigidbody>();
        go.AddComponent<Pusher>().force = new Vector3(0, 0, 1);

        host.Advance(2.0);
        Assert.True(go.transform.position.Z > 0.5f, $"barrel at {go.transform.position}");
        Assert.True(rb.angularVelocity.Length() > 0.1f, "the barrel rolls");
        host.Advance(6.0);
        // The wall is 1 thick and centred on z = 4.5, so its near face is at 4. Less the 0.4
        // radius, the barrel's centre stops near 3.6.
        Assert.InRange(go.transform.position.Z, 3.4f, 3.65f);
        Assert.True(rb.velocity.Length() < 0.05f);
    }

    [Fact]
    public void FrozenAxesHoldAndASavedSetCanBeRestored()
    {
        using var host = new HeadlessHost(0.02);
        Make.Ground();
        var go = new GameObject("Barrel");
        go.transform.position = new Vector3(0, 2, 0);
        go.AddComponent<CapsuleCollider>().radius = 0.4f;
        var rb = go.AddComponent<Rigidbody>();
        // Read before the constraints are replaced, so the last part of the test can put the same
        // set back.
        RigidbodyConstraints saved = rb.constraints;
        rb.constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        var push = go.AddComponent<Pusher>();
        push.force = new Vector3(5, 0, 5);
        // The push and this torque give the frozen axes something to resist; without them the
        // checks would pass even if the constraints did nothing.
        rb.AddTorque(new Vector3(3, 0, 0), ForceMode.Impulse);

        host.Advance(2.0);
        Vector3 p = go.transform.position;
        Assert.Equal(0f, p.X, 3);
        Assert.Equal(0f, p.Z, 3);
        Assert.True(p.Y < 1.1f, "it still falls");
        // The dot product of two unit quaternions is 1 when they describe the same rotation, so a
        // value this close to 1 means the barrel has not turned.
        Assert.True(Quaternion.Dot(go.transform.rotation, Quaternion.Identity) > 0.9999f);

        // The Pusher is still attached, so once the X axis is released the barrel must start to
        // move along it.
        rb.constraints = saved;
        host.Advance(1.0);
        Assert.True(go.transform.position.X > 0.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void IgnoredPairsAndLayersPassThroughEachOther(bool byLayer)
    {
        using var host = new HeadlessHost(0.02);
        BoxCollider ground = Make.Ground();
        var box = Make.Box("Crate", new Vector3(0, 2, 0), Vector3.One, layer: byLayer ? 9 : 0);
        Make.Body(box);
        // In the pair case this second box is the control: it is not ignored and must land at 0.5.
        // In the layer case it shares layer 9 and must fall as well.
        var other = Make.Box("Other", new Vector3(3, 2, 0), Vector3.One, layer: byLayer ? 9 : 0);
        Make.Body(other);
        if (byLayer) Nest.Physics.Physics.IgnoreLayerCollision(0, 9);
        else Nest.Physics.Physics.IgnoreCollision(box, ground);

        host.Advance(1.5);
        Assert.True(box.transform.position.Y < -2f, "falls through the ground");
        if (byLayer) Assert.True(other.transform.position.Y < -2f);
        else Assert.InRange(other.transform.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void IgnoredPairsLastThroughADisableAndGoWithTheirColliders()
    {
        using var host = new HeadlessHost(0.02);
        BoxCollider ground = Make.Ground();
        var box = Make.Box("Crate", new Vector3(0, 2, 0), Vector3.One);
        var other = Make.Box("Other", new Vector3(3, 2, 0), Vector3.One);
        Nest.Physics.Physics.IgnoreCollision(box, ground);
        Nest.Physics.Physics.IgnoreCollision(other, ground);
        Nest.Physics.Physics.IgnoreCollision(box, other);
        PhysicsWorld world = PhysicsWorld.Get();

        box.enabled = false;
        host.Step();
        box.enabled = true;
        Assert.True(Nest.Physics.Physics.GetIgnoreCollision(box, ground));

        NestObject.Destroy(box.gameObject);
        host.Step();
        // Three pairs were registered and two involve the destroyed box, so just the pair of other
        // and ground is left.
        Assert.Equal(1, world.ignoredPairCount);
        Assert.True(Nest.Physics.Physics.GetIgnoreCollision(other, ground));

        // Every level load makes new pairs; those of the level left behind go with it.
        for (int i = 0; i < 3; i++)
        {
            host.LoadScene("level " + i, _ =>
            {
                BoxCollider floor = Make.Ground();
                Nest.Physics.Physics.IgnoreCollision(Make.Box("Chick", Vector3.UnitY, Vector3.One), floor);
            });
            // One pair is added per load. If old pairs were kept, the count would climb to 2, 3
            // and 4.
            Assert.Equal(1, world.ignoredPairCount);
        }
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.3f, true)]
    public void AForceAtAPointOffTheMiddleSpinsTheBodyAsWellAsPushingIt(float offCentre, bool spins)
    {
        using var host = new HeadlessHost(0.02);
        // Without gravity, the velocity read afterwards comes from the impulse alone.
        Nest.Physics.Physics.gravity = Vector3.Zero;
        Rigidbody body = Make.Body(Make.Box("Crate", new Vector3(0, 5, 0), Vector3.One));
        host.Step();
        body.AddForceAtPosition(new Vector3(2f, 0f, 0f), new Vector3(0f, 5f + offCentre, 0f), ForceMode.Impulse);
        host.Step();
        // The third argument is a float, so it is a tolerance and not a number of decimals. An
        // impulse of 2 giving a speed of 2 means a mass of 1. At 0.3 off centre the angular
        // impulse is -0.6 about z; with a solid unit cube's inertia of 1/6 that is about -3.6
        // rad/s, well past the 0.5 threshold.
        Assert.Equal(2f, body.velocity.X, 0.05f);
        Assert.Equal(spins, body.angularVelocity.Length() > 0.5f);
        if (spins) Assert.True(body.angularVelocity.Z < 0f, "a push to +x above the middle turns it about -z");
    }
}
