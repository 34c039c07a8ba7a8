using System.CommandLine;
using System.CommandLine.Parsing;

namespace Brood.Tools;

/// <summary>The game's authoring tools on one command line: each command with its options, its --help and its
/// errors. Exit codes: 0 done, 1 failed, out of date or not confirmed, 2 a bad command line.</summary>
public static class Program
{
    public const int UsageError = 2;

    /// <summary>The commands, in the order the help lists them. A new command is one more line here.</summary>
    static readonly Func<ToolContext, Command>[] Commands =
    [
        GameDataCommand.Create,
        CatalogCommand.Create,
        SolutionsCommand.Create,
        context => EraseCommands.Create(SaveEraser.Preferences, context),
        context => EraseCommands.Create(SaveEraser.PlayerData, context),
        context => EraseCommands.Create(SaveEraser.GameData, context),
        EraseCommands.CreateAll,
        PackageCommand.Create,
    ];

    public static int Main(string[] args) =>
        Run(args, Console.Out, Console.Error, Environment.GetEnvironmentVariable, Directory.GetCurrentDirectory());

    public static RootCommand CreateRoot(ToolContext context)
    {
        var root = new RootCommand("Brood authoring tools: dotnet run --project src/Brood.Tools -- COMMAND [options]");
        foreach (Func<ToolContext, Command> create in Commands) root.Add(create(context));
        return root;
    }

    /// <summary>Runs one command line and returns the exit code.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors, Func<string, string?> environment, string workingFolder)
    {
        var context = new ToolContext(output, errors, environment, workingFolder);
        RootCommand root = CreateRoot(context);
        ParseResult result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            // A word that is no command is said to be one, rather than that no command was given.
            if (result.CommandResult.Command == root && result.UnmatchedTokens.Count > 0)
                errors.WriteLine($"Unknown command \"{result.UnmatchedTokens[0]}\".");
            else
                foreach (ParseError error in result.Errors) errors.WriteLine(error.Message);
            errors.WriteLine();
            WriteHelp(root, result.CommandResult, errors);
            return UsageError;
        }
        return result.Invoke(new InvocationConfiguration { Output = output, Error = errors });
    }

    /// <summary>The help of the command the line got as far as, so that a mistake is shown beside the usage.</summary>
    static void WriteHelp(RootCommand root, CommandResult command, TextWriter writer)
    {
        var path = new List<string>();
        for (SymbolResult? r = command; r is CommandResult c && c.Command != root; r = r.Parent) path.Insert(0, c.Command.Name);
        path.Add("--help");
        root.Parse(path).Invoke(new InvocationConfiguration { Output = writer, Error = writer });
    }
}
