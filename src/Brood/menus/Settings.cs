using Brood.Core;
using Brood.Storage;
using Nest.Audio;
using Nest.Core;
using Nest.UI;

namespace Brood.Menus;

/// <summary>
/// The settings panel, on three pages: general (music and sound-effect volumes, full screen, the window size and the
/// language), access (text size, reduced motion, camera turn speed, colour-blind outlines, what happens when the
/// window loses focus) and controls (a key and a pad button for every action, rebound by pressing the new one). Each
/// choice is remembered in the preference store. <see cref="OpenAndClose"/> shows and hides it; the stored choices
/// are put back at start-up by <see cref="ApplyStored"/>.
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

    /// <summary>The general, access and controls pages, one shown at a time, and the first widget of each.</summary>
    public GameObject?[] pages = new GameObject?[3];
    public Selectable?[] pageFirst = new Selectable?[3];
    /// <summary>The mark under the tab of the page shown.</summary>
    public GameObject?[] tabMarkers = new GameObject?[3];
    public Dropdown? languageDropdown;
    public Slider? textSizeSlider;
    public Text? textSizeValue;
    public Slider? turnSpeedSlider;
    public Text? turnSpeedValue;
    public Toggle? reducedMotionToggle;
    public Toggle? safePaletteToggle;
    public Toggle? focusPauseToggle;
    public Toggle? focusMuteToggle;
    /// <summary>The controls page's buttons, one per action for the keyboard and one for the pad.</summary>
    public Button?[] keyButtons = new Button?[(int)InputAction.Count];
    public Button?[] padButtons = new Button?[(int)InputAction.Count];
    /// <summary>What the controls page says: how to rebind, what a rebinding did, why one was refused.</summary>
    public Text? controlsStatus;

    /// <summary>The languages offered after "System", in the order of the language list.</summary>
    public static readonly SystemLanguage[] languageChoices =
        [SystemLanguage.English, SystemLanguage.German, SystemLanguage.French, SystemLanguage.Italian, SystemLanguage.Spanish];
    public static readonly string[] languageNames = ["English", "Deutsch", "Français", "Italiano", "Español"];

    /// <summary>The action waiting for its new key or button, if any.</summary>
    public InputAction? capturing { get; private set; }
    bool capturingPad;
    int captureFrame;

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
        ShowStoredAccess();
        ShowPage(0, select: false);
    }

    protected override void OnDisable() => CancelCapture();

    // ---- pages ----

    public void ShowGeneral() => ShowPage(0);
    public void ShowAccess() => ShowPage(1);
    public void ShowControls() => ShowPage(2);

    void ShowPage(int page, bool select = true)
    {
        CancelCapture();
        for (int i = 0; i < pages.Length; i++) pages[i]?.SetActive(i == page);
        for (int i = 0; i < tabMarkers.Length; i++) tabMarkers[i]?.SetActive(i == page);
        if (page == 2)
        {
            ShowBindings();
            SetStatus(MenuTexts.Get("controlsHint"));
        }
        if (select && pageFirst[page] is { } first) EventSystem.current.SetSelectedGameObject(first.gameObject);
    }

    /// <summary>The page shown: 0 general, 1 access, 2 controls.</summary>
    public int shownPage
    {
        get
        {
            for (int i = 0; i < pages.Length; i++) if (pages[i] != null && pages[i]!.activeSelf) return i;
            return 0;
        }
    }

    // ---- language and access ----

    void ShowStoredAccess()
    {
        int lang = PlayerSettings.language is { } l ? Array.IndexOf(languageChoices, l) + 1 : 0;
        languageDropdown?.SetValueWithoutNotify(Math.Max(0, lang));
        textSizeSlider?.SetValueWithoutNotify(TextScale.factor);
        turnSpeedSlider?.SetValueWithoutNotify(PlayerSettings.cameraTurnSpeed);
        reducedMotionToggle?.SetIsOnWithoutNotify(PlayerSettings.reducedMotion);
        safePaletteToggle?.SetIsOnWithoutNotify(PlayerSettings.safePalette);
        focusPauseToggle?.SetIsOnWithoutNotify(PlayerSettings.pauseOnFocusLoss);
        focusMuteToggle?.SetIsOnWithoutNotify(PlayerSettings.muteOnFocusLoss);
        ShowValues();
    }

    void ShowValues()
    {
        if (textSizeValue != null) textSizeValue.text = PlayerSettings.Percent(TextScale.factor);
        if (turnSpeedValue != null) turnSpeedValue.text = PlayerSettings.Percent(PlayerSettings.cameraTurnSpeed);
    }

    public void LanguageChanged()
    {
        if (languageDropdown == null) return;
        int i = languageDropdown.value;
        PlayerSettings.SetLanguage(i >= 1 && i <= languageChoices.Length ? languageChoices[i - 1] : null);
        TextTranslator.RefreshAll();
        if (shownPage == 2) ShowBindings();
    }

    public void TextSizeChanged()
    {
        if (textSizeSlider == null) return;
        // Whole steps of 10%, so that the label and the stored value agree.
        float f = MathF.Round(textSizeSlider.value * 10f) / 10f;
        PlayerSettings.SetTextScale(f);
        ShowValues();
    }

    public void TurnSpeedChanged()
    {
        if (turnSpeedSlider == null) return;
        PlayerSettings.SetCameraTurnSpeed(MathF.Round(turnSpeedSlider.value * 10f) / 10f);
        ShowValues();
    }

    public void ReducedMotionChanged()
    {
        if (reducedMotionToggle != null) PlayerSettings.SetReducedMotion(reducedMotionToggle.isOn);
    }

    public void SafePaletteChanged()
    {
        if (safePaletteToggle != null) PlayerSettings.SetSafePalette(safePaletteToggle.isOn);
    }

    public void FocusPauseChanged()
    {
        if (focusPauseToggle != null) PlayerSettings.SetPauseOnFocusLoss(focusPauseToggle.isOn);
    }

    public void FocusMuteChanged()
    {
        if (focusMuteToggle != null) PlayerSettings.SetMuteOnFocusLoss(focusMuteToggle.isOn);
    }

    // ---- controls ----

    /// <summary>The controls page's keyboard buttons: waits for a new key for the action of that number.</summary>
    public void RebindKey(int action) => BeginRebind((InputAction)Math.Clamp(action, 0, (int)InputAction.Count - 1), false);

    /// <summary>The controls page's pad buttons: waits for a new pad button for the action of that number.</summary>
    public void RebindButton(int action) => BeginRebind((InputAction)Math.Clamp(action, 0, (int)InputAction.Count - 1), true);

    /// <summary>Waits for the next key (or pad button) for <paramref name="action"/>; Esc gives up.</summary>
    public void BeginRebind(InputAction action, bool pad)
    {
        capturing = action;
        capturingPad = pad;
        captureFrame = Time.frameCount;
        // The keys and the pad belong to the rebinding until it ends: Enter must not press a button, nor Esc close the panel.
        EventSystem.current.CaptureKeyboard(this);
        SetStatus(MenuTexts.Get(pad ? "pressButton" : "pressKey", ControlNames.Action(action)));
    }

    void CancelCapture()
    {
        if (capturing == null) return;
        capturing = null;
        EventSystem.current.ReleaseKeyboard(this);
    }

    protected override void Update()
    {
        if (capturing is not { } action || Time.frameCount == captureFrame) return;
        bool backKey = Input.GetKeyDown(KeyCode.Escape);
        if (capturingPad)
        {
            for (var b = (GamepadButton)0; b < GamepadButton.Count; b++)
            {
                if (!Input.GetGamepadButtonDown(b)) continue;
                EndCapture();
                Report(action, InputBindings.BindButton(action, b, out InputAction? other), ControlNames.Button(b, InputDevices.padLayout), other, true);
                return;
            }
            if (backKey) Cancelled();
            return;
        }
        if (backKey && action != InputAction.Back)
        {
            Cancelled();
            return;
        }
        for (var k = KeyCode.A; k < KeyCode.Count; k++)
        {
            if (!Input.GetKeyDown(k)) continue;
            EndCapture();
            Report(action, InputBindings.BindKey(action, k, out InputAction? other), ControlNames.Key(k), other, false);
            return;
        }
    }

    void EndCapture()
    {
        capturing = null;
        EventSystem.current.ReleaseKeyboard(this);
    }

    void Cancelled()
    {
        EndCapture();
        SetStatus(MenuTexts.Get("cancelled"));
    }

    void Report(InputAction action, RebindResult result, string taken, InputAction? other, bool pad)
    {
        string name = ControlNames.Action(action);
        switch (result)
        {
            case RebindResult.Refused when other != null:
                SetStatus(MenuTexts.Get("refused", ControlNames.Action(other.Value), taken));
                break;
            case RebindResult.Refused:
                SetStatus(MenuTexts.Get("refusedReserved", taken));
                break;
            case RebindResult.Swapped:
                InputAction o = other!.Value;
                string now = pad ? ControlNames.Button(InputBindings.Button(o), InputDevices.padLayout) : ControlNames.Key(InputBindings.Key(o));
                SetStatus(MenuTexts.Get("swapped", name, taken, ControlNames.Action(o), now));
                break;
            default:
                SetStatus(MenuTexts.Get("bound", name, taken));
                break;
        }
        if (result != RebindResult.Refused) PlayerSettings.SaveBindings();
        ShowBindings();
    }

    public void ResetControls()
    {
        CancelCapture();
        InputBindings.ResetToDefaults();
        PlayerSettings.SaveBindings();
        ShowBindings();
        SetStatus(MenuTexts.Get("controlsReset"));
    }

    void ShowBindings()
    {
        for (int i = 0; i < (int)InputAction.Count; i++)
        {
            var a = (InputAction)i;
            SetLabel(keyButtons[i], ControlNames.Key(InputBindings.Key(a)));
            SetLabel(padButtons[i], ControlNames.Button(InputBindings.Button(a), InputDevices.padLayout));
        }
    }

    static void SetLabel(Button? b, string text)
    {
        Text? t = b != null ? b.GetComponentInChildren<Text>() : null;
        if (t != null) t.text = text;
    }

    void SetStatus(string text)
    {
        if (controlsStatus != null) controlsStatus.text = text;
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

    /// <summary>Puts back the stored sound-effect volume, window mode, accessibility choices, language and controls
    /// (at the start of the game).</summary>
    public static void ApplyStored()
    {
        PlayerSettings.Load();
        FocusLoss.Attach();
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
