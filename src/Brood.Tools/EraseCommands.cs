/*
 * Builds the commands that delete save files from one data folder. Create and CreateAll differ
 * only in the name, the description and the files they pass to Build, which binds them to Run. Run
 * resolves the folder, lists what exists and, once confirmed, has SaveEraser delete the files one
 * by one.
 */
using System.CommandLine;
using Brood.Storage;

namespace Brood.Tools;

/// <summary>The erasers: one command for each kind of local save data, and erase-saves for all three. Each deletes
/// only with --yes; without it, it lists what it would delete.</summary>
public static class EraseCommands
{
    public const string AllName = "erase-saves";

    public static Command Create(SaveFile file, ToolContext context) =>
        Build(file.command, $"Delete {file.description} in the game's data folder.", [file], context);

    public static Command CreateAll(ToolContext context) =>
        Build(AllName, "Delete the preferences, the player data (\"/pd\") and the game data (\"/gd\") in the game's data folder.",
            SaveEraser.All, context);

    static Command Build(string name, string description, SaveFile[] files, ToolContext context)
    {
        Option<string> dataDir = ToolOptions.DataFolder();
        Option<bool> yes = ToolOptions.Yes();
        var command = new Command(name, description) { dataDir, yes };
        command.SetAction(parse => Run(context, files, parse.GetValue(dataDir), parse.GetValue(yes)));
        return command;
    }

    static int Run(ToolContext context, SaveFile[] files, string? dataDir, bool confirmed)
    {
        // Resolve takes command-line words, so the parsed option is turned back into a name and
        // value pair; without it the list is empty.
        string[] given = dataDir != null ? [DataFolder.Option, context.FullPath(dataDir)] : [];
        string folder = DataFolder.Resolve(given, context.environment);
        context.output.WriteLine($"Data folder: {folder}");
        bool named = files.Length > 1;

        List<string> present = SaveEraser.Present(files, folder);
        // Only existing files need confirming. When none exist, the run goes on without --yes,
        // reports nothing to delete and returns 0.
        if (present.Count > 0 && !confirmed)
        {
            context.output.WriteLine("This deletes, for good:");
            foreach (string path in present) context.output.WriteLine("  " + path);
            context.output.WriteLine("Run it again with --yes to delete " + (present.Count == 1 ? "it." : "them."));
            return GeneratedFile.Failed;
        }
        bool allDeleted = true;
        // The &= operator does not short-circuit, so after one failed deletion the remaining files
        // are still tried.
        foreach (SaveFile file in files) allDeleted &= SaveEraser.Erase(file, folder, context.output, context.errors, named);
        return allDeleted ? 0 : GeneratedFile.Failed;
    }
}
