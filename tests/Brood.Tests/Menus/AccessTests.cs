/*
 * Checks that the palette, reduced motion, language and focus settings take effect in the running
 * game, by changing them and then reading the resulting objects. Each test builds its own fixture
 * and disposes it when it ends. In most of them the setting is changed before the action it
 * governs: opening the map, closing the curtain, losing the focus or stepping on the trap. The
 * language test works the other way round, as a title already on screen has to change.
 */
using Brood.Core;
using Brood.Menus;
using Brood.Storage;
using Brood.Tests.Kit;
using Nest.Core;
using Nest.Rendering;
using Nest.UI;

namespace Brood.Tests.Menus;

/// <summary>
/// States told by more than colour: the world map's entrances carry a padlock, a tick or a star, the outlines have a
/// colour-blind palette (the food bar's contrast is checked with the HUD's template); reduced motion keeps the
/// curtain still and short.
/// </summary>
public class AccessTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_entrance_state_has_its_own_mark_and_outline(bool safe)
    {
        // One entrance per expected state, in the same order: 3 of 6 gives Played, 6 of 6 gives
        // Perfect, and the last differs from the first only in its leading 50, which makes it
        // Shut.
        using var map = new WorldMapFixture((0, 0, 6, false), (0, 3, 6, true), (0, 6, 6, true), (50, 0, 6, false));
        if (safe) PlayerSettings.SetSafePalette(true);
        map.Open();
        LevelEntrance.State[] expected = [LevelEntrance.State.Open, LevelEntrance.State.Played, LevelEntrance.State.Perfect, LevelEntrance.State.Shut];
        var marks = new HashSet<Sprite?>();
        var colours = new HashSet<Color>();
        for (int i = 0; i < expected.Length; i++)
        {
            LevelEntrance e = map.Entrance(i);
            Assert.Equal(expected[i], e.state);
            // A hidden icon counts as null, which the set below keeps as a mark of its own, so at
            // most one state can go without a picture.
            Image? mark = e.stateIcon!.gameObject.activeSelf ? e.stateIcon.transform.GetChild(0).GetComponent<Image>() : null;
            Assert.Equal(LevelEntrance.StateMark(expected[i]), mark?.sprite);
            marks.Add(mark?.sprite);
            colours.Add(e.GetComponentInChildren<Outline>(true)!.color);
        }
        Assert.Equal(4, marks.Count);
        // Four states share three outline colours, so two of them are told apart by their marks
        // alone.
        Assert.Equal(3, colours.Count);
        Assert.Equal(safe, colours.Contains(LevelEntrance.SafeShutColor));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_motion_keeps_the_curtain_still_and_short(bool reduced)
    {
        using var game = new HeadlessGame(content: GameContent.Game);
        PlayerSettings.SetReducedMotion(reduced);
        GameObject made = NestObject.Instantiate(TransitionCanvas.BuildTemplate());
        TransitionCanvas curtain = made.GetComponent<TransitionCanvas>()!;
        curtain.Close(1f);
        // Ten frames of 0.02 s, which stops the closing partway: with reduced motion the mask is
        // already at 0 and only the alpha is between its ends, otherwise the mask is still between
        // its ends and the alpha stays at 1.
        game.host.Advance(0.2);
        float size = curtain.cookieMask!.sizeDelta.X;
        float alpha = made.GetComponent<CanvasGroup>()?.alpha ?? 1f;
        if (reduced)
        {
            Assert.Equal(0f, size);
            Assert.InRange(alpha, 0.05f, 0.95f);
            Assert.Equal(0.4f, curtain.duration, 3);
        }
        else
        {
            Assert.InRange(size, 1f, 1.5f * Screen.width - 1f);
            Assert.Equal(1f, alpha);
        }
    }

    [Fact]
    public void The_chosen_language_shows_at_once_outlives_a_restart_and_system_follows_the_system_again()
    {
        using var f = new MenuFixture();
        f.prefs.SetInt(TutorialPointer.KeyPrefix + Brood.Scenes.HomeScene.HelperId, 1);
        // Fixes the starting language, so that the title can be found below by its English text on
        // any computer.
        Application.languageOverride = SystemLanguage.English;
        f.Load(1);
        f.host.Advance(0.5);
        Settings settings = NestObject.FindObjectOfType<Settings>()!;
        settings.OpenAndClose();
        Text title = NestObject.FindObjectsOfType<Text>().First(t => t.text == "Settings" && t.gameObject.name == "Title");
        // The list has one entry ahead of the languages, hence the + 1: a language at index 2 is
        // chosen with value 3.
        settings.languageDropdown!.value = Array.IndexOf(Settings.languageChoices, SystemLanguage.German) + 1;
        f.host.Step();
        Assert.Equal("Einstellungen", title.text);

        f.Restart();
        Settings.ApplyStored();
        Assert.Equal("Einstellungen", MenuTexts.Get("settings"));
        PlayerSettings.SetLanguage(null);
        Assert.False(f.prefs.HasKey(PlayerSettings.LanguageKey));
        Assert.Null(Application.languageOverride);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Losing_the_focus_pauses_the_level_and_holds_the_sound_as_the_settings_say(bool pause, bool mute)
    {
        using var f = new MenuFixture();
        Settings.ApplyStored();
        PlayerSettings.SetPauseOnFocusLoss(pause);
        PlayerSettings.SetMuteOnFocusLoss(mute);
        f.Load(4);
        f.host.Advance(1);
        PauseMenu menu = NestObject.FindObjectOfType<PauseMenu>()!;

        Engine.Focus(false);
        f.host.Step();
        Assert.Equal(pause, menu.isPaused);
        Assert.Equal(mute, Nest.Audio.AudioListener.pause);

        Engine.Focus(true);
        f.host.Step();
        // The sound returns even while the pause menu stays open.
        Assert.False(Nest.Audio.AudioListener.pause);
        // Coming back does not throw the player into play: the pause menu waits for them.
        Assert.Equal(pause, menu.isPaused);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Reduced_motion_leaves_the_camera_still_when_a_trap_strikes(bool reduced, int shakes)
    {
        using var play = new Objects.HazardPlay(Objects.HazardPlay.Flat(7, 5), [1, 2], """{ "type": "trap", "id": "trap", "at": [3, 2] }""");
        PlayerSettings.SetReducedMotion(reduced);
        play.Points(2);
        play.Hold(KeyCode.RightArrow, 0.6);
        // Proves that the trap struck, so that a count of 0 impulses comes from the setting and
        // not from a miss.
        Assert.Equal(1, play.rules.errorsCount);
        Assert.Equal(shakes, Engine.GetSystem<Nest.Cameras.CameraSystem>().liveImpulses);
    }
}
