/*
 * Paints each built-in picture from signed distance functions: a maker opens a SpritePainter,
 * fills its layers from back to front and bakes the result with ToSprite. Coordinates in the
 * makers are pixels with y up, so a larger y is nearer the top. Later fills cover earlier ones, so
 * the order of the Fill calls is part of each picture. The properties read lazy fields, so a maker
 * runs at the first read and later reads return the same Sprite.
 */
using System.Numerics;
using Nest.Core;

namespace Nest.UI;

/// <summary>
/// The engine's built-in pictures, painted once on first use: rounded panels and buttons that slice cleanly, circles,
/// and the icons (arrows, hand pointer, tick, cross, star). White parts take the image colour; the icons that carry
/// their own colours are meant for a white image. A game paints its own icons the same way, at <see cref="IconSize"/>.
/// </summary>
public static class Shapes
{
    /// <summary>The side in pixels of the built-in round pictures and icons.</summary>
    public const int IconSize = 128;
    const int Icon = IconSize;

    /// <summary>
    /// Creating these fields paints nothing; the lambda runs when Value is first read, and only one
    /// thread runs it if several race. Keeping one Sprite per picture matters because the renderer
    /// keys its upload by the sprite.
    /// </summary>
    static readonly Lazy<Sprite> _panel = new(() => Panel("Panel", false));
    static readonly Lazy<Sprite> _button = new(() => Panel("Button", true));
    static readonly Lazy<Sprite> _circle = new(() => Round("Circle", false));
    static readonly Lazy<Sprite> _ring = new(() => Round("Ring", true));
    static readonly Lazy<Sprite> _knob = new(MakeKnob);
    static readonly Lazy<Sprite> _arrowRight = new(() => Arrow("Arrow Right", 0f));
    static readonly Lazy<Sprite> _arrowUp = new(() => Arrow("Arrow Up", 90f));
    static readonly Lazy<Sprite> _arrowLeft = new(() => Arrow("Arrow Left", 180f));
    static readonly Lazy<Sprite> _arrowDown = new(() => Arrow("Arrow Down", 270f));
    static readonly Lazy<Sprite> _hand = new(MakeHand);
    static readonly Lazy<Sprite> _check = new(MakeCheck);
    static readonly Lazy<Sprite> _cross = new(MakeCross);
    static readonly Lazy<Sprite> _star = new(MakeStar);
    static readonly Lazy<Sprite> _padlock = new(MakePadlock);

    /// <summary>A white rounded panel, nine-sliced.</summary>
    public static Sprite panel => _panel.Value;
    /// <summary>A white rounded button with a darker lip below, nine-sliced.</summary>
    public static Sprite button => _button.Value;
    public static Sprite circle => _circle.Value;
    public static Sprite ring => _ring.Value;
    /// <summary>A round white knob with a soft lip below (joystick handles, slider handles).</summary>
    public static Sprite knob => _knob.Value;
    public static Sprite arrowRight => _arrowRight.Value;
    public static Sprite arrowLeft => _arrowLeft.Value;
    public static Sprite arrowUp => _arrowUp.Value;
    public static Sprite arrowDown => _arrowDown.Value;
    /// <summary>A gloved hand pointing up with its index finger; the fingertip is at the top centre.</summary>
    public static Sprite hand => _hand.Value;
    public static Sprite check => _check.Value;
    public static Sprite cross => _cross.Value;
    public static Sprite star => _star.Value;
    /// <summary>A shut padlock: a shackle over a body with a keyhole cut out.</summary>
    public static Sprite padlock => _padlock.Value;

    static Color Hex(string h) => Color.FromHex(h);

