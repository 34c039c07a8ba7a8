/*
 * Checks that menu texts follow the system language and the input device in use, that scroll ticks
 * snap, and that the settings and pause menus keep their state. Tests that need a running game
 * open a MenuFixture, load a scene, step the host so its objects start, then read the live objects
 * or the stored preferences. The language is set in the fixture's configure callback, which runs
 * during set-up, ahead of the scene load. The prompt table and the snapping are called directly,
 * with no game.
 */
using System.Numerics;
using Brood.Core;
using Brood.Menus;
using Brood.Platform;
using Brood.Play;
using Brood.Storage;
using Nest.Audio;
using Nest.Core;
using Nest.UI;

namespace Brood.Tests.Menus;

public class InterfaceTests
{
    static readonly Translation French = new(SystemLanguage.French, "Bonjour");
    static readonly Translation German = new(SystemLanguage.German, "Hallo");
    static readonly Translation German2 = new(SystemLanguage.German, "Servus");

    /// <summary>
    /// Of two entries for the same language the later wins, so [German, French, German2] gives
    /// "Servus". With no matching entry, or no entries, the default "Hello" stays and matched is
    /// false.
    /// </summary>
    public static TheoryData<SystemLanguage, Translation[], string, bool> Languages => new()
    {
        { SystemLanguage.German, [French, German], "Hallo", true },
        { SystemLanguage.Italian, [French, German], "Hello", false },
        { SystemLanguage.German, [German, French, German2], "Servus", true },
        { SystemLanguage.English, [], "Hello", false },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void A_label_shows_the_text_for_the_system_language(SystemLanguage language, Translation[] entries, string shown, bool matched)
    {
        using var f = new MenuFixture(() => OutsideServices.language = new FixedLanguage(language));
        var labels = new List<Text>();
        void Screen(string name) => f.host.LoadScene(name, _ =>
        {
            Canvas canvas = UiBuilder.Canvas("Canvas");
            for (int i = 0; i < 3; i++)
            {
                Text label = UiBuilder.Label("Label", canvas, "", 30f, Color.white);
                TextTranslator t = label.gameObject.AddComponent<TextTranslator>();
                t.defaultTranslation = new Translation(SystemLanguage.Unknown, "Hello");
                t.translations.AddRange(entries);
                labels.Add(label);
            }
        });
        // Two screens of three labels each: a missing language is reported once, not once a label.
        Screen("first");
        f.host.Step();
        Screen("second");
        f.host.Step();
        // The list keeps the first screen's labels too, so six texts are compared.
        Assert.All(labels, l => Assert.Equal(shown, l.text));
        // The count covers both screens: Italian misses on six labels and must still give 1.
        Assert.Equal(matched ? 0 : 1, f.LogCount(TextTranslator.NoMatchMessage));
    }

    [Theory]
    [InlineData(SystemLanguage.German, "Spielen")]
    [InlineData(SystemLanguage.French, "Jouer")]
    [InlineData(SystemLanguage.Italian, "Gioca")]
    [InlineData(SystemLanguage.Spanish, "Jugar")]
    [InlineData(SystemLanguage.Japanese, "Play")]
    public void The_menus_speak_the_system_language(SystemLanguage language, string play)
    {
        using var f = new MenuFixture(() =>
        {
            OutsideServices.language = new FixedLanguage(language);
            // With consent and the age gate stored as done, the Play button is already active
            // after one step, which the search below needs because it skips inactive objects.
            PreferenceStore.Current.SetInt(Introduction.ConsentStatusKey, 1);
            PreferenceStore.Current.SetInt(AgeGate.ageGateStatusKey, 1);
        });
        f.Load(0);
        f.host.Step();
        Text label = NestObject.FindObjectsOfType<Button>().First(b => b.name == "Play Button").GetComponentInChildren<Text>()!;
        Assert.Equal(play, label.text);
    }

    public static TheoryData<SystemLanguage, string, string, string> ShopHints => new()
    {
        { SystemLanguage.English, "Click an item to buy it or put it on", "Choose with the arrows, Enter buys it or puts it on",
            "Choose with the d-pad, A buys it or puts it on" },
        { SystemLanguage.German, "Klick auf ein Teil, um es zu kaufen oder anzuziehen", "Wähl mit den Pfeiltasten, Enter kauft oder zieht an",
            "Wähl mit dem Steuerkreuz, A kauft oder zieht an" },
    };

    [Theory]
    [MemberData(nameof(ShopHints))]
    public void Prompts_name_the_device_in_use_and_follow_it(SystemLanguage language, string mouse, string keys, string pad)
    {
        using var f = new MenuFixture(() => OutsideServices.language = new FixedLanguage(language));
        f.Load(SceneIndices.Shop);
        f.host.Step(2);
        Text hint = NestObject.FindObjectsOfType<Text>().First(t => t.name == "Hint");
        Assert.Equal(mouse, hint.text);
        // One key press is enough to change the wording. The same Text object is read throughout,
        // so the hint has to change in place, without a reload.
        f.Press(KeyCode.RightArrow);
        Assert.Equal(keys, hint.text);
        f.host.input.Stick(new Vector2(0f, -1f));
        f.host.Step();
        // The stick is centred without a step, so the hint is read as the frame with the stick
        // down left it. It must be centred before the mouse moves, or both devices would give
        // input in the same frame.
        f.host.input.Stick(Vector2.Zero);
        Assert.Equal(pad, hint.text);
        f.host.input.MoveMouse(new Vector2(300f, 300f));
        f.host.Step();
        Assert.Equal(mouse, hint.text);
    }

    [Theory]
    [InlineData("tapPortal")]
    [InlineData("walkIn")]
    [InlineData("shopHint")]
    [InlineData("answer")]
    public void Every_prompt_is_written_for_each_device_in_every_language_and_none_says_tap(string key)
    {
        foreach (InputDeviceKind device in Enum.GetValues<InputDeviceKind>())
        {
            // The row key is built from the prompt and the device, so a new InputDeviceKind value
            // also needs a row for each prompt listed above.
            string[] row = MenuTexts.Row(MenuTexts.PromptKey(key, device));
            Assert.Equal(MenuTexts.languages.Length, row.Length);
            Assert.All(row, text => Assert.False(string.IsNullOrWhiteSpace(text), $"{key} for {device} has an empty translation"));
            Assert.DoesNotContain("tap", row[0], StringComparison.OrdinalIgnoreCase);
        }
    }

    /// <summary>
    /// The position is rounded to a whole number of steps: 0.024 / 0.05 = 0.48 gives 0, 0.52 gives
    /// one step, and the halfway 2.5 gives two steps, 0.1, not three. A step of 0 leaves the
    /// position as it is.
    /// </summary>
    [Theory]
    [InlineData(0.024f, 0.05f, 0f)]
    [InlineData(0.026f, 0.05f, 0.05f)]
    [InlineData(0.125f, 0.05f, 0.1f)]
    [InlineData(0.37f, 0f, 0.37f)]
    public void Scroll_ticks_snap_to_the_step(float position, float step, float snapped)
        => Assert.Equal(snapped, ScrollRectSound.Snap(position, step), 4);

    [Fact]
    public void Settings_are_remembered_and_put_back_on_the_next_run()
    {
        using var f = new MenuFixture();
        f.Load(1);
        f.host.Step();
        Settings settings = NestObject.FindObjectOfType<Settings>()!;
        Assert.False(settings.isOpen);
        settings.OpenAndClose();
        Assert.True(settings.isOpen);
        Slider music = settings.musicSlider!.GetComponent<Slider>()!;
        // Nothing is stored yet in the fresh data folder, so the slider opens at the default, 0.5.
        Assert.Equal(0.5f, music.value);
        music.value = 0.8f;
        settings.effectsSlider!.value = 0.3f;
        // Entry 1 of the dropdown is 1600 by 900, and choosing it resizes the screen at once,
        // while the panel is still open.
        settings.windowSizeDropdown!.value = 1;
        Assert.Equal(0.8f, f.prefs.GetFloat("MusicVolume"));
        Assert.Equal(0.3f, f.prefs.GetFloat(Settings.EffectsVolumeKey), 4);
        Assert.Equal((1600, 900), (Screen.width, Screen.height));
        settings.OpenAndClose();
        Assert.False(settings.isOpen);

        // The second run starts at scene 0 and does not open the panel, so the values must come
        // from the store at start-up.
        f.Restart();
        f.Load(0);
        f.host.Step();
        Assert.Equal(0.8f, MusicManager.Instance!.musicVolume);
        Assert.Equal(0.3f, AudioListener.volume, 4);
        Assert.Equal((1600, 900), (Screen.width, Screen.height));
        // The music keeps its own volume whatever the sound effects are set to.
        Assert.True(MusicManager.Instance.audioSource.ignoreListenerVolume);
    }

    [Fact]
    public void Esc_pauses_a_level_and_resumes_it()
    {
        using var f = new MenuFixture();
        f.host.LoadScene("hud", _ => LevelHudTemplate.Build());
        f.host.Step();
        PauseMenu menu = NestObject.FindObjectOfType<PauseMenu>()!;
        f.Press(KeyCode.Escape);
        Assert.True(menu.isPaused);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(menu.panel!.activeInHierarchy);
        Assert.False(menu.playerControls!.activeSelf);

        // Escape goes to the open settings first: this press closes only them, and it takes
        // another to resume the level.
        menu.OpenSettings();
        f.Press(KeyCode.Escape);
        Assert.False(menu.settings!.isOpen);
        Assert.True(menu.isPaused);

        f.Press(KeyCode.Escape);
        Assert.False(menu.isPaused);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(menu.playerControls.activeSelf);
    }
}
