using System.Numerics;
using Lintas.Ambient;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// Places a tile's ambient life: pedestrians on rounds along the town's back streets (the lanes
/// between the rows of houses) and around the square in front of the station, with a bench to
/// sit on; cyclists on the road across the line, each side of the crossing; and a farm in the
/// flattest open field beyond the town with grazing cows, a cow walking its round, goats and
/// chickens. Every group wakes only while the camera is near it, so far ones cost nothing.
/// Deterministic per tile.
/// </summary>
internal static class AmbientLife
{
    /// <summary>Distances from the rail to the middle of the lanes between the town's rows of houses.</summary>
    public static readonly float[] StreetDistances = [60f, 132f];
    public const float StreetHalfWidth = 4f;
    public const float StreetChunk = 160f;
    public const float TownShowDistance = 230f;
    public const float RoadShowDistance = 420f;
    public const float FarmShowDistance = 320f;
    /// <summary>The square: the forecourt on the station's side, clear of the station and the first houses.</summary>
    public const float SquareHalfLength = 30f, SquareNear = 22f, SquareFar = 34f;
    public const float FieldHalfSize = 26f;
    const float WaypointStep = 40f;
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
        var root = scene.Create("Ambient life");
        float sx = WorldLayout.StationX(tile);
        int made = 0, look = tile * 7;

        // Back streets: a round down one side of the lane and back up the other, chunk by chunk.
        foreach (float d in StreetDistances)
            for (int side = -1; side <= 1; side += 2)
                for (float x0 = sx - WorldLayout.TownHalfLength + 20f; x0 < sx + WorldLayout.TownHalfLength - 20f; x0 += StreetChunk)
                {
                    float x1 = MathF.Min(x0 + StreetChunk, sx + WorldLayout.TownHalfLength - 20f);
                    var points = new List<Vector3>();
                    for (float x = x0; x <= x1 + 0.01f; x += WaypointStep) points.Add(Street(x, d - StreetHalfWidth));
                    for (float x = x1; x >= x0 - 0.01f; x -= WaypointStep) points.Add(Street(x, d + StreetHalfWidth));
                    Vector3 Street(float x, float dd) { float z = WorldLayout.RailZ(x) + side * dd; return new Vector3(x, Ground(x, z), z); }
                    var (group, figures, path) = Group(scene, root, "Street", (points[0] + points[points.Count / 2]) * 0.5f, TownShowDistance, points);
                    int walkers = 2 + random.Range(0, 2);
                    for (int k = 0; k < walkers; k++)
                    {
                        int start = k * points.Count / walkers;
                        var w = AmbientFigures.Pedestrian(scene, figures.Transform, points[start], Quaternion.Identity, look++, path);
                        w.waypointMover!.currentIndex = (start + 1) % points.Count;
                    }
                    made += walkers * 6 + points.Count;
                    if (made > ObjectsPerSlice) { made = 0; yield return 0.3f; }
                }

        // The square in front of the station: a round with a bench on it, and people standing about.
        {
            float rz = WorldLayout.RailZ(sx);
            float y = Ground(sx, rz + (SquareNear + SquareFar) * 0.5f);
            Vector3 P(float x, float d) => new(sx + x, y, rz + d);
            var points = new List<Vector3> { P(-SquareHalfLength, SquareNear), P(0f, SquareNear), P(SquareHalfLength, SquareNear), P(SquareHalfLength, SquareFar), P(0f, SquareFar), P(-SquareHalfLength, SquareFar) };
            var (group, figures, path) = Group(scene, root, "Town square", P(0f, (SquareNear + SquareFar) * 0.5f), TownShowDistance, points);
            var bench = scene.Create("Bench", group.Transform);
            bench.Transform.SetPositionAndRotation(P(0f, SquareFar + 1.2f) + new Vector3(0f, 0.22f, 0f), Quaternion.Identity);
            bench.Transform.LocalScale = new Vector3(2.4f, 0.45f, 0.6f);
            var br = bench.AddComponent<MeshRenderer>();
            br.Mesh = WorldKit.UnitBox;
            br.SharedMaterial = Bench;
            for (int k = 0; k < 4; k++)
            {
                int start = k * points.Count / 4;
                var w = AmbientFigures.Pedestrian(scene, figures.Transform, points[start], Quaternion.Identity, look++, path);
                w.waypointMover!.currentIndex = (start + 1) % points.Count;
                // The bench sits on the far side of the round, behind the waypoint in its middle.
                if (k % 2 != 0) continue;
                w.GameObject.AddComponent<BenchStop>().benchWaypoint = 4;
                AmbientFigures.GiveVoice(w);
            }
            for (int k = 0; k < 4; k++)
            {
                var at = P(random.Range(-SquareHalfLength + 3f, SquareHalfLength - 3f), random.Range(SquareNear + 2f, SquareFar - 2f));
                AmbientFigures.Pedestrian(scene, figures.Transform, at, GameMath.Euler(0f, random.Range(0f, 360f), 0f), look++, null);
            }
            yield return 0.5f;
        }

        // Cyclists on the road, each side of the level crossing, up one lane and back down the other.
        {
            float roadX = WorldLayout.RoadX(tile), rz = WorldLayout.RailZ(roadX);
            for (int side = -1; side <= 1; side += 2)
            {
                var points = new List<Vector3>();
                float near = 30f, far = WorldLayout.RoadHalfLength - 40f;
                for (float d = near; d <= far + 0.01f; d += WaypointStep) points.Add(Road(roadX + 1.6f * side, d));
                for (float d = far; d >= near - 0.01f; d -= WaypointStep) points.Add(Road(roadX - 1.6f * side, d));
                Vector3 Road(float x, float d) { float z = rz + side * d; return new Vector3(x, world.RoadY(tile, z), z); }
                var (_, figures, path) = Group(scene, root, "Road cyclists", new Vector3(roadX, world.RoadY(tile, rz + side * (near + far) * 0.5f), rz + side * (near + far) * 0.5f), RoadShowDistance, points);
                for (int k = 0; k < 2; k++)
                {
                    int start = k * points.Count / 2;
                    var c = AmbientFigures.Cyclist(scene, figures.Transform, points[start], Quaternion.Identity, look++, path);
                    c.waypointMover!.currentIndex = (start + 1) % points.Count;
                }
                yield return 0.6f;
            }
        }

        // A farm in the flattest open field beyond the town.
        {
            var centre = FarmSite(tile, data, origin, Ground);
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

    /// <summary>The field's centre: of a few places between the town and the tile's end, the flattest with the fewest trees.</summary>
    public static Vector3 FarmSite(int tile, TerrainData data, Vector3 origin, Func<float, float, float> ground)
    {
        float sx = WorldLayout.StationX(tile);
        var best = Vector3.Zero;
        float bestScore = float.MaxValue;
        for (float x = sx + WorldLayout.TownHalfLength + 200f; x <= origin.X + data.Size.X - 400f; x += 150f)
            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
                foreach (float d in (ReadOnlySpan<float>)[80f, 130f])
                {
                    float z = WorldLayout.RailZ(x) + side * d;
                    if (FerryCrossing.Covers(tile, x, z, 80f)) continue;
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
