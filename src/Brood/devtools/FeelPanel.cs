using System.Globalization;
using System.Numerics;
using System.Text;
using Brood.Cameras;
using Brood.Characters;
using Nest.Core;
using Nest.UI;

namespace Brood.DevTools;

/// <summary>
/// The sandbox's panel for tuning the hen's feel by eye: the forgiving jump's windows, the shortest hop, the hang at
/// the top, the nudge off a block's edge, the quarter turn's length and the smoothing of drawn motion, each changed
/// while playing; and what she is doing now (on the ground, on an edge, in the air, hidden behind scenery, how high
/// her last jump went). F7 chooses a value, F8 and F9 lower and raise it, F6 turns the smoothing off and on.
/// </summary>
public sealed class FeelPanel : Script
{
    const int SortingOrder = 400;

    sealed record Tunable(string label, string unit, float step, float min, float max, Func<float> get, Action<float> set);

    readonly List<Tunable> values = new();
    int chosen;
    Text? text;
    PlayerController? player;
    CameraTurner? turner;
    KeptInSight? sight;
    float jumpFrom, jumpTop, lastTop;
    bool wasInAir;
    int shownState = -1;
    readonly StringBuilder sb = new();

    /// <summary>Puts the panel on the screen of the level just built.</summary>
    public static FeelPanel Build()
    {
        Canvas canvas = UiBuilder.Canvas("Feel Panel", SortingOrder);
        Image panel = UiBuilder.Panel("Panel", canvas, new Vector2(0f, 0.5f), new Vector2(190f, -10f), new Vector2(360f, 290f),
            new Color(0.1f, 0.1f, 0.16f, 0.72f));
        panel.raycastTarget = false;
        Text label = UiBuilder.Label(UiBuilder.Fill("Values", panel, 14f, 10f, 14f, 10f), "", 18f, new Color(0.95f, 0.95f, 0.97f), TextAnchor.UpperLeft);
        label.raycastTarget = false;
        label.wrap = false;
        FeelPanel feel = canvas.gameObject.AddComponent<FeelPanel>();
        feel.text = label;
        return feel;
    }

    protected override void Start()
    {
        player = FindObjectOfType<PlayerController>();
        turner = FindObjectOfType<CameraTurner>();
        sight = GameObject.FindWithTag("Player")?.GetComponent<KeptInSight>();
        if (player != null)
        {
            PlayerController p = player;
            values.Add(new("Press before landing", "s", 0.02f, 0f, 0.5f, () => p.jumpBufferTime, v => p.jumpBufferTime = v));
            values.Add(new("Grace off an edge", "s", 0.02f, 0f, 0.5f, () => p.coyoteTime, v => p.coyoteTime = v));
            values.Add(new("Shortest hop", "m", 0.05f, 0f, 1.5f, () => p.minimumJumpHeight, v => p.minimumJumpHeight = v));
            values.Add(new("Gravity at the top", "of full", 0.05f, 0.05f, 1f, () => p.hangGravityScale, v => p.hangGravityScale = v));
            values.Add(new("Hang time", "s", 0.02f, 0f, 0.6f, () => p.hangTime, v => p.hangTime = v));
            values.Add(new("Nudge off an edge", "m/s", 0.25f, 0f, 5f, () => p.edgeNudgeSpeed, v => p.edgeNudgeSpeed = v));
            values.Add(new("Run speed", "m/s", 0.25f, 0.5f, 8f, () => p.speed, v => p.speed = v));
        }
        if (turner != null)
        {
            CameraTurner t = turner;
            values.Add(new("Quarter turn", "s", 0.05f, 0f, 2f, () => t.quarterTurnSeconds, v => t.quarterTurnSeconds = v));
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F6)) PoseInterpolation.enabled = !PoseInterpolation.enabled;
        if (values.Count > 0)
        {
            if (Input.GetKeyDown(KeyCode.F7)) chosen = (chosen + 1) % values.Count;
            int change = Input.GetKeyDown(KeyCode.F9) ? 1 : Input.GetKeyDown(KeyCode.F8) ? -1 : 0;
            if (change != 0)
            {
                Tunable v = values[chosen];
                v.set(Math.Clamp(MathF.Round((v.get() + change * v.step) / v.step) * v.step, v.min, v.max));
            }
        }
        Watch();
        int state = State();
        if (state != shownState) Show(state);
    }

    /// <summary>Follows her jumps: the top reached above where each one began.</summary>
    void Watch()
    {
        if (player == null || !player.player.Alive()) return;
        float y = player.player.transform.position.Y;
        bool inAir = !player.isStanding;
        if (inAir && !wasInAir) (jumpFrom, jumpTop) = (y, y);
        if (inAir) jumpTop = MathF.Max(jumpTop, y);
        if (!inAir && wasInAir) lastTop = jumpTop - jumpFrom;
        wasInAir = inAir;
    }

    /// <summary>Everything the panel shows, folded into one number: it is written anew only when that changes.</summary>
    int State()
    {
        var hash = new HashCode();
        hash.Add(chosen);
        hash.Add(PoseInterpolation.enabled);
        for (int i = 0; i < values.Count; i++) hash.Add((int)MathF.Round(values[i].get() * 1000f));
        if (player != null) hash.Add(player.isGrounded ? 1 : player.isOnEdge ? 2 : 0);
        hash.Add(sight?.isHidden ?? false);
        hash.Add((int)MathF.Round(lastTop * 100f));
        return hash.ToHashCode();
    }

    void Show(int state)
    {
        shownState = state;
        if (text == null) return;
        CultureInfo c = CultureInfo.InvariantCulture;
        sb.Clear();
        sb.Append("Feel   F7 choose, F8 - / F9 +\n");
        for (int i = 0; i < values.Count; i++)
        {
            Tunable v = values[i];
            sb.Append(i == chosen ? "> " : "   ").Append(v.label).Append("  ")
                .Append(v.get().ToString(v.step < 0.05f ? "0.00" : "0.0#", c)).Append(' ').Append(v.unit).Append('\n');
        }
        sb.Append("Smooth motion (F6)  ").Append(PoseInterpolation.enabled ? "on" : "off").Append('\n');
        string where = player == null ? "-" : player.isGrounded ? "on the ground" : player.isOnEdge ? "on an edge" : "in the air";
        sb.Append("Hen: ").Append(where).Append((sight?.isHidden ?? false) ? ", hidden (seen through)" : "").Append('\n');
        sb.Append("Last jump rose ").Append(lastTop.ToString("0.00", c)).Append(" m");
        text.text = sb.ToString();
    }
}
