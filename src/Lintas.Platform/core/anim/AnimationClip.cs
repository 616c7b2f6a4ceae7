using System.Numerics;

namespace Lintas.Platform;

/// <summary>
/// Key frames of the local position and rotation of named child paths ("" is the animated object
/// itself, "Arm/Hand" a grandchild), sampled with linear interpolation for positions and spherical
/// interpolation for rotations. Built by content code; read-only once an animator plays it.
/// </summary>
public sealed class AnimationClip
{
    readonly List<ClipCurve> _curves = new();
    float _length = -1f;
    // The last key's time, found once: every animator asks for it every frame.
    float _lastKey = -1f;

    public AnimationClip(string name, bool loop = true)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }
    public bool Loop { get; set; }

    /// <summary>Seconds; the last key's time unless set.</summary>
    public float Length
    {
        get
        {
            if (_length >= 0) return _length;
            if (_lastKey >= 0) return _lastKey;
            float len = 0;
            foreach (var c in _curves) len = MathF.Max(len, c.LastTime);
            return _lastKey = len;
        }
        set => _length = value;
    }

    internal IReadOnlyList<ClipCurve> Curves => _curves;

    public AnimationClip AddPosition(string path, params (float Time, Vector3 Value)[] keys)
    {
        _lastKey = -1f;
        var c = Curve(path);
        c.PositionTimes = Times(keys.Select(k => k.Time));
        c.Positions = keys.Select(k => k.Value).ToArray();
        return this;
    }

    /// <summary>Rotation keys as Euler angles in degrees.</summary>
    public AnimationClip AddRotation(string path, params (float Time, Vector3 EulerDegrees)[] keys)
    {
        _lastKey = -1f;
        var c = Curve(path);
        c.RotationTimes = Times(keys.Select(k => k.Time));
        c.Rotations = keys.Select(k => GameMath.Euler(k.EulerDegrees)).ToArray();
        return this;
    }

    public AnimationClip AddRotation(string path, params (float Time, Quaternion Value)[] keys)
    {
        _lastKey = -1f;
        var c = Curve(path);
        c.RotationTimes = Times(keys.Select(k => k.Time));
        c.Rotations = keys.Select(k => Quaternion.Normalize(k.Value)).ToArray();
        return this;
    }

    static float[] Times(IEnumerable<float> times)
    {
        var t = times.ToArray();
        if (t.Length == 0) throw new ArgumentException("A curve needs at least one key.");
        for (int i = 1; i < t.Length; i++)
            if (!(t[i] > t[i - 1])) throw new ArgumentException("Key times must rise strictly.");
        if (t[0] < 0) throw new ArgumentException("Key times cannot be negative.");
        return t;
    }

    ClipCurve Curve(string path)
    {
        foreach (var c in _curves) if (c.Path == path) return c;
        var n = new ClipCurve(path);
        _curves.Add(n);
        return n;
    }

    /// <summary>Seconds into the clip for a normalised time: wrapped when looping, held at the end otherwise.</summary>
    internal float LocalTime(float normalised)
    {
        float len = Length;
        if (len <= 0) return 0;
        if (Loop) return GameMath.Repeat(normalised, 1f) * len;
        return GameMath.Clamp01(normalised) * len;
    }
}

internal sealed class ClipCurve(string path)
{
    public string Path { get; } = path;
    public float[]? PositionTimes;
    public Vector3[]? Positions;
    public float[]? RotationTimes;
    public Quaternion[]? Rotations;

    public float LastTime => MathF.Max(PositionTimes?[^1] ?? 0, RotationTimes?[^1] ?? 0);

    public Vector3 SamplePosition(float t)
    {
        var (i, f) = Locate(PositionTimes!, t);
        return f <= 0 ? Positions![i] : Vector3.Lerp(Positions![i], Positions[i + 1], f);
    }

    public Quaternion SampleRotation(float t)
    {
        var (i, f) = Locate(RotationTimes!, t);
        return f <= 0 ? Rotations![i] : Quaternion.Slerp(Rotations![i], Rotations[i + 1], f);
    }

    static (int Index, float Fraction) Locate(float[] times, float t)
    {
        if (t <= times[0]) return (0, 0);
        int last = times.Length - 1;
        if (t >= times[last]) return (last, 0);
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        return (lo, (t - times[lo]) / (times[hi] - times[lo]));
    }
}
