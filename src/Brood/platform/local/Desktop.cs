using Nest.Core;

namespace Brood.Platform.Local;

/// <summary>Shares a file by opening its folder in the desktop's file manager.</summary>
public sealed class DesktopShareSheet : IShareSheet
{
    /// <summary>Starts the desktop's opener on a folder; replaced by tests.</summary>
    public Func<string, bool> openFolder = Application.OpenWithDesktop;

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
