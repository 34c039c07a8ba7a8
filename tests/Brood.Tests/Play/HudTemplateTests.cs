/*
 * Checks the level HUD template by reading a live copy of it. Two tests register the template,
 * instantiate it inside a scene load, and then inspect the copy's wiring or its translated labels.
 * The third plays a level through LevelFixture and judges the food bar by eye-like measures: Over
 * flattens a sprite to one colour, and Contrast turns two colours into a ratio through Luminance.
 */
using Brood.Characters;
using Brood.Platform;
using Brood.Play;
using Nest.Animation;
using Nest.Core;
using Nest.Hosting;
using Nest.UI;

namespace Brood.Tests.Play;

public class HudTemplateTests
{
    [Fact]
    public void A_copy_of_the_template_wires_its_buttons_and_controls_to_itself()
    {
        using var host = new HeadlessHost(0.02);
        LevelHudTemplate.Register();
        GameObject? hud = null;
        // The copy is made in the scene's build callback, and hud is read right after LoadScene,
        // so the test relies on that callback having run by then.
        host.LoadScene("Hud", _ => hud = NestObject.Instantiate(Resources.Load<GameObject>(LevelHudTemplate.TemplatePath)!));
        LevelHud manager = hud!.GetComponent<LevelHud>()!;
        LevelRules rules = hud.GetComponent<LevelRules>()!;
        PlayerController controller = hud.GetComponent<PlayerController>()!;

        // The HUD's buttons call the copy's own components: the manager, the pause menu and its settings.
        foreach (Button b in hud.GetComponentsInChildren<Button>(true))
            Assert.All(b.onClick.calls, c => Assert.Same(hud, Assert.IsAssignableFrom<Component>(c.target).gameObject));
        foreach (OnScreenButton b in hud.GetComponentsInChildren<OnScreenButton>(true))
            Assert.All(b.onPress.calls, c => Assert.Same(controller, c.target));
        // These checks compare references, so a field still pointing at the template's own object,
        // rather than the copy's, would fail.
        Assert.Same(hud.GetComponentInChildren<Joystick>(true), controller.movementJoystick);
        Assert.True(manager.cookiesBar!.transform.IsChildOf(hud.transform));
        Assert.True(manager.finishPanel!.transform.IsChildOf(hud.transform));
        Assert.Same(hud.GetComponent<Animator>(), manager.animator);

        // Every button the panels need is there, named for its job.
        string[] buttons = hud.GetComponentsInChildren<Button>(true).Where(b => b.onClick.calls[0].target == rules)
            .Select(b => b.onClick.calls[0].methodName).Order().ToArray();
        // Names are sorted but duplicates stay, so the list also pins how many buttons call each
        // method: two Exit, three ReloadLevel. Adding or removing a button that calls the rules
        // means changing it.
        Assert.Equal(["Exit", "Exit", "NextLevel", "OneMoreTime", "PreviousLevel", "ReloadLevel", "ReloadLevel", "ReloadLevel"], buttons);
    }
    /// <summary>
    /// The Japanese row expects the same words as the English one, which pins the fallback.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "Retry", "Exit", "Jump", "Well done!", "Next", "Lv.1")]
    [InlineData(SystemLanguage.German, "Nochmal", "Beenden", "Springen", "Gut gemacht!", "Weiter", "Lvl.1")]
    [InlineData(SystemLanguage.Spanish, "Reintentar", "Salir", "Saltar", "¡Bien hecho!", "Siguiente", "Nv.1")]
    [InlineData(SystemLanguage.Japanese, "Retry", "Exit", "Jump", "Well done!", "Next", "Lv.1")]
    public void The_HUD_speaks_the_system_language(SystemLanguage language, string retry, string exit, string jump, string title,
        string next, string level)
    {
        using var host = new HeadlessHost(0.02);
        // Set before the template is registered and copied, so that whichever step picks the words
        // finds this language in place.
        OutsideServices.language = new Brood.Tests.Menus.FixedLanguage(language);
        LevelHudTemplate.Register();
        GameObject? hud = null;
        host.LoadScene("Hud", _ => hud = NestObject.Instantiate(Resources.Load<GameObject>(LevelHudTemplate.TemplatePath)!));
        GameObject root = hud!;
        // Opened before the step so that the frame runs with the panel active; three of the labels
        // below sit under it.
        root.GetComponent<LevelHud>()!.finishPanel!.SetActive(true);
        host.Step();

        string Label(string path) => root.transform.Find(path)!.GetComponent<Text>()!.text;
        Assert.Equal(retry, Label("Restart Button/Label"));
        Assert.Equal(exit, Label("Player Controls/Exit Button/Label"));
        Assert.Equal(jump, Label("Player Controls/Jump Button/Label"));
        Assert.Equal(title, Label("Finish Panel/Title"));
        Assert.Equal(next, Label("Finish Panel/Buttons/Next Button/Label"));
        Assert.Equal(level, Label("Finish Panel/Player Level Bar/Level Badge/Level"));
    }

