using System.Numerics;
using Brood.Menus;
using Nest.Core;
using Nest.UI;

namespace Brood.Tests.Scenes;

/// <summary>
/// What a player would call a broken layout, read from what the interface draws this frame:
/// <list type="bullet">
/// <item>a text that runs out of its own box, or past the window's edge (a 3D label may leave the window with the
/// scene, but not be half in it);</item>
/// <item>a control that sticks out of the window, or is cut by the edge of the list it sits in while the list is at rest;</item>
/// <item>two texts over each other, or a visible control or a plate that labels sit on (a title plate, a counter, a
/// price tag, a 3D card) over a text, a control or another plate it does not hold;</item>
/// <item>a highlight ring (the tutorial pointer's) across a text or a plate.</item>
/// </list>
/// Texts and controls count as drawn: active, enabled, not faded out, not shrunk to nothing, and only where their
/// list shows them. A text never clashes with a text of the same control (a button's label and its icon's count),
/// and a pop-up stacks deliberately: an image that covers the whole window (a pop-up's dim, an ad's backdrop)
/// starts a new layer, and only things in one layer may not overlap.
/// </summary>
internal static class LayoutFaults
{
    /// <summary>Pixels of give on every test, for rounding.</summary>
    const float Slack = 1.5f;

    sealed class Piece
    {
        public required string what;
        public required Rect box;
        public required int layer;
        public Selectable? owner;
        public bool world;
        public Transform? node;
    }

