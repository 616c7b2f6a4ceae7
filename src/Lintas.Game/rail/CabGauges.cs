using System.Numerics;
using Lintas.Platform;

namespace Lintas.Rail;

/// <summary>
/// Turns the needles of a cab's desk gauges: the speedometer by the train's speed, the brake gauge
/// by the brake cylinder, which fills in about half a second once the brake is applied and empties as fast. Each needle lies along its dial's local +Z (up on the face) and turns about
/// the dial's axis (local Y), clockwise as the driver sees it, from −135° (empty) to +135° (full).
/// Runs only while the cab is shown.
/// </summary>
public sealed class CabGauges : Behaviour
{
    public const float Sweep = 270f;

    public TrainMover? train;
    public Transform? speedNeedle, brakeNeedle;
    float _pressure;

    /// <summary>Needle turn in degrees for a reading <paramref name="fraction"/> of the dial's range (clamped to 0..1).</summary>
    public static float NeedleAngle(float fraction) => Sweep * (Math.Clamp(fraction, 0f, 1f) - 0.5f);

    protected override void Update()
    {
        if (train is null) return;
        float top = train.maxSpeed > 0f ? train.maxSpeed : 1f;
        Turn(speedNeedle, MathF.Abs(train.currentSpeed) / top);
        _pressure = GameMath.MoveTowards(_pressure, train.braking ? 1f : 0f, 2f * Engine.Time.DeltaTime);
        Turn(brakeNeedle, _pressure);
    }

    static void Turn(Transform? needle, float fraction)
    {
        if (needle is null) return;
        needle.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, NeedleAngle(fraction) * (MathF.PI / 180f));
    }
}
