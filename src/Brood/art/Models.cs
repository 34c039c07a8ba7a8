using System.Numerics;
using Nest.Core;
using Nest.Rendering;

namespace Brood.Art;

/// <summary>
/// Every model of the game, registered as object templates and materials by resource path.
///
/// Paths:
///   Materials/Toy                      the shared vertex-coloured material of nearly every model
///   Materials/Gem, Materials/Portal, Materials/ButtonCap, Materials/Speckles
///   Materials/Skins/&lt;ID&gt;              hen skins; the material's name is its shop id:
///                                      WHITE_CHICKEN (default), BROWN_CHICKEN, BLACK_CHICKEN, GOLDEN_CHICKEN,
///                                      SPECKLED_CHICKEN, BLUE_CHICKEN, PINK_CHICKEN
///   Hats/&lt;ID&gt;                         hat templates worn under the hen's "Head" bone: NO_HAT (empty), TOP_HAT,
///                                      CROWN, CAP, PARTY_HAT, FLOWER, COWBOY_HAT, BOW
///   Models/Hen, Models/Chick           characters (origin at the feet, facing +Z); parts "Body" (the hen's skin
///                                      renderer: set its material to change her skin), "Body/Head" (the head
///                                      bone: hats and the thought bubble), "Body/WingL", "Body/WingR", "LegL", "LegR"
///   Models/Cookie, Key, Gem, Coin      food and collectables (the cookie's model is its first child)
///   Models/Cage, Barrel, Cart, Trap, CollapsingGround, Bridge, PressureButton, MovingPlatform, Crate,
///   TeleportGate, LevelExit, LevelEntrance, WorldPortal       level objects (see each builder for its parts)
///   Models/Tiles/Grass050, Grass100, Grass200, Dirt100, Ramp050, Stone100   1 x 1 m ground tiles, origin at the
///                                      top centre (a ramp climbs 0.5 m towards +Z from it);
///                                      the number is the height in centimetres
///   Models/Props/Fence, FencePost, Tree, PineTree, Rock, Boulder, Flowers, Bush, Mushroom, GrassTuft, HayBale,
///   Signpost
///
/// The models are looks only: colliders, tags and behaviours are added by the game's level objects.
/// </summary>
public static class Models
{
    public const string ToyMaterial = "Materials/Toy";
    public const string GemMaterial = "Materials/Gem";
    public const string PortalMaterial = "Materials/Portal";
    public const string ButtonCapMaterial = "Materials/ButtonCap";
    public const string SpecklesMaterial = "Materials/Speckles";

    public const string WhiteSkin = "WHITE_CHICKEN";
    public const string SpeckledSkin = "SPECKLED_CHICKEN";
    public const string NoHat = "NO_HAT";

    public const string Hen = "Models/Hen";
    public const string Chick = "Models/Chick";
    public const string Cookie = "Models/Cookie";
    public const string Key = "Models/Key";
    public const string Gem = "Models/Gem";
    public const string Coin = "Models/Coin";
    public const string Cage = "Models/Cage";
    public const string Barrel = "Models/Barrel";
    public const string Cart = "Models/Cart";
    public const string Trap = "Models/Trap";
    public const string CollapsingGround = "Models/CollapsingGround";
    public const string Bridge = "Models/Bridge";
    public const string PressureButton = "Models/PressureButton";
    public const string MovingPlatform = "Models/MovingPlatform";
    public const string Crate = "Models/Crate";
    public const string TeleportGate = "Models/TeleportGate";
    public const string LevelExit = "Models/LevelExit";
    public const string LevelEntrance = "Models/LevelEntrance";
    public const string WorldPortal = "Models/WorldPortal";

    /// <summary>The registered model at <paramref name="path"/>; a missing one is a content fault.</summary>
    public static GameObject Template(string path) =>
        Resources.Load<GameObject>(path) ?? throw new InvalidDataException($"No model at '{path}'.");

    /// <summary>A copy of the model at <paramref name="path"/>, standing at <paramref name="p"/>.</summary>
    public static GameObject Place(string path, Vector3 p, Quaternion rotation) => NestObject.Instantiate(Template(path), p, rotation);

    public static string SkinPath(string id) => "Materials/Skins/" + id;
    public static string HatPath(string id) => "Hats/" + id;

    /// <summary>Registered paths by group, in gallery order.</summary>
    public static readonly List<string> characters = new();
    public static readonly List<string> pickups = new();
    public static readonly List<string> levelObjects = new();
    public static readonly List<string> tiles = new();
    public static readonly List<string> props = new();
    public static readonly List<string> skins = new();
    public static readonly List<string> hats = new();

    /// <summary>Every template path (characters, pickups, level objects, tiles, props, hats).</summary>
    public static IEnumerable<string> templates
    {
        get
        {
            foreach (List<string> g in (List<string>[])[characters, pickups, levelObjects, tiles, props, hats])
                foreach (string p in g) yield return p;
        }
    }

    static bool registered;

    /// <summary>Registers every model, material, skin and hat. Safe to call more than once.</summary>
    public static void RegisterAll()
    {
        if (registered) return;
        registered = true;
        Resources.Register(ToyMaterial, () => new Material("Toy", Color.white) { smoothness = 0.25f });
        Resources.Register(GemMaterial, () => new Material("Gem", Color.white) { smoothness = 0.95f, emission = new Color(0.08f, 0.22f, 0.2f) });
        Resources.Register(PortalMaterial, () => new Material("Portal", new Color(1f, 1f, 1f, 0.75f))
        { unlit = true, transparent = true, emission = new Color(0.2f, 0.2f, 0.3f) });
        Resources.Register(ButtonCapMaterial, () => new Material("ButtonCap", Color.FromBytes(235, 50, 150)) { smoothness = 0.6f });

        CharacterModels.Register();
        LevelObjectModels.Register();
        TerrainModels.Register();
    }

    internal static void Add(List<string> group, string path, Func<GameObject> build)
    {
        Resources.RegisterTemplate(path, build);
        group.Add(path);
    }
}
