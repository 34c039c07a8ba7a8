using System.Numerics;
using Nest.Core;
using Nest.Hosting;
using Nest.Rendering;
using Nest.UI;

namespace Nest.Tests.UI;

public class LayoutTests
{
    // Screen corners of anchored rectangles on a canvas scaled from 1280x720: expanded (the whole reference fits, the
    // shorter side decides) or with width and height matched half and half.
    [Theory]
    [InlineData(1280, 720, ScreenMatchMode.Expand)]
    [InlineData(1920, 1080, ScreenMatchMode.Expand)]
    [InlineData(800, 600, ScreenMatchMode.Expand)]
    [InlineData(1024, 1280, ScreenMatchMode.Expand)]
    [InlineData(2560, 1080, ScreenMatchMode.Expand)]
    [InlineData(1920, 1080, ScreenMatchMode.MatchWidthOrHeight)]
    [InlineData(1024, 768, ScreenMatchMode.MatchWidthOrHeight)]
    public void AnchoredRectanglesFollowTheScreen(int w, int h, ScreenMatchMode mode)
    {
        RectTransform corner = null!, bar = null!, centre = null!;
        using var ui = new UiFixture(c =>
        {
            c.screenMatchMode = mode;
            // 200x100 box, 20 units in from the top-right corner, pivot at its own top-right.
            corner = UiBuilder.Rect("corner", c, new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 100));
            corner.pivot = new Vector2(1, 1);
            // A bar along the bottom, 10 units from each side, 80 high.
            bar = UiBuilder.Fill("bar", c, 10, 0, 10, 0);
            bar.anchorMax = new Vector2(1, 0);
            bar.pivot = new Vector2(0.5f, 0);
            bar.sizeDelta = new Vector2(-20, 80);
            bar.anchoredPosition = Vector2.Zero;
            centre = UiBuilder.Rect("centre", c, new Vector2(0.5f, 0.5f), new Vector2(50, 0), new Vector2(100, 100));
        }, w, h);

        float s = mode == ScreenMatchMode.Expand
            ? MathF.Min(w / 1280f, h / 720f)
            : MathF.Pow(2f, 0.5f * (MathF.Log2(w / 1280f) + MathF.Log2(h / 720f)));
        Assert.Equal(s, ui.canvas.scaleFactor, 4);
        if (mode == ScreenMatchMode.Expand) Assert.True(ui.canvas.rectTransform.size.X >= 1280f - 0.01f && ui.canvas.rectTransform.size.Y >= 720f - 0.01f);

        Rect c1 = corner.screenBounds;
        Assert.Equal(w - 20 * s, c1.xMax, 2);
        Assert.Equal(h - 20 * s, c1.yMax, 2);
        Assert.Equal(200 * s, c1.width, 2);
        Assert.Equal(100 * s, c1.height, 2);

        Rect b = bar.screenBounds;
        Assert.Equal(10 * s, b.xMin, 2);
        Assert.Equal(w - 10 * s, b.xMax, 2);
        Assert.Equal(0, b.yMin, 2);
        Assert.Equal(80 * s, b.height, 2);
        Assert.Equal(w / s - 20, bar.rect.width, 2);

