/*
 * Replays recorded input against the built-in levels and turns the outcome into an exit code.
 * Without --level, Run starts one child process per level through PlayApart, and the child
 * re-enters this same command with --level, where Run calls PlayOne instead. PlayOne loads the
 * recording and hands it to SolutionRun.Play. The result travels back as text on the child's
 * streams and as its exit code, from which the parent counts the unfinished levels.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Text;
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
        Option<string> only = new("--level")
        {
            HelpName = "NAME",
            Description = "Play only this level's solution (w1-l1, ...), in this process.",
        };
        var command = new Command(Name,
            "Play every level's recorded solution (DIR/levels/NAME.solution) headless on the fixed clock and print, for each " +
            "level, whether it finished, in how many seconds of game time, and the cookies, gem and coins it took. " +
            "Fails when any level is not finished.")
        {
            content, only,
        };
        command.SetAction(parse => Run(context, parse.GetValue(content), parse.GetValue(only)));
        return command;
    }

    static int Run(ToolContext context, string? contentOption, string? only)
    {
        // ContentFolder returns a full path, which the child processes can take as it stands, or
        // null after writing the reason, so nothing more is printed here.
        string? content = context.ContentFolder(contentOption);
        if (content == null) return GeneratedFile.Failed;
        IReadOnlyList<string> levels = SolutionRun.Levels();
        if (only != null)
        {
            // The name must match exactly; checking it first keeps a mistyped level from being
            // reported as a missing recording.
            if (!levels.Contains(only))
            {
                context.errors.WriteLine($"No level \"{only}\" in the built-in game data; there are {string.Join(", ", levels)}.");
                return Program.UsageError;
            }
            return PlayOne(context, content, only) ? 0 : GeneratedFile.Failed;
        }
        int unfinished = 0;
        foreach (string level in levels)
            if (!PlayApart(context, content, level)) unfinished++;
        if (unfinished > 0)
        {
            context.errors.WriteLine($"{unfinished} of {levels.Count} levels are not finished by their recorded solutions.");
            return GeneratedFile.Failed;
        }
        context.output.WriteLine($"Every level ({levels.Count}) is finished by its recorded solution.");
        return 0;
    }

    /// <summary>Plays one level in a process of its own: the engine keeps state in statics that a level played
    /// before could leave behind, and a solution must play the same whatever ran before it.</summary>
    static bool PlayApart(ToolContext context, string content, string level)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = context.workingFolder,
        };
        // Passing --level sends the child down the single-level branch of Run, so it starts no
        // further processes.
        foreach (string a in new[] { "exec", typeof(SolutionsCommand).Assembly.Location, Name, "--content", content, "--level", level })
            psi.ArgumentList.Add(a);
        using Process play = Process.Start(psi) ?? throw new InvalidOperationException("dotnet could not be started.");
        var errors = new StringBuilder();
        // Errors are collected on another thread while the output is read below; reading the two
        // streams one after the other could leave the child blocked on a full pipe. Null data
        // marks the end of the stream.
        play.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (errors) errors.AppendLine(e.Data);
        };
        play.BeginErrorReadLine();
        string output = play.StandardOutput.ReadToEnd();
        // With no time limit given, this also waits for the error stream to end, so the text
        // written below is complete.
        play.WaitForExit();
        context.output.Write(output);
        lock (errors) context.errors.Write(errors.ToString());
        // A child that crashes exits with a non-zero code and so counts as unfinished too.
        return play.ExitCode == 0;
    }

    static bool PlayOne(ToolContext context, string content, string level)
    {
        string file = Path.Combine(content, "levels", level + Extension);
        InputPlayer recording;
        try
        {
            recording = InputPlayer.FromFile(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            // A recording that is absent, unreadable or malformed makes the level unfinished, with
            // a result line of its own, instead of ending the command with an exception.
            context.output.WriteLine($"{level}  NOT finished: {(File.Exists(file) ? e.Message : "no recorded solution")}");
            return false;
        }
        SolutionResult result = SolutionRun.Play(level, recording, context.errors);
        context.output.WriteLine(result.ToString());
        return result.finished;
    }
}
