using Lintas.Ambient;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.Content;

/// <summary>The town's windows and lamps, driven by the driving scene's own day cycle: lit after dusk, out after dawn.</summary>
public sealed class TownLightsTests : TripGame
{
    public TownLightsTests() : base("lights") { }

    /// <summary>The first tile's town lights and the glass they switch.</summary>
    (WindowLights Lights, Material Glass) Town()
    {
        var lights = _game.Engine.FindObjectsOfType<WindowLights>().Single();
        var windows = _game.Engine.FindObjectsOfType<MeshRenderer>().First(r => r.Name == "Windows" && r.Transform.Parent!.Name == nameof(BuildingKind.House));
        Assert.Same(lights.glass, windows.SharedMaterial);
        return (lights, lights.glass!);
    }

    DayAndNightControl Day => _game.Engine.FindObjectOfType<DayAndNightControl>()!;

    [Theory]
    // the stored start, the lights then, a time the day reaches a little later, the lights then
    [InlineData(TripTime.Noon, false, 0.52f, false)]
    [InlineData(TripTime.Evening, false, 0.79f, true)]
    [InlineData(TripTime.Night, true, 0.93f, true)]
    public void The_lights_follow_the_day_from_the_trips_start(string start, bool litAtStart, float later, bool litLater)
    {
        _game.Store.SetString(StoreKeys.TimeOfDay, start);
        StartTrip("Satu", "Dua");
        var (lights, glass) = Town();
        Assert.Equal(litAtStart, lights.Lit);
        Assert.Equal(litAtStart, glass.EmissionColor != ColorRgba.Black);
        // The day runs on by itself, a quarter second a frame.
        for (int i = 0; i < 2000 && Day.currentTime < later; i++) _game.Step(1, 0.25f);
        Assert.True(Day.currentTime >= later, $"the day never reached {later}");
        _game.Step(1);
        Assert.Equal(litLater, lights.Lit);
        Assert.Equal(litLater ? WindowLights.LitGlow : ColorRgba.Black, glass.EmissionColor);
    }
}
