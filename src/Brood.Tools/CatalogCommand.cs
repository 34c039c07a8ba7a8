/*
 * Builds the shop catalog from the shop scene and writes it as JSON, or compares it with the file
 * on disk. Create declares the options and hands their parsed values to Run, whose result becomes
 * the exit code. Run finds the content folder, gets the catalog from a ContentCensus and leaves
 * the writing or comparing to GeneratedFile.
 */
using System.CommandLine;
using Brood.Data;

namespace Brood.Tools;

/// <summary>The catalog command: the built-in shop catalog ("shopCatalog") from the shop scene's items.</summary>
public static class CatalogCommand
{
    public const string Name = "catalog";

    public static Command Create(ToolContext context)
    {
        Option<string> content = ToolOptions.Content();
        Option<string> output = ToolOptions.Output("DIR/data/shopCatalog.json");
        Option<bool> check = ToolOptions.Check("the file");
        var command = new Command(Name,
            "Write the built-in shop catalog (DIR/data/shopCatalog.json) from the items on the shop scene's shelves, " +
            "in the order in which the engine finds them.")
        {
            content, output, check,
        };
        command.SetAction(parse => Run(context, parse.GetValue(content), parse.GetValue(output), parse.GetValue(check)));
        return command;
    }

    static int Run(ToolContext context, string? contentOption, string? outputOption, bool check)
    {
        string? content = context.ContentFolder(contentOption);
        if (content == null) return GeneratedFile.Failed;
        string target = outputOption != null ? context.FullPath(outputOption) : Path.Combine(content, "data", "shopCatalog.json");

        Catalog catalog;
        // The census is disposed as soon as the catalog exists, so its temporary data folder is
        // gone before the target is touched.
        using (var census = new ContentCensus(context.output, context.errors)) catalog = census.ShopCatalog();
        // An empty catalog fails with --check too, and returns before an existing file could be
        // overwritten with an empty list.
        if (catalog.items.Count == 0)
        {
            context.errors.WriteLine("The shop scene holds no shop items; nothing was written.");
            return GeneratedFile.Failed;
        }
        if (!check) context.output.WriteLine("complete dataPath is: " + target);
        return GeneratedFile.WriteOrCheck(context, target, catalog, check, Name);
    }
}
