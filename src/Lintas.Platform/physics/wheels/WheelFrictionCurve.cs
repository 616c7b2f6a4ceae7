namespace Lintas.Platform;

/// <summary>
/// How much of its load a tyre can carry as friction in one direction, by how far it slips. Up to the
/// extremum the tyre grips as much as holding the car needs, at most <see cref="ExtremumValue"/> × load;
/// past it the grip falls in a straight line to <see cref="AsymptoteValue"/> at <see cref="AsymptoteSlip"/>
/// and stays there. <see cref="Stiffness"/> scales the whole curve (a wet road, worn tyres).
/// Forward slip is a slip ratio (0.1 = the tread runs 10 % faster than the road); sideways slip is the slip
/// angle in degrees.
/// </summary>
public readonly record struct WheelFrictionCurve(float ExtremumSlip, float ExtremumValue, float AsymptoteSlip, float AsymptoteValue, float Stiffness = 1f)
{
    /// <summary>A road tyre along its rolling direction: peak grip near 15 % slip, three quarters of it when spinning or locked.</summary>
    public static WheelFrictionCurve DefaultForward => new(0.15f, 1.0f, 0.8f, 0.75f);

    /// <summary>A road tyre across its rolling direction: peak grip near 8 degrees, four fifths of it when sliding sideways.</summary>
    public static WheelFrictionCurve DefaultSideways => new(8f, 1.0f, 30f, 0.8f);

    /// <summary>Friction coefficient (force over load) the tyre can give at <paramref name="slip"/> (either sign).</summary>
    public float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float value;
        if (!(s > ExtremumSlip)) value = ExtremumValue;
        else if (s >= AsymptoteSlip || AsymptoteSlip <= ExtremumSlip) value = AsymptoteValue;
        else value = ExtremumValue + (AsymptoteValue - ExtremumValue) * (s - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
        return MathF.Max(0f, value * Stiffness);
    }
}
