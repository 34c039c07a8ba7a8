using System.Numerics;
using Nest.Core;
using Nest.UI;

namespace Nest.Tests.UI;

/// <summary>The interface played with keys and pads: the focus frame, where the keys may go, overlays that pass a
/// press on, the on-screen controls that make way for keys, and filling in a field.</summary>
public class KeysAndPadsTests
{
    static void Tap(UiFixture ui, KeyCode k)
    {
        ui.host.input.Hold(k);
        ui.host.Step();
        ui.host.input.Release(k);
        ui.host.Step();
    }

    static void Push(UiFixture ui, GamepadButton b)
    {
        ui.host.input.HoldButton(b);
        ui.host.Step();
        ui.host.input.HoldButton(b, false);
        ui.host.Step();
    }

    static GameObject? Chosen => EventSystem.current.currentSelectedGameObject;

    [Fact]
    public void The_widget_chosen_with_keys_wears_a_frame_until_the_mouse_is_used()
    {
        Button wide = null!, round = null!;
        int presses = 0;
        using var ui = new UiFixture(c =>
        {
            wide = UiBuilder.Button("wide", c, "Play", new Vector2(0.5f, 0.5f), new Vector2(0f, 100f), new Vector2(300f, 80f), Color.white);
            wide.onClick.AddListener(() => presses++);
            round = UiBuilder.RoundButton("round", c, Shapes.arrowLeft, new Vector2(0.5f, 0.5f), new Vector2(0f, -100f), 100f, Color.white);
        });
        Assert.Null(wide.focusFrame);

        Tap(ui, KeyCode.DownArrow); // nothing chosen yet: the top one is
        Assert.Same(wide.gameObject, Chosen);
        FocusFrame frame = wide.focusFrame!;
        Assert.True(frame.gameObject.activeInHierarchy);
        Assert.Same(frame.transform, wide.transform.GetChild(wide.transform.childCount - 1)); // drawn over the label
        Assert.False(frame.image!.raycastTarget);
        Assert.Equal(ImageType.Sliced, frame.image.type);
        Rect outer = frame.GetComponent<RectTransform>()!.rect, inner = wide.rectTransform.rect;
        Assert.Equal(inner.width + 2f * wide.focusFrameOutset, outer.width, 3);

        Tap(ui, KeyCode.DownArrow);
        Assert.Same(round.gameObject, Chosen);
        Assert.False(frame.gameObject.activeInHierarchy);
        Assert.Same(FocusFrame.ringSprite, round.focusFrame!.image!.sprite);

        // Alt+Return switches the window to full screen; it presses nothing.
        Tap(ui, KeyCode.UpArrow);
        ui.host.input.Hold(KeyCode.LeftAlt);
        Tap(ui, KeyCode.Return);
        ui.host.input.Release(KeyCode.LeftAlt);
        Assert.Equal(0, presses);
        Tap(ui, KeyCode.Return);
        Assert.Equal(1, presses);

        // The mouse moves: the choice stays, its frame goes.
        ui.MoveTo(new Vector2(100f, 100f));
        ui.MoveTo(new Vector2(120f, 110f));
        Assert.Same(wide.gameObject, Chosen);
        Assert.False(frame.gameObject.activeInHierarchy);
        Assert.NotEqual(SelectionState.Selected, wide.currentState);
    }

    [Fact]
    public void Keys_move_inside_the_scope_an_open_list_first_and_not_at_all_while_claimed()
    {
        Button left = null!, right = null!, behind = null!;
        Dropdown list = null!;
        using var ui = new UiFixture(c =>
        {
            Image popup = UiBuilder.Panel("popup", c, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700f, 400f), Color.white);
            left = UiBuilder.Button("left", popup, "A", new Vector2(0.5f, 0.5f), new Vector2(-200f, 80f), new Vector2(200f, 80f), Color.white);
            right = UiBuilder.Button("right", popup, "B", new Vector2(0.5f, 0.5f), new Vector2(200f, 80f), new Vector2(200f, 80f), Color.white);
            list = UiBuilder.Dropdown("list", popup, new Vector2(0.5f, 0.5f), new Vector2(0f, -80f), new Vector2(300f, 64f), ["One", "Two", "Three"]);
            behind = UiBuilder.Button("behind", c, "C", new Vector2(1f, 0.5f), new Vector2(-100f, 80f), new Vector2(150f, 80f), Color.white);
        });
        EventSystem events = EventSystem.current;
        events.navigationScope = left.transform.parent;
        left.Select();

