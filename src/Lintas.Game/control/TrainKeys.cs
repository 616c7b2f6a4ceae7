using Lintas.Drive;
using Lintas.Platform;
using Lintas.Rail;

namespace Lintas.Control;

/// <summary>
/// Keyboard and controller driving of the train. It moves the same sliders and presses the same
/// buttons as a touch would, so the train screen stays the one source of the train's speed.
/// W / S or the up / down arrows or the left stick: throttle up / down; E / Q: brake lever to applied / released
/// (the brake works only at the end of its travel, so the keys never leave it halfway);
/// Space or controller button 1: full brake; R or button 2: reverse; H or button 0: horn;
/// button 3: headlights (the L key is bound with the other lamps in <see cref="OnBoardKeys"/>);
/// Tab or button 6: hide the controls. The camera key C is the camera's own.
/// Main thread only.
/// </summary>
public sealed class TrainKeys : Behaviour
{
    /// <summary>Slider travel per second of a held key or a full stick.</summary>
    public const float SliderRate = 0.6f;
    /// <summary>Stick deflection below which the throttle is left alone.</summary>
    public const float StickThreshold = 0.3f;

    public TrainCanvas? trainCanvas;
    public GameManager? gameManager;

    protected override void Update()
    {
        var canvas = trainCanvas;
        // While the player drives something other than a train these keys are the road vehicle's.
        if (canvas?.trainMover is null || gameManager is { Finish: true } || Lintas.Ads.NativeAds.MenuUp(Engine)) return;
        var input = Engine.Input;
        float step = SliderRate * Engine.Time.DeltaTime;
        var pad = input.GetPad(0);
        float stick = pad.Connected && MathF.Abs(pad.LeftStick.Y) >= StickThreshold ? pad.LeftStick.Y : 0f;

        float throttle = 0f;
        if (input.GetKey(Key.W) || input.GetKey(Key.UpArrow)) throttle += 1f;
        if (input.GetKey(Key.S) || input.GetKey(Key.DownArrow)) throttle -= 1f;
        throttle = Math.Clamp(throttle + stick, -1f, 1f);
        if (throttle != 0f) Nudge(canvas.accelerationSlider, throttle * step);

        if (canvas.brakeSlider is { } brake)
        {
            if (input.GetKeyDown(Key.E) || input.GetKeyDown(Key.Space) || PadDown(input, pad, 1)) brake.Value = brake.MaxValue;
            else if (input.GetKeyDown(Key.Q)) brake.Value = brake.MinValue;
        }

        if (input.GetKeyDown(Key.R) || PadDown(input, pad, 2)) canvas.ToggleReverse();
        if (input.GetKeyDown(Key.H) || PadDown(input, pad, 0)) canvas.Honk();
        // L itself is the on-board keys' headlight binding: one press, one switch.
        if (PadDown(input, pad, 3)) gameManager?.TombolLampuUtama();
        if ((input.GetKeyDown(Key.Tab) || PadDown(input, pad, 6)) && gameManager is not null) gameManager.SembunyiKontrol();
        _padButtons = pad.Buttons;
    }

    uint _padButtons;

    bool PadDown(Input input, PadState pad, int button) => pad.Connected && pad.IsDown(button) && (_padButtons & (1u << button)) == 0;

    static void Nudge(Slider? slider, float by)
    {
        if (slider is null) return;
        slider.Value = Math.Clamp(slider.Value + by, slider.MinValue, slider.MaxValue);
    }
}
