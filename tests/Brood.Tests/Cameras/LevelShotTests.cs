/*
 * Steps whole levels frame by frame and tests the main camera's pose against the hen, the scenery
 * and the goals. Each test opens a PlayFixture, finds the camera behaviours in its scene, gives
 * input or starts a shot, then asserts as the host advances, so that a bad frame in the middle of
 * a move is caught as well as a bad ending. Shared helpers do the geometry: AssertOutOfScenery and
 * AssertClearLine for showcases and the opening, Drawn for the box round an object, WhollyInView
 * and GroundInView for what the picture holds. The messages carry positions and times, as a
 * failing frame is otherwise hard to find.
 */
using System.Numerics;
using Brood.Cameras;
using Brood.Objects;
using Brood.Tests.Characters;
using Brood.Tests.Kit;
using Nest.Cameras;
using Nest.Core;
using Nest.Physics;
using Nest.Rendering;

namespace Brood.Tests.Cameras;

/// <summary>
/// What the level's cameras show: a fall watched from the edge with ground in sight, showcase shots that keep out
/// of scenery and see their subject in every level of the first world, and the opening shot on each level's goal.
/// </summary>
public sealed class LevelShotTests
{
    /// <summary>
    /// The widest angle, in degrees, allowed between the camera's forward direction and the line to
    /// the falling hen.
    /// </summary>
    const float HalfFov = 25f;

    /// <summary>
    /// Looked up again at each use, so it follows the main camera of the current scene and gives
    /// the pose that is drawn, blends included.
    /// </summary>
    static Transform Seen => Camera.main!.transform;

    // ---- falls ----

    public enum Way { Away, Back, Left, IntoAPit, HopAGap, PutBack }

