using System.Numerics;
using Lintas.Platform;
using Lintas.TerrainTools;

namespace Lintas;

internal readonly record struct Pose(Vector3 Position, Quaternion Rotation);
internal readonly record struct PropPlan(string Name, Mesh Mesh, Material Material, Vector3 Position, Quaternion Rotation, Vector3 Scale);
internal readonly record struct SignPlan(Vector3 Position, Quaternion Rotation);
/// <summary>A building standing at <paramref name="Position"/> (its foot) turned by <paramref name="Yaw"/> degrees (0 or 180): its footprint is axis-aligned.</summary>
internal readonly record struct BuildingPlan(BuildingModel Model, Vector3 Position, float Yaw)
{
    public Vector2 HalfSize => Model.HalfSize;
    public Quaternion Rotation => GameMath.Euler(0f, Yaw, 0f);
    /// <summary>True where the footprint, grown by <paramref name="margin"/>, holds the point.</summary>
    public bool Covers(float x, float z, float margin) =>
        MathF.Abs(x - Position.X) < HalfSize.X + margin && MathF.Abs(z - Position.Z) < HalfSize.Y + margin;
}

/// <summary>
/// Everything one tile needs, computed off the main thread: the shaped terrain, meshes and the
/// poses of every object. Deterministic: the same tile gives the same plan on any thread.
/// </summary>
internal sealed class TilePlan
{
    public static readonly Vector3 SensorSize = new(60f, 30f, 12f);
    public const float SensorInset = 40f;
    public const float TeleportInset = 120f;
    const float TrackChunkLength = 200f;

    public required TerrainData Terrain { get; init; }
    /// <summary>The roads on and beside the tile, for what must stay off them once it is built.</summary>
    public required RoadGround Roads { get; init; }

    /// <summary>The weight layer wheels paint where they press tracks into the ground: trodden, darker earth.</summary>
    public static readonly TerrainLayer WheelTracks = new() { Name = "Wheel tracks", Color = new ColorRgba(84, 66, 44), TileSize = 15f };
    public List<Mesh> TrackChunks { get; } = new();
    /// <summary>The tile's streams, their bridges under the line, their water and the culverts under the roads.</summary>
    public required IReadOnlyList<Brook> Brooks { get; init; }
    public List<RailBridge> Bridges { get; } = new();
    public List<Mesh> BrookWater { get; } = new();
    public List<(Vector3 Centre, Mesh Mesh)> Culverts { get; } = new();
    /// <summary>The lined drains along the foot of the cuttings' sides.</summary>
    public List<Mesh> Drains { get; } = new();

    /// <summary>True where world x lies on one of the tile's rail bridges.</summary>
    public bool OnBridge(float x)
    {
        foreach (var b in Bridges)
            if (x >= b.FromX && x <= b.ToX) return true;
        return false;
    }
    /// <summary>The paving of every road on the tile, in chunks.</summary>
    public List<Mesh> RoadChunks { get; } = new();
    /// <summary>Each road's centre line on the finished ground, for its traffic's lane grid.</summary>
    public List<(RoadLine Line, Vector3[] Points)> TrafficLines { get; } = new();
    public List<PropPlan> Props { get; } = new();
    public List<PropPlan> Hidden { get; } = new();
    /// <summary>The town's buildings and the station house.</summary>
    public List<BuildingPlan> Buildings { get; } = new();
    public List<SignPlan> Signs { get; } = new();
    /// <summary>The kilometre posts' places and the number each shows.</summary>
    public List<(SignPlan Place, int Kilometre)> KilometrePosts { get; } = new();
    public SignPlan CityBoard { get; set; }
    public Pose Teleport1 { get; set; }
    public Pose Teleport2 { get; set; }
    public List<Pose> CameraPoints { get; } = new();
    public Vector3 Sensor1 { get; set; }
    public Vector3 Sensor2 { get; set; }
    public Vector3 SensorManagerPosition { get; set; }

    /// <summary>Centre-line points of a road's traffic at most this far apart.</summary>
    public const float TrafficPointSpacing = 20f;

