using System.Security.Cryptography;
using System.Text;

namespace Brood.Server;

/// <summary>Random ids and secrets, and the shapes the server accepts for them.</summary>
public static class Tokens
{
    const string Alphanumeric = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    /// <summary>Length of a session token or access code: 32 random bytes in unpadded URL-safe Base64.</summary>
    public const int TokenLength = 43;

    /// <summary>A new player id: 28 letters and digits, the shape the game's local services give too.</summary>
    public static string NewPlayerId()
    {
        Span<char> chars = stackalloc char[28];
        for (int i = 0; i < chars.Length; i++) chars[i] = Alphanumeric[RandomNumberGenerator.GetInt32(Alphanumeric.Length)];
        return new string(chars);
    }

    /// <summary>A new secret from the system's random source: a session token or an access code.</summary>
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>What is stored in place of a secret: its SHA-256, so the database holds nothing that signs in.</summary>
    public static string Hash(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    public static bool SameHash(string a, string b)
        => CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(a), Encoding.ASCII.GetBytes(b));

    public static bool IsToken(string? text)
    {
        if (text is not { Length: TokenLength }) return false;
        foreach (char c in text)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return false;
        return true;
    }

    /// <summary>Ids of players, game accounts, leaderboards and save slots: 1 to 64 letters, digits, '-', '_'.</summary>
    public static bool IsId(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > 64) return false;
        foreach (char c in text)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return false;
        return true;
    }

    /// <summary>A name shown on a leaderboard: 1 to 32 characters, none of them a control or format character.</summary>
    public static bool IsDisplayName(string? text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Length > 32) return false;
        foreach (char c in text)
        {
            var category = char.GetUnicodeCategory(c);
            if (char.IsControl(c) || category is System.Globalization.UnicodeCategory.Format or System.Globalization.UnicodeCategory.LineSeparator
                    or System.Globalization.UnicodeCategory.ParagraphSeparator or System.Globalization.UnicodeCategory.Surrogate)
                return false;
        }
        return true;
    }

    static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
