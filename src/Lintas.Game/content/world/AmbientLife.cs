using System.Numerics;
using Lintas.Ambient;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// Places a tile's ambient life: pedestrians on the pavements of the town's streets, along the
/// lanes between the rows of houses where no street runs, and around the square in front of the
/// station with a bench to sit on; cyclists riding the town's back streets in their lanes; and a
/// farm in the flattest open field beyond the town, off the roads, with grazing cows, a cow walking
/// its round, goats and chickens. Every round is checked clear of the paving and of every house
/// before anyone walks it. Every group wakes only while the camera is near it, so far ones cost
/// nothing. Deterministic per tile.
/// </summary>
internal static class AmbientLife
{
    /// <summary>Distances from the rail to the middle of the lanes between the town's rows of houses.</summary>
    public static readonly float[] StreetDistances = [60f, 132f];
    public const float StreetHalfWidth = 4f;
    public const float StreetChunk = 160f;
    public const float TownShowDistance = 230f;
    public const float RoadShowDistance = 420f;
    /// <summary>How far a pavement runs beside a street's paving.</summary>
    public const float Pavement = 1.4f;
    public const float FarmShowDistance = 320f;
    /// <summary>The square: the forecourt on the station's side, clear of the station and the first houses.</summary>
    public const float SquareHalfLength = 30f, SquareNear = 22f, SquareFar = 34f;
    /// <summary>The bench stands this far behind the round's far side, off the walkers' way.</summary>
    const float BenchSetBack = 0.7f;
    public const float FieldHalfSize = 26f;
    const float WaypointStep = 40f, PavementStep = 16f;
    const int ObjectsPerSlice = 20;

    static readonly Material Bench = new("Bench", new ColorRgba(120, 84, 50));
    static readonly Material Barn = new("Barn", new ColorRgba(150, 44, 36));
    static readonly Material Fence = new("Fence", new ColorRgba(176, 150, 110));

