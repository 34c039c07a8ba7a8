using Brood.Data;

namespace Brood.Tools;

/// <summary>Writes a generated resource, or checks that the one on disk is what would be written.</summary>
public static class GeneratedFile
{
    /// <summary>Exit code of a command that failed, was not confirmed or found a file out of date.</summary>
    public const int Failed = 1;

    /// <summary>With <paramref name="check"/>, 0 when <paramref name="target"/> holds the compact JSON form of
    /// <paramref name="value"/>; otherwise writes that form as the whole file, without a line end.</summary>
    public static int WriteOrCheck(ToolContext context, string target, object value, bool check, string command)
    {
        if (check)
        {
            string? current = null;
            try
            {
                if (File.Exists(target)) current = File.ReadAllText(target);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                context.errors.WriteLine($"{target} could not be read: {e.Message}");
                return Failed;
            }
            if (current == DataJson.ToJson(value))
            {
                context.output.WriteLine($"{target} is up to date.");
                return 0;
            }
            context.errors.WriteLine($"{target} is not what the {command} command makes; run it to write the file.");
            return Failed;
        }
        try
        {
            string? folder = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            DataUtilities.SaveTxt(target, value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            context.errors.WriteLine($"{target} could not be written: {e.Message}");
            return Failed;
        }
        context.output.WriteLine($"Wrote {target}.");
        return 0;
    }
}
