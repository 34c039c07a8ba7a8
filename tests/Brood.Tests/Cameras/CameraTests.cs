/*
 * Plays the camera behaviours through simulated input and time and checks where they end up. The
 * tests for turning, showcases and silhouettes run in a PlayFixture field, find the behaviour in
 * the scene, feed it drags, keys or stick positions, and step the host before reading the result.
 * The FollowCamera tests build a bare scene on a HeadlessHost instead, as they need no level.
 * Input takes effect as the host steps, whereas the drag handlers are called directly.
 */
using System.Numerics;
using Brood.Cameras;
using Brood.Characters;
using Brood.Tests.Characters;
using Nest.Cameras;
using Nest.Core;
using Nest.Hosting;
using Nest.Rendering;
using Nest.UI;

namespace Brood.Tests.Cameras;

public sealed class CameraTests
{
    /// <summary>
    /// Both points share the height 300, so the gesture is purely horizontal and its length is toX
    /// - fromX.
    /// </summary>
    static PointerEventData Drag(float fromX, float toX) => new() { pressPosition = new Vector2(fromX, 300f), position = new Vector2(toX, 300f) };

    [Fact]
    public void DragsTurnTheFollowCameraByOneQuarterPerGestureAndTheOrbitEasesThere()
    {
        using var play = new PlayFixture(PlayFixture.Field(10, 10));
        CameraTurner turn = NestObject.FindObjectOfType<CameraTurner>()!;
        OrbitalTransposer orbit = turn.transposer!;

        // One gesture: 40 pixels is too short to turn, 60 turns by -90, and 500 adds nothing more.
        // A further quarter needs a new OnBeginDrag.
        turn.OnBeginDrag(Drag(400, 400));
        turn.OnDrag(Drag(400, 440));
        Assert.Equal(0f, turn.cameraOrientation);
        turn.OnDrag(Drag(400, 460));
        Assert.Equal(-90f, turn.cameraOrientation);
        turn.OnDrag(Drag(400, 900));
        Assert.Equal(-90f, turn.cameraOrientation);

        // An ease-out over a quarter of a second: most of the way in its first half, then settled exactly.
        play.host.Advance(turn.quarterTurnSeconds / 2);
        // The two ranges are the same fact seen twice, as value and remainder add up to -90: -88
        // goes with -2 and -72 with -18. A linear turn would stand at -45 here and fail.
        Assert.InRange(orbit.xAxis.value, -88f, -72f);
        Assert.InRange(turn.remainingTurn, -18f, -2f);
        play.host.Advance(turn.quarterTurnSeconds / 2 + 0.02);
        Assert.Equal(-90f, orbit.xAxis.value);
        Assert.Equal(0f, turn.remainingTurn);

        // Dragging 100 pixels the other way turns back by a quarter, from -90 to 0.
        turn.OnBeginDrag(Drag(400, 400));
        turn.OnDrag(Drag(400, 300));
        Assert.Equal(0f, turn.cameraOrientation);
    }

    [Fact]
    public void KeysAndAStickFlickTurnTheCameraAQuarterEach()
    {
        using var play = new PlayFixture(PlayFixture.Field(10, 10));
        CameraTurner turn = NestObject.FindObjectOfType<CameraTurner>()!;
        play.Press(KeyCode.Q);
        Assert.Equal(90f, turn.cameraOrientation);
        // Q has added 90 and each R takes 90 away, so the orientation goes 90, 0, -90.
        play.Press(KeyCode.R);
        play.Press(KeyCode.R);
        Assert.Equal(-90f, turn.cameraOrientation);

        play.host.input.state.rightStick = new Vector2(0.9f, 0f);
        // The stick stays over for ten steps yet counts as one flick, taking -90 to -180.
        play.host.Step(10);
        Assert.Equal(-180f, turn.cameraOrientation);
        play.host.input.state.rightStick = Vector2.Zero;
        // The centred stick has to be seen for a step before the next flick, which brings -180
        // back to -90.
        play.host.Step();
        play.host.input.state.rightStick = new Vector2(-0.9f, 0f);
        play.host.Step();
        Assert.Equal(-90f, turn.cameraOrientation);
    }

