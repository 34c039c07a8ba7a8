/*
 * Checks the world map: how entrances show whether their level is reached, how shut ones are cut
 * off from the navigation mesh, where the hen starts, and how mouse, keys and gamepad lead her
 * into a level. A WorldMapFixture gets the levels as (required, cookies, max, completed), and Open
 * then builds the map, so anything the map reads at its start, such as the level played last, must
 * be set before Open. Level scenes are replaced by counters registered under their build index, 5
 * for the second level. Walking takes time, so the tests wait on conditions with a limit in
 * seconds.
 */
using System.Numerics;
using Brood.Core;
using Brood.Menus;
using Brood.Storage;
using Brood.Tests.Kit;
using Nest.Core;
using Nest.Navigation;
using Nest.Rendering;
using Nest.UI;

namespace Brood.Tests.Menus;

public class WorldMapTests
{
    static readonly Color Red = new(1f, 0f, 0f, 1f);
    static readonly Color Yellow = new(1f, 235f / 255f, 4f / 255f, 1f);
    static readonly Color Green = new(0f, 1f, 0f, 1f);

    [Fact]
    public void EntrancesShowTheirStateAndShutTheWayToLevelsNotReached()
    {
        // 13 cookies in the world: levels asking for up to 13 are reached.
        using var map = new WorldMapFixture(
            (0, 10, 10, true),    // completed with every cookie: green
            (5, 3, 12, true),     // completed with fewer cookies: yellow
            (13, 0, 14, false),   // exactly enough cookies: yellow
            (18, 0, 16, true)).Open(); // not reached, though its record says completed: red

        // The label shows the cookies collected out of the level's maximum, not the number
        // required to enter.
        var expected = new (Color colour, bool reached, string label)[]
        {
            (Green, true, "10/10"), (Yellow, true, "3/12"), (Yellow, true, "0/14"), (Red, false, "0/16"),
        };
        for (int i = 0; i < expected.Length; i++)
        {
            LevelEntrance e = map.Entrance(i);
            Assert.Equal(expected[i].colour, e.GetComponentInChildren<Outline>()!.color);
            Assert.Equal(expected[i].reached, e.isReached);
            Assert.Equal(expected[i].label, e.pointsCanvas!.GetComponentInChildren<Text>()!.text);
            // A shut entrance shows its lock, hides its passes and has one blocker for each of
            // them; an open one is the reverse, with no blockers.
            Assert.Equal(!expected[i].reached, e.lockBadge!.activeSelf);
            foreach (GameObject pass in e.passes) Assert.Equal(expected[i].reached, pass.activeSelf);
            Assert.Equal(expected[i].reached ? 0 : e.passes.Count, e.blockers.Count);
        }
        // Sums over the four levels: 10 + 3 + 0 + 0 = 13 and 10 + 12 + 14 + 16 = 52.
        Assert.Equal("13/52", map.navigation.pointsCountText!.text);
        // The fixture marks the gem as taken on completed levels, so three of four count, the shut
        // level's among them.
        Assert.Equal("3/4", map.navigation.gemsCountText!.text);

        // The blocker cuts the hidden bridge out of the navigation mesh: the last island cannot be walked to.
        LevelEntrance shut = map.Entrance(3);
        Assert.Equal(shut.passes[0].transform.position, shut.blockers[0].transform.position);
        // All along it, not only at its middle (a hen steered there would stand over the water).
        Vector3 bridgeAt = shut.passes[0].transform.position;
        // Each sample looks for mesh within 0.2 of its point, so the five together test stretches
        // of the bridge from 1.4 on one side of the middle to 1.4 on the other.
        foreach (float along in new[] { -1.2f, -0.6f, 0f, 0.6f, 1.2f })
            Assert.False(NavMesh.SamplePosition(bridgeAt + new Vector3(along, 0f, 0f), out _, 0.2f, NavMesh.AllAreas), $"{along} m along");
        var path = new NavMeshPath();
        NavMesh.CalculatePath(map.hen.transform.position, shut.transform.position, NavMesh.AllAreas, path);
        Assert.NotEqual(NavMeshPathStatus.PathComplete, path.status);
        // The counterpart: from the same place the hen can reach the third entrance, so the
        // failure above comes from the shut bridge and not from a missing mesh.
        NavMesh.CalculatePath(map.hen.transform.position, map.Entrance(2).transform.position, NavMesh.AllAreas, path);
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
    }

