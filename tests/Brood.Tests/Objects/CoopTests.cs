/*
 * Checks that the exit's coop blocks both kinds of movement on one flat level: the hen's body by
 * collision, the chicks by the navigation mesh. One test drives the hen at the back wall with key
 * input; the other only asks the mesh for a path and tests its segments against the house's
 * footprint.
 */
using System.Numerics;
using Brood.Objects;
using Brood.Tests.Characters;
using Nest.Core;
using Nest.Navigation;

namespace Brood.Tests.Objects;

/// <summary>The exit's coop is a house, not a picture of one: hen and chicks go round it.</summary>
public sealed class CoopTests
{
    // The coop at (4, 6) with its door to +Z, so its house fills x 3.35..4.65, z 4.9..6; the hen starts behind it.
    const string Level = """
        { "name": "Coop", "world": 0, "index": 0,
          "tiles": ["000000000", "000000000", "000000000", "000000000", "000000000", "000000000",
                    "000000000", "000000000", "000000000", "000000000"],
          "objects": [ { "type": "hen", "at": [4, 1] }, { "type": "exit", "at": [4, 6] } ] }
        """;

    /// <summary>
    /// The house's rectangle drawn in by 0.02 m on each side, so that a path just touching a wall
    /// does not count as crossing it.
    /// </summary>
    static bool InHouse(Vector3 p) => p.X > 3.37f && p.X < 4.63f && p.Z > 4.92f && p.Z < 5.98f;

    [Fact]
    public void TheHenWalkingAtTheCoopsBackIsStoppedByItsWall()
    {
        using var play = new PlayFixture(Level);
        play.host.Advance(0.3);
        play.Hold(KeyCode.UpArrow, 2.5);

        Vector3 at = play.henPosition;
        // She starts at z 1: at least 3.5 proves she walked up to the coop, at most 4.7 that she
        // stopped short of its back at 4.9.
        Assert.InRange(at.Z, 3.5f, 4.9f - 0.2f);
        Assert.True(NestObject.FindObjectOfType<LevelExit>()!.isTriggerFresh, "the hen reached the exit through its back wall");
    }

    [Fact]
    public void AChickBehindTheCoopPathsRoundItToTheDoor()
    {
        using var play = new PlayFixture(Level);
        var path = new NavMeshPath();
        Vector3 from = new(4f, 0f, 3.6f), to = new(4f, 0f, 7.4f);
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);

        Vector3[] corners = path.corners;
        float length = 0f;
        for (int i = 1; i < corners.Length; i++)
        {
            Vector3 a = corners[i - 1], b = corners[i];
            length += Vector3.Distance(a, b);
            // Corners alone could all lie outside while the line between them cuts through, so
            // each segment is sampled at every fiftieth of its length.
            for (float t = 0f; t <= 1f; t += 0.02f)
                Assert.False(InHouse(Vector3.Lerp(a, b, t)), $"the path crosses the coop at {Vector3.Lerp(a, b, t)}");
        }
        // The straight line is 3.8 m, so the way round has to be longer than 4.3 m.
        Assert.True(length > Vector3.Distance(from, to) + 0.5f, $"a path of {length:0.00} m cannot go round the coop");
    }
}
