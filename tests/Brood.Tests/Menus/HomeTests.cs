/*
 * Runs the home scene in a headless host and checks how the hen, the world portals, the arrows and
 * the review request respond to saved progress and to input. Returning sets up a player past the
 * tutorial; each test adds its own preferences or changes the loaded data, loads scene 1, and lets
 * some time pass before it looks. Data changed by hand is loaded first, with f.data.Load, and
 * altered before the scene builds its portals from it. Entering a world is judged by GameManager's
 * transition flag. The last test needs no scene and times the hen's cluck on a bare object.
 */
using System.Numerics;
using Brood.Art;
using Brood.Characters;
using Brood.Core;
using Brood.Data;
using Brood.Menus;
using Brood.Scenes;
using Brood.Storage;
using Nest.Animation;
using Nest.Audio;
using Nest.Core;
using Nest.Hosting;
using Nest.Navigation;
using Nest.Rendering;
using Nest.UI;

namespace Brood.Tests.Menus;

public class HomeTests
{
    /// <summary>A returning player who has seen the tutorial pointer, so taps reach the map.</summary>
    static MenuFixture Returning(Action? more = null) => new(() =>
    {
        PreferenceStore.Current.SetInt(TutorialPointer.KeyPrefix + HomeScene.HelperId, 1);
        // Runs inside the same setup callback, so a test's extra preferences are also in place
        // before any scene loads.
        more?.Invoke();
    });

    /// <summary>
    /// Searches the scene at each call, so it must be used after Load.
    /// </summary>
    static HomeScreen Home() => NestObject.FindObjectOfType<HomeScreen>()!;

    static GameObject Hen() => GameObject.FindWithTag("Player")!;

    /// <summary>
    /// An arrow that can't be used is not deactivated but scaled down by its animator, so the state
    /// it is in tells whether it is offered.
    /// </summary>
    static bool Shrunk(GameObject button) => button.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName(AnimationLibrary.ScaleDown);

    /// <summary>
    /// The second number is the portal expected, with -1 for none: world 7 has no portal, so the
    /// hen falls back to the middle of the row.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(7, -1)]
    public void The_hen_stands_before_the_entrance_of_the_world_entered_last(int lastWorld, int expectedEntrance)
    {
        using MenuFixture f = Returning(() => PreferenceStore.Current.SetInt(SaveStore.LastWorldEnteredKey, lastWorld));
        f.Load(1);
        f.host.Step(2);
        HomeScreen home = Home();
        // One portal per world of the game data, then the coming-soon one.
        int worlds = f.data.gameData.worlds.Count;
        Assert.Equal(worlds + 1, home.worldEntrances.Count);
        Assert.True(home.worldEntrances[worlds].isComingSoon);
        // She stands 2 units in front of a portal, against its forward direction. With no portal
        // to go by, the place is x 0 and 2 units short of the entrances' line.
        Vector3 expected = expectedEntrance < 0
            ? new Vector3(0f, 0f, HomeScene.EntranceZ - 2f)
            : home.worldEntrances[expectedEntrance].transform.position - 2f * home.worldEntrances[expectedEntrance].transform.forward;
        Assert.True(Vector3.Distance(expected, Hen().transform.position) < 0.05f, $"hen at {Hen().transform.position}, expected {expected}");
    }

    [Fact]
    public void The_arrows_stop_at_both_ends()
    {
        using MenuFixture f = Returning();
        f.Load(1);
        f.host.Advance(1.0);
        HomeScreen home = Home();
        Assert.True(Shrunk(home.backwardButton!));
        Assert.False(Shrunk(home.forwardButton!));

        // Already at world 0, so this must change nothing rather than go to -1 or wrap round to
        // the last.
        home.PreviousWorld();
        Assert.Equal(0, home.worldInPreview);

        // The last stop is the coming-soon portal, which can be previewed like the others though
        // not entered.
        int last = home.worldEntrances.Count - 1;
        for (int i = 1; i <= last; i++)
        {
            home.NextWorld();
            // Gives the arrows' animators time to reach the state that Shrunk looks for.
            f.host.Advance(0.6);
            Assert.Equal(i, home.worldInPreview);
            Assert.Equal(i == last, Shrunk(home.forwardButton!));
            Assert.False(Shrunk(home.backwardButton!));
        }
        Vector3 goal = home.worldEntrances[last].transform.position + new Vector3(0f, 0f, -2f);
        // The agent's destination is compared, not the hen's position, as she may still be on her
        // way.
        Assert.True(Vector3.Distance(goal, Hen().GetComponent<NavMeshAgent>()!.destination) < 0.1f);

        home.NextWorld();
        Assert.Equal(last, home.worldInPreview);

        // The keys do the same: left walks back, and the first world opens with Enter.
        for (int i = last - 1; i >= 0; i--)
        {
            f.Press(KeyCode.LeftArrow);
            f.host.Advance(0.6);
            Assert.Equal(i, home.worldInPreview);
        }
        Assert.True(Shrunk(home.backwardButton!));
        Assert.False(Shrunk(home.forwardButton!));
        // The walk back has ended at world 0, so Enter must start the transition and record 0 as
        // the world entered last.
        f.Press(KeyCode.Return);
        Assert.True(GameManager.Instance!.inTransition);
        Assert.Equal(0, f.data.lastWorldEntered);
    }

