using Lintas.Control;
using Lintas.Drive;
using Lintas.Game.Tests.Menu;
using Lintas.Platform;
using Lintas.Traffic;
using Lintas.Traffic.VORK;

namespace Lintas.Game.Tests.Traffic;

/// <summary>
/// High traffic chosen in the menu, a road vehicle bought and taken out of the first town: once the
/// pools have grown to what the town asks of them, cars parked and handed out again, horns and the
/// GPS cost no managed memory a frame (apart from the physics library's own tables, which still grow
/// to a new peak of contacts now and then).
/// </summary>
public sealed class TrafficSteadyBytesTests : IDisposable
{
    readonly MenuFixture _f = new(lowResolutionTerrain: true);

    public TrafficSteadyBytesTests() => GameInput.Zero();

    public void Dispose()
    {
        _f.Dispose();
        GameInput.Zero();
    }

    LintasGame Game => _f.Game;

    static int Spawns(Engine engine)
    {
        int n = 0;
        foreach (var car in engine.FindObjectsOfType<TrafficCar>()) n += car.Uses;
        return n;
    }

    static int Honks(Engine engine)
    {
        int n = 0;
        foreach (var horn in engine.FindObjectsOfType<hornSensor>()) n += horn.Honks;
        return n;
    }

    [Fact]
    public void A_warmed_stretch_of_high_traffic_around_the_player_allocates_nothing()
    {
        _f.Open();
        Game.Click("ButtonSettings");
        Game.Click("TabTraffic");
        Game.Click("TrafficHigh");
        Game.TapKey(Key.Escape);
        Game.Click("ButtonGarage");
        // The coach, the first of the road vehicles after the locomotives.
        int locomotives = Vehicles.For(Game.Engine).Locomotives.Count;
        for (int i = 0; i < locomotives + 3; i++) Game.Click("NextCar");
        _f.Store.SetInt("Currency", RoadFleet.For(Game.Engine).Vehicles[3].Spec.Price);
        Game.Click("ButtonBuy");
        Game.Click("ButtonPlay");
        Game.Click("Origin1");
        Game.Click("Destination2");
        Assert.True(Game.RunUntil(() => Game.FindWithTag(Tags.GameController)?.GetComponent<GameManager>() is { CanvasLoading.ActiveSelf: false }, 40f),
            "the driving scene never finished loading");
        var gm = Game.FindWithTag(Tags.GameController)!.GetComponent<GameManager>()!;
        Assert.True(gm.TrafficHight!.ActiveSelf, "high traffic is not on");
        Assert.NotNull(DrivenVehicle.Of(Game.Engine)!.Vehicle);

        // Long enough for every pool to have grown to what the town asks of it.
        Game.Step(60 * 90);
        var pools = Game.Engine.FindObjectOfType<RecyclerManager>()!;
        int created = 0;
        foreach (var pool in pools.Pools) created += pool.ObjectCount;
        int spawns = Spawns(Game.Engine), honks = Honks(Game.Engine);

        const int frames = 60 * 30;
        var physics = Game.Engine.Physics;
        long library = physics.LibraryBytes;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Game.Step(frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The rigid-body library's own tables still grow now and then to a new peak of contacts; all the rest must not.
        library = physics.LibraryBytes - library;
        bytes -= library;

        int createdAfter = 0;
        foreach (var pool in pools.Pools) createdAfter += pool.ObjectCount;
        Assert.Equal(created, createdAfter);
        Assert.True(pools.InUse >= 20, $"only {pools.InUse} cars on the road");
        // The stretch parks cars and hands them out again, and horns sound: the paths that used to allocate.
        Assert.True(Spawns(Game.Engine) - spawns >= 3, $"{Spawns(Game.Engine) - spawns} cars handed out again in {frames} frames");
        Assert.True(Honks(Game.Engine) > honks, "no horn sounded");
        Assert.True(bytes == 0, $"{bytes} bytes over {frames} frames ({bytes / (double)frames:0.0} a frame), besides {library} in the physics library");
    }
}