    public int Count => TrackChunks.Count + Drains.Count + Bridges.Count + BrookWater.Count + Culverts.Count + RoadChunks.Count + TrafficLines.Count + Props.Count + Hidden.Count + Signs.Count + Buildings.Count;

    public static TilePlan Compute(WorldLayout world, int tile, IProgress<float> progress, CancellationToken cancel)
    {
        var recipe = world.Recipe;
        var origin = WorldLayout.TileOrigin(tile);
        float size = recipe.TerrainSize, height = recipe.TerrainHeight;
        int n = recipe.HeightMapSize;
        float cell = size / (n - 1);

        var heights = recipe.FillHeights(tile - 1, 0);
        progress.Report(0.2f);
        cancel.ThrowIfCancellationRequested();

        // Level the corridor and the town into the ground, then the roads, then cut the streams' channels.
        float stationX = WorldLayout.StationX(tile);
        // Which samples the line's cuttings and embankments reshaped: their faces show earth through thin grass.
        var faces = new bool[n, n];
        for (int j = 0; j < n; j++)
        {
            float z = origin.Z + j * cell;
            for (int i = 0; i < n; i++)
            {
                float x = origin.X + i * cell;
                float natural = heights[j, i] * height;
                float h = natural;
                float railZ = WorldLayout.RailZ(x);
                float dz = MathF.Abs(z - railZ);

                // Town: a level plateau beside the station.
                float dxTown = MathF.Abs(x - stationX);
                if (dxTown < WorldLayout.TownHalfLength + 80f && dz < WorldLayout.TownFar + 80f)
                {
                    float level = world.RailY(stationX) - WorldLayout.FormationDepth;
                    float w = (1f - GameMath.SmoothStep(0f, 1f, (dxTown - WorldLayout.TownHalfLength) / 80f))
                        * (1f - GameMath.SmoothStep(0f, 1f, (dz - WorldLayout.TownFar) / 80f));
                    h += (level - h) * w;
                }

                // Corridor last, so the track bed always wins: a cutting where the ground stands higher, an embankment where it lies lower.
                float formation = world.RailY(x) - WorldLayout.FormationDepth;
                float sided = TrackSides.Shape(h, formation, dz, world.CorridorHalfWidth, cell);
                faces[j, i] = dz > world.CorridorHalfWidth && MathF.Abs(sided - h) > TrackSides.FaceThreshold;
                h = FerryCrossing.ShapeGround(world, tile, x, z, sided);
                heights[j, i] = Math.Clamp(h / height, 0f, 1f);
            }
        }
        var roads = new RoadGround(RoadPlan.Get(world.LowResolution), tile);
        var unlevelled = (float[,])heights.Clone();
        var roadEdge = roads.Level(heights, origin, cell, height);
        // The channels cut through the roads' fill up to their level beds, where culverts carry them under.
        var brooks = BrookPlanner.Of(world, tile);
        BrookChannel.Carve(heights, unlevelled, origin, cell, height, world, BrookPlanner.Around(world, tile), roadEdge);
        progress.Report(0.35f);
        cancel.ThrowIfCancellationRequested();

        var data = new TerrainData(heights, new Vector3(size, height, size));
        data.TreePrototypes.AddRange(recipe.TreePrototypes);
        data.Layers.AddRange(recipe.Layers);
        data.Layers.Add(WheelTracks);
        data.DetailPrototypes.AddRange(recipe.DetailPrototypes);
        data.BaseMapResolution = Math.Clamp(recipe.BaseMapRes, 16, 2048);
        var weights = recipe.FillAlphaMaps(data);
        PaintGround(weights, origin, size, tile, roads, brooks, faces);
        data.SetAlphamaps(weights);
        var random = new GameRandom(1000 + tile);
        recipe.FillDetailMap(data, tile - 1, 0, random);
        ClearDetails(data, origin, size, tile, roads, brooks);
        data.WavingGrassStrength = recipe.WavingGrassStrength;
        data.WavingGrassAmount = recipe.WavingGrassAmount;
        data.WavingGrassSpeed = recipe.WavingGrassSpeed;
        recipe.FillTreeInstances(data, tile - 1, 0, random);
        // Off the roads, the town and the water; the line's cut and built faces are kept clear too.
        data.Trees.RemoveAll(t => Occupied(origin.X + t.Position.X * size, origin.Z + t.Position.Z * size, tile, 14f, roads, brooks)
            || faces[Math.Clamp((int)MathF.Round(t.Position.Z * (n - 1)), 0, n - 1), Math.Clamp((int)MathF.Round(t.Position.X * (n - 1)), 0, n - 1)]);
        data.TouchVersion();
        progress.Report(0.6f);
        cancel.ThrowIfCancellationRequested();

        var plan = new TilePlan { Terrain = data, Roads = roads, Brooks = brooks };
        float x0 = MathF.Max(WorldLayout.RailStartX, origin.X), x1 = MathF.Min(WorldLayout.RailEndX, origin.X + size);
        foreach (var (from, to) in FerryCrossing.LandSpans(tile, x0, x1))
            for (float cx = from; cx < to - 0.01f; cx += TrackChunkLength)
            {
                float cEnd = MathF.Min(to, cx + TrackChunkLength);
                int steps = (int)MathF.Ceiling((cEnd - cx) / 5f);
                var path = new Vector3[steps + 1];
                for (int k = 0; k <= steps; k++) path[k] = world.RailPoint(cx + (cEnd - cx) * k / steps);
                plan.TrackChunks.Add(WorldKit.Track(path));
            }
        if (SideLine.Has(tile)) SideLine.PlanTrack(plan.TrackChunks, world, x0, x1, TrackChunkLength);
        PlanBrooks(plan, world, tile, data, origin, roads);
        foreach (var (from, to) in FerryCrossing.LandSpans(tile, x0, x1))
            TrackSides.PlanDrains(plan.Drains, world, from, to, (x, z) => !roads.Covers(x, z, 4f) && !plan.OnBridge(x)
                && MathF.Abs(x - stationX) > WorldLayout.TownHalfLength);
        progress.Report(0.75f);

        PlanRoads(plan, roads, data, origin);
        PlanStationAndTown(plan, world, tile, data, origin, random, roads);
        PlanScenery(plan, world, tile, data, origin, random, roads);
        FerryCrossing.ClearWater(plan, tile);
        PlanEnds(plan, world, tile, origin);
        progress.Report(1f);
        return plan;
    }