    [Fact]
    public void EveryPassGetsABlockerAndEntrancesWithoutWayOrRecordAreReported()
    {
        // Level 1 asks for 5 cookies and the world has none, so its entrances are shut. Open is
        // not called: the scene below holds only hand-made entrances.
        using var map = new WorldMapFixture((0, 0, 10, false), (5, 0, 12, false));
        map.host.LoadScene("entrances", _ =>
        {
            Entrance(1, new GameObject("Pass A"), new GameObject("Pass B"));
            // The same shut level, but with no pass to block: it is reported, and its outline
            // keeps the white it was given.
            Entrance(1);
            // The world has only levels 0 and 1, so this entrance finds no record: its level data
            // stays null and its label empty.
            Entrance(7);
        });
        map.host.Step(2);

        // The indexes below rely on the entrances coming back in the order they were created.
        LevelEntrance[] all = NestObject.FindObjectsOfType<LevelEntrance>();
        Assert.Equal(2, all[0].blockers.Count);
        Assert.All(all[0].blockers, b => Assert.True(b.carving));
        Assert.Equal(new Vector3(1f, 0f, 0f), all[0].blockers[0].transform.position);
        Assert.Equal(new Vector3(2f, 0f, 0f), all[0].blockers[1].transform.position);
        Assert.Equal(Color.white, all[1].GetComponent<Outline>()!.color);
        Assert.Contains("Level entrance n.1 has not a pass assigned.", map.host.log.Messages(LogLevel.Warning));
        Assert.Contains("There is no level at address (0 - 7).", map.host.log.Messages(LogLevel.Warning));
        Assert.Null(all[2].levelData);
        Assert.Equal("", all[2].pointsCanvas!.GetComponentInChildren<Text>()!.text);

        static void Entrance(int level, params GameObject[] passes)
        {
            var go = new GameObject("Entrance " + level);
            go.AddComponent<Outline>().color = Color.white;
            var e = go.AddComponent<LevelEntrance>();
            e.levelIndex = level;
            // The passes stand at x = 1 and x = 2, so each blocker can be matched to its own pass
            // by position.
            for (int i = 0; i < passes.Length; i++) passes[i].transform.position = new Vector3(i + 1, 0f, 0f);
            e.passes.AddRange(passes);
            Canvas label = UiBuilder.WorldCanvas("Label", new Vector2(100f, 50f));
            UiBuilder.Label("Points", label, "", 20f, Color.white);
            e.pointsCanvas = label.gameObject;
        }
    }

    [Theory]
    [InlineData(-1, false, 0)] // never played: the first level not completed
    [InlineData(-1, true, 3)]  // never played and all completed: the last level
    [InlineData(2, true, 2)]   // the level played last wins
    [InlineData(1, false, 1)]
    public void TheHenStandsBeforeTheLevelPlayedLast(int lastPlayed, bool allCompleted, int expected)
    {
        using var map = new WorldMapFixture((0, 0, 10, allCompleted), (0, 0, 12, allCompleted), (0, 0, 14, allCompleted), (0, 0, 16, allCompleted));
        // A value of -1 means nothing is recorded. The record has to be written before Open,
        // because the hen is placed as the map starts.
        if (lastPlayed >= 0) map.data.UpdateLastLevelPlayed(0, lastPlayed);
        map.Open();

        Transform entrance = map.Entrance(expected).transform;
        Vector3 at = map.hen.transform.position;
        // She stands 2 units from the entrance, on the side its forward axis points away from.
        Assert.True(Vector3.Distance(at, entrance.position - entrance.forward * 2f) < 0.05f, $"the hen stands at {at}");
        Vector3 facing = map.hen.transform.forward;
        // The dot product of two unit vectors is the cosine of the angle between them; above 0.99
        // means she is less than about 8 degrees off.
        Assert.True(Vector3.Dot(facing, Vector3.Normalize(entrance.position - at)) > 0.99f, "she looks at the entrance");
        Assert.Same(map.Entrance(expected), map.navigation.startEntrance);
    }

    [Fact]
    public void AnUnknownLastLevelLeavesTheHenWhereTheMapPutHer()
    {
        using var map = new WorldMapFixture((0, 0, 10, false), (0, 0, 12, false));
        // The world has only levels 0 and 1, so the recorded level 5 matches no entrance.
        map.data.UpdateLastLevelPlayed(0, 5);
        map.Open();

        Assert.Null(map.navigation.startEntrance);
        // With no start entrance she stays at the map's own starting point, the origin.
        Assert.True(Vector3.Distance(Vector3.Zero, map.hen.transform.position) < 0.05f);
    }

