/*
 * Checks which element a screen point hits and which events a pointer gesture produces. Each test
 * builds its interface inside the UiFixture callback, which has run one frame by the time the
 * constructor returns. The hit tests query the EventSystem directly with RaycastAll, while the
 * gesture tests move a simulated mouse and let host frames turn it into events. Results come back
 * through a hit list, through a Probe's log or through a click counter, and their order and counts
 * are compared exactly.
 */
using System.Numerics;
using Nest.Core;
using Nest.UI;

namespace Nest.Tests.UI;

public class PointerTests
{
    /// <summary>Records the pointer events reaching its object.</summary>
    sealed class Probe : Script, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
                         IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Entries stand in arrival order and the drag test compares the whole list, so an extra,
        /// missing or reordered event fails it.
        /// </summary>
        public readonly List<string> log = new();
        /// <summary>
        /// Rounds to whole pixels, so tiny float differences in a position do not reach the
        /// compared strings.
        /// </summary>
        static string P(Vector2 v) => $"{v.X:0},{v.Y:0}";
        public void OnPointerDown(PointerEventData d) => log.Add("down " + P(d.position));
        public void OnPointerUp(PointerEventData d) => log.Add("up " + P(d.position));
        public void OnPointerClick(PointerEventData d) => log.Add("click");
        public void OnPointerEnter(PointerEventData d) => log.Add("enter");
        public void OnPointerExit(PointerEventData d) => log.Add("exit");
        /// <summary>
        /// Writes the press position before the current one, so a drag that lost its starting point
        /// shows up as a different string.
        /// </summary>
        public void OnBeginDrag(PointerEventData d) => log.Add($"begin {P(d.pressPosition)} {P(d.position)}");
        public void OnDrag(PointerEventData d) => log.Add($"drag {P(d.pressPosition)} {P(d.position)}");
        public void OnEndDrag(PointerEventData d) => log.Add($"end {P(d.position)}");
    }

    /// <summary>
    /// The anchor is the canvas's lower left corner, so pos is the box's centre in screen pixels:
    /// "front" at (250, 200) and 100 wide spans x 200 to 300.
    /// </summary>
    static Image Box(Component parent, string name, Vector2 pos, Vector2 size)
        => UiBuilder.Image(UiBuilder.Rect(name, parent, new Vector2(0, 0), pos, size), null, Color.white);

    [Fact]
    public void HitsGoToTheTopElementAndRespectMasksTargetsAndGroups()
    {
        Image back = null!, front = null!, passThrough = null!, inside = null!, grouped = null!;
        Canvas top = null!;
        using var ui = new UiFixture(c =>
        {
            back = Box(c, "back", new Vector2(200, 200), new Vector2(200, 200));
            front = Box(c, "front", new Vector2(250, 200), new Vector2(100, 100));   // later sibling: drawn on top
            passThrough = Box(c, "glass", new Vector2(200, 200), new Vector2(50, 50));
            passThrough.raycastTarget = false;
            // A 100x100 mask at (600, 200) with a child twice its size: only the part inside the mask is hit.
            Image mask = Box(c, "mask", new Vector2(600, 200), new Vector2(100, 100));
            // The mask's own image takes no hits, so the count of 1 at (600, 200) comes from the
            // child alone.
            mask.raycastTarget = false;
            mask.gameObject.AddComponent<Mask>();
            // Negative insets push each edge 50 outwards: the child spans x 500 to 700 while the
            // mask spans 550 to 650, which leaves 670 in the child only.
            inside = UiBuilder.Image(UiBuilder.Fill("inside", mask, -50, -50, -50, -50), null, Color.white);
            grouped = Box(c, "grouped", new Vector2(900, 200), new Vector2(100, 100));
            grouped.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
            top = UiBuilder.Canvas("popup", sortingOrder: 5);
            Box(top, "popupBox", new Vector2(900, 500), new Vector2(100, 100));
        });
        Screen.SetSize(1280, 720);
        // One list serves all cases. RaycastAll has to replace its contents, since leftovers from
        // the first case (2 hits) would spoil the count of 1 in the second.
        var hits = new List<RaycastResult>();
        (Vector2 at, string? first, int count)[] cases =
        [
            (new(250, 200), "front", 2),
            (new(160, 200), "back", 1),
            (new(200, 200), "front", 2),     // the glass on top takes no hits
            (new(600, 200), "inside", 1),
            (new(640, 200), "inside", 1),
            (new(670, 200), null, 0),        // inside the child but outside its mask
            (new(900, 200), null, 0),        // the group lets pointers through
            (new(900, 500), "popupBox", 1),  // the higher canvas
            (new(1200, 700), null, 0),
        ];
        // The point (200, 200) lies exactly on the left edge of "front" (250 - 50) and is expected
        // to hit it, so an edge counts as inside.
        foreach (var (at, first, count) in cases)
        {
            EventSystem.current.RaycastAll(at, hits);
            Assert.True(count == hits.Count, $"{at}: {hits.Count} hits");
            // An empty list gives null, which matches the null name of the cases that expect no
            // hit.
            Assert.Equal(first, hits.Count > 0 ? hits[0].gameObject!.name : null);
        }

        // IsPointerOverGameObject takes no position and answers for the pointer itself, so MoveTo
        // has to run a frame before each question.
        ui.MoveTo(new Vector2(250, 200));
        Assert.True(EventSystem.current.IsPointerOverGameObject());
        ui.MoveTo(new Vector2(670, 200));
        Assert.False(EventSystem.current.IsPointerOverGameObject());
    }

    [Fact]
    public void CoverIsHitOnlyOutsideItsMaskShape()
    {
        Image cover = null!;
        RectTransform hole = null!;
        using var ui = new UiFixture(c =>
        {
            // Centred on a 1280x720 screen, the hole's rect runs from 540 to 740 across and from
            // 260 to 460 up, around (640, 360).
            hole = UiBuilder.Rect("hole", c, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
            Image shape = UiBuilder.Image(hole, Shapes.circle, Color.white);
            shape.preserveAspect = false;
            Mask m = hole.gameObject.AddComponent<Mask>();
            m.showMaskGraphic = false;
            cover = UiBuilder.Image(UiBuilder.Fill("cover", c), null, Color.black);
            // The cover is a sibling of the hole, not a child, so this reference is what ties it
            // to the mask; it takes hits where the mask's shape does not reach.
            cover.outsideMask = m;
        });
        var hits = new List<RaycastResult>();
        (Vector2 at, bool covered)[] cases = [(new(640, 360), false), (new(700, 400), false), (new(738, 360), true), (new(100, 100), true)];
        foreach (var (at, covered) in cases)
        {
            EventSystem.current.RaycastAll(at, hits);
            // Inside the hole either no hit at all or some other graphic on top is accepted; only
            // the cover as first hit counts as covered.
            Assert.True(covered == (hits.Count > 0 && hits[0].graphic == cover), $"{at}");
        }
        // The centre point was open a moment ago. With a zero-sized hole no point is inside the
        // shape, so the same point must now hit the cover.
        hole.sizeDelta = Vector2.Zero; // a closed curtain covers everything
        EventSystem.current.RaycastAll(new Vector2(640, 360), hits);
        Assert.Same(cover, hits[0].graphic);
    }

    [Fact]
    public void DragTurnsIntoBeginDragEndWithPressAndCurrentPositions()
    {
        Probe probe = null!;
        // The pad spans 150 to 450 on both axes, so the press, the drag and the release at (360,
        // 320) stay on it, and only the last move to (900, 600) leaves it.
        using var ui = new UiFixture(c => probe = Box(c, "pad", new Vector2(300, 300), new Vector2(300, 300)).gameObject.AddComponent<Probe>());
        ui.MoveTo(new Vector2(300, 300));
        ui.Press(new Vector2(300, 300));
        ui.MoveTo(new Vector2(305, 300));   // within the drag threshold: no drag yet
        // 30 pixels from the press passes the threshold. Begin and the first drag come in this
        // same frame and carry the same two positions.
        ui.MoveTo(new Vector2(330, 300));
        ui.MoveTo(new Vector2(360, 320));
        ui.MoveTo(new Vector2(360, 320));   // no movement: no drag event
        ui.Release();
        ui.MoveTo(new Vector2(900, 600));
        // The click falls between up and end, and it survives the drag because press, drag and
        // release all belong to the one probe.
        Assert.Equal(new[]
        {
            "enter", "down 300,300", "begin 300,300 330,300", "drag 300,300 330,300", "drag 300,300 360,320",
            "up 360,320", "click", "end 360,320", "exit",
        }, probe.log);
    }

    [Fact]
    public void ReleasingElsewhereOrDraggingAListCancelsTheClick()
    {
        int clicks = 0;
        ScrollRect list = null!;
        Button inList = null!, plain = null!;
        using var ui = new UiFixture(c =>
        {
            plain = UiBuilder.Button("plain", c, "Go", new Vector2(0, 0), new Vector2(200, 600), new Vector2(200, 80), Color.white);
            plain.onClick.AddListener(() => clicks++);
            list = UiBuilder.ScrollView("list", c, new Vector2(0, 0), new Vector2(700, 300), new Vector2(400, 400), false, Color.white);
            inList = UiBuilder.Button("item", list.content!, "Item", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 80), Color.white);
            // Adds 100 where the plain button adds 1, so the total tells which button fired: 101
            // means one click on each.
            inList.onClick.AddListener(() => clicks += 100);
            // Eight fillers of 80 make 640 units, more than the 400-high list can show, so there
            // is something to scroll.
            for (int i = 0; i < 8; i++) UiBuilder.Rect("filler" + i, list.content!, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 80));
        });
        // Read after the fixture's first frame, once the layout has placed the item.
        Vector2 item = inList.rectTransform.screenBounds.center;
        ui.Click(item);
        Assert.Equal(100, clicks);
        ui.Click(new Vector2(200, 600));
        Assert.Equal(101, clicks);
        ui.Press(new Vector2(200, 600));
        // The plain button covers x 100 to 300 and y 560 to 640, so this release happens well
        // outside it.
        ui.MoveTo(new Vector2(600, 100));
        ui.Release();
        Assert.Equal(101, clicks);
        // The press starts on the item, but the list takes over the drag, so the item's click is
        // dropped and the total stays at 101.
        ui.Drag(item, item + new Vector2(0, 60));
        Assert.Equal(101, clicks);
        // 1 is the top of the list; dragging up moves towards the lower rows and brings the value
        // below it.
        Assert.True(list.verticalNormalizedPosition < 1f);
    }
}