    /// <param name="pagesMayScroll">True where a page of settings may be shorter than its rows (a large text size);
    /// at the usual size every row shows whole.</param>
    public static List<string> Find(bool pagesMayScroll = false)
    {
        var faults = new List<string>();
        var window = new Rect(0, 0, Screen.width, Screen.height);
        List<DrawItem> items = new(EventSystem.current.CollectDrawList());

        var texts = new List<Piece>();
        var controls = new List<Piece>();
        var plates = new List<Piece>();
        var clips = new Stack<Rect>();
        var layers = new int[items.Count];
        int layer = 0;
        for (int i = 0; i < items.Count; i++)
        {
            DrawItem item = items[i];
            layers[i] = layer;
            if (item.pushMask != null)
            {
                Rect m = item.pushMask.rectTransform.screenBounds;
                clips.Push(clips.Count > 0 ? Intersect(clips.Peek(), m) : m);
                continue;
            }
            if (item.popMask)
            {
                clips.Pop();
                continue;
            }
            Graphic g = item.graphic!;
            bool world = item.canvas.renderMode == RenderMode.WorldSpace;
            float alpha = g.drawColor.a * item.alpha;
            Rect? clip = clips.Count > 0 ? clips.Peek() : null;
            if (g is Image image && !world && clip == null && image.outsideMask == null && (alpha > 0.01f || image.raycastTarget) &&
                Covers(image.rectTransform.screenBounds, window))
            {
                layers[i] = ++layer;
                continue;
            }
            if (g is Image plate && alpha > 0.01f && plate.GetComponentInChildren<Text>() != null && !IsFace(plate))
            {
                Rect seen = plate.rectTransform.screenBounds;
                if (clip is { } c) seen = Intersect(seen, c);
                if (world) seen = Intersect(seen, window);
                if (seen.width >= 1f && seen.height >= 1f)
                {
                    plates.Add(new Piece
                    {
                        what = $"the plate {Path(plate.transform)}", box = seen, layer = layer, owner = OwnerOf(plate.transform), world = world,
                        node = plate.transform,
                    });
                }
                continue;
            }
            if (g is Text text && alpha > 0.01f && !string.IsNullOrWhiteSpace(text.plainText))
            {
                if (!Ink(text, out Rect local, out Rect ink)) continue;
                Rect box = text.rectTransform.rect;
                if (local.xMin < box.xMin - Slack || local.xMax > box.xMax + Slack || local.yMin < box.yMin - Slack || local.yMax > box.yMax + Slack)
                    faults.Add($"{Name(text)} runs out of its box ({local.width:0}x{local.height:0} in {box.width:0}x{box.height:0})");
                Rect seen = clip is { } c ? Intersect(ink, c) : ink;
                // A 3D label out of the window is fine, one half out is cut.
                if (world && !Overlaps(seen, window)) continue;
                if (seen.width <= 0f || seen.height <= 0f) continue;
                if (!Inside(seen, window)) faults.Add($"{Name(text)} is cut by the window's edge at {Show(seen)}");
                if (world) seen = Intersect(seen, window);
                texts.Add(new Piece { what = Name(text), box = seen, layer = layer, owner = OwnerOf(text.transform), world = world, node = text.transform });
            }
        }

        foreach (Canvas canvas in Canvas.all)
        {
            if (canvas.renderMode == RenderMode.WorldSpace) continue;
            foreach (Selectable s in canvas.GetComponentsInChildren<Selectable>())
            {
                if (!s.isActiveAndEnabled || Faded(s.transform)) continue;
                Rect r = s.GetComponent<RectTransform>()!.screenBounds;
                if (r.width < 1f || r.height < 1f) continue;
                Rect? list = ClipOf(s.transform);
                if (list is { } l)
                {
                    Rect shown = Intersect(r, l);
                    // A list of items shows whole ones at rest; a page of settings that scrolls may show a row in part,
                    // as long as scrolling brings all of it in.
                    if (shown.width > 0f && shown.height > 0f && !Inside(r, l) && !(pagesMayScroll && IsPage(s.transform) && Reachable(s.transform)))
                        faults.Add($"{Name(s)} is cut by the edge of its list at {Show(r)} in {Show(l)}");
                    r = shown;
                    if (r.width <= 0f || r.height <= 0f) continue;
                }
                if (!Inside(r, window)) faults.Add($"{Name(s)} sticks out of the window at {Show(r)}");
                Graphic? face = s.targetGraphic;
                int at = face != null ? items.FindIndex(i => i.graphic == face) : -1;
                if (at < 0 || face!.drawColor.a * items[at].alpha <= 0.01f) continue;
                controls.Add(new Piece { what = Name(s), box = r, layer = layers[at], owner = s, node = s.transform });
            }
        }

        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
                if (Clash(texts[i], texts[j])) faults.Add($"{texts[i].what} and {texts[j].what} overlap");
        // Controls and the plates labels sit on (title plates, counters, price tags, 3D cards) may not cover a text or
        // each other, unless one holds the other; 3D plates meet only what is on the screen's own canvases.
        var solids = new List<Piece>(controls);
        solids.AddRange(plates);
        for (int i = 0; i < solids.Count; i++)
        {
            Piece a = solids[i];
            foreach (Piece t in texts)
                if (!(a.world && t.world) && !Holds(a, t) && Clash(a, t)) faults.Add($"{a.what} covers {t.what}");
            for (int j = i + 1; j < solids.Count; j++)
            {
                Piece b = solids[j];
                if (!(a.world && b.world) && !Holds(a, b) && !Holds(b, a) && Clash(a, b)) faults.Add($"{a.what} and {b.what} overlap");
            }
        }

        foreach (TutorialPointer pointer in NestObject.FindObjectsOfType<TutorialPointer>())
        {
            if (!pointer.isShowing || pointer.highlight == null || !pointer.highlight.gameObject.activeInHierarchy) continue;
            Rect ring = pointer.highlight.screenBounds;
            // The ring sprite's band lies between 50 and 62 of its 64 pixels of radius.
            float outer = MathF.Min(ring.width, ring.height) * 0.5f * 62f / 64f, inner = outer * 50f / 62f;
            foreach (Piece t in texts.Concat(plates))
            {
                // The band crosses the box unless the box lies wholly inside the hole or wholly outside the ring.
                Vector2 c = ring.center;
                float near = Vector2.Distance(c, Vector2.Clamp(c, t.box.min, t.box.max));
                Vector2 farCorner = new(MathF.Abs(c.X - t.box.xMin) > MathF.Abs(c.X - t.box.xMax) ? t.box.xMin : t.box.xMax,
                    MathF.Abs(c.Y - t.box.yMin) > MathF.Abs(c.Y - t.box.yMax) ? t.box.yMin : t.box.yMax);
                if (near < outer - Slack && Vector2.Distance(c, farCorner) > inner + Slack) faults.Add($"the highlight ring crosses {t.what}");
            }
        }
        return faults;
    }

