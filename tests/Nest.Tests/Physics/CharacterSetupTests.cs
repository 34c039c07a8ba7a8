/*
 * Checks how a walking character built from a controller, a capsule and a kinematic body meets the
 * rest of the physics world: a ground probe, a rolling barrel, a crate and a sleeping slab. Hen
 * builds the character and Walk gives it a script that moves it in each fixed step. A test sets up
 * its scene under a HeadlessHost with 0.02 s steps, advances it, then reads positions and the
 * ContactLog on the other body.
 */
using System.Numerics;
using Nest.Core;
using Nest.Hosting;
using Nest.Physics;

namespace Nest.Tests.Physics;

/// <summary>A character as the game builds one: a controller, a capsule collider and a kinematic rigid body.</summary>
public class CharacterSetupTests
{
    /// <summary>
    /// The capsule repeats the radius, height and center that Make.Controller gives the controller,
    /// so both shapes fill the same space above the feet.
    /// </summary>
    static CharacterController Hen(Vector3 feet)
    {
        CharacterController cc = Make.Controller(feet);
        var capsule = cc.gameObject.AddComponent<CapsuleCollider>();
        capsule.radius = 0.25f;
        capsule.height = 1f;
        capsule.center = new Vector3(0, 0.5f, 0);
        Rigidbody rb = cc.gameObject.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        return cc;
    }

    /// <summary>
    /// Walker keeps its default fall of 1, so a zero walk still presses the character down at 1
    /// m/s.
    /// </summary>
    static Walker Walk(CharacterController cc, Vector3 walk)
    {
        Walker w = cc.gameObject.AddComponent<Walker>();
        w.controller = cc;
        w.walk = walk;
        return w;
    }

    [Fact]
    public void GroundProbeFromInsideTheCharacterFindsTheGroundBelow()
    {
        using var host = new HeadlessHost(0.02);
        BoxCollider tile = Make.Ground();
        tile.gameObject.tag = "Ground";
        CharacterController cc = Hen(new Vector3(0, 0.5f, 0));
        Walk(cc, Vector3.Zero);
        host.Advance(1.0);

        Vector3 p = cc.transform.position;
        // The sphere's lowest point starts at the feet and travels 0.1 further down. It begins
        // inside the character's own capsule, which must not be reported. The mask -69 is ~68, so
        // only layers 2 and 6 are left out.
        Assert.True(Nest.Physics.Physics.SphereCast(p + new Vector3(0, 0.1f, 0), 0.1f, -Vector3.UnitY, out RaycastHit hit, 0.1f, -69));
        Assert.Same(tile, hit.collider);
        Assert.True(hit.normal.Y > 0.99f);
        // In the air the probe finds nothing.
        cc.transform.position = new Vector3(0, 3, 0);
        // No step runs after the transform is set, so the query needs this sync to see the
        // character at y = 3.
        Nest.Physics.Physics.SyncTransforms();
        Assert.False(Nest.Physics.Physics.SphereCast(cc.transform.position + new Vector3(0, 0.1f, 0), 0.1f, -Vector3.UnitY, out _, 0.1f, -69));
    }

    [Fact]
    public void ARollingBodyRunningIntoTheCharacterReportsTheCollision()
    {
        using var host = new HeadlessHost(0.02);
        Make.Ground();
        CharacterController cc = Hen(new Vector3(0, 0.02f, 2));
        Walk(cc, Vector3.Zero);
        var barrel = new GameObject("Barrel");
        barrel.transform.position = new Vector3(0, 0.4f, 0);
        var capsule = barrel.AddComponent<CapsuleCollider>();
        capsule.radius = 0.4f;
        capsule.height = 1.2f;
        capsule.direction = 0;
        // The gap is 2 - 0.25 - 0.4 = 1.35, which 1.5 m/s covers in about 0.9 s of the 2 s run.
        barrel.AddComponent<Rigidbody>().velocity = new Vector3(0, 0, 1.5f);
        ContactLog log = barrel.AddComponent<ContactLog>();

        host.Advance(2.0);
        Assert.Contains("CollisionEnter Hen", log.events);
        Assert.InRange(cc.transform.position.Z, 1.99f, 2.01f);
    }

    [Fact]
    public void ACharacterLeaningOnACrateTouchesItEveryStep()
    {
        using var host = new HeadlessHost(0.02);
        Make.Ground();
        CharacterController cc = Hen(new Vector3(0, 0.02f, 0));
        Walk(cc, new Vector3(0, 0, 1));
        var crate = Make.Box("Crate", new Vector3(0, 0.5f, 1.5f), Vector3.One);
        crate.tag = "Crate";
        Make.Body(crate, mass: 5f);
        ContactLog log = crate.gameObject.AddComponent<ContactLog>();

        host.Advance(2.0);
        // The crate also logs the ground it rests on, so only events naming the character are
        // kept.
        List<string> withHen = log.events.FindAll(e => e.EndsWith("Hen"));
        Assert.Equal("CollisionEnter Hen", withHen[0]);
        Assert.All(withHen.Skip(1), e => Assert.Equal("CollisionStay Hen", e));
        Assert.True(log.Count("CollisionStay Hen") > 20);
        Assert.InRange(crate.transform.position.Z, 1.45f, 1.6f);
    }

    [Fact]
    public void WalkingOntoAFrozenBodyThatFellAsleepRaisesItsCollision()
    {
        using var host = new HeadlessHost(0.02);
        Make.Ground();
        var slab = Make.Box("Fake Ground", new Vector3(0, 0.1f, 2.5f), new Vector3(2, 0.2f, 2));
        Rigidbody rb = Make.Body(slab);
        rb.useGravity = false;
        rb.constraints = RigidbodyConstraints.FreezeAll;
        ContactLog log = slab.gameObject.AddComponent<ContactLog>();
        CharacterController cc = Hen(new Vector3(0, 0.02f, 0));
        Walker walker = Walk(cc, Vector3.Zero);
        host.Advance(2.0);
        Assert.True(rb.IsSleeping());

        // The slab starts at z = 1.5 and its top is at 0.2, below the step offset of 0.3, so the
        // character can step up.
        walker.walk = new Vector3(0, 0, 1.5f);
        host.Advance(2.0);
        Assert.True(cc.transform.position.Y > 0.19f, "the character walked up onto the slab");
        Assert.Contains("CollisionEnter Hen", log.events);
    }
}
