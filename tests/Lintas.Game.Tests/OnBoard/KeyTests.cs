/*
 * Drives the on-board controls through the virtual keyboard and pad and checks the state that the
 * GameManager, lamps, sounds and help panel end up in. Input is set first and takes effect when a
 * frame is stepped, so each change is followed by at least one frame. The fixture is built once
 * per test, in the constructor.
 */
using System.Numerics;
using Lintas.Control;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.OnBoard;

public sealed class KeyTests : IDisposable
{
    readonly OnBoardFixture _f = new();
    VirtualInputDevice Input => _f.Engine.Input.Virtual;

    public KeyTests() => _f.Build();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Holds the key for one frame and releases it for another; without the released frame a second
    /// tap would look like one long press.
    /// </summary>
    void Tap(Key key)
    {
        Input.SetKey(key, true);
        _f.Step();
        Input.SetKey(key, false);
        _f.Step();
    }

    public static TheoryData<Key, string> Presses => new()
    {
        { Key.L, "headlights" }, { Key.Comma, "left" }, { Key.Period, "right" }, { Key.X, "hazard" }, { Key.B, "strobe" },
        { Key.V, "wipers" }, { Key.Alpha1, "left door" }, { Key.Alpha4, "luggage door" }, { Key.J, "special" },
    };

    /// <summary>
    /// Turns the label of a test row into the state its key should change. For the special sound
    /// the call list must equal a single entry, so a repeated call fails too.
    /// </summary>
    bool State(string what) => what switch
    {
        "headlights" => _f.Manager.isShowing,
        "left" => _f.Manager.isKiri,
        "right" => _f.Manager.isKanan,
        "hazard" => _f.Manager.isHazard,
        "strobe" => _f.Manager.isStrobo,
        "wipers" => _f.Manager.isWiper,
        "left door" => _f.Manager.rotateKiri,
        "luggage door" => _f.Manager.rotateBawah,
        "special" => _f.Audio.Calls.SequenceEqual(["DoSpecial"]),
        _ => throw new ArgumentException(what),
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_key_press_works_its_button_once_however_long_it_is_held(Key key, string what)
    {
        Assert.False(State(what));
        Input.SetKey(key, true);
        // These handlers toggle, so one that fired on each of the ten held frames would end up off
        // again. The check after the release catches a second toggle on key up.
        _f.Step(10);
        Assert.True(State(what));
        Input.SetKey(key, false);
        _f.Step();
        Assert.True(State(what));
    }

    [Fact]
    public void Controller_buttons_work_the_same_handlers()
    {
        // Pad buttons are passed as a bit mask, one bit per button number; the next call without a
        // mask releases them.
        Input.SetPad(0, Vector2.Zero, 1u << (int)PadButton.DPadRight);
        _f.Step();
        Input.SetPad(0, Vector2.Zero);
        _f.Step();
        Assert.True(_f.Manager.isKanan);
    }

    [Fact]
    public void The_high_beam_shines_while_its_key_is_held_and_the_brake_lamps_follow_the_brake_input()
    {
        Input.SetKey(Key.K, true);
        _f.Step(3);
        Assert.True(_f.Lamp.LampuJauh!.ActiveSelf);
        Input.SetKey(Key.K, false);
        _f.Step();
        Assert.False(_f.Lamp.LampuJauh.ActiveSelf);

        GameInput.brakeAmount = 0.6f;
        // Three frames of braking must still give a single BrakeDown and DoBrake, as the call list
        // at the end shows.
        _f.Step(3);
        Assert.True(_f.Lamp.LampuNyalaBelakang!.ActiveSelf);
        GameInput.brakeAmount = 0f;
        _f.Step();
        Assert.False(_f.Lamp.LampuNyalaBelakang.ActiveSelf);
        Assert.Equal(new[] { "BrakeDown", "DoBrake", "BrakeUp" }, _f.Audio.Calls);
    }

    [Fact]
    public void F1_shows_and_hides_the_help_which_lists_every_binding()
    {
        // The fixture does not add this component itself, so it has to be on the controller once
        // the scene is built.
        var help = _f.Controller.GetComponent<OnBoardHelp>()!;
        Assert.False(help.IsShown);
        Tap(OnBoardKeys.HelpKey);
        Assert.True(help.IsShown);
        var texts = help.panel!.GetComponentsInChildren<Text>().Select(t => t.Value).ToHashSet();
        Assert.All(OnBoardKeys.Bindings, b => Assert.Contains(b.What, texts));
        Assert.Contains("L  (pad d-pad up)", texts);
        Assert.Contains("1", texts); // digit keys by their face, not their enum name
        Assert.Contains("W / S", texts); // the train's own keys are listed too
        Tap(OnBoardKeys.HelpKey);
        Assert.False(help.IsShown);
    }
}
