/*
 * Steps a pooled traffic car through engine frames and checks when it drives, when it stops and
 * why it goes back to its pool. The constructor builds the ground, the player, the pool and the
 * lane; xUnit makes a new instance for each test, so each starts with a fresh engine. A test takes
 * a car with Car, puts obstacles in its lane with Block at distances measured from Front, and
 * advances time with Frames. It then reads TEMP_STOP, the car's velocity, or ActiveSelf with
 * RecycledFor.
 */
using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Traffic;
using Lintas.Traffic.VORK;

namespace Lintas.Game.Tests.Traffic;

/// <summary>One traffic car of the game's own templates on a straight two-lane road over flat ground.</summary>
public sealed class CarAIControllerTests
{
    readonly Engine _engine = new();
    readonly Scene _scene;
    readonly GameObject _player;
    readonly TrafficManager _road;

    public CarAIControllerTests()
    {
        _scene = _engine.Scenes.ActiveScene;
        var ground = _scene.Create("Ground");
        // The box is one unit thick, so its top lies at y = 0; it reaches from z = -200 to 800,
        // past both ends of the lane.
        ground.Transform.Position = new Vector3(0f, -0.5f, 300f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 1000f);

        _player = _scene.Create("Player");
        _player.Tag = Tags.Player;
        // Off to the side, the player blocks nothing yet stays within the 400 units beyond which
        // cars are taken back.
        _player.Transform.Position = new Vector3(50f, 0f, 300f);

        var pools = _scene.Create("Pools");
        pools.SetActive(false);
        var manager = pools.AddComponent<RecyclerManager>();
        manager.Pools = [new RecycleBin { label = "Car2", MaxItems = 2, Prefab = TrafficCars.Template(1) }];
        // Switched on only once Pools is set, so the manager starts with its list in place.
        pools.SetActive(true);

        // The manager builds its grid but runs no spawner of its own: the tests place the car.
        var road = _scene.Create("Road");
        road.SetActive(false);
        _road = road.AddComponent<TrafficManager>();
        _road.Enabled = false;
        // The 31 points lie 20 units apart, giving a lane from z = 0 to 600; point 3, the usual
        // start, is at z = 60.
        for (int k = 0; k <= 30; k++)
        {
            var p = _scene.Create("P" + k);
            p.Transform.Position = new Vector3(0f, 0f, k * 20f);
            _road.pathPoint.Add(p);
        }
        road.SetActive(true);
    }

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) _engine.Frame(1f / 60f);
    }

    (GameObject Car, CarAIController Driver) Car(int point = 3)
    {
        var car = _road.SpawnAt(0, point, "Car2")!;
        Frames(1);
        return (car, car.GetComponent<CarAIController>()!);
    }

    GameObject Block(string name, string tag, float z, bool trigger = false, float width = 3f)
    {
        var go = _scene.Create(name);
        go.Tag = tag;
        // x = -2 is the middle of the car's lane, and a centre 1.5 high stands the box on the
        // ground. It is one unit deep, so its near face is half a unit closer than z.
        go.Transform.Position = new Vector3(-2f, 1.5f, z);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, 3f, 1f);
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>
    /// The car's position is its middle, so half its length is added to reach the bumper.
    /// </summary>
    static float Front(GameObject car) => car.Transform.Position.Z + TrafficCars.LengthOf(1) * 0.5f;

    [Fact]
    public void A_spawned_car_faces_along_its_lane_and_drives_it_at_its_cruise_speed()
    {
        var (car, driver) = Car();
        Assert.Equal(TrafficManager.FastSpeed, driver.moveSpeed);
        Assert.True(car.Transform.Forward.Z > 0.99f);
        Assert.Equal(-2f, car.Transform.Position.X, 2);
        Frames(60 * 12);
        var v = car.GetComponent<Rigidbody>()!.Velocity;
        // Only horizontal speed counts, which keeps movement on the springs out of the figure.
        Assert.InRange(new Vector2(v.X, v.Z).Length(), TrafficManager.FastSpeed - 2f, TrafficManager.FastSpeed + 0.5f);
        Assert.InRange(car.Transform.Position.X, -3f, -1f);
        Assert.True(car.ActiveSelf);
    }

    [Fact]
    public void It_stops_four_units_behind_the_player_and_for_a_slower_one_eight_ahead()
    {
        var (car, driver) = Car();
        // Half a unit of the 4.5 is the block's own depth, leaving a gap of 4.
        var player = Block("Player car", Tags.Player, Front(car) + 4.5f);
        Frames(2);
        Assert.True(driver.TEMP_STOP);

        // Moving, eight units behind a player standing still: slower than itself, so it stops.
        player.Transform.Position = new Vector3(-2f, 1.5f, 1000f);
        // With the lane clear, three seconds are enough to exceed 3 units a second, so the next
        // stop is made by a moving car.
        Frames(60 * 3);
        Assert.False(driver.TEMP_STOP);
        Assert.True(car.GetComponent<Rigidbody>()!.Velocity.Length() > 3f);
        player.Transform.Position = new Vector3(-2f, 1.5f, Front(car) + 8.5f);
        Frames(1);
        Assert.True(driver.TEMP_STOP);
    }

    [Fact]
    public void Eight_units_behind_a_player_faster_than_itself_it_drives_on()
    {
        var (car, driver) = Car();
        var player = Block("Player car", Tags.Player, Front(car) + 8.5f);
        var body = player.AddComponent<Rigidbody>();
        // Without gravity the body keeps its height and the speed it is given.
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, 25f);
        Frames(1);
        Assert.False(driver.TEMP_STOP);
    }

    [Fact]
    public void A_red_lamp_holds_it_without_recycling_and_when_it_goes_out_the_car_drives_on()
    {
        var (car, driver) = Car();
        var lamp = Block("Red lamp", Tags.LampuMerah, Front(car) + 12f, trigger: true);
        // Ten seconds is well past the three after which a car standing with nothing ahead is
        // taken back, so staying active shows that waiting at a lamp does not count as being
        // stuck.
        Frames(60 * 10);
        Assert.True(driver.TEMP_STOP);
        Assert.True(car.ActiveSelf, "a car waiting at a red lamp is not stuck");
        Assert.True(car.GetComponent<Rigidbody>()!.Velocity.Length() < 0.5f);
        lamp.SetActive(false);
        Frames(1);
        Assert.False(driver.TEMP_STOP);
        Frames(120);
        Assert.True(car.GetComponent<Rigidbody>()!.Velocity.Length() > 1f);
    }

    [Theory]
    [InlineData(11f)]
    [InlineData(14.5f)]
    public void A_walker_on_the_road_ahead_holds_it_until_they_are_gone(float ahead)
    {
        var (car, driver) = Car();
        // The car gathers speed first, so it has to brake for the walker rather than merely stay
        // put.
        Frames(60 * 3);
        var walker = Block("Walker", Tags.People, Front(car) + ahead, trigger: true, width: 0.7f);
        Frames(60 * 6);
        Assert.True(driver.TEMP_STOP);
        Assert.True(car.ActiveSelf, "a car waiting for a walker is not stuck");
        Assert.True(car.GetComponent<Rigidbody>()!.Velocity.Length() < 0.5f);
        // Measured to the walker's middle, so the front must have stopped short of it.
        Assert.True(walker.Transform.Position.Z - Front(car) > 0.3f, "the car ran into the walker");
        walker.SetActive(false);
        Frames(120);
        Assert.True(car.GetComponent<Rigidbody>()!.Velocity.Length() > 1f);
    }

    /// <summary>Handed out and parked again and again through its lane's spawner, a car keeps one cursor and one driver.</summary>
    [Fact]
    public void A_car_reused_many_times_carries_one_cursor_and_one_driver()
    {
        var first = _road.SpawnAt(0, 3, "Car2")!;
        var driver = first.GetComponent<CarAIController>()!;
        first.Recycle();
        for (int i = 0; i < 10; i++)
        {
            var car = _road.SpawnAt(0, 3 + i % 5, "Car2")!;
            Assert.Same(first, car);
            Frames(1);
            // The cursor aims at the point after the spawn point and must be reset on reuse: i = 7
            // spawns at point 5 and targets 6.
            Assert.Equal(3 + i % 5 + 1, MovePath.Of(car)!.targetPoint);
            car.Recycle();
            Frames(1);
        }
        // Listing the components reveals duplicates that a GetComponent call would hide.
        Assert.Single(first.Components.OfType<MovePath>());
        Assert.Single(first.Components.OfType<CarAIController>());
        Assert.Same(driver, first.GetComponent<CarAIController>());
    }

    [Fact]
    public void A_trigger_that_is_not_a_red_lamp_is_not_in_its_way()
    {
        var (car, driver) = Car();
        Block("Sensor", Tags.Sensor, Front(car) + 6f, trigger: true);
        // A solid player this close would stop the car; as a trigger it must be ignored.
        Block("Player car", Tags.Player, Front(car) + 3f, trigger: true);
        Frames(1);
        Assert.False(driver.TEMP_STOP);
    }

    [Theory]
    [InlineData(2.9f, true)]
    [InlineData(3.5f, false)]
    public void Standing_still_with_nothing_ahead_sends_it_back_after_three_seconds(float seconds, bool stillOut)
    {
        var (car, driver) = Car();
        // Zero speed holds the car still with no obstacle to excuse it.
        driver.moveSpeed = 0f;
        // At 60 frames a second this is about 174 or 210 frames, either side of the 180 that make
        // three seconds.
        Frames((int)(seconds * 60f));
        Assert.Equal(stillOut, car.ActiveSelf);
        if (!stillOut) Assert.Equal("stuck", driver.RecycledFor);
    }

    [Fact]
    public void More_than_four_hundred_units_from_the_player_it_goes_back_that_frame()
    {
        var (car, driver) = Car();
        _player.Transform.Position = car.Transform.Position + new Vector3(0f, 0f, -401f);
        Frames(1);
        Assert.False(car.ActiveSelf);
        Assert.Equal("far from the player", driver.RecycledFor);
        // Going back to the pool also returns the car to the origin.
        Assert.Equal(Vector3.Zero, car.Transform.Position);
    }

    [Fact]
    public void At_the_end_of_a_lane_that_does_not_loop_it_goes_back()
    {
        // Keeps the player near the lane's end at z = 600, so distance cannot be what takes the
        // car back.
        _player.Transform.Position = new Vector3(50f, 0f, 560f);
        var (car, driver) = Car(point: 29);
        Assert.True(_engine.Time.FrameCount < 10000);
        // Allows up to twenty seconds but stops as soon as the car is gone.
        for (int i = 0; i < 60 * 20 && car.ActiveSelf; i++) Frames(1);
        Assert.False(car.ActiveSelf);
        Assert.Equal("end of its lane", driver.RecycledFor);
    }

    [Fact]
    public void Upside_down_for_more_than_a_second_it_goes_back_and_comes_out_again_at_rest()
    {
        var (car, driver) = Car();
        car.Transform.SetPositionAndRotation(car.Transform.Position + new Vector3(0f, 1.5f, 0f), GameMath.Euler(0f, 0f, 180f));
        // Forty frames are about 0.67 s, under the one-second limit; the sixty that follow bring
        // the total to about 1.67 s.
        Frames(40);
        Assert.True(car.ActiveSelf);
        Frames(60);
        Assert.False(car.ActiveSelf);
        Assert.Equal("overturned", driver.RecycledFor);

        var again = _road.SpawnAt(0, 3, "Car2")!;
        Assert.Same(car, again);
        Assert.Equal(Vector3.Zero, again.GetComponent<Rigidbody>()!.Velocity);
        // The same driver, parked with the car and back with a clean slate for this use.
        Assert.Same(driver, again.GetComponent<CarAIController>());
        Assert.Null(driver.RecycledFor);
        // The driver outlives its stay in the pool, so its timer and speeds must be cleared, or
        // time spent overturned would carry into the next use.
        Assert.Equal((0f, 0f, false), (driver.upTurnTimer, driver.curMoveSpeed, driver.tempStop));
        Frames(1);
        // START_SPEED is read only after a frame has run, which gives the driver its first step
        // since coming out.
        Assert.Equal(TrafficManager.FastSpeed, driver.START_SPEED);
        Assert.True(again.ActiveSelf);
    }
}
