/*
 * Recognises color, b, i and size tags in a string and turns colour values into Color. Strip walks
 * the text and asks ReadTag at each '<', dropping a tag it accepts and keeping anything else as
 * literal text. TryParseColor suits the value ReadTag hands out, whose quotes are already trimmed.
 * No state is kept between calls.
 */
using System.Globalization;
using Nest.Core;

namespace Nest.UI;

/// <summary>Rich-text markup: colour runs and tags that are accepted and dropped.</summary>
public static class RichText
{
    /// <summary>Reads a tag at <paramref name="i"/> (which points at '&lt;'); returns its length or 0 if it is no tag.</summary>
    public static int ReadTag(string s, int i, out string tag, out string? value, out bool closing)
    {
        tag = "";
        value = null;
        closing = false;
        int end = s.IndexOf('>', i + 1);
        if (end < 0) return 0;
        string inner = s.Substring(i + 1, end - i - 1);
        if (inner.StartsWith('/'))
        {
            closing = true;
            inner = inner[1..];
        }
        int eq = inner.IndexOf('=');
        if (eq >= 0)
        {
            value = inner[(eq + 1)..].Trim('"', '\'', ' ');
            inner = inner[..eq];
        }
        tag = inner.Trim().ToLowerInvariant();
        // An unknown name still leaves tag, value and closing filled in, so callers must check the
        // length first. For "</b>" at 0, end is 3 and the result is 4, both brackets included.
        if (tag is not ("color" or "b" or "i" or "size")) return 0;
        return end - i + 1;
    }

    public static string Strip(string s)
    {
        if (s.IndexOf('<') < 0) return s;
        var sb = new System.Text.StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '<')
            {
                int n = ReadTag(s, i, out _, out _, out _);
                // One less than the tag's length, because the loop's own i++ adds the last step.
                if (n > 0) { i += n - 1; continue; }
            }
            sb.Append(s[i]);
        }
        return sb.ToString();
    }

    public static bool TryParseColor(string? v, out Color c)
    {
        c = Color.white;
        if (string.IsNullOrEmpty(v)) return false;
        if (v[0] == '#')
        {
            string h = v[1..];
            if (h.Length is not (6 or 8) || !uint.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint x)) return false;
            // Six digits carry no alpha, so full opacity is appended: FF8000 becomes FF8000FF,
            // matching the eight-digit byte order unpacked below.
            if (h.Length == 6) x = (x << 8) | 0xFF;
            c = Color.FromBytes((byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x);
            return true;
        }
        switch (v.ToLowerInvariant())
        {
            case "white": c = Color.white; return true;
            case "black": c = Color.black; return true;
            case "red": c = Color.red; return true;
            case "green": c = Color.green; return true;
            case "blue": c = Color.blue; return true;
            case "yellow": c = Color.yellow; return true;
            case "orange": c = new Color(1f, 0.65f, 0f); return true;
            case "grey":
            case "gray": c = Color.gray; return true;
            default: return false;
        }
    }
}
