using System.Diagnostics;
using System.Globalization;

namespace Nest.Core;

public enum SystemLanguage
{
    Unknown, English, German, French, Italian, Spanish, Portuguese, Dutch, Russian, Polish, Turkish, Japanese,
    Chinese, Korean, Swedish, Danish, Norwegian, Finnish, Czech, Arabic,
}

/// <summary>The running application: quit and pause notifications, platform, language, data folder, URLs.</summary>
public static class Application
{
    /// <summary>True from the moment the quit notification is sent.</summary>
    public static bool isQuitting { get; internal set; }

    /// <summary>Set by <see cref="Quit"/>; the host ends the loop after the current frame.</summary>
    public static bool quitRequested { get; private set; }

    public static bool isPaused { get; private set; }

    public static event Action? quitting;
    public static event Action<bool>? paused;
    /// <summary>Raised when the window gains (true) or loses (false) the keyboard focus.</summary>
    public static event Action<bool>? focusChanged;

    /// <summary>Whether the window has the keyboard focus; a headless game always has.</summary>
    public static bool isFocused { get; private set; } = true;

    /// <summary>The folder the game keeps its files in. The host sets it before the first scene loads.</summary>
    public static string persistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "nest-data");

    public static string version { get; set; } = "1.0.0";
    public static string productName { get; set; } = "Nest";

    /// <summary>True under the headless host (tests, benchmarks, --headless).</summary>
    public static bool isHeadless { get; set; }

    /// <summary>Replaces the language read from the system (for tests and a language setting).</summary>
    public static SystemLanguage? languageOverride { get; set; }

    /// <summary>Opens web pages. Replaced by tests; the default hands the address to the desktop.</summary>
    public static Action<string> urlOpener { get; set; } = OpenWeb;

    public static string platform
        => OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : OperatingSystem.IsLinux() ? "Linux" : "Unknown";

    public static SystemLanguage systemLanguage => languageOverride ?? LanguageFromCulture(CultureInfo.CurrentUICulture);

    public static SystemLanguage LanguageFromCulture(CultureInfo culture)
    {
        string code = culture.TwoLetterISOLanguageName;
        if (code == "iv" || string.IsNullOrEmpty(code))
        {
            // The invariant culture: fall back to the usual environment variables.
            string? lang = Environment.GetEnvironmentVariable("LC_ALL") ?? Environment.GetEnvironmentVariable("LC_MESSAGES") ??
                           Environment.GetEnvironmentVariable("LANG");
            code = lang is { Length: >= 2 } ? lang[..2].ToLowerInvariant() : "en";
        }
        return code switch
        {
            "en" => SystemLanguage.English,
            "de" => SystemLanguage.German,
            "fr" => SystemLanguage.French,
            "it" => SystemLanguage.Italian,
            "es" => SystemLanguage.Spanish,
            "pt" => SystemLanguage.Portuguese,
            "nl" => SystemLanguage.Dutch,
            "ru" => SystemLanguage.Russian,
            "pl" => SystemLanguage.Polish,
            "tr" => SystemLanguage.Turkish,
            "ja" => SystemLanguage.Japanese,
            "zh" => SystemLanguage.Chinese,
            "ko" => SystemLanguage.Korean,
            "sv" => SystemLanguage.Swedish,
            "da" => SystemLanguage.Danish,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "fi" => SystemLanguage.Finnish,
            "cs" => SystemLanguage.Czech,
            "ar" => SystemLanguage.Arabic,
            _ => SystemLanguage.Unknown,
        };
    }

    /// <summary>Asks the host to end the game after this frame.</summary>
    public static void Quit() => quitRequested = true;

    /// <summary>Opens a web page in the desktop's browser. Only http and https addresses are opened.</summary>
    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refused to open '{url}': only web addresses are opened.");
            return;
        }
        try
        {
            urlOpener(uri.AbsoluteUri);
        }
        catch (Exception e)
        {
            Log.Warning($"Couldn't open '{url}': {e.Message}");
        }
    }

    /// <summary>Hands a web address or a folder to the desktop's opener (explorer, open or xdg-open); false when
    /// no process started. The target is the opener's single argument, and no shell reads it. Headless, the
    /// target is only logged.</summary>
    public static bool OpenWithDesktop(string target)
    {
        if (isHeadless)
        {
            Log.Info($"Would open {target}");
            return true;
        }
        var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(target);
        using Process? p = Process.Start(psi);
        return p != null;
    }

    static void OpenWeb(string url) => OpenWithDesktop(url);

    internal static void RaiseQuitting() => quitting?.Invoke();

    internal static void RaiseFocus(bool value)
    {
        if (isFocused == value) return;
        isFocused = value;
        focusChanged?.Invoke(value);
    }

    internal static void RaisePause(bool value)
    {
        isPaused = value;
        paused?.Invoke(value);
    }

    internal static void Reset()
    {
        isQuitting = false;
        quitRequested = false;
        isPaused = false;
        quitting = null;
        paused = null;
        focusChanged = null;
        isFocused = true;
        languageOverride = null;
        urlOpener = OpenWeb;
    }
}
