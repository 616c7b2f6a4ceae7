using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Traffic;
using Lintas.Traffic.VORK;

namespace Lintas.Game.Tests.Traffic;

/// <summary>The spawner's passes over a straight road, with pools of the game's fifteen vehicles.</summary>
public sealed class TrafficSpawnerTests
{
    readonly Engine _engine = new();
    readonly Scene _scene;
    readonly GameObject _player;

    public TrafficSpawnerTests()
    {
        _scene = _engine.Scenes.ActiveScene;
        var ground = _scene.Create("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 2000f);
        _player = _scene.Create("Player");
        _player.Tag = Tags.Player;
        var pools = _scene.Create("Pools");
        pools.SetActive(false);
        var manager = pools.AddComponent<RecyclerManager>();
        manager.Pools = Enumerable.Range(0, TrafficCars.Count)
            .Select(k => new RecycleBin { label = "Car" + (k + 1), MaxItems = 40, Prefab = TrafficCars.Template(k) }).ToArray();
        pools.SetActive(true);
    }

    /// <summary>A road along +Z from z = 0, one point every 10 units; its spawner runs from the next frame.</summary>
    TrafficManager Road(int points, int ways, Vector3 player, LajurTraffic? side = null)
    {
        _player.Transform.Position = player;
        var road = _scene.Create("Road");
        road.SetActive(false);
        var m = road.AddComponent<TrafficManager>();
        if (side is { } s)
        {
            // The scene controller as scene content, asleep: only its driving side is read.
            var gc = _scene.Create("GameManager");
            gc.SetActive(false);
            m.gameManager = gc.AddComponent<GameManager>();
            m.gameManager.lajurTraffic = s;
        }
        m.numberOfWays = ways;
        for (int k = 0; k < points; k++)
        {
            var p = _scene.Create("P" + k);
            p.Transform.Position = new Vector3(0f, 0f, k * 10f);
            m.pathPoint.Add(p);
        }
        road.SetActive(true);
        return m;
    }

    List<(MovePath Path, GameObject Car)> Cars()
    {
        var list = new List<(MovePath, GameObject)>();
        var parked = _engine.FindObjectOfType<RecyclerManager>()!;
        foreach (var root in _scene.Roots)
            if (root.CompareTag(Tags.Car) && root.ActiveSelf && MovePath.Of(root) is { } m) list.Add((m, root));
        return list;
    }

    [Fact]
    public void The_initial_fill_reaches_299_units_and_the_top_up_ring_fills_at_350_but_not_nearer()
    {
        // Points at z 0..990; the player at z = -299 sees only the first point within 300.
        var m = Road(100, 1, new Vector3(0f, 0f, -299f));
        _engine.Frame(1f / 60f);
        var cars = Cars();
        Assert.Contains(cars, c => c.Path.trafficManager == m && MathF.Abs(c.Car.Transform.Position.Z - 0f) < 0.5f);
        // The top-up in the same frame fills the ring 300..400 (z 10 .. 100), 20 units apart on lane 0.
        Assert.All(cars, c => Assert.InRange(Vector3.Distance(c.Car.Transform.Position, _player.Transform.Position), 0f, 400f));
        Assert.Contains(cars, c => c.Car.Transform.Position.Z > 40f && c.Car.Transform.Position.Z < 100f);
    }

    [Fact]
    public void Nothing_spawns_when_the_player_is_far_from_every_point()
    {
        Road(50, 4, new Vector3(0f, 0f, -900f));
        for (int i = 0; i < 10; i++) _engine.Frame(1f / 60f);
        Assert.Empty(Cars());
    }

    [Fact]
    public void Keeping_right_a_car_on_lane_0_faces_the_previous_point_and_runs_backward()
    {
        Road(40, 2, new Vector3(30f, 0f, 200f), LajurTraffic.LajurKanan);
        _engine.Frame(1f / 60f);
        // Not the car on the first point: there is no point before it to face (it leaves at once).
        var lane0 = Cars().Where(c => c.Path.w == 0 && c.Path.targetPoint > 1).ToList();
        Assert.NotEmpty(lane0);
        Assert.All(lane0, c =>
        {
            Assert.False(c.Path.forward);
            Assert.True(c.Car.Transform.Forward.Z < -0.99f);
        });
        Assert.All(Cars().Where(c => c.Path.w == 1), c => Assert.True(c.Path.forward));
    }

    [Fact]
    public void Lanes_keep_their_roles_and_a_six_lane_road_fills_only_four()
    {
        Road(60, 6, new Vector3(40f, 0f, 300f));
        _engine.Frame(1f / 60f);
        var cars = Cars();
        Assert.All(cars, c => Assert.InRange(c.Path.w, 0, 3));
        foreach (var (path, car) in cars)
        {
            int label = int.Parse(car.Name[3..]);
            var driver = car.GetComponent<CarAIController>()!;
            if (path.w < 2)
            {
                Assert.InRange(label, 1, 10);
                Assert.Equal(TrafficManager.FastSpeed, driver.moveSpeed);
            }
            else
            {
                Assert.InRange(label, 12, 15);
                Assert.Equal(TrafficManager.SlowSpeed, driver.moveSpeed);
            }
        }
        // Lane 0 keeps 20 units clear around each of its cars.
        var lane0 = cars.Where(c => c.Path.w == 0).Select(c => c.Car.Transform.Position.Z).OrderBy(z => z).ToList();
        for (int i = 1; i < lane0.Count; i++) Assert.True(lane0[i] - lane0[i - 1] >= 20f - 0.01f);
    }
}
