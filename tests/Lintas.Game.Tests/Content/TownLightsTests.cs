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
        Assert.NotEmpty(lights.pools);
        Assert.All(lights.pools, p => Assert.Equal(litAtStart, p.Enabled));
        // The day runs on by itself, a quarter second a frame.
        for (int i = 0; i < 2000 && Day.currentTime < later; i++) _game.Step(1, 0.25f);
        Assert.True(Day.currentTime >= later, $"the day never reached {later}");
        _game.Step(1);
        Assert.Equal(litLater, lights.Lit);
        Assert.Equal(litLater ? WindowLights.LitGlow : ColorRgba.Black, glass.EmissionColor);
        Assert.All(lights.pools, p => Assert.Equal(litLater, p.Enabled));
    }

    [Fact]
    public void Every_buildings_panes_are_solid_so_the_glass_colour_shows()
    {
        StartTrip("Satu", "Dua");
        var panes = _game.Engine.FindObjectsOfType<MeshRenderer>().Where(r => r.Name == "Windows").ToList();
        Assert.NotEmpty(panes);
        // Clear vertex colours drew the panes invisible: the sky showed through every window, lit or not.
        foreach (var r in panes)
            Assert.All(r.Mesh!.Colors!, c => Assert.True(c.A == 255 && c.R + c.G + c.B > 200, $"{r.Transform.Parent!.Name}: pane colour {c}"));
        // A house's panes are plain white, so the glass's own colour is what shows.
        Assert.All(panes.First(r => r.Transform.Parent!.Name == nameof(BuildingKind.House)).Mesh!.Colors!, c => Assert.Equal(ColorRgba.White, c));
        // Every kind of building the town has, among them.
        Assert.True(panes.Select(r => r.Transform.Parent!.Name).Distinct().Count() >= 3);
    }

    [Fact]
    public void The_platform_lamps_light_pools_lie_on_the_platform_under_the_lamps()
    {
        StartTrip("Satu", "Dua");
        var lights = _game.Engine.FindObjectsOfType<WindowLights>().Single();
        var lamps = _game.Engine.FindObjectsOfType<MeshRenderer>().Where(r => r.Name == "Lamps").ToList();
        Assert.Equal(lamps.Count, lights.pools.Count);
        foreach (var pool in lights.pools)
        {
            var lamp = lamps.Single(l => l.Transform.Parent == pool.Transform.Parent);
            var lb = lamp.Mesh!.Bounds;
            var pb = pool.Mesh!.Bounds;
            // Flat, just above the platform's top, under the row of lamps and no wider than the platform's lamp line.
            Assert.InRange(pb.Center.Y, 0.01f, 0.1f);
            Assert.True(pb.Extents.Y < 0.01f);
            Assert.InRange(pb.Center.Z, lb.Center.Z - 1f, lb.Center.Z + 1f);
            Assert.True(pb.Extents.Z < 2.5f, $"pool {pb.Extents.Z * 2:0.0} m across the platform");
            Assert.True(pb.Extents.X >= lb.Extents.X, "pools along the whole row of lamps");
        }
    }
}
