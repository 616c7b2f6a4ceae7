/*
 * Checks how the player's vehicle uses passenger, cargo and ferry stops, and how figures walk
 * waypoint paths. A stop test sets up its objects, calls _f.Build, moves a trigger onto the player
 * and steps frames so that the physics reports the contact. It then calls the GameManager the way
 * a button or the stop key would, and reads the outcome from parents, flags and destroyed objects.
 * The walking tests use the same fixture and compare positions with speed times elapsed time. The
 * test framework creates a new instance per test, so each one gets its own fixture and disposes
 * it.
 */
using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Traffic;

namespace Lintas.Game.Tests.OnBoard;

public sealed class StopTests : IDisposable
{
    readonly OnBoardFixture _f = new();
    /// <summary>
    /// Both hang under the player. Cargo ends up below _pickupPoint and a boarded passenger group
    /// below _seats, so tests tell what happened from the payload's parent.
    /// </summary>
    readonly GameObject _pickupPoint, _seats;
    readonly PickupManager _cargo;
    readonly PenumpangManager _people;
    readonly KapalManager _ferrySensor;
    GameManager M => _f.Manager;

    /// <summary>
    /// Leaves the fixture unbuilt: each test adds its own stops first and then calls _f.Build
    /// itself.
    /// </summary>
    public StopTests()
    {
        _pickupPoint = _f.Player.CreateChild("PickupPoint");
        _pickupPoint.Transform.LocalPosition = new Vector3(0, 1, -2);
        _seats = _f.Player.CreateChild("Seats");
        _cargo = _f.Player.AddComponent<PickupManager>();
        _cargo.pickupPoint = _pickupPoint;
        _people = _f.Player.AddComponent<PenumpangManager>();
        _people.pickupPoint = _seats;
        _ferrySensor = _f.Player.AddComponent<KapalManager>();
        foreach (var name in new[] { "ButtonPickup", "ButtonBukaPintu", "ButtonKapal" })
        {
            var button = _f.Engine.Scenes.ActiveScene.Create(name);
            // Hidden from the start, so that an active button later in a test shows that a stop
            // was entered.
            button.SetActive(false);
        }
        M.ButtonPickup = _f.Engine.Scenes.ActiveScene.FindAny("ButtonPickup");
        M.ButtonBukaPintu = _f.Engine.Scenes.ActiveScene.FindAny("ButtonBukaPintu");
        M.ButtonKapal = _f.Engine.Scenes.ActiveScene.FindAny("ButtonKapal");
    }

    public void Dispose() => _f.Dispose();

    /// <summary>A stop root far from the vehicle: child 0 its trigger, child 1 its payload.</summary>
    (GameObject Root, GameObject Trigger, GameObject Payload) Stop(string tag, string payload)
    {
        var root = _f.Engine.Scenes.ActiveScene.Create(tag + " stop");
        root.Transform.Position = new Vector3(500, 0, 0);
        var trigger = _f.Trigger(tag, "Trigger", root.Transform);
        var load = root.CreateChild(payload);
        // World values set after parenting. The offset and the 40 degree turn make a kept pose
        // distinguishable from one reset to the pickup point.
        load.Transform.Position = new Vector3(505, 0, 3);
        load.Transform.Rotation = GameMath.Euler(0, 40, 0);
        return (root, trigger, load);
    }

    /// <summary>Puts the stop's trigger around the vehicle and lets the physics notice it.</summary>
    void Enter(GameObject trigger)
    {
        // The payload is a sibling of the trigger, not its child, so it stays at (505, 0, 3) while
        // the trigger moves to the vehicle.
        trigger.Transform.Position = _f.Player.Transform.Position;
        _f.Step(2);
    }

    /// <summary>
    /// Left-hand traffic opens the left door and right-hand traffic the right one. The third row
    /// starts with the left door open and expects it to stay open, so boarding must set the flag
    /// rather than toggle it.
    /// </summary>
    [Theory]
    [InlineData(LajurTraffic.LajurKiri, false, true, false)]
    [InlineData(LajurTraffic.LajurKanan, false, false, true)]
    [InlineData(LajurTraffic.LajurKiri, true, true, false)]
    public void Boarding_opens_the_door_on_the_kerb_side_of_the_driving_side(LajurTraffic side, bool leftAlreadyOpen, bool left, bool right)
    {
        M.lajurTraffic = side;
        M.rotateKiri = leftAlreadyOpen;
        var (_, trigger, _) = Stop(Tags.Penumpang, "Group");
        _f.Build();
        Enter(trigger);

        M.AngkutPenumpang();

        Assert.Equal((left, right), (M.rotateKiri, M.rotateKanan));
    }

