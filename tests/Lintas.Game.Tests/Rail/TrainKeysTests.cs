/*
 * Feeds a virtual keyboard and controller into an engine and checks what reaches the train
 * screen's sliders, gear, headlight flag and hide panel. The constructor builds the train, the
 * game manager and the screen by hand, then runs one frame so that set-up is over before any input
 * arrives. Tests press through Hold, which also releases, and read the result from the components.
 * The test framework makes a new instance for each case, so no slider or toggle state carries
 * over.
 */
using System.Numerics;
using Lintas.Control;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Rail;

namespace Lintas.Game.Tests.Rail;

/// <summary>Keyboard and controller driving move the train screen's own sliders and buttons.</summary>
public sealed class TrainKeysTests
{
    readonly Engine _engine = new();
    readonly TrainCanvas _canvas;
    readonly TrainMover _train;
    readonly GameManager _gm;
    readonly CanvasGroup _hide;

    public TrainKeysTests()
    {
        var player = _engine.CreateObject("Loco");
        player.Tag = "Player";
        _train = player.AddComponent<TrainMover>();
        _train.Lampu = player.CreateChild("Lampu");

        var controller = _engine.CreateObject("GameManager");
        // The object stays inactive throughout; the tests read and set the flags of its
        // GameManager directly.
        controller.SetActive(false);
        _gm = controller.AddComponent<GameManager>();
        var ui = _engine.CreateObject("Screen");
        _hide = ui.AddComponent<CanvasGroup>();
        _gm.PanelSembunyi = _hide;

        _canvas = ui.AddComponent<TrainCanvas>();
        _canvas.accelerationSlider = UiBuilder.CreateSlider(ui, "Throttle", 0, 1, 0, ColorRgba.Black, ColorRgba.White, ColorRgba.White);
        _canvas.brakeSlider = UiBuilder.CreateSlider(ui, "Brake", 0, 1, 0, ColorRgba.Black, ColorRgba.White, ColorRgba.White);
        var keys = ui.AddComponent<TrainKeys>();
        keys.trainCanvas = _canvas;
        keys.gameManager = _gm;
        _engine.Frame(1f / 60);
    }

    VirtualInputDevice Device => _engine.Input.Virtual;

    /// <summary>
    /// Runs the given number of frames with the input down, then one more with it up. That last
    /// frame lets the next Hold count as a new press, and it also shows that a slider keeps its
    /// value after release.
    /// </summary>
    void Hold(Action<bool> press, int frames)
    {
        press(true);
        for (int i = 0; i < frames; i++) _engine.Frame(1f / 60);
        press(false);
        _engine.Frame(1f / 60);
    }

    /// <summary>
    /// Throttle moves at 0.6 per second: 30 frames are 0.5 seconds and give 0.3, while 120 frames
    /// would give 1.2 and stop at 1. E and Space fill the brake within one frame. S and Q start at
    /// zero and must not go below it.
    /// </summary>
    [Theory]
    // held key, frames, throttle after, brake after
    [InlineData(Key.W, 30, 0.3f, 0f)]
    [InlineData(Key.UpArrow, 120, 1f, 0f)]
    [InlineData(Key.S, 30, 0f, 0f)]
    [InlineData(Key.E, 1, 0f, 1f)]
    [InlineData(Key.E, 60, 0f, 1f)]
    [InlineData(Key.Q, 30, 0f, 0f)]
    [InlineData(Key.Space, 1, 0f, 1f)]
    public void Held_keys_move_the_sliders_at_their_rate_within_their_range(Key key, int frames, float throttle, float brake)
    {
        Hold(down => Device.SetKey(key, down), frames);
        Assert.Equal(throttle, _canvas.accelerationSlider!.Value, 3);
        Assert.Equal(brake, _canvas.brakeSlider!.Value, 3);
    }

    [Fact]
    public void Throttle_down_takes_back_what_throttle_up_gave()
    {
        // 60 frames up give 0.6 and 20 frames down take back 0.2.
        Hold(down => Device.SetKey(Key.W, down), 60);
        Hold(down => Device.SetKey(Key.S, down), 20);
        Assert.Equal(0.4f, _canvas.accelerationSlider!.Value, 3);
    }

    [Fact]
    public void The_left_stick_is_a_throttle_lever_beyond_its_threshold()
    {
        // A deflection of 0.2 is ignored, while full deflection moves the throttle at the same
        // rate as the key.
        Hold(down => Device.SetPad(0, down ? new Vector2(0, 0.2f) : Vector2.Zero), 30);
        Assert.Equal(0f, _canvas.accelerationSlider!.Value);
        Hold(down => Device.SetPad(0, down ? new Vector2(0, 1f) : Vector2.Zero), 30);
        Assert.Equal(0.3f, _canvas.accelerationSlider.Value, 3);
    }

    [Fact]
    public void Reverse_headlight_and_hide_toggle_once_per_press_from_keys_and_controller_buttons()
    {
        // Ten frames is an even number, so a toggle that fired on each held frame would end where
        // it began and fail here.
        Hold(down => Device.SetKey(Key.R, down), 10);
        Assert.True(_canvas.ReverseGear);
        Assert.False(_train.Forward);

        // L is the on-board keys' headlight binding; the train's keys leave it alone, the controller's button 3 is theirs.
        Hold(down => Device.SetKey(Key.L, down), 10);
        Assert.False(_gm.isShowing);
        Hold(down => Device.SetPad(0, Vector2.Zero, down ? 1u << 3 : 0u), 10);
        Assert.True(_gm.isShowing);
        Hold(down => Device.SetPad(0, Vector2.Zero, down ? 1u << 3 : 0u), 10);
        Assert.False(_gm.isShowing);

        Hold(down => Device.SetKey(Key.Tab, down), 10);
        Assert.Equal(0f, _hide.Alpha);
        // Controller button 6, passed as bit 6 of the mask, undoes what Tab did, so both work on
        // the same toggle.
        Hold(down => Device.SetPad(0, Vector2.Zero, down ? 1u << 6 : 0u), 10);
        Assert.Equal(1f, _hide.Alpha);
    }

    [Fact]
    public void After_the_finish_the_keys_drive_nothing()
    {
        _gm.Finish = true;
        Hold(down => Device.SetKey(Key.W, down), 30);
        Hold(down => Device.SetKey(Key.R, down), 1);
        Assert.Equal(0f, _canvas.accelerationSlider!.Value);
        Assert.False(_canvas.ReverseGear);
    }
}