    /// <summary>Each stream's bridge under the line, its water and its culverts, on the finished ground.</summary>
    static void PlanBrooks(TilePlan plan, WorldLayout world, int tile, TerrainData data, Vector3 origin, RoadGround roads)
    {
        foreach (var brook in plan.Brooks)
        {
            if (RailBridge.Plan(world, tile, brook, data, origin) is { } bridge) plan.Bridges.Add(bridge);
            var buried = BrookChannel.BuriedPoints(brook, data, origin);
            if (BrookChannel.Water(brook, buried) is { } water) plan.BrookWater.Add(water);
            plan.Culverts.AddRange(BrookChannel.Culverts(brook, buried, roads));
        }
    }

    /// <summary>The roads' paving and the centre lines their traffic follows, on the finished ground.</summary>
    static void PlanRoads(TilePlan plan, RoadGround roads, TerrainData data, Vector3 origin)
    {
        foreach (var line in roads.Plan.LinesOfTile(roads.Tile))
        {
            plan.RoadChunks.AddRange(RoadMeshes.Build(line, data, origin));
            int steps = Math.Max(1, (int)MathF.Ceiling(line.Length / TrafficPointSpacing));
            var points = new Vector3[steps + 1];
            for (int k = 0; k <= steps; k++)
            {
                float s = line.Length * k / steps;
                var p = line.At(s).Point;
                points[k] = new Vector3(p.X, RoadGround.SurfaceY(data, origin, line, s, p) + RoadMeshes.Lift, p.Z);
            }
            plan.TrafficLines.Add((line, points));
        }
    }

