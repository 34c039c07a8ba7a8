using System.Numerics;
using Brood.Art;
using Brood.Objects;
using Nest.Animation;
using Nest.Audio;
using Nest.Cameras;
using Nest.Core;
using Nest.Navigation;
using Nest.Physics;

namespace Brood.Scenes;

/// <summary>
/// The level builder's hazards: barrel carts and the barrel they copy, snap traps, collapsing ground, bridges and
/// the invisible volumes that kill chicks, each put together from its model with the colliders, sounds,
/// animations and behaviour it needs. See content/levels/README.md for how a level file places them.
/// </summary>
public static class LevelHazards
{
    /// <summary>The barrel every cart copies: a rolling body with its sounds, dust and splat.</summary>
    public const string BarrelTemplate = "Hazards/Barrel";

    public const float BarrelRadius = 0.3f;
    public const float BarrelLength = 0.8f;

    /// <summary>The bridge model's length; longer or shorter bridges stretch it.</summary>
    public const float BridgeModelLength = 3f;

    static bool registered;

    /// <summary>Registers the barrel template. Safe to call more than once.</summary>
    public static void Register()
    {
        if (registered) return;
        registered = true;
        Resources.RegisterTemplate(BarrelTemplate, BuildBarrel);
    }

    static GameObject BuildBarrel()
    {
        var barrel = new GameObject("Barrel") { tag = "Barrel" };
        Rigidbody body = barrel.AddComponent<Rigidbody>();
        body.mass = 1f;
        // With the push of 1 N it keeps, this settles at a steady roll of about a metre and a half a second.
        body.drag = 0.5f;
        body.angularDrag = 0.2f;
        CapsuleCollider capsule = barrel.AddComponent<CapsuleCollider>();
        capsule.radius = BarrelRadius;
        capsule.height = BarrelLength;
        AudioSource roll = BuilderParts.Sound(barrel, SoundLibrary.BarrelRoll, 0.8f);
        roll.loop = true;
        roll.playOnAwake = true;
        BuilderParts.Sound(barrel, SoundLibrary.BarrelKnock, 0.8f);
        BuilderParts.Sound(barrel, SoundLibrary.BarrelSplat, 0.6f);

        GameObject model = NestObject.Instantiate(Models.Template(Models.Barrel), barrel.transform);
        model.name = "Model";
        // The model comes and goes; the body keeps its full size for the physics.
        model.AddComponent<Animator>().runtimeAnimatorController = AnimationLibrary.ComeAndGoHidden;
        ParticlePresets.BarrelDust(barrel.transform);
        ParticlePresets.Splat(barrel.transform);
        barrel.AddComponent<Barrel>();
        return barrel;
    }

    /// <summary>
    /// A barrel cart standing at <paramref name="p"/>: a solid body the chicks walk round and, at its back, the
    /// chute (the <see cref="Cart"/>) the barrels leave from, rolling away opposite the cart's facing.
    /// </summary>
    public static GameObject Cart(Vector3 p, Quaternion facing)
    {
        GameObject cart = Models.Place(Models.Cart, p, facing);
        cart.name = "Cart";
        var box = cart.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.45f, 0.33f);
        box.size = new Vector3(1.2f, 0.9f, 1.95f);
        var obstacle = cart.AddComponent<NavMeshObstacle>();
        obstacle.center = box.center;
        obstacle.size = box.size;
        obstacle.carving = true;

