/*
 * Turns one terrain tile into scene objects in two phases. Prepare does the heavy computing into a
 * TilePlan, warms content the tiles share and returns the plan. Build receives that plan back and
 * is an iterator: nothing is created until it is enumerated, and each yielded value is both a
 * progress figure and a point where the caller may pause. Terrain, tile data and sensors come
 * first, then track, streams, roads and traffic, then props, town and signs, with ambient life
 * last. The helpers below share no mutable state; they work from the scene, the plan and the world
 * layout picked by the resolution flag.
 */
using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.TerrainTools;
using Lintas.Traffic;

namespace Lintas;

/// <summary>
/// Builds "Terrain N". <see cref="Prepare"/> (a worker thread while the tile streams in) computes the
/// terrain with its rail corridor, roads and town levelled into it, the track and road meshes and
/// where every prop stands; <see cref="Build"/> then creates the objects a few at a time. The ground
/// is solid: a terrain collider under everything, and the bridge's deck where there is one.
/// </summary>
internal sealed class TerrainTileScene(int tile, bool lowResolution) : SceneBuilder
{
    /// <summary>
    /// Objects created between two pauses. The counter runs on from loop to loop and does not
    /// restart: with 20 track chunks and 10 drains, the first pause comes after the fourth drain.
    /// </summary>
    const int ObjectsPerSlice = 24;

    public int Tile { get; } = tile;
    public override string Name { get; } = TileNames.SceneName(tile);

    public override object? Prepare(IProgress<float> progress, CancellationToken cancel)
    {
        // Compute must come first only for its result; the warming that follows adds nothing to
        // the plan, it just leaves shared content ready for Build.
        var plan = TilePlan.Compute(WorldLayout.Get(lowResolution), Tile, progress, cancel);
        WarmSharedContent();
        return plan;
    }

    /// <summary>
    /// Content shared by the tiles is made the first time a tile needs it: here on the worker, so
    /// the first tile with a ferry or a side line does not synthesise sounds on the main thread.
    /// </summary>
    void WarmSharedContent()
    {
        LevelCrossing.Warm();
        AmbientFigures.Warm();
        // The check is required, not just a saving: SideLine.Warm indexes its table of lines
        // directly and throws for a tile that has no entry, such as tile 1.
        if (SideLine.Has(Tile)) SideLine.Warm(Tile);
        if (FerryCrossing.Has(Tile)) FerryCrossing.Warm();
        var world = WorldLayout.Get(lowResolution);
        PassengerStop.Warm(world, Tile);
        if (CargoPoint.Has(Tile)) CargoPoint.Warm(world, Tile);
    }

