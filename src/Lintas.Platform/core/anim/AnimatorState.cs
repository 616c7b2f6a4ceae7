namespace Lintas.Platform;

/// <summary>
/// A named state of an animator layer: one clip, or a blend of clips along a float parameter.
/// A state whose clip does not loop may name a state to fade into when it reaches its end.
/// </summary>
public sealed class AnimatorState
{
    readonly List<(float Threshold, AnimationClip Clip)> _blend = new();

    internal AnimatorState(string name, AnimationClip clip)
    {
        Name = name;
        _blend.Add((0f, clip));
    }

    public string Name { get; }
    public float Speed { get; set; } = 1f;

    /// <summary>Where the state goes when its non-looping clip ends, or null to hold the last pose.</summary>
    public string? ExitTo { get; set; }
    /// <summary>Length of the fade into <see cref="ExitTo"/>, as a fraction of this state's length.</summary>
    public float ExitFade { get; set; } = 0.1f;

    /// <summary>Parameter that picks between <see cref="AddBlend"/> clips; null for a plain clip.</summary>
    public string? BlendParameter { get; private set; }

    /// <summary>Turns the state into a blend along a parameter: each clip plays fully at its threshold.</summary>
    public AnimatorState AddBlend(string parameter, float threshold, AnimationClip clip)
    {
        if (BlendParameter is null)
        {
            BlendParameter = parameter;
            _blend.Clear();
        }
        else if (BlendParameter != parameter) throw new ArgumentException($"State '{Name}' already blends on '{BlendParameter}'.");
        _blend.Add((threshold, clip));
        _blend.Sort(static (a, b) => a.Threshold.CompareTo(b.Threshold));
        return this;
    }

    internal IReadOnlyList<(float Threshold, AnimationClip Clip)> Clips => _blend;

    public bool Loop => _blend[0].Clip.Loop;

    /// <summary>The two clips to mix for a parameter value and the weight of the second.</summary>
    internal (AnimationClip A, AnimationClip B, float W) Pick(float parameter)
    {
        if (_blend.Count == 1 || parameter <= _blend[0].Threshold) return (_blend[0].Clip, _blend[0].Clip, 0);
        for (int i = 0; i < _blend.Count - 1; i++)
        {
            var (t0, c0) = _blend[i];
            var (t1, c1) = _blend[i + 1];
            if (parameter <= t1) return (c0, c1, t1 > t0 ? (parameter - t0) / (t1 - t0) : 1f);
        }
        var lastClip = _blend[^1].Clip;
        return (lastClip, lastClip, 0);
    }

    internal float LengthFor(float parameter)
    {
        var (a, b, w) = Pick(parameter);
        return a.Length + (b.Length - a.Length) * w;
    }
}

/// <summary>What a layer is playing: the state, how far into it (1 = one full length), its length in seconds.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
}
