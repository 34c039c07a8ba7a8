/*
 * Exercises pressure buttons, activables and trigger relays by moving bodies into triggers or
 * calling methods directly, then reading the resulting state. Board supplies a button wired to a
 * lowered bridge, whose isUp shows whether the button has switched it. StepOn and StepOff shift a
 * body and run three steps, so that trigger events are handled before anything is asserted. Where
 * the calls themselves matter, a Counter is hooked to the event and its list is compared in order.
 */
using System.Numerics;
using Brood.Objects;
using Nest.Audio;
using Nest.Core;
using Nest.UI;

namespace Brood.Tests.Objects;

/// <summary>Pressure buttons, their receiving ends and the trigger relays, on small levels built from JSON.</summary>
public class ButtonTests
{
    /// <summary>A button at (2, 1) switching a lowered bridge across the gap in column 4.</summary>
    static HazardPlay Board(string button) => new(Enumerable.Repeat("0000.00", 3).ToArray(), [0, 0],
        """{ "type": "bridge", "id": "bridge", "at": [4, 1], "facing": 90, "active": false }, """ +
        """{ "type": "button", "id": "button", "at": [2, 1], "targets": ["bridge"] """ + button + " }");

    /// <summary>
    /// Places the body straight onto the button at (2, 1). The bodies are kinematic and their
    /// velocity stays zero, so they remain where they are put until moved again.
    /// </summary>
    static void StepOn(HazardPlay play, Walker body) { body.transform.position = new Vector3(2f, 0.2f, 1f); play.host.Step(3); }

    /// <summary>
    /// Moves the body 1.6 m along z from the button's centre, out of its trigger.
    /// </summary>
    static void StepOff(HazardPlay play, Walker body) { body.transform.position = new Vector3(2f, 0.2f, 2.6f); play.host.Step(3); }

    /// <summary>
    /// Gives an empty string while the label's canvas is switched off, whatever text it still
    /// holds. The search includes inactive parents, since a hidden canvas would not be found
    /// otherwise.
    /// </summary>
    static string Label(ButtonPlatform b) => b.timerText!.GetComponentInParent<Canvas>(true)!.gameObject.activeSelf ? b.timerText.text : "";

    [Fact]
    public void Two_bodies_switch_it_once_and_its_countdown_starts_when_the_last_leaves_and_runs_down_to_the_switch_back()
    {
        using HazardPlay play = Board(""", "with": { "timeout": 3 }""");
        ButtonPlatform button = play.Find<ButtonPlatform>();
        Bridge bridge = play.Find<Bridge>();
        Walker chick = Actors.Body("Chick stand-in", "Chick", new Vector3(2f, 0.2f, 2.6f));
        Walker crate = Actors.Body("Crate stand-in", "Crate", new Vector3(2f, 0.2f, 2.6f));
        Walker stone = Actors.Body("Stone", "Untagged", new Vector3(2f, 0.2f, 2.6f));
        play.host.Step(2);
        Assert.Equal(ButtonPlatform.inactiveColor, button.buttonMaterial!.color);

        StepOn(play, stone); // not a body the button counts
        Assert.False(button.isActive);
        // A body has two colliders that may both enter, yet it must count as one press: a second
        // flip would put the bridge down again.
        StepOn(play, chick);
        Assert.True(button.isActive);
        Assert.Equal(ButtonPlatform.activeColor, button.buttonMaterial.color);
        Assert.True(button.GetComponent<AudioSource>()!.isPlaying);
        Assert.True(bridge.isUp);
        StepOn(play, crate);
        StepOff(play, chick);
        // Longer than the 3 s timeout, so a countdown wrongly started by the chick leaving would
        // have run out by now.
        play.host.Advance(4);
        Assert.True(button.isActive, "one body still stands on it");
        Assert.Equal("", Label(button));

        StepOff(play, crate);
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // Read just after the crate leaves, then one and two seconds later. The loop ends
            // about 3 s into the countdown, and the extra 0.1 s carries it past the end.
            seen.Add(Label(button));
            play.host.Advance(1);
        }
        Assert.Equal(["3", "2", "1"], seen);
        play.host.Advance(0.1);
        Assert.False(button.isActive);
        Assert.False(bridge.isUp);
        Assert.Equal(ButtonPlatform.inactiveColor, button.buttonMaterial.color);
        Assert.Equal("", Label(button));

