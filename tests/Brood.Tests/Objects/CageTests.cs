using System.Numerics;
using Brood.Cameras;
using Brood.Objects;
using Brood.Play;
using Brood.Tests.Kit;
using Brood.Tests.Play;
using Nest.Audio;
using Nest.Core;
using Nest.Navigation;
using Nest.Physics;

namespace Brood.Tests.Objects;

public class CageTests
{
    sealed class Scene
    {
        public Cage cage = null!;
        public HingeJoint door = null!;
        public NavMeshAgent agent = null!;
        public Walker hen = null!;
        public ShowcaseCamera show = null!;
    }

    /// <summary>A cage at z = 2 whose door swings towards <paramref name="doorTarget"/> degrees (limits -90 to 0),
    /// a chick inside, a key lying at (4, 0, 8) and the showcase rig.</summary>
    static Scene Build(float doorTarget, float damper)
    {
        var s = new Scene();
        Actors.Ground();
        var chick = new GameObject("Chick") { tag = "Chick" };
        chick.transform.position = new Vector3(0f, 0f, 2f);
        s.agent = chick.AddComponent<NavMeshAgent>();

        var cage = new GameObject("Cage");
        cage.transform.position = new Vector3(0f, 0.5f, 2f);
        BoxCollider trigger = cage.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(1.2f, 1f, 1.2f);
        cage.AddComponent<AudioSource>().playOnAwake = false;
        var door = new GameObject("Door");
        door.transform.SetParent(cage.transform, false);
        door.transform.localPosition = new Vector3(0.5f, 0f, -0.6f);
        door.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 0.05f);
        var body = door.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.isKinematic = true; // locked, as the level builder makes it
        s.door = door.AddComponent<HingeJoint>();
        s.door.anchor = new Vector3(-0.5f, 0f, 0f);
        s.door.axis = Vector3.UnitY;
        s.door.useLimits = true;
        s.door.limits = new JointLimits { min = -90f, max = 0f };
        s.door.spring = new JointSpring { spring = 20f, damper = damper, targetPosition = doorTarget };
        s.cage = cage.AddComponent<Cage>();
        s.cage.prisoner = chick;

        var key = new GameObject("Key") { tag = "Key" };
        key.transform.position = new Vector3(4f, 0f, 8f);
        s.show = new GameObject("Showcase").AddComponent<ShowcaseCamera>();
        s.hen = Actors.Hen(new Vector3(-3f, 0.4f, -1f));
        return s;
    }

    [Theory]
    [InlineData(-120f, 2f, true)]
    [InlineData(-30f, 40f, false)] // a door that never opens fully keeps the chick in
    public void A_cage_spends_one_key_and_frees_its_chick_once_the_door_is_open(float doorTarget, float damper, bool freed)
    {
        Scene s = null!;
        using LevelFixture f = new LevelFixture(videos: false, dress: _ => s = Build(doorTarget, damper)).Start();
        LevelHud hud = f.hud;
        LevelRules rules = f.rules;
        Assert.False(s.agent.enabled);

        // Without a key the cage stays shut and the camera shows the key.
        Actors.PassBy(f.host, s.hen, -0.4f); // beside the door, inside the cage's reach
        Assert.Equal(new Vector3(4f, 0f, 8f), s.show.transform.position);
        Assert.True(s.cage.GetComponent<BoxCollider>()!.enabled);
        Assert.Equal(0, rules.keysCount);
        Assert.InRange(s.door.angle, -0.5f, 0.5f); // a locked door does not give

        rules.AddKey();
        rules.AddKey();
        s.hen.transform.position = new Vector3(0f, 0.4f, 1.7f); // both of her colliders at once
        f.host.Step();
        s.hen.transform.position = new Vector3(-3f, 0.4f, -1f); // and out of the door's way
        Assert.Equal(1, rules.keysCount);
        Assert.Equal([true, false], new[] { hud.keysBar!.transform.GetChild(0).gameObject.activeSelf, hud.keysBar.transform.GetChild(1).gameObject.activeSelf });
        Assert.False(s.cage.GetComponent<BoxCollider>()!.enabled);
        Assert.True(s.door.useSpring);
        Assert.False(s.agent.enabled); // the door is still swinging

        Assert.Equal(freed, f.host.RunUntil(() => s.agent.enabled, 4));
        Assert.Equal(freed, MathF.Abs(s.door.angle + 90f) < 1f);
        Actors.PassBy(f.host, s.hen, -0.4f); // beside the door, inside the cage's reach
        Assert.Equal(1, rules.keysCount);
    }
}

/// <summary>The cage as the level builder makes it: its bars and roof hold the hen out as well as the chick in,
/// and its door still swings open past them.</summary>
public class CageBarsTests
{
    [Fact]
    public void The_hen_gets_in_only_through_the_door_she_opens_with_a_key()
    {
        using var play = new HazardPlay(HazardPlay.Flat(9, 9), [0, 0],
            """{ "type": "chick", "id": "in", "at": [4, 4] }, { "type": "cage", "id": "cage", "at": [4, 4], "prisoner": "in" }""");
        Cage cage = play.Find<Cage>();
        Vector3 middle = cage.transform.position;
        var ways = new Dictionary<KeyCode, Vector3>();
        foreach (KeyCode key in (KeyCode[])[KeyCode.RightArrow, KeyCode.LeftArrow, KeyCode.UpArrow, KeyCode.DownArrow])
        {
            // Which way the key sends her under the level camera, tried in the open first.
            play.PutHen(middle + new Vector3(-3f, 0.1f, -3f));
            Vector3 from = play.hen.transform.position;
            play.Hold(key, 0.4);
            Vector3 way = play.hen.transform.position - from;
            ways[key] = way = Vector3.Normalize(new Vector3(way.X, 0f, way.Z));

            // Then straight at the cage's middle from 1.5 m away, for long enough to have walked through it: the
            // bars stop her, and so does the locked door.
            play.PutHen(middle - way * 1.5f + new Vector3(0f, 0.1f, 0f));
            play.Hold(key, 1.5);
            float reached = Vector3.Dot(play.hen.transform.position - middle, way);
            Assert.True(reached < -0.5f, $"{key}: she reached {reached:F2} m from the cage's middle");
        }

        play.PutHen(middle + new Vector3(0f, 1.4f, 0f));
        play.host.Advance(1.0);
        Assert.True(play.hen.transform.position.Y > middle.Y + 0.85f, $"she fell to {play.hen.transform.position.Y:F2} m");

        // With a key the door swings out past the side bars and the chick walks out of it.
        play.rules.AddKey();
        Vector3 door = cage.transform.TransformDirection(Vector3.UnitZ);
        KeyCode inwards = ways.MaxBy(w => Vector3.Dot(w.Value, -door)).Key;
        play.PutHen(middle + door * 1.2f + new Vector3(0.8f, 0.1f, 0f));
        play.Hold(inwards, 0.6);
        play.host.WaitUntil(() => cage.transform.InverseTransformPoint(play.chicks.Single().transform.position).Z > 0.6f, 6,
            () => "the chick did not leave the cage");
    }
}
