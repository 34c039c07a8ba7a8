using System.Numerics;
using Nest.Core;

namespace Nest.Hosting;

/// <summary>
/// Runs the engine without a window on simulated time: tests and benchmarks load a scene, drive input and
/// advance exact amounts of game time. Creating a host resets the engine; disposing it quits and resets again.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>Length of one simulated frame in seconds.</summary>
    public double frameSeconds;

    public readonly VirtualInput input = new();
    public readonly MemoryLogSink log = new();
    bool disposed;

    public HeadlessHost(double frameSeconds = 1.0 / 60.0, bool throwCallbackErrors = true)
    {
        this.frameSeconds = frameSeconds;
        Engine.Reset();
        Engine.throwCallbackErrors = throwCallbackErrors;
        Application.isHeadless = true;
        Input.device = input;
        Log.AddSink(log);
    }

    /// <summary>Loads a registered scene now: its objects are built and awake when this returns.</summary>
    public void LoadScene(int buildIndex)
    {
        SceneManager.LoadScene(buildIndex);
        Engine.LoadPendingScene();
    }

    public void LoadScene(string name)
    {
        SceneManager.LoadScene(name);
        Engine.LoadPendingScene();
    }

    /// <summary>Builds a throw-away scene from a callback and loads it now.</summary>
    public void LoadScene(string name, Action<Scene> build)
    {
        SceneManager.Register(-100, name, build);
        LoadScene(name);
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(frameSeconds);
    }

    /// <summary>A key pressed for one frame, then released for one.</summary>
    public void Press(KeyCode key)
    {
        input.Hold(key);
        Step();
        input.Release(key);
        Step();
    }

    /// <summary>A click of the mouse at a screen point: moved there, pressed for one frame, then released.</summary>
    public void Click(Vector2 screen)
    {
        input.MoveMouse(screen);
        Step();
        input.HoldMouse(0);
        Step();
        input.HoldMouse(0, false);
        Step();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of host time have passed.</summary>
    public void Advance(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / frameSeconds - 1e-9);
        Step(frames);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="timeoutSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds)
    {
        double waited = 0;
        while (!condition())
        {
            if (waited >= timeoutSeconds) return false;
            Engine.Frame(frameSeconds);
            waited += frameSeconds;
        }
        return true;
    }

    /// <summary>Sends the quit notification, as closing the window would.</summary>
    public void Quit() => Engine.Quit();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Engine.Quit();
        Log.RemoveSink(log);
        Engine.Reset();
        Engine.throwCallbackErrors = false;
        Application.isHeadless = false;
    }
}
