using Lintas.Drive;
using Lintas.Platform;
using Lintas.Rail;
using Lintas.Game.Tests.Drive;

namespace Lintas.Game.Tests.Content;

/// <summary>Fuel on a real trip: the tank burns while driving and fills up at the fuel stop beside the track.</summary>
public sealed class FuelTripTests : TripGame
{
    public FuelTripTests() : base("fuel") { }

    [Theory]
    // money at the start, missing litres when the button is pressed, whether the tank is filled
    [InlineData(1000, 12.4f, true)]
    [InlineData(13, 12.4f, true)]
    [InlineData(12, 12.4f, false)]
    public void Driving_burns_fuel_and_the_fuel_stop_fills_the_tank_for_the_rounded_up_missing_litres(int money, float missing, bool fills)
    {
        var gm = StartTrip("Satu", "Tiga", money: money);

        var tank = _game.Engine.FindObjectOfType<FuelSystem>()!;
        Assert.Same(tank, gm.fuelSystem);
        Assert.NotNull(tank.vehicleAudio);
        Assert.False(gm.ButtonFuel!.ActiveSelf);
        float start = tank.current;

        // Full throttle, then full brake so the train stands in the middle of the fuel stop.
        var canvas = _game.Engine.FindObjectOfType<TrainCanvas>()!;
        var loco = gm.player!;
        float stopX = FuelStation.X(1);
        _game.SetSlider("Throttle", 1f);
        int frames = 0;
        Assert.True(_game.RunUntil(() =>
        {
            frames++;
            float v = canvas.currentSpeed;
            return stopX - loco.Transform.Position.X <= v * v / (2f * TrainCanvas.BrakeRate);
        }, 120f), $"never neared the fuel stop; at x {loco.Transform.Position.X:0}");
        _game.SetSlider("Throttle", 0f);
        _game.SetSlider("Brake", 1f);
        Assert.True(_game.RunUntil(() => canvas.currentSpeed == 0f, 30f), "the train never stopped");
        _game.Step(5);

        Assert.InRange(loco.Transform.Position.X, stopX - FuelStation.StopLength / 2f, stopX + FuelStation.StopLength / 2f);
        // At full throttle the engine runs above idle all the way: at least the lowest burn rate for every frame.
        Assert.True(start - tank.current >= FuelSystem.BurnRate(1f) * frames / 60f, $"burnt {start - tank.current} L in {frames} frames");
        Assert.Equal(((int)MathF.Round(tank.current, MidpointRounding.AwayFromZero)).ToString("000"), tank.fuelTxt!.Value);
        var bar = _game.Engine.FindObjectOfType<FuelGauge>()!.fill!;
        Assert.Equal(tank.current / tank.kapasitas, bar.FillAmount, 3);
        Assert.True(bar.FillAmount < 1f);
        Assert.True(gm.ButtonFuel.ActiveSelf, "no fill-up button at the fuel stop");

        // A level with a fraction, so the rounding up shows in the price.
        tank.current = FuelSystem.WarningLitres - 1f;
        _game.Step(1);
        Assert.Equal(ColorRgba.Red, tank.fuelIcon!.GetComponent<Image>()!.Color);
        tank.current = tank.kapasitas - missing;
        _game.Click("ButtonFuel");

        if (fills)
        {
            Assert.True(tank.current > tank.kapasitas - 0.05f, $"tank at {tank.current}");
            Assert.Equal(money - (int)MathF.Ceiling(missing), Keuangan.currency);
            Assert.Equal(money - (int)MathF.Ceiling(missing), _game.Store.GetInt("Currency"));
            // The used stop's marker has gone: the button does not come back while standing there.
            _game.Step(10);
            Assert.False(gm.ButtonFuel.ActiveSelf);
            // A warning started by the low level before the fill has stopped, its icon shown and white again.
            Assert.True(tank.fuelIcon!.ActiveSelf);
            Assert.Equal(ColorRgba.White, tank.fuelIcon.GetComponent<Image>()!.Color);
        }
        else
        {
            Assert.True(tank.current < tank.kapasitas - missing + 0.05f && tank.current <= tank.kapasitas - missing, $"tank at {tank.current}");
            Assert.Equal(money, Keuangan.currency);
            Assert.True(gm.Shop!.ActiveSelf, "no shop offered without the money");
            Assert.True(gm.ButtonFuel.ActiveSelf);
        }
    }

    [Fact]
    public void An_empty_tank_stops_the_train_and_hides_the_controls()
    {
        var gm = StartTrip("Satu", "Tiga", wagonId: null);
        var tank = _game.Engine.FindObjectOfType<FuelSystem>()!;
        var canvas = _game.Engine.FindObjectOfType<TrainCanvas>()!;

        _game.SetSlider("Throttle", 1f);
        Assert.True(_game.RunUntil(() => canvas.currentSpeed > 10f, 30f), "the train never got going");
        tank.current = 0.2f;
        Assert.True(_game.RunUntil(() => canvas.currentSpeed == 0f, 60f), $"still at {canvas.currentSpeed} with an empty tank");

        Assert.Equal(0f, tank.current);
        Assert.True(tank.PanelFuelEmpty!.ActiveSelf);
        Assert.False(gm.PanelKontrol!.ActiveSelf);
        Assert.Equal(0f, canvas.accelerationSlider!.Value);
    }
}
