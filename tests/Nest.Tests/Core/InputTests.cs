/*
 * Runs one press and release scenario over keys, mouse buttons and gamepad buttons, so that the
 * three kinds of device keep the same rules. Tap and Hold feed the virtual input of a headless
 * host, a step of the host advances the frame, and Read then takes the three flags from the static
 * Input class. The allocation test leaves the host's frames out and calls Input.Sample itself, so
 * that it measures only the taps and the sampling.
 */
using Nest.Core;
using Nest.Hosting;

namespace Nest.Tests.Core;

public class InputTests
{
    public enum Device { Key, Mouse, Pad }

    static void Tap(VirtualInput input, Device d)
    {
        if (d == Device.Key) input.Tap(KeyCode.Space);
        else if (d == Device.Mouse) input.TapMouse(0);
        else input.TapButton(GamepadButton.South);
    }

    static void Hold(VirtualInput input, Device d, bool down)
    {
        if (d == Device.Key) input.Hold(KeyCode.Space, down);
        else if (d == Device.Mouse) input.HoldMouse(0, down);
        else input.HoldButton(GamepadButton.South, down);
    }

    /// <summary>Held, went down this frame, went up this frame.</summary>
    static (bool, bool, bool) Read(Device d) => d switch
    {
        Device.Key => (Input.GetKey(KeyCode.Space), Input.GetKeyDown(KeyCode.Space), Input.GetKeyUp(KeyCode.Space)),
        Device.Mouse => (Input.GetMouseButton(0), Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0)),
        _ => (Input.GetGamepadButton(GamepadButton.South), Input.GetGamepadButtonDown(GamepadButton.South), Input.GetGamepadButtonUp(GamepadButton.South)),
    };

    [Theory]
    [InlineData(Device.Key)]
    [InlineData(Device.Mouse)]
    [InlineData(Device.Pad)]
    public void APressAndReleaseBetweenTwoFramesReadsAsHeldForOneFrame(Device d)
    {
        using var host = new HeadlessHost();
        Tap(host.input, d);
        host.Step();
        Assert.Equal((true, true, false), Read(d));
        Assert.True(Input.anyKey);
        // Mouse button 0 also reads as touch 0, so its phase has to follow the same two frames:
        // Began with the press, Ended with the release.
        if (d == Device.Mouse) Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        host.Step();
        Assert.Equal((false, false, true), Read(d));
        if (d == Device.Mouse) Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        host.Step();
        Assert.Equal((false, false, false), Read(d));

        // Held, let go and pressed again between two frames: a second press, and it is still held.
        Hold(host.input, d, true);
        // Two steps, because the first still reads as a press; only on the second has the down
        // flag gone.
        host.Step(2);
        Assert.Equal((true, false, false), Read(d));
        Tap(host.input, d);
        host.Step();
        Assert.Equal((true, true, false), Read(d));
        host.Step();
        Assert.Equal((true, false, false), Read(d));
    }

    [Fact]
    public void SamplingTapsAllocatesNothing()
    {
        using var host = new HeadlessHost();
        void Frame(int i)
        {
            // The remainder runs from 0 to Count - 2, so adding 1 gives the codes 1 to Count - 1
            // and leaves out code 0.
            host.input.Tap((KeyCode)(1 + i % ((int)KeyCode.Count - 1)));
            host.input.TapMouse(i % 3);
            host.input.TapButton((GamepadButton)(i % (int)GamepadButton.Count));
            Input.Sample();
        }
        // Ten frames of warm-up take the one-time allocations, such as those of first calls, out
        // of the measurement.
        for (int i = 0; i < 10; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
