/*
 * Checks the tutorial pointer: when it shows, what it points at, and that the input that dismisses
 * it also does its normal work. Some tests create a pointer in a small scene of their own; others
 * use the one the home screen or the world map puts up. They advance the host first, because the
 * pointer is not expected on the first frame, and then click or press a key. A dismissed pointer
 * is destroyed, so Alive() turning false is the sign that it has gone.
 */
using System.Numerics;
using Brood.Core;
using Brood.Menus;
using Brood.Scenes;
using Brood.Tests.Kit;
using Nest.Core;
using Nest.Rendering;
using Nest.UI;

namespace Brood.Tests.Menus;

public class TutorialPointerTests
{
    [Fact]
    public void A_pointer_with_an_id_shows_once_per_device()
    {
        using var f = new MenuFixture();
        TutorialPointer? first = null;
        f.host.LoadScene("first", _ => first = TutorialPointer.Create("intro_tap", null, new Vector2(0f, -150f)));
        f.host.Advance(0.2);
        Assert.True(first!.isShowing);
        Assert.True(first.canvas!.enabled);
        // Calling Show on a pointer already showing is allowed, and the stored value stays 1.
        first.Show();
        Assert.Equal(1, f.prefs.GetInt(TutorialPointer.KeyPrefix + "intro_tap"));

        // Another scene with a pointer of the same id, on a later run.
        f.Restart();
        TutorialPointer? second = null;
        f.host.LoadScene("second", _ => second = TutorialPointer.Create("intro_tap", null, new Vector2(0f, -150f)));
        f.host.Advance(0.2);
        // The id was stored in the first run, so this pointer removes itself instead of showing.
        Assert.False(second.Alive());

        // Without an id it shows every time.
        TutorialPointer? free = null;
        f.host.LoadScene("third", _ => free = TutorialPointer.Create(null, null, new Vector2(0f, -150f)));
        f.host.Advance(0.2);
        Assert.True(free!.isShowing);
    }

    [Fact]
    public void The_home_screen_aims_its_pointer_at_the_current_portal()
    {
        using var f = new MenuFixture();
        f.Load(1);
        f.host.Advance(0.5);
        TutorialPointer pointer = NestObject.FindObjectOfType<TutorialPointer>()!;
        Assert.True(pointer.isShowing);
        Assert.Same(NestObject.FindObjectOfType<HomeScreen>()!.worldEntrances[0].gameObject, pointer.target);
        // The home screen's pointer has an id, so showing it is recorded and it will not come back
        // on this device.
        Assert.Equal(1, f.prefs.GetInt(TutorialPointer.KeyPrefix + HomeScene.HelperId));
    }

    [Fact]
    public void The_dismissing_tap_reaches_the_button_and_the_triggers_beneath()
    {
        using var f = new MenuFixture();
        int pressed = 0, clicked = 0;
        TutorialPointer? pointer = null;
        f.host.LoadScene("pointer", _ =>
        {
            Canvas c = UiBuilder.Canvas("Beneath");
            // The spot is 200 by 200 in the middle, under the clicks at (640, 360). Play lies 200
            // lower and does not overlap it, so clicked must stay 0 in this scene.
            Image spot = UiBuilder.Image(UiBuilder.Rect("Spot", c, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f)), null, Color.white);
            spot.gameObject.AddComponent<EventTrigger>().For(EventTriggerType.PointerDown).AddListener(_ => pressed++);
            UiBuilder.Button("Play", c, "Play", new Vector2(0.5f, 0.5f), new Vector2(0f, -200f), new Vector2(200f, 80f), Color.white)
                .onClick.AddListener(() => clicked++);
            pointer = TutorialPointer.Create(null, spot.gameObject, new Vector2(0f, -150f));
        });
        f.host.Advance(0.3);
        Assert.True(pointer!.isShowing);
        f.Click(new Vector2(640f, 360f));
        Assert.Equal(1, pressed);
        Assert.False(pointer.Alive());
        f.Click(new Vector2(640f, 360f));
        // With the pointer gone the same click still counts once, so the first one was neither
        // swallowed nor doubled.
        Assert.Equal(2, pressed);

