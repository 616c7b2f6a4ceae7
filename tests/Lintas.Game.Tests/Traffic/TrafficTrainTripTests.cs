using System.Numerics;
using Lintas.Drive;
using Lintas.Game.Tests.Content;
using Lintas.Platform;
using Lintas.Traffic;
using Lintas.Traffic.VORK;

namespace Lintas.Game.Tests.Traffic;

/// <summary>Road traffic while the player drives the train, on high traffic: crossings, the track and the pools.</summary>
public sealed class TrafficTrainTripTests : TripGame
{
    public TrafficTrainTripTests() : base("traffic-train") { }

    RecyclerManager Pools => _game.Engine.FindObjectOfType<RecyclerManager>()!;

    List<GameObject> CarsOnRoad()
    {
        var parent = Pools.Pools[0].PoolParent!;
        var list = new List<GameObject>();
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).GameObject is { ActiveSelf: true } car) list.Add(car);
        return list;
    }

    void AssertPoolsAddUp()
    {
        var out_ = CarsOnRoad();
        foreach (var pool in Pools.Pools)
            Assert.Equal(pool.ObjectCount, pool.PooledObjects.Count + out_.Count(c => c.Name == pool.label));
    }

    [Fact]
    public void Cars_queue_at_the_closed_crossing_while_the_train_passes_and_leave_after_and_none_is_ever_on_the_track()
    {
        _game.Store.SetString(StoreKeys.Traffic, "High");
        var gm = StartTrip("Satu", "Tiga", wagonId: 1);
        float road = WorldLayout.RoadX(2);
        var loco = gm.player!.Transform;
        var world = WorldLayout.Get(lowResolution: true);
        _game.SetSlider("Throttle", 1f);

        GameObject? closed = null;
        var waited = new HashSet<GameObject>();
        var left = new HashSet<GameObject>();
        int spawnedOnTrack = 0, checks = 0;
        var lastActive = new HashSet<GameObject>();
        Assert.True(_game.RunUntil(() =>
        {
            closed ??= _game.Engine.Scenes.GetScene(TileNames.SceneName(2))?.FindAny("Crossing")?.Transform.GetChild(3).GameObject;
            var cars = CarsOnRoad();
            foreach (var car in cars)
            {
                var p = car.Transform.Position;
                // A car just handed out stands where the spawner put it.
                if (!lastActive.Contains(car) && MathF.Abs(p.Z - WorldLayout.RailZ(p.X)) < 6f) spawnedOnTrack++;
                if (closed is null) continue;
                var crossing = closed.Transform.Parent!.Position;
                float d = Vector2.Distance(new(p.X, p.Z), new(crossing.X, crossing.Z));
                float speed = car.GetComponent<Rigidbody>()!.Velocity.Length();
                if (closed.ActiveSelf && d < 45f && speed < 0.3f) waited.Add(car);
                if (!closed.ActiveSelf && waited.Contains(car) && speed > 2f) left.Add(car);
            }
            lastActive = cars.ToHashSet();
            if (++checks % 120 == 0) AssertPoolsAddUp();
            return loco.Position.X > road + 600f && left.Count > 0 || loco.Position.X > road + 3000f;
        }, 400f), $"the train never got past the crossing; at x {loco.Position.X:0}");
        Assert.Equal(0, spawnedOnTrack);
        Assert.NotEmpty(waited);
        Assert.NotEmpty(left);
        AssertPoolsAddUp();
    }
}
