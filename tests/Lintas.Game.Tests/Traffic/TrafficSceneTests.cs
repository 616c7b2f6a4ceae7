/*
 * Loads the full driving scene and watches pooled cars over seconds or minutes of game time:
 * spawning, lane side, lamps and road blocks, walkers, wheels and liveries. StartInCar comes first
 * in each test, because the other helpers look things up in the scene it loads. Those helpers
 * search again at each call, so a list of cars is true only for the frame it was taken in. Which
 * cars turn up is not fixed, so tests wait for a fitting one under a time limit, or sample many
 * frames and judge the whole.
 */
using System.Numerics;
using Lintas.Drive;
using Lintas.Game.Tests.Content;
using Lintas.Platform;
using Lintas.Rail;
using Lintas.Traffic;
using Lintas.Traffic.VORK;

namespace Lintas.Game.Tests.Traffic;

/// <summary>Road traffic in the driving scene as the game builds it, the player in the test car or the train.</summary>
public sealed class TrafficSceneTests : TripGame
{
    public TrafficSceneTests() : base("traffic", new GameOptions { Ads = "offline", LowResolutionTerrain = true, TestCarCity = 1 }) { }

    /// <summary>
    /// Density and route go into the store before the scene is loaded, so that the scene finds them
    /// there. It returns once the loading canvas is hidden, or fails after 20 s.
    /// </summary>
    GameManager StartInCar(string density, Action<GameManager>? beforeFirstFrame = null)
    {
        _game.Store.SetString(StoreKeys.Traffic, density);
        _game.Store.SetString("Origin", "Satu");
        _game.Store.SetString("Destination", "Dua");
        _game.LoadScene("Play");
        var gm = _game.FindWithTag(Tags.GameController)!.GetComponent<GameManager>()!;
        // The scene's objects exist here but no frame has been stepped, so a value such as
        // lajurTraffic is in place before traffic is first laid out.
        beforeFirstFrame?.Invoke(gm);
        Assert.True(_game.RunUntil(() => !gm.CanvasLoading!.ActiveSelf, 20f), "the first tile never loaded");
        return gm;
    }

    RecyclerManager Pools => _game.Engine.FindObjectOfType<RecyclerManager>()!;

    /// <summary>Every car the pools have made, parked or not.</summary>
    List<GameObject> AllCars()
    {
        // Reads the parent of the first bin only, so it relies on all bins keeping their objects
        // under one parent. With separate parents the other bins' cars would be missed and the sum
        // of parked and driving cars would no longer match ObjectCount.
        var parent = Pools.Pools[0].PoolParent!;
        var list = new List<GameObject>();
        for (int i = 0; i < parent.ChildCount; i++) list.Add(parent.GetChild(i).GameObject);
        return list;
    }

    List<GameObject> CarsOnRoad() => AllCars().Where(c => c.ActiveSelf).ToList();

    /// <summary>The junction lights' driving-side choice (the crossings make the same choice for their road blocks).</summary>
    TrafficLightManager Junctions() => _game.Engine.FindObjectsOfType<TrafficLightManager>().First(m => m.Name == "Junctions");

    Vector3 PlayerAt => DrivenVehicle.Of(_game.Engine)!.Vehicle!.Transform.Position;

    [Theory]
    [InlineData("Low")]
    [InlineData("Medium")]
    [InlineData("High")]
    public void Traffic_appears_around_the_player_within_seconds_and_stays_bounded(string density)
    {
        StartInCar(density);
        Assert.True(_game.RunUntil(() => Pools.InUse >= 3, 5f), $"only {Pools.InUse} cars after 5 s at {density}");
        // Thirty rounds of 60 frames: distances are sampled once a second for half a minute. A car
        // may be up to 40 units beyond RecycleDistance and still pass.
        for (int s = 0; s < 30; s++)
        {
            _game.Step(60);
            foreach (var car in CarsOnRoad())
                Assert.True(Vector3.Distance(car.Transform.Position, PlayerAt) <= CarAIController.RecycleDistance + 40f,
                    $"a car {Vector3.Distance(car.Transform.Position, PlayerAt):0} from the player");
        }
        foreach (var pool in Pools.Pools)
        {
            Assert.True(pool.ObjectCount <= pool.MaxItems);
            // No car may be lost or counted twice: each one made is either parked in its bin or
            // out on the road.
            Assert.Equal(pool.ObjectCount, pool.PooledObjects.Count + CountOut(pool));
        }
    }

