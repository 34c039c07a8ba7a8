using System.CommandLine;

namespace Brood.Tools;

/// <summary>Where a tool command writes and what it sees of the machine: given rather than taken from the process,
/// so that a test can run the tools as a user would.</summary>
public sealed record ToolContext(TextWriter output, TextWriter errors, Func<string, string?> environment, string workingFolder)
{
    /// <summary>A path given on the command line, relative to the working folder.</summary>
    public string FullPath(string path) => Path.GetFullPath(path, workingFolder);

    /// <summary>The game's content folder: the one given, else src/Brood/content in or above the working folder.
    /// Null, with the reason written to the errors, when there is none.</summary>
    public string? ContentFolder(string? given)
    {
        if (given != null)
        {
            string full = FullPath(given);
            if (Directory.Exists(Path.Combine(full, "levels"))) return full;
            errors.WriteLine($"{full} is no content folder: it has no levels folder.");
            return null;
        }
        string? found = FindContent(workingFolder);
        if (found == null) errors.WriteLine("No src/Brood/content folder in or above the working folder; give it with --content DIR.");
        return found;
    }

    /// <summary>The game's content folder, src/Brood/content, in or above <paramref name="start"/>.</summary>
    public static string? FindContent(string start)
    {
        for (DirectoryInfo? dir = new(Path.GetFullPath(start)); dir != null; dir = dir.Parent)
        {
            string content = Path.Combine(dir.FullName, "src", "Brood", "content");
            if (Directory.Exists(Path.Combine(content, "levels"))) return content;
        }
        return null;
    }
}

/// <summary>Options that several commands share, made anew for each command that takes them.</summary>
public static class ToolOptions
{
    public static Option<string> Content() => Path(new("--content")
    {
        HelpName = "DIR",
        Description = "The game's content folder (levels/ and data/); by default src/Brood/content in or above the working folder.",
    }, "folder");

    public static Option<string> Output(string written) => Path(new("--output")
    {
        HelpName = "FILE",
        Description = $"Write to FILE instead of {written}.",
    }, "file");

    public static Option<bool> Check(string written) => new("--check")
    {
        Description = $"Write nothing: fail when {written} is not what the command would write.",
    };

    public static Option<string> DataFolder() => Path(new(Storage.DataFolder.Option)
    {
        HelpName = "DIR",
        Description = "The game's data folder; by default as the game chooses it: $BROOD_DATA_DIR, else $XDG_DATA_HOME/brood, else ~/.local/share/brood.",
    }, "folder");

    /// <summary>An empty path is a mistake on the command line, not the working folder.</summary>
    static Option<string> Path(Option<string> option, string what)
    {
        option.Validators.Add(result =>
        {
            if (string.IsNullOrWhiteSpace(result.GetValueOrDefault<string>())) result.AddError($"{option.Name} needs a {what}.");
        });
        return option;
    }

    public static Option<bool> Yes() => new("--yes")
    {
        Description = "Delete for good; without it the command only lists what it would delete.",
    };
}
