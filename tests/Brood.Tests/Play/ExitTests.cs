/*
 * Walks a hen into a level exit and checks that the level ends only when her chick is with her.
 * Build sets the scene while LevelFixture dresses the level, and WalkIn moves the hen until the
 * exit takes her controls. With the chick close, the finish panel opens and she is led to the
 * hatching position. Otherwise she is turned back, and the exit ignores her until it is fresh
 * again and returns the controls.
 */
using System.Numerics;
using Brood.Cameras;
using Brood.Characters;
using Brood.Objects;
using Brood.Tests.Kit;
using Brood.Tests.Objects;
using Nest.Core;
using Nest.Navigation;
using Nest.Physics;

namespace Brood.Tests.Play;

public class ExitTests
{
    /// <summary>
    /// Two ways for a chick not to follow: Waiting has been told to stop, Caged has its navigation
    /// agent disabled.
    /// </summary>
    public enum Missing { Waiting, Caged }

    sealed class Scene
    {
        public Walker hen = null!;
        public NavMeshAgent chick = null!;
        public LevelExit exit = null!;
        public ShowcaseCamera show = null!;
    }

    /// <summary>The exit at z = 8, the hen at z = 3 and her chick following at z = 2, all on baked ground.</summary>
    static Scene Build()
    {
        var s = new Scene();
        Actors.Ground();
        var exit = new GameObject("Exit");
        exit.transform.position = new Vector3(0f, 0.5f, 8f);
        BoxCollider trigger = exit.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // The trigger is 1 deep around z = 8, so it reaches from z = 7.5 to 8.5.
        trigger.size = new Vector3(2f, 1f, 1f);
        s.exit = exit.AddComponent<LevelExit>();
        // Local to the exit: with the exit at (0, 0.5, 8) the hen should end up at (0, 0.4, 9).
        s.exit.hatchingPosition = new Vector3(0f, -0.1f, 1f);
        s.show = new GameObject("Showcase").AddComponent<ShowcaseCamera>();

        var chick = new GameObject("Chick") { tag = "Chick" };
        chick.transform.position = new Vector3(0f, 0f, 2f);
        s.chick = chick.AddComponent<NavMeshAgent>();
        chick.AddComponent<ChickFollower>();
        s.hen = Actors.Hen(new Vector3(0f, 0.4f, 3f));
        return s;
    }

    /// <summary>The hen walks north until the exit takes control away (or she is past it).</summary>
    static void WalkIn(LevelFixture f, Scene s, PlayerController control)
    {
        s.hen.transform.position = new Vector3(0f, 0.4f, 5.5f);
        s.hen.transform.rotation = Quaternion.Identity;
        s.hen.velocity = new Vector3(0f, 0f, 2f);
        // At 2 units a second she covers the 3.5 units from z = 5.5 to 9 in 1.75 s, so the limit
        // of 2 s is enough even if the exit does nothing.
        f.host.RunUntil(() => !control.enabled || s.hen.transform.position.Z > 9f, 2);
        s.hen.velocity = Vector3.Zero;
    }

    [Fact]
    public void With_every_chick_close_the_hen_walks_into_the_exit_and_the_level_ends()
    {
        // Filled by the dress callback while the fixture sets up the level, so it can be used once
        // Start has returned.
        Scene s = null!;
        using LevelFixture f = new LevelFixture(videos: false, dress: _ => s = Build()).Start();
        PlayerController control = f.hud.GetComponent<PlayerController>()!;
        f.host.Advance(1); // the chick catches up
        WalkIn(f, s, control);

        Assert.False(control.enabled);
        Assert.False(s.exit.isTriggerFresh);
        Assert.Same(s.hen.gameObject, s.exit.player);
        Assert.Equal(s.exit.transform.position, s.show.transform.position);
        Assert.True(f.hud.finishPanel!.activeSelf);
        Assert.True(f.data.GetLevel(0, 0, false)!.isCompleted);

        f.host.Advance(3);
        Vector3 hatch = s.exit.transform.TransformPoint(s.exit.hatchingPosition);
        Assert.True(Vector3.Distance(hatch, s.hen.transform.position) < 0.05f);
        // A dot product above 0.99 allows about 8 degrees off straight back.
        Assert.True(Vector3.Dot(s.hen.transform.forward, -Vector3.UnitZ) > 0.99f, "she turns round on arrival");
        Assert.False(control.enabled);
    }

    [Theory]
    [InlineData(Missing.Waiting)]
    [InlineData(Missing.Caged)]
    public void A_missing_chick_turns_the_hen_back_and_the_exit_waits_4_seconds(Missing how)
    {
        Scene s = null!;
        using LevelFixture f = new LevelFixture(videos: false, dress: _ => s = Build()).Start();
        PlayerController control = f.hud.GetComponent<PlayerController>()!;
        HenActions actions = s.hen.GetComponent<HenActions>()!;
        // Both are undone in the second half of the test, so the same chick can then complete the
        // level.
        if (how == Missing.Waiting) actions.StopChicksInPlace(true);
        else s.chick.enabled = false;
        f.host.Step();

        WalkIn(f, s, control);
        Assert.False(control.enabled);
        Assert.True(Vector3.Dot(s.hen.transform.forward, -Vector3.UnitZ) > 0.99f, "she turns back");
        Assert.False(f.hud.finishPanel!.activeSelf);

        // Leaving and walking through again at once changes nothing.
        s.hen.transform.position = new Vector3(0f, 0.4f, 5f);
        f.host.Advance(0.5);
        s.hen.transform.position = new Vector3(0f, 0.4f, 6f);
        // From z = 6, 1.5 s at this speed would take her to z = 9, right across the trigger, while
        // the exit is not fresh.
        s.hen.velocity = new Vector3(0f, 0f, 2f);
        f.host.Advance(1.5);
        s.hen.velocity = Vector3.Zero;
        Assert.False(s.exit.isTriggerFresh);
        Assert.False(f.hud.finishPanel.activeSelf);
        Assert.False(control.enabled);
        // About 2 s of the wait have gone by in the two advances above, so 2.2 s covers the rest
        // with a little to spare.
        f.host.WaitUntil(() => control.enabled, 2.2, "she never got the controls back"); // 4 s after she was turned back
        Assert.True(s.exit.isTriggerFresh);

        if (how == Missing.Waiting) actions.StopChicksInPlace(false);
        else s.chick.enabled = true;
        s.hen.transform.position = new Vector3(0f, 0.4f, 5f);
        f.host.Advance(2.5); // the chick comes to her
        WalkIn(f, s, control);
        Assert.True(f.hud.finishPanel.activeSelf);
    }
}
