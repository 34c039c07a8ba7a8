using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Nest.Core;

/// <summary>
/// Writes every input event a device reports, one per line as "frame time event arguments": key, mouse and pad
/// buttons going down and up, pointer moves, wheel turns, typed text, stick positions and the screen size. The
/// run being recorded steps a fixed clock (the header's "step"), so playing the file back repeats it exactly.
/// </summary>
public sealed class InputRecorder : IInputDevice, IDisposable
{
    public const string Header = "# Nest input recording: frame time event arguments";

    readonly IInputDevice source;
    readonly TextWriter writer;
    readonly bool ownsWriter;
    readonly InputSnapshot last = new();
    readonly StringBuilder line = new(64);
    int frame;
    int screenW, screenH;
    bool disposed;

    public InputRecorder(IInputDevice source, TextWriter writer, double stepSeconds, bool ownsWriter = false)
    {
        this.source = source;
        this.writer = writer;
        this.ownsWriter = ownsWriter;
        writer.WriteLine(Header);
        writer.WriteLine("step " + stepSeconds.ToString("R", CultureInfo.InvariantCulture));
        last.mousePosition = new Vector2(float.NaN, float.NaN);
    }

    /// <summary>Records to a file, replacing it.</summary>
    public static InputRecorder ToFile(IInputDevice source, string path, double stepSeconds)
        => new(source, new StreamWriter(path, false, new UTF8Encoding(false)), stepSeconds, ownsWriter: true);

    public int framesRecorded => frame;

    public void Poll(InputSnapshot state)
    {
        source.Poll(state);
        frame++;
        if (Screen.width != screenW || Screen.height != screenH)
        {
            screenW = Screen.width;
            screenH = Screen.height;
            Emit("screen " + I(screenW) + " " + I(screenH));
        }
        for (int i = 0; i < state.keys.Length; i++)
        {
            if (!Changed(state.keys, state.keysPressed, last.keys, i)) continue;
            string name = ((KeyCode)i).ToString();
            EmitChange(state.keys, state.keysPressed, last.keys, i, "key down " + name, "key up " + name);
        }
        if (state.mousePosition != last.mousePosition)
            Emit("mouse move " + F(state.mousePosition.X) + " " + F(state.mousePosition.Y));
        for (int i = 0; i < state.mouseButtons.Length; i++)
            if (Changed(state.mouseButtons, state.mouseButtonsPressed, last.mouseButtons, i))
                EmitChange(state.mouseButtons, state.mouseButtonsPressed, last.mouseButtons, i, "mouse down " + I(i), "mouse up " + I(i));
        if (state.scrollDelta != Vector2.Zero) Emit("scroll " + F(state.scrollDelta.X) + " " + F(state.scrollDelta.Y));
        if (state.gamepadConnected != last.gamepadConnected) Emit("pad " + (state.gamepadConnected ? "connected" : "disconnected"));
        for (int i = 0; i < state.gamepadButtons.Length; i++)
        {
            if (!Changed(state.gamepadButtons, state.gamepadButtonsPressed, last.gamepadButtons, i)) continue;
            string name = ((GamepadButton)i).ToString();
            EmitChange(state.gamepadButtons, state.gamepadButtonsPressed, last.gamepadButtons, i, "pad down " + name, "pad up " + name);
        }
        if (state.leftStick != last.leftStick) Emit("stick left " + F(state.leftStick.X) + " " + F(state.leftStick.Y));
        if (state.rightStick != last.rightStick) Emit("stick right " + F(state.rightStick.X) + " " + F(state.rightStick.Y));
        if (state.typed.Length > 0) Emit("text " + JsonSerializer.Serialize(state.typed.ToString()));
        state.CopyTo(last);
    }

    static bool Changed(bool[] held, bool[] pressed, bool[] before, int i) => pressed[i] || held[i] != before[i];

    /// <summary>
    /// The events that lead from the last frame's state to this one's. A press since the last frame is written
    /// as its own down (after an up when the key was held before), then an up when it is no longer held, so a
    /// tap between two frames plays back as one.
    /// </summary>
    void EmitChange(bool[] held, bool[] pressed, bool[] before, int i, string down, string up)
    {
        if (pressed[i])
        {
            if (before[i]) Emit(up);
            Emit(down);
            if (!held[i]) Emit(up);
        }
        else Emit(held[i] ? down : up);
    }

    void Emit(string ev)
    {
        line.Clear();
        line.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ')
            .Append(Time.unscaledTime.ToString("0.####", CultureInfo.InvariantCulture)).Append(' ').Append(ev);
        writer.WriteLine(line.ToString());
    }

    static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Marks the end of the run and flushes the file.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Emit("end");
        writer.Flush();
        if (ownsWriter) writer.Dispose();
    }
}

/// <summary>
/// Feeds a recording back into the loop in place of the devices, frame by frame. Hosts step their clock by
/// <see cref="stepSeconds"/> while it plays, so the run repeats the recorded one.
/// </summary>
public sealed class InputPlayer : IInputDevice
{
    readonly struct Event(int frame, string kind, string a, string b, string c)
    {
        public readonly int frame = frame;
        public readonly string kind = kind, a = a, b = b, c = c;
    }

