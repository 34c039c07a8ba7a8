using System.Globalization;
using System.Text;
using Brood.Platform;
using Brood.Platform.Remote;

namespace Brood.Desktop;

/// <summary>A command line the game can't run with; the message says what is wrong.</summary>
public sealed class OptionsException(string message) : Exception(message);

/// <summary>
/// The game's command-line options. Each option is one row of <see cref="table"/>: its name, the name of its
/// argument (none for a switch), a line of help and what it sets. Add a row (and a field) for a new option;
/// parsing, "--name=value" and the usage text follow from the table.
/// </summary>
public sealed class GameOptions
{
    /// <summary>A build index ("0") or a registered scene name ("gallery"); null starts at build index 0.</summary>
    public string? scene;
    public string? dataDir;
    public string? screenshot;
    public double? exitAfter;
    public bool headless;
    public bool help;
    public bool version;
    /// <summary>A beta build for this run: the settings offer the beta feedback panel.</summary>
    public bool beta;
    /// <summary>Write every input event to this file; the run steps a fixed clock.</summary>
    public string? record;
    /// <summary>Play this recording instead of the devices, on the recorded fixed clock; quits when it ends.</summary>
    public string? play;
    /// <summary>Write a line per drawn frame to this file: frame, game time and the hen's drawn position.</summary>
    public string? trace;

    /// <summary>Open this level file (new or existing) in the level editor.</summary>
    public string? edit;

    /// <summary>How the outside services start (game account, ad-free mode).</summary>
    public ServiceOptions services = new();

    public sealed record Option(string name, string? argument, string help, Action<GameOptions, string> apply);

    public static readonly List<Option> table =
    [
        new("--scene", "INDEX|NAME", "start in this scene: a build index or a scene name such as \"gallery\"",
            (o, v) => o.scene = NonEmpty("--scene", v)),
        new("--data-dir", "DIR", "keep saves, preferences and the log in DIR",
            (o, v) => o.dataDir = NonEmpty("--data-dir", v)),
        new("--screenshot", "PATH", "write a PNG of the last frame to PATH before exiting",
            (o, v) => o.screenshot = Png(v)),
        new("--exit-after", "SECONDS", "quit after this much time (exit code 0)",
            (o, v) => o.exitAfter = Seconds(v)),
        new("--record", "FILE", "write every input event to FILE (the game steps a fixed 1/60 s clock)",
            (o, v) => o.record = NonEmpty("--record", v)),
        new("--play", "FILE", "play the input recorded in FILE instead of the devices, then quit",
            (o, v) => o.play = NonEmpty("--play", v)),
        new("--trace", "FILE", "write one line per drawn frame to FILE: frame number, game time, the hen's drawn x y z",
            (o, v) => o.trace = NonEmpty("--trace", v)),
        new("--edit", "FILE", "open the level FILE in the level editor (a new level if there is none)",
            (o, v) => o.edit = NonEmpty("--edit", v)),
        new("--headless", null, "no window: run the game on the headless host (with --exit-after, as fast as it can)",
            (o, _) => o.headless = true),
        new("--no-game-account", null, "start without a game-services account on this desktop",
            (o, _) => o.services.gameAccount = false),
        new("--server", "URL", "keep the account, cloud saves and leaderboard on the game's server at URL (https, or http on this machine)",
            (o, v) => o.services.server = ServerAddress(v)),
        new("--ad-free", null, "start in the ad-free mode: no interstitials or rewarded videos",
            (o, _) => o.services.adFree = true),
        new("--beta", null, "run as a beta build: the settings offer the beta feedback panel and its tester options",
            (o, _) => o.beta = true),
        new("--version", null, "print the game's version and exit",
            (o, _) => o.version = true),
        new("--help", null, "show this help and exit",
            (o, _) => o.help = true),
    ];

    /// <summary>Reads the arguments; throws <see cref="OptionsException"/> for anything it doesn't understand.</summary>
    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var o = new GameOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            if (arg is "-h" or "-?") name = "--help";
            Option? opt = Find(name);
            if (opt == null)
            {
                throw new OptionsException(arg.StartsWith('-')
                    ? $"Unknown option '{name}'."
                    : $"Unexpected argument '{arg}'.");
            }
            string value;
            if (opt.argument == null)
            {
                if (inline != null) throw new OptionsException($"{opt.name} takes no value.");
                value = "";
            }
            else if (inline != null)
            {
                value = inline;
            }
            else
            {
                if (i + 1 >= args.Count) throw new OptionsException($"{opt.name} needs {opt.argument}.");
                value = args[++i];
            }
            opt.apply(o, value);
        }
        if (o.record != null && o.play != null) throw new OptionsException("--record and --play can't be used together.");
        if (o.edit != null && o.scene != null) throw new OptionsException("--edit opens the editor; it can't be used with --scene.");
        if (o.headless && o.screenshot != null) throw new OptionsException("--screenshot needs a window; it can't be used with --headless.");
        return o;
    }

    static Option? Find(string name)
    {
        foreach (Option o in table)
            if (o.name == name) return o;
        return null;
    }

    public static string Usage()
    {
        var sb = new StringBuilder();
        sb.AppendLine("Usage: Brood [options]");
        sb.AppendLine();
        sb.AppendLine("Options:");
        int width = 0;
        foreach (Option o in table) width = Math.Max(width, Left(o).Length);
        foreach (Option o in table) sb.Append("  ").Append(Left(o).PadRight(width + 2)).AppendLine(o.help);
        sb.AppendLine();
        sb.AppendLine("Data folder: --data-dir, else $BROOD_DATA_DIR, else $XDG_DATA_HOME/brood, else ~/.local/share/brood.");
        return sb.ToString();
    }

    static string Left(Option o) => o.argument == null ? o.name : $"{o.name} {o.argument}";

    static string NonEmpty(string option, string v)
        => string.IsNullOrWhiteSpace(v) ? throw new OptionsException($"{option} needs a value.") : v;

    static string Png(string v)
    {
        NonEmpty("--screenshot", v);
        if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new OptionsException($"--screenshot writes PNG files: '{v}' should end in .png.");
        return v;
    }

    static Uri ServerAddress(string v)
        => RemoteServer.TryParseAddress(v, out Uri? address, out string? problem) ? address! : throw new OptionsException("--server: " + problem);

    static double Seconds(string v)
    {
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s) || s <= 0)
            throw new OptionsException($"--exit-after needs a number of seconds above 0, not '{v}'.");
        return s;
    }
}
