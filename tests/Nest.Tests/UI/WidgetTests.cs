/*
 * Exercises the ready-made widgets through simulated pointer, keyboard, wheel and gamepad input,
 * then checks both their state and the events they raise. Each test builds its widgets in the
 * UiFixture callback and subscribes listeners that fill a list or counter. Input set on the host
 * has no effect until a frame is stepped, so each action is followed by a step before its
 * assertion. Many checks build on the selection, focus or scroll position left by the step before,
 * so their order matters.
 */
using System.Numerics;
using Nest.Core;
using Nest.UI;

namespace Nest.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void SliderFollowsPressDragAndKeysAndReportsChanges()
    {
        Slider s = null!;
        var reported = new List<float>();
        using var ui = new UiFixture(c =>
        {
            // 444 wide; the handle area is inset 22 at each end, so the track runs from x = 440 to 840.
            s = UiBuilder.Slider("volume", c, new Vector2(0, 0), new Vector2(640, 300), 444, Color.white, 0f, 10f, 5f);
            // Subscribed after the builder has set the starting value of 5, so the list holds only
            // later changes.
            s.onValueChanged.AddListener(reported.Add);
        });
        Assert.Equal(0.5f, s.handleRect!.anchorMin.X);
        // x = 540 is 100 into the 400-wide track, a quarter of the range 0 to 10, hence 2.5. In
        // the same way 740 gives 7.5.
        ui.Press(new Vector2(540, 300));
        Assert.Equal(2.5f, s.value, 3);
        ui.MoveTo(new Vector2(740, 310));
        Assert.Equal(7.5f, s.value, 3);
        ui.MoveTo(new Vector2(2000, 300)); // past the end: clamped
        ui.Release();
        Assert.Equal(10f, s.value);
        Assert.Equal(1f, s.fillRect!.anchorMax.X);
        // Three changes, three reports: the release itself adds none.
        Assert.Equal(new[] { 2.5f, 7.5f, 10f }, reported.Select(v => MathF.Round(v, 3)));

        s.wholeNumbers = true;
        // With whole numbers on, 3.4 is stored as 3, so the left arrow below has a whole step to
        // take, down to 2.
        s.value = 3.4f;
        Assert.Equal(3f, s.value);
        ui.host.input.Hold(KeyCode.LeftArrow); // selected by the press: keys step it
        ui.host.Step();
        ui.host.input.Release(KeyCode.LeftArrow);
        ui.host.Step();
        Assert.Equal(2f, s.value);
        // The value goes to 8, while the last report is still the 2 from the arrow key.
        s.SetValueWithoutNotify(8f);
        Assert.Equal(2f, reported[^1]); // the quiet set reported nothing
    }

    [Fact]
    public void ScrollViewDragsGlidesSpringsBackAndScrollsWithTheWheel()
    {
        ScrollRect list = null!;
        var positions = new List<float>();
        using var ui = new UiFixture(c =>
        {
            // 376-high viewport over 1000-high content: 624 units can scroll.
            list = UiBuilder.ScrollView("list", c, new Vector2(0, 0), new Vector2(640, 360), new Vector2(400, 400), false, Color.white);
            // The layout is switched off so that the content keeps the exact height of 1000 set
            // next, on which all the numbers below rest.
            list.content!.GetComponent<LayoutGroup>()!.enabled = false;
            list.content!.sizeDelta = new Vector2(0, 1000);
            list.onValueChanged.AddListener(v => positions.Add(v.Y));
        });
        // 1 means the top and 0 the bottom.
        Assert.Equal(1f, list.verticalNormalizedPosition, 4);
        RectTransform content = list.content!;

        // Half of the 624 scrollable units is 312; the content's Y grows as it moves up and shows
        // lower parts.
        list.verticalNormalizedPosition = 0.5f;
        Assert.Equal(312f, content.anchoredPosition.Y, 2);
        list.verticalNormalizedPosition = 1f;
        Assert.Equal(0f, content.anchoredPosition.Y, 2);

        // Dragging up by 156 px shows what lies below: a quarter of the way down.
        ui.Drag(new Vector2(640, 300), new Vector2(640, 456), steps: 6, release: false);
        // 156 / 624 is 0.25, so the position falls from 1 to 0.75. The button is still held, so no
        // glide has changed it yet.
        Assert.Equal(0.75f, list.verticalNormalizedPosition, 3);
        ui.Release();
        float atRelease = list.verticalNormalizedPosition;
        ui.host.Step(10);
        Assert.True(list.verticalNormalizedPosition < atRelease - 0.01f, "keeps gliding after a flick");
        // Long enough for the glide to die out; the velocity must then be exactly zero, not just
        // small.
        ui.host.Step(300);
        Assert.Equal(Vector2.Zero, list.velocity);

        // Pulled past the top, it springs back.
        list.verticalNormalizedPosition = 1f;
        // Dragging down by 150 while already at the top pulls the content past its end.
        ui.Drag(new Vector2(640, 400), new Vector2(640, 250), steps: 3, release: false);
        Assert.True(list.verticalNormalizedPosition > 1f);
        // Past the end the content follows only in part, so its offset stays short of the
        // pointer's full 150.
        Assert.True(content.anchoredPosition.Y > -150f, "rubber band pulls less than the pointer");
        ui.Release();
        ui.host.Step(120);
        Assert.Equal(1f, list.verticalNormalizedPosition, 3);

        // Wheel down scrolls down by the sensitivity; clamped at the bottom.
        ui.MoveTo(new Vector2(640, 360));
        // The pointer was moved over the list first, as the wheel acts on what lies under it.
        ui.host.input.Scroll(new Vector2(0, -1));
        ui.host.Step();
        Assert.Equal(40f, content.anchoredPosition.Y, 2);
        // At 40 units a notch this asks for 4000, far beyond the 624 available, so the position
        // stops at 0.
        ui.host.input.Scroll(new Vector2(0, -100));
        ui.host.Step();
        Assert.Equal(0f, list.verticalNormalizedPosition, 3);
        // The listener's last value has to agree with the property, at the clamped end as well.
        Assert.Equal(0f, positions[^1], 3);
    }

    [Fact]
    public void ToggleInputFieldAndDropdownTakePointerAndKeys()
    {
        Toggle t = null!;
        InputField field = null!;
        Dropdown d = null!;
        string? ended = null;
        using var ui = new UiFixture(c =>
        {
            t = UiBuilder.Toggle("music", c, "Music", new Vector2(0, 0), new Vector2(300, 600), false, Color.white);
            field = UiBuilder.InputField("name", c, "Your name", new Vector2(0, 0), new Vector2(300, 400), new Vector2(360, 70));
            field.characterLimit = 5;
            field.onEndEdit.AddListener(s => ended = s);
            d = UiBuilder.Dropdown("lang", c, new Vector2(0, 0), new Vector2(900, 600), new Vector2(300, 64), ["English", "Deutsch", "Français"]);
        });
        var toggles = new List<bool>();
        // Added after the build, so only the two changes made by the test are collected.
        t.onValueChanged.AddListener(toggles.Add);
        ui.Click(t.rectTransform.screenBounds.center);
        Assert.True(t.isOn);
        Assert.True(t.graphic!.gameObject.activeSelf);
        // The click also selected the toggle, so Return acts on it and switches it off again,
        // which gives the reports true, false.
        ui.host.input.Hold(KeyCode.Return);
        ui.host.Step();
        ui.host.input.Release(KeyCode.Return);
        ui.host.Step();
        Assert.Equal(new[] { true, false }, toggles);

        ui.Click(new Vector2(300, 400));
        Assert.True(field.isFocused);
        // The placeholder goes as soon as the field has focus, although the text is still empty.
        Assert.False(field.placeholder!.gameObject.activeSelf);
        // The limit of 5 cuts "Henrietta" to "Henri".
        ui.host.input.Type("Henrietta");
        ui.host.input.Hold(KeyCode.Space); // typing: keys belong to the field, not to the focused widget
        ui.host.Step();
        Assert.Equal("Henri", field.text);
        ui.host.input.Release(KeyCode.Space);
        // Backspace arrives as a typed character, not as a key, and removes the last letter.
        ui.host.input.Type("\b");
        ui.host.Step();
        // Return ends the editing: the listener gets the final text and the field loses focus.
        ui.host.input.Hold(KeyCode.Return);
        ui.host.Step();
        ui.host.input.Release(KeyCode.Return);
        Assert.Equal("Henr", ended);
        Assert.False(field.isFocused);

        // Starts at -1, which is no item's index, so a missing report cannot pass for a choice.
        int picked = -1;
        d.onValueChanged.AddListener(v => picked = v);
        ui.Click(new Vector2(900, 600));
        Assert.True(d.isExpanded);
        // Gives the opened list a frame to be laid out before an item is clicked by position.
        ui.host.Step();
        // Items are 52 high under the drop-down, with 8 of padding: the third item's centre.
        ui.Click(new Vector2(900, 600 - 32 - 6 - 8 - 52 * 2 - 26));
        // The click lands at y = 424: below the drop-down's lower half (32), past two items (104)
        // and half-way into the third (26), which has index 2.
        Assert.Equal(2, picked);
        Assert.Equal("Français", d.captionText!.text);
        ui.host.Step();
        Assert.False(d.isExpanded);
        ui.Click(new Vector2(900, 600));
        ui.Click(new Vector2(100, 100)); // beside the list: it closes, the value stays
        Assert.False(d.isExpanded);
        Assert.Equal(2, d.value);
    }

    [Fact]
    public void KeysMoveTheSelectionAndSubmitClicks()
    {
        var clicks = new List<string>();
        using var ui = new UiFixture(c =>
        {
            // "play" is at the top centre, with "shop" and "options" 200 below it, to the left and
            // to the right.
            foreach ((string n, Vector2 at) in new[] { ("play", new Vector2(640, 500)), ("shop", new Vector2(440, 300)), ("options", new Vector2(840, 300)) })
                UiBuilder.Button(n, c, n, new Vector2(0, 0), at, new Vector2(200, 80), Color.white).onClick.AddListener(() => clicks.Add(n));
        });
        // The second frame lets the key go up, so that pressing the same key later counts as a new
        // press.
        void Tap(KeyCode k)
        {
            ui.host.input.Hold(k);
            ui.host.Step();
            ui.host.input.Release(k);
            ui.host.Step();
        }
        Tap(KeyCode.DownArrow);  // nothing selected yet: the top one is picked first
        Tap(KeyCode.Return);
        // Both lower buttons are equally far from "play"; the right arrow that follows settles on
        // "options".
        Tap(KeyCode.DownArrow);
        Tap(KeyCode.RightArrow);
        Tap(KeyCode.Space);
        Tap(KeyCode.LeftArrow);
        Tap(KeyCode.Return);
        // Return and Space both submit, each clicking the button selected at that moment.
        Assert.Equal(new[] { "play", "options", "shop" }, clicks);
        // The key is up again, so the button shows as selected and no longer as pressed.
        Assert.Equal(SelectionState.Selected, EventSystem.current.currentSelectedGameObject!.GetComponent<Button>()!.currentState);
    }

    [Fact]
    public void EscapePressesTheTopBackButtonAndControlKeysHoldOnScreenButtons()
    {
        var log = new List<string>();
        OnScreenButton jump = null!;
        using var ui = new UiFixture(c =>
        {
            Button back = UiBuilder.Button("back", c, "Back", new Vector2(0, 1), new Vector2(100, -60), new Vector2(150, 70), Color.white);
            back.gameObject.AddComponent<ControlShortcut>().control = ControlKey.Back;
            back.onClick.AddListener(() => log.Add("screen back"));
            // Created after the back button on the same canvas, so the popup and its close button
            // lie above it.
            Image popup = UiBuilder.Panel("popup", c, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300), Color.white);
            Button close = UiBuilder.Button("close", popup, "X", new Vector2(1, 1), Vector2.Zero, new Vector2(60, 60), Color.white);
            close.gameObject.AddComponent<ControlShortcut>().control = ControlKey.Back;
            // Hiding the popup takes its shortcut out of play, so the second Escape reaches the
            // back button behind it.
            close.onClick.AddListener(() => { log.Add("popup closed"); popup.gameObject.SetActive(false); });
            jump = UiBuilder.ControlButton("jump", c, Shapes.arrowUp, new Vector2(1, 0), new Vector2(-100, 100), 120, Color.white, ControlKey.Jump);
            jump.onPress.AddListener(() => log.Add("jump down"));
            jump.onRelease.AddListener(() => log.Add("jump up"));
        });
        for (int i = 0; i < 2; i++)
        {
            ui.host.input.Hold(KeyCode.Escape);
            ui.host.Step();
            ui.host.input.Release(KeyCode.Escape);
            ui.host.Step();
        }
        ui.host.input.HoldButton(GamepadButton.South);
        ui.host.Step();
        Assert.True(jump.isPressed && jump.pressedThisFrame);
        // Holding on for three more frames must not repeat the press: the log has a single "jump
        // down" for the gamepad.
        ui.host.Step(3);
        ui.host.input.HoldButton(GamepadButton.South, false);
        ui.host.Step();
        Assert.True(jump.releasedThisFrame);
        // The pointer works the same control, adding a second down and up pair to the log.
        ui.Press(jump.GetComponent<RectTransform>()!.screenBounds.center);
        Assert.True(jump.isPressed);
        ui.Release();
        Assert.Equal(new[] { "popup closed", "screen back", "jump down", "jump up", "jump down", "jump up" }, log);
    }

    [Fact]
    public void KeysScrollTheChosenWidgetIntoViewAndBackClosesAnOpenListFirst()
    {
        ScrollRect list = null!;
        Dropdown d = null!;
        int backs = 0;
        using var ui = new UiFixture(c =>
        {
            list = UiBuilder.ScrollView("list", c, new Vector2(0, 0), new Vector2(300, 360), new Vector2(300, 300), false, Color.white);
            // Eight rows of 80 need 640 units in a 300-high list, so the later rows begin out of
            // sight.
            for (int i = 0; i < 8; i++) UiBuilder.Button("row" + i, list.content!, "Row", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 80), Color.white);
            d = UiBuilder.Dropdown("lang", c, new Vector2(0, 0), new Vector2(900, 600), new Vector2(300, 64), ["A", "B"]);
            Button back = UiBuilder.Button("back", c, "Back", new Vector2(0, 1), new Vector2(100, -60), new Vector2(150, 70), Color.white);
            back.gameObject.AddComponent<ControlShortcut>().control = ControlKey.Back;
            back.onClick.AddListener(() => backs++);
        });
        void Tap(KeyCode k)
        {
            ui.host.input.Hold(k);
            ui.host.Step();
            ui.host.input.Release(k);
            ui.host.Step();
        }
        // Clicking the first row selects it and gives the arrow keys a known start.
        ui.Click(list.content!.transform.GetChild(0).gameObject.GetComponent<RectTransform>()!.screenBounds.center);
        Mask viewport = list.viewport!.GetComponent<Mask>()!;
        // Each tap must move on by exactly one row and scroll far enough for that row's centre to
        // lie inside the viewport's mask.
        for (int i = 1; i < 8; i++)
        {
            Tap(KeyCode.DownArrow);
            GameObject chosen = EventSystem.current.currentSelectedGameObject!;
            Assert.Equal("row" + i, chosen.name);
            Assert.True(viewport.ContainsScreenPoint(chosen.GetComponent<RectTransform>()!.screenBounds.center, null), chosen.name);
        }
        Assert.True(list.verticalNormalizedPosition < 0.05f, "scrolled down to the last row");

        ui.Click(new Vector2(900, 600));
        Assert.True(d.isExpanded);
        // The open list uses up this Escape, so the back counter stays at 0; only the next one
        // reaches the back button.
        Tap(KeyCode.Escape);
        Assert.False(d.isExpanded);
        Assert.Equal(0, backs);
        Tap(KeyCode.Escape);
        Assert.Equal(1, backs);
    }
}