    /// <summary>True where the track, the town, a road or a stream keep the ground clear.</summary>
    static bool Occupied(float x, float z, int tile, float margin, RoadGround roads, IReadOnlyList<Brook> brooks)
    {
        if (roads.Covers(x, z, MathF.Min(margin, 30f))) return true;
        if (Brook.AnyCovers(brooks, x, z, margin)) return true;
        if (FerryCrossing.Covers(tile, x, z, margin)) return true;
        if (MathF.Abs(z - WorldLayout.RailZ(x)) < WorldLayout.CorridorMinHalfWidth + margin) return true;
        if (MathF.Abs(x - WorldLayout.StationX(tile)) < WorldLayout.TownHalfLength + margin
            && MathF.Abs(z - WorldLayout.RailZ(x)) < WorldLayout.TownFar + margin) return true;
        return false;
    }

    /// <summary>The track bed and the roads with their verges: bare, hard ground that takes no wheel tracks.</summary>
    public static bool BareGround(float x, float z, RoadGround roads) =>
        MathF.Abs(z - WorldLayout.RailZ(x)) < WorldLayout.CorridorMinHalfWidth + 4f || roads.Covers(x, z, 2f);

    /// <summary>Index of <see cref="WheelTracks"/> among a tile's layers.</summary>
    public int WheelTrackLayer => Terrain.Layers.IndexOf(WheelTracks);

    /// <summary>How much bare earth shows through the grass on a cutting's or an embankment's face.</summary>
    internal const float FaceEarth = 0.45f;

    static void PaintGround(float[,,] weights, Vector3 origin, float size, int tile, RoadGround roads, IReadOnlyList<Brook> brooks, bool[,] faces)
    {
        int res = weights.GetLength(0), layers = weights.GetLength(2), n = faces.GetLength(0);
        for (int b = 0; b < res; b++)
            for (int a = 0; a < res; a++)
            {
                float x = origin.X + (a + 0.5f) / res * size, z = origin.Z + (b + 0.5f) / res * size;
                // Bare ground along the track bed and the roads; trodden meadow in town.
                // Bare earth too in the streams' channels; the faces of cuttings and embankments show it through thin grass.
                bool face = faces[Math.Clamp((int)MathF.Round((z - origin.Z) / size * (n - 1)), 0, n - 1), Math.Clamp((int)MathF.Round((x - origin.X) / size * (n - 1)), 0, n - 1)];
                int layer = BareGround(x, z, roads) || Brook.AnyCovers(brooks, x, z, 2.5f) ? 0 : Occupied(x, z, tile, 0f, roads, brooks) ? 2 : face ? -2 : -1;
                if (layer == -2)
                {
                    // A face grows thin grass over its earth: the slope reads by its colour without a bare plain beside the line.
                    for (int l = 0; l < layers; l++) weights[b, a, l] *= 1f - FaceEarth;
                    weights[b, a, 0] += FaceEarth;
                    continue;
                }
                if (layer < 0) continue;
                for (int l = 0; l < layers; l++) weights[b, a, l] = l == layer ? 1f : 0f;
            }
    }

    static void ClearDetails(TerrainData data, Vector3 origin, float size, int tile, RoadGround roads, IReadOnlyList<Brook> brooks)
    {
        for (int layer = 0; layer < data.DetailLayerCount; layer++)
        {
            if (data.GetDetailLayer(layer) is not { } d) continue;
            int res = d.GetLength(0);
            for (int j = 0; j < res; j++)
                for (int i = 0; i < d.GetLength(1); i++)
                    if (d[j, i] != 0 && Occupied(origin.X + i / (float)(res - 1) * size, origin.Z + j / (float)(res - 1) * size, tile, 2f, roads, brooks)) d[j, i] = 0;
        }
    }

    static float Ground(TerrainData data, Vector3 origin, float x, float z) =>
        data.GetInterpolatedHeight((x - origin.X) / data.Size.X, (z - origin.Z) / data.Size.Z);

