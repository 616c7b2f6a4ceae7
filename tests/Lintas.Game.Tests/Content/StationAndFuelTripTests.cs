using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Game.Tests.Drive;

namespace Lintas.Game.Tests.Content;

/// <summary>
/// One trip played through the driving screen's own buttons: a stop at a station where passengers
/// board, a refuel at the fuel stop just past it, and on into the next tile with the passengers aboard.
/// </summary>
public sealed class StationAndFuelTripTests : TripGame
{
    public StationAndFuelTripTests() : base("station-fuel") { }

    [Fact]
    public void Passengers_board_at_a_station_the_tank_is_filled_at_the_fuel_stop_and_both_ride_on_into_the_next_tile()
    {
        const int money = 1000;
        var gm = StartTrip("Satu", "Tiga", carId: 0, money: money);
        var loco = gm.player!;
        var tank = gm.fuelSystem as FuelSystem;
        Assert.NotNull(tank);

        // The station of the next tile: its stop shows the boarding button, and only that one.
        DriveAndStopAt(gm, WorldLayout.StationX(2));
        _game.Step(2);
        Assert.True(gm.ButtonBukaPintu!.ActiveSelf, $"no boarding button at x {loco.Transform.Position.X:0}");
        Assert.False(gm.ButtonFuel!.ActiveSelf);
        Assert.False(gm.ButtonPickup!.ActiveSelf);
        var figures = gm.daftarPenumpang.ToList();
        Assert.NotEmpty(figures);

        _game.Click("ButtonBukaPintu");
        var movers = figures.Select(f => f.GetComponent<WaypointMover>()!).ToList();
        Assert.All(movers, m => Assert.True(m.Enabled, $"{m.Name} does not walk"));
        // The used stop has gone from under the train: the button with it.
        _game.Step(5);
        Assert.False(gm.ButtonBukaPintu.ActiveSelf);
        Assert.True(_game.RunUntil(() => movers.All(m => !m.GameObject.ActiveSelf || (m.waypointsHolder is { } p && m.currentIndex == p.Transform.ChildCount && !m.inMove)), 90f),
            "not every passenger reached a seat");
        var aboard = figures.Where(f => f.ActiveSelf).ToList();
        Assert.NotEmpty(aboard);
        Assert.All(aboard, f => Assert.True(f.Transform.IsChildOf(loco.Transform), $"{f.Name} is not in the train"));

        // On to the fuel stop past the platform; the trip so far has burnt fuel.
        DriveAndStopAt(gm, FuelStation.X(2));
        _game.Step(2);
        Assert.True(gm.ButtonFuel.ActiveSelf, $"no fill-up button at x {loco.Transform.Position.X:0}");
        float missing = tank.kapasitas - tank.current;
        Assert.True(missing > 0f, "no fuel was burnt on the way");
        _game.Click("ButtonFuel");
        Assert.True(tank.current > tank.kapasitas - 0.05f, $"tank at {tank.current}");
        Assert.Equal(money - (int)MathF.Ceiling(missing), Keuangan.currency);

        // Into tile 3: the passengers and their seats come along, the tile they boarded in may go.
        var seats = aboard.Select(f => (f, local: loco.Transform.InverseTransformPoint(f.Transform.Position))).ToList();
        _game.SetSlider("Throttle", 1f);
        Assert.True(_game.RunUntil(() => loco.Transform.Position.X > WorldLayout.TileOrigin(3).X + 200f, 240f),
            $"never reached tile 3; at x {loco.Transform.Position.X:0}");
        foreach (var (f, local) in seats)
        {
            Assert.False(f.IsDestroyed, $"{f.Name} was lost with the tile");
            Assert.True(Vector3.Distance(local, loco.Transform.InverseTransformPoint(f.Transform.Position)) < 0.01f, $"{f.Name} moved in the train");
        }
        Assert.True(tank.current < tank.kapasitas, "the refilled tank does not burn");
    }
}