    /// <summary>
    /// Each of <paramref name="texts"/> that no drawn text shows: missing, faded out, off the window, or with a solid
    /// image (three quarters opaque or more, unlike a pop-up's dim) drawn over it.
    /// </summary>
    public static List<string> Unseen(params string[] texts)
    {
        var window = new Rect(0, 0, Screen.width, Screen.height);
        List<DrawItem> items = new(EventSystem.current.CollectDrawList());
        var unseen = new List<string>();
        foreach (string wanted in texts)
        {
            bool seen = false;
            string why = "no such text is drawn";
            for (int i = 0; i < items.Count && !seen; i++)
            {
                if (items[i].graphic is not Text t || t.plainText != wanted) continue;
                if (t.drawColor.a * items[i].alpha <= 0.5f)
                {
                    why = $"it is faded to {t.drawColor.a * items[i].alpha:0.00}";
                    continue;
                }
                if (!Ink(t, out _, out Rect ink) || !Inside(ink, window))
                {
                    why = "it is off the window";
                    continue;
                }
                seen = true;
                for (int j = i + 1; j < items.Count && seen; j++)
                {
                    if (items[j].graphic is Image over && over.drawColor.a * items[j].alpha >= 0.75f &&
                        Intersect(over.rectTransform.screenBounds, ink) is { width: > Slack, height: > Slack })
                    {
                        seen = false;
                        why = $"'{over.name}' covers it";
                    }
                }
            }
            if (!seen) unseen.Add($"\"{wanted}\" is not to be seen: {why}");
        }
        return unseen;
    }

    /// <summary>The size in screen pixels at which the drawn text <paramref name="wanted"/> comes out (its font size as
    /// fitted, times every scale above it), or 0 when no such text is drawn.</summary>
    public static float DrawnSize(string wanted)
    {
        foreach (DrawItem item in EventSystem.current.CollectDrawList())
        {
            if (item.graphic is not Text t || t.plainText != wanted || t.drawColor.a * item.alpha <= 0.5f) continue;
            RectTransform rt = t.rectTransform;
            Vector2 local = rt.size;
            if (local.Y <= 0f) continue;
            return t.usedFontSize * rt.screenBounds.height / local.Y;
        }
        return 0f;
    }

    /// <summary>The glyphs' extent in the text's own space and on the screen; false when nothing is drawn or it is behind the camera.</summary>
    static bool Ink(Text text, out Rect local, out Rect screen)
    {
        local = screen = default;
        List<LaidGlyph> glyphs = text.laidGlyphs;
        float size = text.usedFontSize;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (LaidGlyph g in glyphs)
        {
            if (char.IsWhiteSpace((char)g.codepoint)) continue;
            min = Vector2.Min(min, new Vector2(g.position.X, g.position.Y - size));
            max = Vector2.Max(max, new Vector2(g.position.X + g.advance, g.position.Y));
        }
        if (min.X > max.X) return false;
        local = Rect.MinMax(min, max);
        RectTransform rt = text.rectTransform;
        Canvas? canvas = rt.canvas;
        Span<Vector2> corners = [min, new(min.X, max.Y), max, new(max.X, min.Y)];
        Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach (Vector2 c in corners)
        {
            Vector3 output = Vector3.Transform(new Vector3(c, 0f), rt.localToCanvasOutput);
            if (canvas != null && !canvas.IsInFrontOfCamera(output)) return false;
            Vector2 p = rt.LocalToScreen(c);
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }
        screen = Rect.MinMax(lo, hi);
        return screen.width >= 1f && screen.height >= 1f;
    }

    static bool Clash(Piece a, Piece b)
    {
        if (a.layer != b.layer || (a.owner != null && a.owner == b.owner)) return false;
        Rect o = Intersect(a.box, b.box);
        return o.width > Slack && o.height > Slack;
    }