    /// <summary>
    /// Matches by name, so a pooled car has to carry its bin's label as its name.
    /// </summary>
    int CountOut(RecycleBin pool) => CarsOnRoad().Count(c => c.Name == pool.label);

    /// <summary>Which side of its road's centre line a car runs on, seen along its own heading: +1 left, −1 right.</summary>
    /// <summary>0 where that cannot be told: at a line's ends (the junction corners) or across the line.</summary>
    static int SideOfCentre(GameObject car)
    {
        var path = MovePath.Of(car)!;
        var centre = path.trafficManager!.pathPoint;
        var p = car.Transform.Position;
        // Finds the index of the centre point nearest the car; squared distances give the same
        // order as true ones, and on a tie the earlier point stays.
        int k = 0;
        for (int i = 1; i < centre.Count; i++)
            if (Vector3.DistanceSquared(centre[i].Transform.Position, p) < Vector3.DistanceSquared(centre[k].Transform.Position, p)) k = i;
        // Both neighbours of k are read below, so the first and last points have to be turned away
        // here.
        if (k == 0 || k == centre.Count - 1) return 0;
        var f = car.Transform.Forward;
        var before = Vector3.Normalize(centre[k].Transform.Position - centre[k - 1].Transform.Position);
        var after = Vector3.Normalize(centre[k + 1].Transform.Position - centre[k].Transform.Position);
        // In a bend the nearest point says little: straight stretches only, the car along them.
        if (Vector3.Dot(before, after) < 0.98f || MathF.Abs(Vector3.Dot(f, after)) < 0.9f) return 0;
        // A quarter turn of the heading in the ground plane. For a car facing +Z, f = (0, 0, 1)
        // gives left = (-1, 0, 0), so a car at x = -2 beside a centre line at x = 0 scores 2 and
        // returns 1.
        var left = Vector3.Normalize(new Vector3(-f.Z, 0f, f.X));
        return Vector3.Dot(p - centre[k].Transform.Position, left) > 0f ? 1 : -1;
    }

    [Theory]
    [InlineData(LajurTraffic.LajurKiri, 1)]
    [InlineData(LajurTraffic.LajurKanan, -1)]
    public void Cars_run_on_the_driving_side(LajurTraffic side, int expected)
    {
        StartInCar("High", gm => gm.lajurTraffic = side);
        // Ten seconds at 60 frames a second, for the cars to spread out along their roads.
        _game.Step(600);
        var cars = CarsOnRoad();
        Assert.True(cars.Count >= 5, $"only {cars.Count} cars");
        var judged = cars.Where(c => SideOfCentre(c) != 0).ToList();
        // A minimum of judged cars keeps the test from passing on an empty or tiny sample.
        Assert.True(judged.Count >= 5, $"only {judged.Count} cars along their roads");
        // At most one car in twenty may be wrong: with 5 to 19 judged none may be, with 20 one
        // may. The strings built here serve the failure message.
        var wrong = judged.Where(c => SideOfCentre(c) != expected).Select(c => $"{c.Name} lane {MovePath.Of(c)!.w} fwd {MovePath.Of(c)!.forward} at {c.Transform.Position} facing {c.Transform.Forward}").ToList();
        // A car just out of a tight town corner may still swing over the line for a moment.
        Assert.True(wrong.Count * 20 <= judged.Count, $"{wrong.Count} of {judged.Count} on the wrong side: " + string.Join("; ", wrong));
    }

