using System.Numerics;
using Brood.Art;
using Brood.Objects;
using Nest.Animation;
using Nest.Core;
using Nest.Navigation;
using Nest.Physics;
using Nest.UI;

namespace Brood.Scenes;

/// <summary>
/// The level builder's mechanisms: pressure buttons and what they switch, trigger relays, moving platforms, crates
/// and teleport gates, each put together from its model with the colliders, sounds, relays and behaviour it needs,
/// and the wiring the level file gives them (button to targets, gate to partner). See content/levels/README.md.
/// </summary>
public static class LevelMechanisms
{
    /// <summary>The moving platform's deck, a square this many metres a side.</summary>
    public const float PlatformSize = 1.4f;
    /// <summary>How far apart the stops of a platform are unless the level says.</summary>
    public const float PlatformLength = 3f;
    public const float CrateSize = 0.9f;

    /// <summary>A pressure button standing on <paramref name="p"/>, with its click and its countdown label.</summary>
    public static GameObject Button(Vector3 p, Quaternion facing)
    {
        GameObject button = Models.Place(Models.PressureButton, p, facing);
        button.name = "Button";
        BuilderParts.Box(button, new Vector3(0f, 0.25f, 0f), new Vector3(0.8f, 0.5f, 0.8f), trigger: true);
        BuilderParts.Sound(button, SoundLibrary.ButtonClick, 0.7f);

        Transform anchor = button.transform.Find("LabelAnchor") ?? button.transform;
        Canvas canvas = UiBuilder.WorldCanvas("Timer Canvas", new Vector2(100f, 100f), 0.006f);
        canvas.transform.SetParent(anchor, false);
        RectTransform disc = UiBuilder.Rect("Timer", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f));
        UiBuilder.Image(disc, Shapes.circle, new Color(0.16f, 0.14f, 0.2f, 0.85f)).raycastTarget = false;
        Text label = UiBuilder.Label("Count", disc, "", 64f, Color.white);
        label.raycastTarget = false;
        canvas.gameObject.AddComponent<WholeOnScreen>();
        canvas.gameObject.SetActive(false);

