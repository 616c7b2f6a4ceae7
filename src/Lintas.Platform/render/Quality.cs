namespace Lintas.Platform;

/// <summary>What one quality level spends the machine on.</summary>
public sealed record QualityLevel(
    string Name,
    float ViewDistance,
    float VegetationDistance,
    float VegetationDensity,
    int AntiAliasing,
    bool Shadows,
    float TerrainDetail);

/// <summary>
/// Quality levels 0 (Fastest) to 5 (Fantastic). The renderer reads the current level each frame;
/// <see cref="Changed"/> fires on the main thread when the level changes.
/// </summary>
public sealed class QualitySettings
{
    /// <summary>Terrain detail is a distance multiplier for the chunk detail steps.</summary>
    public static readonly IReadOnlyList<QualityLevel> Levels =
    [
        new("Fastest", 300f, 60f, 0.15f, 0, false, 0.5f),
        new("Fast", 450f, 90f, 0.3f, 0, false, 0.75f),
        new("Simple", 700f, 130f, 0.5f, 0, true, 1f),
        new("Good", 1000f, 180f, 0.7f, 2, true, 1.25f),
        new("Beautiful", 1500f, 250f, 0.85f, 4, true, 1.5f),
        new("Fantastic", 2500f, 350f, 1f, 4, true, 2f),
    ];

    int _level = 3;

    public static string[] Names
    {
        get
        {
            var n = new string[Levels.Count];
            for (int i = 0; i < n.Length; i++) n[i] = Levels[i].Name;
            return n;
        }
    }

    /// <summary>0..5; anything else throws.</summary>
    public int Level
    {
        get => _level;
        set
        {
            if ((uint)value >= (uint)Levels.Count) throw new ArgumentOutOfRangeException(nameof(value), $"Quality levels are 0..{Levels.Count - 1}.");
            if (value == _level) return;
            _level = value;
            Changed?.Invoke(value);
        }
    }

    public QualityLevel Current => Levels[_level];

    public event Action<int>? Changed;
}
