using System.Globalization;
using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Rail;
using Lintas.Game.Tests.Drive;

namespace Lintas.Game.Tests.Content;

/// <summary>The brake as a two-position lever, and the finish panel's summary of a driven trip.</summary>
public sealed class BrakeLeverAndSummaryTests : TripGame
{
    public BrakeLeverAndSummaryTests() : base("lever") { }

    Slider Brake => _game.Find("Brake")!.GetComponent<Slider>()!;

    /// <summary>Drags the brake's handle from its released end to a fraction of the track.</summary>
    void DragBrakeTo(float fraction)
    {
        var rect = _game.Find("Brake")!.GetComponent<RectTransform>()!;
        _game.Engine.EventSystem.Layout(_game.VirtualInput.ScreenWidth, _game.VirtualInput.ScreenHeight);
        var centre = _game.ScreenCentreOf("Brake");
        float width = rect.SizeDelta.X;
        float from = Brake.Value >= 1f ? 0.98f : 0.02f;
        _game.Drag(new Vector2(centre.X + (from - 0.5f) * width, centre.Y), new Vector2(centre.X + (fraction - 0.5f) * width, centre.Y));
    }

    [Theory]
    // where the drag leaves the handle, the lever's end
    [InlineData(0.3f, 0f)]
    [InlineData(0.49f, 0f)]
    [InlineData(0.6f, 1f)]
    [InlineData(0.95f, 1f)]
    public void A_drag_leaves_the_lever_at_one_of_its_two_ends(float fraction, float end)
    {
        StartTrip("Satu", "Dua");
        DragBrakeTo(fraction);
        Assert.Equal(end, Brake.Value);
        Assert.Equal(end == 1f, _game.Find("BrakeApplied") is { ActiveSelf: true });
        Assert.Equal(end == 0f, _game.Find("BrakeReleased") is { ActiveSelf: true });
    }

    [Fact]
    public void E_and_space_apply_the_brake_and_q_releases_it_and_applied_stops_the_train()
    {
        StartTrip("Satu", "Dua");
        var canvas = _game.Engine.FindObjectOfType<TrainCanvas>()!;
        _game.SetSlider("Throttle", 1f);
        _game.Step(240);
        float running = canvas.currentSpeed;
        Assert.True(running > 5f);

        _game.TapKey(Key.E);
        Assert.Equal(1f, Brake.Value);
        Assert.True(_game.RunUntil(() => canvas.currentSpeed == 0f, running / TrainCanvas.BrakeRate + 1f), "the applied brake never stopped the train");

        _game.TapKey(Key.Q);
        Assert.Equal(0f, Brake.Value);
        _game.Step(60);
        Assert.True(canvas.currentSpeed > 0f, "the released brake still holds the train");

        _game.TapKey(Key.Space);
        Assert.Equal(1f, Brake.Value);
        // Held keys do not creep the lever: it stays at the end it was sent to.
        _game.PressKey(Key.Q);
        _game.Step(30);
        _game.ReleaseKey(Key.Q);
        _game.Step(1);
        Assert.Equal(0f, Brake.Value);
    }

    [Theory]
    [InlineData(null, "Tanjung Emas")]
    [InlineData("Kota Lama", "Kota Lama")]
    public void The_route_label_names_the_cities_on_a_fresh_start_and_a_stored_name_wins(string? stored, string shown)
    {
        if (stored is not null) _game.Store.SetString(StoreKeys.Kota(1), stored);
        StartTrip("Satu", "Dua");
        string Value(string name) => _game.Find(name)!.GetComponent<Text>()!.Value;
        Assert.Equal(shown, Value("Origin"));
        Assert.Equal("Karangsari", Value("Destination"));
        // The names keep to their halves, clear of the arrow between them.
        _game.Engine.EventSystem.Layout(1280, 720);
        ScreenRect Box(string name) => _game.Find(name)!.GetComponent<RectTransform>()!.ScreenBounds;
        Assert.True(Box("Origin").XMax <= Box("Arrow").X && Box("Destination").X >= Box("Arrow").XMax);
        Assert.Equal(TextAnchor.MiddleRight, _game.Find("Origin")!.GetComponent<Text>()!.Alignment);
    }

    [Fact]
    public void Once_the_trip_is_over_no_stop_button_shows_and_the_stop_key_does_nothing()
    {
        var gm = StartTrip("Satu", "Dua", money: 100);
        _game.SetSlider("Throttle", 1f);
        Assert.True(_game.RunUntil(() => gm.PanelFinish!.ActiveSelf, 300f), "never reached the finish");
        _game.Step(60);
        // The run ends at the destination's platform, where its passengers wait.
        Assert.True(gm.Penumpang, "the finish is not at a passenger stop");
        int boarded = gm.PassengersCarried;
        foreach (var button in new[] { "ButtonBukaPintu", "ButtonPickup", "ButtonKapal", "ButtonFuel" })
            Assert.False(_game.Find(button)?.ActiveInHierarchy ?? false, $"{button} shows beside the summary");
        _game.TapKey(Key.F);
        _game.Step(30);
        Assert.Equal(boarded, gm.PassengersCarried);
        Assert.True(gm.PanelFinish!.ActiveSelf);
    }