    [Theory]
    [InlineData(Way.Away)]
    [InlineData(Way.Back)]
    [InlineData(Way.Left)]
    [InlineData(Way.IntoAPit)]
    [InlineData(Way.HopAGap)]
    [InlineData(Way.PutBack)]
    public void A_fall_is_watched_from_the_edge_with_the_ground_in_sight(Way way)
    {
        // A 9 x 9 field, the hen at (2, 2); the pit (or the gap she hops) is the row z = 4.
        string[]? tiles = way is Way.IntoAPit or Way.HopAGap
            ? [.. Enumerable.Repeat("000000000", 4), "........0", .. Enumerable.Repeat("000000000", 4)]
            : null;
        // The pit is the fifth of nine strings, so it is z = 4 counted from either end, and its
        // last character leaves ground at x = 8.
        using var play = new PlayFixture(PlayFixture.Field(9, 9, tiles: tiles));
        HenTracker tracker = NestObject.FindObjectOfType<HenTracker>()!;
        CameraBrain brain = NestObject.FindObjectOfType<CameraBrain>()!;
        play.host.Step(30);
        // The default arm covers Away, IntoAPit, HopAGap and PutBack, which run up the field.
        KeyCode key = way switch { Way.Back => KeyCode.DownArrow, Way.Left => KeyCode.LeftArrow, _ => KeyCode.UpArrow };

        play.host.input.Hold(key);
        if (way == Way.HopAGap)
        {
            // She starts at z = 2 and jumps once past 3.2, short of the pit row at 4; being
            // grounded beyond 5.6 proves that she landed on the far side.
            play.host.WaitUntil(() => play.henPosition.Z > 3.2f, 3, "the hen never came to the gap");
            play.host.input.Hold(KeyCode.Space);
            bool over = play.host.RunUntil(() =>
            {
                // The check sits inside the condition so that it is made in mid-air too, when a
                // hop looks most like a fall.
                Assert.False(tracker.isWatchingAFall, $"a hop over the gap was taken for a fall at {play.henPosition}");
                return play.henPosition.Z > 5.6f && play.player.isGrounded;
            }, 3);
            play.host.input.Release(KeyCode.Space);
            play.host.input.Release(key);
            Assert.True(over, $"the hen did not get over the gap; she is at {play.henPosition}");
            play.host.Step(60);
            Assert.False(tracker.isWatchingAFall);
            // (0, 5.2, -6.2) is where the camera should hang relative to the hen when it follows
            // her; half a unit of lag is allowed.
            Assert.True(Vector3.Distance(Seen.position, play.henPosition + new Vector3(0f, 5.2f, -6.2f)) < 0.5f,
                $"the camera at {Seen.position} does not follow the hen at {play.henPosition}");
            return;
        }

        play.host.WaitUntil(() => play.henPosition.Y < -0.5f, 4, () => $"the hen never fell; she is at {play.henPosition}");
        play.host.input.Release(key);
        // Vector3 is a struct, so this keeps the edge as it was here, whatever the tracker records
        // later.
        Vector3 edge = tracker.lastFooting;
        Assert.True(tracker.isWatchingAFall);
        if (way == Way.PutBack)
        {
            // As a revive does: back on her last ground, and the camera comes after her again.
            play.player.Restore();
            play.host.Step(60);
            Assert.False(tracker.isWatchingAFall);
            Assert.True(Vector3.Distance(Seen.position, play.henPosition + new Vector3(0f, 5.2f, -6.2f)) < 0.5f,
                $"the camera at {Seen.position} did not come back to the hen at {play.henPosition}");
            return;
        }
        // Drawn poses come between the steps' ones, so the last footing may be a little way down the edge.
        Assert.True(edge.Y > -0.12f, $"the edge she left is at {edge}");

        // Until the level would start again (a second after her death), frame by frame.
        bool died = false;
        // Counts time from the first frame on which she is seen dead, and the loop stops at 0.8 s,
        // before the restart at one second would replace the scene.
        double after = 0;
        while (after < 0.8)
        {
            play.host.Step();
            // Once seen, the death stays recorded, even if isDead were to change again.
            died |= play.player.isDead;
            if (died) after += play.host.frameSeconds;
            Vector3 camera = Seen.position, hen = play.henPosition;
            string at = $"with the hen at {hen} and the camera at {camera} looking {Seen.forward}";

            Assert.True(tracker.isWatchingAFall, at);
            // A following camera is 5.2 above her, so from the edge it may sink by no more than
            // 1.2 however far she drops.
            Assert.True(camera.Y > edge.Y + 4f, $"the camera sank {at}");
            // Height is left out here: the normal distance behind her is 6.2 along the ground, so
            // 6.8 gives 0.6 to spare.
            Vector2 fromEdge = new(camera.X - edge.X, camera.Z - edge.Z);
            Assert.True(fromEdge.Length() < 6.8f, $"the camera left the edge at {edge} {at}");
            // The tiles run from 0 to 8 on both axes, and the ranges allow 8 more on either side.
            Assert.InRange(camera.X, -8f, 16f);
            Assert.InRange(camera.Z, -8f, 16f);

            Vector3 toHen = Vector3.Normalize(hen - camera);
            // A forward Y below -0.5 means that the camera is pitched more than 30 degrees
            // downwards.
            Assert.True(Seen.forward.Y < -0.5f, $"the camera does not look down {at}");
            Assert.True(Vec3.Angle(Seen.forward, toHen) < HalfFov, $"the hen is out of the picture {at}");
            Assert.True(GroundInView() >= 0.1f, $"only {GroundInView():P0} of the picture shows the level {at}");
        }
        Assert.True(died, "the hen never died");
        // The tracker's own camera must still be the live one, so the fall has not ended on
        // another camera's view.
        Assert.Same(tracker.GetComponent<VirtualCamera>(), brain.activeVirtualCamera);
    }

    /// <summary>The share of rays through a grid over the picture that meet the level's ground.</summary>
    static float GroundInView()
    {
        Camera camera = Camera.main!;
        int hits = 0, rays = 0;
        for (int i = 0; i < 9; i++)
        {
            for (int j = 0; j < 9; j++)
            {
                rays++;
                // Rays go through the centres of a 9 x 9 grid; in a window 1280 wide the first
                // column is at 0.5 / 9 * 1280, about 71. With 81 rays, the 0.1 asked for above
                // takes 9 hits, as 8 give 0.099.
                Ray ray = camera.ScreenPointToRay(new Vector2((i + 0.5f) / 9f * Screen.width, (j + 0.5f) / 9f * Screen.height));
                // The collider reported must belong to an object whose name starts with Tile, so
                // renaming the ground objects would bring the share to zero.
                if (Physics.Raycast(ray, out RaycastHit hit, 200f, Physics.AllLayers, QueryTriggerInteraction.Ignore)
                    && hit.collider.gameObject.name.StartsWith("Tile", StringComparison.Ordinal)) hits++;
            }
        }
        return hits / (float)rays;
    }