        Assert.Equal(new Vector2(w / 2f + 50 * s, h / 2f), centre.screenBounds.center);
    }

    [Fact]
    public void ResizingTheWindowRelaysOutAndConvertsPointsBothWays()
    {
        RectTransform box = null!;
        using var ui = new UiFixture(c =>
        {
            box = UiBuilder.Rect("box", c, new Vector2(0, 0), new Vector2(100, 100), new Vector2(100, 50));
            box.transform.localRotation = Quat.Euler(0, 0, 90);
        });
        Screen.SetSize(2560, 1440);
        ui.host.Step();
        // Scale 2: the pivot sits at (200, 200) px; turned a quarter, the box is 100 px wide and 200 high.
        Rect r = box.screenBounds;
        Assert.Equal(new Vector2(200, 200), r.center);
        Assert.Equal(100, r.width, 2);
        Assert.Equal(200, r.height, 2);
        Assert.Equal(new Vector3(100 - 640, 100 - 360, 0), box.transform.localPosition); // from the canvas centre

        Assert.True(box.ScreenPointToLocal(new Vector2(200, 260), null, out Vector2 local));
        Assert.Equal(30, local.X, 3); // turned: screen up is local +x
        Assert.Equal(0, local.Y, 3);
        Vector2 back = box.LocalToScreen(local);
        Assert.Equal(260, back.Y, 3);
    }

    [Fact]
    public void WorldCanvasPointsGoThroughTheCamera()
    {
        RectTransform label = null!;
        using var host = new HeadlessHost();
        host.LoadScene("w", _ =>
        {
            var cam = new GameObject("cam") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            Canvas c = UiBuilder.WorldCanvas("bubble", new Vector2(200, 100));
            c.transform.position = new Vector3(0, 0, 5);
            label = UiBuilder.Fill("label", c);
        });
        host.Step();
        // The canvas centre is straight ahead: the middle of the screen.
        Vector2 mid = label.LocalToScreen(Vector2.Zero);
        Assert.Equal(640, mid.X, 1);
        Assert.Equal(360, mid.Y, 1);
        Assert.True(label.ScreenPointToLocal(new Vector2(640, 360), Camera.main, out Vector2 local));
        Assert.Equal(Vector2.Zero, Vector2.Round(local));
        // A point to the right on screen is +x on the canvas (it faces the camera's way).
        label.ScreenPointToLocal(new Vector2(700, 360), Camera.main, out Vector2 right);
        Assert.True(right.X > 10);
    }

    [Fact]
    public void LayoutGroupLinesUpChildrenAndFitsContent()
    {
        ScrollRect list = null!;
        using var ui = new UiFixture(c =>
        {
            list = UiBuilder.ScrollView("list", c, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 150), true, Color.white);
            for (int i = 0; i < 5; i++) UiBuilder.Rect("item" + i, list.content!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        });
        // Padding 8 each side, five 100-wide items, spacing 14.
        Assert.Equal(8 + 500 + 4 * 14 + 8, list.content!.rect.width, 2);
        RectTransform second = list.content.transform.GetChild(1).gameObject.GetComponent<RectTransform>()!;
        Assert.Equal(8 + 100 + 14 + 50, second.localPosition2D.X, 2);
    }

    // The player's text size scales the whole overlay (a label keeps its own size in a canvas that many times larger
    // on screen); a panel too big for what is left scales down to stay whole, a bar of corners lays out in the room it
    // needs and fits the window; a 3D canvas's label grows by itself, into the room its box has.
    [Theory]
    [InlineData(1280, 720, 1.5f)]
    [InlineData(1024, 600, 1.5f)]
    [InlineData(1280, 720, 0.8f)]
    public void TheTextSizeScalesTheWholeInterfaceAndPanelsStayInTheWindow(int w, int h, float factor)
    {
        RectTransform box = null!, panel = null!, bar = null!, corner = null!;
        Text label = null!, sign = null!;
        using var ui = new UiFixture(c =>
        {
            box = UiBuilder.Rect("box", c, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
            label = UiBuilder.Label(box, "Play", 30f, Color.white);
            panel = UiBuilder.Rect("panel", c, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 640));
            panel.gameObject.AddComponent<FitInParent>().margin = new Vector2(20, 20);
            bar = UiBuilder.Fill("bar", c);
            bar.gameObject.AddComponent<FitInParent>().minSize = new Vector2(1100, 0);
            corner = UiBuilder.Rect("corner", bar, new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 60));
            corner.pivot = new Vector2(1, 1);
            Canvas world = UiBuilder.WorldCanvas("sign", new Vector2(400, 200));
            sign = UiBuilder.Label(UiBuilder.Fill("text", world), "Level 1", 30f, Color.white);
        }, w, h);
        float plain = MathF.Min(w / 1280f, h / 720f);
        TextScale.factor = factor;
        ui.host.Step(2);

        Assert.Equal(plain * factor, ui.canvas.scaleFactor, 4);
        Assert.Equal(200 * plain * factor, box.screenBounds.width, 2);
        Assert.Equal(30f, label.usedFontSize, 2);
        Assert.Equal(30f * factor, sign.usedFontSize, 2);

        var window = new Rect(0, 0, w, h);
        Rect p = panel.screenBounds;
        float room = MathF.Min(1f, MathF.Min((w / ui.canvas.scaleFactor - 40) / 900f, (h / ui.canvas.scaleFactor - 40) / 640f));
        Assert.Equal(900 * room * ui.canvas.scaleFactor, p.width, 1);
        Assert.True(p.xMin >= 0 && p.yMin >= 0 && p.xMax <= w && p.yMax <= h, $"{p} leaves {window}");

        Rect b = bar.screenBounds, k = corner.screenBounds;
        Assert.Equal(w, b.width, 1);
        Assert.Equal(h, b.height, 1);
        Assert.True(k.xMax <= w && k.yMax <= h, $"the corner {k} leaves {window}");
        float barScale = MathF.Min(1f, w / ui.canvas.scaleFactor / 1100f);
        Assert.Equal(200 * barScale * ui.canvas.scaleFactor, k.width, 1);
    }

    // The layout pass and the draw list work a tree out from the top down; what they give must match each element
    // asked on its own (position from the anchors, matrix up to the canvas), before and after the window changes.
    [Fact]
    public void TopDownLayoutMatchesEachElementAskedAlone()
    {
        var all = new List<RectTransform>();
        using var ui = new UiFixture(c =>
        {
            RectTransform panel = UiBuilder.Fill("panel", c, 40, 30, 60, 20);
            panel.pivot = new Vector2(0.2f, 0.7f);
            panel.transform.localScale = new Vector3(0.9f, 1.1f, 1f);
            RectTransform row = UiBuilder.Rect("row", panel, new Vector2(0, 1), new Vector2(30, -40), new Vector2(300, 80));
            row.anchorMax = new Vector2(1, 1);
            row.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f);
            RectTransform cell = UiBuilder.Rect("cell", row, new Vector2(0.25f, 0.5f), new Vector2(-10, 5), new Vector2(60, 40));
            cell.pivot = new Vector2(1, 0);
            RectTransform icon = UiBuilder.Fill("icon", cell, 4, 4, 4, 4);
            all.AddRange([panel, row, cell, icon]);
            foreach (RectTransform rt in all) UiBuilder.Image(rt, null, Color.white);
        }, 1280, 720);

        foreach ((int w, int h) in new[] { (1280, 720), (1000, 900) })
        {
            Screen.SetSize(w, h);
            ui.host.Step();
            List<DrawItem> items = EventSystem.current.CollectDrawList();
            foreach (RectTransform rt in all)
            {
                Vector3 lp = rt.transform.localPosition;
                Assert.Equal(rt.localPosition2D, new Vector2(lp.X, lp.Y));
                DrawItem item = items.Single(i => i.graphic != null && i.graphic.rectTransform == rt);
                Assert.Equal(rt.localToCanvasOutput, item.output);
            }
        }
    }
}