    [Fact]
    public void Cars_wait_at_a_red_lamp_and_go_on_green()
    {
        StartInCar("High");
        var lights = Junctions();
        // The left-hand set of lamps is the one switched on by default, so the stop blocks are
        // collected from it.
        Assert.True(lights.PerempatanKiri!.ActiveSelf);
        Assert.False(lights.PerempatanKanan!.ActiveSelf);
        // Inactive colliders must be included, since the block of a lamp that is not red is
        // switched off at this moment.
        var stops = lights.PerempatanKiri.GetComponentsInChildren<BoxCollider>(includeInactive: true)
            .Where(b => b.CompareTag(Tags.LampuMerah)).ToList();
        Assert.NotEmpty(stops);
        // A car counts as having gone on only if this same car was earlier seen standing at red,
        // so passing through on green proves nothing.
        var waited = new HashSet<GameObject>();
        var wentOn = new HashSet<GameObject>();
        // Runs for at most two minutes of game time and ends as soon as one car has gone on.
        for (int frame = 0; frame < 60 * 120 && wentOn.Count == 0; frame++)
        {
            _game.Step(1);
            foreach (var car in CarsOnRoad())
            {
                var body = car.GetComponent<Rigidbody>()!;
                // A block counts only if it is within reach and ahead of the car; the positive dot
                // product leaves out those it has already passed.
                var near = stops.FirstOrDefault(s => Vector3.Distance(s.Transform.Position, car.Transform.Position) < CarAIController.RayLength + 4f
                    && Vector3.Dot(s.Transform.Position - car.Transform.Position, car.Transform.Forward) > 0f);
                if (near is null) continue;
                // The block is active only while its lamp is red, so its state stands for the
                // lamp's.
                bool red = near.GameObject.ActiveInHierarchy;
                if (red && body.Velocity.Length() < 0.3f) waited.Add(car);
                if (!red && waited.Contains(car) && body.Velocity.Length() > 2f) wentOn.Add(car);
            }
        }
        Assert.NotEmpty(waited);
        Assert.NotEmpty(wentOn);
    }

    [Fact]
    public void A_junction_shows_amber_in_the_last_two_seconds_of_green_and_holds_cars_only_from_red()
    {
        StartInCar("Low");
        var set = Junctions().PerempatanKiri!;
        // The set may hold four-way or three-way junctions. A four-way one is preferred, and the
        // three-way one is used only if there is none.
        var four = set.GetComponentsInChildren<Perempatan>().FirstOrDefault();
        var three = set.GetComponentsInChildren<Pertigaan>().FirstOrDefault();
        var (merah, hijau, kuning) = four is not null ? (four.Merah1!, four.Hijau1!, four.Kuning1!) : (three!.Merah1!, three.Hijau1!, three.Kuning1!);
        // The lens is a child of the green lamp object, so it can go dark during amber while its
        // parent stays on.
        var lens = hijau.Transform.GetChild(0).GameObject;
        var stop = merah.GetComponentsInChildren<BoxCollider>(includeInactive: true).Single(b => b.CompareTag(Tags.LampuMerah));
        // -1 marks a change not yet seen.
        float amberOn = -1f, redOn = -1f, greenOn = -1f;
        int amberFrames = 0;
        for (int f = 0; f < 60 * 120 && redOn < 0f; f++)
        {
            // The lamps' states are kept from before the step, so that comparing them afterwards
            // finds the exact frame of a change.
            bool wasRed = merah.ActiveSelf, wasAmber = kuning.ActiveSelf;
            _game.Step(1);
            float t = _game.Engine.Time.Time;
            if (wasRed && !merah.ActiveSelf) greenOn = t;
            // The test may begin partway through a green, which would measure too short.
            // Everything is ignored until a red has been seen to end, so the three times belong to
            // one whole green.
            if (greenOn < 0f) continue;
            if (!wasAmber && kuning.ActiveSelf) amberOn = t;
            if (kuning.ActiveSelf)
            {
                amberFrames++;
                // Amber is still "go": the green lamp object stays on and nothing holds the cars.
                Assert.True(hijau.ActiveSelf);
                Assert.False(lens.ActiveInHierarchy);
                Assert.False(stop.GameObject.ActiveInHierarchy);
            }
            else if (hijau.ActiveSelf) Assert.True(lens.ActiveInHierarchy);
            if (!wasRed && merah.ActiveSelf) redOn = t;
        }
        Assert.True(amberOn > 0f && redOn > 0f, $"green at {greenOn}, amber at {amberOn}, red at {redOn}");
        Assert.InRange(redOn - amberOn, 1.95f, 2.05f);
        // Green lasts 10 s counted from the end of red, with the 2 s of amber inside it rather
        // than added to it.
        Assert.InRange(redOn - greenOn, 9.9f, 10.1f);
        Assert.False(kuning.ActiveSelf);
        Assert.True(stop.GameObject.ActiveInHierarchy);
        // Two seconds are about 120 frames, so more than 100 shows that amber stayed lit and that
        // the checks in the loop really ran.
        Assert.True(amberFrames > 100);
    }