    // ---- showcase shots ----

    public static TheoryData<int> FirstWorld => new() { 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(FirstWorld))]
    public void Showcase_shots_keep_out_of_scenery_and_see_what_they_show(int level)
    {
        using PlayFixture play = PlayFixture.Named($"w1-l{level}");
        ShowcaseCamera show = NestObject.FindObjectOfType<ShowcaseCamera>()!;
        VirtualCamera showCamera = show.GetComponentInChildren<VirtualCamera>(true)!;
        CameraBrain brain = NestObject.FindObjectOfType<CameraBrain>()!;
        play.host.Step(10);

        // A length of -1 marks an open show, which has no timer and is ended by the loop below.
        // The exit must exist; the key is added if the level has one.
        var shows = new List<(GameObject target, float seconds)> { (NestObject.FindObjectOfType<LevelExit>()!.gameObject, -1f) };
        GameObject? key = GameObject.FindWithTag("Key");
        if (key != null) shows.Add((key, 2f));
        foreach (GameObject chick in play.chicks) shows.Add((chick, 2f));

        foreach ((GameObject target, float seconds) in shows)
        {
            show.Show(target, ShowcasePath.Circular, seconds);
            Assert.True(showCamera.gameObject.activeInHierarchy, $"no shot of {target.name} in level {level}");
            Vector3 aim = target.transform.position + showCamera.lookAtOffset;
            // An open show (the exit's) circles once round; a timed one ends by itself. Then the glide home.
            double length = seconds > 0f ? seconds : 20.5 / 1.6;
            // Runs 1.5 s beyond the show to cover the glide home: 3.5 s for a timed one, about
            // 12.8 + 1.5 = 14.3 s for the exit.
            for (double t = 0; t < length + 1.5; t += play.host.frameSeconds)
            {
                // The active check keeps EndShow from being called again on the frames of the
                // glide home.
                if (seconds < 0f && t >= length && showCamera.gameObject.activeInHierarchy) show.EndShow();
                play.host.Step();
                Vector3 camera = Seen.position;
                string at = $"level {level}, showing {target.name} at {target.transform.position}, {t:F2} s in: the camera at {camera}";
                AssertOutOfScenery(camera, at);
                // During a blend the camera is on its way between two views and may lose the
                // subject for a moment, so a clear line is asked for once the shot has settled.
                // Keeping out of scenery is checked on every frame.
                if (showCamera.isLive && !brain.isBlending) AssertClearLine(camera, aim, target, at);
            }
            Assert.False(showCamera.gameObject.activeInHierarchy);
        }
    }

    static void AssertOutOfScenery(Vector3 camera, string at)
    {
        Assert.False(Physics.CheckSphere(camera, 0.15f, Physics.AllLayers, QueryTriggerInteraction.Ignore), $"{at} is inside a collider");
        // The collider check misses scenery that is drawn but not solid, so the drawn boxes are
        // tested too. Such a box can be larger than its mesh, which makes this the stricter test.
        foreach (MeshRenderer r in NestObject.FindObjectsOfType<MeshRenderer>())
        {
            Transform root = r.transform.root;
            // Characters are judged by the tag on their root, so parts below it need no tag of
            // their own.
            if (root.gameObject.CompareTag("Player") || root.gameObject.CompareTag("Chick")) continue;
            Assert.False(r.bounds.Contains(camera), $"{at} is inside {root.gameObject.name}/{r.gameObject.name}");
        }
    }

    /// <summary>Nothing solid between the camera and the subject but the subject itself, the characters and
    /// whatever holds the subject (a cage round a chick).</summary>
    static void AssertClearLine(Vector3 camera, Vector3 aim, GameObject subject, string at)
    {
        Vector3 way = aim - camera;
        // The ray is as long as the distance to the aim point, so things behind the subject do not
        // count as hiding it.
        foreach (RaycastHit hit in Physics.RaycastAll(camera, way, way.Length(), Physics.AllLayers, QueryTriggerInteraction.Ignore))
        {
            Transform root = hit.collider.transform.root;
            if (root == subject.transform.root || root.gameObject.CompareTag("Player") || root.gameObject.CompareTag("Chick")) continue;
            // A root that draws nothing gives null and fails the pattern, so its collider still
            // counts as being in the way.
            if (Drawn(root.gameObject) is { } holder && holder.Contains(aim)) continue;
            Assert.Fail($"{at}: {root.gameObject.name}/{hit.collider.gameObject.name} hides {subject.name} at {hit.point}");
        }
    }

    /// <summary>
    /// Joins the boxes of the renderers found under the root, or returns null if there are none.
    /// The first renderer's own box is the seed: x from 4 to 5 and from 6 to 7 gives 4 to 7,
    /// whereas starting from an empty box at the origin would stretch it to 0.
    /// </summary>
    static Bounds? Drawn(GameObject root)
    {
        Bounds? all = null;
        foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>())
        {
            Bounds b = all ?? r.bounds;
            b.Encapsulate(r.bounds);
            all = b;
        }
        return all;
    }

    // ---- the opening ----

    public static TheoryData<int, int, int> FirstWorldInTwoWindows
    {
        // Five levels in two windows make ten cases. 800 x 600 is narrower in shape than 1280 x
        // 720 (1.33 against 1.78), so goals that fit one picture may be cut in the other.
        get
        {
            var data = new TheoryData<int, int, int>();
            for (int level = 1; level <= 5; level++)
            {
                data.Add(level, 1280, 720);
                data.Add(level, 800, 600);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(FirstWorldInTwoWindows))]
    public void Each_level_opens_on_its_goal_then_comes_to_the_hen_who_waits_for_it(int level, int width, int height)
    {
        using PlayFixture play = PlayFixture.Named($"w1-l{level}", opening: true);
        // The size is set before the first step, so the frames checked below are framed and
        // measured in the same window.
        Screen.SetSize(width, height);
        play.host.Step();
        OpeningShot opening = NestObject.FindObjectOfType<OpeningShot>()!;
        CameraBrain brain = NestObject.FindObjectOfType<CameraBrain>()!;
        // The exit and the cages are gathered together because one picture has to hold them all at
        // the same time.
        var goals = new List<GameObject> { NestObject.FindObjectOfType<LevelExit>()!.gameObject };
        foreach (Cage cage in NestObject.FindObjectsOfType<Cage>()) goals.Add(cage.gameObject);
        Vector3 start = play.henPosition;

        Assert.True(opening.isOnTheGoal);
        int frames = 0;
        while (opening.isOnTheGoal)
        {
            string at = $"level {level}, {frames} frames into the opening, the camera at {Seen.position}";
            foreach (GameObject goal in goals) Assert.True(WhollyInView(goal), $"{at}: {goal.name} is not wholly in the picture");
            AssertOutOfScenery(Seen.position, at);
            foreach (GameObject goal in goals) AssertClearLine(Seen.position, Drawn(goal)!.Value.center, goal, at);
            Assert.False(play.player.enabled, $"{at}: the hen takes orders");
            play.host.Step();
            frames++;
        }
        // The loop counted frames, so this turns them into seconds: the view of the goal must last
        // between 1.9 and 2.5.
        Assert.InRange(frames * play.host.frameSeconds, 1.9, 2.5);

        // The glide back to her, then she is the player's.
        play.host.WaitUntil(() =>
        {
            // The finished case returns first, since the checks below hold only while the glide is
            // under way.
            if (!opening.isPlaying) return true;
            AssertOutOfScenery(Seen.position, $"level {level}, gliding from the goal to the hen");
            Assert.False(play.player.enabled, "the hen takes orders before the camera has come to her");
            return false;
        }, 2.5, "the opening never ended");
        // An exact match, as she must not have moved at all while the opening held her.
        Assert.Equal(start, play.henPosition);
        Assert.True(play.player.enabled);
        Assert.Same(GameObject.FindWithTag("ControlledCamera")!.GetComponent<VirtualCamera>(), brain.activeVirtualCamera);
        Assert.False(brain.isBlending);
        play.Hold(KeyCode.UpArrow, 0.3);
        Assert.True(Vector3.Distance(start, play.henPosition) > 0.3f, "the hen does not move after the opening");
    }

    public enum Press { Key, Click, PadButton }

    [Theory]
    [InlineData(Press.Key)]
    [InlineData(Press.Click)]
    [InlineData(Press.PadButton)]
    public void A_press_skips_the_opening_at_once(Press press)
    {
        using PlayFixture play = PlayFixture.Named("w1-l1", opening: true);
        OpeningShot opening = NestObject.FindObjectOfType<OpeningShot>()!;
        VirtualCamera follow = GameObject.FindWithTag("ControlledCamera")!.GetComponent<VirtualCamera>()!;
        CameraBrain brain = NestObject.FindObjectOfType<CameraBrain>()!;
        play.host.Advance(0.5);

        if (press == Press.Key) play.host.input.Hold(KeyCode.Return);
        if (press == Press.Click) play.host.input.HoldMouse(0);
        if (press == Press.PadButton) play.host.input.HoldButton(GamepadButton.South);
        // One step is all the opening gets to react, and the control, the live camera and the
        // picture must all have changed within it.
        play.host.Step();
        Assert.False(opening.isPlaying);
        Assert.True(play.player.enabled);
        Assert.Same(follow, brain.activeVirtualCamera);
        Assert.False(brain.isBlending);
        // Exact equality shows a cut: a camera still gliding would be somewhere between the two
        // views.
        Assert.Equal(follow.transform.position, Seen.position);
    }

    [Fact]
    public void The_window_s_own_keys_leave_the_opening_playing_and_a_restart_leaves_it_out()
    {
        using PlayFixture play = PlayFixture.Named("w1-l1", opening: true);
        OpeningShot opening = NestObject.FindObjectOfType<OpeningShot>()!;
        play.Press(KeyCode.F12);
        play.Press(KeyCode.F11);
        // Return by itself skips the opening, as the key case of the test above shows, so Alt has
        // to be down before it and let go after it.
        play.host.input.Hold(KeyCode.LeftAlt);
        play.Press(KeyCode.Return);
        play.host.input.Release(KeyCode.LeftAlt);
        play.host.Step();
        Assert.True(opening.isOnTheGoal);

        // The same level again straight after itself: no opening.
        play.host.LoadScene("play");
        play.host.Step();
        // The load builds the scene anew, so the behaviour is looked up again; the earlier
        // variable belongs to the scene that was replaced.
        Assert.False(NestObject.FindObjectOfType<OpeningShot>()!.isPlaying);
        Assert.True(play.player.enabled);
    }

    [Fact]
    public void The_first_level_s_exit_is_wholly_in_the_picture_when_the_hen_is_handed_over()
    {
        using PlayFixture play = PlayFixture.Named("w1-l1", opening: true);
        OpeningShot opening = NestObject.FindObjectOfType<OpeningShot>()!;
        GameObject exit = NestObject.FindObjectOfType<LevelExit>()!.gameObject;
        Assert.True(WhollyInView(exit), "the first frame cuts the exit");
        play.host.WaitUntil(() => !opening.isPlaying, 6, "the opening never ended");
        // The extra steps let the camera settle behind the hen, so the exit is judged in the view
        // the player starts with.
        play.host.Step(30);
        Assert.True(WhollyInView(exit), $"the exit is cut with the camera at {Seen.position} looking {Seen.forward}");
    }

    /// <summary>
    /// True if all eight corners of the object's drawn box fall inside the window. The object must
    /// draw something, or reading Value throws.
    /// </summary>
    static bool WhollyInView(GameObject thing)
    {
        Bounds b = Drawn(thing)!.Value;
        Camera camera = Camera.main!;
        for (int corner = 0; corner < 8; corner++)
        {
            // The corner number is read as three binary digits choosing min or max on X, Y and Z:
            // corner 5 gives max X, min Y, max Z.
            Vector3 p = new(corner % 2 == 0 ? b.min.X : b.max.X, (corner / 2) % 2 == 0 ? b.min.Y : b.max.Y, corner / 4 == 0 ? b.min.Z : b.max.Z);
            Vector3 s = camera.WorldToScreenPoint(p);
            // A Z of zero or less puts the corner level with the camera or behind it, where the
            // screen X and Y mean nothing.
            if (s.Z <= 0f || s.X < 0f || s.X > Screen.width || s.Y < 0f || s.Y > Screen.height) return false;
        }
        return true;
    }
}
