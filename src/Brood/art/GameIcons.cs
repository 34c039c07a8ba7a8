/*
 * Draws each icon from signed-distance functions, which are negative inside a shape and zero on
 * its edge. A Make method stacks fills on a SpritePainter, base shape first and highlights last,
 * so the order of the calls decides what covers what. Reading a public property runs its Make
 * method through a Lazy the first time; later reads share that one Sprite.
 */
using System.Numerics;
using Nest.Core;
using Nest.UI;

namespace Brood.Art;

/// <summary>
/// The game's own icons (cookie, key, gem, coin, heart), painted once on first use with the engine's sprite painter.
/// They carry their own colours and are meant for a white image.
/// </summary>
public static class GameIcons
{
    /// <summary>
    /// The shapes below use fixed coordinates laid out round (64, 64), so changing this size alone
    /// would not scale them.
    /// </summary>
    const int Icon = Shapes.IconSize;

    /// <summary>
    /// Lazy's default mode runs the painter once even if several threads ask together, and it keeps
    /// a thrown exception for later reads too.
    /// </summary>
    static readonly Lazy<Sprite> _cookie = new(MakeCookie);
    static readonly Lazy<Sprite> _key = new(MakeKey);
    static readonly Lazy<Sprite> _gem = new(MakeGem);
    static readonly Lazy<Sprite> _coin = new(MakeCoin);
    static readonly Lazy<Sprite> _heart = new(MakeHeart);

    /// <summary>A cookie with chocolate chips; its outline is the bumpy rim, so it also serves as a mask shape.</summary>
    public static Sprite cookie => _cookie.Value;
    public static Sprite key => _key.Value;
    public static Sprite gem => _gem.Value;
    public static Sprite coin => _coin.Value;
    public static Sprite heart => _heart.Value;

    static Color Hex(string h) => Color.FromHex(h);

    /// <summary>
    /// The rim runs from about 54.4 to 59.6. The factor on the angle must stay whole, or the rim
    /// would jump where Atan2 wraps from π to −π.
    /// </summary>
    static float CookieRadius(float angle) => 57f * (1f + 0.045f * MathF.Sin(9f * angle));

    static Sprite MakeCookie()
    {
        var p = new SpritePainter(Icon, Icon);
        Vector2 c = new(64, 64);
        float Body(Vector2 q)
        {
            Vector2 d = q - c;
            // The radial gap overstates the distance where the rim slopes; 0.95 pulls it nearer
            // the true one without moving the edge.
            return (d.Length() - CookieRadius(MathF.Atan2(d.Y, d.X))) * 0.95f;
        }
        p.FillOutlined(Body, Hex("#F6C27A"), Hex("#DB9547"), Hex("#A8642A"), 4f);
        Vector2[] chips = [new(44, 82), new(78, 90), new(88, 58), new(58, 54), new(38, 44), new(70, 30), new(96, 78)];
        // Paired with chips by index, so both arrays need equal lengths.
        float[] sizes = [7f, 6f, 7.5f, 6.5f, 5.5f, 7f, 4.5f];
        for (int i = 0; i < chips.Length; i++)
        {
            Vector2 at = chips[i];
            float s = sizes[i];
            p.Fill(q => Sdf.Circle(q, at, s), Hex("#5B3416"));
            p.Fill(q => Sdf.Circle(q, at + new Vector2(-1.5f, 1.5f), s * 0.35f), Hex("#8A5A36"));
        }
        // Ten points for each of the nine bumps, from the same CookieRadius as the painting, so
        // outline and picture agree.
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

    static Sprite MakeKey()
    {
        var p = new SpritePainter(Icon, Icon);
        Vector2 c = new(64, 64);
        float Key(Vector2 q)
        {
            // Turning the sample point lets the key be described upright.
            q = Sdf.Rotate(q, c, 45f);
            float bow = Sdf.Subtract(Sdf.Circle(q, new Vector2(64, 92), 26), Sdf.Circle(q, new Vector2(64, 94), 10));
            float shaft = Sdf.Box(q, new Vector2(64, 44), new Vector2(7, 30), 3);
            float tooth1 = Sdf.Box(q, new Vector2(78, 24), new Vector2(10, 6), 2);
            float tooth2 = Sdf.Box(q, new Vector2(75, 40), new Vector2(7, 5), 2);
            return Sdf.Union(Sdf.Union(bow, shaft), Sdf.Union(tooth1, tooth2));
        }
        p.FillOutlined(Key, Hex("#FFE27A"), Hex("#F3A91F"), Hex("#B7770E"), 4f);
        // The opposite turn carries the highlight from the upright layout onto the canvas.
        p.Fill(q => Sdf.Circle(q, Sdf.Rotate(new Vector2(52, 104), c, -45f), 5), new Color(1, 1, 1, 0.7f));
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
        // Adding 4 moves the edge 4 units inward, so the body's colours stay visible round the
        // facets.
        p.Fill(q => Sdf.Polygon(q, facet) + 4f, Hex("#53C2FF"), Hex("#2A6AE8"));
        p.Fill(q => Sdf.Polygon(q, crown) + 4f, Hex("#D8F8FF"), Hex("#9BE6FF"));
        p.Fill(q => Sdf.Polygon(q, shine), new Color(1, 1, 1, 0.45f));
        return p.ToSprite("Gem");
    }

    static Sprite MakeCoin()
    {
        var p = new SpritePainter(Icon, Icon);
        Vector2 c = new(64, 64);
        p.FillOutlined(q => Sdf.Circle(q, c, 58), Hex("#FFE36E"), Hex("#F4A900"), Hex("#B97800"), 5f);
        // The absolute value turns the disc into a band 3 either side of radius 40, from 37 to 43.
        p.Fill(q => MathF.Abs(Sdf.Circle(q, c, 40)) - 3f, Hex("#E69A00"));
        Vector2[] star = Shapes.StarPoints(c, 24, 10);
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
            // The cube keeps the sine's sign, giving both halves; x spans 64 ± 56.
            float x = 16f * MathF.Pow(MathF.Sin(t), 3);
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            pts[i] = new Vector2(64 + x * 3.5f, 60 + y * 3.5f);
        }
        p.FillOutlined(q => Sdf.Polygon(q, pts), Hex("#FF8A98"), Hex("#E5304A"), Hex("#A51C31"), 4f);
        p.Fill(q => Sdf.Box(Sdf.Rotate(q, new Vector2(40, 86), 35f), new Vector2(40, 86), new Vector2(11, 6), 6), new Color(1, 1, 1, 0.65f));
        return p.ToSprite("Heart");
    }
}