    /// <summary>Creates the tile's ambient groups a few objects at a time (each yield is a slice).</summary>
    public static IEnumerable<float> Build(Scene scene, TilePlan plan, WorldLayout world, int tile)
    {
        var random = new GameRandom(7100 + tile);
        var data = plan.Terrain;
        var origin = WorldLayout.TileOrigin(tile);
        float Ground(float x, float z) => data.GetInterpolatedHeight((x - origin.X) / data.Size.X, (z - origin.Z) / data.Size.Z);
        var roadPlan = RoadPlan.Get(world.LowResolution);
        // The plan's own, made on the worker: a second one here was a grid of lists built on the main thread.
        var roads = plan.Roads;
        var houses = plan.Buildings;
        bool Clear(List<Vector3> round, float margin, bool crossesAtEnds = false) => IsClear(round, margin, roads, houses, crossesAtEnds);
        var root = scene.Create("Ambient life");
        float sx = WorldLayout.StationX(tile);
        int made = 0, look = tile * 7;
        var streets = roadPlan.LinesOfTile(tile).Where(l => l.Kind == RoadKind.Street).ToList();

        // Rounds: out along one side, back along the other.
        var rounds = new List<(List<Vector3> Points, bool CrossesAtEnds)>();
        foreach (var line in streets)
        {
            float side = line.Profile.HalfWidth + Pavement;
            for (float a0 = line.TrimStart + 12f; a0 < line.Length - line.TrimEnd - 30f; a0 += StreetChunk)
            {
                float a1 = MathF.Min(a0 + StreetChunk, line.Length - line.TrimEnd - 12f);
                var round = new List<Vector3>();
                // Close enough along a street's corners that the pavement follows them.
                for (float a = a0; a <= a1 + 0.01f; a += PavementStep) round.Add(Beside(line, a, side));
                for (float a = a1; a >= a0 - 0.01f; a -= PavementStep) round.Add(Beside(line, a, -side));
                rounds.Add((round, true));
            }
        }
        Vector3 Beside(RoadLine line, float along, float offset)
        {
            var (p, heading) = line.At(along);
            var q = p + new Vector3(-heading.Z, 0f, heading.X) * offset;
            return new Vector3(q.X, Ground(q.X, q.Z), q.Z);
        }
        foreach (float d in StreetDistances)
            for (int side = -1; side <= 1; side += 2)
                for (float x0 = sx - WorldLayout.TownHalfLength + 20f; x0 < sx + WorldLayout.TownHalfLength - 20f; x0 += StreetChunk)
                {
                    float x1 = MathF.Min(x0 + StreetChunk, sx + WorldLayout.TownHalfLength - 20f);
                    var round = new List<Vector3>();
                    for (float x = x0; x <= x1 + 0.01f; x += WaypointStep) round.Add(Lane(x, d - StreetHalfWidth));
                    for (float x = x1; x >= x0 - 0.01f; x -= WaypointStep) round.Add(Lane(x, d + StreetHalfWidth));
                    Vector3 Lane(float x, float dd) { float z = WorldLayout.RailZ(x) + side * dd; return new Vector3(x, Ground(x, z), z); }
                    rounds.Add((round, false));
                }
        foreach (var (round, crosses) in rounds)
        {
            if (!Clear(round, 0.6f, crosses)) continue;
            var (_, figures, path) = Group(scene, root, "Street", (round[0] + round[round.Count / 2]) * 0.5f, TownShowDistance, round);
            int walkers = 2 + random.Range(0, 2);
            for (int k = 0; k < walkers; k++)
            {
                int start = k * round.Count / walkers;
                var w = AmbientFigures.Pedestrian(scene, figures.Transform, round[start], Quaternion.Identity, look++, path);
                w.waypointMover!.currentIndex = (start + 1) % round.Count;
            }
            made += walkers * 6 + round.Count;
            if (made > ObjectsPerSlice) { made = 0; yield return 0.3f; }
        }

        // The square in front of the station: a round with a bench on it, and people standing about.
        {
            float rz = WorldLayout.RailZ(sx);
            float y = Ground(sx, rz + (SquareNear + SquareFar) * 0.5f);
            Vector3 P(float x, float d) => new(sx + x, y, rz + d);
            var points = new List<Vector3> { P(-SquareHalfLength, SquareNear), P(0f, SquareNear), P(SquareHalfLength, SquareNear), P(SquareHalfLength, SquareFar), P(0f, SquareFar), P(-SquareHalfLength, SquareFar) };
            if (Clear(points, 0.6f))
            {
                var (group, figures, path) = Group(scene, root, "Town square", P(0f, (SquareNear + SquareFar) * 0.5f), TownShowDistance, points);
                var bench = scene.Create("Bench", group.Transform);
                var seat = P(0f, SquareFar + BenchSetBack);
                bench.Transform.SetPositionAndRotation(seat + new Vector3(0f, 0.22f, 0f), Quaternion.Identity);
                bench.Transform.LocalScale = new Vector3(2.4f, 0.45f, 0.6f);
                var br = bench.AddComponent<MeshRenderer>();
                br.Mesh = WorldKit.UnitBox;
                br.SharedMaterial = Bench;
                for (int k = 0; k < 4; k++)
                {
                    int start = k * points.Count / 4;
                    var w = AmbientFigures.Pedestrian(scene, figures.Transform, points[start], Quaternion.Identity, look++, path);
                    w.waypointMover!.currentIndex = (start + 1) % points.Count;
                    // The bench stands on the far side of the round, behind the waypoint in its middle.
                    if (k % 2 != 0) continue;
                    var stop = w.GameObject.AddComponent<BenchStop>();
                    stop.benchWaypoint = 4;
                    stop.seat = seat;
                    // Sitting with the bench behind, looking out over the square toward the station.
                    stop.seatRotation = GameMath.LookRotation(new Vector3(0f, 0f, -1f));
                    AmbientFigures.GiveVoice(w);
                }
                for (int k = 0; k < 4; k++)
                {
                    var at = P(random.Range(-SquareHalfLength + 3f, SquareHalfLength - 3f), random.Range(SquareNear + 2f, SquareFar - 2f));
                    AmbientFigures.Pedestrian(scene, figures.Transform, at, GameMath.Euler(0f, random.Range(0f, 360f), 0f), look++, null);
                }
                yield return 0.5f;
            }
        }

        // Cyclists on the back streets, up one lane and back down the other, on the finished paving.
        foreach (var line in streets.Where(l => l.Name.StartsWith("Back street", StringComparison.Ordinal)))
        {
            var there = line.Lane(0, LajurTraffic.LajurKiri);
            var back = line.Lane(1, LajurTraffic.LajurKiri);
            var points = new List<Vector3>();
            foreach (var lane in new[] { there, back })
                for (int i = 0; i < lane.Length; i += 3)
                {
                    var p = lane[i];
                    line.Distance(p, out float along);
                    points.Add(new Vector3(p.X, RoadGround.SurfaceY(data, origin, line, along, p) + RoadMeshes.Lift, p.Z));
                }
            if (points.Count < 4) continue;
            var middle = line.At(line.Length * 0.5f).Point;
            var (_, figures, path) = Group(scene, root, "Street cyclists", middle, RoadShowDistance, points);
            for (int k = 0; k < 2; k++)
            {
                int start = k * points.Count / 2;
                var c = AmbientFigures.Cyclist(scene, figures.Transform, points[start], Quaternion.Identity, look++, path);
                c.waypointMover!.currentIndex = (start + 1) % points.Count;
            }
            yield return 0.6f;
        }

        // A farm in the flattest open field beyond the town.
        if (FarmSite(tile, data, origin, Ground, roads, plan.Brooks) is { } centre)
        {
            var (group, figures, path) = Group(scene, root, "Farm", centre, FarmShowDistance, FieldRound(centre, Ground));
            var facing = GameMath.LookRotation(WorldLayout.RailDirection(centre.X));
            Prop(scene, group, "Barn", WorldKit.UnitBox, Barn, centre + new Vector3(-FieldHalfSize - 8f, 3f, 0f), facing, new Vector3(10f, 6f, 14f));
            Prop(scene, group, "Barn roof", WorldKit.Roof, WorldKit.Roofs[0], centre + new Vector3(-FieldHalfSize - 8f, 6.3f, 0f), facing, new Vector3(10f, 6f, 14f));
            foreach (var (dx, dz, sxz) in new[] { (0f, -FieldHalfSize, new Vector3(2 * FieldHalfSize, 0.12f, 0.12f)), (0f, FieldHalfSize, new Vector3(2 * FieldHalfSize, 0.12f, 0.12f)),
                         (-FieldHalfSize, 0f, new Vector3(0.12f, 0.12f, 2 * FieldHalfSize)), (FieldHalfSize, 0f, new Vector3(0.12f, 0.12f, 2 * FieldHalfSize)) })
                Prop(scene, group, "Fence", WorldKit.UnitBox, Fence, new Vector3(centre.X + dx, Ground(centre.X + dx, centre.Z + dz) + 0.9f, centre.Z + dz), Quaternion.Identity, sxz);
            for (int k = 0; k < 3; k++)
                AmbientFigures.Cow(scene, figures.Transform, Field(centre, random, Ground, 0.8f), GameMath.Euler(0f, random.Range(0f, 360f), 0f), null);
            var walker = AmbientFigures.Cow(scene, figures.Transform, path.Transform.GetChild(0).Position, Quaternion.Identity, path);
            walker.GetComponent<WaypointMover>()!.currentIndex = 1;
            for (int k = 0; k < 4; k++)
                AmbientFigures.Goat(scene, figures.Transform, Field(centre, random, Ground, 0.8f), GameMath.Euler(0f, random.Range(0f, 360f), 0f));
            for (int k = 0; k < 6; k++)
            {
                float x = centre.X - FieldHalfSize + random.Range(-2f, 6f), z = centre.Z + random.Range(-8f, 8f);
                AmbientFigures.Chicken(scene, figures.Transform, new Vector3(x, Ground(x, z), z), GameMath.Euler(0f, random.Range(0f, 360f), 0f));
            }
            yield return 0.9f;
        }
    }