    public override IEnumerable<float> Build(Scene scene, object? prepared)
    {
        // Expects the object Prepare returned. Since this is an iterator, a wrong type or a null
        // shows up at the first step of the enumeration, not at the call.
        var plan = (TilePlan)prepared!;
        int made = 0;
        // At least 1, so that a plan with a count of zero does not make the progress figures
        // divide by zero.
        float total = Math.Max(1, plan.Count);

        var terrainObject = scene.Create(Name);
        terrainObject.Transform.Position = WorldLayout.TileOrigin(Tile);
        var terrain = terrainObject.AddComponent<Terrain>();
        terrain.Data = plan.Terrain;
        terrain.HeightmapPixelError = 5f;
        terrain.DetailObjectDensity = 0.5f;
        // The grass reaches as far as the graphics quality allows.
        terrain.DetailObjectDistance = TerrainGenerator.DetailDistancePerLevel * scene.Engine.Quality.Level;
        terrain.TreeDistance = 5000f;
        terrain.TreeBillboardDistance = 150f;
        terrainObject.AddComponent<TerrainCollider>();
        var crater = terrainObject.AddComponent<TerrainCrater>();
        crater.TrackLayer = plan.WheelTrackLayer;
        // The lambda below captures this local, so the delegate the crater holds keeps the road
        // data alive and not the whole plan.
        var roadGround = plan.Roads;
        // Whether ground is hard is decided from x and z alone; the height of the point plays no
        // part.
        crater.HardGround = p => TilePlan.BareGround(p.X, p.Z, roadGround);
        yield return 0.05f;

        BuildTileData(scene, plan);
        BuildSensors(scene, plan);
        yield return 0.1f;

        var track = scene.Create("Track");
        foreach (var mesh in plan.TrackChunks)
        {
            Renderer(scene.Create("Track chunk", track.Transform), mesh, WorldKit.VertexColoured);
            // The first tenth of the progress is spent on terrain, data and sensors; the rest
            // follows the counter. With 48 made of 480, this gives 0.1 + 0.9 * 48 / 480 = 0.19.
            if (++made % ObjectsPerSlice == 0) yield return 0.1f + 0.9f * made / total;
        }
        foreach (var mesh in plan.Drains)
        {
            Renderer(scene.Create("Drain", track.Transform), mesh, WorldKit.VertexColoured);
            if (++made % ObjectsPerSlice == 0) yield return 0.1f + 0.9f * made / total;
        }
        var streams = scene.Create("Streams");
        foreach (var bridge in plan.Bridges) bridge.Build(scene, streams.Transform, WorldKit.VertexColoured);
        foreach (var water in plan.BrookWater) Renderer(scene.Create("Stream water", streams.Transform), water, FerryCrossing.Water);
        foreach (var (_, mesh) in plan.Culverts) Renderer(scene.Create("Culvert", streams.Transform), mesh, WorldKit.VertexColoured);
        // Added in one go, which can step over a multiple of the slice size: 20 + 7 gives 27, and
        // the next counted pause would wait for 48. Hence the unconditional yield that follows.
        made += plan.Bridges.Count + plan.BrookWater.Count + plan.Culverts.Count;
        yield return 0.1f + 0.9f * made / total;
        var roads = scene.Create("Roads");
        foreach (var mesh in plan.RoadChunks)
        {
            Renderer(scene.Create("Road chunk", roads.Transform), mesh, WorldKit.VertexColoured);
            if (++made % ObjectsPerSlice == 0) yield return 0.1f + 0.9f * made / total;
        }
        // Fetched with the same resolution flag that Prepare used, so that roads, bridge and
        // traffic are placed on the layout the plan was computed from.
        var roadPlan = RoadPlan.Get(lowResolution);
        // The plan has one highway bridge, and each tile's scene sees the same plan, so the bridge
        // is built only by the tile it belongs to.
        if (roadPlan.Bridge.Tile == Tile) HighwayBridge.Build(scene, roadPlan);
        LevelCrossing.Build(scene, WorldLayout.Get(lowResolution), Tile);
        var traffic = scene.Create("Road traffic");
        // A road's points or a junction's lights are many objects: a chance to end the slice after each.
        foreach (int _ in TileTraffic.BuildManagers(scene, traffic, roadPlan, Tile, plan.TrafficLines)
                     .Concat(TileTraffic.BuildJunctions(scene, roadPlan, Tile)))
            yield return 0.1f + 0.9f * ++made / total;
        if (SideLine.Has(Tile)) SideLine.Build(scene, WorldLayout.Get(lowResolution), Tile);
        FuelStation.Build(scene, WorldLayout.Get(lowResolution), Tile);
        // The step values are ignored and the counter is not advanced, here and for the winch
        // anchors: progress holds still, but each step still gives the caller a chance to pause.
        foreach (int _ in RoadStops.Build(scene, roadPlan, Tile)) yield return 0.1f + 0.9f * made / total;
        foreach (int _ in WinchAnchors.Build(scene, roadPlan, Tile)) yield return 0.1f + 0.9f * made / total;
        PassengerStop.Build(scene, WorldLayout.Get(lowResolution), Tile);
        if (CargoPoint.Has(Tile)) CargoPoint.Build(scene, WorldLayout.Get(lowResolution), Tile);
        if (FerryCrossing.Has(Tile))
            FerryCrossing.Build(scene, WorldLayout.Get(lowResolution), TrainForward(scene.Engine));

        var props = scene.Create("Props");
        foreach (var p in plan.Props)
        {
            var go = scene.Create(p.Name, props.Transform);
            go.Transform.SetPositionAndRotation(p.Position, p.Rotation);
            go.Transform.LocalScale = p.Scale;
            Renderer(go, p.Mesh, p.Material);
            if (++made % ObjectsPerSlice == 0) yield return 0.1f + 0.9f * made / total;
        }

        // BuildTown is an iterator too, so this loop is what makes it run. Its yielded zeros are
        // ignored; each building and each platform counts as one object.
        foreach (float _ in BuildTown(scene, plan)) if (++made % ObjectsPerSlice == 0) yield return 0.1f + 0.9f * made / total;

        var hidden = scene.Create("Hidden scenery");
        foreach (var p in plan.Hidden)
        {
            // The pose sits on the holder and the scale on the model below it, so the holder
            // itself stays unscaled.
            var holder = scene.Create(p.Name, hidden.Transform);
            holder.Transform.SetPositionAndRotation(p.Position, p.Rotation);
            var model = scene.Create("Model", holder.Transform);
            model.Transform.LocalScale = p.Scale;
            // Raised by half its height, which puts the foot of a centred, one-unit-high mesh at
            // the holder's origin: with a Y scale of 6 the centre is at 3 and the mesh spans 0 to
            // 6.
            model.Transform.LocalPosition = new Vector3(0, p.Scale.Y * 0.5f, 0);
            Renderer(model, p.Mesh, p.Material);
            var roof = scene.Create("Roof", model.Transform);
            // Measured in the model's scaled space, so it grows with the building: at a Y scale of
            // 6 the offset is 3.3 above the model's centre, or 6.3 above the holder.
            roof.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
            Renderer(roof, WorldKit.Roof, WorldKit.Roofs[0]);
            var h = holder.AddComponent<HiddenObject>();
            h.property = model;
            if (++made % ObjectsPerSlice == 0) yield return 0.1f + 0.9f * made / total;
        }

        foreach (var s in plan.Signs)
        {
            BuildSign(scene, s);
            if (++made % ObjectsPerSlice == 0) yield return 0.1f + 0.9f * made / total;
        }
        BuildCityBoard(scene, plan.CityBoard);
        foreach (var (place, km) in plan.KilometrePosts) BuildKilometreNumber(scene, place, km);
        // Each step reports the same 0.99, so progress stays just short of full until the final 1
        // is yielded.
        foreach (float _ in AmbientLife.Build(scene, plan, WorldLayout.Get(lowResolution), Tile)) yield return 0.99f;
        yield return 1f;
    }

