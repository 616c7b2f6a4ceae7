using Lintas.Platform;

namespace Lintas.Ambient;

/// <summary>
/// Lights a town's windows and lamps after dusk and puts them out after dawn: sets the emission of
/// the one glass material its buildings share and shows the lamps' pools of light, from the time of
/// the driving scene's day cycle.
/// Runs on the main thread in Update; writes the material only when the state changes.
/// </summary>
public sealed class WindowLights : Behaviour
{
    /// <summary>The day's times between which the lights are out: a little after sunrise to a little before sunset.</summary>
    public const float OffAt = 0.27f, OnAt = 0.77f;

    public static readonly ColorRgba DayGlass = new(58, 70, 86);
    /// <summary>The light a lit window gives: a warm lamp-light yellow.</summary>
    public static readonly ColorRgba LitGlow = new(255, 186, 84);

    /// <summary>A lit pane's own colour under the night's light; kept dark so the sky's blue does not pale the glow.</summary>
    public static readonly ColorRgba LitGlass = new(90, 62, 30);

    /// <summary>The glass of this town, lit or not.</summary>
    public Material? glass;

    /// <summary>The pools of lamp light on the ground, drawn only while the lights are on.</summary>
    public readonly List<MeshRenderer> pools = new();

    DayAndNightControl? _day;
    int _state = -1, _search;

    /// <summary>True while the lights are on.</summary>
    public bool Lit => _state == 1;

    public static bool IsNight(float timeOfDay) => timeOfDay < OffAt || timeOfDay > OnAt;

    protected override void Update()
    {
        if (glass is null) return;
        // Looked for again now and then while missing, not searched for every frame.
        if ((_day is null || _day.IsDestroyed) && _search-- <= 0)
        {
            _day = Engine.FindObjectOfType<DayAndNightControl>();
            _search = 30;
        }
        // Without a day cycle (a tile on its own) the town keeps its daytime look.
        int state = _day is { } d && IsNight(d.currentTime) ? 1 : 0;
        if (state == _state) return;
        _state = state;
        glass.EmissionColor = state == 1 ? LitGlow : ColorRgba.Black;
        glass.Color = state == 1 ? LitGlass : DayGlass;
        foreach (var p in pools)
            if (!p.IsDestroyed) p.Enabled = state == 1;
    }
}
