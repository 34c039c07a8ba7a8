/*
 * Checks the curtain that covers scene changes: a square hole in a cover, which shrinks on Close
 * and grows on Open. Make registers the UI content and instantiates the curtain's template inside
 * a scene, and Sizes records how the hole changes frame by frame. The hosts run at 0.02 seconds a
 * frame, so a frame count converts directly into a share of the curtain's duration. The last test
 * asks the event system what lies under the pointer, to show that the cover blocks input as well.
 */
using System.Numerics;
using Brood.Art;
using Brood.Core;
using Nest.Core;
using Nest.Hosting;
using Nest.UI;

namespace Brood.Tests.Core;

public class TransitionCanvasTests
{
    /// <summary>Steps one physics step per frame and lists every size the hole is given, the first one included.</summary>
    static List<Vector2> Sizes(HeadlessHost host, TransitionCanvas curtain, Action start)
    {
        RectTransform mask = curtain.cookieMask!;
        // A size the curtain never uses, so the first recorded size must come from `start` itself.
        mask.sizeDelta = new Vector2(-1, -1);
        var sizes = new List<Vector2>();
        start();
        sizes.Add(mask.sizeDelta);
        // Closing leaves the curtain alive, so the loop needs a bound; 80 frames leave room after
        // the 50 of a one-second move.
        for (int i = 0; i < 80 && curtain.Alive(); i++)
        {
            Vector2 before = mask.sizeDelta;
            host.Step();
            // Unchanged sizes are skipped, so idle frames after the end do not count. Once the
            // curtain is destroyed, its mask is no longer read.
            if (curtain.Alive() && mask.sizeDelta != before) sizes.Add(mask.sizeDelta);
        }
        return sizes;
    }

    static TransitionCanvas Make(HeadlessHost host)
    {
        // The template has to be registered before Resources.Load can find it.
        UiContent.Register();
        TransitionCanvas? curtain = null;
        host.LoadScene("curtain", _ => curtain = NestObject.Instantiate(Resources.Load<GameObject>(TransitionCanvas.TemplatePath)!)
                                                          .GetComponent<TransitionCanvas>());
        return curtain!;
    }

    [Fact]
    public void ClosingAndOpeningStepTheHoleLinearlyWithThePhysicsStep()
    {
        using var host = new HeadlessHost(frameSeconds: 0.02);
        Screen.SetSize(1280, 720);
        TransitionCanvas curtain = Make(host);
        float side = 1.5f * 1280f;

        List<Vector2> closing = Sizes(host, curtain, () => curtain.Close(1f));
        // One second at 0.02 a step is 50 sizes with the starting one; the extra one allows for
        // rounding in the summed time.
        Assert.InRange(closing.Count, 50, 51);
        Assert.Equal(new Vector2(side, side), closing[0]);            // a square from the width, not the height
        for (int i = 1; i < closing.Count; i++)
        {
            Assert.Equal(closing[i].X, closing[i].Y);
            // With a side of 1920, each step takes 38.4 off the hole.
            Assert.Equal(side * 0.02f, closing[i - 1].X - closing[i].X, 1);
        }
        Assert.True(closing[^1].X > 0f && closing[^1].X <= side * 0.021f, "the end size is never set");
        Assert.True(curtain.Alive(), "closing keeps the curtain");

        List<Vector2> opening = Sizes(host, curtain, () => curtain.Open(1f));
        Assert.InRange(opening.Count, 50, 51);
        Assert.Equal(Vector2.Zero, opening[0]);
        // The last size is one step short of full, about 1881.6 of 1920, and the bound of 0.979
        // leaves a little slack.
        Assert.True(opening[^1].X < side && opening[^1].X >= side * 0.979f);
        host.Step();
        Assert.False(curtain.Alive(), "opening destroys the curtain by default");
    }

    [Fact]
    public void CallingAgainRestartsFromTheNewDirectionsStart()
    {
        using var host = new HeadlessHost(frameSeconds: 0.02);
        TransitionCanvas curtain = Make(host);
        RectTransform mask = curtain.cookieMask!;
        curtain.Open(1f, thenDestroy: false);
        host.Step(20);
        // 20 frames of 0.02 seconds are 0.4 of the one-second opening.
        Assert.Equal(1.5f * Screen.width * 0.4f, mask.sizeDelta.X, 1);
        curtain.Close(0.5f);
        // The hole jumps to full size at once and does not continue from the 40% it had reached.
        Assert.Equal(1.5f * Screen.width, mask.sizeDelta.X, 3);
        host.Step(5);
        // Five frames are 0.1 of 0.5 seconds, so a fifth of the hole is gone.
        Assert.Equal(1.5f * Screen.width * 0.8f, mask.sizeDelta.X, 1);
        host.Step(30);
        Assert.True(curtain.Alive());
        Assert.Equal((-1, 0.5f, false), (curtain.direction, curtain.duration, curtain.destroyWhenDone));
    }

    [Fact]
    public void TheCoverHidesTheSceneOutsideTheHoleOnly()
    {
        using var host = new HeadlessHost(frameSeconds: 0.02);
        TransitionCanvas curtain = Make(host);
        Button behind = UiBuilder.Button("play", UiBuilder.Canvas("menu"), "Play", new Vector2(0.5f, 0.5f), Vector2.Zero,
                                         new Vector2(200, 80), Color.white);
        host.Step();
        var hits = new List<RaycastResult>();
        EventSystem.current.RaycastAll(new Vector2(640, 360), hits);
        Assert.Same(behind.gameObject, hits[0].gameObject);   // open: the scene takes the pointer
        curtain.Close(1f);
        host.Step(60);
        // Closed: the last size set is one step above nothing, so only a crumb of a hole is left at the centre.
        EventSystem.current.RaycastAll(new Vector2(700, 360), hits);
        // On a screen 1280 wide, the remaining hole reaches about 19 from the centre at 640. The
        // pointer at 700 is outside it but still over the button, which spans 540 to 740, so the
        // cover must be what stops it.
        Assert.Equal("Cover", hits[0].gameObject!.name);
    }
}