    /// <summary>
    /// The town's buildings, the station's platform furniture and name boards, all sharing one glass
    /// material of this tile that the town's lights switch between day and night.
    /// </summary>
    static readonly int[] s_platformSides = [1, -1];

    IEnumerable<float> BuildTown(Scene scene, TilePlan plan)
    {
        var town = scene.Create("Town");
        // One instance for the whole tile: the windows, the platform lamps and the WindowLights
        // component must all hold this same object, or a change made by the lights would miss some
        // of the glass.
        var glass = new Material(WorldKit.TownGlass);
        var lights = town.AddComponent<Lintas.Ambient.WindowLights>();
        lights.glass = glass;
        var pool = LampPools.NewMaterial();
        foreach (var b in plan.Buildings)
        {
            var go = scene.Create(b.Model.Kind.ToString(), town.Transform);
            go.Transform.SetPositionAndRotation(b.Position, b.Rotation);
            Renderer(go, b.Model.Body, WorldKit.VertexColoured);
            if (b.Model.Glass is { } g) Renderer(scene.Create("Windows", go.Transform), g, glass);
            yield return 0f;
        }
        var world = WorldLayout.Get(lowResolution);
        float sx = WorldLayout.StationX(Tile);
        // Both platforms take their origin from this one point on the main rail, raised to the
        // platform top; their distance from the track is in the furniture mesh and the board
        // offsets.
        var at = world.RailPoint(sx) + new Vector3(0f, PassengerStop.PlatformTop, 0f);
        foreach (int side in s_platformSides)
        {
            var platform = scene.Create(side > 0 ? "Station platform" : "Station platform 2", town.Transform);
            // The second platform is the same arrangement turned half round, so its local +Z
            // points to the other side of the track and the offsets below need no sign of their
            // own.
            platform.Transform.SetPositionAndRotation(at, side > 0 ? Quaternion.Identity : GameMath.Euler(0f, 180f, 0f));
            // The first argument is how much farther out than usual this platform lies, zero at
            // the usual distance. The meshes come from a cache shared between tiles, so they must
            // not be altered here. The canopy goes on the first side only.
            var (body, lamps, pools) = StationFurniture.Get(PassengerStop.PlatformDistance(Tile, side) - PassengerStop.PlatformOffset, canopy: side > 0);
            Renderer(platform, body, WorldKit.VertexColoured);
            Renderer(scene.Create("Lamps", platform.Transform), lamps, glass);
            // Dark until the town's lights first look at the hour.
            var light = Renderer(scene.Create("Lamp light", platform.Transform), pools, pool);
            light.Enabled = false;
            lights.pools.Add(light);
            foreach (float x in (ReadOnlySpan<float>)[-BuildingKit.NameBoardX, BuildingKit.NameBoardX])
            {
                var board = scene.Create("Name board", platform.Transform);
                // Repeats the extra distance given to the furniture, so the boards move outward
                // together with the mesh that carries their frames.
                float z = PassengerStop.PlatformDistance(Tile, side) - PassengerStop.PlatformOffset + BuildingKit.NameBoardZ;
                board.Transform.LocalPosition = new Vector3(x, BuildingKit.NameBoardY, z);
                var name = board.AddComponent<CityManager>();
                name.text1 = Line(scene, board, new Vector3(0f, 0f, -0.08f), 0.55f);
            }
            yield return 0f;
        }
    }