        // The chute sits over the foot of the ramp, at a barrel's height, so the barrel it lets go half a metre
        // behind it lands on the ground clear of the cart.
        var chute = new GameObject("Chute");
        chute.transform.SetParent(cart.transform, false);
        chute.transform.localPosition = new Vector3(0f, BarrelRadius + 0.02f, -0.9f);
        Cart dropper = chute.AddComponent<Cart>();
        dropper.barrelTemplate = Resources.Load<GameObject>(BarrelTemplate);
        dropper.timeInterval = 3f;
        return cart;
    }

    /// <summary>A snap trap, armed (<paramref name="armed"/>) or disarmed; it hurts the hen either way.</summary>
    public static GameObject Trap(Vector3 p, Quaternion facing, bool armed)
    {
        GameObject trap = Models.Place(Models.Trap, p, facing);
        trap.name = "Trap";
        BuilderParts.Box(trap, new Vector3(0f, 0.2f, 0f), new Vector3(0.7f, 0.4f, 0.7f), trigger: true);
        trap.AddComponent<Animator>().runtimeAnimatorController = armed ? AnimationLibrary.Trap : AnimationLibrary.TrapDisarmed;
        BuilderParts.Sound(trap, SoundLibrary.TrapSnap, 0.7f);
        ImpulseSource shake = trap.AddComponent<ImpulseSource>();
        shake.amplitude = 0.18f;
        shake.duration = 0.35f;
        trap.AddComponent<Trap>();
        return trap;
    }

    /// <summary>A piece of collapsing ground whose top is at <paramref name="p"/>.</summary>
    public static GameObject CollapsingGround(Vector3 p, Quaternion facing)
    {
        GameObject ground = Models.Place(Models.CollapsingGround, p, facing);
        // Not tagged "Ground": the hen's revive must not bring her back onto a piece that may be gone.
        ground.name = "Collapsing Ground";
        var box = ground.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, -0.25f, 0f);
        box.size = new Vector3(1f, 0.5f, 1f);
        Rigidbody body = ground.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezeAll;
        body.mass = 20f;
        ground.AddComponent<NavMeshSurface>();
        AudioSource creak = BuilderParts.Sound(ground, SoundLibrary.GroundCrack, 0.8f);
        creak.loop = true;
        BuilderParts.Sound(ground, SoundLibrary.GroundFall, 0.9f);
        ParticlePresets.GroundDust(ground.transform);
        ground.AddComponent<FakeGround>();
        return ground;
    }

    /// <summary>
    /// A bridge of <paramref name="length"/> metres whose deck top is at <paramref name="p"/>, raised or lowered. Its
    /// chick-killing volume and its navigation cut cover the part of it over <paramref name="gap"/> (the stretch
    /// along the bridge, from its middle, with no ground under the deck).
    /// </summary>
    public static GameObject Bridge(Vector3 p, Quaternion facing, float length, bool up, (float from, float to) gap)
    {
        var bridge = new GameObject("Bridge");
        bridge.transform.position = p;
        bridge.transform.rotation = facing;
        bridge.AddComponent<NavMeshSurface>();
        BuilderParts.Sound(bridge, SoundLibrary.BridgeMove, 0.8f);

        GameObject model = NestObject.Instantiate(Models.Template(Models.Bridge), bridge.transform);
        model.name = "Model";
        model.transform.localScale = new Vector3(1f, 1f, length / BridgeModelLength);
        // The planks lie on the banks' grass rather than in it; the deck's collider keeps the banks' height.
        model.transform.localPosition = new Vector3(0f, 0.03f, 0f);
        Transform deck = model.transform.Find("Deck") ?? model.transform;
        deck.gameObject.AddComponent<Animator>().runtimeAnimatorController = up ? AnimationLibrary.RiseAndFall : AnimationLibrary.RiseAndFallLowered;
        // The navigation mesh is baked from the deck as the level loads; the bridge switches it off at its start
        // when it begins lowered.
        var plank = deck.gameObject.AddComponent<BoxCollider>();
        plank.center = new Vector3(0f, -0.09f, 0f);
        plank.size = new Vector3(1f, 0.12f, BridgeModelLength);

        float middle = (gap.from + gap.to) * 0.5f, span = MathF.Max(0.1f, gap.to - gap.from);
        GameObject killer = BuilderParts.ChildBox(bridge.transform, "NavAgentKiller", new Vector3(0f, 0f, middle),
            new Vector3(0f, 0.1f, 0f), new Vector3(0.9f, 0.8f, span), trigger: true).gameObject;
        killer.AddComponent<NavAgentKiller>();
        killer.SetActive(!up);

        GameObject cut = BuilderParts.ChildCut(bridge.transform, new Vector3(0f, 0f, middle), Vector3.Zero, new Vector3(1f, 1f, span)).gameObject;
        cut.SetActive(!up);

        Bridge b = bridge.AddComponent<Bridge>();
        b.obstacle = cut;
        b.navAgentKiller = killer;
        return bridge;
    }

    /// <summary>An invisible box, <paramref name="size"/> metres, standing on <paramref name="p"/>, that kills chicks.</summary>
    public static GameObject ChickKiller(Vector3 p, Quaternion facing, Vector3 size)
    {
        GameObject killer = StandingVolume("NavAgentKiller", p, facing, size);
        killer.AddComponent<NavAgentKiller>();
        return killer;
    }

    /// <summary>An invisible trigger box named <paramref name="name"/>, <paramref name="size"/> metres, standing on
    /// <paramref name="p"/>: the body of the chick killer and of the relay.</summary>
    internal static GameObject StandingVolume(string name, Vector3 p, Quaternion facing, Vector3 size)
    {
        var volume = new GameObject(name);
        volume.transform.position = p;
        volume.transform.rotation = facing;
        BuilderParts.Box(volume, new Vector3(0f, size.Y * 0.5f, 0f), size, trigger: true);
        return volume;
    }

    /// <summary>An invisible clock that raises its event on time, for wiring.</summary>
    public static GameObject Timer(Vector3 p)
    {
        var timer = new GameObject("Timer");
        timer.transform.position = p;
        timer.AddComponent<LevelTimer>();
        return timer;
    }

}
