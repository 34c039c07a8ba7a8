using Brood.Data;
using Brood.Storage;

namespace Brood.Tools;

/// <summary>The game's authoring tools, on the command line: regenerate the built-in game data from the level
/// files, and erase the local saves. See <see cref="Usage"/>.</summary>
public static class Program
{
    public const string Usage = """
        Brood authoring tools

        Usage: dotnet run --project src/Brood.Tools -- COMMAND [options]

        Commands:
          gd [--content DIR] [--check]
              Write the built-in game data, DIR/data/gd.json, from the level files DIR/levels/wN-lM.json:
              what each level holds is counted, the points its entrance asks for are its file's, and the
              build indices follow the scene list. DIR is the game's content folder, by default
              src/Brood/content in or above the working folder. With --check nothing is written: the
              command fails when gd.json is not what the level files make.
          erase-saves [--data-dir DIR] [--yes]
              Delete the player data ("pd"), the game data ("gd") and the preferences in the game's data
              folder: DIR, else $BROOD_DATA_DIR, else $XDG_DATA_HOME/brood, else ~/.local/share/brood.
              Without --yes it only lists what it would delete.
          --help
              Show this text.

        Exit codes: 0 done, 1 failed or not confirmed, 2 a bad command line.
        """;

    const string ContentOption = "--content";

    public static int Main(string[] args) =>
        Run(args, Console.Out, Console.Error, Environment.GetEnvironmentVariable, Directory.GetCurrentDirectory());

    /// <summary>Runs one command and returns the exit code; the environment and the working folder are given so
    /// that a test can run the tools as a user would.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors, Func<string, string?> environment, string workingFolder)
    {
        if (args.Length == 0) return UsageError(errors, "No command given.");
        string[] options = args[1..];
        try
        {
            switch (args[0])
            {
                case "--help":
                case "-h":
                case "help":
                    output.Write(Usage);
                    return 0;
                case "gd":
                    return WriteGameData(options, output, errors, workingFolder);
                case "erase-saves":
                    return EraseSaves(options, output, errors, environment);
                default:
                    return UsageError(errors, $"Unknown command \"{args[0]}\".");
            }
        }
        catch (ArgumentException e)
        {
            return UsageError(errors, e.Message);
        }
    }

    static int WriteGameData(string[] options, TextWriter output, TextWriter errors, string workingFolder)
    {
        string? content = null;
        bool check = false;
        for (int i = 0; i < options.Length; i++)
        {
            string option = options[i];
            if (option == "--check") check = true;
            else if (option == ContentOption && i + 1 < options.Length && options[i + 1].Length > 0) content = options[++i];
            else if (option.StartsWith(ContentOption + "=", StringComparison.Ordinal) && option.Length > ContentOption.Length + 1)
                content = option[(ContentOption.Length + 1)..];
            else if (option == ContentOption || option == ContentOption + "=") throw new ArgumentException($"{ContentOption} needs a folder.");
            else throw new ArgumentException($"Unknown option \"{option}\" for gd.");
        }
        content = content is null ? FindContent(workingFolder) : Path.GetFullPath(content, workingFolder);
        if (content is null)
        {
            errors.WriteLine("No src/Brood/content folder in or above the working folder; give it with --content DIR.");
            return 1;
        }

        string target = Path.Combine(content, "data", "gd.json");
        GameData data;
        try
        {
            data = GameDataGenerator.FromFolder(Path.Combine(content, "levels"), GameDataGenerator.RequiredGems);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine(e.Message);
            return 1;
        }

        if (check)
        {
            string? committed = File.Exists(target) ? File.ReadAllText(target) : null;
            if (committed == DataJson.ToJson(data))
            {
                output.WriteLine($"{target} is up to date.");
                return 0;
            }
            errors.WriteLine($"{target} is not what the level files make; run the gd command to write it.");
            return 1;
        }
        try
        {
            DataUtilities.SaveTxt(target, data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"{target} could not be written: {e.Message}");
            return 1;
        }
        output.WriteLine($"Wrote {target}.");
        return 0;
    }

    static int EraseSaves(string[] options, TextWriter output, TextWriter errors, Func<string, string?> environment)
    {
        bool confirmed = false;
        var folderOptions = new List<string>();
        for (int i = 0; i < options.Length; i++)
        {
            string option = options[i];
            if (option == "--yes") confirmed = true;
            else if (option == DataFolder.Option)
            {
                folderOptions.Add(option);
                if (i + 1 < options.Length) folderOptions.Add(options[++i]);
            }
            else if (option.StartsWith(DataFolder.Option + "=", StringComparison.Ordinal)) folderOptions.Add(option);
            else throw new ArgumentException($"Unknown option \"{option}\" for erase-saves.");
        }
        string folder = DataFolder.Resolve(folderOptions, environment);

        if (!confirmed)
        {
            List<string> present = SaveEraser.Present(folder);
            if (present.Count == 0)
            {
                output.WriteLine($"{folder}: There's nothing to delete.");
                return 0;
            }
            output.WriteLine("This deletes, for good:");
            foreach (string path in present) output.WriteLine("  " + path);
            output.WriteLine("Run it again with --yes to delete them.");
            return 1;
        }
        return SaveEraser.Erase(folder, output, errors) ? 0 : 1;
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

    static int UsageError(TextWriter errors, string problem)
    {
        errors.WriteLine(problem);
        errors.WriteLine();
        errors.Write(Usage);
        return 2;
    }
}
