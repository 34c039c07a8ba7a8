/*
 * Generates the starting game data from the level files and writes it as JSON, or compares it with
 * the file on disk. Create binds the options to Run, which has GameDataGenerator read, order and
 * count the levels through a ContentCensus. GeneratedFile then does the writing or comparing and
 * supplies the exit code.
 */
using System.CommandLine;

namespace Brood.Tools;

/// <summary>The gd command: the built-in game data ("gd") from the level files.</summary>
public static class GameDataCommand
{
    public const string Name = "gd";

    public static Command Create(ToolContext context)
    {
        Option<string> content = ToolOptions.Content();
        Option<string> output = ToolOptions.Output("DIR/data/gd.json");
        var unlockAll = new Option<bool>("--unlock-all")
        {
            Description = "Write every level as if all its food had been eaten, so every entrance is open (none is completed). For trying levels out; the game ships without it.",
        };
        Option<bool> check = ToolOptions.Check("the file");
        var command = new Command(Name,
            "Write the built-in game data (DIR/data/gd.json) from the level files (DIR/levels/wN-lM.json) in world order: " +
            "each level counted from its scene, each entrance opening at half the food of the levels before it in its world.")
        {
            content, output, unlockAll, check,
        };
        command.SetAction(parse => Run(context, parse.GetValue(content), parse.GetValue(output), parse.GetValue(unlockAll), parse.GetValue(check)));
        return command;
    }

    static int Run(ToolContext context, string? contentOption, string? outputOption, bool unlockAll, bool check)
    {
        string? content = context.ContentFolder(contentOption);
        if (content == null) return GeneratedFile.Failed;
        string target = outputOption != null ? context.FullPath(outputOption) : Path.Combine(content, "data", "gd.json");

        Data.GameData data;
        try
        {
            using var census = new ContentCensus(context.output, context.errors);
            // Entrance thresholds come from the food of earlier levels in the same world, halved
            // and rounded down: levels holding 10, 7 and 8 open at 0, 5 and 8. A world beyond the
            // end of RequiredGems raises InvalidDataException, which ends below as a message and a
            // failure, with the target untouched.
            data = GameDataGenerator.FromFolder(Path.Combine(content, "levels"), GameDataGenerator.RequiredGems, census, unlockAll);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            context.errors.WriteLine(e.Message);
            return GeneratedFile.Failed;
        }
        int code = GeneratedFile.WriteOrCheck(context, target, data, check, Name);
        // The reminder appears only when unlocked data has just replaced the default file; a check
        // or an explicit output path leaves that file alone.
        if (code == 0 && unlockAll && !check && outputOption == null)
            context.output.WriteLine("Every level is open in this game data; run gd without --unlock-all before committing it.");
        return code;
    }
}
