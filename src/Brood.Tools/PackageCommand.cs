/*
 * Publishes the desktop project for one platform and packs the result into an archive. Run lays
 * everything out in a staging folder: Publish fills the program folder by running dotnet, then the
 * platform's launcher, icon and text files are copied around it. The staging folder is compressed
 * and removed only after that, so each step relies on the folders made before it. The version read
 * from the project file names both the archive and its top folder.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text.RegularExpressions;

namespace Brood.Tools;

/// <summary>
/// The package command: a self-contained build of the game for one platform, with its icon, launcher and a short
/// text on where data lives, packed into artifacts/. Linux gets a .tar.gz whose top folder holds the brood launcher
/// and the freedesktop entry; Windows a .zip with brood.cmd; macOS a .tar.gz holding Brood.app (a tar keeps the
/// program's execute bit, which a zip made here would lose).
/// </summary>
public static partial class PackageCommand
{
    public const string Name = "package";

    /// <summary>The platforms packages are made for.</summary>
    public static readonly string[] Platforms = ["linux-x64", "win-x64", "osx-arm64"];

    public static Command Create(ToolContext context)
    {
        var rid = new Argument<string>("RID") { Description = "the platform: " + string.Join(", ", Platforms) };
        // The parser refuses other values, so the last branches in Run can take whatever is
        // neither osx nor win to be Linux.
        rid.AcceptOnlyFromAmong(Platforms);
        Option<string> output = ToolOptions.Output("artifacts/ at the top of the repository");
        var command = new Command(Name,
            "Build a self-contained package of the game for one platform (linux-x64, win-x64 or osx-arm64) into artifacts/.")
        {
            rid, output,
        };
        command.SetAction(parse => Run(context, parse.GetValue(rid)!, parse.GetValue(output)));
        return command;
    }

    static int Run(ToolContext context, string rid, string? outputOption)
    {
        // The content folder serves only to locate the repository, whose top lies three levels
        // above it.
        string? content = context.ContentFolder(null);
        if (content == null) return GeneratedFile.Failed;
        string root = Path.GetFullPath(Path.Combine(content, "..", "..", ".."));
        string artifacts = outputOption != null ? context.FullPath(outputOption) : Path.Combine(root, "artifacts");
        string packaging = Path.Combine(root, "packaging");
        string desktopProject = Path.Combine(root, "src", "Brood.Desktop", "Brood.Desktop.csproj");
        string version = ProjectVersion(desktopProject);
        string name = $"brood-{version}-{rid}";
        string stage = Path.Combine(artifacts, "stage-" + rid);

        // A run that stopped early leaves its stage behind. It must go first, since File.Copy
        // throws when the destination exists and stale files would end up in the archive.
        if (Directory.Exists(stage)) Directory.Delete(stage, true);
        bool mac = rid.StartsWith("osx", StringComparison.Ordinal);
        string top = Path.Combine(stage, name);
        string program = mac ? Path.Combine(top, "Brood.app", "Contents", "MacOS") : Path.Combine(top, "bin");
        // This creates the missing parents too, so the top folder exists for the copies made into
        // it later.
        Directory.CreateDirectory(program);

        context.output.WriteLine($"Building Brood {version} for {rid}...");
        int built = Publish(context, desktopProject, rid, program);
        if (built != 0)
        {
            context.errors.WriteLine($"dotnet publish failed (exit code {built}); no package was made.");
            return GeneratedFile.Failed;
        }

        // The build's API documentation is for the code, not for players.
        foreach (string doc in Directory.GetFiles(program, "*.xml")) File.Delete(doc);
        File.Copy(Path.Combine(packaging, "README.txt"), Path.Combine(top, "README.txt"));
        if (mac)
        {
            string contents = Path.Combine(top, "Brood.app", "Contents");
            Directory.CreateDirectory(Path.Combine(contents, "Resources"));
            File.Copy(Path.Combine(packaging, "brood.png"), Path.Combine(contents, "Resources", "brood.png"));
            // Every occurrence of the exact, upper-case text VERSION in the template is replaced,
            // so the word cannot be used there for anything else.
            File.WriteAllText(Path.Combine(contents, "Info.plist"), File.ReadAllText(Path.Combine(packaging, "Info.plist")).Replace("VERSION", version));
        }
        else if (rid.StartsWith("win", StringComparison.Ordinal))
        {
            File.Copy(Path.Combine(packaging, "brood.cmd"), Path.Combine(top, "brood.cmd"));
            File.Copy(Path.Combine(packaging, "brood.ico"), Path.Combine(top, "brood.ico"));
        }
        else
        {
            string launcher = Path.Combine(top, "brood");
            File.Copy(Path.Combine(packaging, "brood"), launcher);
            File.Copy(Path.Combine(packaging, "brood.desktop"), Path.Combine(top, "brood.desktop"));
            File.Copy(Path.Combine(packaging, "brood.png"), Path.Combine(top, "brood.png"));
            // Unix file modes cannot be set on Windows, where the call throws, so this depends on
            // the system running the tool and not on the target platform.
            if (!OperatingSystem.IsWindows())
            {
                // This is mode 755 (rwxr-xr-x): the owner may write, and everyone may read and
                // run.
                const UnixFileMode runnable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute |
                                              UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
                File.SetUnixFileMode(launcher, runnable);
                File.SetUnixFileMode(Path.Combine(program, "Brood.Desktop"), runnable);
            }
        }

        // With version 1.2.0, for example, the names are brood-1.2.0-win-x64.zip and
        // brood-1.2.0-linux-x64.tar.gz.
        string archive = Path.Combine(artifacts, name + (rid.StartsWith("win", StringComparison.Ordinal) ? ".zip" : ".tar.gz"));
        // ZipFile.CreateFromDirectory throws if the archive already exists, so an earlier package
        // of the same version is removed first.
        if (File.Exists(archive)) File.Delete(archive);
        // Both formats pack the contents of the stage rather than the stage itself, so the archive
        // opens to the single versioned folder.
        if (archive.EndsWith(".zip", StringComparison.Ordinal)) ZipFile.CreateFromDirectory(stage, archive);
        else
        {
            using FileStream file = File.Create(archive);
            // Disposal runs in reverse order: the gzip stream writes its last bytes before the
            // file beneath it closes, and both are closed before the success message.
            using var gzip = new GZipStream(file, CompressionLevel.Optimal);
            TarFile.CreateFromDirectory(stage, gzip, includeBaseDirectory: false);
        }
        Directory.Delete(stage, true);
        context.output.WriteLine("Package written: " + archive);
        return 0;
    }

    /// <summary>The Version the desktop project is stamped with.</summary>
    static string ProjectVersion(string project)
    {
        // The first match counts, with surrounding spaces trimmed; a project without one gives
        // 0.0.0 instead of an error.
        Match m = VersionElement().Match(File.ReadAllText(project));
        return m.Success ? m.Groups[1].Value.Trim() : "0.0.0";
    }

    /// <summary>
    /// Only a bare element with text in it matches; one with attributes or no content is passed
    /// over.
    /// </summary>
    [GeneratedRegex("<Version>([^<]+)</Version>")]
    private static partial Regex VersionElement();

    /// <summary>
    /// Returns dotnet's own exit code, or -1 when no process was started, so that Run can treat
    /// anything but 0 as a failed build.
    /// </summary>
    static int Publish(ToolContext context, string project, string rid, string output)
    {
        // Redirecting the streams requires UseShellExecute to be false. The arguments go through
        // ArgumentList, which quotes as needed, so paths with spaces stay whole.
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[]
                 {
                     "publish", project, "-c", "Release", "-r", rid, "--self-contained", "true", "-o", output, "-p:DebugType=none",
                     "--nologo", "-v", "quiet",
                 })
            psi.ArgumentList.Add(a);
        using Process? p = Process.Start(psi);
        if (p == null) return -1;
        // Both streams are read as they come, so that neither fills up and stalls the build.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync(), stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        // The build's output is held back and shown only on failure. Reading Result waits until
        // each stream has been read to its end.
        if (p.ExitCode != 0)
        {
            context.errors.Write(stdout.Result);
            context.errors.Write(stderr.Result);
        }
        return p.ExitCode;
    }
}
