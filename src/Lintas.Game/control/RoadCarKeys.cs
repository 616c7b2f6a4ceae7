using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Control;

/// <summary>
/// Keyboard and controller driving of a road vehicle, into the shared driving inputs the on-screen
/// pedals also write: W / up arrow or the right trigger accelerate; S / down arrow or the left
/// trigger brake (and reverse from a stop); A / D, the left and right arrows or the left stick
/// steer; Space or controller button 1 pulls the handbrake. Acts only while the driven vehicle
/// takes an input record, so the train's keys keep the same letters. Main thread only.
/// </summary>
public sealed class RoadCarKeys : Behaviour
{
    /// <summary>How fast a held steering key turns the wheel, full lock per second.</summary>
    public const float SteerRate = 2.5f;
    /// <summary>Stick deflection below which the wheel is left to the keys.</summary>
    public const float StickDeadZone = 0.08f;

    public GameManager? gameManager;

    DrivenVehicle? _driven;
    float _keySteer, _accel, _brake, _hand;

    protected override void Update()
    {
        _driven ??= DrivenVehicle.Of(Engine);
        if (_driven?.Input is null || gameManager is { Finish: true })
        {
            CarInput.directSteer = 0f;
            return;
        }
        var input = Engine.Input;
        var pad = input.GetPad(0);
        float dt = Engine.Time.DeltaTime;

        float accel = input.GetKey(Key.W) || input.GetKey(Key.UpArrow) ? 1f : 0f;
        float brake = input.GetKey(Key.S) || input.GetKey(Key.DownArrow) ? 1f : 0f;
        float steerKeys = 0f;
        if (input.GetKey(Key.A) || input.GetKey(Key.LeftArrow)) steerKeys -= 1f;
        if (input.GetKey(Key.D) || input.GetKey(Key.RightArrow)) steerKeys += 1f;
        // Keys turn the wheel at a rate and let it come back the same way, as a hand would.
        _keySteer = GameMath.MoveTowards(_keySteer, steerKeys, SteerRate * dt);
        float steer = _keySteer;
        bool handbrake = input.GetKey(Key.Space);
        if (input.GetKeyDown(Key.H) && !Lintas.Ads.NativeAds.MenuUp(Engine)) _driven.Audio?.DoHorn();

        if (pad.Connected)
        {
            // A controller without analogue triggers reports them as buttons.
            accel = MathF.Max(accel, MathF.Max(pad.RightTrigger, pad.IsDown((int)PadButton.RightTrigger) ? 1f : 0f));
            brake = MathF.Max(brake, MathF.Max(pad.LeftTrigger, pad.IsDown((int)PadButton.LeftTrigger) ? 1f : 0f));
            if (MathF.Abs(pad.LeftStick.X) > StickDeadZone) steer = pad.LeftStick.X;
            handbrake |= pad.IsDown((int)PadButton.B);
        }

        // Out of fuel there is no gas to give; the wheel and the brakes still work while it rolls.
        if (gameManager?.fuelSystem is FuelSystem { current: <= 0f }) accel = 0f;

        // Keys and stick steer in every control mode; the pedals are written only when the keys
        // change, so an on-screen pedal held with the mouse is not undone by idle keys. A key held
        // while the inputs were zeroed (a tile change) asserts itself again.
        CarInput.directSteer = Math.Clamp(steer, -1f, 1f);
        Pedal(ref GameInput.accelAmount, ref _accel, accel);
        Pedal(ref GameInput.brakeAmount, ref _brake, brake);
        Pedal(ref GameInput.handbrakeAmount, ref _hand, handbrake ? 1f : 0f);
    }

    static void Pedal(ref float shared, ref float last, float now)
    {
        // Only a pressed key reasserts itself: idle keys must not lift the reverse pedal's -1.
        if (now != last || (now > 0f && shared < now)) shared = last = now;
    }
}
