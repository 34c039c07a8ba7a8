/*
 * Checks the order, number and content of trigger and collision callbacks. Tests attach ContactLog
 * components to the objects involved, step a headless host, and compare the recorded strings, each
 * made of an event name and the other object's name. Folded gives the sequence with repeated stays
 * shown once, while Count gives the total for one event. Several tests then switch off, destroy,
 * lift or launch an object to see whether the exit arrives once and on the right side.
 */
using System.Numerics;
using Nest.Core;
using Nest.Hosting;
using Nest.Physics;

namespace Nest.Tests.Physics;

public class CallbackTests
{
    [Fact]
    public void BodyFallingThroughATriggerEntersStaysAndLeavesOnce()
    {
        using var host = new HeadlessHost(0.02);
        // The zone spans y 4.5 to 5.5, so a ball of radius 0.25 overlaps it from 5.75 down to
        // 4.25. That is several steps even at falling speed, enough for repeated stays.
        BoxCollider trigger = Make.Box("Zone", new Vector3(0, 5, 0), new Vector3(2, 1, 2));
        trigger.isTrigger = true;
        ContactLog zone = trigger.gameObject.AddComponent<ContactLog>();
        var ball = Make.Sphere("Ball", new Vector3(0, 8, 0), 0.25f);
        Make.Body(ball);
        ContactLog ballLog = ball.gameObject.AddComponent<ContactLog>();

        host.Advance(2.0);
        Assert.Equal(new[] { "TriggerEnter Ball", "TriggerStay Ball", "TriggerExit Ball" }, zone.Folded());
        Assert.Equal(new[] { "TriggerEnter Zone", "TriggerStay Zone", "TriggerExit Zone" }, ballLog.Folded());
        Assert.True(zone.Count("TriggerStay") >= 2);
        Assert.True(ball.transform.position.Y < 3f, "a trigger stops nothing");
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    public void ColliderSwitchedOffInsideATriggerLeavesItWithAnExit(string how)
    {
        using var host = new HeadlessHost(0.02);
        BoxCollider trigger = Make.Box("Zone", Vector3.Zero, new Vector3(2, 2, 2));
        trigger.isTrigger = true;
        ContactLog zone = trigger.gameObject.AddComponent<ContactLog>();
        var ball = Make.Sphere("Ball", Vector3.Zero, 0.25f);
        // Without gravity the ball stays inside the zone, so an exit can come only from switching
        // it off.
        Make.Body(ball).useGravity = false;

        host.Step(3);
        Assert.Equal(new[] { "TriggerEnter Ball", "TriggerStay Ball" }, zone.Folded());
        switch (how)
        {
            case "disable collider": ball.enabled = false; break;
            case "deactivate object": ball.gameObject.SetActive(false); break;
            default: NestObject.Destroy(ball.gameObject); break;
        }
        host.Step(3);
        Assert.Equal(new[] { "TriggerEnter Ball", "TriggerStay Ball", "TriggerExit Ball" }, zone.Folded());
        // Further steps after the switch-off must not raise the exit again.
        Assert.Equal(1, zone.Count("TriggerExit"));

        // A destroyed object cannot be switched back on, so that case ends here.
        if (how == "destroy object") return;
        // Switched back on, it enters again.
        if (how == "disable collider") ball.enabled = true;
        else ball.gameObject.SetActive(true);
        host.Step(2);
        // The count covers the whole test: one enter from the start and one from the return.
        Assert.Equal(2, zone.Count("TriggerEnter"));
    }

    [Fact]
    public void CollisionCallbacksCarryContactsAndReachTheRigidBodyParent()
    {
        using var host = new HeadlessHost(0.02);
        BoxCollider ground = Make.Ground();
        ContactLog groundLog = ground.gameObject.AddComponent<ContactLog>();
        var body = new GameObject("Crate");
        body.transform.position = new Vector3(0, 2, 0);
        body.AddComponent<Rigidbody>();
        ContactLog bodyLog = body.AddComponent<ContactLog>();
        var part = new GameObject("Part");
        // The child keeps its local pose, so its collider sits at the body's own position. The
        // Rigidbody and the collider are on different objects on purpose, to show that both
        // receive the callbacks.
        part.transform.SetParent(body.transform, false);
        part.AddComponent<BoxCollider>();
        ContactLog partLog = part.AddComponent<ContactLog>();

        host.Advance(2.0);
        Assert.Equal(new[] { "CollisionEnter Ground", "CollisionStay Ground" }, partLog.Folded());
        Assert.Equal(new[] { "CollisionEnter Ground", "CollisionStay Ground" }, bodyLog.Folded());
        // The ground is told the name of the collider's object, Part, and not that of the body's
        // object, Crate.
        Assert.Equal(new[] { "CollisionEnter Part", "CollisionStay Part" }, groundLog.Folded());

        ContactPoint c = partLog.firstContacts[0];
        Assert.True(c.normal.Y > 0.99f, $"normal {c.normal} points from the ground to the crate");
        Assert.InRange(c.point.Y, -0.05f, 0.05f);
        Assert.Same(ground, c.otherCollider);
        // The normal is flipped for each receiver so that it points towards it: up for the crate,
        // down for the ground.
        Assert.True(groundLog.firstContacts[0].normal.Y < -0.99f);
        // The recorded velocity is that of the other side relative to the receiver. The crate
        // moves down, so seen from it the ground moves up and Y is positive.
        Assert.True(partLog.enterVelocities[0].Y > 3f, "the ground rises towards the falling crate");

        // Lifted off the ground: the contact ends.
        body.GetComponent<Rigidbody>()!.isKinematic = true;
        body.transform.position = new Vector3(0, 5, 0);
        host.Step(2);
        Assert.Equal("CollisionExit Ground", partLog.events[^1]);
        Assert.Equal("CollisionExit Part", groundLog.events[^1]);
    }

    [Fact]
    public void DestroyingOneSideOfAContactRaisesTheExitOnTheOther()
    {
        using var host = new HeadlessHost(0.02);
        BoxCollider ground = Make.Ground();
        ContactLog groundLog = ground.gameObject.AddComponent<ContactLog>();
        // Starts with its bottom face at y = 0, already touching the ground, so the enter does not
        // depend on a fall.
        var box = Make.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        Make.Body(box);
        host.Advance(0.5);
        Assert.Equal(new[] { "CollisionEnter Crate", "CollisionStay Crate" }, groundLog.Folded());

        NestObject.Destroy(box.gameObject);
        host.Step(2);
        // The exit still carries the destroyed object's name, so the survivor can tell which
        // contact ended.
        Assert.Equal(new[] { "CollisionEnter Crate", "CollisionStay Crate", "CollisionExit Crate" }, groundLog.Folded());
    }

    [Fact]
    public void RestingBodiesThatFallAsleepKeepTheirContactWithoutAnExit()
    {
        using var host = new HeadlessHost(0.02);
        BoxCollider ground = Make.Ground();
        ContactLog groundLog = ground.gameObject.AddComponent<ContactLog>();
        var box = Make.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        Rigidbody rb = Make.Body(box);
        host.Advance(4.0);
        // The body must really be asleep here, or the zero exit count below would say nothing
        // about sleeping contacts.
        Assert.True(rb.IsSleeping());
        Assert.Equal(0, groundLog.Count("CollisionExit"));
        // VelocityChange ignores mass, so the crate leaves at 8 m/s. After 0.3 s it is about 2 m
        // up and still rising, so it cannot have landed and bounced into a second exit.
        rb.AddForce(new Vector3(0, 8, 0), ForceMode.VelocityChange);
        host.Advance(0.3);
        Assert.Equal(1, groundLog.Count("CollisionExit"));
    }
}