    /// <summary>One of the town's walkers steps into the road in front of a moving car and stands there; then walks off.</summary>
    [Fact]
    public void A_car_stops_for_a_walker_in_the_road_and_drives_on_when_they_have_gone()
    {
        StartInCar("High");
        GameObject? car = null;
        Assert.True(_game.RunUntil(() => (car = CarsOnRoad().FirstOrDefault(c =>
            c.GetComponent<Rigidbody>()!.Velocity.Length() > 6f && MovePath.Of(c) is { } m && m.trafficManager!.numberOfWays == 2)) is not null, 20f),
            "no car got going on a street");
        var walker = _game.Engine.FindObjectsOfType<Lintas.Ambient.CharacterWalk>().First(w => w.waypointMover is not null && w.GameObject.ActiveInHierarchy);
        Assert.Equal(Tags.People, walker.GameObject.Tag);
        // With its mover off the walker stays where it is put; otherwise it would go back to
        // following its route.
        walker.waypointMover!.Enabled = false;
        var body = car!.GetComponent<Rigidbody>()!;
        float half = car.GetComponent<BoxCollider>()!.Size.Z * 0.5f;
        var f = car.Transform.Forward;
        // Measured from the car's centre, so half its length is added to leave 13 units in front
        // of the bonnet. The heading's Y is dropped to keep the offset level.
        walker.Transform.Position = car.Transform.Position + new Vector3(f.X, 0f, f.Z) * (half + 13f) - new Vector3(0f, 0.3f, 0f);
        var driver = car.GetComponent<CarAIController>()!;
        Assert.True(_game.RunUntil(() => body.Velocity.Length() < 0.3f, 6f), $"the car still runs at {body.Velocity.Length():0.0}");
        // Four more seconds show that the car keeps waiting and does not creep forward after its
        // first stop.
        _game.Step(60 * 4);
        var gap = walker.Transform.Position - car.Transform.Position;
        Assert.True(Vector3.Dot(gap, car.Transform.Forward) - half > 0.3f, "the car drove into the walker");
        // A car that was parked would also stand still, so it must still be active and its driver
        // must be holding the stop.
        Assert.True(car.ActiveSelf && driver.TEMP_STOP && body.Velocity.Length() < 0.3f, "the car did not wait");
        walker.waypointMover.Enabled = true;
        // The walker is put 30 units to the side in one go, so the road is clear at once.
        walker.Transform.Position += car.Transform.Right * 30f;
        Assert.True(_game.RunUntil(() => body.Velocity.Length() > 2f, 10f), "the car never went on");
    }

