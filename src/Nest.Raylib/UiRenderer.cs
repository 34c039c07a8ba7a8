/*
 * Turns the interface's draw list into textured quads through Rlgl. On each frame Draw reads the
 * screen height, gets the list from the EventSystem and walks it in order: mask items push or pop
 * a scissor rectangle, and graphics go by kind to the image, cover or text path. Points pass from
 * an element's local space to screen pixels through an Xf, which is built from the screen height
 * Draw stored, so the helpers depend on Draw having run first. Colours and sprite textures are
 * premultiplied and drawn with the matching blend mode, which SetBlend tracks to avoid needless
 * batch breaks. Sprite textures are uploaded on first use and kept until Dispose.
 */
using System.Numerics;
using Nest.Core;
using Nest.Rendering;
using Nest.UI;
using Raylib_cs;
using NColor = Nest.Core.Color;
using NImage = Nest.UI.Image;
using NRect = Nest.UI.Rect;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using RlTexture = Raylib_cs.Texture2D;

namespace Nest.RaylibHost;

/// <summary>
/// Draws the interface over the world (order 1000): every canvas's graphics in hierarchy order, images as
/// textured quads (plain, nine-sliced or filled), covers with a hole cut by their mask, text glyph by glyph from
/// the font atlases, and masks as clip rectangles. World-space canvases are projected through their camera.
/// </summary>
public sealed class UiRenderer : IRenderPass, IDisposable
{
    /// <summary>
    /// The primitive mode handed to Rlgl.Begin: four vertices make one quad, so triangles have to
    /// repeat a vertex.
    /// </summary>
    const int Quads = 0x0007;

    public int order => 1000;

    readonly UiFonts fonts;
    readonly bool nearestMipmap;
    /// <summary>
    /// Keyed by reference, so two sprites with equal contents get a texture each. A sprite's pixels
    /// are read once, at its first use; changing them later does not change the texture.
    /// </summary>
    readonly Dictionary<Sprite, RlTexture> textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// A stack of screen rectangles, y down. Each is already intersected with the one below it, so
    /// the last entry alone is the scissor to apply.
    /// </summary>
    readonly List<(int x, int y, int w, int h)> clips = new();
    /// <summary>
    /// Scratch list for the hole of the cover being drawn, in the mask's local space; reused to
    /// avoid an allocation per cover.
    /// </summary>
    readonly List<Vector2> outline = new();
    /// <summary>
    /// Scratch list of screen points in pairs: index 2i is a point on the hole's edge, 2i + 1 the
    /// far point straight outward from it.
    /// </summary>
    readonly List<Vector2> ring = new();
    readonly List<GlyphQuad> quads = new();
    /// <summary>
    /// The mode last set here, not read back from Raylib. It starts as Alpha, and Draw returns to
    /// Alpha at its end, so the field still holds true when the next frame begins.
    /// </summary>
    BlendMode blend = BlendMode.Alpha;
    int screenH;

    /// <param name="nearestMipmap">Filter within the nearest mipmap only (slow rasterizers): one lookup a pixel
    /// instead of two, and the interface is drawn at sizes near its images' own, where the two look the same.</param>
    public UiRenderer(bool nearestMipmap = false)
    {
        this.nearestMipmap = nearestMipmap;
        fonts = new UiFonts(nearestMipmap);
        // Text layout now measures with the same fonts that draw the glyphs; Dispose takes this
        // back.
        FontMetrics.current = fonts;
    }