    /// <summary>
    /// Boarding has to start each figure's mover, hang the group under the seats without shifting
    /// it, move the trigger away and hide the door button.
    /// </summary>
    [Fact]
    public void A_passenger_stop_with_three_figures_boards_all_of_them_and_the_group_rides_along()
    {
        var (_, trigger, group) = Stop(Tags.Penumpang, "Group");
        var movers = new List<WaypointMover>();
        for (int i = 0; i < 3; i++)
        {
            var figure = group.CreateChild("Figure " + i);
            var path = group.CreateChild("Path " + i);
            // At least 15 units from the group at x 505, so the figures are still under way when
            // inMove is checked two frames later.
            path.CreateChild("W0").Transform.Position = new Vector3(520 + i, 0, 0);
            var mover = figure.AddComponent<WaypointMover>();
            mover.waypointsHolder = path;
            mover.Enabled = false;
            movers.Add(mover);
        }
        _f.Build();
        Enter(trigger);
        Assert.True(M.ButtonBukaPintu!.ActiveSelf);
        // The list takes in every child of the group: three figures plus three path holders make
        // 6, although the holders have no mover.
        Assert.Equal(6, M.daftarPenumpang.Count);

        M.AngkutPenumpang();
        _f.Step(2);

        Assert.All(movers, m => Assert.True(m.Enabled && m.inMove));
        Assert.Same(_seats.Transform, group.Transform.Parent);
        Assert.Equal(new Vector3(505, 0, 3), group.Transform.Position);
        // Enter put the trigger at the player's own position, so the difference of -10 is the
        // distance boarding lowered it.
        Assert.Equal(-10f, trigger.Transform.Position.Y - _f.Player.Transform.Position.Y, 3);
        Assert.False(M.ButtonBukaPintu.ActiveSelf);

        // No frame is stepped here: the parent link alone must carry the group from z 3 to z 53.
        _f.Player.Transform.Position += new Vector3(0, 0, 50);
        Assert.Equal(new Vector3(505, 0, 53), group.Transform.Position);
    }

    /// <summary>
    /// Covers replacement twice: load A removes the load present at the start, then load B removes
    /// load A, with frames stepped after each pickup.
    /// </summary>
    [Fact]
    public void Two_pickups_in_a_row_destroy_the_load_carried_and_seat_the_new_one_at_the_point()
    {
        var first = _pickupPoint.CreateChild("Start load");
        var a = Stop(Tags.Pickup, "Load A");
        var b = Stop(Tags.Pickup, "Load B");
        _f.Build();

        Enter(a.Trigger);
        Assert.True(M.ButtonPickup!.ActiveSelf);
        M.PickupBarang();
        _f.Step(2);
        Assert.True(first.IsDestroyed);
        Assert.False(M.ButtonPickup.ActiveSelf);

        Enter(b.Trigger);
        M.PickupBarang();
        _f.Step();

        Assert.True(a.Payload.IsDestroyed);
        // A count of 1 shows that the replaced loads have also left the child list, besides being
        // marked destroyed.
        Assert.Equal(1, _pickupPoint.Transform.ChildCount);
        Assert.Same(b.Payload.Transform, _pickupPoint.Transform.GetChild(0));
        // Unlike a passenger group, cargo gives up its world pose: the offset and the 40 degree
        // turn from Stop must be gone.
        Assert.Equal(Vector3.Zero, b.Payload.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, b.Payload.Transform.LocalRotation);
    }

    [Fact]
    public void Two_pickups_in_one_frame_keep_only_the_second_load()
    {
        var first = _pickupPoint.CreateChild("Start load");
        var a = Stop(Tags.Pickup, "Load A");
        _f.Build();
        Enter(a.Trigger);
        M.PickupBarang();
        var b = Stop(Tags.Pickup, "Load B");
        // Set by hand, because entering B's trigger would step frames and separate the two
        // pickups. With no frame in between, the second call has to replace a load seated a moment
        // before.
        M.Barang = b.Payload;
        M.PickupBarang();
        _f.Step();

        Assert.True(first.IsDestroyed);
        Assert.True(a.Payload.IsDestroyed);
        Assert.False(b.Payload.IsDestroyed);
        Assert.Equal(1, _pickupPoint.Transform.ChildCount);
        Assert.Same(b.Payload.Transform, _pickupPoint.Transform.GetChild(0));
    }