    /// <summary>One of the town's walkers steps out just in front of a moving car's bonnet.</summary>
    [Fact]
    public void A_car_honks_at_a_walker_who_steps_out_just_in_front_of_it()
    {
        StartInCar("High");
        GameObject? car = null;
        // The horn's wait must have run out, or an earlier honk could keep it silent and the test
        // would fail for the wrong reason.
        Assert.True(_game.RunUntil(() => (car = CarsOnRoad().FirstOrDefault(c =>
            c.GetComponent<Rigidbody>()!.Velocity.Length() > 6f && c.GetComponent<TrafficCar>()!.horn!.waitingTime == 0f)) is not null, 20f),
            "no car got going with its horn ready");
        var walker = _game.Engine.FindObjectsOfType<Lintas.Ambient.CharacterWalk>().First(w => w.waypointMover is not null && w.GameObject.ActiveInHierarchy);
        walker.waypointMover!.Enabled = false;
        var horn = car!.GetComponent<TrafficCar>()!.horn!;
        int honks = horn.Honks;
        var sensor = horn.raycastPoint!;
        var f = car.Transform.Forward;
        // Placed from the horn's own ray point, not the car's centre, so the 4 units hold whatever
        // the length of the vehicle.
        walker.Transform.Position = sensor.Position + new Vector3(f.X, 0f, f.Z) * 4f - new Vector3(0f, 1.2f, 0f);
        Assert.True(_game.RunUntil(() => horn.Honks > honks, 1f), "the car did not honk at the walker");
        // Honking starts the wait again.
        Assert.True(horn.waitingTime > 0f);
    }

    [Fact]
    public void Heavy_vehicles_run_on_six_wheels_with_only_the_front_pair_steering_and_light_ones_on_four()
    {
        StartInCar("High");
        GameObject? heavy = null;
        Assert.True(_game.RunUntil(() => (heavy = CarsOnRoad().FirstOrDefault(c => TrafficCars.IsHeavy(Label(c))
            && c.GetComponent<Rigidbody>()!.Velocity.Length() > 4f)) is not null, 40f), "no heavy vehicle got going");
        var light = CarsOnRoad().First(c => !TrafficCars.IsHeavy(Label(c)));
        Assert.Equal(4, light.GetComponent<VehicleController>()!.Wheels.Count);

        var wheels = heavy!.GetComponent<VehicleController>()!.Wheels;
        Assert.Equal(6, wheels.Count);
        // Wheels with negative local Z lie behind the vehicle's origin, so four of the six are
        // rear wheels.
        Assert.Equal(4, wheels.Count(w => w.LocalPosition.Z < 0f));
        // Each wheel has its tyre drawn where the wheel is.
        Assert.Equal(6, heavy.GetComponentsInChildren<WheelPose>().Length);
        // Keeps the highest number of wheels on the ground in any one frame. Bumps may lift a
        // wheel now and then, but all six must touch together at least once within 3 s.
        int most = 0;
        for (int f = 0; f < 180 && heavy.ActiveSelf; f++)
        {
            _game.Step(1);
            most = Math.Max(most, wheels.Count(w => w.IsGrounded));
            foreach (var w in wheels) if (w.LocalPosition.Z < 0f) Assert.Equal(0f, w.SteerAngle);
        }
        Assert.Equal(6, most);
    }

    /// <summary>
    /// Turns a name into a zero-based index: "Car12" loses its first three letters and gives 12 - 1
    /// = 11. A name of another form would throw.
    /// </summary>
    static int Label(GameObject car) => int.Parse(car.Name.AsSpan(3)) - 1;