        button.AddComponent<ButtonPlatform>();
        return button;
    }

    /// <summary>
    /// What a button's target needs to be switched: an <see cref="Activable"/>, wired to the target's own operations
    /// (a bridge rises and lowers, a trap arms and disarms, a platform rides to its end stop and back) unless the level
    /// wires it itself. Returns false when the target has nothing a switch can work.
    /// </summary>
    public static bool MakeSwitchable(GameObject target, bool ownWiring)
    {
        Activable activable = target.GetComponent<Activable>() ?? target.AddComponent<Activable>();
        if (ownWiring) return true;
        if (target.GetComponent<Bridge>() is { } bridge)
        {
            activable.onActivation.AddCall(bridge, nameof(Bridge.Raise));
            activable.onDeactivation.AddCall(bridge, nameof(Bridge.Lower));
            return true;
        }
        if (target.GetComponent<Trap>() is { } trap)
        {
            activable.onActivation.AddCall(trap, nameof(Trap.Arm));
            activable.onDeactivation.AddCall(trap, nameof(Trap.Disarm));
            return true;
        }
        if (target.GetComponent<MobilePlatform>() is { } platform)
        {
            activable.onActivation.AddCall(platform, nameof(MobilePlatform.MoveTowardsPlane), CallArgument.Int).intArgument = 1;
            activable.onDeactivation.AddCall(platform, nameof(MobilePlatform.MoveTowardsPlane), CallArgument.Int).intArgument = 0;
            return true;
        }
        return false;
    }

    /// <summary>An invisible trigger volume, <paramref name="size"/> metres, standing on <paramref name="p"/>, that
    /// passes what comes in, stays and leaves to its wiring.</summary>
    public static GameObject Relay(Vector3 p, Quaternion facing, Vector3 size)
    {
        GameObject relay = LevelHazards.StandingVolume("Relay", p, facing, size);
        relay.AddComponent<ColliderEventSystem>();
        return relay;
    }

    /// <summary>
    /// A moving platform whose deck top is at <paramref name="p"/> at its start stop and whose end stop lies
    /// <paramref name="length"/> metres along its facing. Each stop has a navigation floor the chicks' mesh is baked
    /// from (the deck is not always there, so the floor is switched off once baked), a cut for while the platform is
    /// away and a relay telling the platform which chicks wait on it; the deck has a relay taking riders on and off.
    /// </summary>
    public static GameObject Platform(Vector3 p, Quaternion facing, float length)
    {
        GameObject root = Models.Place(Models.MovingPlatform, p, facing);
        root.name = "Moving Platform";
        Transform start = root.transform.GetChild(0), end = root.transform.GetChild(1), deck = root.transform.GetChild(2);
        end.localPosition = new Vector3(0f, 0f, length);
        var mover = root.AddComponent<MobilePlatform>();
        Stop(start, mover, baked: false);
        Stop(end, mover, baked: true);

        deck.gameObject.tag = "Ground";
        var floor = deck.gameObject.AddComponent<BoxCollider>();
        floor.center = new Vector3(0f, -0.14f, 0f);
        floor.size = new Vector3(PlatformSize, 0.28f, PlatformSize);
        // The deck is baked where it starts; the start stop needs no floor of its own.
        deck.gameObject.AddComponent<NavMeshSurface>();
        // Tall enough that a hen jumping on the deck stays a rider and comes down on it, not behind it.
        BoxCollider riders = BuilderParts.ChildBox(deck, "Riders", Vector3.Zero, new Vector3(0f, 0.8f, 0f),
            new Vector3(PlatformSize - 0.1f, 1.6f, PlatformSize - 0.1f), trigger: true);
        BuilderParts.Relay(riders, mover, nameof(MobilePlatform.OnPlatformEnter), nameof(MobilePlatform.OnPlatformExit));
        return root;
    }

    static void Stop(Transform stop, MobilePlatform mover, bool baked)
    {
        BuilderParts.ChildCut(stop, Vector3.Zero, new Vector3(0f, -0.1f, 0f), new Vector3(PlatformSize - 0.2f, 0.6f, PlatformSize - 0.2f));

        if (baked)
        {
            GameObject floor = BuilderParts.ChildBox(stop, "Floor", Vector3.Zero, new Vector3(0f, -0.14f, 0f),
                new Vector3(PlatformSize, 0.28f, PlatformSize)).gameObject;
            floor.AddComponent<NavMeshSurface>();
            floor.AddComponent<BakedFloor>();
        }

        BoxCollider waiting = BuilderParts.ChildBox(stop, "Waiting", Vector3.Zero, new Vector3(0f, 0.3f, 0f),
            new Vector3(PlatformSize - 0.1f, 0.5f, PlatformSize - 0.1f), trigger: true);
        BuilderParts.Relay(waiting, mover, nameof(MobilePlatform.OnPlaneEnter), nameof(MobilePlatform.OnPlaneExit));
    }

    /// <summary>A crate standing on <paramref name="p"/>: a heavy box that only pushes move, with its sounds and
    /// the animation that grows it back.</summary>
    public static GameObject Crate(Vector3 p, Quaternion facing)
    {
        GameObject crate = Models.Place(Models.Crate, p + new Vector3(0f, CrateSize * 0.5f, 0f), facing);
        crate.name = "Crate";
        crate.tag = "Crate";
        Rigidbody body = crate.AddComponent<Rigidbody>();
        body.mass = 20f;
        // It keeps upright; the crate steers it back to its place whatever knocks it.
        body.constraints = RigidbodyConstraints.FreezeRotation;
        var box = crate.AddComponent<BoxCollider>();
        box.size = new Vector3(CrateSize);
        var cut = crate.AddComponent<NavMeshObstacle>();
        cut.size = new Vector3(CrateSize);
        cut.carving = true;
        BuilderParts.Sound(crate, SoundLibrary.CratePush, 0.8f);
        BuilderParts.Sound(crate, SoundLibrary.Key, 0.8f);
        crate.AddComponent<Animator>().runtimeAnimatorController = AnimationLibrary.ComeAndGoShown;
        crate.AddComponent<Crate>();
        return crate;
    }

    /// <summary>A teleport gate standing on <paramref name="p"/>; the level pairs it with its partner.</summary>
    public static GameObject Gate(Vector3 p, Quaternion facing)
    {
        GameObject gate = Models.Place(Models.TeleportGate, p, facing);
        gate.name = "Teleport Gate";
        // Wide enough that a chick sent in after the hen, stopping short of the middle as chicks do, is inside it.
        BuilderParts.Box(gate, new Vector3(0f, 0.4f, 0f), new Vector3(1.5f, 0.8f, 1.5f), trigger: true);
        BuilderParts.Sound(gate, SoundLibrary.Teleport, 0.7f);
        ParticlePresets.PortalShimmer(gate.transform, 0.5f);
        gate.AddComponent<Teleportation>();
        return gate;
    }

}
