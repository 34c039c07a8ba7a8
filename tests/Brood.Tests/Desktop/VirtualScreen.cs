using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Brood.Tests.Desktop;

/// <summary>
/// A plain virtual X screen of its own (no window manager, nothing drawn for it), and a connection to it that asks
/// the X server what a person would see: which windows there are, whether they are shown, which one has the
/// keyboard, and the screen's pixels themselves.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    public const int Width = 1280, Height = 720;

    readonly Process server;
    readonly nint display;

    public string name { get; }

    VirtualScreen(Process server, string name, nint display)
    {
        this.server = server;
        this.name = name;
        this.display = display;
    }

    /// <summary>Why no virtual screen can be had here, or null when one can.</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux()) return "Virtual X screens are only made on Linux.";
        if (GameRunner.FindOnPath("Xvfb") == null) return "No display can be had here: Xvfb is not installed (apt-get install xvfb).";
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint lib)) return "No display can be asked here: libX11 is missing (apt-get install libx11-6).";
        NativeLibrary.Free(lib);
        return null;
    }

    /// <summary>Starts the X server on a free display number, which it names itself, and connects to it.</summary>
    public static VirtualScreen Start(TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(GameRunner.FindOnPath("Xvfb")!)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        Process server = Process.Start(psi)!;
        try
        {
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            Task<string?> line = server.StandardOutput.ReadLineAsync();
            if (!line.Wait(timeout) || !int.TryParse(line.Result, out int number))
                throw new InvalidOperationException($"The virtual screen did not say its display number (it said \"{(line.IsCompleted ? line.Result : null)}\").");
            string name = ":" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            X11.Init();
            nint display = X11.XOpenDisplay(name);
            if (display == 0) throw new InvalidOperationException($"The virtual screen {name} refused the connection.");
            return new VirtualScreen(server, name, display);
        }
        catch
        {
            Stop(server);
            throw;
        }
    }

    public nuint root => X11.XDefaultRootWindow(display);

    /// <summary>The first window, at any depth under the root, whose name is <paramref name="title"/>.</summary>
    public nuint? FindWindow(string title) => Find(root, title);

    nuint? Find(nuint window, string title)
    {
        if (X11.XFetchName(display, window, out nint text) != 0 && text != 0)
        {
            string? got = Marshal.PtrToStringUTF8(text);
            X11.XFree(text);
            if (got == title) return window;
        }
        if (X11.XQueryTree(display, window, out _, out _, out nint children, out uint count) == 0) return null;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var child = (nuint)(ulong)Marshal.ReadInt64(children, i * sizeof(ulong));
                if (Find(child, title) is nuint found) return found;
            }
            return null;
        }
        finally
        {
            if (children != 0) X11.XFree(children);
        }
    }

    /// <summary>Whether the window is mapped and can be seen (its parents too), and its size.</summary>
    public (bool viewable, int width, int height) State(nuint window)
    {
        if (X11.XGetWindowAttributes(display, window, out X11.WindowAttributes a) == 0) return (false, 0, 0);
        return (a.map_state == X11.IsViewable, a.width, a.height);
    }

    /// <summary>True when the keyboard goes to the window or to one of its children.</summary>
    public bool HasFocus(nuint window)
    {
        X11.XGetInputFocus(display, out nuint focus, out _);
        for (nuint w = focus; w > 1;)
        {
            if (w == window) return true;
            if (X11.XQueryTree(display, w, out nuint top, out nuint parent, out nint children, out _) == 0) return false;
            if (children != 0) X11.XFree(children);
            if (w == top) return false;
            w = parent;
        }
        return false;
    }

    /// <summary>
    /// The screen as it shows now, read from the root window (what the X server would put on a monitor, not what
    /// a program drew off screen), sampled every <paramref name="step"/> pixels as 0xRRGGBB.
    /// </summary>
    public uint[,] Grab(int step)
    {
        nint image = X11.XGetImage(display, root, 0, 0, Width, Height, ~(nuint)0, X11.ZPixmap);
        if (image == 0) throw new InvalidOperationException("The screen could not be read.");
        try
        {
            var pixels = new uint[Width / step, Height / step];
            for (int y = 0; y < Height / step; y++)
                for (int x = 0; x < Width / step; x++)
                    pixels[x, y] = (uint)(X11.XGetPixel(image, x * step, y * step) & 0xFFFFFF);
            return pixels;
        }
        finally
        {
            X11.XDestroyImage(image);
        }
    }

    public void Dispose()
    {
        X11.XCloseDisplay(display);
        Stop(server);
    }

    static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // It had already gone.
        }
        server.Dispose();
    }

    static class X11
    {
        const string Lib = "libX11.so.6";
        public const int IsViewable = 2;
        public const int ZPixmap = 2;

        [StructLayout(LayoutKind.Sequential)]
        public struct WindowAttributes
        {
            public int x, y, width, height, border_width, depth;
            public nint visual;
            public nuint root;
            public int @class, bit_gravity, win_gravity, backing_store;
            public nuint backing_planes, backing_pixel;
            public int save_under;
            public nuint colormap;
            public int map_installed, map_state;
            public nint all_event_masks, your_event_mask, do_not_propagate_mask;
            public int override_redirect;
            public nint screen;
        }

        delegate int ErrorHandler(nint display, nint error);

        // A window that goes away while it is being asked about is an answer, not a reason to end the test run
        // (Xlib's own handler exits the process).
        static readonly ErrorHandler ignore = (_, _) => 0;
        static bool initialised;

        public static void Init()
        {
            if (initialised) return;
            initialised = true;
            XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(ignore));
        }

        [DllImport(Lib)] static extern nint XSetErrorHandler(nint handler);
        [DllImport(Lib)] public static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
        [DllImport(Lib)] public static extern int XCloseDisplay(nint display);
        [DllImport(Lib)] public static extern nuint XDefaultRootWindow(nint display);
        [DllImport(Lib)] public static extern int XFetchName(nint display, nuint window, out nint name);
        [DllImport(Lib)] public static extern int XFree(nint data);
        [DllImport(Lib)]
        public static extern int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);
        [DllImport(Lib)] public static extern int XGetWindowAttributes(nint display, nuint window, out WindowAttributes attributes);
        [DllImport(Lib)] public static extern int XGetInputFocus(nint display, out nuint focus, out int revertTo);
        [DllImport(Lib)]
        public static extern nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, nuint planes, int format);
        [DllImport(Lib)] public static extern nuint XGetPixel(nint image, int x, int y);
        [DllImport(Lib)] public static extern int XDestroyImage(nint image);
    }
}