    /// <summary>Local points of one element to Raylib's screen (pixels, y down).</summary>
    readonly struct Xf(Matrix4x4 m, Canvas canvas, Camera? cam, int screenH)
    {
        public readonly Matrix4x4 m = m;
        public readonly bool world = canvas.renderMode == RenderMode.WorldSpace;

        /// <summary>
        /// The matrix of a screen canvas already yields pixels with y up, so only y is flipped: on
        /// a screen 1080 high, y = 100 becomes 980. A world canvas goes through the camera first,
        /// which must not be null; DrawGraphic makes sure of that by asking Visible before it maps
        /// any point.
        /// </summary>
        public Vector2 P(float x, float y)
        {
            Vector3 o = Vector3.Transform(new Vector3(x, y, 0f), m);
            if (!world) return new Vector2(o.X, screenH - o.Y);
            Vector3 s = cam!.WorldToScreenPoint(o);
            return new Vector2(s.X, screenH - s.Y);
        }

        public Vector2 P(Vector2 p) => P(p.X, p.Y);

        /// <summary>
        /// Judges a world-space element by its local origin alone: it is dropped whole when that
        /// point is not beyond the near plane, or when there is no camera.
        /// </summary>
        public bool Visible()
        {
            if (!world) return true;
            Vector3 o = Vector3.Transform(Vector3.Zero, m);
            return cam != null && cam.WorldToScreenPoint(o).Z > cam.nearClipPlane;
        }
    }

    public void Draw()
    {
        EventSystem? es = Engine.FindSystem<EventSystem>();
        if (es == null || Canvas.all.Count == 0) return;
        screenH = Raylib.GetScreenHeight();
        List<DrawItem> items = es.CollectDrawList();
        // Rlgl queues vertices, so whatever was drawn earlier has to be flushed while its own
        // culling and depth state still holds.
        Rlgl.DrawRenderBatchActive();
        // Winding is not constant here: a radial fill turns either way with fillClockwise, and a
        // mirrored element reverses its quads. Culling would make those vanish.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        clips.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            // The list's order is the paint order, and a push affects the items after it until its
            // pop, so items cannot be sorted or regrouped by texture.
            DrawItem it = items[i];
            if (it.pushMask != null) PushClip(it.pushMask, it.canvas, it.output);
            else if (it.popMask) PopClip();
            else if (it.graphic != null) DrawGraphic(it.graphic, it.canvas, it.alpha, it.output);
        }
        while (clips.Count > 0) PopClip();
        // By now the loop above has closed any clip left without a pop. SetBlend flushes only when
        // the mode changes, so the flush below stays explicit, ahead of culling and depth coming
        // back on.
        SetBlend(BlendMode.Alpha);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    void SetBlend(BlendMode mode)
    {
        if (mode == blend) return;
        // Quads already queued must go out under the old mode. Returning early for an unchanged
        // mode is what lets neighbouring images and text share a batch.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(mode);
        blend = mode;
    }

    /// <summary>
    /// For an element other than the one being drawn, such as a cover's mask: it takes the
    /// element's own matrix, since the draw item's matrix belongs to the graphic.
    /// </summary>
    Xf XfOf(RectTransform rt, Canvas canvas) => new(rt.localToCanvasOutput, canvas, canvas.eventCamera, screenH);

    // ---- clipping ----