        // The same for a button: the first click under the pointer clicks it.
        f.host.LoadScene("pointer", _ =>
        {
            Canvas c = UiBuilder.Canvas("Beneath");
            UiBuilder.Button("Play", c, "Play", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 80f), Color.white)
                .onClick.AddListener(() => clicked++);
            pointer = TutorialPointer.Create(null, null, new Vector2(0f, -150f));
        });
        f.host.Advance(0.3);
        f.Click(new Vector2(640f, 360f));
        // The total is 1 over both scenes, which also shows that no click in the first one reached
        // Play.
        Assert.Equal(1, clicked);
        Assert.False(pointer.Alive());
    }

    [Fact]
    public void A_new_player_s_first_tap_on_the_portal_enters_its_world()
    {
        using var f = new MenuFixture();
        f.Load(1);
        f.host.Advance(0.5);
        TutorialPointer pointer = NestObject.FindObjectOfType<TutorialPointer>()!;
        Assert.True(pointer.isShowing);
        Transform portal = NestObject.FindObjectOfType<HomeScreen>()!.worldEntrances[0].transform;
        // The portal's position lies at its foot, so the point is raised by 1.35 before it is
        // projected to the screen, to hit the portal itself.
        Vector3 at = Camera.main!.WorldToScreenPoint(portal.position + new Vector3(0f, 1.35f, 0f));
        f.Click(new Vector2(at.X, at.Y));
        Assert.False(pointer.Alive());
        // An open transition shows the click went through to the portal; without it the player
        // would have to click twice.
        Assert.True(GameManager.Instance!.inTransition, "the first tap only put the pointer away");
        Assert.Equal(0, f.data.lastWorldEntered);
    }

    [Fact]
    public void A_new_player_s_first_tap_on_the_entrance_walks_the_hen_in()
    {
        using var map = new WorldMapFixture((0, 0, 10, false), (0, 0, 12, false));
        int loads = 0;
        SceneManager.Register(4, "level 1", _ => loads++);
        map.Open();
        map.host.Advance(0.3);
        TutorialPointer pointer = NestObject.FindObjectOfType<TutorialPointer>()!;
        Assert.True(pointer.isShowing);
        Assert.Equal("Click the arch to walk in!", pointer.hint!.text);
        Vector3 at = Camera.main!.WorldToScreenPoint(map.Entrance(0).transform.position + new Vector3(0f, 0.3f, 0f));
        map.host.Click(new Vector2(at.X, at.Y));
        Assert.False(pointer.Alive());
        // The hen has to walk to the arch first, so the level is waited for rather than expected
        // at once.
        map.host.WaitUntil(() => loads > 0, 10, "the first tap only put the pointer away");
        Assert.Equal(0, GameManager.Instance!.currentLevel!.index);
    }

    [Fact]
    public void A_key_press_puts_the_pointer_away_and_does_its_own_work()
    {
        using var f = new MenuFixture();
        f.Load(1);
        f.host.Advance(0.5);
        TutorialPointer pointer = NestObject.FindObjectOfType<TutorialPointer>()!;
        Assert.True(pointer.isShowing);
        f.Press(KeyCode.RightArrow);
        Assert.False(pointer.Alive());
        // The same key press moves the preview from world 0 to world 1.
        Assert.Equal(1, NestObject.FindObjectOfType<HomeScreen>()!.worldInPreview);
    }

    /// <summary>
    /// The value rises to length and falls back, repeating every 2 × length: 1.5 with length 1 is
    /// on the way back at 0.5, and 0.75 with length 0.5 gives 0.25. A length of 0 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(1.5f, 1f, 0.5f)]
    [InlineData(2f, 1f, 0f)]
    [InlineData(0.75f, 0.5f, 0.25f)]
    [InlineData(3f, 0f, 0f)]
    public void The_hand_glides_there_and_back(float t, float length, float expected)
        => Assert.Equal(expected, TutorialPointer.PingPong(t, length), 4);
}
