/*
 * Checks that a hinge spring, once switched on, swings a door to its lower limit and holds it
 * there.
 */
using System.Numerics;
using Nest.Core;
using Nest.Hosting;
using Nest.Physics;

namespace Nest.Tests.Physics;

public class HingeTests
{
    [Fact]
    public void SpringSwingsADoorToItsLowerLimit()
    {
        using var host = new HeadlessHost(0.02);
        var door = new GameObject("Door");
        door.transform.position = new Vector3(0.5f, 1, 0);
        door.AddComponent<BoxCollider>().size = new Vector3(1, 2, 0.1f);
        Rigidbody rb = door.AddComponent<Rigidbody>();
        rb.useGravity = false;
        HingeJoint hinge = door.AddComponent<HingeJoint>();
        // Local to the door, whose center is at x = 0.5, so the hinge line stands at world x = 0.
        hinge.anchor = new Vector3(-0.5f, 0, 0);
        hinge.axis = Vector3.UnitY;
        hinge.useLimits = true;
        hinge.limits = new JointLimits { min = -90, max = 0 };
        // The target of -120 lies beyond the minimum of -90, so the spring keeps pressing the door
        // against its limit.
        hinge.spring = new JointSpring { spring = 20, damper = 2, targetPosition = -120 };

        host.Advance(1.0);
        Assert.Equal(0f, hinge.angle, 1);
        hinge.useSpring = true;
        host.Advance(3.0);
        Assert.InRange(hinge.angle, -92f, -87f);
        // Turned a quarter about the hinge: the door now reaches along +Z from the hinge line.
        Vector3 p = door.transform.position;
        Assert.Equal(0f, p.X, 1);
        Assert.Equal(0.5f, p.Z, 1);
        Assert.Equal(1f, p.Y, 2);
    }
}
