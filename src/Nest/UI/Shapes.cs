using System.Numerics;
using Nest.Core;

namespace Nest.UI;

/// <summary>
/// The game's built-in pictures, painted once on first use: rounded panels and buttons that slice cleanly, circles,
/// and the icons (cookie, key, gem, coin, heart, arrows, hand pointer, tick, cross, star). White parts take the
/// image colour; the icons carry their own colours and are meant for a white image.
/// </summary>
public static class Shapes
{
    const int Icon = 128;

    static readonly Lazy<Sprite> _panel = new(() => Panel("Panel", false));
    static readonly Lazy<Sprite> _button = new(() => Panel("Button", true));
    static readonly Lazy<Sprite> _circle = new(() => Round("Circle", false));
    static readonly Lazy<Sprite> _ring = new(() => Round("Ring", true));
    static readonly Lazy<Sprite> _knob = new(MakeKnob);
    static readonly Lazy<Sprite> _cookie = new(MakeCookie);
    static readonly Lazy<Sprite> _key = new(MakeKey);
    static readonly Lazy<Sprite> _gem = new(MakeGem);
    static readonly Lazy<Sprite> _coin = new(MakeCoin);
    static readonly Lazy<Sprite> _heart = new(MakeHeart);
    static readonly Lazy<Sprite> _arrowRight = new(() => Arrow("Arrow Right", 0f));
    static readonly Lazy<Sprite> _arrowUp = new(() => Arrow("Arrow Up", 90f));
    static readonly Lazy<Sprite> _arrowLeft = new(() => Arrow("Arrow Left", 180f));
    static readonly Lazy<Sprite> _arrowDown = new(() => Arrow("Arrow Down", 270f));
    static readonly Lazy<Sprite> _hand = new(MakeHand);
    static readonly Lazy<Sprite> _check = new(MakeCheck);
    static readonly Lazy<Sprite> _cross = new(MakeCross);
    static readonly Lazy<Sprite> _star = new(MakeStar);

    /// <summary>A white rounded panel, nine-sliced.</summary>
    public static Sprite panel => _panel.Value;
    /// <summary>A white rounded button with a darker lip below, nine-sliced.</summary>
    public static Sprite button => _button.Value;
    public static Sprite circle => _circle.Value;
    public static Sprite ring => _ring.Value;
    /// <summary>A round white knob with a soft lip below (joystick handles, slider handles).</summary>
    public static Sprite knob => _knob.Value;
    /// <summary>A cookie with chocolate chips; its outline is the bumpy rim, so it also serves as a mask shape.</summary>
    public static Sprite cookie => _cookie.Value;
    public static Sprite key => _key.Value;
    public static Sprite gem => _gem.Value;
    public static Sprite coin => _coin.Value;
    public static Sprite heart => _heart.Value;
    public static Sprite arrowRight => _arrowRight.Value;
    public static Sprite arrowLeft => _arrowLeft.Value;
    public static Sprite arrowUp => _arrowUp.Value;
    public static Sprite arrowDown => _arrowDown.Value;
    /// <summary>A gloved hand pointing up with its index finger; the fingertip is at the top centre.</summary>
    public static Sprite hand => _hand.Value;
    public static Sprite check => _check.Value;
    public static Sprite cross => _cross.Value;
    public static Sprite star => _star.Value;

    static Color Hex(string h) => Color.FromHex(h);

    static Sprite Panel(string name, bool lip)
    {
        const int size = 96;
        const float r = 30f;
        var p = new SpritePainter(size, size);
        if (lip)
        {
            p.Fill(q => Sdf.Box(q, new Vector2(48, 44), new Vector2(46, 42), r), new Color(0.72f, 0.72f, 0.76f));
            p.Fill(q => Sdf.Box(q, new Vector2(48, 52), new Vector2(46, 42), r), Color.white, new Color(0.9f, 0.9f, 0.93f));
        }
        else
        {
            p.Fill(q => Sdf.Box(q, new Vector2(48, 48), new Vector2(46, 46), r), Color.white, new Color(0.95f, 0.95f, 0.97f));
        }
        return p.ToSprite(name, new Vector4(40, 40, 40, 40));
    }

