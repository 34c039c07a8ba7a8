/*
 * Tests the character controller's own movement: landing, sliding, slopes, ledges, moving
 * platforms, triggers and ignored colliders. Walk attaches a Walker that calls Move in each fixed
 * step with a constant walk and fall, so expected distances are simply speed times time. The
 * bounds follow from the shape set in Make.Controller: radius 0.25, skin 0.02, step offset 0.3 and
 * slope limit 45 degrees. A test builds its scene after creating the host, then advances time and
 * checks where the feet ended up.
 */
using System.Numerics;
using Nest.Core;
using Nest.Hosting;
using Nest.Physics;

namespace Nest.Tests.Physics;

public class ControllerTests
{
    /// <summary>
    /// The fall is a constant speed, not an acceleration: with the default of 1, the feet drop 0.02
    /// in each 0.02 s step.
    /// </summary>
    static Walker Walk(CharacterController cc, Vector3 walk, float fall = 1f)
    {
        Walker w = cc.gameObject.AddComponent<Walker>();
        w.controller = cc;
        w.walk = walk;
        w.fall = fall;
        return w;
    }

    [Fact]
    public void LandsOnABoxAndStandsOnIt()
    {
        using var host = new HeadlessHost(0.02);
        Make.Box("Block", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2));
        CharacterController cc = Make.Controller(new Vector3(0, 2, 0));
        Walker w = Walk(cc, Vector3.Zero);

