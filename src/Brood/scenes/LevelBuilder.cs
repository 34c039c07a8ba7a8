using System.Numerics;
using System.Text.Json;
using Brood.Art;
using Brood.Cameras;
using Brood.Characters;
using Brood.Core;
using Brood.Data;
using Brood.Objects;
using Brood.Play;
using Nest.Animation;
using Nest.Audio;
using Nest.Cameras;
using Nest.Core;
using Nest.Navigation;
using Nest.Physics;
using Nest.Rendering;
using Nest.UI;

namespace Brood.Scenes;

/// <summary>
/// Turns a level file into a scene: ground blocks and props, the placed objects with their behaviours, the
/// navigation surfaces, the hen and her chicks, the HUD with the controls, the follow camera and the
/// showcase rig.
/// </summary>
public static class LevelBuilder
{
    /// <summary>Ground blocks reach this far below their top's level 0, so pits look deep.</summary>
    const float GroundDepth = 1.2f;

    static readonly CharacterKit.Pace ChickPace = new(speed: 2.6f, acceleration: 14f, stoppingDistance: 0.7f);

    static readonly Dictionary<(char, int, TerrainModels.GroundSides), Mesh> tileMeshes = new();

    public static void Build(LevelFile level)
    {
        Models.RegisterAll();
        PresentationContent.Register();
        LevelHazards.Register();
        EnsureCurrentLevel(level);

        var ids = new Dictionary<string, GameObject>();
        Ground(level);
        GameObject? hen = null;
        foreach (LevelObject o in level.objects)
        {
            foreach (Vector2 at in o.Positions())
            {
                Vector3 p = new(at.X * LevelFormat.TileSize, level.GroundAt(at) + o.y, at.Y * LevelFormat.TileSize);
                Quaternion facing = Quat.Euler(0f, o.facing, 0f);
                GameObject made = o.type switch
                {
                    "hen" => hen = CharacterKit.Playable(CharacterKit.Hen(p, facing)),
                    "chick" => Chick(p, facing, level),
                    "food" => Food(p, o),
                    "key" => Collectable(Models.Key, "Key", CollectableType.Key, SoundLibrary.Key, p),
                    "gem" => Collectable(Models.Gem, "Gem", CollectableType.Gem, SoundLibrary.Gem, p),
                    "coin" => Collectable(Models.Coin, "Coin", CollectableType.Coin, SoundLibrary.Coin, p),
                    "cage" => Cage(p, facing),
                    "exit" => Exit(p, facing),
                    "fence" => Prop("Models/Props/Fence", p, facing, solid: true),
                    "ramp" => Ramp(p, facing, o.rise, o.length ?? 1f),
                    "cart" => LevelHazards.Cart(p, facing),
                    "trap" => LevelHazards.Trap(p, facing, o.active),
                    "collapsingGround" => LevelHazards.CollapsingGround(SlabTop(level, at, o.y), facing),
                    "bridge" => PlaceBridge(level, at, o, facing),
                    "chickKiller" => LevelHazards.ChickKiller(p, facing, o.size is { Length: 3 } s ? new Vector3(s[0], s[1], s[2]) : Vector3.One),
                    "timer" => LevelHazards.Timer(p),
                    "button" => LevelMechanisms.Button(p, facing),
                    "relay" => LevelMechanisms.Relay(p, facing, o.size is { Length: 3 } r ? new Vector3(r[0], r[1], r[2]) : Vector3.One),
                    "platform" => LevelMechanisms.Platform(p, facing, o.length ?? LevelMechanisms.PlatformLength),
                    "crate" => LevelMechanisms.Crate(p, facing),
                    "gate" => LevelMechanisms.Gate(p, facing),
                    _ => Prop("Models/Props/" + o.model, p, facing, solid: o.model is "Tree" or "PineTree" or "Boulder" or "Rock"),
                };
                if (o.id != null) ids[o.id] = made;
                // The level's cookies share its tuned pause; an object's own values come on top.
                if (o.type == "food") Apply(made.GetComponent<Brood.Objects.Food>()!, level.tuning.GetValueOrDefault("food"));
                Apply(made, o.with);
            }
        }
        foreach (LevelObject o in level.objects)
        {
            if (o.type == "cage" && o.id != null && o.prisoner != null && ids.TryGetValue(o.prisoner, out GameObject? chick))
                ids[o.id].GetComponent<Cage>()!.prisoner = chick;
        }
        Connect(level, ids);
        Wire(level, ids);

        GameObject hud = LevelHudTemplate.Build(Math.Max(1, LevelFormat.Count(level).maxCookies));
        PlayerController player = hud.GetComponent<PlayerController>()!;
        DesktopFeel(player);
        Apply(player, level.tuning.GetValueOrDefault("player"));
        CameraDragArea(hud);
        Cameras(level, hen);
        ShowcaseRig();
    }

