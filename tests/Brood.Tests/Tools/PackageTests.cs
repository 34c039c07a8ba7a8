/*
 * Builds the linux-x64 package by calling the tools' `Program.Run` in this process, unpacks the
 * archive it leaves and runs the launcher inside as a child process. `RepositoryRoot` gives the
 * build its working folder, and `Start` runs the launcher and returns its exit code and text. The
 * steps depend on each other: build, unpack, ask for the version, then a short headless run that
 * must leave a log.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using Brood.Tests.Kit;
using Brood.Tools;

namespace Brood.Tests.Tools;

/// <summary>
/// The Linux package as a player gets it: unpacked into a folder of its own and started through its launcher with
/// nothing on the path but the system's programs, no .NET and no source checkout in sight.
/// </summary>
public class PackageTests
{
    static string RepositoryRoot()
    {
        // Three steps up from the content folder is the root: /r/a/b/c gives /r.
        string content = ToolContext.FindContent(AppContext.BaseDirectory) ?? throw new InvalidOperationException("No source checkout above the tests.");
        return Path.GetFullPath(Path.Combine(content, "..", "..", ".."));
    }

    static (int code, string output) Start(string program, string home, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Everything inherited is dropped first, so a variable of the developer's shell can't help
        // the launcher start.
        psi.Environment.Clear();
        psi.Environment["PATH"] = "/usr/bin:/bin";
        psi.Environment["HOME"] = home;
        foreach (string a in args) psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        // Both pipes are drained while the child runs; one left to fill up would block it and end
        // in the timeout.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync(), stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            throw new TimeoutException("The packaged game did not end.");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void The_linux_package_unpacks_and_starts_from_its_own_launcher()
    {
        // The launcher has to run on this machine, so elsewhere the test passes without checking
        // anything.
        if (!OperatingSystem.IsLinux() || System.Runtime.InteropServices.RuntimeInformation.OSArchitecture != System.Runtime.InteropServices.Architecture.X64)
            return;
        using var temp = new TempFolder();
        string artifacts = temp.File("artifacts");
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Run(["package", "linux-x64", "--output", artifacts], output, errors, _ => null, RepositoryRoot());
        Assert.True(code == 0, errors.ToString());

        string archive = Assert.Single(Directory.GetFiles(artifacts, "brood-*-linux-x64.tar.gz"));
        string unpacked = temp.File("unpacked");
        Directory.CreateDirectory(unpacked);
        // With overwriting off, an archive that holds the same file twice makes the extraction
        // throw.
        using (FileStream file = File.OpenRead(archive))
        using (var gzip = new GZipStream(file, CompressionMode.Decompress))
            TarFile.ExtractToDirectory(gzip, unpacked, overwriteFiles: false);
        string top = Assert.Single(Directory.GetDirectories(unpacked));
        foreach (string shipped in new[] { "brood", "brood.desktop", "brood.png", "README.txt" }) Assert.True(File.Exists(Path.Combine(top, shipped)), shipped);
        Assert.Contains("Exec=brood", File.ReadAllText(Path.Combine(top, "brood.desktop")));

        string launcher = Path.Combine(top, "brood");
        (int versionCode, string version) = Start(launcher, temp.Path, "--version");
        Assert.Equal(0, versionCode);
        // `Start` puts standard output before standard error, so the version has to be the first
        // thing printed.
        Assert.StartsWith("Brood ", version);

        string data = temp.File("data");
        (int runCode, string run) = Start(launcher, temp.Path, "--headless", "--exit-after", "2", "--data-dir", data);
        Assert.True(runCode == 0, run);
        Assert.True(File.Exists(Path.Combine(data, "brood.log")), "the packaged game kept no log");
    }
}
