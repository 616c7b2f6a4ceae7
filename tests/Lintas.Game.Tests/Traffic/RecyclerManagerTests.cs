/*
 * Exercises label-keyed object pools: how they hand objects out, park them, count them and make
 * them ahead of need. Each test builds its pools through Manager, asks for objects with GetPrefab
 * and gives them back with Recycle. Engine time moves only when Frames is called, so whatever is
 * asserted without it must happen inside the call itself. xUnit creates a new instance of the
 * class for each test case, so the engine, its scene and its log are not shared between them.
 */
using System.Numerics;
using Lintas.Platform;
using Lintas.Traffic;
using Lintas.Traffic.VORK;

namespace Lintas.Game.Tests.Traffic;

public sealed class RecyclerManagerTests
{
    sealed class Counter : Behaviour, IPooled
    {
        public int Spawns, Recycles;
        public void OnSpawn() => Spawns++;
        public void OnRecycle() => Recycles++;
    }

    static readonly Template Thing = new("Thing", go => go.AddComponent<Counter>());

    readonly Engine _engine = new();

    /// <summary>
    /// The holder is switched off before the component is added, so the manager does not start up
    /// until Pools is set. Switching it on last makes it read the bins at once: tests look at
    /// NameToPoolId without running a frame.
    /// </summary>
    RecyclerManager Manager(params RecycleBin[] pools)
    {
        var go = _engine.Scenes.ActiveScene.Create("Pools");
        go.SetActive(false);
        var m = go.AddComponent<RecyclerManager>();
        m.Pools = pools;
        go.SetActive(true);
        return m;
    }

