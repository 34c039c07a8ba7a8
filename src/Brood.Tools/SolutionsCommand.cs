using System.CommandLine;
using Nest.Core;

namespace Brood.Tools;

/// <summary>The solutions command: plays the recorded solution beside every level file (levels/NAME.solution)
/// headless and says, level by level, whether it still finishes the level.</summary>
public static class SolutionsCommand
{
    public const string Name = "solutions";
    public const string Extension = ".solution";

    public static Command Create(ToolContext context)
    {
        Option<string> content = ToolOptions.Content();
        var command = new Command(Name,
            "Play every level's recorded solution (DIR/levels/NAME.solution) headless on the fixed clock and print, for each " +
            "level, whether it finished, in how many seconds of game time, and the cookies, gem and coins it took. " +
            "Fails when any level is not finished.")
        {
            content,
        };
        command.SetAction(parse => Run(context, parse.GetValue(content)));
        return command;
    }

    static int Run(ToolContext context, string? contentOption)
    {
        string? content = context.ContentFolder(contentOption);
        if (content == null) return GeneratedFile.Failed;
        int unfinished = 0;
        IReadOnlyList<string> levels = SolutionRun.Levels();
        foreach (string level in levels)
        {
            string file = Path.Combine(content, "levels", level + Extension);
            InputPlayer recording;
            try
            {
                recording = InputPlayer.FromFile(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                context.output.WriteLine($"{level}  NOT finished: {(File.Exists(file) ? e.Message : "no recorded solution")}");
                unfinished++;
                continue;
            }
            SolutionResult result = SolutionRun.Play(level, recording, context.errors);
            context.output.WriteLine(result.ToString());
            if (!result.finished) unfinished++;
        }
        if (unfinished > 0)
        {
            context.errors.WriteLine($"{unfinished} of {levels.Count} levels are not finished by their recorded solutions.");
            return GeneratedFile.Failed;
        }
        context.output.WriteLine($"Every level ({levels.Count}) is finished by its recorded solution.");
        return 0;
    }
}