    [Fact]
    public void Every_spawn_draws_a_livery_of_its_own_on_the_cars_own_material()
    {
        StartInCar("High");
        // Remembers, for each car, the use count and livery last seen, so that a new outing can be
        // told from another frame of the same one.
        var seen = new Dictionary<GameObject, (int Uses, int Livery)>();
        var drawn = new List<int>();
        int changedOnReuse = 0, reused = 0;
        for (int f = 0; f < 60 * 60; f++)
        {
            _game.Step(1);
            foreach (var car in CarsOnRoad())
            {
                var look = car.GetComponent<TrafficCar>()!;
                // An unchanged use count means the same outing, already recorded.
                if (seen.TryGetValue(car, out var last) && last.Uses == look.Uses) continue;
                int livery = look.livery!.Livery;
                Assert.InRange(livery, 0, Liveries.Count - 1);
                // Same instance, not just equal: cars share the loaded textures, while the
                // materials that carry them are checked below to be one per car.
                Assert.Same(_game.Engine.Resources.Load<Texture>(Liveries.Prefix + livery), look.paint!.MainTexture);
                Assert.Same(look.paint, car.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial);
                drawn.Add(livery);
                if (seen.ContainsKey(car)) { reused++; if (last.Livery != livery) changedOnReuse++; }
                seen[car] = (look.Uses, livery);
            }
        }
        var paints = seen.Keys.Select(c => c.GetComponent<TrafficCar>()!.paint).ToList();
        Assert.Equal(paints.Count, paints.Distinct().Count());
        Assert.True(drawn.Count >= 30, $"only {drawn.Count} spawns");
        // Repeats are allowed, but at least a third of the draws must be distinct: 30 spawns need
        // 10 different liveries.
        Assert.True(drawn.Distinct().Count() * 3 >= drawn.Count, $"{drawn.Distinct().Count()} liveries in {drawn.Count} spawns");
        Assert.True(reused > 0, "no car came back out of its pool");
        // A new draw can hit the old livery by chance, so 8 in 10 changes are enough.
        Assert.True(changedOnReuse * 10 >= reused * 8, $"{changedOnReuse} of {reused} reused cars kept their livery");
    }

    /// <summary>The crossing's road blocks stand before the track on the lanes that lead to it, on the driving side's half of the road.</summary>
    [Theory]
    [InlineData(LajurTraffic.LajurKiri, 1f)]
    [InlineData(LajurTraffic.LajurKanan, -1f)]
    public void The_crossing_blocks_only_the_lanes_leading_to_the_track(LajurTraffic side, float leftOfTravel)
    {
        StartInCar("Low", gm => gm.lajurTraffic = side);
        var crossing = _game.Engine.FindObjectsOfType<PalangSensor>().First().Transform.Parent!;
        // Depends on the order of the crossing's children: the closed state is the one at index 3.
        var closed = crossing.GetChild(3).GameObject;
        var blocks = closed.GetComponentsInChildren<BoxCollider>(includeInactive: true).Where(b => b.CompareTag(Tags.LampuMerah)).ToList();
        Assert.Equal(4, blocks.Count);
        // Looks at the block's and its parent's own switches rather than ActiveInHierarchy, so the
        // choice of side can be read even while the closed state as a whole is off.
        var shown = blocks.Where(b => b.GameObject.ActiveSelf && b.Transform.Parent!.GameObject.ActiveSelf).ToList();
        Assert.Equal(2, shown.Count);
        Assert.All(shown, b => Assert.EndsWith(side == LajurTraffic.LajurKanan ? "kanan" : "kiri", b.Transform.Parent!.Name));
        foreach (var b in shown)
        {
            // A block faces the way the traffic it holds is travelling, so its forward serves as
            // the direction of travel.
            var travel = b.Transform.Forward;
            var toRail = crossing.Position - b.Transform.Position;
            toRail.Y = 0f;
            Assert.True(Vector3.Dot(toRail, travel) > 3f, "a block stands past the track for the traffic it holds");
            var left = Vector3.Normalize(new Vector3(-travel.Z, 0f, travel.X));
            // The block's offset from the crossing is measured toward the left of travel and the
            // sign flipped for keeping right. With travel +Z, the crossing at the origin and a
            // block at (-2, 0, -6), the track is 6 ahead and the offset 2 to the left, which
            // passes for LajurKiri.
            Assert.True(Vector3.Dot(-toRail, left) * leftOfTravel > 1f, "a block stands on the oncoming half of the road");
            Assert.True(b.IsTrigger);
        }
        // The two face each other's way: each holds the traffic coming toward the track from its side.
        Assert.True(Vector3.Dot(shown[0].Transform.Forward, shown[1].Transform.Forward) < -0.9f);
    }
}