    /// <summary>
    /// With pre left at 0 nothing is made ahead, so ObjectCount rises only through GetPrefab.
    /// </summary>
    static RecycleBin Bin(string label, int max, int pre = 0) => new() { label = label, MaxItems = max, PreAllocateCount = pre, Prefab = Thing };

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) _engine.Frame(1f / 60f);
    }

    [Theory]
    [InlineData("Car1")]
    [InlineData("car1")]
    [InlineData("CAR1")]
    public void A_label_reaches_its_pool_in_any_letter_case(string label)
    {
        var m = Manager(Bin("Car1", 2));
        Assert.NotNull(m.GetPrefab(label, Vector3.One, Quaternion.Identity));
        Assert.Equal(1, m.Pools[0].ObjectCount);
    }

    [Fact]
    public void A_duplicate_label_is_skipped_and_the_warning_quotes_it_as_written()
    {
        // "CAR1" clashes with "Car1" once case is ignored, and the third bin has no label, so just
        // one name is registered.
        var m = Manager(Bin("Car1", 2), Bin("CAR1", 2), Bin("", 2));
        Assert.Single(m.NameToPoolId);
        var lines = _engine.Log.Lines.Select(l => l.Text).ToList();
        Assert.Contains("[RecyclerManager] Duplicated label detected (CAR1). Please provide diferent label names in your pools, duplicated pool will be ignored.", lines);
        Assert.Contains("[RecyclerManager] Empty label detected, please specify a label for your Pools", lines);
        m.GetPrefab("car1", Vector3.Zero, Quaternion.Identity);
        // The first bin keeps the name. A skipped bin stays in the Pools array, so index 1 is
        // still valid but its count remains 0.
        Assert.Equal(1, m.Pools[0].ObjectCount);
        Assert.Equal(0, m.Pools[1].ObjectCount);
    }

    [Fact]
    public void An_unknown_label_logs_and_gives_nothing()
    {
        var m = Manager(Bin("Car1", 2));
        Assert.Null(m.GetPrefab("Bus", Vector3.Zero, Quaternion.Identity));
        // The label is quoted here in lower case, "Bus" as 'bus', unlike the duplicate warning,
        // which keeps the spelling it was given.
        Assert.Contains(_engine.Log.Lines, l => l.Text == "Trying to get a Pool with label: 'bus' That doesn't exists!");
    }

    [Fact]
    public void Pre_allocation_makes_one_a_frame_up_to_the_maximum()
    {
        // Five are asked for but the bin may hold three, so here the maximum ends the routine.
        var m = Manager(Bin("Car1", 3, pre: 5));
        var counts = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            Frames(1);
            counts.Add(m.Pools[0].ObjectCount);
        }
        // One as the routine starts and one at the end of every frame, until the pool is full.
        Assert.Equal([2, 3, 3, 3, 3, 3], counts);
        Assert.Equal(3, m.Pools[0].PooledObjects.Count);
        Assert.All(m.Pools[0].PooledObjects, go => Assert.False(go.ActiveSelf));
    }

    [Fact]
    public void Pre_allocation_is_spread_over_frames()
    {
        var m = Manager(Bin("Car1", 10, pre: 6));
        var counts = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            Frames(1);
            counts.Add(m.Pools[0].ObjectCount);
        }
        // Six are asked for and ten allowed, so the request ends the routine: the sixth object
        // comes in the fifth frame and the last frame adds none.
        Assert.Equal([2, 3, 4, 5, 6, 6], counts);
    }

    [Fact]
    public void Two_spawn_then_none_and_the_recycled_one_comes_back_last_in_first_out()
    {
        var m = Manager(Bin("Car1", 2));
        var a = m.GetPrefab("Car1", new Vector3(1, 0, 0), Quaternion.Identity)!;
        var b = m.GetPrefab("Car1", new Vector3(2, 0, 0), Quaternion.Identity)!;
        // Both objects are out and the maximum is 2, so the pool gives null instead of making a
        // third.
        Assert.Null(m.GetPrefab("Car1", Vector3.Zero, Quaternion.Identity));
        a.Recycle();
        b.Recycle();
        Assert.Same(b, m.GetPrefab("Car1", Vector3.Zero, Quaternion.Identity));
        Assert.Same(a, m.GetPrefab("Car1", Vector3.Zero, Quaternion.Identity));
        // IsOnPool is true although a has just been handed out: it tells that the object belongs
        // to a pool, not that it is parked.
        Assert.True(a.IsOnPool());
    }

    [Fact]
    public void A_spawn_places_activates_and_tells_the_object()
    {
        var m = Manager(Bin("Car1", 2));
        var at = new Vector3(5, 1, -3);
        var rot = GameMath.Euler(0, 90, 0);
        var go = m.GetPrefab("Car1", at, rot)!;
        Assert.True(go.ActiveSelf);
        Assert.Equal(at, go.Transform.Position);
        Assert.True(Quaternion.Dot(rot, go.Transform.Rotation) > 0.9999f);
        var c = go.GetComponent<Counter>()!;
        Assert.Equal((1, 1), (c.Spawns, c.Recycles)); // parked once when made, then handed out
    }

    [Fact]
    public void Recycling_twice_parks_once_and_a_stranger_is_ignored()
    {
        var m = Manager(Bin("Car1", 3));
        var go = m.GetPrefab("Car1", Vector3.One, Quaternion.Identity)!;
        go.Recycle();
        go.Recycle();
        Assert.Single(m.Pools[0].PooledObjects);
        // One recycle from being made and one from the first Recycle call; had the second call got
        // through, the count would be 3.
        Assert.Equal(2, go.GetComponent<Counter>()!.Recycles);

        var stranger = _engine.Scenes.ActiveScene.Create("Stranger");
        stranger.Transform.Position = Vector3.One;
        stranger.Recycle();
        Assert.True(stranger.ActiveSelf);
        Assert.Equal(Vector3.One, stranger.Transform.Position);
        Assert.False(stranger.IsOnPool());
    }

    [Fact]
    public void A_parked_car_sits_at_the_origin_without_a_live_driver_and_a_reuse_that_frame_starts_afresh()
    {
        // With room for one object, the later GetPrefab can only return this same car.
        var m = Manager(Bin("Car1", 1));
        var go = m.GetPrefab("Car1", new Vector3(10, 0, 10), Quaternion.Identity)!;
        var oldPath = go.AddComponent<MovePath>();
        var oldDriver = go.AddComponent<CarAIController>();
        Frames(1);
        (oldPath.w, oldPath.targetPoint, oldDriver.tempStop, oldDriver.curMoveSpeed, oldDriver.moveBrake, oldDriver.waktuStop) = (3, 7, true, 9f, true, 2.5f);
        // Parking takes effect within the call: the path and driver stay on the car but are
        // retired, and MovePath.Of stops finding the path.
        go.Recycle();
        Assert.False(go.ActiveSelf);
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        Assert.Null(MovePath.Of(go));
        Assert.True(oldPath.Retired && oldDriver.Retired);
        Assert.False(oldDriver.Enabled);

        // Same frame: the pool hands the car out again and a spawner equips it: the parked pair, revived clean.
        var again = m.GetPrefab("Car1", new Vector3(3, 0, 3), Quaternion.Identity)!;
        Assert.Same(go, again);
        var path = RecycleBin.Revive<MovePath>(again);
        var driver = RecycleBin.Revive<CarAIController>(again);
        Assert.Same(oldPath, path);
        Assert.Same(oldDriver, driver);
        Assert.Same(path, MovePath.Of(again));
        Assert.Same(path, driver!.movePath);
        // Revive hands back the very components dirtied above, so values such as w = 3 and
        // targetPoint = 7 must have been cleared or the next trip would inherit them.
        Assert.Equal((0, 0), (path!.w, path.targetPoint));
        Assert.Equal((false, 0f, false, 0f), (driver.tempStop, driver.curMoveSpeed, driver.moveBrake, driver.waktuStop));
        Assert.True(driver.Enabled && !driver.Retired);
        // Nothing more to revive: a second spawner's look finds none.
        Assert.Null(RecycleBin.Revive<MovePath>(again));
        // A removal left pending from the parking would strike during this frame, so the pair is
        // checked again after it.
        Frames(1);
        Assert.False(path.IsDestroyed || driver.IsDestroyed);
        Assert.Single(again.Components.OfType<MovePath>());
        Assert.Single(again.Components.OfType<CarAIController>());
    }

    [Fact]
    public void Clearing_with_destruction_forgets_and_uncounts_the_parked_ones()
    {
        var m = Manager(Bin("Car1", 3, pre: 3));
        Frames(3);
        var used = m.GetPrefab("Car1", Vector3.One, Quaternion.Identity)!;
        m.Pools[0].ClearRecycleBin(destroyObjects: true);
        Assert.Empty(m.Pools[0].PooledObjects);
        // Three were made in the three frames and one was taken out; clearing destroys the two
        // parked ones, so the count drops from 3 to 1.
        Assert.Equal(1, m.Pools[0].ObjectCount);
        Assert.False(used.IsDestroyed);
    }

    [Fact]
    public void A_particle_effect_returns_itself_after_its_time_out()
    {
        var effect = new Template("Smoke", go =>
        {
            go.AddComponent<ParticleEmitter>();
            go.AddComponent<ParticleSystemRecycler>().TimeOut = 2f;
        });
        var m = Manager(new RecycleBin { label = "Smoke", MaxItems = 1, Prefab = effect });
        var go = m.GetPrefab("Smoke", Vector3.One, Quaternion.Identity)!;
        Assert.True(go.GetComponent<ParticleEmitter>()!.Emitting);
        // 110 frames are about 1.83 s, just short of the 2 s time-out; 15 more make about 2.08 s,
        // just past it.
        Frames(110);
        Assert.True(go.ActiveSelf);
        Frames(15);
        Assert.False(go.ActiveSelf);
        Assert.False(go.GetComponent<ParticleEmitter>()!.Emitting);
    }
}