        // A body stepping on during the countdown switches back at once and hides the label.
        StepOn(play, chick);
        StepOff(play, chick);
        // About 1.8 s of the 3 s remain, which the label shows as 2.
        play.host.Advance(1.2);
        Assert.Equal("2", Label(button));
        StepOn(play, crate);
        Assert.False(button.isActive);
        Assert.Equal("", Label(button));
        // Outlasts those 1.8 s, so a countdown still running would have ended and shown its
        // effect.
        play.host.Advance(3);
        Assert.False(button.isActive, "the cancelled countdown stays cancelled");
    }

    [Fact]
    public void A_button_without_a_timeout_holds_and_each_press_flips_its_targets()
    {
        using HazardPlay play = Board("");
        ButtonPlatform button = play.Find<ButtonPlatform>();
        Bridge bridge = play.Find<Bridge>();
        Walker chick = Actors.Body("Chick stand-in", "Chick", new Vector3(2f, 0.2f, 2.6f));
        var states = new List<bool>();
        for (int press = 0; press < 3; press++)
        {
            StepOn(play, chick);
            StepOff(play, chick);
            // Gives a switch back time to happen after the body has left; the bridge is read only
            // then.
            play.host.Advance(2);
            states.Add(bridge.isUp);
        }
        // The bridge starts lowered, so the first press raises it, the second lowers it and the
        // third raises it again.
        Assert.Equal([true, false, true], states);
    }

    [Fact]
    public void A_button_that_starts_active_wears_the_active_colour_and_switches_every_target_on_at_the_start()
    {
        using HazardPlay play = new(Enumerable.Repeat("0000.00", 3).ToArray(), [0, 0],
            """
            { "type": "bridge", "id": "bridge", "at": [4, 1], "facing": 90, "active": false },
            { "type": "trap", "id": "trap", "at": [1, 2], "active": false },
            { "type": "button", "id": "button", "at": [2, 1], "targets": ["bridge", "trap"], "with": { "isActive": true } }
            """);
        // Both targets were declared inactive and the test runs no step of its own, so the states
        // below come from the level's start-up.
        ButtonPlatform button = play.Find<ButtonPlatform>();
        Assert.True(button.wasInitiallyActive);
        Assert.Equal(ButtonPlatform.activeColor, button.buttonMaterial!.color);
        Assert.True(play.Find<Bridge>().isUp);
        Assert.True(play.Find<Trap>().GetComponent<Nest.Animation.Animator>()!.GetBool("isActive"));
        Assert.All(button.targets, t => Assert.True(t.GetComponent<Activable>()!.isActive));
    }

    /// <summary>
    /// Records the calls it receives, in order. Listeners are attached by method name, so the tests
    /// pass nameof to keep the names in line.
    /// </summary>
    sealed class Counter : Script
    {
        public readonly List<string> heard = new();
        public void Count() => heard.Add("on");
        public void Uncount() => heard.Add("off");
        public void Saw(GameObject relay, GameObject other) => heard.Add(relay.name + ">" + other.name);
    }

    [Fact]
    public void An_activable_runs_its_list_even_without_a_change_and_a_switch_flips_it()
    {
        using var game = new Kit.HeadlessGame();
        var go = new GameObject("target");
        Activable activable = go.AddComponent<Activable>();
        Counter counter = go.AddComponent<Counter>();
        activable.onActivation.AddCall(counter, nameof(Counter.Count));
        activable.onDeactivation.AddCall(counter, nameof(Counter.Uncount));
        activable.SetActive(true);
        activable.SetActive(true);
        activable.Switch();
        activable.Switch();
        activable.SetActive(false);
        // One entry per call: the repeated SetActive(true) gives the second "on", the two switches
        // give "off" and "on", and the last call gives "off".
        Assert.Equal(["on", "on", "off", "on", "off"], counter.heard);
    }

    /// <summary>
    /// The hen's two colliders each raise the event, and each tag entry that matches her adds a
    /// call. Without the tag filter that makes 2 calls; with Player listed twice it makes 2 x 2 =
    /// 4, as duplicates in the list are not merged. A filter with an empty list lets nothing
    /// through.
    /// </summary>
    [Theory]
    [InlineData(false, new string[0], "Relay>Hen,Relay>Hen")]
    [InlineData(true, new string[0], "")]
    [InlineData(true, new[] { "Chick" }, "")]
    [InlineData(true, new[] { "Player", "Chick", "Player" }, "Relay>Hen,Relay>Hen,Relay>Hen,Relay>Hen")]
    public void A_relay_passes_itself_and_the_other_once_or_once_per_matching_tag(bool specific, string[] tags, string expected)
    {
        using HazardPlay play = new(HazardPlay.Flat(5, 3), [0, 1], """{ "type": "relay", "id": "relay", "at": [2, 1] }""");
        ColliderEventSystem relay = play.Find<ColliderEventSystem>();
        // The filter and the listener must be in place before the hen is moved in, because only
        // entering raises the event.
        relay.specificColliders = specific;
        relay.collidersTags = tags.ToList();
        Counter counter = relay.gameObject.AddComponent<Counter>();
        relay.onEnter.AddCall(counter, nameof(Counter.Saw), CallArgument.Caller);
        // The hen walks in with her two colliders.
        play.PutHen(new Vector3(2f, 0f, 1f));
        play.host.Step(3);
        Assert.Equal(expected, string.Join(",", counter.heard));
    }
}
