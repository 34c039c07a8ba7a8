/*
 * Loads the widget gallery scene in a headless host and checks that its controls are present,
 * uncovered and responsive, and that steady frames allocate nothing. The tests of the first class
 * start from Open, which hands back the running host and the gallery's UiGalleryMotion, whose
 * fields show what the widgets did. Input is set on the host and takes effect when it is stepped,
 * so every press or move is followed by a step before the result is read. The allocation test
 * loads the scene itself, as it needs no access to the demo component.
 */
using System.Numerics;
using Brood.Core;
using Brood.DevTools;
using Brood.Scenes;
using Nest.Core;
using Nest.Hosting;
using Nest.UI;

namespace Brood.Tests.DevTools;

public class UiGalleryTests
{
    /// <summary>
    /// The scenes must be registered before one can be loaded by name. The caller owns the returned
    /// host and has to dispose it.
    /// </summary>
    static HeadlessHost Open(out UiGalleryMotion demo)
    {
        var host = new HeadlessHost();
        GameScenes.RegisterAll();
        host.LoadScene(UiGalleryScene.Name);
        host.Step(2);
        demo = NestObject.FindObjectOfType<UiGalleryMotion>()!;
        return host;
    }

    [Fact]
    public void ShowsEveryWidgetAndEachButtonCanBeReached()
    {
        using HeadlessHost host = Open(out _);
        Assert.True(NestObject.FindObjectsOfType<Button>().Length >= 10);
        Assert.Equal(2, NestObject.FindObjectsOfType<Toggle>().Length);
        Assert.Equal(2, NestObject.FindObjectsOfType<ScrollRect>().Length);
        Assert.Equal(2, NestObject.FindObjectsOfType<OnScreenButton>().Length);
        Assert.NotNull(NestObject.FindObjectOfType<Slider>());
        Assert.NotNull(NestObject.FindObjectOfType<InputField>());
        Assert.NotNull(NestObject.FindObjectOfType<Dropdown>());
        Assert.NotNull(NestObject.FindObjectOfType<Joystick>());
        Image[] images = NestObject.FindObjectsOfType<Image>();
        Assert.Contains(images, i => i.outsideMask != null);
        Assert.Contains(images, i => i.type == ImageType.Filled);
        Assert.Contains(NestObject.FindObjectsOfType<Text>(), t => t.text.Contains("<color="));

        // Nothing covers a control: the top hit at each visible control's centre belongs to it.
        var hits = new List<RaycastResult>();
        foreach (Selectable s in NestObject.FindObjectsOfType<Selectable>())
        {
            Vector2 at = s.rectTransform.screenBounds.center;
            Mask? list = s.GetComponentInParent<Mask>();
            // A mask clips what lies outside it, so a control whose centre is there cannot be hit
            // and would fail the check below.
            if (list != null && !list.ContainsScreenPoint(at, null)) continue; // scrolled out of its list
            EventSystem.current.RaycastAll(at, hits);
            // The top hit may be a child graphic, such as a button's label, so belonging to the
            // control is tested through the hierarchy.
            Assert.True(hits[0].gameObject!.transform.IsChildOf(s.transform), $"{s.name} is covered by {hits[0].gameObject!.name}");
        }
    }

    [Fact]
    public void WidgetsAnswerThePointerAndTheKeys()
    {
        using HeadlessHost host = Open(out UiGalleryMotion demo);
        Button play = GameObject.Find("Play Button")!.GetComponent<Button>()!;
        Vector2 p = play.rectTransform.screenBounds.center;
        host.input.MoveMouse(p);
        host.input.HoldMouse(0);
        // Press and release fall in separate frames, so that the interface sees the button go down
        // and then up.
        host.Step();
        host.input.HoldMouse(0, false);
        host.Step();
        Assert.Equal(1, demo.plays);

        // The slider is wired by name to the label.
        Slider music = NestObject.FindObjectOfType<Slider>()!;
        // The handle's parent is the track it slides along. With a track from x = 400 and 200
        // wide, the press lands at 450, a quarter of the way, and the label must read 25.
        Rect track = music.handleRect!.parentRect!.screenBounds;
        host.input.MoveMouse(new Vector2(track.xMin + track.width * 0.25f, track.center.Y));
        host.input.HoldMouse(0);
        host.Step();
        host.input.HoldMouse(0, false);
        host.Step();
        Assert.Equal("25", demo.volumeLabel!.text);

        host.input.Hold(KeyCode.D);
        host.Step();
        Assert.Equal(new Vector2(1, 0), demo.joystick!.Direction);
        host.input.Release(KeyCode.D);

        // C runs the real curtain over the gallery, which ends open and gone.
        host.input.Hold(KeyCode.C);
        host.Step();
        host.input.Release(KeyCode.C);
        Assert.NotNull(NestObject.FindObjectOfType<TransitionCanvas>());
        // The advance has to outlast the whole transition, since the canvas must be gone by the
        // next line.
        host.Advance(3.5);
        Assert.Null(NestObject.FindObjectOfType<TransitionCanvas>());
    }
}

public class UiAllocationTests
{
    [Fact]
    public void SteadyFramesWithThePointerMovingAllocateNothing()
    {
        using var host = new HeadlessHost();
        GameScenes.RegisterAll();
        host.LoadScene(UiGalleryScene.Name);
        // Holding the key keeps the joystick deflected through both sweeps, so its work is
        // measured too.
        host.input.Hold(KeyCode.D);
        void Sweep()
        {
            for (int i = 0; i < 120; i++)
            {
                // Over 120 frames the pointer runs diagonally from (100, 80) to (1171, 675),
                // entering and leaving the widgets on its way.
                host.input.MoveMouse(new Vector2(100 + i * 9, 80 + i * 5));
                host.Step();
            }
        }
        Sweep(); // first visits wake lazily made state (layouts, generic handlers)
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The second sweep repeats the first one's path exactly, so it meets only widgets that
        // have already been visited.
        Sweep();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
