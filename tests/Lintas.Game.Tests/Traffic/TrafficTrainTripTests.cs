/*
 * Drives the train from Satu to Tiga with traffic on High and checks how road cars behave at the
 * crossing in tile 2. Each test sets the store before StartTrip, opens the throttle and samples
 * the world inside RunUntil's predicate, which is also the stop condition. One test watches pooled
 * cars as they come; the other puts two cars on a lane itself through NearestOnLane and
 * SpawnAlong. Both read the active state of the crossing's fourth child as the sign that the road
 * is closed.
 */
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

    /// <summary>
    /// The scan covers the parent of the first pool alone, so it counts on the pools sharing one
    /// PoolParent. An inactive child is a car at rest in its pool and is left out.
    /// </summary>
    List<GameObject> CarsOnRoad()
    {
        var parent = Pools.Pools[0].PoolParent!;
        var list = new List<GameObject>();
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).GameObject is { ActiveSelf: true } car) list.Add(car);
        return list;
    }

    /// <summary>
    /// A car is either at rest in its pool or active under the pool's label, so the two counts must
    /// give ObjectCount: with 10 objects and 7 pooled, 3 active cars must bear the label. A car
    /// lost or returned twice breaks the sum.
    /// </summary>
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
            // The tile's scene may not be loaded yet, so the lookup repeats until it succeeds and
            // then keeps the object.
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
                // Waiting is below 0.3 and leaving above 2, so a creeping car counts as neither,
                // and a car has left only if it was seen waiting before.
                if (closed.ActiveSelf && d < 45f && speed < 0.3f) waited.Add(car);
                if (!closed.ActiveSelf && waited.Contains(car) && speed > 2f) left.Add(car);
            }
            lastActive = cars.ToHashSet();
            if (++checks % 120 == 0) AssertPoolsAddUp();
            // && binds tighter than ||: the run ends 600 past the road once a car has left, or at
            // 3000 regardless, so a crossing that no car leaves fails on the asserts below and not
            // on the limit.
            return loco.Position.X > road + 600f && left.Count > 0 || loco.Position.X > road + 3000f;
        }, 400f), $"the train never got past the crossing; at x {loco.Position.X:0}");
        Assert.Equal(0, spawnedOnTrack);
        Assert.NotEmpty(waited);
        Assert.NotEmpty(left);
        AssertPoolsAddUp();
    }

    /// <summary>
    /// The moment the arms come down, one car is put on the highway with its front just past a road
    /// block and one some way before it, both on a lane heading for the track: the first drives on
    /// across and out, the second waits at the block until the arms rise, then goes.
    /// </summary>
    [Fact]
    public void A_car_over_the_line_when_the_arms_fall_clears_the_crossing_and_one_before_it_waits()
    {
        _game.Store.SetString(StoreKeys.Traffic, "High");
        var gm = StartTrip("Satu", "Tiga", wagonId: 1);
        _game.SetSlider("Throttle", 1f);
        var scene = () => _game.Engine.Scenes.GetScene(TileNames.SceneName(2));
        GameObject? closed = null;
        Assert.True(_game.RunUntil(() => (closed ??= scene()?.FindAny("Crossing")?.Transform.GetChild(3).GameObject) is { ActiveSelf: true }, 300f),
            "the crossing never closed");
        var crossing = closed!.Transform.Parent!.Position;
        var blocks = closed.GetComponentsInChildren<BoxCollider>().Where(b => b.CompareTag(Tags.LampuMerah)).ToList();
        Assert.Equal(2, blocks.Count);
        Assert.All(blocks, b => Assert.True(b.IsTrigger, "a road block is only seen, never run into"));

        // The highway's lane that runs toward the track through the first block.
        var block = blocks[0].Transform;
        var travel = block.Forward;
        TrafficManager? road = null;
        int lane = -1;
        foreach (var tm in scene()!.FindAny("TrafficHight")!.GetComponentsInChildren<TrafficManager>())
        {
            if (tm.points is null) continue;
            for (int w = 0; w < Math.Min(2, tm.numberOfWays) && lane < 0; w++)
            {
                var (p, dir) = NearestOnLane(tm, w, block.Position);
                var off = block.Position - p;
                float across = MathF.Abs(Vector3.Dot(off, Vector3.Normalize(new Vector3(-travel.Z, 0f, travel.X))));
                // The lane must pass within 2.5 sideways of the block, have its nearest point
                // within 10 along the road, and head within about 26 degrees of travel (cosine
                // above 0.9), which rules out the opposite lane.
                if (across < 2.5f && MathF.Abs(Vector3.Dot(off, travel)) < 10f && Vector3.Dot(dir, travel) > 0.9f) (road, lane) = (tm, w);
            }
            if (lane >= 0) break;
        }
        Assert.True(road is not null, "no highway lane passes through the road block");
        float toRail = Vector3.Dot(crossing - block.Position, travel);
        float half = TrafficCars.LengthOf(1) * 0.5f;
        // Between the block and the rail there may be no lane point: the car is put on the one before and
        // moved along its lane until its front is just over the line.
        var past = SpawnAlong(road!, lane, half + 1f, block.Position, travel);
        var before = SpawnAlong(road!, lane, -35f, block.Position, travel);
        Assert.True(past is not null && before is not null, $"no car could be put on the lane ({Pools.InUse} in use)");
        Assert.True(half + 1f < toRail - 2f, $"the block stands {toRail:0.0} from the rail");

        bool pastCrossed = false, beforeWaited = false, beforeWentOn = false;
        float beforeFront = float.MinValue;
        Assert.True(_game.RunUntil(() =>
        {
            float sPast = Vector3.Dot(past!.Transform.Position - block.Position, travel);
            // Counts only while the arms are still down, with the centre 8 beyond the rail, so a
            // car that waited for them to rise does not pass.
            if (closed.ActiveSelf && sPast > toRail + 8f) pastCrossed = true;
            float sBefore = Vector3.Dot(before!.Transform.Position - block.Position, travel) + half;
            float speed = before.GetComponent<Rigidbody>()!.Velocity.Length();
            if (closed.ActiveSelf)
            {
                beforeFront = MathF.Max(beforeFront, sBefore);
                if (speed < 0.3f && sBefore < 0f) beforeWaited = true;
            }
            else if (beforeWaited && speed > 2f) beforeWentOn = true;
            return pastCrossed && beforeWentOn;
        }, 120f), $"over the line: crossed {pastCrossed}; before it: waited {beforeWaited}, went on {beforeWentOn}, front reached {beforeFront:0.0} of the block");
        Assert.True(beforeFront < 0.5f, $"the waiting car's front went {beforeFront:0.0} past the block while the arms were down");
    }

    /// <summary>
    /// Searches points 1 to pointLength[0] - 2, leaving out both ends, and takes a level direction
    /// from the neighbour in the lane's driving order.
    /// </summary>
    static (Vector3 Point, Vector3 Travel) NearestOnLane(TrafficManager tm, int w, Vector3 near)
    {
        int n = tm.pointLength[0] - 2, best = 1;
        for (int j = 1; j <= n; j++)
            if (Vector3.DistanceSquared(tm.points![w, j], near) < Vector3.DistanceSquared(tm.points[w, best], near)) best = j;
        bool fwd = tm.LaneForward(w);
        // At the lane's last point the clamp gives best itself, so the segment leading into it is
        // used: driving forward with n = 8 and best = 8, the direction is point 8 minus point 7.
        int next = Math.Clamp(fwd ? best + 1 : best - 1, 1, n);
        var d = tm.points![w, next] - tm.points[w, best];
        if (next == best) d = tm.points[w, best] - tm.points[w, fwd ? best - 1 : best + 1];
        d.Y = 0f;
        return (tm.points[w, best], Vector3.Normalize(d));
    }

    /// <summary>A light car on lane <paramref name="w"/>, its centre <paramref name="along"/> units past <paramref name="from"/> along <paramref name="travel"/>.</summary>
    GameObject? SpawnAlong(TrafficManager tm, int w, float along, Vector3 from, Vector3 travel)
    {
        int n = tm.pointLength[0] - 2, best = -1;
        float bestGap = float.MaxValue;
        for (int j = 2; j < n; j++)
        {
            // Points at or short of the target have a gap of zero or more, and the smallest wins.
            // For along 3 and points at -4, 1 and 6 the gaps are 7, 2 and -3, so the car starts at
            // 1 and is moved 2.
            float gap = along - Vector3.Dot(tm.points![w, j] - from, travel);
            if (gap >= 0f && gap < bestGap) (best, bestGap) = (j, gap);
        }
        if (best < 0) return null;
        for (int k = 1; k <= 10; k++)
            if (tm.SpawnAt(w, best, "Car" + k) is { } car)
            {
                car.Transform.Position += travel * bestGap;
                return car;
            }
        return null;
    }
}
