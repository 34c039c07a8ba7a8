using Brood.Core;
using Nest.Core;
using Nest.UI;

namespace Brood.Art;

/// <summary>The interface's content: the bundled font (Quicksand, under the SIL Open Font License) and the curtain.</summary>
public static class UiContent
{
    public const string FontResource = "fonts/Quicksand-Bold.ttf";

    static Font? font;

    /// <summary>The game's rounded font, read once from the game's resources.</summary>
    public static Font gameFont
    {
        get
        {
            if (font != null) return font;
            using Stream s = typeof(UiContent).Assembly.GetManifestResourceStream(FontResource)
                ?? throw new FileNotFoundException($"The font resource '{FontResource}' is missing from the game.");
            using var ms = new MemoryStream();
            s.CopyTo(ms);
            font = new Font("Quicksand Bold", ms.ToArray());
            return font;
        }
    }

    /// <summary>Makes the font the default for texts, puts on the game's palette and registers the curtain's
    /// template; safe to call again.</summary>
    public static void Register()
    {
        Font.defaultFont = gameFont;
        Palette.Apply();
        Resources.RegisterTemplate(TransitionCanvas.TemplatePath, TransitionCanvas.BuildTemplate);
    }
}