    /// <summary>A level started on its own (from the command line or a test) plays as if entered from its world.</summary>
    static void EnsureCurrentLevel(LevelFile level)
    {
        GameManager game = GameManager.Instance!;
        // A level outside the worlds keeps the record it was given, apart from the worlds' progress.
        if (game.outsideLevel != null) return;
        if (game.currentLevel != null && game.currentWorld?.index == level.world && game.currentLevel.index == level.index) return;
        DataManager data = DataManager.Instance!;
        data.EnsureLoaded();
        if (level.world >= data.gameData.worlds.Count) return;
        game.currentWorld = data.GetWorld(level.world, false);
        game.currentLevel = data.GetLevel(level.world, level.index, true);
        game.currentLevel?.Clean();
    }

    static void Ground(LevelFile level)
    {
        var root = new GameObject("Ground");
        for (int z = 0; z < level.depth; z++)
        {
            for (int x = 0; x < level.width; x++)
            {
                char c = level.TileAt(x, z);
                if (LevelFile.TileTop(c) is not { } top) continue;
                var tile = new GameObject($"Tile {x},{z}") { tag = c == '#' ? "Untagged" : "Ground" };
                tile.transform.SetParent(root.transform, false);
                tile.transform.position = new Vector3(x, top, z);
                float height = top + GroundDepth;
                var r = tile.AddComponent<MeshRenderer>();
                r.mesh = TileMesh(c, height, (x * 7 + z * 3) % 4, TerrainModels.Around(level.TopAt, x, z));
                r.sharedMaterial = Resources.Load<Material>(Models.ToyMaterial);
                r.castShadows = false;
                r.isStatic = true;
                var box = tile.AddComponent<BoxCollider>();
                box.center = new Vector3(0, -height * 0.5f, 0);
                box.size = new Vector3(1f, height, 1f);
                tile.AddComponent<NavMeshSurface>().area = c == '#' ? NavAreas.NotWalkable : NavAreas.Walkable;
            }
        }
    }

    static Mesh TileMesh(char c, float height, int variant, TerrainModels.GroundSides sides)
    {
        int cm = (int)MathF.Round(height * 100f);
        int key = cm * 4 + variant;
        if (tileMeshes.TryGetValue((c, key, sides), out Mesh? mesh)) return mesh;
        Color top = c == '#' ? new Color(0.78f, 0.78f, 0.8f) : Color.Lerp(new Color(0.52f, 0.8f, 0.34f), new Color(0.6f, 0.85f, 0.38f), variant / 3f);
        Color earth = c == '#' ? new Color(0.6f, 0.6f, 0.64f) : new Color(0.7f, 0.5f, 0.32f);
        mesh = TerrainModels.GroundTile($"Tile {c} {cm}", height, top, earth, sides);
        tileMeshes[(c, key, sides)] = mesh;
        return mesh;
    }

    /// <summary>A level's chick: brisk, solid, and heard from where it stands; the level may tune its agent.</summary>
    static GameObject Chick(Vector3 p, Quaternion facing, LevelFile level)
    {
        GameObject chick = CharacterKit.Solid(CharacterKit.Chick(p, facing, ChickPace, peepSpatialBlend: 0.6f));
        Apply(chick.GetComponent<NavMeshAgent>()!, level.tuning.GetValueOrDefault("chick"));
        return chick;
    }

