namespace Nest.Core;

/// <summary>The size of the window (or of the headless host's virtual screen) in pixels.</summary>
public static class Screen
{
    public static int width { get; internal set; } = 1280;
    public static int height { get; internal set; } = 720;
    public static float dpi { get; internal set; } = 96f;

    /// <summary>Set by the windowed host; applies a window mode change.</summary>
    public static Action<int, int, bool>? resolutionHandler { get; set; }

    static bool _fullScreen;

    public static bool fullScreen
    {
        get => _fullScreen;
        set
        {
            if (_fullScreen == value) return;
            _fullScreen = value;
            resolutionHandler?.Invoke(width, height, value);
        }
    }

    public static void SetResolution(int w, int h, bool full)
    {
        _fullScreen = full;
        if (resolutionHandler != null) resolutionHandler(w, h, full);
        else SetSize(w, h);
    }

    /// <summary>Hosts report the current size each frame.</summary>
    public static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }

    internal static void SetFullScreenFlag(bool value) => _fullScreen = value;

    internal static void Reset()
    {
        width = 1280;
        height = 720;
        dpi = 96f;
        _fullScreen = false;
        resolutionHandler = null;
    }
}