    static void PlanStationAndTown(TilePlan plan, WorldLayout world, int tile, TerrainData data, Vector3 origin, GameRandom random, RoadGround roads)
    {
        float sx = WorldLayout.StationX(tile);
        float rz = WorldLayout.RailZ(sx), ry = world.RailY(sx);
        float ground = ry - WorldLayout.FormationDepth;
        plan.Buildings.Add(new BuildingPlan(BuildingKit.Station, new Vector3(sx, ground, rz + StationHouseDistance), 0f));
        plan.CityBoard = new SignPlan(new Vector3(sx + 110f, ground, rz + 9f), Quaternion.Identity);

        // One place of worship and one water tower per town, shops near the station, sheds at its ends.
        var worship = tile % 2 == 1 ? BuildingKit.Mosque : BuildingKit.Church;
        bool worshipPlaced = false, towerPlaced = false;
        for (int side = -1; side <= 1; side += 2)
            for (float x = sx - WorldLayout.TownHalfLength + 14f; x < sx + WorldLayout.TownHalfLength - 14f; x += 30f)
                for (float d = WorldLayout.TownNear + 16f; d < WorldLayout.TownFar - 10f; d += 36f)
                {
                    if (side > 0 && d < 40f && MathF.Abs(x - sx) < 40f) continue; // the station stands here
                    float ax = MathF.Abs(x - sx);
                    BuildingModel model;
                    if (!worshipPlaced && side > 0 && d > 90f && ax > 50f && ax < 160f) model = worship;
                    else if (!towerPlaced && side < 0 && d > 150f && ax > 80f) model = BuildingKit.WaterTower;
                    else
                    {
                        if (random.Value < 0.35f) continue;
                        model = ax > WorldLayout.TownHalfLength - 80f && d < 110f ? BuildingKit.Warehouse
                            : d < 80f && ax < 200f && random.Value < 0.6f ? BuildingKit.Shops[random.Range(0, BuildingKit.Shops.Length)]
                            : BuildingKit.Houses[random.Range(0, BuildingKit.Houses.Length)];
                    }
                    float bx = x + random.Range(-3f, 3f), bz = WorldLayout.RailZ(bx) + side * d;
                    var half = model.HalfSize;
                    if (roads.Covers(bx, bz, MathF.Max(half.X, half.Y) + 3f)) continue;
                    // A little under the lowest ground of its footprint, more on a slope (the collider's triangles dip below the sampled heights there), so none of it floats; a slope too steep for the plinth is left empty.
                    float lo = float.MaxValue, hi = float.MinValue;
                    for (int i = -3; i <= 3; i++)
                        for (int j = -3; j <= 3; j++)
                        {
                            float g = Ground(data, origin, bx + i * half.X / 3f, bz + j * half.Y / 3f);
                            (lo, hi) = (MathF.Min(lo, g), MathF.Max(hi, g));
                        }
                    if (hi - lo > 1.5f) continue;
                    plan.Buildings.Add(new BuildingPlan(model, new Vector3(bx, lo - 0.15f - MathF.Min(0.6f, (hi - lo) * 0.5f), bz), side > 0 ? 0f : 180f));
                    if (model == worship) worshipPlaced = true;
                    if (model == BuildingKit.WaterTower) towerPlaced = true;
                }
    }

    /// <summary>How far past a stream's water its channel's banks may reach, however wide the ground's samples make it.</summary>
    static float ChannelMargin(TerrainData data) => 10f + 1.5f * data.Size.X / (data.HeightmapResolution - 1);

    /// <summary>The station house's middle from the rail's centre line, on the +Z side behind the platform.</summary>
    public const float StationHouseDistance = 13f;

