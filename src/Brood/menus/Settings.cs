using Brood.Core;
using Brood.Storage;
using Nest.Audio;
using Nest.Core;
using Nest.UI;

namespace Brood.Menus;

/// <summary>
/// The settings panel: music and sound-effect volumes, full screen and the window size, each remembered in the
/// preference store. <see cref="OpenAndClose"/> shows and hides it; the stored choices are put back at start-up by
/// <see cref="ApplyStored"/>.
/// </summary>
public sealed class Settings : Script
{
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string FullscreenKey = "Fullscreen";
    public const string WindowWidthKey = "WindowWidth";
    public const string WindowHeightKey = "WindowHeight";

    /// <summary>The window sizes offered, smallest first.</summary>
    public static readonly (int width, int height)[] windowSizes = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    /// <summary>The music volume slider (0 to 1); hidden until opened.</summary>
    public GameObject? musicSlider;
    /// <summary>The panel shown and hidden with the slider, holding the other settings; none means the slider alone.</summary>
    public GameObject? panel;
    public Slider? effectsSlider;
    public Toggle? fullscreenToggle;
    public Dropdown? windowSizeDropdown;
    /// <summary>The beta feedback panel, in a beta build only.</summary>
    public BetaPanel? betaPanel;

    GameObject? shownObject => panel.Alive() ? panel : musicSlider.Alive() ? musicSlider : null;

    public bool isOpen => shownObject is { } go && go.activeSelf;

    public void OpenAndClose()
    {
        GameObject? target = shownObject;
        if (target == null) return;
        if (target.activeSelf)
        {
            target.SetActive(false);
            return;
        }
        target.SetActive(true);
        if (musicSlider.Alive())
        {
            musicSlider!.SetActive(true);
            musicSlider.GetComponent<Slider>()?.SetValueWithoutNotify(MusicManager.Instance!.musicVolume);
        }
        effectsSlider?.SetValueWithoutNotify(AudioListener.volume);
        fullscreenToggle?.SetIsOnWithoutNotify(Screen.fullScreen);
        windowSizeDropdown?.SetValueWithoutNotify(NearestWindowSize(Screen.width, Screen.height));
    }

    /// <summary>Opens the beta feedback panel over the settings; closing it comes back to them.</summary>
    public void OpenBetaPanel() => betaPanel?.Open();

    public void MusicVolumeChanged()
    {
        Slider? slider = musicSlider.Alive() ? musicSlider!.GetComponent<Slider>() : null;
        if (slider != null) MusicManager.Instance!.ChangeVolume(slider.value);
    }

    public void EffectsVolumeChanged()
    {
        if (effectsSlider == null) return;
        AudioListener.volume = effectsSlider.value;
        PreferenceStore.Current.SetFloat(EffectsVolumeKey, AudioListener.volume);
        PreferenceStore.Current.Save();
    }

    public void FullscreenChanged()
    {
        if (fullscreenToggle == null) return;
        bool full = fullscreenToggle.isOn;
        PreferenceStore.Current.SetInt(FullscreenKey, full ? 1 : 0);
        PreferenceStore.Current.Save();
        Screen.fullScreen = full;
    }

    public void WindowSizeChanged()
    {
        if (windowSizeDropdown == null) return;
        (int w, int h) = windowSizes[Math.Clamp(windowSizeDropdown.value, 0, windowSizes.Length - 1)];
        PreferenceStore prefs = PreferenceStore.Current;
        prefs.SetInt(WindowWidthKey, w);
        prefs.SetInt(WindowHeightKey, h);
        prefs.Save();
        // A new size is a window size: leave full screen for it.
        fullscreenToggle?.SetIsOnWithoutNotify(false);
        prefs.SetInt(FullscreenKey, 0);
        prefs.Save();
        Screen.SetResolution(w, h, false);
    }

    /// <summary>The offered size closest to the given one.</summary>
    public static int NearestWindowSize(int width, int height)
    {
        int best = 0;
        long bestDistance = long.MaxValue;
        for (int i = 0; i < windowSizes.Length; i++)
        {
            long dx = windowSizes[i].width - width, dy = windowSizes[i].height - height;
            long d = dx * dx + dy * dy;
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = i;
        }
        return best;
    }

    /// <summary>Puts back the stored sound-effect volume and window mode (at the start of the game).</summary>
    public static void ApplyStored()
    {
        PreferenceStore prefs = PreferenceStore.Current;
        if (prefs.HasKey(EffectsVolumeKey)) AudioListener.volume = Mathf.Clamp01(prefs.GetFloat(EffectsVolumeKey, 1f));
        bool full = prefs.GetInt(FullscreenKey, 0) != 0;
        bool sized = prefs.HasKey(WindowWidthKey) && prefs.HasKey(WindowHeightKey);
        if (!full && !sized) return;
        int w = sized ? Math.Clamp(prefs.GetInt(WindowWidthKey, Screen.width), 640, 7680) : Screen.width;
        int h = sized ? Math.Clamp(prefs.GetInt(WindowHeightKey, Screen.height), 360, 4320) : Screen.height;
        Screen.SetResolution(w, h, full);
    }
}