    /// <summary>
    /// True when a round, sampled every metre, keeps <paramref name="margin"/> off every road's paving
    /// and every house. A pavement round crosses its own street at its two ends (the walk across
    /// from one side to the other); those two legs only have to miss the houses.
    /// </summary>
    static bool IsClear(List<Vector3> round, float margin, RoadGround roads, List<BuildingPlan> houses, bool crossesAtEnds)
    {
        for (int i = 0; i < round.Count; i++)
        {
            var a = round[i];
            var b = round[(i + 1) % round.Count];
            bool crossing = crossesAtEnds && (i == round.Count / 2 - 1 || i == round.Count - 1);
            int steps = Math.Max(1, (int)Vector3.Distance(a, b));
            for (int k = 0; k <= steps; k++)
            {
                var p = Vector3.Lerp(a, b, k / (float)steps);
                if (!crossing && roads.Covers(p.X, p.Z, margin)) return false;
                foreach (var h in houses)
                    if (h.Covers(p.X, p.Z, margin)) return false;
            }
        }
        return true;
    }

    /// <summary>A group: its path, and its figures under a child that is only active while the camera is within <paramref name="show"/>.</summary>
    static (GameObject Group, GameObject Figures, GameObject Path) Group(Scene scene, GameObject root, string name, Vector3 centre, float show, List<Vector3> points)
    {
        var group = scene.Create(name, root.Transform);
        group.Transform.Position = centre;
        var path = scene.Create("Path", group.Transform);
        for (int i = 0; i < points.Count; i++) scene.Create("Waypoint " + i, path.Transform).Transform.Position = points[i];
        var figures = scene.Create("Figures", group.Transform);
        figures.SetActive(false);
        var lod = group.AddComponent<AmbientGroup>();
        lod.figures = figures;
        lod.showDistance = show;
        return (group, figures, path);
    }

