using System.Globalization;
using Nest.Core;
using Nest.UI;

namespace Brood.Storage;

/// <summary>
/// The player's choices about how the game reads and feels: text size, reduced motion, camera turn speed, the
/// outline palette, what happens when the window loses focus, the language and the control bindings. Each lives
/// under its own preference key; <see cref="Load"/> puts them back at start-up and every setter saves at once.
/// Stored values out of range are brought back into it, and ones that cannot be read are left at the defaults.
/// </summary>
public static class PlayerSettings
{
    public const string TextScaleKey = "TextScale";
    public const string ReducedMotionKey = "ReducedMotion";
    public const string CameraTurnSpeedKey = "CameraTurnSpeed";
    public const string SafePaletteKey = "ColourSafePalette";
    public const string PauseOnFocusLossKey = "PauseOnFocusLoss";
    public const string MuteOnFocusLossKey = "MuteOnFocusLoss";
    public const string LanguageKey = "Language";
    /// <summary>Followed by the action's name: its key, and its pad button.</summary>
    public const string KeyBindingPrefix = "Key.", PadBindingPrefix = "Pad.";

    public const float MinTextScale = 0.8f, MaxTextScale = 1.5f;
    public const float MinTurnSpeed = 0.5f, MaxTurnSpeed = 2f;

    /// <summary>No camera shake, no spinning or sweeping curtain, shorter transitions.</summary>
    public static bool reducedMotion { get; private set; }
    /// <summary>How fast the camera's quarter turns go, 1 as designed.</summary>
    public static float cameraTurnSpeed { get; private set; } = 1f;
    /// <summary>Outlines in colours that people with any common colour blindness tell apart.</summary>
    public static bool safePalette { get; private set; }
    public static bool pauseOnFocusLoss { get; private set; } = true;
    public static bool muteOnFocusLoss { get; private set; } = true;
    /// <summary>The language chosen in the settings, or none to follow the system.</summary>
    public static SystemLanguage? language { get; private set; }

    /// <summary>Raised after any of these settings changes (bindings have their own event).</summary>
    public static event Action? changed;

    static PlayerSettings() => Engine.resetting += () =>
    {
        reducedMotion = false;
        cameraTurnSpeed = 1f;
        safePalette = false;
        pauseOnFocusLoss = muteOnFocusLoss = true;
        language = null;
        changed = null;
    };

    /// <summary>Reads every setting from the preferences and applies it.</summary>
    public static void Load()
    {
        PreferenceStore prefs = PreferenceStore.Current;
        TextScale.factor = Math.Clamp(prefs.GetFloat(TextScaleKey, 1f), MinTextScale, MaxTextScale);
        reducedMotion = prefs.GetInt(ReducedMotionKey, 0) != 0;
        cameraTurnSpeed = Math.Clamp(prefs.GetFloat(CameraTurnSpeedKey, 1f), MinTurnSpeed, MaxTurnSpeed);
        safePalette = prefs.GetInt(SafePaletteKey, 0) != 0;
        pauseOnFocusLoss = prefs.GetInt(PauseOnFocusLossKey, 1) != 0;
        muteOnFocusLoss = prefs.GetInt(MuteOnFocusLossKey, 1) != 0;
        language = Enum.TryParse(prefs.GetString(LanguageKey, ""), out SystemLanguage l) && Enum.IsDefined(l) && l != SystemLanguage.Unknown
            ? l : null;
        Application.languageOverride = language;

        int n = (int)InputAction.Count;
        var keys = new KeyCode?[n];
        var buttons = new GamepadButton?[n];
        for (int i = 0; i < n; i++)
        {
            string name = ((InputAction)i).ToString();
            if (Enum.TryParse(prefs.GetString(KeyBindingPrefix + name, ""), out KeyCode k) && Enum.IsDefined(k)) keys[i] = k;
            if (Enum.TryParse(prefs.GetString(PadBindingPrefix + name, ""), out GamepadButton b) && Enum.IsDefined(b)) buttons[i] = b;
        }
        if (!InputBindings.Restore(keys, buttons)) Log.Warning("The stored controls clash; the default controls are used.");
        changed?.Invoke();
    }

    public static void SetTextScale(float factor)
    {
        TextScale.factor = Math.Clamp(factor, MinTextScale, MaxTextScale);
        Store(p => p.SetFloat(TextScaleKey, TextScale.factor));
    }

    public static void SetReducedMotion(bool on)
    {
        reducedMotion = on;
        Store(p => p.SetInt(ReducedMotionKey, on ? 1 : 0));
    }

    public static void SetCameraTurnSpeed(float speed)
    {
        cameraTurnSpeed = Math.Clamp(speed, MinTurnSpeed, MaxTurnSpeed);
        Store(p => p.SetFloat(CameraTurnSpeedKey, cameraTurnSpeed));
    }

    public static void SetSafePalette(bool on)
    {
        safePalette = on;
        Store(p => p.SetInt(SafePaletteKey, on ? 1 : 0));
    }

    public static void SetPauseOnFocusLoss(bool on)
    {
        pauseOnFocusLoss = on;
        Store(p => p.SetInt(PauseOnFocusLossKey, on ? 1 : 0));
    }

    public static void SetMuteOnFocusLoss(bool on)
    {
        muteOnFocusLoss = on;
        Store(p => p.SetInt(MuteOnFocusLossKey, on ? 1 : 0));
    }

    /// <summary>Chooses the language, or none to follow the system's again.</summary>
    public static void SetLanguage(SystemLanguage? chosen)
    {
        language = chosen;
        Application.languageOverride = chosen;
        Store(p =>
        {
            if (chosen is { } l) p.SetString(LanguageKey, l.ToString());
            else p.DeleteKey(LanguageKey);
        });
    }

    /// <summary>Writes the current bindings of both devices to the preferences.</summary>
    public static void SaveBindings()
    {
        PreferenceStore prefs = PreferenceStore.Current;
        for (int i = 0; i < (int)InputAction.Count; i++)
        {
            var a = (InputAction)i;
            prefs.SetString(KeyBindingPrefix + a, InputBindings.Key(a).ToString());
            prefs.SetString(PadBindingPrefix + a, InputBindings.Button(a).ToString());
        }
        prefs.Save();
    }

    static void Store(Action<PreferenceStore> write)
    {
        PreferenceStore prefs = PreferenceStore.Current;
        write(prefs);
        prefs.Save();
        changed?.Invoke();
    }

    /// <summary>A percentage for the settings' labels.</summary>
    public static string Percent(float f) => Math.Round(f * 100f).ToString(CultureInfo.InvariantCulture) + "%";
}
