using Brood.Platform;
using Nest.Core;
using Nest.UI;

namespace Brood.Menus;

/// <summary>A text meant for one system language.</summary>
[Serializable]
public struct Translation
{
    public SystemLanguage language;
    public string translation;

    public Translation(SystemLanguage language, string translation)
    {
        this.language = language;
        this.translation = translation;
    }
}

/// <summary>Puts the text for the system's language into the label on its object when it starts.</summary>
public sealed class TextTranslator : Script
{
    public const string NoMatchMessage = "No language found for translation. Keeping the default one.";

    /// <summary>Used when no entry matches; its language is not read.</summary>
    public Translation defaultTranslation;
    public List<Translation> translations = new();

    // Every label of a screen would say it again, hundreds of times a session: once per language is news enough.
    static readonly HashSet<SystemLanguage> reported = new();

    static TextTranslator() => Engine.resetting += reported.Clear;

    protected override void Start() => Apply();

    /// <summary>Puts every label back into the language now chosen, prompts included.</summary>
    public static void RefreshAll()
    {
        foreach (TextTranslator t in FindObjectsOfType<TextTranslator>(includeInactive: true)) t.Apply();
        foreach (DevicePrompt p in FindObjectsOfType<DevicePrompt>(includeInactive: true)) p.Show(InputDevices.current);
        foreach (BindingLabel b in FindObjectsOfType<BindingLabel>(includeInactive: true)) b.Show(InputDevices.current);
    }

    public void Apply()
    {
        SystemLanguage language = OutsideServices.language.language;
        string text = Choose(defaultTranslation, translations, language, out bool matched);
        if (!matched && reported.Add(language)) Log.Info(NoMatchMessage);
        Text? label = GetComponent<Text>();
        if (label != null) label.text = text;
    }

    /// <summary>The default text, replaced by every entry for <paramref name="language"/> in list order (the last wins).</summary>
    public static string Choose(Translation fallback, List<Translation> entries, SystemLanguage language, out bool matched)
    {
        string text = fallback.translation ?? "";
        matched = false;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].language != language) continue;
            text = entries[i].translation ?? "";
            matched = true;
        }
        return text;
    }
}