    static void PlanScenery(TilePlan plan, WorldLayout world, int tile, TerrainData data, Vector3 origin, GameRandom random, RoadGround roads)
    {
        float size = data.Size.X;
        int scattered = world.LowResolution ? 30 : 260;
        for (int k = 0; k < scattered; k++)
        {
            float x = origin.X + random.Range(20f, size - 20f), z = origin.Z + random.Range(300f, size - 300f);
            if (Occupied(x, z, tile, 10f, roads, plan.Brooks)) continue;
            bool rock = random.Value < 0.45f;
            float s = rock ? random.Range(0.8f, 3.2f) : random.Range(1.2f, 2.6f);
            var scale = rock ? new Vector3(s * 1.3f, s * 0.7f, s) : new Vector3(s, s * 0.8f, s);
            var rot = GameMath.Euler(0f, random.Range(0f, 360f), 0f);
            plan.Props.Add(new(rock ? "Rock" : "Bush", rock ? WorldKit.Rock : WorldKit.Bush, rock ? WorldKit.RockStone : WorldKit.BushLeaves,
                new Vector3(x, Ground(data, origin, x, z) + scale.Y * 0.3f, z), rot, scale));
        }

        // Lineside huts, drawn only near the camera.
        for (float lx = 250f; lx < size - 200f; lx += 420f)
        {
            float x = origin.X + lx;
            if (Occupied(x, WorldLayout.RailZ(x) + 26f, tile, 0f, roads, plan.Brooks) && MathF.Abs(x - WorldLayout.StationX(tile)) < WorldLayout.TownHalfLength + 20f) continue;
            float z = WorldLayout.RailZ(x) + (((int)(lx / 420f)) % 2 == 0 ? 24f : -24f);
            if (roads.Covers(x, z, 6f) || Brook.AnyCovers(plan.Brooks, x, z, ChannelMargin(data))) continue;
            plan.Hidden.Add(new("Lineside hut", WorldKit.UnitBox, WorldKit.Hut, new Vector3(x, Ground(data, origin, x, z) - 0.2f, z),
                GameMath.LookRotation(WorldLayout.RailDirection(x)), new Vector3(4f, 3f, 5f)));
        }

        PlanLineside(plan, world, tile, data, origin, roads);

        // Road signs: at both ends of the tile and by the road, beside the track.
        foreach (float lx in (ReadOnlySpan<float>)[260f, WorldLayout.RoadOffsetX - 60f, size - 260f])
        {
            float x = origin.X + lx;
            float z = WorldLayout.RailZ(x) - 9f;
            if (roads.Covers(x, z, 4f) || Brook.AnyCovers(plan.Brooks, x, z, ChannelMargin(data))) continue;
            plan.Signs.Add(new SignPlan(new Vector3(x, Ground(data, origin, x, z), z), GameMath.LookRotation(WorldLayout.RailDirection(x))
                * GameMath.Euler(0f, -90f, 0f)));
        }

        // Cinematic camera points beside the rail, each looking at the track ahead.
        for (float lx = 250f; lx < size; lx += 500f)
        {
            float x = origin.X + lx;
            var p = world.RailPoint(x) + new Vector3(0f, 8f, -30f);
            var target = world.RailPoint(x + 40f);
            plan.CameraPoints.Add(new Pose(p, GameMath.LookRotation(target - p)));
        }
    }

