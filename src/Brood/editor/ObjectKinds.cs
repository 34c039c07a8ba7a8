using Nest.Core;

namespace Brood.Editor;

/// <summary>How a tuning value is edited: a number in a range, a switch, one of a few names, or whether a tag is in a
/// list of tags (<see cref="Tuning.choices"/> holds the tag).</summary>
public enum TuningKind { Number, Switch, Choice, Tag }

/// <summary>
/// One value a level object can be tuned by, as the tuning panel shows it. <see cref="member"/> is where the value
/// sits in the object's entry: a key of its own ("rise"), a field of its component ("with.timeInterval") or a place
/// in a list of numbers ("size.1"). A value with <see cref="when"/> is shown only while the switch of that member is on,
/// as it only counts then (a gate's spin-off time, a relay's tags).
/// </summary>
public sealed record Tuning(string member, string label, TuningKind kind, float min = 0f, float max = 1f, float step = 1f, float fallback = 0f,
    string[]? choices = null, string? when = null)
{
    public static Tuning Number(string member, string label, float min, float max, float step, float fallback)
        => new(member, label, TuningKind.Number, min, max, step, fallback);

    public static Tuning Switch(string member, string label, bool fallback)
        => new(member, label, TuningKind.Switch, fallback: fallback ? 1f : 0f);

    public static Tuning Choice(string member, string label, params string[] choices)
        => new(member, label, TuningKind.Choice, 0f, choices.Length - 1, 1f, 0f, choices);

    /// <summary>A switch for one tag in a list of tags: on while the list holds it.</summary>
    public static Tuning Tag(string member, string label, string tag, string? when)
        => new(member, label, TuningKind.Tag, choices: [tag], when: when);

    public Tuning When(string member) => this with { when = member };
}