    /// <summary>The way the player's train runs this trip (toward +X without a trip), so the ferry waits on its side.</summary>
    static bool TrainForward(Engine engine) =>
        engine.FindWithTag(Tags.GameController)?.GetComponent<GameManager>()?.Forward ?? true;

    void BuildTileData(Scene scene, TilePlan plan)
    {
        var data = scene.Create(Name + " Data");
        var t1 = scene.Create("Teleport 1", data.Transform);
        t1.Transform.SetPositionAndRotation(plan.Teleport1.Position, plan.Teleport1.Rotation);
        t1.AddComponent<TeleportPoint>();
        var t2 = scene.Create("Teleport 2", data.Transform);
        t2.Transform.SetPositionAndRotation(plan.Teleport2.Position, plan.Teleport2.Rotation);
        t2.AddComponent<TeleportPoint>();
        var cinematic = scene.Create("Cinematic", data.Transform);
        for (int i = 0; i < plan.CameraPoints.Count; i++)
        {
            var point = scene.Create("Camera point " + (i + 1), cinematic.Transform);
            point.Transform.SetPositionAndRotation(plan.CameraPoints[i].Position, plan.CameraPoints[i].Rotation);
        }
        // Kept under a parent of their own, apart from the plan's camera points above, and
        // computed here from the road plan.
        var roadPoints = scene.Create("Cinematic road", data.Transform);
        int n = 0;
        foreach (var pose in RoadCameraPoints(RoadPlan.Get(lowResolution), Tile))
            scene.Create("Road camera point " + ++n, roadPoints.Transform).Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
    }

    /// <summary>Spacing along each road of the cinematic points beside it.</summary>
    public const float RoadCameraSpacing = 120f;