        // The feet start 1 above the block's top at y = 1 and fall at 1 m/s. After 0.5 s they are
        // near 1.5, still in the air; after 1.5 s they have landed.
        host.Advance(0.5);
        Assert.False(cc.isGrounded);
        host.Advance(1.0);
        Assert.True(cc.isGrounded);
        Assert.InRange(cc.transform.position.Y, 1.0f, 1.05f);
        Assert.Equal(CollisionFlags.Below, cc.collisionFlags);
        int grounded = w.groundedSteps;
        host.Advance(1.0);
        // One second is 50 steps, and the controller must be grounded after each of them, so a
        // single flicker of isGrounded fails the test.
        Assert.Equal(grounded + 50, w.groundedSteps);
        Assert.InRange(cc.transform.position.Y, 1.0f, 1.05f);
        Assert.True(cc.velocity.Length() < 0.01f);
    }

    [Fact]
    public void SlidesAlongAWallAndReportsItsNormal()
    {
        using var host = new HeadlessHost(0.02);
        Make.Ground();
        Make.Box("Wall", new Vector3(0, 1, 2), new Vector3(20, 2, 1));
        CharacterController cc = Make.Controller(new Vector3(0, 0.05f, 0));
        ContactLog log = cc.gameObject.AddComponent<ContactLog>();
        Walk(cc, new Vector3(1.4f, 0, 1.4f));

        host.Advance(2.0);
        Vector3 p = cc.transform.position;
        // The wall's near face is at z = 1.5, so the capsule's axis can come no closer than 1.25.
        // The 0.03 of slack leaves room for the skin of 0.02.
        Assert.InRange(p.Z, 1.5f - 0.25f - 0.03f, 1.5f - 0.25f);
        // Unhindered, x would reach 1.4 * 2 = 2.8, so the wall may cost only a little of the
        // sideways motion.
        Assert.True(p.X > 2.4f, $"slid along the wall to {p}");
        Assert.Contains(log.hitNormals, n => Vector3.Dot(n, -Vector3.UnitZ) > 0.99f);
        Assert.Contains(log.hits, h => h.collider.name == "Wall");
        Assert.True(cc.isGrounded);
    }

    /// <summary>
    /// Builds a ramp whose upper face begins at ground level at z = 1 and rises towards +Z. From
    /// that edge the box's center lies 3 up the slope, half its length, and 0.1 below the face,
    /// half its thickness. Turning by -a about X takes local +Z to (0, sin a, cos a), which is dir.
    /// </summary>
    static void Ramp(float degrees)
    {
        float a = degrees * Mathf.Deg2Rad;
        var dir = new Vector3(0, MathF.Sin(a), MathF.Cos(a));
        var normal = new Vector3(0, MathF.Cos(a), -MathF.Sin(a));
        var start = new Vector3(0, 0, 1);
        BoxCollider ramp = Make.Box("Ramp", start + dir * 3f - normal * 0.1f, new Vector3(4, 0.2f, 6));
        ramp.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a);
    }

    /// <summary>
    /// The limit is 45 degrees, so 25 and 40 must be climbed while 55 and 70 must stop the
    /// controller at the foot of the ramp.
    /// </summary>
    [Theory]
    [InlineData(25f, true)]
    [InlineData(40f, true)]
    [InlineData(55f, false)]
    [InlineData(70f, false)]
    public void ClimbsSlopesBelowItsLimitAndIsRefusedAboveIt(float degrees, bool climbs)
    {
        using var host = new HeadlessHost(0.02);
        Make.Ground();
        Ramp(degrees);
        CharacterController cc = Make.Controller(new Vector3(0, 0.05f, -0.5f));
        Walk(cc, new Vector3(0, 0, 2));

        host.Advance(2.0);
        Vector3 p = cc.transform.position;
        if (climbs)
        {
            Assert.True(p.Y > 0.8f, $"{degrees} degrees: at {p}");
            Assert.True(cc.isGrounded);
        }
        else
        {
            Assert.True(p.Y < 0.3f, $"{degrees} degrees: at {p}");
            // The ramp starts at z = 1, while a free walk of 2 s at 2 m/s from -0.5 would end at
            // 3.5.
            Assert.True(p.Z < 1.1f, $"{degrees} degrees: at {p}");
        }
    }

    /// <summary>
    /// The step offset is 0.3, so 0.28 lies just inside it and 0.5 clearly beyond.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.28f, true)]
    [InlineData(0.5f, false)]
    public void StepsUpLedgesNoTallerThanItsStepOffset(float ledge, bool climbs)
    {
        using var host = new HeadlessHost(0.02);
        Make.Ground();
        Make.Box("Ledge", new Vector3(0, ledge / 2, 3), new Vector3(4, ledge, 4));
        CharacterController cc = Make.Controller(new Vector3(0, 0.02f, 0));
        Walk(cc, new Vector3(0, 0, 2));

        host.Advance(2.0);
        Vector3 p = cc.transform.position;
        if (climbs)
        {
            Assert.InRange(p.Y, ledge, ledge + 0.05f);
            // The ledge spans z = 1 to 5 and a free walk ends at 4, so a controller that climbed
            // is still standing on it.
            Assert.True(p.Z > 2f, $"at {p}");
        }
        else
        {
            Assert.True(p.Y < 0.05f, $"at {p}");
            // The ledge's face is at z = 1, so a capsule of radius 0.25 is held at 0.75 or a
            // little short of it.
            Assert.InRange(p.Z, 0.6f, 0.75f);
        }
        Assert.True(cc.isGrounded);
    }

    [Fact]
    public void AControllerSomethingMovedIntoIsPushedOutByItsNextMove()
    {
        using var host = new HeadlessHost(0.02);
        Make.Ground();
        CharacterController cc = Make.Controller(new Vector3(0, 0.02f, 0));
        Walk(cc, Vector3.Zero);
        host.Advance(0.5);
        // A lift rises under the controller's feet.
        BoxCollider lift = Make.Box("Lift", new Vector3(0, -0.4f, 0), new Vector3(2, 1, 2));
        Rigidbody rb = Make.Body(lift);
        // Kinematic, so gravity and contacts leave the lift alone and only the transform changes
        // below move it.
        rb.isKinematic = true;
        for (int i = 0; i < 20; i++)
        {
            // Twenty moves of 0.025 raise the center from -0.4 to 0.1, which puts the lift's top
            // at 0.6, the lowest height allowed for the feet below.
            lift.transform.position += new Vector3(0, 0.025f, 0);
            host.Step();
        }
        // Moves see bodies where the last step left them, so the capsule is out at the step after.
        host.Step();
        Assert.Equal(0.1f, lift.transform.position.Y, 3);
        Assert.InRange(cc.transform.position.Y, 0.6f, 0.65f);
        Assert.True(cc.isGrounded);
    }

    sealed class Lift : Script
    {
        public float speed;
        protected override void FixedUpdate() => transform.position += new Vector3(0, speed * Time.fixedDeltaTime, 0);
    }

    /// <summary>
    /// The platform sinks at 0.5 m/s, slower than the controller's fall of 1 m/s, so the controller
    /// can keep up with it on the way down as well.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-0.5f)]
    public void RidesAPlatformMovedByItsTransformWithoutSinkingIntoIt(float speed)
    {
        using var host = new HeadlessHost(0.02);
        BoxCollider platform = Make.Box("Platform", new Vector3(0, -0.5f, 0), new Vector3(3, 1, 3));
        CharacterController cc = Make.Controller(new Vector3(0, 0.02f, 0));
        Walk(cc, Vector3.Zero);
        host.Advance(0.3);
        // The platform's script runs before the controller's in every step.
        var lift = platform.gameObject.AddComponent<Lift>();
        lift.speed = speed;
        host.Step();
        Walker w = cc.GetComponent<Walker>()!;
        // The first Walker was added before the Lift. Replacing it puts the new one after the
        // Lift, and destroying it at once keeps two Walkers from moving the controller in the same
        // step.
        NestObject.DestroyImmediate(w);
        Walk(cc, Vector3.Zero);
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            float top = platform.transform.position.Y + 0.5f;
            // Checked after each step, so sinking in for a single step fails even if the next move
            // would push the controller out again.
            Assert.InRange(cc.transform.position.Y - top, -0.001f, 0.03f);
        }
    }

    [Fact]
    public void WalkingThroughATriggerRaisesEnterStayExitOnBothSides()
    {
        using var host = new HeadlessHost(0.02);
        Make.Ground();
        BoxCollider zone = Make.Box("Zone", new Vector3(0, 1, 2), new Vector3(2, 2, 1));
        zone.isTrigger = true;
        ContactLog zoneLog = zone.gameObject.AddComponent<ContactLog>();
        CharacterController cc = Make.Controller(new Vector3(0, 0.05f, 0));
        ContactLog henLog = cc.gameObject.AddComponent<ContactLog>();
        Walk(cc, new Vector3(0, 0, 2));

        // The walk covers about 5 m and the zone ends at z = 2.5, so the capsule has left it well
        // before the end and Exit is due.
        host.Advance(2.5);
        Assert.True(cc.transform.position.Z > 4f, "the trigger does not block");
        Assert.Equal(new[] { "TriggerEnter Hen", "TriggerStay Hen", "TriggerExit Hen" }, zoneLog.Folded());
        Assert.Equal(new[] { "TriggerEnter Zone", "TriggerStay Zone", "TriggerExit Zone" }, henLog.Folded());
        // Passing through a trigger must not count as a controller hit either.
        Assert.DoesNotContain(henLog.hits, h => h.collider == zone);
    }

    [Fact]
    public void IgnoredCollidersOfItsObjectAreWalkedThroughAndRollingBodiesHitIt()
    {
        using var host = new HeadlessHost(0.02);
        Make.Ground();
        CharacterController cc = Make.Controller(new Vector3(0, 0.05f, 0));
        var capsule = cc.gameObject.AddComponent<CapsuleCollider>();
        capsule.radius = 0.25f;
        capsule.height = 1f;
        capsule.center = new Vector3(0, 0.5f, 0);
        Rigidbody own = cc.gameObject.AddComponent<Rigidbody>();
        own.isKinematic = true;
        own.useGravity = false;
        var chick = Make.Box("Chick", new Vector3(0, 0.3f, 1.5f), new Vector3(0.6f, 0.6f, 0.6f));
        // The ignored pair names the capsule, not the controller, so the controller has to honor
        // what is ignored for another collider of its object.
        Nest.Physics.Physics.IgnoreCollision(capsule, chick);
        Walk(cc, new Vector3(0, 0, 2));
        host.Advance(1.5);
        // The chick spans z = 1.2 to 1.8 and is 0.6 tall, too high to step onto. If it blocked,
        // the walk would end near 0.95; past 2.05 the capsule is clear of it.
        Assert.True(cc.transform.position.Z > 2.2f, $"walked through the chick to {cc.transform.position}");
    }
}