    /// <summary>
    /// Both contacts arrive in the same steps. Each lights its own button, but Tanda, Barang and
    /// waypointMover hold one stop at a time and must all point at the ferry.
    /// </summary>
    [Fact]
    public void Overlapping_cargo_point_and_ferry_landing_show_both_buttons_and_the_ferry_owns_the_stop()
    {
        var cargo = Stop(Tags.Pickup, "Load");
        var ferry = _f.Engine.Scenes.ActiveScene.Create("Ferry");
        var landing = _f.Trigger(Tags.Kapal, "Landing", ferry.Transform);
        var ferryMover = ferry.AddComponent<WaypointMover>();
        ferryMover.Enabled = false;
        _f.Build();

        // Moved without stepping; the Step inside Enter then reports this trigger and the landing
        // together.
        cargo.Trigger.Transform.Position = _f.Player.Transform.Position;
        Enter(landing);

        Assert.True(M.ButtonPickup!.ActiveSelf);
        Assert.True(M.ButtonKapal!.ActiveSelf);
        Assert.Same(landing, M.Tanda);
        Assert.Same(ferry, M.Barang);
        Assert.Same(ferryMover, M.waypointMover);

        // The stop key takes the ferry too, as it owns the marker; the load stays where it is.
        M.UseStop();
        Assert.True(ferryMover.Enabled);
        Assert.NotSame(_pickupPoint.Transform, cargo.Payload.Transform.Parent);
        Assert.Same(ferry.Transform, _f.Player.Transform.Parent);
    }

    /// <summary>
    /// Passengers win when both stops overlap, as the second row shows. The last row leaves both
    /// triggers near x 500, so the key must change nothing.
    /// </summary>
    [Theory]
    // the stops the vehicle stands in; what the stop key does
    [InlineData(false, true, "load")]
    [InlineData(true, true, "board")]
    [InlineData(true, false, "board")]
    [InlineData(false, false, "nothing")]
    public void The_stop_key_uses_the_stop_whose_button_owns_the_marker(bool passengers, bool cargo, string expected)
    {
        var load = Stop(Tags.Pickup, "Load");
        var people = Stop(Tags.Penumpang, "Group");
        var figure = people.Payload.CreateChild("Figure");
        var walk = figure.AddComponent<WaypointMover>();
        walk.Enabled = false;
        _f.Build();
        if (cargo) load.Trigger.Transform.Position = _f.Player.Transform.Position;
        if (passengers) people.Trigger.Transform.Position = _f.Player.Transform.Position;
        _f.Step(2);

        M.UseStop();
        _f.Step();

        // Each line compares two booleans, so it also proves that the other stop's action did not
        // happen.
        Assert.Equal(expected == "load", load.Payload.Transform.Parent == _pickupPoint.Transform);
        Assert.Equal(expected == "board", walk.Enabled);
        Assert.Equal(expected == "board", people.Payload.Transform.Parent == _seats.Transform);
    }

    [Fact]
    public void A_ferry_carries_the_vehicle_along_its_path_and_lets_it_off_into_the_driving_scene()
    {
        // The ferry lives in a scene of its own, so that the ride has to move the vehicle between
        // scenes as well as along the path.
        _f.Engine.Scenes.Catalogue.Register("Ferry Tile", scene =>
        {
            var ferry = scene.Create("Ferry");
            _f.Trigger(Tags.Kapal, "Landing", ferry.Transform);
            var path = scene.Create("Route");
            path.CreateChild("W0").Transform.Position = new Vector3(0, 0, 20);
            var mover = ferry.AddComponent<WaypointMover>();
            mover.waypointsHolder = path;
            mover.speed = 10f;
            mover.Enabled = false;
            var walk = ferry.AddComponent<KapalWalk>();
            walk.drivingScene = "";
            // The test links arrival to opening the door; that call is what should release the
            // vehicle at the last waypoint.
            mover.ArrivedAt += (_, _) => walk.BukaPintu();
        });
        _f.Build();
        var load = _f.Engine.Scenes.LoadSceneAsync("Ferry Tile");
        // Capped at 600 frames, so a load that never finishes fails the assertion below instead of
        // hanging the run.
        for (int i = 0; i < 600 && !load.IsDone; i++) _f.Step();
        Assert.True(load.IsDone, "the ferry tile did not load");
        var landingTrigger = _f.Engine.Find("Landing")!;
        Enter(landingTrigger);
        Assert.True(M.KapalMaju);

        M.TombolKapalMaju();
        // The route is 20 units at 10 units a second, about 2 seconds. After 1 second the ferry is
        // half way, and the vehicle, being its child, belongs to the ferry's scene.
        _f.StepSeconds(1f);
        Assert.Equal("Ferry Tile", _f.Player.Scene.Name);
        _f.StepSeconds(2f);

        // Three seconds in, the ride is over: the vehicle is a root object again, back in the
        // active scene, and keeps the 20 units it was carried.
        Assert.Null(_f.Player.Transform.Parent);
        Assert.Same(_f.Engine.Scenes.ActiveScene, _f.Player.Scene);
        Assert.Equal(20f, _f.Player.Transform.Position.Z, 2);
    }
}