    [Fact]
    public void The_keys_focus_frame_shows_round_the_portal_in_preview_or_the_button_chosen()
    {
        using MenuFixture f = Returning();
        f.Load(1);
        f.host.Advance(1.0);
        HomeScreen home = Home();
        WorldSelector selector = NestObject.FindObjectOfType<WorldSelector>()!;
        // The mouse in use: nothing is framed.
        Assert.Null(selector.focusFrame);

        // The frame is made only when first needed, so a missing one counts as not framed, as does
        // one hidden through a parent.
        bool Framed(Selectable s) => s.focusFrame is { } frame && frame.gameObject.activeInHierarchy;
        bool AroundPortal(int world)
        {
            // Aims 1.35 above the portal's foot and projects that point to the screen, where the
            // selector's bounds must hold it for the frame to be round that portal.
            Vector3 p = Camera.main!.WorldToScreenPoint(home.worldEntrances[world].transform.position + new Vector3(0f, 1.35f, 0f));
            return selector.rectTransform.screenBounds.Contains(new System.Numerics.Vector2(p.X, p.Y));
        }
        f.Press(KeyCode.RightArrow);
        f.host.Advance(1.5);
        Assert.Equal(1, home.worldInPreview);
        // Portal 0 is checked as well, since a frame wide enough to take in both would pass the
        // first test alone.
        Assert.True(Framed(selector) && AroundPortal(1) && !AroundPortal(0), $"the frame is at {selector.rectTransform.screenBounds}");

        // Up moves the focus from the portals to a button, and down brings it back; the frame must
        // follow, showing on one of them at a time.
        f.Press(KeyCode.UpArrow);
        Button chosen = EventSystem.current.currentSelectedGameObject!.GetComponent<Button>()!;
        Assert.True(Framed(chosen), chosen.name);
        Assert.False(Framed(selector));
        f.Press(KeyCode.DownArrow);
        Assert.True(Framed(selector));
    }

