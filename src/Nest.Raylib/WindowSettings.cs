namespace Nest.RaylibHost;

public enum AntialiasSetting { Auto, None, Msaa, Fxaa }

/// <summary>How the window host opens its window and when it stops.</summary>
public sealed class WindowSettings
{
    public string title = "Nest";
    public int width = 1280;
    public int height = 720;
    public bool resizable = true;
    public bool vsync = true;
    /// <summary>
    /// Edge smoothing. Auto multisamples (4x) on a graphics card and draws without smoothing on a software
    /// rasterizer, where multisampling costs more than the scene itself and the approximate pass (Fxaa) several
    /// times the 1 ms it may take.
    /// </summary>
    public AntialiasSetting antialias = AntialiasSetting.Auto;
    /// <summary>The frame rate is capped here when vsync is off or unavailable; 0 runs uncapped.</summary>
    public int maxFps = 240;
    /// <summary>Quit after this many seconds of the real clock; 0 runs until the window closes.</summary>
    public double exitAfterSeconds;
    /// <summary>A PNG of the last frame is written here when the game ends.</summary>
    public string? screenshotPath;
    /// <summary>Where the F12 key saves screenshots; none when null.</summary>
    public string? screenshotFolder;
    /// <summary>The start of the F12 screenshots' file names, before the time they were taken.</summary>
    public string screenshotPrefix = "nest";
    /// <summary>When above 0 every frame advances the game by exactly this much (recording and playing input).</summary>
    public double fixedStepSeconds;
}