    void PushClip(Mask mask, Canvas canvas, in Matrix4x4 output)
    {
        RectTransform rt = mask.rectTransform;
        var xf = new Xf(output, canvas, canvas.eventCamera, screenH);
        NRect r = rt.rect;
        // All four corners are mapped because a rotated mask has its extremes at any of them. A
        // scissor is axis-aligned, so such a mask clips to its bounding box.
        Vector2 a = xf.P(r.xMin, r.yMin), b = xf.P(r.xMin, r.yMax), c = xf.P(r.xMax, r.yMax), d = xf.P(r.xMax, r.yMin);
        Vector2 mn = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), mx = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        // Rounded outward so that partly covered edge pixels are kept: 10.4 to 20.2 becomes 10 to
        // 21.
        int x0 = (int)MathF.Floor(mn.X), y0 = (int)MathF.Floor(mn.Y), x1 = (int)MathF.Ceiling(mx.X), y1 = (int)MathF.Ceiling(mx.Y);
        if (clips.Count > 0)
        {
            // A nested mask can only narrow the clip it sits in.
            var p = clips[^1];
            x0 = Math.Max(x0, p.x);
            y0 = Math.Max(y0, p.y);
            x1 = Math.Min(x1, p.x + p.w);
            y1 = Math.Min(y1, p.y + p.h);
        }
        // Rectangles that do not meet give a negative size, clamped to zero: a parent spanning 0
        // to 100 and a child 150 to 200 give x0 = 150, x1 = 100 and a width of 0, which hides the
        // content.
        var clip = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        clips.Add(clip);
        Raylib.BeginScissorMode(clip.x0, clip.y0, clip.Item3, clip.Item4);
    }

    void PopClip()
    {
        if (clips.Count == 0) return;
        clips.RemoveAt(clips.Count - 1);
        if (clips.Count == 0) Raylib.EndScissorMode();
        else
        {
            // Raylib holds one scissor rectangle, not a stack, so the enclosing clip has to be set
            // again.
            var p = clips[^1];
            Raylib.BeginScissorMode(p.x, p.y, p.w, p.h);
        }
    }

    // ---- graphics ----

    void DrawGraphic(Graphic g, Canvas canvas, float alpha, in Matrix4x4 output)
    {
        var xf = new Xf(output, canvas, canvas.eventCamera, screenH);
        if (!xf.Visible()) return;
        NColor col = g.drawColor;
        col.a *= alpha;
        // About half a step of 8-bit alpha (1/510 is roughly 0.00196), so what is skipped would
        // hardly change a pixel. For a Text this also skips its shadow, outline and caret.
        if (col.a <= 0.002f) return;
        switch (g)
        {
            // Must come before the plain image case, which matches any image. With its mask
            // inactive, a cover is drawn as an ordinary image.
            case NImage img when img.outsideMask != null && img.outsideMask.isActiveAndEnabled:
                DrawCover(img, xf, col, canvas);
                break;
            case NImage img:
                DrawImage(img, xf, col);
                break;
            case Text t:
                // Takes the group's alpha rather than col, because each glyph brings its own
                // colour and DrawText applies the tint itself.
                DrawText(t, xf, alpha);
                break;
        }
    }

    /// <summary>
    /// Premultiplied blending adds the source colour as it is, so alpha must already be in it.
    /// Adding 0.5 rounds to nearest: (1, 0.5, 0) at alpha 0.5 becomes (128, 64, 0, 128).
    /// </summary>
    static RlColor Premul(NColor c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return new RlColor((byte)(Math.Clamp(c.r, 0f, 1f) * a * 255f + 0.5f), (byte)(Math.Clamp(c.g, 0f, 1f) * a * 255f + 0.5f),
                         (byte)(Math.Clamp(c.b, 0f, 1f) * a * 255f + 0.5f), (byte)(a * 255f + 0.5f));
    }

    unsafe uint Tex(Sprite? s)
    {
        // The default texture is plain white, so an image without a sprite shows as its flat
        // colour.
        if (s == null) return Rlgl.GetTextureIdDefault();
        if (textures.TryGetValue(s, out RlTexture t)) return t.Id;
        // Uploaded premultiplied, so filtering never drags dark fringes in from transparent pixels.
        var pm = new byte[s.pixels.Length];
        // Four bytes a pixel, alpha last: (200, 100, 50, 128) becomes (100, 50, 25, 128). The
        // products are computed as int, so they do not overflow a byte.
        for (int i = 0; i < pm.Length; i += 4)
        {
            int a = s.pixels[i + 3];
            pm[i] = (byte)(s.pixels[i] * a / 255);
            pm[i + 1] = (byte)(s.pixels[i + 1] * a / 255);
            pm[i + 2] = (byte)(s.pixels[i + 2] * a / 255);
            pm[i + 3] = (byte)a;
        }
        // The smaller levels are made from the premultiplied bytes, so clear pixels add no colour
        // to them either.
        byte[] chain = Mipmaps.Chain(pm, s.width, s.height, 4, out int levels);
        // The image only borrows the pinned array for the upload. It must not be passed to
        // UnloadImage, which would free managed memory.
        fixed (byte* p = chain)
        {
            var img = new Raylib_cs.Image { Data = p, Width = s.width, Height = s.height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(img);
        }
        UiFonts.SetMipmapFilter(t, nearestMipmap);
        // With repeat, filtering at a border would mix in texels from the opposite edge.
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        textures[s] = t;
        return t.Id;
    }

    /// <summary>One quad from four screen points (top-left, bottom-left, bottom-right, top-right) and their texture coordinates.</summary>
    static void Quad(uint tex, RlColor c, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Vector2 uvTl, Vector2 uvBr)
    {
        Rlgl.SetTexture(tex);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uvTl.X, uvTl.Y); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uvTl.X, uvBr.Y); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uvBr.X, uvBr.Y); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uvBr.X, uvTl.Y); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
    }

    /// <summary>A local rectangle with texture coordinates u0..u1, v0 (top) .. v1 (bottom).</summary>
    static void LocalQuad(in Xf xf, uint tex, RlColor c, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        // Empty and inverted rectangles draw nothing; DrawSliced counts on this for borders or
        // middles of zero size.
        if (x1 <= x0 || y1 <= y0) return;
        // Local y points up while v runs down the texture, so the top corners use y1 together with
        // v0.
        Quad(tex, c, xf.P(x0, y1), xf.P(x0, y0), xf.P(x1, y0), xf.P(x1, y1), new Vector2(u0, v0), new Vector2(u1, v1));
    }

    void DrawImage(NImage img, in Xf xf, NColor col)
    {
        SetBlend(BlendMode.AlphaPremultiply);
        Sprite? s = img.sprite;
        uint tex = Tex(s);
        RlColor c = Premul(col);
        NRect r = img.drawRect;
        // A sliced image without a sprite or without borders falls through to the plain quad at
        // the end.
        if (img.type == ImageType.Sliced && s != null && s.border != Vector4.Zero)
        {
            DrawSliced(img, s, xf, tex, c, r);
            return;
        }
        if (img.type == ImageType.Filled)
        {
            DrawFilled(img, xf, tex, c, r);
            return;
        }
        LocalQuad(xf, tex, c, r.xMin, r.yMin, r.xMax, r.yMax, 0, 0, 1, 1);
    }

    static void DrawSliced(NImage img, Sprite s, in Xf xf, uint tex, RlColor c, NRect r)
    {
        // Local units per texel. A border of 20 texels at 1 pixel per unit and a multiplier of 2
        // is drawn 10 units wide; the lower limit keeps a zero multiplier from dividing by zero.
        float k = 1f / (s.pixelsPerUnit * MathF.Max(img.pixelsPerUnitMultiplier, 1e-3f));
        float l = s.border.X * k, b = s.border.Y * k, rr = s.border.Z * k, t = s.border.W * k;
        // Borders wider than the rectangle shrink together, keeping round ends round.
        if (l + rr > r.width) { float f = r.width / (l + rr); l *= f; rr *= f; }
        // For example, borders of 30 and 30 in a height of 40 are scaled by 2/3 to 20 each, which
        // leaves a middle row of zero height that LocalQuad skips.
        if (b + t > r.height) { float f = r.height / (b + t); b *= f; t *= f; }
        Span<float> xs = [r.xMin, r.xMin + l, r.xMax - rr, r.xMax];
        Span<float> us = [0f, s.border.X / s.width, 1f - s.border.Z / s.width, 1f];
        Span<float> ys = [r.yMin, r.yMin + b, r.yMax - t, r.yMax];
        // Falls from 1 to 0 while ys rises, so the loop passes vs[yi + 1] as a patch's top and
        // vs[yi] as its bottom.
        Span<float> vs = [1f, 1f - s.border.Y / s.height, s.border.W / s.height, 0f];
        // A middle band squeezed below its texels would be drawn from a smaller mipmap, which blurs the sprite's clear
        // margin into the edge columns and leaves stubs beside the rounded ends: the middle is uniform along its
        // stretch, so such a band samples its centre line alone.
        if (Vector2.Distance(xf.P(xs[1], ys[1]), xf.P(xs[2], ys[1])) < (us[2] - us[1]) * s.width) us[1] = us[2] = (us[1] + us[2]) * 0.5f;
        // With a sprite 64 texels high and borders of 24, the band runs from v = 0.625 to 0.375,
        // which is 16 texels; drawn over 10 pixels, both ends become 0.5.
        if (Vector2.Distance(xf.P(xs[1], ys[1]), xf.P(xs[1], ys[2])) < (vs[1] - vs[2]) * s.height) vs[1] = vs[2] = (vs[1] + vs[2]) * 0.5f;
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
                LocalQuad(xf, tex, c, xs[xi], ys[yi], xs[xi + 1], ys[yi + 1], us[xi], vs[yi + 1], us[xi + 1], vs[yi]);
    }

    static void DrawFilled(NImage img, in Xf xf, uint tex, RlColor c, NRect r)
    {
        float f = img.fillAmount;
        if (f <= 0f) return;
        switch (img.fillMethod)
        {
            case FillMethod.Horizontal:
                // The texture is cropped, not squeezed: at 0.25 on a width of 200, origin 0 draws
                // the left 50 units with u from 0 to 0.25, any other origin the right 50 with u
                // from 0.75 to 1.
                if (img.fillOrigin == 0) LocalQuad(xf, tex, c, r.xMin, r.yMin, r.xMin + r.width * f, r.yMax, 0, 0, f, 1);
                else LocalQuad(xf, tex, c, r.xMax - r.width * f, r.yMin, r.xMax, r.yMax, 1 - f, 0, 1, 1);
                return;
            case FillMethod.Vertical:
                // Origin 0 fills from the bottom, where v is 1, so a fill of 0.25 shows v from
                // 0.75 to 1.
                if (img.fillOrigin == 0) LocalQuad(xf, tex, c, r.xMin, r.yMin, r.xMax, r.yMin + r.height * f, 0, 1 - f, 1, 1);
                else LocalQuad(xf, tex, c, r.xMin, r.yMax - r.height * f, r.xMax, r.yMax, 0, 0, 1, f);
                return;
        }
        // Radial: a fan from the centre, swept from the origin side.
        float start = img.fillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f } * Mathf.Deg2Rad;
        // Angles grow anticlockwise from the right, as local y points up, so a clockwise sweep is
        // negative. Origins 1, 2 and 3 start at the right, top and left, any other at the bottom.
        float sweep = f * MathF.Tau * (img.fillClockwise ? -1f : 1f);
        // Slices in proportion to the fill: 64 for a full turn, 16 for a quarter, and at least 2
        // for a sliver.
        int n = Math.Max(2, (int)(64 * f));
        Vector2 ctr = r.center, half = r.size * 0.5f;
        // Where the ray from the centre at this angle leaves the rectangle: the nearer of its hits
        // on a vertical and a horizontal side. With half sizes 50 and 20, 45 degrees gives
        // min(70.7, 28.3), the point (20, 20) from the centre. The tiny lower limits avoid
        // dividing by zero along an axis.
        Vector2 Edge(float a)
        {
            Vector2 d = new(MathF.Cos(a), MathF.Sin(a));
            float k = MathF.Min(half.X / MathF.Max(MathF.Abs(d.X), 1e-6f), half.Y / MathF.Max(MathF.Abs(d.Y), 1e-6f));
            return ctr + d * k;
        }
        Vector2 Uv(Vector2 p) => new((p.X - r.xMin) / r.width, 1f - (p.Y - r.yMin) / r.height);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vector2 prev = Edge(start);
        for (int i = 1; i <= n; i++)
        {
            Vector2 next = Edge(start + sweep * i / n);
            Vector2 sc = xf.P(ctr), sp = xf.P(prev), sn = xf.P(next);
            Vector2 uc = Uv(ctr), up = Uv(prev), un = Uv(next);
            Rlgl.TexCoord2f(uc.X, uc.Y); Rlgl.Vertex2f(sc.X, sc.Y);
            Rlgl.TexCoord2f(up.X, up.Y); Rlgl.Vertex2f(sp.X, sp.Y);
            Rlgl.TexCoord2f(un.X, un.Y); Rlgl.Vertex2f(sn.X, sn.Y);
            // The last corner is repeated, which collapses the quad into the triangle of centre,
            // prev and next.
            Rlgl.TexCoord2f(un.X, un.Y); Rlgl.Vertex2f(sn.X, sn.Y);
            prev = next;
        }
        Rlgl.End();
    }

    /// <summary>
    /// A cover with a hole: the band between the mask's outline and a far ring around it, clipped to the cover's own
    /// rectangle. Fine for masks that are star-shaped about their centre (a bumpy disc, a circle, a rectangle).
    /// </summary>
    void DrawCover(NImage img, in Xf xf, NColor col, Canvas canvas)
    {
        SetBlend(BlendMode.AlphaPremultiply);
        Mask mask = img.outsideMask!;
        RectTransform mrt = mask.rectTransform;
        // The hole follows the mask's own transform, the cover's rectangle follows xf; both end up
        // in screen pixels, where they are combined.
        Xf mxf = XfOf(mrt, canvas);
        if (!mask.TryGetOutline(outline))
        {
            // Without an outline the hole is the mask's rectangle, anticlockwise from the lower
            // right. The corners are appended, so this relies on the list being empty after a
            // false result.
            NRect mr = mrt.rect;
            outline.Add(new Vector2(mr.xMax, mr.yMin));
            outline.Add(new Vector2(mr.xMax, mr.yMax));
            outline.Add(new Vector2(mr.xMin, mr.yMax));
            outline.Add(new Vector2(mr.xMin, mr.yMin));
        }
        NRect r = img.rectTransform.rect;
        Vector2 a = xf.P(r.xMin, r.yMin), b = xf.P(r.xMin, r.yMax), c2 = xf.P(r.xMax, r.yMax), d = xf.P(r.xMax, r.yMin);
        Vector2 mn = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c2, d)), mx = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c2, d));
        // The ring must lie outside the cover on all sides. A cover of 300 by 400 pixels has a
        // diagonal of 500, giving 1010; the distance from the hole's centre to the cover's middle
        // is added below, so an off-centre hole still reaches the far corner.
        float far = (mx - mn).Length() * 2f + 10f;
        Vector2 centre = mxf.P(mrt.rect.center);
        far += (centre - (mn + mx) * 0.5f).Length();

        // Graphics queued before the cover must be drawn before the scissor changes to the cover's
        // rectangle.
        Rlgl.DrawRenderBatchActive();
        int cx = (int)mn.X, cy = (int)mn.Y;
        Raylib.BeginScissorMode(cx, cy, (int)MathF.Ceiling(mx.X) - cx, (int)MathF.Ceiling(mx.Y) - cy);
        ring.Clear();
        int n = outline.Count;
        for (int i = 0; i < n; i++)
        {
            Vector2 p = mxf.P(outline[i]);
            Vector2 dir = p - centre;
            float len = dir.Length();
            // Too short to divide by. The angles used instead are negative because screen y points
            // down, which keeps the points in the same turning direction as an anticlockwise local
            // outline.
            if (len < 1e-3f)
            {
                // A closed hole: all points meet at the centre; spread the far ring by angle.
                float ang = -i * MathF.Tau / n;
                dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
            }
            else dir /= len;
            ring.Add(p);
            ring.Add(centre + dir * far);
        }
        RlColor c = Premul(col);
        // White, so the cover is its flat colour; the image's sprite is not used on this path.
        uint tex = Rlgl.GetTextureIdDefault();
        Rlgl.SetTexture(tex);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i < n; i++)
        {
            // Wraps round so that the last segment closes the ring: with four points, i = 3 joins
            // point 3 to point 0.
            int j = (i + 1) % n;
            Vector2 p0 = ring[i * 2], q0 = ring[i * 2 + 1], p1 = ring[j * 2], q1 = ring[j * 2 + 1];
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(p0.X, p0.Y);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(q0.X, q0.Y);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(q1.X, q1.Y);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(p1.X, p1.Y);
        }
        Rlgl.End();
        // The band has to be drawn while the cover's scissor is still set. After that the
        // innermost mask's clip, if there is one, is put back, since the cover's scissor replaced
        // it.
        Rlgl.DrawRenderBatchActive();
        if (clips.Count == 0) Raylib.EndScissorMode();
        else
        {
            var p = clips[^1];
            Raylib.BeginScissorMode(p.x, p.y, p.w, p.h);
        }
    }

    unsafe void DrawText(Text t, in Xf xf, float groupAlpha)
    {
        List<LaidGlyph> glyphs = t.laidGlyphs;
        InputField? typing = InputField.typingField;
        bool caret = typing != null && typing.textComponent == t && typing.caretVisible;
        // An empty input field has no glyphs but still needs its caret.
        if (glyphs.Count == 0 && !caret) return;
        SetBlend(BlendMode.AlphaPremultiply);
        float size = t.usedFontSize;
        // Screen pixels per local unit, measured along the element's y axis, so it includes canvas
        // and element scale.
        float pixelScale = (xf.P(0, 1) - xf.P(0, 0)).Length();
        RlFont atlas = fonts.AtlasFor(t.font, size * pixelScale);
        // Local units per atlas pixel. Size 24 at a pixel scale of 2 asks for 48 pixels, gets the
        // atlas of 56 and is scaled by 24/56, about 0.43.
        float sc = size / atlas.BaseSize;
        float pad = atlas.GlyphPadding;
        float tw = atlas.Texture.Width, th = atlas.Texture.Height;
        uint tex = atlas.Texture.Id;

        // Each glyph's atlas cell and screen corners are found once; the shadow, the outline's copies and the fill
        // then differ only by an offset, which a screen canvas maps to the same shift of every corner.
        quads.Clear();
        for (int i = 0; i < glyphs.Count; i++)
        {
            LaidGlyph g = glyphs[i];
            // Skipped characters leave gaps, so a quad's index differs from its glyph's; GlyphQuad
            // keeps the glyph's index for looking up the colour later.
            if (g.codepoint == ' ') continue;
            int gi = Raylib.GetGlyphIndex(atlas, g.codepoint);
            Rectangle rec = atlas.Recs[gi];
            GlyphInfo info = atlas.Glyphs[gi];
            // Glyph offsets run right and down from the glyph's position, hence the subtraction
            // for y. The cell is widened by the padding on all sides, and its texture coordinates
            // by the same amount, so soft edges are not cut off and the glyph keeps its scale.
            float x0 = g.position.X + (info.OffsetX - pad) * sc;
            float y1 = g.position.Y - (info.OffsetY - pad) * sc;
            float x1 = x0 + (rec.Width + 2 * pad) * sc;
            float y0 = y1 - (rec.Height + 2 * pad) * sc;
            quads.Add(new GlyphQuad(i, x0, y0, x1, y1, xf.P(x0, y1), xf.P(x0, y0), xf.P(x1, y0), xf.P(x1, y1),
                new Vector2((rec.X - pad) / tw, (rec.Y - pad) / th), new Vector2((rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th)));
        }
        Vector2 origin = xf.P(0, 0);
        // An outline at most about a pixel and a half wide reads the same from four copies (left, right, up, down:
        // the sides of the upright and level strokes most glyphs are made of) as from eight.
        int outlineCopies = t.outlineWidth * pixelScale <= 1.5f ? 4 : 8;

        // Shadow, outline, then fill, each for the whole text, so one glyph's shadow or outline
        // does not cover its neighbour's fill.
        for (int pass = 0; pass < 3; pass++)
        {
            NColor fx = pass == 0 ? t.shadowColor : pass == 1 ? t.outlineColor : Nest.Core.Color.clear;
            if (pass < 2 && fx.a <= 0f) continue;
            int copies = pass == 1 ? outlineCopies : 1;
            for (int k = 0; k < copies; k++)
            {
                // Spreads the outline's copies evenly round a circle: steps of 90 degrees for
                // four, 45 for eight. The other passes have one copy and ignore the angle.
                float angle = k * MathF.Tau / copies;
                Vector2 off = pass == 0 ? t.shadowOffset
                    : pass == 1 ? new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * t.outlineWidth
                    : Vector2.Zero;
                // Subtracting the mapped origin removes the translation and leaves the offset in
                // screen pixels.
                Vector2 shift = xf.P(off) - origin;
                for (int i = 0; i < quads.Count; i++)
                {
                    GlyphQuad q = quads[i];
                    LaidGlyph g = glyphs[q.glyph];
                    // Effects fade with their glyph: a shadow alpha of 0.5, glyph alpha of 0.5 and
                    // group alpha of 0.5 give 0.125 under an opaque tint. The tint's colour
                    // reaches only the fill.
                    NColor c = pass == 2 ? g.color : fx with { a = fx.a * g.color.a };
                    c.a *= groupAlpha * t.tint.a;
                    if (pass == 2) c = new NColor(c.r * t.tint.r, c.g * t.tint.g, c.b * t.tint.b, c.a);
                    if (q.x1 <= q.x0 || q.y1 <= q.y0) continue;
                    // In perspective an offset moves each corner by a different amount, so world
                    // canvases project the shifted rectangle again.
                    if (xf.world)
                        LocalQuad(xf, tex, Premul(c), q.x0 + off.X, q.y0 + off.Y, q.x1 + off.X, q.y1 + off.Y, q.uvTl.X, q.uvTl.Y, q.uvBr.X, q.uvBr.Y);
                    else
                        Quad(tex, Premul(c), q.tl + shift, q.bl + shift, q.br + shift, q.tr + shift, q.uvTl, q.uvBr);
                }
            }
        }

        if (caret)
        {
            float x, top;
            if (glyphs.Count > 0)
            {
                LaidGlyph last = glyphs[^1];
                // The caret stands after the last laid glyph, at that glyph's line.
                x = last.position.X + last.advance;
                top = last.position.Y;
            }
            else
            {
                NRect r = t.rectTransform.rect;
                // The alignment's value is read as a grid of three columns, rows from the top: 4
                // gives column 1, row 1, the centre. The caret then stands where a first glyph
                // would go.
                int col = (int)t.alignment % 3, row = (int)t.alignment / 3;
                x = col == 0 ? r.xMin : col == 1 ? r.center.X : r.xMax;
                top = row == 0 ? r.yMax : row == 1 ? r.center.Y + size * 0.5f : r.yMin + size;
            }
            SetBlend(BlendMode.AlphaPremultiply);
            // A bar 3 units wide and one font size tall, set slightly low: at size 20 it spans
            // from 1 to 21 units below top.
            LocalQuad(xf, Rlgl.GetTextureIdDefault(), Premul(t.color), x + 1f, top - size * 1.05f, x + 4f, top - size * 0.05f, 0, 0, 1, 1);
        }
    }

    /// <summary>One laid glyph's quad: its local rectangle, its screen corners and its atlas cell.</summary>
    readonly record struct GlyphQuad(int glyph, float x0, float y0, float x1, float y1, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr,
        Vector2 uvTl, Vector2 uvBr);

    public void Dispose()
    {
        foreach (RlTexture t in textures.Values) Raylib.UnloadTexture(t);
        textures.Clear();
        fonts.Dispose();
        // Replaced only if still this renderer's own, so metrics installed by someone else since
        // then are kept, and layout is not left measuring with disposed fonts.
        if (FontMetrics.current == fonts) FontMetrics.current = new SimpleFontMetrics();
    }
}