    [Fact]
    public void After_a_click_on_an_arrow_the_keys_still_walk_between_worlds()
    {
        using MenuFixture f = Returning();
        f.Load(1);
        f.host.Advance(1.0);
        HomeScreen home = Home();
        f.Click(IntroductionTests.ScreenCentreOf("Next World"));
        Assert.Equal(1, home.worldInPreview);
        f.host.Advance(0.6);
        // The arrow was clicked just before, and the left key must still walk from world 1 to 0
        // rather than be spent on moving between buttons.
        f.Press(KeyCode.LeftArrow);
        Assert.Equal(0, home.worldInPreview);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void A_portal_opens_once_the_player_has_the_gems_its_world_asks_for(int requiredGems, bool open)
    {
        using MenuFixture f = Returning();
        f.data.Load();
        Assert.Equal(0, f.data.GetPlayerGems());
        // The player has 0 gems, so asking for 0 opens the portal and asking for 1 keeps it shut:
        // having exactly enough counts.
        f.data.GetWorld(0, false).requiredGems = requiredGems;
        f.Load(1);
        f.host.Step(2);
        WorldEntrance first = Home().worldEntrances[0];
        // An open portal shows its particles and a closed one the canvas with the gems it asks
        // for, never both.
        Assert.Equal(open, first.particles!.activeSelf);
        Assert.Equal(!open, first.canvas!.activeSelf);
        if (!open) Assert.Equal("1", first.gemsText!.text);
        Home().EnterWorldInPreview();
        Assert.Equal(open, GameManager.Instance!.inTransition);
    }

    /// <summary>
    /// Tests both sides of the limit: 4 gems leave the portal shut, with "5" on its sign, and 5
    /// open it.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void The_second_world_opens_with_the_first_worlds_five_gems(int gems, bool open)
    {
        using MenuFixture f = Returning();
        f.data.Load();
        f.data.playerData.gems = gems;
        f.Load(1);
        f.host.Step(2);
        WorldEntrance second = Home().worldEntrances[1];
        Assert.Equal((open, !open), (second.particles!.activeSelf, second.canvas!.activeSelf));
        if (!open) Assert.Equal("5", second.gemsText!.text);
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void The_third_world_opens_with_the_gems_of_the_first_two(int gems, bool open)
    {
        using MenuFixture f = Returning();
        f.data.Load();
        // The limit is on the player's total, so 11 opens this portal while 10, though enough for
        // the second world, does not.
        f.data.playerData.gems = gems;
        f.Load(1);
        f.host.Step(2);
        WorldEntrance third = Home().worldEntrances[2];
        Assert.False(third.isComingSoon);
        Assert.Equal((open, !open), (third.particles!.activeSelf, third.canvas!.activeSelf));
        if (!open) Assert.Equal("11", third.gemsText!.text);
    }

    [Fact]
    public void The_coming_soon_entrance_cannot_be_entered()
    {
        // The number of worlds is needed in the setup callback, before the fixture's own data can
        // be asked, so it is read from the game data embedded in the assembly. Used as an index it
        // names the portal after the last world.
        int worlds;
        using (Stream s = typeof(GameData).Assembly.GetManifestResourceStream(DataManager.GameDataResource)!)
            worlds = DataJson.FromJson<GameData>(new StreamReader(s).ReadToEnd()).worlds.Count;
        using MenuFixture f = Returning(() => PreferenceStore.Current.SetInt(SaveStore.LastWorldEnteredKey, worlds));
        f.Load(1);
        f.host.Advance(1.0);
        WorldEntrance soon = Home().worldEntrances[worlds];
        Assert.True(soon.isComingSoon);
        Assert.Equal("???", soon.gemsText!.text);
        Assert.False(soon.particles!.activeSelf);
        // The hen already stands before this portal, so the refusal comes from the portal itself
        // and not from another being in preview.
        Home().EnterWorldInPreview();
        Assert.False(GameManager.Instance!.inTransition);
    }

    [Fact]
    public void The_seventh_tap_on_the_hen_shows_the_account_id()
    {
        using MenuFixture f = Returning();
        f.Load(1);
        f.host.Advance(1.5);
        HomeScreen home = Home();
        // Aims at her body, 0.4 above her feet, since a tap at the feet could land on the ground.
        // The projected point's depth is dropped for the click.
        Vector3 screen = Camera.main!.WorldToScreenPoint(Hen().transform.position + new Vector3(0f, 0.4f, 0f));
        var at = new Vector2(screen.X, screen.Y);
        for (int i = 0; i < 6; i++) f.Click(at);
        // Six taps are counted but show nothing; the check just before the seventh proves that the
        // id doesn't appear early.
        Assert.Equal(6, home.playerTapCount);
        Assert.False(home.playerId!.gameObject.activeSelf);
        f.Click(at);
        Assert.True(home.playerId.gameObject.activeSelf);
        Assert.Equal("empty", home.playerId.text);
    }

    [Fact]
    public void A_tap_on_an_open_portal_enters_its_world()
    {
        using MenuFixture f = Returning();
        f.Load(1);
        f.host.Advance(1.5);
        WorldEntrance first = Home().worldEntrances[0];
        Vector3 screen = Camera.main!.WorldToScreenPoint(first.transform.position + new Vector3(0f, 1.35f, 0f));
        f.Click(new Vector2(screen.X, screen.Y));
        Assert.True(GameManager.Instance!.inTransition);
        // The very same world object must be handed on, not an equal copy, so that changes to the
        // loaded data are seen by both.
        Assert.Same(f.data.GetWorld(0, false), GameManager.Instance.currentWorld);
    }

    /// <summary>
    /// A missing counter counts as due, so the first visit asks and stores 0. After that each visit
    /// adds one until 10 is found: 9 becomes 10 without a panel, 10 shows it and goes back to 0.
    /// With 100 coins or fewer, or any state but 0, the counter is left alone.
    /// </summary>
    public static TheoryData<int, int, int?, bool, int?> ReviewCases => new()
    {
        // coins, stored state, stored counter -> panel shown, counter after
        { 101, 0, null, true, 0 },
        { 101, 0, 9, false, 10 },
        { 101, 0, 10, true, 0 },
        { 100, 0, null, false, null },
        { 101, 1, 10, false, 10 },
        { 101, 2, null, false, null },
    };

    [Theory]
    [MemberData(nameof(ReviewCases))]
    public void The_review_request_comes_on_every_eleventh_visit(int coins, int state, int? counter, bool shown, int? counterAfter)
    {
        using MenuFixture f = Returning(() =>
        {
            PreferenceStore.Current.SetInt(ReviewRequest.StateKey, state);
            // The counter is written only when a case gives one, because a missing key and a
            // stored 0 lead to different results.
            if (counter is int c) PreferenceStore.Current.SetInt(ReviewRequest.CounterKey, c);
        });
        f.data.Load();
        f.data.playerData.coins = coins;
        f.Load(1);
        f.host.Step(2);
        Assert.Equal(shown, NestObject.FindObjectOfType<ReviewRequest>() != null);
        // A null expectation means that the key must still be absent, which GetInt alone could not
        // tell from a stored number.
        Assert.Equal(counterAfter, f.prefs.HasKey(ReviewRequest.CounterKey) ? f.prefs.GetInt(ReviewRequest.CounterKey) : null);
    }

    [Theory]
    [InlineData(nameof(ReviewRequest.Rate), ReviewRequest.RequestState.Rated, true)]
    [InlineData(nameof(ReviewRequest.DontAskAgain), ReviewRequest.RequestState.DontAskAgain, false)]
    [InlineData(nameof(ReviewRequest.NotNow), ReviewRequest.RequestState.Unknown, false)]
    public void The_review_request_s_buttons(string button, ReviewRequest.RequestState after, bool storeOpened)
    {
        using MenuFixture f = Returning();
        f.Load(1);
        // Made straight from its template, so the coins and the visit counter play no part here.
        GameObject panel = NestObject.Instantiate(Resources.Load<GameObject>(ReviewRequest.TemplatePath)!);
        f.host.Step();
        // The case names the method, which is called by reflection; it has to stay public and
        // without parameters.
        typeof(ReviewRequest).GetMethod(button)!.Invoke(panel.GetComponent<ReviewRequest>(), null);
        Assert.Equal(after, ReviewRequest.state);
        Assert.Equal(storeOpened ? [GameLinks.storePage] : Array.Empty<string>(), f.web.opened);
        // The state changes at once but the panel takes a moment to go, so its removal is checked
        // only after 1.1 s.
        f.host.Advance(1.1);
        Assert.False(panel.Alive());
    }
    [Fact]
    public void A_standing_hen_clucks_once_about_a_second_before_each_look_around()
    {
        // Steps of 0.02 s make the 200 frames below 4 s, just enough for two still periods of 2 s.
        using var host = new HeadlessHost(0.02);
        var hen = new GameObject("Hen");
        AudioSource cluck = hen.AddComponent<AudioSource>();
        // Far longer than the sound's 0.1 s window, so a restart shows as the clip not moving on.
        cluck.clip = new AudioClip("cluck", new float[22050], 22050);
        MenuHenWalker walker = hen.AddComponent<MenuHenWalker>();
        // Without click directions nothing sends her walking, so she stands still for the whole
        // run.
        walker.useClickDirections = false;
        walker.timeToLookAround = 2f;

        var starts = new List<double>();
        float last = -1f;
        for (int frame = 0; frame < 200; frame++)
        {
            host.Step();
            // A start is either sound after silence, where last is -1, or a clip whose time has
            // not moved on since the last frame, which means it was played again from the
            // beginning.
            if (cluck.isPlaying && (last < 0f || cluck.time <= last)) starts.Add(Time.timeAsDouble);
            last = cluck.isPlaying ? cluck.time : -1f;
        }
        // Two still periods of 2 s each end in a head turn; each clucks once, about a second before it.
        Assert.Equal(2, starts.Count);
        // With 2 s of standing still, a cluck one second ahead of the head turn falls near 1 s,
        // and the next follows one full period, about 2 s, later.
        Assert.InRange(starts[0], 0.85, 1.05);
        Assert.InRange(starts[1] - starts[0], 1.95, 2.1);
    }
}