    static Sprite Round(string name, bool ring)
    {
        var p = new SpritePainter(Icon, Icon);
        Vector2 c = new(64, 64);
        if (ring) p.Fill(q => MathF.Abs(Sdf.Circle(q, c, 56)) - 6f, Color.white);
        else p.Fill(q => Sdf.Circle(q, c, 62), Color.white);
        return p.ToSprite(name, outline: ring ? null : CircleOutline(0.5f - 2f / Icon, 48));
    }

    static Sprite MakeKnob()
    {
        var p = new SpritePainter(Icon, Icon);
        p.Fill(q => Sdf.Circle(q, new Vector2(64, 58), 60), new Color(0.74f, 0.72f, 0.8f));
        p.Fill(q => Sdf.Circle(q, new Vector2(64, 67), 58), Color.white, new Color(0.9f, 0.89f, 0.94f));
        p.Fill(q => Sdf.Circle(q, new Vector2(50, 86), 14), new Color(1, 1, 1, 0.8f));
        return p.ToSprite("Knob", outline: CircleOutline(0.5f - 2f / Icon, 48));
    }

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

    static float CookieRadius(float angle) => 57f * (1f + 0.045f * MathF.Sin(9f * angle));

    static Sprite MakeCookie()
    {
        var p = new SpritePainter(Icon, Icon);
        Vector2 c = new(64, 64);
        float Body(Vector2 q)
        {
            Vector2 d = q - c;
            return (d.Length() - CookieRadius(MathF.Atan2(d.Y, d.X))) * 0.95f;
        }
        p.FillOutlined(Body, Hex("#F6C27A"), Hex("#DB9547"), Hex("#A8642A"), 4f);
        Vector2[] chips = [new(44, 82), new(78, 90), new(88, 58), new(58, 54), new(38, 44), new(70, 30), new(96, 78)];
        float[] sizes = [7f, 6f, 7.5f, 6.5f, 5.5f, 7f, 4.5f];
        for (int i = 0; i < chips.Length; i++)
        {
            Vector2 at = chips[i];
            float s = sizes[i];
            p.Fill(q => Sdf.Circle(q, at, s), Hex("#5B3416"));
            p.Fill(q => Sdf.Circle(q, at + new Vector2(-1.5f, 1.5f), s * 0.35f), Hex("#8A5A36"));
        }
        int n = 90;
        var outline = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            float r = CookieRadius(a);
            outline[i] = new Vector2((64 + r * MathF.Cos(a)) / Icon, (64 + r * MathF.Sin(a)) / Icon);
        }
        return p.ToSprite("Cookie", outline: outline);
    }

    static Vector2 Rotate(Vector2 p, Vector2 c, float degrees)
    {
        float a = degrees * Mathf.Deg2Rad;
        float cs = MathF.Cos(a), sn = MathF.Sin(a);
        Vector2 d = p - c;
        return c + new Vector2(d.X * cs - d.Y * sn, d.X * sn + d.Y * cs);
    }

    static Sprite MakeKey()
    {
        var p = new SpritePainter(Icon, Icon);
        Vector2 c = new(64, 64);
        float Key(Vector2 q)
        {
            q = Rotate(q, c, 45f);
            float bow = Sdf.Subtract(Sdf.Circle(q, new Vector2(64, 92), 26), Sdf.Circle(q, new Vector2(64, 94), 10));
            float shaft = Sdf.Box(q, new Vector2(64, 44), new Vector2(7, 30), 3);
            float tooth1 = Sdf.Box(q, new Vector2(78, 24), new Vector2(10, 6), 2);
            float tooth2 = Sdf.Box(q, new Vector2(75, 40), new Vector2(7, 5), 2);
            return Sdf.Union(Sdf.Union(bow, shaft), Sdf.Union(tooth1, tooth2));
        }
        p.FillOutlined(Key, Hex("#FFE27A"), Hex("#F3A91F"), Hex("#B7770E"), 4f);
        p.Fill(q => Sdf.Circle(q, Rotate(new Vector2(52, 104), c, -45f), 5), new Color(1, 1, 1, 0.7f));
        return p.ToSprite("Key");
    }

    static Sprite MakeGem()
    {
        var p = new SpritePainter(Icon, Icon);
        Vector2[] body = [new(36, 98), new(92, 98), new(118, 70), new(64, 10), new(10, 70)];
        Vector2[] crown = [new(36, 98), new(92, 98), new(104, 84), new(24, 84)];
        Vector2[] facet = [new(24, 84), new(104, 84), new(118, 70), new(64, 10), new(10, 70)];
        Vector2[] shine = [new(30, 70), new(50, 70), new(64, 22)];
        p.FillOutlined(q => Sdf.Polygon(q, body), Hex("#8CEBFF"), Hex("#2F7BFF"), Hex("#1A4FA8"), 4f);
        p.Fill(q => Sdf.Polygon(q, facet) + 4f, Hex("#53C2FF"), Hex("#2A6AE8"));
        p.Fill(q => Sdf.Polygon(q, crown) + 4f, Hex("#D8F8FF"), Hex("#9BE6FF"));
        p.Fill(q => Sdf.Polygon(q, shine), new Color(1, 1, 1, 0.45f));
        return p.ToSprite("Gem");
    }

    static Vector2[] StarPoints(Vector2 c, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }
        return pts;
    }

    static Sprite MakeCoin()
    {
        var p = new SpritePainter(Icon, Icon);
        Vector2 c = new(64, 64);
        p.FillOutlined(q => Sdf.Circle(q, c, 58), Hex("#FFE36E"), Hex("#F4A900"), Hex("#B97800"), 5f);
        p.Fill(q => MathF.Abs(Sdf.Circle(q, c, 40)) - 3f, Hex("#E69A00"));
        Vector2[] star = StarPoints(c, 24, 10);
        p.Fill(q => Sdf.Polygon(q, star), Hex("#FFF4B0"), Hex("#FFD23F"));
        p.Fill(q => Sdf.Circle(q, new Vector2(40, 90), 7), new Color(1, 1, 1, 0.6f));
        return p.ToSprite("Coin");
    }

    static Sprite MakeHeart()
    {
        var p = new SpritePainter(Icon, Icon);
        int n = 80;
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float t = i * MathF.Tau / n;
            float x = 16f * MathF.Pow(MathF.Sin(t), 3);
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            pts[i] = new Vector2(64 + x * 3.5f, 60 + y * 3.5f);
        }
        p.FillOutlined(q => Sdf.Polygon(q, pts), Hex("#FF8A98"), Hex("#E5304A"), Hex("#A51C31"), 4f);
        p.Fill(q => Sdf.Box(Rotate(q, new Vector2(40, 86), 35f), new Vector2(40, 86), new Vector2(11, 6), 6), new Color(1, 1, 1, 0.65f));
        return p.ToSprite("Heart");
    }

    static Sprite Arrow(string name, float degrees)
    {
        var p = new SpritePainter(Icon, Icon);
        Vector2 c = new(64, 64);
        float Chevron(Vector2 q)
        {
            q = Rotate(q, c, -degrees);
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
            return Sdf.Union(Sdf.Union(Sdf.Union(finger, palm), Sdf.Union(f2, f3)), thumb);
        }
        p.FillOutlined(Hand, Color.white, Hex("#E9E4F2"), Hex("#3B3550"), 5f);
        p.Fill(q => Sdf.Segment(q, new Vector2(79, 54), new Vector2(79, 60), 1.6f), Hex("#3B3550"));
        p.Fill(q => Sdf.Segment(q, new Vector2(95, 50), new Vector2(95, 55), 1.6f), Hex("#3B3550"));
        p.Fill(q => Sdf.Box(q, new Vector2(70, 14), new Vector2(26, 7), 5), Hex("#6FC3FF"), Hex("#3D8FE0"));
        return p.ToSprite("Hand");
    }

    static Sprite MakeCheck()
    {
        var p = new SpritePainter(Icon, Icon);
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
        Vector2[] star = StarPoints(new Vector2(64, 60), 60, 26);
        p.FillOutlined(q => Sdf.Polygon(q, star) - 3f, Hex("#FFEA7A"), Hex("#FFB300"), Hex("#C47F00"), 4f);
        return p.ToSprite("Star");
    }
}
