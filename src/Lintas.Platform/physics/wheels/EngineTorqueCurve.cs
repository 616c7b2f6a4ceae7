namespace Lintas.Platform;

/// <summary>
/// An engine's full-throttle torque by engine speed: points joined by straight lines, flat beyond the first
/// and last. Immutable; <see cref="Evaluate"/> allocates nothing.
/// </summary>
public sealed class EngineTorqueCurve
{
    readonly float[] _rpm;
    readonly float[] _torque;

    /// <summary>Points of engine speed (rpm) and torque (newton-metres), in any order; at least one.</summary>
    public EngineTorqueCurve(params (float Rpm, float Torque)[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length == 0) throw new ArgumentException("A torque curve needs at least one point.", nameof(points));
        foreach (var (rpm, torque) in points)
            if (!float.IsFinite(rpm) || !float.IsFinite(torque) || torque < 0)
                throw new ArgumentException("Torque curve points must be finite, with torque zero or more.", nameof(points));
        var sorted = points.OrderBy(p => p.Rpm).ToArray();
        _rpm = sorted.Select(p => p.Rpm).ToArray();
        _torque = sorted.Select(p => p.Torque).ToArray();
    }

    /// <summary>A small petrol engine: about 180 N·m at 4000 rpm.</summary>
    public static EngineTorqueCurve Default { get; } = new((1000f, 120f), (2500f, 160f), (4000f, 180f), (5500f, 165f), (6500f, 140f));

    public int Count => _rpm.Length;

    public float PeakTorque => _torque.Max();

    public float Evaluate(float rpm)
    {
        if (!(rpm > _rpm[0])) return _torque[0];
        int last = _rpm.Length - 1;
        if (rpm >= _rpm[last]) return _torque[last];
        int i = 1;
        while (_rpm[i] < rpm) i++;
        float span = _rpm[i] - _rpm[i - 1];
        float t = span > 0 ? (rpm - _rpm[i - 1]) / span : 1f;
        return _torque[i - 1] + (_torque[i] - _torque[i - 1]) * t;
    }
}