    /// <summary>True when <paramref name="inner"/> is part of <paramref name="outer"/> (a label on its plate, an item in its list).</summary>
    static bool Holds(Piece outer, Piece inner)
        => outer.node != null && inner.node != null && inner.node.IsChildOf(outer.node);

    /// <summary>True for the face of a control: the control itself stands for it.</summary>
    static bool IsFace(Image image) => image.GetComponent<Selectable>() is { } s && s.targetGraphic == image;

    static Selectable? OwnerOf(Transform t)
    {
        for (Transform? p = t; p != null; p = p.parent)
            if (p.gameObject.GetComponent<Selectable>() is { } s) return s;
        return null;
    }

    static Rect? ClipOf(Transform t)
    {
        Rect? clip = null;
        for (Transform? p = t.parent; p != null; p = p.parent)
            if (p.gameObject.GetComponent<Mask>() is { enabled: true } m)
                clip = clip is { } c ? Intersect(c, m.rectTransform.screenBounds) : m.rectTransform.screenBounds;
        return clip;
    }

    /// <summary>True inside a scroll view whose content is laid out by hand (a page) rather than a row of items.</summary>
    static bool IsPage(Transform t)
    {
        for (Transform? p = t.parent; p != null; p = p.parent)
            if (p.gameObject.GetComponent<ScrollRect>() is { content: { } c }) return c.GetComponent<LayoutGroup>() == null;
        return false;
    }

    /// <summary>True when the control lies within its scroll view's content across the axis it scrolls, so it can be
    /// scrolled wholly into view.</summary>
    static bool Reachable(Transform t)
    {
        for (Transform? p = t.parent; p != null; p = p.parent)
        {
            if (p.gameObject.GetComponent<ScrollRect>() is not { content: { } c } list) continue;
            Rect r = t.gameObject.GetComponent<RectTransform>()!.screenBounds, content = c.screenBounds;
            Rect view = list.viewRect.screenBounds;
            return r.yMin >= content.yMin - Slack && r.yMax <= content.yMax + Slack && r.height <= view.height + Slack &&
                r.xMin >= view.xMin - Slack && r.xMax <= view.xMax + Slack;
        }
        return false;
    }

    static bool Faded(Transform t)
    {
        float alpha = 1f;
        for (Transform? p = t; p != null; p = p.parent)
            if (p.gameObject.GetComponent<CanvasGroup>() is { enabled: true } g) alpha *= g.alpha;
        return alpha <= 0.01f;
    }

    static bool Covers(Rect r, Rect window)
        => r.xMin <= window.xMin + Slack && r.yMin <= window.yMin + Slack && r.xMax >= window.xMax - Slack && r.yMax >= window.yMax - Slack;

    static bool Overlaps(Rect a, Rect b) => a.xMax > b.xMin && b.xMax > a.xMin && a.yMax > b.yMin && b.yMax > a.yMin;

    static bool Inside(Rect r, Rect outer)
        => r.xMin >= outer.xMin - Slack && r.yMin >= outer.yMin - Slack && r.xMax <= outer.xMax + Slack && r.yMax <= outer.yMax + Slack;

    static Rect Intersect(Rect a, Rect b)
    {
        Vector2 min = Vector2.Max(a.min, b.min), max = Vector2.Min(a.max, b.max);
        return Rect.MinMax(min, Vector2.Max(min, max));
    }

    static string Show(Rect r) => $"({r.xMin:0},{r.yMin:0})-({r.xMax:0},{r.yMax:0})";

    static string Name(Text t) => $"\"{Shorten(t.plainText)}\" ({Path(t.transform)})";

    static string Name(Selectable s) => $"the control {Path(s.transform)}";

    static string Shorten(string s) => s.Length > 30 ? s[..30] + "..." : s;

    static string Path(Transform t)
    {
        string path = t.gameObject.name;
        for (Transform? p = t.parent; p != null && p.parent != null; p = p.parent) path = p.gameObject.name + "/" + path;
        return path;
    }
}
