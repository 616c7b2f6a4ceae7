/*
 * Tests how the input model turns raw device state into key edges, axes, tilt, touches and
 * pinches. Each test sets keys, pads or the pointer on the virtual device, runs frames, and then
 * reads the result from Input. What is set on the device shows only after the next Frame, so the
 * number of frames between steps is part of what is tested. The engine is a field, and xUnit makes
 * a new instance for each test case, so no state carries over.
 */
using System.Numerics;
using Lintas.Platform;

namespace Lintas.Platform.Tests.InputModel;

public class InputTests
{
    readonly Engine _engine = new();
    Input Input => _engine.Input;
    VirtualInputDevice Device => _engine.Input.Virtual;
    /// <summary>
    /// A fixed 1/60 s step makes ramps and touch times exact sums instead of measurements.
    /// </summary>
    void Frame() => _engine.Frame(1f / 60);

    [Fact]
    public void Key_edges_last_one_frame_and_holding_lasts_while_held()
    {
        _ = Input;
        var seen = new List<(bool Down, bool Held, bool Up)>();
        // Three held frames between released ones: the down edge falls on the first held frame and
        // the up edge on the first released one.
        bool[] script = [false, true, true, true, false, false];
        foreach (bool held in script)
        {
            Device.SetKey(Key.C, held);
            Frame();
            seen.Add((Input.GetKeyDown(Key.C), Input.GetKey(Key.C), Input.GetKeyUp(Key.C)));
        }
        Assert.Equal(new[]
        {
            (false, false, false), (true, true, false), (false, true, false), (false, true, false), (false, false, true), (false, false, false),
        }, seen);
        Device.SetKey(Key.C, true);
        Frame();
        // The same key also answers to its name as a string, in either case.
        Assert.True(Input.GetKeyDown("c"));
        Assert.True(Input.GetButton("C"));
    }

    /// <summary>
    /// Joystick numbers in names count from 1 while pads count from 0, so "joystick 2" reads pad 1
    /// and stays silent for pad 0. A name without a number listens to other pads too, here pad 2.
    /// Jump is button 3 and Fire1 is button 0.
    /// </summary>
    [Theory]
    [InlineData("joystick 1 button 10", 0, 10, true)]
    [InlineData("joystick 2 button 7", 1, 7, true)]
    [InlineData("joystick 2 button 7", 0, 7, false)]
    [InlineData("joystick button 3", 2, 3, true)]
    [InlineData("Jump", 0, 3, true)]
    [InlineData("Fire1", 0, 0, true)]
    public void Controller_buttons_answer_by_name(string name, int pad, int button, bool expected)
    {
        Device.SetPad(pad, Vector2.Zero, 1u << button);
        Frame();
        Assert.Equal(expected, Input.GetButtonDown(name));
        // The button is still down on this second frame, so only the edge goes away.
        Frame();
        Assert.False(Input.GetButtonDown(name));
        Assert.Equal(expected, Input.GetButton(name));
    }

    /// <summary>
    /// One name for each way to fail: a joystick number out of range, a wrong word in the pattern,
    /// and a name that is not defined.
    /// </summary>
    [Theory]
    [InlineData("joystick 9 button 1")]
    [InlineData("joystick 1 knob 2")]
    [InlineData("Fire7")]
    public void Unknown_button_names_throw_a_clear_error(string name)
    {
        var ex = Assert.Throws<ArgumentException>(() => Input.GetButton(name));
        Assert.Contains(name, ex.Message);
    }

    [Fact]
    public void Keyboard_axis_ramps_up_snaps_on_reversal_and_falls_back()
    {
        _ = Input;
        Device.SetKey(Key.D, true);
        for (int i = 0; i < 10; i++) Frame();         // 10 frames × 3/s × 1/60 s = 0.5
        Assert.Equal(0.5f, Input.GetAxis("Horizontal"), 3);
        // The raw axis skips the ramp and is at full value at once.
        Assert.Equal(1f, Input.GetAxisRaw("Horizontal"));
        Device.SetKey(Key.D, false);
        Device.SetKey(Key.LeftArrow, true);
        Frame();                                      // reversal starts from 0, not from 0.5
        Assert.Equal(-0.05f, Input.GetAxis("Horizontal"), 3);
        Device.SetKey(Key.LeftArrow, false);
        // Falling back from -0.05 takes less than five frames, and the axis must stop at 0 instead
        // of passing it.
        for (int i = 0; i < 5; i++) Frame();
        Assert.Equal(0f, Input.GetAxis("Horizontal"), 3);
    }

