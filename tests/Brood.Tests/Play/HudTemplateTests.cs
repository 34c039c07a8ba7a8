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
        host.LoadScene("Hud", _ => hud = NestObject.Instantiate(Resources.Load<GameObject>(LevelHudTemplate.TemplatePath)!));
        LevelHud manager = hud!.GetComponent<LevelHud>()!;
        LevelRules rules = hud.GetComponent<LevelRules>()!;
        PlayerController controller = hud.GetComponent<PlayerController>()!;

        // The HUD's buttons call the copy's own components: the manager, the pause menu and its settings.
        foreach (Button b in hud.GetComponentsInChildren<Button>(true))
            Assert.All(b.onClick.calls, c => Assert.Same(hud, Assert.IsAssignableFrom<Component>(c.target).gameObject));
        foreach (OnScreenButton b in hud.GetComponentsInChildren<OnScreenButton>(true))
            Assert.All(b.onPress.calls, c => Assert.Same(controller, c.target));
        Assert.Same(hud.GetComponentInChildren<Joystick>(true), controller.movementJoystick);
        Assert.True(manager.cookiesBar!.transform.IsChildOf(hud.transform));
        Assert.True(manager.finishPanel!.transform.IsChildOf(hud.transform));
        Assert.Same(hud.GetComponent<Animator>(), manager.animator);

        // Every button the panels need is there, named for its job.
        string[] buttons = hud.GetComponentsInChildren<Button>(true).Where(b => b.onClick.calls[0].target == rules)
            .Select(b => b.onClick.calls[0].methodName).Order().ToArray();
        Assert.Equal(["Exit", "Exit", "NextLevel", "OneMoreTime", "PreviousLevel", "ReloadLevel", "ReloadLevel", "ReloadLevel"], buttons);
    }
    [Theory]
    [InlineData(SystemLanguage.English, "Retry", "Exit", "Jump", "Well done!", "Next", "Lv.1")]
    [InlineData(SystemLanguage.German, "Nochmal", "Beenden", "Springen", "Gut gemacht!", "Weiter", "Lvl.1")]
    [InlineData(SystemLanguage.Spanish, "Reintentar", "Salir", "Saltar", "¡Bien hecho!", "Siguiente", "Nv.1")]
    [InlineData(SystemLanguage.Japanese, "Retry", "Exit", "Jump", "Well done!", "Next", "Lv.1")]
    public void The_HUD_speaks_the_system_language(SystemLanguage language, string retry, string exit, string jump, string title,
        string next, string level)
    {
        using var host = new HeadlessHost(0.02);
        OutsideServices.language = new Brood.Tests.Menus.FixedLanguage(language);
        LevelHudTemplate.Register();
        GameObject? hud = null;
        host.LoadScene("Hud", _ => hud = NestObject.Instantiate(Resources.Load<GameObject>(LevelHudTemplate.TemplatePath)!));
        GameObject root = hud!;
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
}