    [Fact]
    public void The_finish_panel_sums_up_the_trip_it_ends()
    {
        var gm = StartTrip("Satu", "Dua", money: 100);
        var tank = _game.Engine.FindObjectOfType<FuelSystem>()!;
        float litresAtStart = tank.current;
        float straight = gm.Jarak;
        float timeAtStart = gm.TripSeconds;
        var day = _game.Engine.FindObjectOfType<Lintas.Ambient.DayAndNightControl>()!;
        float clockAtStart = day.currentTime;
        _game.SetSlider("Throttle", 1f);
        int frames = 0;
        Assert.True(_game.RunUntil(() => { frames++; return gm.PanelFinish!.ActiveSelf; }, 300f), "never reached the finish");

        string Value(string name) => _game.Find(name)!.GetComponent<Text>()!.Value;
        var inv = CultureInfo.InvariantCulture;
        // Started on a fresh data folder (never through the menu): the cities' own names.
        Assert.Equal("Tanjung Emas  to  Karangsari", Value("SummaryRoute"));
        Assert.Equal(gm.RouteName, Value("SummaryRoute"));

        // The train ran about the straight line it had to go (the finish trigger is met a little short
        // of its centre), and not much more on a gentle line.
        float ran = float.Parse(Value("SummaryDistance").Replace(" km", ""), inv);
        Assert.InRange(ran, straight - 2f, straight * 1.3f);

        // The time is the game time the run took (1/60 s a frame): first as the world's clock ran it,
        // then as played.
        float seconds = gm.TripSeconds - timeAtStart;
        Assert.InRange(seconds, (frames - 2) / 60f, (frames + 2) / 60f);
        Assert.Equal(GameManager.FormatTripTime(gm.TripSeconds, day.SecondsInAFullDay), Value("SummaryTime"));
        var shownTime = System.Text.RegularExpressions.Regex.Match(Value("SummaryTime"), @"^(?:(\d+) h (\d\d)|(\d+)) min  \((\d+:\d\d) played\)$");
        Assert.True(shownTime.Success, Value("SummaryTime"));
        Assert.Equal(GameManager.FormatTripTime(gm.TripSeconds), shownTime.Groups[4].Value);
        int worldMinutes = shownTime.Groups[3].Success ? int.Parse(shownTime.Groups[3].Value) : int.Parse(shownTime.Groups[1].Value) * 60 + int.Parse(shownTime.Groups[2].Value);
        // As far as the sun moved (the day did not wrap on a trip of minutes).
        Assert.InRange(worldMinutes, (day.currentTime - clockAtStart) * 1440f - 2f, (day.currentTime - clockAtStart) * 1440f + 2f);
        // Distance over time at no more than the speed the readout tops out at: the played time alone
        // put a trip of some 80 km at thousands of km/h.
        Assert.InRange(ran / (worldMinutes / 60f), 20f, 135f);

        Assert.Equal("0", Value("SummaryPassengers"));
        float used = float.Parse(Value("SummaryFuelused").Replace(" litres", ""), inv);
        Assert.Equal(litresAtStart - tank.current, used, 0.11f);
        Assert.True(used > 0f);
        Assert.Equal(gm.TotalGaji.ToString(inv), Value("FinishGaji"));
        // The low-fuel offer that came up on the way, never answered, is closed under the summary.
        Assert.True(tank.adsSatu, "the run never came down to the fuel offer");
        Assert.Null(_game.Find("PanelFuelLimit"));

        // The figures hold once the panel is up.
        _game.Step(120);
        Assert.Equal(ran.ToString("0.0", inv) + " km", Value("SummaryDistance"));
    }

    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(59.4f, "0:59")]
    [InlineData(59.6f, "1:00")]
    [InlineData(754f, "12:34")]
    [InlineData(-3f, "0:00")]
    public void Trip_times_read_as_minutes_and_seconds(float seconds, string shown) =>
        Assert.Equal(shown, GameManager.FormatTripTime(seconds));

    [Theory]
    // played seconds, seconds in a day, what the summary shows
    [InlineData(99f, 1800f, "1 h 19 min  (1:39 played)")]
    [InlineData(30f, 1800f, "24 min  (0:30 played)")]
    [InlineData(0f, 1800f, "0 min  (0:00 played)")]
    [InlineData(1800f, 1800f, "24 h 00 min  (30:00 played)")]
    [InlineData(99f, 0f, "1:39")]
    [InlineData(99f, float.NaN, "1:39")]
    public void Trip_times_read_on_the_worlds_clock_and_as_played(float seconds, float daySeconds, string shown) =>
        Assert.Equal(shown, GameManager.FormatTripTime(seconds, daySeconds));
}