    /// <summary>Telegraph poles all along the line, a post at every kilometre and a signal each side of the station.</summary>
    static void PlanLineside(TilePlan plan, WorldLayout world, int tile, TerrainData data, Vector3 origin, RoadGround roads)
    {
        float size = data.Size.X, sx = WorldLayout.StationX(tile);
        bool Free(float x, float z, float margin) => !roads.Covers(x, z, margin) && !FerryCrossing.Covers(tile, x, z, margin + 4f)
            && !Brook.AnyCovers(plan.Brooks, x, z, margin + ChannelMargin(data)) && !plan.OnBridge(x)
            && x > WorldLayout.RailStartX + 20f && x < WorldLayout.RailEndX - 20f;
        Quaternion Along(float x) => GameMath.LookRotation(WorldLayout.RailDirection(x)) * GameMath.Euler(0f, 90f, 0f);
        Vector3 Beside(float x, float side)
        {
            var d = WorldLayout.RailDirection(x);
            var p = world.RailPoint(x) + new Vector3(-d.Z, 0f, d.X) * side;
            return new Vector3(p.X, Ground(data, origin, p.X, p.Z), p.Z);
        }
        for (float x = origin.X + LinesideKit.PoleSpacing * 0.5f; x < origin.X + size; x += LinesideKit.PoleSpacing)
        {
            // The far platform and its furniture stand where the poles would.
            if (MathF.Abs(x - sx) < PassengerStop.PlatformLength * 0.5f + 10f) continue;
            var p = Beside(x, LinesideKit.PoleSide);
            if (Free(p.X, p.Z, 2f)) plan.Props.Add(new("Telegraph pole", LinesideKit.TelegraphPole, WorldKit.VertexColoured, p, Along(x), Vector3.One));
        }
        for (float x = MathF.Ceiling(origin.X / 1000f) * 1000f; x < origin.X + size; x += 1000f)
        {
            if (MathF.Abs(x - sx) < PassengerStop.PlatformLength * 0.5f + 10f || MathF.Abs(x - FuelStation.X(tile)) < 60f) continue;
            var p = Beside(x, LinesideKit.PostSide);
            if (!Free(p.X, p.Z, 1f)) continue;
            plan.Props.Add(new("Kilometre post", LinesideKit.KilometrePost, WorldKit.VertexColoured, p, Along(x), Vector3.One));
            plan.KilometrePosts.Add((new SignPlan(p, Along(x)), (int)MathF.Round(x / 1000f)));
        }
        foreach (float dx in (ReadOnlySpan<float>)[-LinesideKit.SignalFromStation, LinesideKit.SignalFromStation])
        {
            float x = sx + dx;
            var p = Beside(x, LinesideKit.SignalSide);
            if (!Free(p.X, p.Z, 1f)) continue;
            plan.Props.Add(new("Signal", LinesideKit.SignalMast, WorldKit.VertexColoured, p, Along(x), Vector3.One));
            plan.Props.Add(new("Signal lamps", LinesideKit.SignalLamps, LinesideKit.SignalGreen, p, Along(x), Vector3.One));
        }
        // A warning board on each approach to the tile's level crossing.
        if (RoadPlan.Get(world.LowResolution).Crossings.Any(c => c.Tile == tile))
            foreach (float dx in (ReadOnlySpan<float>)[-LinesideKit.CrossingBoardDistance, LinesideKit.CrossingBoardDistance])
            {
                float x = WorldLayout.RoadX(tile) + dx;
                var p = Beside(x, LinesideKit.PostSide);
                if (!Free(p.X, p.Z, 1f)) p = Beside(x, -LinesideKit.PostSide);
                if (Free(p.X, p.Z, 1f)) plan.Props.Add(new("Crossing board", LinesideKit.CrossingBoard, WorldKit.VertexColoured, p, Along(x), Vector3.One));
            }
    }

    static void PlanEnds(TilePlan plan, WorldLayout world, int tile, Vector3 origin)
    {
        float size = plan.Terrain.Size.X;
        float s1 = origin.X + SensorInset, s2 = origin.X + size - SensorInset;
        plan.Sensor1 = world.RailPoint(s1);
        plan.Sensor2 = world.RailPoint(s2);
        float t1 = origin.X + TeleportInset, t2 = origin.X + size - TeleportInset;
        plan.Teleport1 = new Pose(world.RailPoint(t1), GameMath.LookRotation(WorldLayout.RailDirection(t1)));
        plan.Teleport2 = new Pose(world.RailPoint(t2), GameMath.LookRotation(-WorldLayout.RailDirection(t2)));

        // The blocker's place under the sensor manager is fixed; the manager stands so that it
        // lands just beyond the rail's end.
        if (tile == Lintas.Drive.SensorManager.FirstTile)
        {
            var end = world.RailPoint(WorldLayout.RailStartX - 12f);
            plan.SensorManagerPosition = end - Lintas.Drive.SensorManager.FirstTileBlocker - new Vector3(0, 0.9f, 0);
        }
        else if (tile == Lintas.Drive.SensorManager.LastTile)
        {
            var end = world.RailPoint(WorldLayout.RailEndX + 12f);
            plan.SensorManagerPosition = end - Lintas.Drive.SensorManager.LastTileBlocker - new Vector3(0, 0.9f, 0);
        }
        else plan.SensorManagerPosition = origin;
    }
}