    [Fact]
    public void ATimedShowEndsByItselfAndAnOpenShowWaitsForEndShow()
    {
        using var play = new PlayFixture(PlayFixture.Field(10, 10));
        ShowcaseCamera show = NestObject.FindObjectOfType<ShowcaseCamera>()!;
        VirtualCamera showCamera = show.GetComponentInChildren<VirtualCamera>(true)!;
        int ended = 0;
        show.Show(play.hen, ShowcasePath.Circular, 2f, () => ended++);
        Assert.True(showCamera.gameObject.activeInHierarchy);
        Assert.Same(play.hen.transform, showCamera.lookAt);
        // The checks at 1.9 s and 2.1 s bracket the 2 s show: the callback must not have run
        // before its end, and must have run exactly once after it.
        play.host.Advance(1.9);
        Assert.Equal(0, ended);
        play.host.Advance(0.2);
        Assert.Equal(1, ended);
        Assert.False(showCamera.gameObject.activeInHierarchy);

        // An open show started right after a timed one is ended by the timed one's timer.
        show.Show(play.hen, ShowcasePath.Circular, 2f);
        play.host.Step();
        show.Show(play.hen, ShowcasePath.Linear);
        // The paths are told apart by their place among the children, so reordering them under the
        // showcase object breaks this check.
        Assert.Same(show.GetComponentsInChildren<SmoothPath>(true)[1], show.GetComponentInChildren<DollyCart>(true)!.path);
        play.host.Advance(2.1);
        Assert.False(showCamera.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// The expected share is 1 / laziness: 1 / 1 = 1 closes the whole gap in a step, 1 / 40 = 0.025
    /// closes a fortieth.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(40f, 0.025f)]
    public void FollowCameraClosesItsShareOfTheGapEachStep(float laziness, float share)
    {
        using var host = new HeadlessHost(0.02);
        GameObject target = null!;
        FollowCamera follow = null!;
        host.LoadScene("follow", _ =>
        {
            target = new GameObject("Target");
            var cam = new GameObject("Camera");
            follow = cam.AddComponent<FollowCamera>();
            follow.targetIsNotPlayer = true;
            follow.target = target.transform;
            follow.useCustomOffset = true;
            follow.generalOffset = new Vector3(0f, 2f, -4f);
            follow.laziness = laziness;
        });
        host.Step();
        // Progress is measured from wherever the first step left the camera, so the ratio holds
        // even if it had not yet reached its offset.
        Vector3 before = follow.transform.position;
        target.transform.position = new Vector3(10f, 0f, 0f);
        host.Step();
        Vector3 goal = new(10f, 2f, -4f);
        float covered = Vector3.Distance(before, follow.transform.position) / Vector3.Distance(before, goal);
        Assert.Equal(share, covered, 2);
    }

    [Fact]
    public void FollowCameraWithoutATargetWarnsOnce()
    {
        using var host = new HeadlessHost(0.02);
        host.LoadScene("lost", _ => new GameObject("Camera").AddComponent<FollowCamera>().targetIsNotPlayer = true);
        host.Step(5);
        Assert.Equal(1, host.log.Count(LogLevel.Info, "Warning: You should specify a target in the simpleCamFollow script."));
    }

    [Fact]
    public void AWallBetweenTheCameraAndTheHenHasHerDrawnThroughItUntilSheIsClearOfIt()
    {
        // A wall along the nearest row, between her start and the camera behind her.
        string[] tiles = [.. Enumerable.Repeat("000000000000", 11), "############"];
        using var play = new PlayFixture(PlayFixture.Field(12, 12, tiles: tiles));
        play.host.Advance(0.5);
        Silhouette silhouette = play.hen.GetComponent<Silhouette>()!;
        Assert.True(play.hen.GetComponent<KeptInSight>()!.isHidden);
        Assert.True(silhouette.enabled, "the hen behind the wall is not drawn through it");

        // She runs away from the wall, and the extra second lets the camera and the silhouette
        // catch up with her.
        play.Hold(KeyCode.UpArrow, 2.0);
        play.host.Advance(1.0);
        Assert.False(silhouette.enabled, $"the hen at {play.henPosition}, in plain view, is still drawn through the scenery");
    }

    [Fact]
    public void AHeldDirectionStaysStraightWhileAQuarterTurnEases()
    {
        // Starting in the middle leaves her room to run. The replacement matches the fixture's
        // text exactly; if that text changes, Replace does nothing and she starts at (2, 2).
        using var play = new PlayFixture(PlayFixture.Field(16, 16).Replace("\"at\": [2, 2]", "\"at\": [8, 8]"));
        CameraTurner turn = NestObject.FindObjectOfType<CameraTurner>()!;
        play.host.Advance(0.3);
        play.host.input.Hold(KeyCode.UpArrow);
        play.host.Advance(0.2);
        play.Press(KeyCode.Q);
        var ways = new List<Vector3>();
        while (turn.remainingTurn != 0f)
        {
            play.host.Step();
            ways.Add(Vector3.Normalize(play.player.direction));
        }
        // Once the camera has caught up, up the screen is where she ran all along.
        play.host.input.Release(KeyCode.UpArrow);
        play.host.Advance(1.5);
        // The camera looks down at the field, so its forward vector is flattened and normalised
        // again before it is compared with directions along the ground.
        Vector3 screenUp = Camera.main!.transform.forward;
        screenUp.Y = 0f;
        screenUp = Vector3.Normalize(screenUp);
        // Assert.All passes on an empty list, so this makes sure that the turn took several steps
        // and gave directions to compare.
        Assert.True(ways.Count > 5);
        Assert.All(ways, w => Assert.True(Vector3.Dot(w, screenUp) > 0.999f, $"she ran {w} while the camera turned to look along {screenUp}"));
    }
}