public sealed class WaypointMoverTests : IDisposable
{
    readonly OnBoardFixture _f = new();

    public void Dispose() => _f.Dispose();

    GameObject Path(string name, params float[] xs)
    {
        var path = _f.Engine.Scenes.ActiveScene.Create(name);
        // The points share one name, so their order along the path is their child order.
        foreach (var x in xs) path.CreateChild("W").Transform.Position = new Vector3(x, 0, 0);
        return path;
    }

    /// <summary>
    /// Seats 3 and 10 have a path in the manager and must take it over their own; for seats 0 and
    /// 11 the figure keeps the path it was given.
    /// </summary>
    [Theory]
    [InlineData(3, "Seat 3")]
    [InlineData(10, "Seat 10")]
    [InlineData(11, "Own")]
    [InlineData(0, "Own")]
    public void A_passenger_takes_the_path_of_its_seat_from_the_waypoint_sets(int seat, string expected)
    {
        var sets = _f.Engine.Scenes.ActiveScene.Create("Waypoints");
        sets.Tag = WaypointMover.WaypointTag;
        var manager = sets.AddComponent<WaypointManager>();
        manager.waypoint3 = Path("Seat 3", 1);
        manager.waypoint10 = Path("Seat 10", 2);
        var figure = _f.Engine.Scenes.ActiveScene.Create("Figure");
        var mover = figure.AddComponent<WaypointMover>();
        mover.penumpang = true;
        mover.tempatDuduk = seat;
        mover.waypointsHolder = Path("Own", 3);
        _f.Build();

        Assert.Equal(expected, mover.waypointsHolder!.Name);
    }

    [Fact]
    public void It_walks_its_waypoints_in_order_at_its_speed_and_stops_at_the_last_while_a_figure_animates_along()
    {
        var figure = _f.Engine.Scenes.ActiveScene.Create("Figure");
        var mover = figure.AddComponent<WaypointMover>();
        mover.waypointsHolder = Path("Path", 2, 4);
        mover.speed = 2f;
        var reached = new List<int>();
        mover.ArrivedAt += (_, i) => reached.Add(i);
        var anim = figure.AddComponent<Animator>();
        foreach (var state in new[] { "idle", "walk", "sit" }) anim.AddState(state, new AnimationClip(state));
        var person = figure.AddComponent<PenumpangMover>();
        _f.Build();

        _f.StepSeconds(0.5f);
        // Half a second after the first frame: 31 frames at 2 units a second.
        Assert.Equal(31 * 2f / 60f, figure.Transform.Position.X, 3);
        Assert.True(mover.inMove);
        Assert.Equal("walk", anim.GetCurrentStateName());

        // The figure is at about x 1.03 and still walking, so the sit state must hold against the
        // walk animation for five frames until Idle releases it.
        person.Sit();
        _f.Step(5);
        Assert.Equal("sit", anim.GetCurrentStateName());
        person.Idle();
        _f.Step();
        Assert.False(person.inSpecialAction);

        // Under 3 units remain and 2 seconds at speed 2 cover 4, so the mover must stop exactly at
        // x 4 rather than overshoot. Each waypoint index is reported once.
        _f.StepSeconds(2f);
        Assert.Equal(new[] { 0, 1 }, reached);
        Assert.Equal(4f, figure.Transform.Position.X, 3);
        Assert.False(mover.inMove);
        Assert.Equal("idle", anim.GetCurrentStateName());

        person.Hilang();
        Assert.False(figure.ActiveSelf);
    }
}