    readonly List<Event> events = new();
    readonly InputSnapshot state = new();
    int frame;
    int next;

    public double stepSeconds { get; } = 1.0 / 60.0;
    /// <summary>The frame the recording ended on.</summary>
    public int lastFrame { get; }
    public bool finished => frame >= lastFrame;

    /// <summary>Ask the application to quit once the recording has been played to its end.</summary>
    public bool quitAtEnd;

    public InputPlayer(TextReader reader)
    {
        string? text;
        int lineNo = 0;
        while ((text = reader.ReadLine()) != null)
        {
            lineNo++;
            if (text.Length == 0 || text[0] == '#') continue;
            string[] parts = text.Split(' ', 4, StringSplitOptions.RemoveEmptyEntries);
            if (parts[0] == "step")
            {
                if (parts.Length < 2 || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || s <= 0)
                    throw Bad(lineNo, text);
                stepSeconds = s;
                continue;
            }
            if (parts.Length < 3 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) || f < 1 ||
                (events.Count > 0 && f < events[^1].frame))
                throw Bad(lineNo, text);
            string kind = parts[2];
            string rest = parts.Length > 3 ? parts[3] : "";
            string[] args = kind == "text" ? [rest] : rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var ev = new Event(f, kind, args.Length > 0 ? args[0] : "", args.Length > 1 ? args[1] : "", args.Length > 2 ? args[2] : "");
            if (!Valid(ev)) throw Bad(lineNo, text);
            events.Add(ev);
            lastFrame = Math.Max(lastFrame, f);
        }
    }

    public static InputPlayer FromFile(string path)
    {
        using var r = new StreamReader(path, Encoding.UTF8);
        return new InputPlayer(r);
    }

    static FormatException Bad(int line, string text) => new($"Input recording, line {line}: can't read \"{text}\".");

    static bool Num(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);

    static bool Valid(Event e) => e.kind switch
    {
        "end" => true,
        "screen" => int.TryParse(e.a, out _) && int.TryParse(e.b, out _),
        "key" => (e.a is "down" or "up") && Enum.TryParse<KeyCode>(e.b, out _),
        "mouse" => e.a == "move" ? Num(e.b, out _) && Num(e.c, out _) : (e.a is "down" or "up") && int.TryParse(e.b, out int m) && m is >= 0 and < 3,
        "scroll" => Num(e.a, out _) && Num(e.b, out _),
        "pad" => e.a is "connected" or "disconnected" || ((e.a is "down" or "up") && Enum.TryParse<GamepadButton>(e.b, out _)),
        "stick" => (e.a is "left" or "right") && Num(e.b, out _) && Num(e.c, out _),
        "text" => TryText(e.a, out _),
        _ => false,
    };

    static bool TryText(string json, out string text)
    {
        text = "";
        try
        {
            text = JsonSerializer.Deserialize<string>(json) ?? "";
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    public void Poll(InputSnapshot target)
    {
        frame++;
        state.ClearPresses();
        state.scrollDelta = Vector2.Zero;
        state.typed.Clear();
        while (next < events.Count && events[next].frame <= frame)
        {
            Apply(events[next]);
            next++;
        }
        state.CopyTo(target);
        if (quitAtEnd && finished) Application.Quit();
    }

    void Apply(in Event e)
    {
        switch (e.kind)
        {
            case "screen":
                // In a window the window's own size rules; headless runs take the recorded one.
                if (Application.isHeadless) Screen.SetSize(int.Parse(e.a, CultureInfo.InvariantCulture), int.Parse(e.b, CultureInfo.InvariantCulture));
                break;
            case "key":
                Set(state.keys, state.keysPressed, (int)Enum.Parse<KeyCode>(e.b), e.a == "down");
                break;
            case "mouse":
                if (e.a == "move")
                {
                    Num(e.b, out float x);
                    Num(e.c, out float y);
                    state.mousePosition = new Vector2(x, y);
                }
                else Set(state.mouseButtons, state.mouseButtonsPressed, int.Parse(e.b, CultureInfo.InvariantCulture), e.a == "down");
                break;
            case "scroll":
                Num(e.a, out float sx);
                Num(e.b, out float sy);
                state.scrollDelta += new Vector2(sx, sy);
                break;
            case "pad":
                if (e.a == "connected" || e.a == "disconnected") state.gamepadConnected = e.a == "connected";
                else Set(state.gamepadButtons, state.gamepadButtonsPressed, (int)Enum.Parse<GamepadButton>(e.b), e.a == "down");
                break;
            case "stick":
                Num(e.b, out float vx);
                Num(e.c, out float vy);
                if (e.a == "left") state.leftStick = new Vector2(vx, vy);
                else state.rightStick = new Vector2(vx, vy);
                break;
            case "text":
                TryText(e.a, out string t);
                state.typed.Append(t);
                break;
        }
    }

    /// <summary>A down counts as a press of this frame even when an up follows it in the same frame.</summary>
    static void Set(bool[] held, bool[] pressed, int i, bool down)
    {
        held[i] = down;
        if (down) pressed[i] = true;
    }
}