    [Fact]
    public void Stick_beats_keys_past_its_dead_zone_and_stands_in_for_tilt()
    {
        Device.SetPad(0, new Vector2(0.1f, 0.6f));
        Frame();
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        // The range past the dead zone is stretched to start at 0 and reach 1 at full tilt, so the
        // value does not jump at the edge.
        Assert.Equal((0.6f - Input.StickDeadZone) / (1 - Input.StickDeadZone), Input.GetAxis("Vertical"), 4);
        Device.SetPad(0, new Vector2(-1f, 0));
        Frame();
        Assert.Equal(-1f, Input.Acceleration.X, 4);

        // The pad has to go first, as a connected stick would take the place of the keys. The lean
        // then starts from 0 and not from the stick's -1: 15 frames × 2/s × 1/60 s = 0.5.
        Device.DisconnectPad(0);
        Device.SetKey(Key.D, true);
        for (int i = 0; i < 15; i++) Frame();         // keys lean the tilt at 2/s
        Assert.Equal(0.5f, Input.Acceleration.X, 3);
    }

    [Fact]
    public void Mouse_is_touch_zero_with_phases_movement_and_time_since_change()
    {
        _ = Input;
        // The device counts y from the top and Input from the bottom of a 1080 pixel window, so
        // 880 down reads as 200 up.
        Device.SetPointer(new Vector2(100, 1080 - 200));  // window pixels from the top left
        Frame();
        Assert.Equal(0, Input.TouchCount);
        Assert.Equal(new Vector2(100, 200), Input.MousePosition);

        Device.SetMouseButton(0, true);
        Frame();
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        Device.SetPointer(new Vector2(110, 1080 - 200));
        Frame();
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);
        Frame();
        Frame();
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);
        // The pointer goes from (110, 200) to (140, 190) in Input's terms, hence the delta of (30,
        // -10).
        Device.SetPointer(new Vector2(140, 1080 - 190));
        Frame();
        var t = Input.GetTouch(0);
        Assert.Equal(TouchPhase.Moved, t.Phase);
        Assert.Equal(new Vector2(30, -10), t.DeltaPosition);
        Assert.Equal(3f / 60, t.DeltaTime, 4);         // three frames since the previous move
        Device.SetMouseButton(0, false);
        Frame();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        // Ended lasts one frame; after it the touch is gone and index 0 is out of range.
        Frame();
        Assert.Equal(0, Input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Theory]
    [InlineData(1f, true)]    // away from the player: fingers spread (zoom in)
    [InlineData(-2f, false)]  // toward: fingers pinch together
    public void Wheel_turns_into_a_two_finger_pinch_for_one_frame(float notches, bool spreads)
    {
        Device.SetPointer(new Vector2(500, 500));
        Frame();
        Device.Scroll(notches);
        Frame();
        Assert.Equal(2, Input.TouchCount);
        var a = Input.GetTouch(0);
        var b = Input.GetTouch(1);
        // Taking each finger's delta away gives where it was before, so the change in distance can
        // be measured within the single frame the pinch lives.
        float before = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
        float now = Vector2.Distance(a.Position, b.Position);
        Assert.Equal(spreads, now > before);
        Assert.Equal(MathF.Abs(notches) * Input.PinchPixelsPerNotch, MathF.Abs(now - before), 3);
        // The fingers lie evenly around the pointer, which keeps the pinch centred on it.
        Assert.Equal(Input.MousePosition, (a.Position + b.Position) / 2);
        Frame();
        Assert.Equal(0, Input.TouchCount);
    }
}
