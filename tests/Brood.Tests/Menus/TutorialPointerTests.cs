using System.Numerics;
using Brood.Menus;
using Brood.Scenes;
using Nest.Core;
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
        first.Show();
        Assert.Equal(1, f.prefs.GetInt(TutorialPointer.KeyPrefix + "intro_tap"));

        // Another scene with a pointer of the same id, on a later run.
        f.Restart();
        TutorialPointer? second = null;
        f.host.LoadScene("second", _ => second = TutorialPointer.Create("intro_tap", null, new Vector2(0f, -150f)));
        f.host.Advance(0.2);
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
        TutorialPointer helper = NestObject.FindObjectOfType<TutorialPointer>()!;
        Assert.True(helper.isShowing);
        Assert.Same(NestObject.FindObjectOfType<HomeScreen>()!.worldEntrances[0].gameObject, helper.target);
        Assert.Equal(1, f.prefs.GetInt(TutorialPointer.KeyPrefix + HomeScene.HelperId));
    }

    [Fact]
    public void The_dismissing_tap_reaches_the_event_triggers_beneath()
    {
        using var f = new MenuFixture();
        int pressed = 0;
        TutorialPointer? helper = null;
        f.host.LoadScene("pointer", _ =>
        {
            Canvas c = UiBuilder.Canvas("Beneath");
            Image spot = UiBuilder.Image(UiBuilder.Rect("Spot", c, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f)), null, Color.white);
            spot.gameObject.AddComponent<EventTrigger>().For(EventTriggerType.PointerDown).AddListener(_ => pressed++);
            helper = TutorialPointer.Create(null, spot.gameObject, new Vector2(0f, -150f));
        });
        f.host.Advance(0.3);
        Assert.True(helper!.isShowing);
        f.Click(new Vector2(640f, 360f));
        Assert.Equal(1, pressed);
        Assert.False(helper.Alive());
        f.Click(new Vector2(640f, 360f));
        Assert.Equal(2, pressed);
    }

    [Theory]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(1.5f, 1f, 0.5f)]
    [InlineData(2f, 1f, 0f)]
    [InlineData(0.75f, 0.5f, 0.25f)]
    [InlineData(3f, 0f, 0f)]
    public void The_hand_glides_there_and_back(float t, float length, float expected)
        => Assert.Equal(expected, TutorialPointer.PingPong(t, length), 4);
}