        Tap(ui, KeyCode.RightArrow);
        Assert.Same(right.gameObject, Chosen);
        Tap(ui, KeyCode.RightArrow); // the button behind the pop-up is out of reach
        Assert.Same(right.gameObject, Chosen);

        // An open list holds the keys; Esc closes it and the keys come back to the drop-down.
        Tap(ui, KeyCode.DownArrow);
        Assert.Same(list.gameObject, Chosen);
        Tap(ui, KeyCode.Return);
        Assert.True(list.isExpanded);
        Tap(ui, KeyCode.DownArrow);
        Assert.True(Chosen!.transform.IsChildOf(Dropdown.openList!));
        Tap(ui, KeyCode.Escape);
        Assert.False(list.isExpanded);
        Assert.Same(list.gameObject, Chosen);

        // A claim (a character walked with the arrows) takes the moves, and gives them back.
        object walker = new();
        events.ClaimMoves(walker);
        Tap(ui, KeyCode.UpArrow);
        Assert.Same(list.gameObject, Chosen);
        events.ReleaseMoves(walker);
        Tap(ui, KeyCode.UpArrow);
        Assert.NotSame(list.gameObject, Chosen);

        events.navigationScope = null;
        right.Select();
        Tap(ui, KeyCode.RightArrow);
        Assert.Same(behind.gameObject, Chosen);
    }

    /// <summary>Notes in its Update whether the pointer was over the interface when the mouse went down.</summary>
    sealed class ScenePicker : Script
    {
        public readonly List<bool> overInterface = new();

        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0)) overInterface.Add(EventSystem.current.IsPointerOverGameObject());
        }
    }

    [Fact]
    public void An_overlay_that_passes_its_press_on_lets_the_widget_beneath_take_the_click_and_the_scene_see_it()
    {
        Image cover = null!;
        ScenePicker picker = null!;
        int clicks = 0, covers = 0;
        using var ui = new UiFixture(c =>
        {
            UiBuilder.Button("beneath", c, "Go", new Vector2(0.5f, 0.5f), new Vector2(-300f, 0f), new Vector2(200f, 80f), Color.white)
                .onClick.AddListener(() => clicks++);
            Canvas top = UiBuilder.Canvas("Overlay", 50);
            cover = UiBuilder.Image(UiBuilder.Fill("Cover", top), null, new Color(0f, 0f, 0f, 0.3f));
            cover.gameObject.AddComponent<EventTrigger>().For(EventTriggerType.PointerDown).AddListener(_ =>
            {
                covers++;
                cover.raycastTarget = false;
                EventSystem.current.PassPressOn();
            });
            picker = new GameObject("Picker").AddComponent<ScenePicker>();
        });

        ui.Click(new Vector2(340f, 360f)); // on the button, under the cover
        Assert.Equal((1, 1), (covers, clicks));
        cover.raycastTarget = true;
        ui.Click(new Vector2(900f, 360f)); // on empty space, under the cover again: the scene's own ray takes it
        Assert.Equal((2, 1), (covers, clicks));
        ui.Click(new Vector2(340f, 360f)); // the cover gone, straight on the button
        Assert.Equal((2, 2), (covers, clicks));
        Assert.Equal([true, false, true], picker.overInterface);
    }

    [Fact]
    public void On_screen_controls_fade_out_for_keys_and_pads_keep_reading_them_and_come_back_for_the_pointer()
    {
        Joystick stick = null!;
        OnScreenButton jump = null!;
        int jumps = 0;
        using var ui = new UiFixture(c =>
        {
            stick = UiBuilder.Joystick("stick", c, new Vector2(0f, 0f), new Vector2(200f, 200f), 200f);
            jump = UiBuilder.ControlButton("jump", c, Shapes.arrowUp, new Vector2(1f, 0f), new Vector2(-100f, 100f), 120f, Color.white, ControlKey.Jump);
            jump.onPress.AddListener(() => jumps++);
        });
        float Alpha(Component c) => c.GetComponent<CanvasGroup>()!.alpha;
        Assert.Equal((1f, 1f), (Alpha(stick), Alpha(jump)));

        ui.host.input.Hold(KeyCode.D);
        ui.host.Advance(0.5);
        Assert.Equal((0f, 0f), (Alpha(stick), Alpha(jump)));
        Assert.Equal(Vector2.UnitX, stick.Direction);
        ui.host.input.Release(KeyCode.D);
        ui.host.input.Stick(new Vector2(0f, 0.9f));
        Tap(ui, KeyCode.Space);
        ui.host.Step();
        Assert.Equal(1, jumps);
        Assert.Equal(new Vector2(0f, 0.9f), stick.Direction);
        Assert.Equal(0f, Alpha(stick));

        // A touch on the hidden button works, and the controls come back.
        ui.host.input.Stick(Vector2.Zero);
        ui.Press(jump.GetComponent<RectTransform>()!.screenBounds.center);
        Assert.Equal(2, jumps);
        ui.Release();
        ui.host.Advance(0.5);
        Assert.Equal((1f, 1f), (Alpha(stick), Alpha(jump)));

        // A screen opened while the keys are in use starts without them.
        Tap(ui, KeyCode.LeftArrow);
        ui.host.LoadScene("again", _ => stick = UiBuilder.Joystick("stick", UiBuilder.Canvas("Canvas"), new Vector2(0f, 0f), new Vector2(200f, 200f), 200f));
        Assert.Equal(0f, Alpha(stick));
    }

    [Fact]
    public void A_number_field_takes_typing_at_once_and_a_pad_turns_its_digits()
    {
        InputField field = null!;
        var submitted = new List<string>();
        using var ui = new UiFixture(c =>
        {
            field = UiBuilder.InputField("answer", c, "?", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260f, 70f));
            field.contentType = ContentType.IntegerNumber;
            field.characterLimit = 3;
            field.onSubmit.AddListener(submitted.Add);
        });
        field.Select();

        // The Return that opens the field does not also submit it.
        Tap(ui, KeyCode.Return);
        Assert.True(field.isFocused);
        Assert.Empty(submitted);
        Tap(ui, KeyCode.Escape);
        Assert.False(field.isFocused);

        // Chosen with the keys, it takes digits straight away; letters do not open it.
        ui.host.input.Type("x");
        ui.host.Step();
        Assert.False(field.isFocused);
        ui.host.input.Type("4");
        ui.host.Step();
        Assert.Equal(("4", true), (field.text, field.isFocused));
        ui.host.input.Type("2");
        Tap(ui, KeyCode.Return);
        Assert.Equal(["42"], submitted);

        // With a pad: A opens it on a 0; up and down turn the last digit, right adds one, left takes one away.
        field.text = "";
        Push(ui, GamepadButton.South);
        Assert.Equal(("0", true), (field.text, field.isFocused));
        for (int i = 0; i < 5; i++) Push(ui, GamepadButton.DpadUp);
        Push(ui, GamepadButton.DpadRight);
        Push(ui, GamepadButton.DpadDown);
        Push(ui, GamepadButton.DpadDown);
        Push(ui, GamepadButton.DpadDown);
        Push(ui, GamepadButton.DpadDown);
        Assert.Equal("56", field.text);
        Push(ui, GamepadButton.DpadRight);
        Push(ui, GamepadButton.DpadRight); // past the limit of three
        Push(ui, GamepadButton.DpadLeft);
        Assert.Equal("56", field.text);
        Push(ui, GamepadButton.South);
        Assert.Equal(["42", "56"], submitted);
        Assert.False(field.isFocused);
    }
}