    /// <summary>
    /// Button and panel share the canvas and corner radius, so one set of slice borders serves
    /// both.
    /// </summary>
    static Sprite Panel(string name, bool lip)
    {
        const int size = 96;
        const float r = 30f;
        var p = new SpritePainter(size, size);
        if (lip)
        {
            // The darker box spans y 2 to 86 and the face, painted over it, y 10 to 94. That
            // leaves 8 pixels of lip showing at the bottom, so swapping the two fills would hide
            // it.
            p.Fill(q => Sdf.Box(q, new Vector2(48, 44), new Vector2(46, 42), r), new Color(0.72f, 0.72f, 0.76f));
            p.Fill(q => Sdf.Box(q, new Vector2(48, 52), new Vector2(46, 42), r), Color.white, new Color(0.9f, 0.9f, 0.93f));
        }
        else
        {
            p.Fill(q => Sdf.Box(q, new Vector2(48, 48), new Vector2(46, 46), r), Color.white, new Color(0.95f, 0.95f, 0.97f));
        }
        // The borders must contain the whole corner curve, or stretching would bend it. The
        // button's face starts at y 10 and its curve ends at 10 + 30 = 40, exactly the border, so
        // a larger radius or lip needs larger borders. The stretchable middle is 96 - 80 = 16
        // pixels.
        return p.ToSprite(name, new Vector4(40, 40, 40, 40));
    }

    static Sprite Round(string name, bool ring)
    {
        var p = new SpritePainter(Icon, Icon);
        Vector2 c = new(64, 64);
        // Taking the absolute distance to a circle of radius 56 and subtracting 6 keeps a band
        // from radius 50 to 62, so ring and disc share the same outer edge.
        if (ring) p.Fill(q => MathF.Abs(Sdf.Circle(q, c, 56)) - 6f, Color.white);
        else p.Fill(q => Sdf.Circle(q, c, 62), Color.white);
        // The outline radius 0.5 - 2/128 is 62 pixels in 0..1 units, which matches the painted
        // disc. The ring passes no outline.
        return p.ToSprite(name, outline: ring ? null : CircleOutline(0.5f - 2f / Icon, 48));
    }

    static Sprite MakeKnob()
    {
        var p = new SpritePainter(Icon, Icon);
        // The back disc sits 9 pixels lower than the face, so it shows as a crescent under it. The
        // small translucent disc comes last, as a highlight towards the upper left.
        p.Fill(q => Sdf.Circle(q, new Vector2(64, 58), 60), new Color(0.74f, 0.72f, 0.8f));
        p.Fill(q => Sdf.Circle(q, new Vector2(64, 67), 58), Color.white, new Color(0.9f, 0.89f, 0.94f));
        p.Fill(q => Sdf.Circle(q, new Vector2(50, 86), 14), new Color(1, 1, 1, 0.8f));
        return p.ToSprite("Knob", outline: CircleOutline(0.5f - 2f / Icon, 48));
    }