    [Fact]
    public void Empty_and_eaten_cookies_both_stand_out_on_the_food_bar()
    {
        using LevelFixture f = new LevelFixture(videos: false).Start();
        Transform bar = f.hud.cookiesBar!.transform;
        Color backing = bar.GetComponent<Image>()!.color;
        Assert.Equal(1f, backing.a); // solid: what the level shows behind it cannot wash it out
        f.rules.AddPoint();
        f.host.Step();
        // One point was added, so slot 0 is eaten and slot 1 still empty, and one frame gives both
        // pictures.
        Image eaten = bar.GetChild(0).GetComponent<Image>()!, empty = bar.GetChild(1).GetComponent<Image>()!;

        // Each slot as seen: its picture, tinted, laid over the bar (WCAG contrast, 3:1 for parts of an interface).
        Color emptySeen = Over(empty.sprite!, empty.color, backing), eatenSeen = Over(eaten.sprite!, eaten.color, backing);
        Assert.True(Contrast(emptySeen, backing) >= 3f, $"an empty slot's contrast on the bar is {Contrast(emptySeen, backing):0.00}");
        Assert.True(Contrast(eatenSeen, backing) >= 3f, $"an eaten cookie's contrast on the bar is {Contrast(eatenSeen, backing):0.00}");
        // And they tell apart from each other without their colours: 3:1 again.
        Assert.True(Contrast(eatenSeen, emptySeen) >= 3f, $"an eaten cookie's contrast with an empty slot is {Contrast(eatenSeen, emptySeen):0.00}");
        // Contrast gives the same ratio whichever colour is brighter, so the direction needs its
        // own check.
        Assert.True(Luminance(eatenSeen) > Luminance(emptySeen), "an eaten cookie is brighter than an empty slot");
    }

    /// <summary>The average colour of the picture's body (its mostly opaque pixels), tinted and laid over a colour.</summary>
    static Color Over(Sprite sprite, Color tint, Color behind)
    {
        float r = 0f, g = 0f, b = 0f;
        int n = 0;
        for (int i = 0; i < sprite.width * sprite.height; i++)
        {
            // Pixels are four bytes each with alpha last; the tint's alpha counts too, so an
            // opaque pixel under a tint of 0.4 is skipped as well.
            float a = sprite.pixels[i * 4 + 3] / 255f * tint.a;
            if (a < 0.5f) continue;
            // Ordinary alpha blending, which ignores the alpha of the colour behind and so needs
            // an opaque one. Full red at a = 0.8 over 0.5 gives 0.8 + 0.1 = 0.9.
            r += sprite.pixels[i * 4] / 255f * tint.r * a + behind.r * (1f - a);
            g += sprite.pixels[i * 4 + 1] / 255f * tint.g * a + behind.g * (1f - a);
            b += sprite.pixels[i * 4 + 2] / 255f * tint.b * a + behind.b * (1f - a);
            n++;
        }
        // Divides by the pixels kept, not by the picture's size, so transparent margins don't
        // dilute the colour. If none were kept, 0/0 yields NaN, not an exception.
        return new Color(r / n, g / n, b / n);
    }

    static float Luminance(Color c)
    {
        // Undoes the sRGB curve, because the weights below apply to linear light: 0.5 becomes
        // about 0.214. The weights add up to 1, so white comes out as 1 and black as 0.
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(c.r) + 0.7152f * Linear(c.g) + 0.0722f * Linear(c.b);
    }

    /// <summary>
    /// Runs from 1 for equal luminances to 21 for white on black (1.05 / 0.05); the order of the
    /// arguments doesn't matter.
    /// </summary>
    static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }
}