    static GameObject Food(Vector3 p, LevelObject o)
    {
        GameObject food = Models.Place(Models.Cookie, p, Quaternion.Identity);
        food.tag = "Food";
        var trigger = food.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.3f;
        trigger.center = new Vector3(0, 0.25f, 0);
        var bite = food.AddComponent<AudioSource>();
        bite.playOnAwake = false;
        bite.clip = Resources.Load<AudioClip>(SoundLibrary.HenEat);
        ParticlePresets.Crumbs(food.transform);
        food.AddComponent<Food>();
        return food;
    }

    static GameObject Collectable(string model, string tag, CollectableType type, string sound, Vector3 p)
    {
        GameObject item = Models.Place(model, p, Quaternion.Identity);
        item.tag = tag;
        var trigger = item.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.35f;
        trigger.center = new Vector3(0, 0.35f, 0);
        item.AddComponent<Animator>().runtimeAnimatorController = AnimationLibrary.Pop;
        var pickUp = item.AddComponent<AudioSource>();
        pickUp.playOnAwake = false;
        pickUp.clip = Resources.Load<AudioClip>(sound);
        item.AddComponent<Collectable>().type = type;
        return item;
    }

    static GameObject Cage(Vector3 p, Quaternion facing)
    {
        GameObject cage = Models.Place(Models.Cage, p, facing);
        var trigger = cage.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0, 0.5f, 0);
        trigger.size = new Vector3(1.5f, 1f, 1.5f);
        var creak = cage.AddComponent<AudioSource>();
        creak.playOnAwake = false;
        creak.clip = Resources.Load<AudioClip>(SoundLibrary.CageDoor);
        Transform? door = cage.transform.Find("Door");
        if (door != null)
        {
            var leaf = door.gameObject.AddComponent<BoxCollider>();
            leaf.center = new Vector3(0.47f, 0.37f, 0f);
            leaf.size = new Vector3(0.94f, 0.7f, 0.04f);
            var body = door.gameObject.AddComponent<Rigidbody>();
            body.useGravity = false;
            body.mass = 0.5f;
            // Locked until a key opens it: nothing can push a shut door open.
            body.isKinematic = true;
            var hinge = door.gameObject.AddComponent<HingeJoint>();
            hinge.axis = Vector3.UnitY;
            hinge.useLimits = true;
            hinge.limits = new JointLimits { min = -110f, max = 0f };
            hinge.spring = new JointSpring { spring = 30f, damper = 3f, targetPosition = -130f };
            hinge.useSpring = false;
        }
        // The three barred sides and the roof stop the hen as the door does, so the only way in is the key. The
        // door swings past the side on its hinge, so the two never touch.
        BoxCollider? doorLeaf = door?.GetComponent<BoxCollider>();
        CageBars(cage, doorLeaf, new Vector3(0f, 0.47f, -0.47f), new Vector3(1.02f, 0.94f, 0.06f));
        CageBars(cage, doorLeaf, new Vector3(-0.47f, 0.47f, 0f), new Vector3(0.06f, 0.94f, 1.02f));
        CageBars(cage, doorLeaf, new Vector3(0.47f, 0.47f, 0f), new Vector3(0.06f, 0.94f, 1.02f));
        CageBars(cage, doorLeaf, new Vector3(0f, 0.9f, 0f), new Vector3(1.02f, 0.08f, 1.02f));
        cage.AddComponent<Cage>();
        return cage;
    }

    static void CageBars(GameObject cage, BoxCollider? doorLeaf, Vector3 middle, Vector3 size)
    {
        BoxCollider box = BuilderParts.ChildBox(cage.transform, "Bars", middle, Vector3.Zero, size);
        if (doorLeaf != null) Physics.IgnoreCollision(box, doorLeaf);
    }

    static GameObject Exit(Vector3 p, Quaternion facing)
    {
        GameObject exit = Models.Place(Models.LevelExit, p, facing);
        var trigger = exit.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0, 0.5f, 0);
        trigger.size = new Vector3(1.6f, 1f, 1.6f);
        exit.AddComponent<LevelExit>().hatchingPosition = new Vector3(0f, 0f, 0.2f);
        // The coop's house is solid, and the chicks path round it; its door is painted on, so nobody walks in
        // (the exit lets the hen through these walls when she leaves).
        var walls = new GameObject("Coop Walls");
        walls.transform.SetParent(exit.transform, false);
        walls.AddComponent<MeshCollider>().sharedMesh = LevelObjectModels.CoopWalls(out Bounds house);
        NavMeshObstacle block = walls.AddComponent<NavMeshObstacle>();
        block.center = house.center;
        block.size = house.size;
        block.carving = true;
        return exit;
    }

    /// <summary>A slab climbing <paramref name="rise"/> metres over <paramref name="length"/> along its facing,
    /// starting at the given point; walkable ground when it is gentle enough.</summary>
    static GameObject Ramp(Vector3 p, Quaternion facing, float rise, float length)
    {
        float run = MathF.Sqrt(rise * rise + length * length);
        float pitch = -MathF.Atan2(rise, length) * Mathf.Rad2Deg;
        const float thickness = 0.3f;
        var ramp = new GameObject("Ramp") { tag = "Ground" };
        ramp.transform.position = p + Vector3.Transform(new Vector3(0f, rise * 0.5f, length * 0.5f), facing);
        ramp.transform.rotation = facing * Quat.Euler(pitch, 0f, 0f);
        var r = ramp.AddComponent<MeshRenderer>();
        r.mesh = new MeshBuilder()
            .AddBox(new Vector3(0f, -thickness * 0.5f, 0f), new Vector3(1f, thickness, run), new Color(0.86f, 0.68f, 0.44f))
            .AddBox(new Vector3(0f, 0.005f, 0f), new Vector3(0.98f, 0.02f, run), new Color(0.58f, 0.83f, 0.36f))
            .Build("Ramp");
        r.sharedMaterial = Resources.Load<Material>(Models.ToyMaterial);
        r.castShadows = false;
        r.isStatic = true;
        var box = ramp.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, -thickness * 0.5f, 0f);
        box.size = new Vector3(1f, thickness, run);
        ramp.AddComponent<NavMeshSurface>();
        return ramp;
    }

    /// <summary>
    /// Where a piece laid into the ground has its top: on the tile under it, or over a hole level with the highest
    /// tile beside the hole; <paramref name="lift"/> higher still.
    /// </summary>
    static Vector3 SlabTop(LevelFile level, Vector2 at, float lift)
    {
        int x = (int)MathF.Floor(at.X + 0.5f), z = (int)MathF.Floor(at.Y + 0.5f);
        float? top = level.TopAt(x, z);
        if (top == null)
        {
            foreach ((int dx, int dz) in (ReadOnlySpan<(int, int)>)[(1, 0), (-1, 0), (0, 1), (0, -1)])
            {
                float? beside = level.TopAt(x + dx, z + dz);
                if (beside is { } b && (top == null || b > top)) top = b;
            }
        }
        return new Vector3(at.X * LevelFormat.TileSize, (top ?? 0f) + lift, at.Y * LevelFormat.TileSize);
    }

    /// <summary>
    /// A bridge laid along its facing with its deck level with the higher of the banks under its two ends; its
    /// killer and navigation cut cover the stretch where there is no ground under the deck.
    /// </summary>
    static GameObject PlaceBridge(LevelFile level, Vector2 at, LevelObject o, Quaternion facing)
    {
        float length = o.length ?? LevelHazards.BridgeModelLength;
        Vector3 along = Vector3.Transform(Vector3.UnitZ, facing);
        var axis = new Vector2(along.X, along.Z);
        float end = MathF.Max(0f, length * 0.5f - 0.25f);
        float deck = MathF.Max(level.GroundAt(at + axis * end), level.GroundAt(at - axis * end)) + o.y;
        float from = float.MaxValue, to = float.MinValue;
        for (float d = -length * 0.5f; d <= length * 0.5f + 1e-3f; d += 0.05f)
        {
            Vector2 q = at + axis * d;
            float? ground = level.TopAt((int)MathF.Floor(q.X + 0.5f), (int)MathF.Floor(q.Y + 0.5f));
            if (ground is { } g && g > deck - 0.3f) continue;
            from = MathF.Min(from, d);
            to = MathF.Max(to, d);
        }
        // A bridge with ground all along it is the designer's to make sense of: its killer covers all of it.
        if (from > to) (from, to) = (-length * 0.5f, length * 0.5f);
        var p = new Vector3(at.X * LevelFormat.TileSize, deck, at.Y * LevelFormat.TileSize);
        return LevelHazards.Bridge(p, facing, length, o.active, (from, to));
    }

    static GameObject Prop(string template, Vector3 p, Quaternion facing, bool solid)
    {
        GameObject prop = Models.Place(template, p, facing);
        if (solid)
        {
            Bounds b = default;
            bool any = false;
            foreach (MeshRenderer r in prop.GetComponentsInChildren<MeshRenderer>())
            {
                if (!any) b = r.bounds;
                else b.Encapsulate(r.bounds);
                any = true;
            }
            if (any)
            {
                var box = prop.AddComponent<BoxCollider>();
                box.center = prop.transform.InverseTransformPoint(b.center);
                box.size = new Vector3(MathF.Min(b.size.X, 0.8f), b.size.Y, MathF.Min(b.size.Z, 0.8f));
                if (template.EndsWith("Fence", StringComparison.Ordinal)) box.size = new Vector3(1f, b.size.Y, 0.1f);
                prop.AddComponent<NavMeshObstacle>().carving = true;
            }
        }
        return prop;
    }

    /// <summary>
    /// Hooks every wire's event list to its call. An event, an operation or a value the objects do not have is a
    /// content fault, named with the wire, rather than a wire that silently does nothing.
    /// </summary>
    static void Wire(LevelFile level, Dictionary<string, GameObject> ids)
    {
        foreach (LevelWire w in level.wiring)
        {
            GameObject from = ids[w.from], to = ids[w.to];
            string wire = $"Wiring from '{w.from}' to '{w.to}'";
            EventListBase list = EventOf(from, w.@event)
                ?? throw new InvalidDataException($"{wire}: '{w.from}' has no event '{w.@event}'.");
            (CallArgument argument, Type? parameter) = ArgumentOf(w.value);
            // A relay's events pass its own object and the other one to operations that take them.
            if (w.value == null && list is EventList<GameObject, GameObject> && TargetOf(to, w.call, typeof(GameObject), typeof(GameObject)) is { } both)
            {
                list.AddCall(both, w.call, CallArgument.Caller);
                continue;
            }
            Script target = TargetOf(to, w.call, parameter)
                ?? throw new InvalidDataException(parameter == null
                    ? $"{wire}: '{w.to}' has no operation '{w.call}' without an argument."
                    : $"{wire}: '{w.to}' has no operation '{w.call}' taking a {parameter.Name}.");
            PersistentCall call = list.AddCall(target, w.call, argument);
            if (w.value is { } v)
            {
                switch (argument)
                {
                    case CallArgument.Bool: call.boolArgument = v.GetBoolean(); break;
                    case CallArgument.Float: call.floatArgument = v.GetSingle(); break;
                    case CallArgument.String: call.stringArgument = v.GetString() ?? ""; break;
                }
            }
        }
    }

    /// <summary>
    /// Gives each button its targets, made switchable (a target the level's own wiring does not drive gets its
    /// type's switch wiring), and each gate its partner.
    /// </summary>
    static void Connect(LevelFile level, Dictionary<string, GameObject> ids)
    {
        foreach (LevelObject o in level.objects)
        {
            if (o.id == null || !ids.TryGetValue(o.id, out GameObject? made)) continue;
            if (o.type == "button")
            {
                ButtonPlatform button = made.GetComponent<ButtonPlatform>()!;
                foreach (string id in o.targets ?? [])
                {
                    GameObject target = ids[id];
                    bool ownWiring = level.wiring.Exists(w => w.from == id && w.@event is "onActivation" or "onDeactivation");
                    if (!LevelMechanisms.MakeSwitchable(target, ownWiring))
                        throw new InvalidDataException($"Button '{o.id}' switches '{id}', which has nothing to switch; wire its onActivation or onDeactivation.");
                    button.targets.Add(target);
                }
            }
            if (o.type == "gate" && o.partner != null)
                made.GetComponent<Teleportation>()!.otherGate = ids[o.partner].GetComponent<Teleportation>();
        }
    }

    static EventListBase? EventOf(GameObject from, string name)
    {
        foreach (Script s in from.GetComponentsInChildren<Script>(true))
            if (s.GetType().GetField(name)?.GetValue(s) is EventListBase list) return list;
        return null;
    }

    static (CallArgument, Type?) ArgumentOf(JsonElement? value) => value?.ValueKind switch
    {
        null => (CallArgument.None, null),
        JsonValueKind.True or JsonValueKind.False => (CallArgument.Bool, typeof(bool)),
        JsonValueKind.Number => (CallArgument.Float, typeof(float)),
        _ => (CallArgument.String, typeof(string)),
    };

    static Script? TargetOf(GameObject to, string call, Type? parameter, Type? second = null)
    {
        Type[] signature = parameter == null ? Type.EmptyTypes : second == null ? [parameter] : [parameter, second];
        foreach (Script s in to.GetComponentsInChildren<Script>(true))
            if (s.GetType().GetMethod(call, signature) is { IsPublic: true } m && m.ReturnType == typeof(void)) return s;
        return null;
    }

    /// <summary>
    /// The hen's moves as they feel right with keys and a pad: a brisk run, a jump that rises a little over a metre in
    /// under a third of a second and an even fall, carrying her about a metre and a half: a one-tile gap and a
    /// half-metre step are easy to judge.
    /// </summary>
    static void DesktopFeel(PlayerController player)
    {
        player.speed = 3f;
        player.jumpStrength = 4f;
        player.jumpReleaseHeight = 1f;
        player.jumpMomentumOverStrength = 0.5f;
        player.gravityStrength = 5f;
        // The jump's forgiveness: a press 0.1 s early or late still jumps, a tap clears a half-metre step, a held
        // jump hangs a moment at its top, and a hen caught on a block's corner is nudged onto it.
        player.jumpBufferTime = 0.1f;
        player.coyoteTime = 0.1f;
        player.minimumJumpHeight = 0.55f;
        player.hangGravityScale = 0.3f;
        player.hangTime = 0.15f;
        player.edgeNudgeSpeed = 1.5f;
    }

    /// <summary>A screen-wide area under the controls whose drags turn the follow camera.</summary>
    static void CameraDragArea(GameObject hud)
    {
        RectTransform area = UiBuilder.Fill("Camera Drag Area", hud.GetComponent<RectTransform>()!);
        area.transform.SetAsFirstSibling();
        Image catcher = UiBuilder.Image(area, null, new Color(1f, 1f, 1f, 0f));
        catcher.raycastTarget = true;
        var turn = hud.AddComponent<CameraTurner>();
        var trigger = area.gameObject.AddComponent<EventTrigger>();
        trigger.For(EventTriggerType.BeginDrag).AddCall(turn, nameof(CameraTurner.OnBeginDrag), CallArgument.Caller);
        trigger.For(EventTriggerType.Drag).AddCall(turn, nameof(CameraTurner.OnDrag), CallArgument.Caller);
    }

    static void Cameras(LevelFile level, GameObject? hen)
    {
        var output = new GameObject("Main Camera") { tag = "MainCamera" };
        Camera cam = output.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.backgroundColor = new Color(0.62f, 0.84f, 0.98f);
        output.AddComponent<CameraBrain>().defaultBlend = new CameraBlend(BlendStyle.EaseInOut, 1.2f);
        output.AddComponent<AudioListener>();

        var follow = new GameObject("Follow Camera") { tag = "ControlledCamera" };
        VirtualCamera vcam = follow.AddComponent<VirtualCamera>();
        vcam.priority = 10;
        vcam.fieldOfView = 50f;
        var orbit = new OrbitalTransposer { followOffset = new Vector3(0f, 5.2f, -6.2f), damping = 0.35f };
        Dictionary<string, JsonElement>? tuning = level.tuning.GetValueOrDefault("camera");
        if (tuning != null)
        {
            if (tuning.TryGetValue("height", out JsonElement h)) orbit.followOffset.Y = h.GetSingle();
            if (tuning.TryGetValue("distance", out JsonElement d)) orbit.followOffset.Z = -d.GetSingle();
        }
        vcam.body = orbit;
        if (hen != null)
        {
            // The orbit follows and looks at points the tracker keeps by the hen, so that a fall can be watched from the edge.
            var anchor = new GameObject("Follow Anchor");
            var aim = new GameObject("Follow Aim");
            anchor.transform.position = hen.transform.position;
            HenTracker tracker = follow.AddComponent<HenTracker>();
            (tracker.hen, tracker.anchor, tracker.aim) = (hen.transform, anchor.transform, aim.transform);
            aim.transform.position = hen.transform.position + new Vector3(0f, tracker.aimHeight, tracker.lookAhead);
            vcam.follow = anchor.transform;
            vcam.lookAt = aim.transform;
            follow.transform.position = hen.transform.position + orbit.followOffset;
            output.transform.position = follow.transform.position;
            output.transform.LookAt(aim.transform.position, Vec3.up);
        }
        Opening();
    }

    /// <summary>The level's opening shot on the goal, over the follow camera and under the showcase.</summary>
    static void Opening()
    {
        var opening = new GameObject("Opening Camera");
        VirtualCamera vcam = opening.AddComponent<VirtualCamera>();
        vcam.priority = 20;
        vcam.fieldOfView = 50f;
        opening.AddComponent<OpeningShot>();
    }

    /// <summary>The showcase rig: inactive children with a cart, a circle and a line path and a camera on the cart.</summary>
    static void ShowcaseRig()
    {
        var rig = new GameObject("Showcase Rig");
        rig.AddComponent<ShowcaseCamera>();

        var circle = new GameObject("Circle Path");
        circle.transform.SetParent(rig.transform, false);
        circle.transform.localPosition = new Vector3(0f, 2.2f, 0f);
        circle.AddComponent<SmoothPath>().MakeCircle(3.2f);

        var line = new GameObject("Line Path");
        line.transform.SetParent(rig.transform, false);
        line.AddComponent<SmoothPath>().MakeLine(new Vector3(-3f, 2.5f, -4f), new Vector3(3f, 1.8f, -3f));

        var cart = new GameObject("Dolly Cart");
        cart.transform.SetParent(rig.transform, false);
        DollyCart dolly = cart.AddComponent<DollyCart>();
        dolly.speed = 1.6f;

        var cam = new GameObject("Showcase Camera");
        cam.transform.SetParent(rig.transform, false);
        VirtualCamera vcam = cam.AddComponent<VirtualCamera>();
        vcam.priority = 30;
        vcam.fieldOfView = 45f;
        vcam.follow = cart.transform;
        vcam.body = new Transposer { followOffset = Vector3.Zero };

        for (int i = 0; i < rig.transform.childCount; i++) rig.transform.GetChild(i).gameObject.SetActive(false);
    }

    /// <summary>Tuning keys that older level files spell the way the fields once were.</summary>
    static readonly Dictionary<string, string> RenamedTuningKeys = new()
    {
        ["jumpStrenght"] = "jumpStrength",
        ["gravityStrenght"] = "gravityStrength",
        ["jumpMomentumOverStrenght"] = "jumpMomentumOverStrength",
    };

    /// <summary>Sets public fields of a component from tuning values; an unknown name is a content fault.</summary>
    static void Apply(object target, Dictionary<string, JsonElement>? values)
    {
        if (values == null) return;
        foreach ((string key, JsonElement value) in values)
        {
            string name = RenamedTuningKeys.GetValueOrDefault(key, key);
            System.Reflection.FieldInfo field = target.GetType().GetField(name)
                ?? throw new InvalidDataException($"{target.GetType().Name} has no field '{name}' to tune.");
            field.SetValue(target, value.Deserialize(field.FieldType, new JsonSerializerOptions { IncludeFields = true }));
        }
    }

    /// <summary>Sets the fields of the object's own behaviour (on it or, for a cart, on its chute).</summary>
    static void Apply(GameObject made, Dictionary<string, JsonElement>? values)
    {
        if (values == null) return;
        foreach (Script s in made.GetComponentsInChildren<Script>(true))
        {
            if (s is Brood.Objects.Food or Brood.Objects.Collectable or Brood.Objects.Cage or LevelExit
                or Cart or Trap or FakeGround or Bridge or LevelTimer
                or ButtonPlatform or ColliderEventSystem or Crate or Teleportation)
                Apply(s, values);
        }
    }
}
