using Nest.Core;
using Nest.UI;

namespace Brood.Art;

/// <summary>The game's soft lavender look for the engine's widgets: ink, filled-in boxes, slider grooves, the
/// open drop-down list and the keys' focus frame. Applied once at start-up with the font.</summary>
public static class Palette
{
    public static readonly Color Ink = new(0.24f, 0.2f, 0.36f);
    public static readonly Color Field = new(0.93f, 0.91f, 0.97f);
    public static readonly Color Track = new(0.88f, 0.86f, 0.93f);
    public static readonly Color ListText = new(0.25f, 0.22f, 0.35f);
    public static readonly Color ListHighlight = new(1f, 0.85f, 0.4f);
    /// <summary>The frame round the widget chosen with keys or a pad: the tutorial pointer's warm glow.</summary>
    public static readonly Color Focus = Color.FromHex("#FFE066");

    /// <summary>Makes these the colours of the widgets the interface builder makes from now on.</summary>
    public static void Apply()
    {
        UiBuilder.ink = Ink;
        UiBuilder.field = Field;
        UiBuilder.track = Track;
        UiBuilder.listText = ListText;
        UiBuilder.listHighlight = ListHighlight;
        FocusFrame.color = Focus;
    }
}
