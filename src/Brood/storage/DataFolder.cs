namespace Brood.Storage;

/// <summary>Where the game keeps its saves, preferences and log: "--data-dir PATH" (or "--data-dir=PATH") on the
/// command line, else $BROOD_DATA_DIR, else $XDG_DATA_HOME/brood, else ~/.local/share/brood.</summary>
public static class DataFolder
{
    public const string Option = "--data-dir";
    public const string Variable = "BROOD_DATA_DIR";

    /// <summary>The full path of the data folder for these arguments and environment; nothing is created.</summary>
    public static string Resolve(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg == Option)
            {
                if (i + 1 >= args.Count || args[i + 1].Length == 0)
                {
                    throw new ArgumentException($"{Option} needs a folder.");
                }
                return Path.GetFullPath(args[i + 1]);
            }
            if (arg.StartsWith(Option + "=", StringComparison.Ordinal))
            {
                string value = arg[(Option.Length + 1)..];
                if (value.Length == 0)
                {
                    throw new ArgumentException($"{Option} needs a folder.");
                }
                return Path.GetFullPath(value);
            }
        }

        string? own = environment(Variable);
        if (!string.IsNullOrEmpty(own))
        {
            return Path.GetFullPath(own);
        }

        // A relative XDG_DATA_HOME is invalid by the base-directory rules and is ignored.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "brood");
        }

        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }
        return Path.Combine(home, ".local", "share", "brood");
    }
}