    /// <summary>
    /// Camera points for a road vehicle's cinematic view: every <see cref="RoadCameraSpacing"/> along each
    /// road of the tile, alternating sides, a little off the paving and above it, looking across the road.
    /// </summary>
    internal static IEnumerable<Pose> RoadCameraPoints(RoadPlan plan, int tile)
    {
        foreach (var line in plan.LinesOfTile(tile))
        {
            int k = 0;
            // Starts half a spacing in: a road 250 long gets points at 60 and 180, and one of 60
            // or less gets none. The counter k restarts for each road, so each begins on the left.
            for (float s = RoadCameraSpacing * 0.5f; s < line.Length; s += RoadCameraSpacing, k++)
            {
                var (p, heading) = line.At(s);
                // The heading turned a quarter in the horizontal plane: a heading of +X gives a
                // left of +Z. It is already of unit length because the heading is.
                var left = new Vector3(-heading.Z, 0f, heading.X);
                float side = k % 2 == 0 ? 1f : -1f;
                // Measured from the centre line, so wider roads push the camera farther out: a
                // street's half width is 4.25, which puts the point 12.25 away.
                var at = p + left * side * (line.Profile.HalfWidth + 8f) + new Vector3(0f, 5f, 0f);
                // Aims at a spot 30 ahead on the straight tangent, at the road's height, so the
                // view slants down and forward. The sideways offset keeps the direction from ever
                // being zero.
                yield return new Pose(at, GameMath.LookRotation(p + heading * 30f - at));
            }
        }
    }

    void BuildSensors(Scene scene, TilePlan plan)
    {
        var root = scene.Create("Sensors");
        // Moved before the sensors are attached: they are children placed in world space, and
        // moving the root afterwards would carry them along.
        root.Transform.Position = plan.SensorManagerPosition;
        var manager = root.AddComponent<SensorManager>();
        manager.Sensor1 = Sensor(scene, root, 1, plan.Sensor1);
        manager.Sensor2 = Sensor(scene, root, 2, plan.Sensor2);
        manager.Blocker = BlockerTemplate;
        // The highway's sensors get the same x positions as the two rail sensors.
        HighwayEdges.AddSensors(scene, root, RoadPlan.Get(lowResolution), plan.Sensor1.X, plan.Sensor2.X);
    }

    static GameObject Sensor(Scene scene, GameObject parent, int id, Vector3 position)
    {
        var go = scene.Create("Sensor " + id, parent.Transform);
        go.Tag = Tags.Sensor;
        go.Transform.Position = position;
        // Turned to the rail's direction at its own x, so the box stands square to the track where
        // the line curves.
        go.Transform.Rotation = GameMath.LookRotation(WorldLayout.RailDirection(position.X));
        var box = go.AddComponent<BoxCollider>();
        box.Size = TilePlan.SensorSize;
        // Sets the bottom of the box 2 below the sensor's position whatever its height: a height
        // of 10 gives a centre of 3 and a span from -2 to 8.
        box.Center = new Vector3(0, TilePlan.SensorSize.Y * 0.5f - 2f, 0);
        box.IsTrigger = true;
        go.AddComponent<SceneLoader>().sensorID = id;
        return go;
    }

    /// <summary>A red buffer stop with a solid box, closing the rail at a world end.</summary>
    public static readonly Template BlockerTemplate = new("Blocker", go =>
    {
        var body = go.CreateChild("Buffer stop");
        body.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        body.Transform.LocalScale = new Vector3(3.4f, 2.4f, 1.2f);
        Renderer(body, WorldKit.UnitBox, WorldKit.Blocker);
        // The collider sits on the root, not on the scaled child, so its size is in plain units.
        // It reaches from 0 to 6 in height and is wider and taller than the visible stop.
        var wall = go.AddComponent<BoxCollider>();
        wall.Size = new Vector3(6f, 6f, 2f);
        wall.Center = new Vector3(0, 3f, 0);
    });

