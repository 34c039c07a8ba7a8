using System.Numerics;
using Brood.Cameras;
using Brood.Objects;
using Brood.Play;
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
