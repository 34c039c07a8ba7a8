using System.Numerics;
using Nest.Core;
using Nest.Hosting;
using Nest.UI;

namespace Nest.Tests.UI;

/// <summary>A headless host with one overlay canvas at 1280x720, and pointer helpers in screen pixels.</summary>
public sealed class UiFixture : IDisposable
{
    public readonly HeadlessHost host = new();
    public Canvas canvas = null!;

    public UiFixture(Action<Canvas>? build = null, int width = 1280, int height = 720)
    {
        Screen.SetSize(width, height);
        host.LoadScene("ui", _ =>
        {
            canvas = UiBuilder.Canvas("Canvas");
            build?.Invoke(canvas);
        });
        host.Step();
    }

    public void MoveTo(Vector2 p, int frames = 1)
    {
        host.input.MoveMouse(p);
        host.Step(frames);
    }

    public void Press(Vector2 p)
    {
        host.input.MoveMouse(p);
        host.input.HoldMouse(0);
        host.Step();
    }

    public void Release()
    {
        host.input.HoldMouse(0, false);
        host.Step();
    }

    public void Click(Vector2 p)
    {
        Press(p);
        Release();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> frames, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, bool release = true)
    {
        Press(from);
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        if (release) Release();
    }

    public void Dispose() => host.Dispose();
}