    [Fact]
    public void TappingAnOpenEntranceWalksTheHenInAndStartsItsLevelOnce()
    {
        using var map = new WorldMapFixture((0, 0, 10, false), (0, 0, 12, false));
        int loads = 0;
        SceneManager.Register(5, "level 2", _ => loads++);
        map.Open();

        LevelEntrance second = map.Entrance(1);
        Vector3 screen = Camera.main!.WorldToScreenPoint(second.transform.position + new Vector3(0f, 0.3f, 0f));
        map.host.input.MoveMouse(new Vector2(screen.X, screen.Y));
        // The button is down for one frame only; the release is seen in the first frame of the
        // wait below.
        map.host.input.HoldMouse(0);
        map.host.Step();
        map.host.input.HoldMouse(0, false);

        // The trigger stops being fresh when the hen arrives. The current level and the stored
        // last level are checked right then, before the wait for the level scene.
        map.host.WaitUntil(() => !second.isTriggerFresh, 15, "the hen never reached the entrance");
        Assert.True(GameManager.Instance!.inTransition);
        Assert.Equal(1, GameManager.Instance.currentLevel!.index);
        Assert.Equal(1, PreferenceStore.Current.GetInt("last_level_played_in_world_0", -1));
        map.host.WaitUntil(() => loads > 0, 3, "the level never started");
        // Another second passes so that a second load, if the trigger fired again, would be
        // counted.
        map.host.Advance(1);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void TheBackButtonLeadsHome()
    {
        using var map = new WorldMapFixture((0, 0, 10, false));
        int homes = 0;
        SceneManager.Register(SceneIndices.Home, "home", _ => homes++);
        map.Open();

        map.host.input.Hold(KeyCode.Escape);
        map.host.Step();
        map.host.input.Release(KeyCode.Escape);

        map.host.WaitUntil(() => homes > 0, 3, "the home scene never started");
        // The fixture set the current world, so null shows that going home cleared it.
        Assert.Null(GameManager.Instance!.currentWorld);
    }

    [Theory]
    [InlineData(InputDeviceKind.Keyboard)]
    [InlineData(InputDeviceKind.Gamepad)]
    public void TheMoveKeysOrTheStickWalkTheHenAndEnterOrAWalksHerIntoTheEntranceSheIsAt(InputDeviceKind device)
    {
        // The third level asks for 40 cookies and the world has none, so only the first two
        // islands can be reached.
        using var map = new WorldMapFixture((0, 0, 10, false), (0, 0, 12, false), (40, 0, 14, false));
        int loads = 0;
        SceneManager.Register(5, "level 2", _ => loads++);
        map.Open();
        bool pad = device == InputDeviceKind.Gamepad;
        GameObject Card(int level) => map.Entrance(level).pointsCanvas!.GetComponentInChildren<EntranceButton>()!.gameObject;
        // With nothing played yet the hen starts at the first entrance, and its card is selected
        // from the start.
        Assert.Same(Card(0), EventSystem.current.currentSelectedGameObject);

        // Right along the bridge to the second island: its entrance becomes the one Enter or A walks into.
        void Push(bool on)
        {
            // The stick and the key stay as set until Push(false), so she walks on through all the
            // frames of the wait.
            if (pad) map.host.input.Stick(on ? Vector2.UnitX : Vector2.Zero);
            else map.host.input.Hold(KeyCode.RightArrow, on);
        }
        Push(true);
        map.host.WaitUntil(() => map.navigation.chosenEntrance == map.Entrance(1), 10,
            () => $"the second entrance was never chosen; the hen is at {map.hen.transform.position}");
        // Being chosen is not enough: her position must show that she walked there.
        Assert.True(map.hen.transform.position.X > 3f, $"the hen is still at {map.hen.transform.position}");
        // The keys walk her; they do not wander off to the back button.
        Assert.Same(Card(1), EventSystem.current.currentSelectedGameObject);
        // The card must also look selected, not only be the event system's selected object.
        Assert.Equal(SelectionState.Selected, Card(1).GetComponent<EntranceButton>()!.currentState);

        // The third level is shut: its bridge is gone, so she gets no further and it is never chosen.
        map.host.Advance(3);
        // The push lasted through the three seconds above, so she had every chance to cross before
        // her position is read.
        Push(false);
        map.host.Step();
        Assert.True(map.hen.transform.position.X < 14f, $"the hen crossed to the shut island: {map.hen.transform.position}");
        Assert.Same(map.Entrance(1), map.navigation.chosenEntrance);

        if (pad) PressButton(map, GamepadButton.South);
        else Press(map, KeyCode.Return);
        map.host.WaitUntil(() => loads > 0, 15, "the level never started");
        Assert.Equal(1, GameManager.Instance!.currentLevel!.index);
    }

    /// <summary>
    /// Two steps: one frame with the button down and one with it up, so the game sees both the
    /// press and the release before the test goes on.
    /// </summary>
    static void PressButton(WorldMapFixture map, GamepadButton button)
    {
        map.host.input.HoldButton(button);
        map.host.Step();
        map.host.input.HoldButton(button, false);
        map.host.Step();
    }

    static void Press(WorldMapFixture map, KeyCode key)
    {
        map.host.input.Hold(key);
        map.host.Step();
        map.host.input.Release(key);
        map.host.Step();
    }
}
