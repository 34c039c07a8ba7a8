using System.Diagnostics;
using Nest;

namespace Brood;

/// <summary>The share sheet: hands a file to the desktop.</summary>
public interface IShareSheet
{
    /// <summary>Shares the file; the callback tells whether the desktop took it.</summary>
    void ShareFile(string filePath, string subject, Action<bool> result);
}

/// <summary>Web pages opened in the browser.</summary>
public interface IWebPages
{
    void Open(string url);
}

/// <summary>The language the user's system is set to.</summary>
public interface ISystemLanguage
{
    SystemLanguage language { get; }
}

/// <summary>Shares a file by opening its folder in the desktop's file manager.</summary>
public sealed class DesktopShareSheet : IShareSheet
{
    /// <summary>Starts the opener on a folder; replaced by tests. The folder goes in as one argument, never
    /// through a shell.</summary>
    public Func<string, bool> openFolder = OpenFolder;

    public void ShareFile(string filePath, string subject, Action<bool> result)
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
                ok = openFolder(Path.GetDirectoryName(full)!);
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
            {
                Log.Warning($"Couldn't open the folder of {full}: {e.Message}");
            }
        }
        result(ok);
    }

    static bool OpenFolder(string folder)
    {
        if (Application.isHeadless)
        {
            Log.Info($"Would open {folder}");
            return true;
        }
        var psi = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(folder);
        using Process? p = Process.Start(psi);
        return p != null;
    }
}

/// <summary>Opens the game's fixed web and https addresses, nothing else.</summary>
public sealed class DesktopWebPages : IWebPages
{
    public void Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refused to open '{url}': only web addresses are opened.");
            return;
        }
        Application.OpenURL(uri.AbsoluteUri);
    }
}

/// <summary>The system language from the user's culture (or the engine's override).</summary>
public sealed class CultureSystemLanguage : ISystemLanguage
{
    public SystemLanguage language => Application.systemLanguage;
}