    static void Prop(Scene scene, GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var go = scene.Create(name, parent.Transform);
        go.Transform.SetPositionAndRotation(position, rotation);
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
    }

    static Vector3 Field(Vector3 centre, GameRandom random, Func<float, float, float> ground, float fill)
    {
        float x = centre.X + random.Range(-FieldHalfSize * fill, FieldHalfSize * fill), z = centre.Z + random.Range(-FieldHalfSize * fill, FieldHalfSize * fill);
        return new Vector3(x, ground(x, z), z);
    }

    static List<Vector3> FieldRound(Vector3 c, Func<float, float, float> ground)
    {
        float r = FieldHalfSize * 0.6f;
        var pts = new List<Vector3>();
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            float x = c.X + MathF.Cos(a) * r, z = c.Z + MathF.Sin(a) * r;
            pts.Add(new Vector3(x, ground(x, z), z));
        }
        return pts;
    }

    /// <summary>The field's centre: of a few places between the town and the tile's end off the roads and the streams, the flattest with the fewest trees; none when every place is taken.</summary>
    public static Vector3? FarmSite(int tile, TerrainData data, Vector3 origin, Func<float, float, float> ground, RoadGround roads, IReadOnlyList<Brook> brooks)
    {
        float sx = WorldLayout.StationX(tile);
        Vector3? best = null;
        float bestScore = float.MaxValue;
        for (float x = sx + WorldLayout.TownHalfLength + 200f; x <= origin.X + data.Size.X - 400f; x += 150f)
            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
                foreach (float d in (ReadOnlySpan<float>)[80f, 130f, 180f])
                {
                    float z = WorldLayout.RailZ(x) + side * d;
                    if (FerryCrossing.Covers(tile, x, z, 80f)) continue;
                    bool onRoad = false;
                    for (int i = -1; i <= 1 && !onRoad; i++)
                        for (int j = -1; j <= 1 && !onRoad; j++)
                            onRoad = roads.Covers(x + i * FieldHalfSize, z + j * FieldHalfSize, 14f) || Brook.AnyCovers(brooks, x + i * FieldHalfSize, z + j * FieldHalfSize, 20f);
                    if (onRoad) continue;
                    float lo = float.MaxValue, hi = float.MinValue;
                    for (int i = -1; i <= 1; i++)
                        for (int j = -1; j <= 1; j++)
                        {
                            float h = ground(x + i * FieldHalfSize, z + j * FieldHalfSize);
                            lo = MathF.Min(lo, h);
                            hi = MathF.Max(hi, h);
                        }
                    int trees = 0;
                    foreach (var t in data.Trees)
                    {
                        float tx = origin.X + t.Position.X * data.Size.X, tz = origin.Z + t.Position.Z * data.Size.Z;
                        if (MathF.Abs(tx - x) < FieldHalfSize + 12f && MathF.Abs(tz - z) < FieldHalfSize + 12f) trees++;
                    }
                    float score = (hi - lo) + trees * 2f;
                    if (score < bestScore)
                    {
                        bestScore = score;
                        best = new Vector3(x, ground(x, z), z);
                    }
                }
        return best;
    }
}