    /// <summary>
    /// Returns points in 0..1 of the picture, counter-clockwise from the right. The first point is
    /// not repeated at the end, because PolygonContains joins the last to the first. With 48 points
    /// at 62 pixels the straight edges cut only about 0.13 pixel inside the true circle.
    /// </summary>
    static Vector2[] CircleOutline(float r, int n)
    {
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            pts[i] = new Vector2(0.5f + r * MathF.Cos(a), 0.5f + r * MathF.Sin(a));
        }
        return pts;
    }

    /// <summary>The ten corners of a five-pointed star about <paramref name="c"/>, first point straight up.</summary>
    public static Vector2[] StarPoints(Vector2 c, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Corners are 36 degrees apart, starting at 90 and, with y up, running
            // counter-clockwise. Even ones lie on the outer radius and odd ones on the inner, so
            // corner 1 is an inner one at 126 degrees.
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }
        return pts;
    }

    static Sprite Arrow(string name, float degrees)
    {
        var p = new SpritePainter(Icon, Icon);
        Vector2 c = new(64, 64);
        float Chevron(Vector2 q)
        {
            // The shape is defined once, pointing right, and turned by rotating the sampled point
            // the opposite way. For the up arrow, the point (64, 86) is turned to (86, 64), where
            // the tip lies.
            q = Sdf.Rotate(q, c, -degrees);
            return Sdf.Union(Sdf.Segment(q, new Vector2(46, 22), new Vector2(86, 64), 13),
                             Sdf.Segment(q, new Vector2(86, 64), new Vector2(46, 106), 13));
        }
        p.Fill(Chevron, Color.white);
        return p.ToSprite(name);
    }

    static Sprite MakeHand()
    {
        var p = new SpritePainter(Icon, Icon);
        float Hand(Vector2 q)
        {
            float finger = Sdf.Box(q, new Vector2(58, 86), new Vector2(11, 36), 11);
            float palm = Sdf.Box(q, new Vector2(70, 38), new Vector2(30, 30), 16);
            float f2 = Sdf.Box(q, new Vector2(79, 64), new Vector2(9, 13), 9);
            float f3 = Sdf.Box(q, new Vector2(95, 58), new Vector2(8, 11), 8);
            float thumb = Sdf.Segment(q, new Vector2(44, 40), new Vector2(26, 62), 10);
            // Joining the parts into one distance before filling gives a single rim around the
            // whole silhouette; filling them separately would draw rims across the hand.
            return Sdf.Union(Sdf.Union(Sdf.Union(finger, palm), Sdf.Union(f2, f3)), thumb);
        }
        p.FillOutlined(Hand, Color.white, Hex("#E9E4F2"), Hex("#3B3550"), 5f);
        // The union leaves no line between the folded fingers and the palm, so these strokes,
        // centred on each finger at x 79 and 95, mark them on top of the finished body.
        p.Fill(q => Sdf.Segment(q, new Vector2(79, 54), new Vector2(79, 60), 1.6f), Hex("#3B3550"));
        p.Fill(q => Sdf.Segment(q, new Vector2(95, 50), new Vector2(95, 55), 1.6f), Hex("#3B3550"));
        // Painted last so that the cuff covers the lower part of the palm and its rim.
        p.Fill(q => Sdf.Box(q, new Vector2(70, 14), new Vector2(26, 7), 5), Hex("#6FC3FF"), Hex("#3D8FE0"));
        return p.ToSprite("Hand");
    }

    static Sprite MakePadlock()
    {
        var p = new SpritePainter(Icon, Icon);
        float Lock(Vector2 q)
        {
            // Cutting the smaller box out leaves a closed loop, 13 pixels thick at the sides. Its
            // lower end disappears into the body, which reaches up to y 74.
            float shackle = Sdf.Subtract(Sdf.Box(q, new Vector2(64, 80), new Vector2(30, 34), 30), Sdf.Box(q, new Vector2(64, 80), new Vector2(17, 22), 17));
            float body = Sdf.Box(q, new Vector2(64, 42), new Vector2(42, 32), 10);
            float hole = Sdf.Union(Sdf.Circle(q, new Vector2(64, 48), 9), Sdf.Box(q, new Vector2(64, 34), new Vector2(4, 12), 2));
            // The keyhole is cut after the union. Cut from the body alone, its upper part would be
            // filled again by the bottom of the shackle loop at y 46 to 58.
            return Sdf.Subtract(Sdf.Union(shackle, body), hole);
        }
        p.Fill(Lock, Color.white);
        return p.ToSprite("Padlock");
    }

    static Sprite MakeCheck()
    {
        var p = new SpritePainter(Icon, Icon);
        // Both strokes share the point (54, 38), so they meet without a gap.
        p.Fill(q => Sdf.Union(Sdf.Segment(q, new Vector2(30, 64), new Vector2(54, 38), 12),
                              Sdf.Segment(q, new Vector2(54, 38), new Vector2(100, 92), 12)), Color.white);
        return p.ToSprite("Check");
    }

    static Sprite MakeCross()
    {
        var p = new SpritePainter(Icon, Icon);
        p.Fill(q => Sdf.Union(Sdf.Segment(q, new Vector2(34, 34), new Vector2(94, 94), 12),
                              Sdf.Segment(q, new Vector2(34, 94), new Vector2(94, 34), 12)), Color.white);
        return p.ToSprite("Cross");
    }

    static Sprite MakeStar()
    {
        var p = new SpritePainter(Icon, Icon);
        // Built once outside the lambda, which runs for each pixel of both layers.
        Vector2[] star = StarPoints(new Vector2(64, 60), 60, 26);
        // Subtracting 3 grows the star by 3 pixels and rounds its points. The rim width of 4 then
        // insets the body, so the rim runs from 3 pixels outside the polygon to 1 inside.
        p.FillOutlined(q => Sdf.Polygon(q, star) - 3f, Hex("#FFEA7A"), Hex("#FFB300"), Hex("#C47F00"), 4f);
        return p.ToSprite("Star");
    }
}