/// <summary>
/// An object the editor's palette offers: its type in the level file, its name in the palette, the colour of its
/// marker, what a new one starts with, its tuning values with their ranges and the events and operations the wiring
/// tool offers. An operation called with a value names it after a colon ("SetActive:false"); <see cref="pairOperations"/>
/// take the two objects a relay's events pass (<see cref="pairEvents"/>), so only a relay's wire offers them. A new kind
/// of level object is one more row of <see cref="all"/>; a type the table does not know still loads, saves unchanged,
/// and can be moved, turned and deleted.
/// </summary>
public sealed record ObjectKind(string type, string label, Color color, string[] starts, Tuning[] tuning, string[] events, string[] operations,
    bool unique = false, bool placeless = false, string[]? pairOperations = null, bool pairEvents = false)
{
    static readonly Tuning Lift = Tuning.Number("y", "Height", 0f, 3f, 0.1f, 0f);

    static readonly string[] Switchable = ["Toggle", "SetActive:true", "SetActive:false"];

    /// <summary>What a button's target raises and offers besides its own: the switch every target is given.</summary>
    public static readonly string[] TargetEvents = ["onActivation", "onDeactivation"];
    public static readonly string[] TargetOperations = ["Switch"];

    /// <summary>The kinds a button switches by themselves; any other target needs its onActivation or onDeactivation wired.</summary>
    public static bool SwitchesByItself(string type) => type is "bridge" or "trap" or "platform";

    const string OnlySome = "with.specificColliders", SpinOff = "with.spinOffOnArrival";

    public static readonly ObjectKind[] all =
    [
        new("hen", "Hen start", new Color(0.95f, 0.95f, 0.9f), [], [], [], [], unique: true),
        new("chick", "Chick", new Color(1f, 0.9f, 0.3f), [], [], [], []),
        new("food", "Cookie", new Color(0.8f, 0.55f, 0.3f), [], [Lift, Tuning.Number("with.timeRequired", "Eating time", 0.2f, 5f, 0.1f, 1.5f)], [], []),
        new("coin", "Coin", new Color(1f, 0.8f, 0.1f), [], [Lift], [], []),
        new("key", "Key", new Color(1f, 0.7f, 0.2f), [], [Lift], [], []),
        new("gem", "Gem", new Color(0.4f, 0.8f, 1f), [], [Lift], [], [], unique: true),
        new("cage", "Cage", new Color(0.6f, 0.6f, 0.65f), [], [], [], []),
        new("exit", "Exit", new Color(0.9f, 0.4f, 0.3f), ["\"facing\": 180"], [], [], [], unique: true),
        new("ramp", "Ramp", new Color(0.86f, 0.68f, 0.44f), ["\"rise\": 0.5", "\"length\": 1"],
            [Tuning.Number("rise", "Rise", 0.1f, 3f, 0.5f, 0.5f), Tuning.Number("length", "Length", 0.5f, 8f, 0.5f, 1f), Lift], [], []),
        new("prop", "Scenery", new Color(0.4f, 0.7f, 0.35f), ["\"model\": \"Tree\""],
            [Tuning.Choice("model", "Model", "Tree", "PineTree", "Rock", "Boulder", "Bush", "Flowers", "Mushroom", "GrassTuft", "HayBale", "Signpost"), Lift],
            [], []),
        new("fence", "Fence", new Color(0.75f, 0.6f, 0.4f), [], [Lift], [], []),
        new("cart", "Barrel cart", new Color(0.6f, 0.4f, 0.25f), ["\"with\": { \"timeInterval\": 3 }"],
            [Tuning.Number("with.timeInterval", "Barrel every (s)", 0.5f, 10f, 0.5f, 3f), Tuning.Switch("with.ignoreStoppedBarrels", "Ignore stopped barrels", false)],
            [], []),
        new("trap", "Trap", new Color(0.8f, 0.2f, 0.2f), [], [Tuning.Switch("active", "Armed", true)], ["onStrike"], ["Arm", "Disarm", .. Switchable]),
        new("collapsingGround", "Collapsing ground", new Color(0.7f, 0.5f, 0.3f), ["\"with\": { \"endurance\": 3 }"],
            [Tuning.Number("with.endurance", "Endurance (s)", 0.5f, 10f, 0.5f, 3f), Lift], ["onCollapse"], []),
        new("bridge", "Bridge", new Color(0.7f, 0.55f, 0.35f), [],
            [Tuning.Number("length", "Length", 1f, 8f, 0.5f, 3f), Tuning.Switch("active", "Up", true), Lift], ["onRaised", "onLowered"],
            ["Raise", "Lower", .. Switchable]),
        new("chickKiller", "Chick killer", new Color(0.9f, 0.2f, 0.8f), ["\"size\": [1, 0.5, 1]"],
            [Tuning.Number("size.0", "Width", 0.5f, 8f, 0.5f, 1f), Tuning.Number("size.1", "Height", 0.1f, 4f, 0.1f, 1f),
                Tuning.Number("size.2", "Depth", 0.5f, 8f, 0.5f, 1f)], [], []),
        new("timer", "Timer", new Color(0.5f, 0.5f, 1f), ["\"with\": { \"delay\": 1, \"interval\": 4 }"],
            [Tuning.Number("with.delay", "First tick (s)", 0f, 30f, 0.5f, 1f), Tuning.Number("with.interval", "Then every (s)", 0f, 30f, 0.5f, 0f),
                Tuning.Number("with.count", "Ticks (0: no end)", 0f, 20f, 1f, 0f)], ["onTick"], [], placeless: true),
        new("button", "Button", new Color(0.92f, 0.2f, 0.59f), [],
            [Tuning.Number("with.timeout", "Back after (s), -1: never", -1f, 30f, 1f, -1f), Tuning.Switch("with.isActive", "Starts on", false)], [], []),
        new("relay", "Relay", new Color(0.35f, 0.85f, 0.55f), [],
            [Tuning.Number("size.0", "Width", 0.5f, 8f, 0.5f, 1f), Tuning.Number("size.1", "Height", 0.1f, 4f, 0.1f, 1f),
                Tuning.Number("size.2", "Depth", 0.5f, 8f, 0.5f, 1f), Tuning.Switch(OnlySome, "Only some bodies", false),
                Tuning.Tag("with.collidersTags", "Counts the hen", "Player", OnlySome), Tuning.Tag("with.collidersTags", "Counts chicks", "Chick", OnlySome),
                Tuning.Tag("with.collidersTags", "Counts crates", "Crate", OnlySome), Tuning.Tag("with.collidersTags", "Counts barrels", "Barrel", OnlySome)],
            ["onEnter", "onStay", "onExit"], [], pairEvents: true),
        new("platform", "Moving platform", new Color(0.3f, 0.9f, 1f), ["\"length\": 3"],
            [Tuning.Number("length", "Ride length", 1f, 12f, 0.5f, 3f), Lift], [], ["MoveTowardsPlane:1", "MoveTowardsPlane:0"],
            pairOperations: ["OnPlaneEnter", "OnPlaneExit", "OnPlatformEnter", "OnPlatformExit"]),
        new("crate", "Crate", new Color(0.72f, 0.5f, 0.28f), [], [], [], []),
        new("gate", "Teleport gate", new Color(0.75f, 0.45f, 1f), [],
            [Tuning.Switch(SpinOff, "Spin off on arrival", false), Tuning.Number("with.spinOffTime", "Spin-off time (s)", 0.2f, 5f, 0.1f, 1f).When(SpinOff)],
            [], []),
    ];

    /// <summary>The kind of a type, or null for one the palette does not offer.</summary>
    public static ObjectKind? Of(string? type)
    {
        foreach (ObjectKind k in all)
            if (k.type == type) return k;
        return null;
    }

    /// <summary>The marker colour of an object of a type the palette does not know.</summary>
    public static readonly Color UnknownColor = new(0.55f, 0.55f, 0.55f);
}