    static void BuildSign(Scene scene, SignPlan s)
    {
        var sign = scene.Create("Road sign");
        sign.Transform.SetPositionAndRotation(s.Position, s.Rotation);
        var post = scene.Create("Post", sign.Transform);
        post.Transform.LocalPosition = new Vector3(0, 2f, 0);
        post.Transform.LocalScale = new Vector3(0.2f, 4f, 0.2f);
        Renderer(post, WorldKit.UnitBox, WorldKit.Post);
        var board = scene.Create("Board", sign.Transform);
        // The board spans 3.6 to 6.8 in height, so it overlaps the top of the 4-unit post and
        // leaves no gap.
        board.Transform.LocalPosition = new Vector3(0, 5.2f, 0);
        board.Transform.LocalScale = new Vector3(7f, 3.2f, 0.15f);
        Renderer(board, WorldKit.UnitBox, WorldKit.SignBoard);
        var manager = sign.AddComponent<SignManager>();
        // The texts hang from the sign and not from the board, whose uneven scale would stretch
        // them. At z -0.1 they stand just clear of the board's face at -0.075.
        manager.textBefore = Line(scene, sign, new Vector3(0, 6.2f, -0.1f), 0.55f);
        manager.textCurrent = Line(scene, sign, new Vector3(0, 5.2f, -0.1f), 0.7f);
        manager.textNext = Line(scene, sign, new Vector3(0, 4.2f, -0.1f), 0.55f);
    }

    /// <summary>The number on a kilometre post's plate, on both faces.</summary>
    static void BuildKilometreNumber(Scene scene, SignPlan place, int km)
    {
        var post = scene.Create("Kilometre " + km);
        // The object's origin is lifted to the plate's height, so the two texts need only a
        // sideways offset.
        post.Transform.SetPositionAndRotation(place.Position + new Vector3(0f, LinesideKit.PlateHeight, 0f), place.Rotation);
        string text = km.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var t = Line(scene, post, new Vector3(side * 0.06f, 0f, 0f), 0.32f);
            // Turns each text outward: the one at x -0.06 by +90 degrees, the one at 0.06 by -90,
            // so each reads from its own side of the plate.
            t.Transform.LocalRotation = GameMath.Euler(0f, side * -90f, 0f);
            t.Color = new ColorRgba(20, 20, 20);
            t.Text = text;
        }
    }

    static void BuildCityBoard(Scene scene, SignPlan s)
    {
        var board = scene.Create("City board");
        board.Transform.SetPositionAndRotation(s.Position, s.Rotation);
        foreach (float x in (ReadOnlySpan<float>)[-3.5f, 3.5f])
        {
            var post = scene.Create("Post", board.Transform);
            post.Transform.LocalPosition = new Vector3(x, 2f, 0);
            post.Transform.LocalScale = new Vector3(0.3f, 4f, 0.3f);
            Renderer(post, WorldKit.UnitBox, WorldKit.Post);
        }
        var panel = scene.Create("Panel", board.Transform);
        panel.Transform.LocalPosition = new Vector3(0, 4.8f, 0);
        panel.Transform.LocalScale = new Vector3(9f, 2.2f, 0.2f);
        Renderer(panel, WorldKit.UnitBox, WorldKit.CityBoard);
        var city = board.AddComponent<CityManager>();
        city.text1 = Line(scene, board, new Vector3(0, 4.8f, -0.15f), 1f);
        city.text2 = Line(scene, board, new Vector3(0, 4.8f, 0.15f), 1f);
        // The second text lies behind the panel, so it is turned half round to read correctly from
        // there. Both texts clear the 0.2 thick panel by 0.05.
        city.text2.Transform.LocalRotation = GameMath.Euler(0, 180, 0);
    }

    /// <summary>
    /// Leaves the text itself unset: kilometre numbers are filled in by their builder, while the
    /// other callers hand the mesh to a manager component. The parent should be unscaled, or the
    /// letters are distorted.
    /// </summary>
    static TextMesh Line(Scene scene, GameObject parent, Vector3 local, float size)
    {
        var go = scene.Create("Text", parent.Transform);
        go.Transform.LocalPosition = local;
        var t = go.AddComponent<TextMesh>();
        t.Size = size;
        t.Color = ColorRgba.White;
        t.Anchor = TextAnchor.MiddleCenter;
        return t;
    }

    /// <summary>
    /// The material is assigned as a shared instance, so changing it later affects each renderer
    /// that holds it; the town's glass relies on this. The renderer is returned for callers that
    /// adjust it, as the lamp light does.
    /// </summary>
    static MeshRenderer Renderer(GameObject go, Mesh mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }
}
