using System.Numerics;
using Brood.Art;
using Nest.Animation;
using Nest.Audio;
using Nest.Core;
using Nest.Navigation;
using Nest.Physics;
using Nest.Rendering;

namespace Brood.Characters;

/// <summary>
/// The one way the hen and her chicks are put together from their models, for the levels and the menu screens
/// alike. <see cref="Hen"/> and <see cref="Chick"/> give what every screen's character has; the follow-up methods
/// add what only some screens need. Behaviours look some parts up as "the first" of their kind (the first
/// collider, audio source or particle system), so each follow-up keeps the order they expect.
/// </summary>
public static class CharacterKit
{
    /// <summary>How a navigation agent chases its goal; each screen brings its own (the levels' chicks are brisker
    /// than the menus').</summary>
    public readonly record struct Pace(float speed, float acceleration, float stoppingDistance);

    /// <summary>The hen in the player's skin and hat: name and tag "Player", her animator and voice, and the dust
    /// trail under her feet (her movement controller plays it).</summary>
    public static GameObject Hen(Vector3 p, Quaternion facing)
    {
        GameObject hen = Models.Place(Models.Hen, p, facing);
        hen.name = "Hen";
        hen.tag = "Player";
        hen.AddComponent<Animator>().runtimeAnimatorController = AnimationLibrary.Hen;
        var voice = hen.AddComponent<ChickenSounds>();
        voice.audioClips = Array.ConvertAll(SoundLibrary.HenVoice, path => Resources.Load<AudioClip>(path));
        var dress = hen.AddComponent<CustomizableCharacter>();
        dress.meshRenderer = hen.transform.Find("Body")?.GetComponent<MeshRenderer>();
        dress.headRig = Head(hen);
        ParticlePresets.DustTrail(hen.transform, 0.8f);
        return hen;
    }

    /// <summary>Makes the hen the one the player steers through a level: a character controller (her first
    /// collider, which the chicks and the exit look for) over a kinematic capsule that triggers feel, her actions,
    /// the thought bubble over her head and the relay of her controller's hits.</summary>
    public static GameObject Playable(GameObject hen)
    {
        var controller = hen.AddComponent<CharacterController>();
        controller.radius = 0.22f;
        controller.height = 0.62f;
        controller.center = new Vector3(0, 0.33f, 0);
        controller.slopeLimit = 50f;
        controller.stepOffset = 0.15f;
        // A thin skin keeps her feet on the ground rather than floating a few centimetres above it.
        controller.skinWidth = 0.02f;
        KinematicBody(hen);
        Physics.IgnoreCollision(controller, Capsule(hen, 0.22f, 0.62f, 0.33f));
        hen.AddComponent<HenActions>();
        var thinking = hen.AddComponent<VisualThinking>();
        thinking.anchorRig = Head(hen);
        thinking.offset = new Vector3(0, 0.45f, 0);
        hen.AddComponent<CapsuleHitRelay>();
        SeenThrough(hen, 0.2f, 0.5f, every: 2);
        return hen;
    }

    /// <summary>Drawn through the scenery that hides her from the level camera.</summary>
    static void SeenThrough(GameObject character, float middle, float head, int every)
    {
        character.AddComponent<Silhouette>();
        KeptInSight sight = character.AddComponent<KeptInSight>();
        (sight.middle, sight.head, sight.every) = (middle, head, every);
    }

    /// <summary>Makes the hen walk where the screen sends her: a navigation agent at the screen's pace, her idle
    /// cluck (her first audio source, which the click controller plays) and the click-to-move controller with
    /// its own tap handling off.</summary>
    public static GameObject Walker(GameObject hen, Pace pace)
    {
        Agent(hen, pace, radius: 0.22f, height: 0.6f);
        Sound(hen, SoundLibrary.HenCluck);
        hen.AddComponent<MenuHenWalker>().useClickDirections = false;
        return hen;
    }

    /// <summary>A hen on a shop turntable: the model and her animator only; the shop's display dresses her.</summary>
    public static GameObject DisplayHen(Transform stand, Quaternion facing)
    {
        GameObject hen = NestObject.Instantiate(Models.Template(Models.Hen), stand);
        hen.transform.localRotation = facing;
        hen.AddComponent<Animator>().runtimeAnimatorController = AnimationLibrary.Hen;
        return hen;
    }

    /// <summary>A chick that follows the hen: name and tag "Chick", a navigation agent at the screen's pace, its
    /// animator, its peep (its first audio source, which the follower plays) and its dust trail.</summary>
    public static GameObject Chick(Vector3 p, Quaternion facing, Pace pace, float peepVolume = 1f, float peepSpatialBlend = 0f)
    {
        GameObject chick = Models.Place(Models.Chick, p, facing);
        chick.name = "Chick";
        chick.tag = "Chick";
        Agent(chick, pace, radius: 0.14f, height: 0.3f);
        chick.AddComponent<Animator>().runtimeAnimatorController = AnimationLibrary.Chick;
        AudioSource peep = Sound(chick, SoundLibrary.ChickPeep);
        peep.volume = peepVolume;
        peep.spatialBlend = peepSpatialBlend;
        ParticlePresets.DustTrail(chick.transform, 0.5f);
        chick.AddComponent<ChickFollower>();
        return chick;
    }

    /// <summary>Gives a chick a body that traps, cages and the hen feel: a capsule carried kinematically by its
    /// agent.</summary>
    public static GameObject Solid(GameObject chick)
    {
        Capsule(chick, 0.13f, 0.3f, 0.15f);
        KinematicBody(chick);
        SeenThrough(chick, 0.1f, 0.22f, every: 4);
        return chick;
    }

    /// <summary>A capsule standing on the character's feet.</summary>
    public static CapsuleCollider Capsule(GameObject character, float radius, float height, float centreY)
    {
        var capsule = character.AddComponent<CapsuleCollider>();
        capsule.radius = radius;
        capsule.height = height;
        capsule.center = new Vector3(0f, centreY, 0f);
        return capsule;
    }

    /// <summary>A body moved by its controller or agent, never by gravity: it lets triggers feel the character.</summary>
    public static Rigidbody KinematicBody(GameObject character)
    {
        var body = character.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        return body;
    }

    static Transform Head(GameObject hen) => hen.transform.Find("Body/Head") ?? hen.transform;

    static NavMeshAgent Agent(GameObject character, Pace pace, float radius, float height)
    {
        var agent = character.AddComponent<NavMeshAgent>();
        agent.speed = pace.speed;
        agent.acceleration = pace.acceleration;
        agent.angularSpeed = 540f;
        agent.stoppingDistance = pace.stoppingDistance;
        agent.radius = radius;
        agent.height = height;
        return agent;
    }

    static AudioSource Sound(GameObject character, string clip)
    {
        var source = character.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = Resources.Load<AudioClip>(clip);
        return source;
    }
}
