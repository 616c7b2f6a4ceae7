using Lintas.Ambient;
using Lintas.Drive;
using Lintas.Menu;
using Lintas.Platform;

namespace Lintas.Game.Tests.Menu;

/// <summary>The time of day chosen on the route map is where the driving scene's day starts; morning when nothing was chosen.</summary>
public sealed class TripTimeTests : IDisposable
{
    readonly MenuFixture _f = new(lowResolutionTerrain: true);

    public void Dispose() => _f.Dispose();

    LintasGame Game => _f.Game;

    /// <summary>Picks a route on the map and waits for the driving scene's day cycle.</summary>
    DayAndNightControl Drive()
    {
        Game.Click("Origin1");
        Game.Click("Destination2");
        Assert.True(Game.RunUntil(() => Game.Engine.FindObjectOfType<DayAndNightControl>() is { } d && d.GameObject.Scene.Name == PlayScene.Name, 30f),
            "the driving scene never loaded");
        return Game.Engine.FindObjectOfType<DayAndNightControl>()!;
    }

    [Theory]
    // the button pressed (none: the stored default), the player's clock in hours, the day's time the trip starts at
    [InlineData(null, 20.0, TripTime.DefaultStart)]
    [InlineData("TimeNoon", 20.0, 0.5f)]
    [InlineData("TimeEvening", 8.0, 0.74f)]
    [InlineData("TimeNight", 8.0, 0.9f)]
    [InlineData("TimeNow", 15.0, 0.625f)]
    [InlineData("TimeNow", 6.5, 0.2708f)]
    public void The_route_maps_time_of_day_starts_the_driving_scenes_day(string? button, double clockHours, float start)
    {
        _f.Open();
        Game.Engine.Time.LocalClock = TimeSpan.FromHours(clockHours);
        Game.Click("ButtonMap");
        if (button is not null) Game.Click(button);
        var day = Drive();
        // The day starts there and has run on only as long as the load took.
        Assert.InRange(day.currentTime, start - 0.0005f, start + 0.003f);
        Assert.Equal(SkyContent.PlayDaySeconds, day.SecondsInAFullDay);
    }

    [Fact]
    public void The_choice_is_stored_and_marked_on_the_map()
    {
        _f.Open();
        Game.Click("ButtonMap");
        var morning = Game.Find("TimeMorning")!.GetComponent<Button>()!;
        Assert.Equal(MapManager.TimeChosen, morning.Colors.Normal);
        Game.Click("TimeNight");
        Assert.Equal(TripTime.Night, _f.Store.GetString(StoreKeys.TimeOfDay));
        Assert.Equal(MapManager.TimeChosen, Game.Find("TimeNight")!.GetComponent<Button>()!.Colors.Normal);
        Assert.Equal(MapManager.TimeOther, morning.Colors.Normal);
        Assert.InRange(Drive().currentTime, 0.8995f, 0.903f);
    }

    [Fact]
    public void An_unknown_stored_time_starts_in_the_morning()
    {
        _f.Store.SetString(StoreKeys.TimeOfDay, "Teatime");
        _f.Open();
        Game.Click("ButtonMap");
        Assert.Equal(MapManager.TimeChosen, Game.Find("TimeMorning")!.GetComponent<Button>()!.Colors.Normal);
        Assert.InRange(Drive().currentTime, TripTime.DefaultStart - 0.0005f, TripTime.DefaultStart + 0.003f);
    }
}
