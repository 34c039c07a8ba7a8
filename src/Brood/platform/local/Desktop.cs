using System.Diagnostics;
using Nest.Core;

namespace Brood.Platform.Local;

/// <summary>
/// Shares a file by showing it in the desktop's file manager, selected in its folder, from where the tester can
/// send it on; where the file manager cannot select it, its folder is opened.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    /// <summary>The name given as the app that took a share.</summary>
    public const string FileManager = "file manager";

    /// <summary>Shows the file selected in its folder; false when that could not be done. Replaced by tests.</summary>
    public Func<string, bool> revealFile = RevealWithDesktop;
    /// <summary>Starts the desktop's opener on a folder; replaced by tests.</summary>
    public Func<string, bool> openFolder = Application.OpenWithDesktop;

    public void ShareFile(string filePath, string subject, Action<ShareResult, string> result)
    {
        string full = Path.GetFullPath(filePath);
        bool ok = false;
        if (!File.Exists(full))
        {
            Log.Warning($"Nothing to share: {full} does not exist.");
        }
        else
        {
            try
            {
                ok = revealFile(full) || openFolder(Path.GetDirectoryName(full)!);
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
            {
                Log.Warning($"Couldn't open the folder of {full}: {e.Message}");
            }
        }
        if (ok) result(ShareResult.Shared, FileManager);
        else result(ShareResult.NotShared, "");
    }

    /// <summary>
    /// Asks the file manager to show the file selected: explorer's /select on Windows, open -R on macOS, the
    /// freedesktop file-manager call elsewhere. Headless, nothing is started (the folder's opener logs instead).
    /// </summary>
    static bool RevealWithDesktop(string file)
    {
        if (Application.isHeadless) return false;
        var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo("explorer") : OperatingSystem.IsMacOS() ? new ProcessStartInfo("open") : new ProcessStartInfo("dbus-send");
        psi.UseShellExecute = false;
        if (OperatingSystem.IsWindows())
        {
            psi.ArgumentList.Add("/select," + file);
        }
        else if (OperatingSystem.IsMacOS())
        {
            psi.ArgumentList.Add("-R");
            psi.ArgumentList.Add(file);
        }
        else
        {
            // The desktop's file manager service; by D-Bus convention its object path is its name with slashes.
            const string FileManager = "org.freedesktop.FileManager1";
            string objectPath = "/" + FileManager.Replace('.', '/');
            foreach (string a in (string[])["--session", "--print-reply", "--dest=" + FileManager, "--type=method_call",
                         objectPath, FileManager + ".ShowItems"])
                psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("array:string:" + new Uri(file).AbsoluteUri);
            psi.ArgumentList.Add("string:");
            psi.RedirectStandardOutput = true;
            psi.RedirectStandardError = true;
        }
        try
        {
            using Process? p = Process.Start(psi);
            if (p == null) return false;
            if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
            // Without a file manager on the session bus the call fails at once; one that answers shows the file.
            if (!p.WaitForExit(3000)) return false;
            return p.ExitCode == 0;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            // No such program here: the folder is opened instead.
            return false;
        }
    }
}

/// <summary>Opens web pages in the browser; the engine refuses anything but http and https addresses.</summary>
public sealed class DesktopWebPages : IWebPages
{
    public void Open(string url) => Application.OpenURL(url);
}

/// <summary>The system language from the user's culture (or the engine's override).</summary>
public sealed class CultureSystemLanguage : ISystemLanguage
{
    public SystemLanguage language => Application.systemLanguage;
}
