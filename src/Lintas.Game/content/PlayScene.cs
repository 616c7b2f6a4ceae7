/*
 * Registers the driving scene as a callback in the catalogue and assembles it in code when that
 * callback runs. Build makes the sky and the world objects first, then the camera and the screens,
 * and the GameManager after them. The controller's fields are then filled with the objects made
 * earlier, and the Wire methods connect the screens to it. That order has to hold, because each
 * step takes objects returned by the steps before it.
 */
using System.Numerics;
using Lintas.Cameras;
using Lintas.Control;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Rail;
using Lintas.Traffic;

namespace Lintas;

/// <summary>
/// The driving scene "Play": the controller, the spawn points of the eight cities on the player's
/// rail at their stations, the rails of every tile, the finish marker, the loading screen, the fade,
/// the route labels, the traffic sets, the sky and the main camera. The tiles "Terrain 1" … "Terrain 8"
/// stream in beside it.
/// </summary>
internal static partial class PlayScene
{
    public const string Name = "Play";
    /// <summary>
    /// Higher than FadeSortOrder, so the loading screen shows over the black fade instead of being
    /// hidden by it.
    /// </summary>
    public const int LoadingSortOrder = 15000;
    public const int FadeSortOrder = 14000;

    public static void Register(SceneCatalogue catalogue, GameOptions options)
    {
        bool lowResolution = options.LowResolutionTerrain;
        // The terrain resolution is read once, at registration, and shared with the tile scenes
        // below so that rail and terrain agree. The other options are read from the options object
        // each time the scene is built.
        catalogue.Register(Name, scene => Build(scene, WorldLayout.Get(lowResolution), options.TimeOfDay, options.StartFuel, options.TestCarCity));
        for (int tile = 1; tile <= WorldLayout.Tiles; tile++) catalogue.Register(new TerrainTileScene(tile, lowResolution));
    }

    /// <summary>
    /// The callback describes one finish marker around its own origin. The trigger reaches 15 to
    /// either side, 10 along Z, and from 2 below the origin to 10 above it (centre 4, height 12),
    /// so it is much wider than the visible gate.
    /// </summary>
    static readonly Template FinishTemplate = new("Finish", go =>
    {
        go.Tag = Tags.Finish;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(30f, 12f, 20f);
        box.Center = new Vector3(0f, 4f, 0f);
        box.IsTrigger = true;
        // Posts 7 high centred at 3.5 stand on the origin's level and reach 7. The banner covers
        // 6.6 to 7.8, so it overlaps their tops, and its width of 10.4 is the 10 between post
        // centres plus half a post at each end.
        foreach (float side in (ReadOnlySpan<float>)[-5f, 5f])
        {
            var post = go.CreateChild("Post");
            post.Transform.LocalPosition = new Vector3(side, 3.5f, 0f);
            post.Transform.LocalScale = new Vector3(0.4f, 7f, 0.4f);
            var r = post.AddComponent<MeshRenderer>();
            r.Mesh = WorldKit.UnitBox;
            r.SharedMaterial = WorldKit.Post;
        }
        var banner = go.CreateChild("Banner");
        banner.Transform.LocalPosition = new Vector3(0f, 7.2f, 0f);
        banner.Transform.LocalScale = new Vector3(10.4f, 1.2f, 0.2f);
        var br = banner.AddComponent<MeshRenderer>();
        br.Mesh = WorldKit.UnitBox;
        br.SharedMaterial = FinishBanner;
        // A chevron over the banner pointing down at the finish line.
        var arrow = go.CreateChild("Arrow");
        arrow.Transform.LocalPosition = new Vector3(0f, 10f, 0f);
        arrow.AddComponent<Lintas.Traffic.Arrow>();
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var bar = arrow.CreateChild("Bar");
            bar.Transform.LocalPosition = new Vector3(side * 0.7f, 0.7f, 0f);
            bar.Transform.LocalRotation = GameMath.Euler(0f, 0f, side * 45f);
            bar.Transform.LocalScale = new Vector3(0.45f, 2.2f, 0.3f);
            var ar = bar.AddComponent<MeshRenderer>();
            ar.Mesh = WorldKit.UnitBox;
            ar.SharedMaterial = FinishBanner;
        }
    });

    /// <summary>
    /// Initialised after FinishTemplate in this file, which is fine only because the template's
    /// callback reads the field when it runs, not when the lambda is created. Running the callback
    /// during static initialisation would find null here.
    /// </summary>
    static readonly Material FinishBanner = new("Finish banner", new ColorRgba(240, 200, 40)) { EmissionColor = new ColorRgba(90, 70, 10) };

    /// <summary>The interface sounds the buttons play.</summary>
    static void AddSounds(Scene scene)
    {
        var go = scene.Create("SndPlayer");
        go.AddComponent<AudioSource>();
        var snd = go.AddComponent<SndPlayer>();
        snd.clickClip = InterfaceSounds.Click;
        snd.beepClip = InterfaceSounds.Beep;
        snd.engineStartClip = InterfaceSounds.EngineStart;
    }

    /// <summary>
    /// Each nullable argument has its own fallback: no timeOfDay uses the stored trip start, no
    /// startFuel adds no StartingFuel, and no testCarCity leaves the controller's roadVehicle and
    /// roadStartCity untouched.
    /// </summary>
    static void Build(Scene scene, WorldLayout world, float? timeOfDay, float? startFuel, int? testCarCity)
    {
        // The command line's time wins over the one chosen on the route map.
        SkyContent.AddSky(scene, SkyContent.DefaultFlags, timeOfDay ?? TripTime.StoredStart(scene.Engine), SkyContent.PlayDaySeconds);

        var spawns = scene.Create("Spawns");
        var railsRoot = scene.Create("Rails");
        // One slot more than there are tiles, so a tile number is its own index. Slot 0 stays
        // null, and the loops here start at 1.
        var spawnObjects = new GameObject[WorldLayout.Tiles + 1];
        var railObjects = new GameObject[WorldLayout.Tiles + 1];
        for (int tile = 1; tile <= WorldLayout.Tiles; tile++)
        {
            var spawn = scene.Create("Spawn" + tile, spawns.Transform);
            float sx = WorldLayout.StationX(tile);
            // Straight track at every station, so the rail heads along +X here.
            spawn.Transform.SetPositionAndRotation(world.RailPoint(sx), GameMath.LookRotation(WorldLayout.RailDirection(sx)));
            spawnObjects[tile] = spawn;

            var rails = scene.Create("Rails" + tile, railsRoot.Transform);
            var manager = rails.AddComponent<TrainManager>();
            var points = world.RailPointsOfTile(tile);
            // Rail points are added in the order the layout returns them, so "Point k" sits at
            // points[k] and is appended to pathPoint as the k-th entry. Changing the loop order
            // would change the path.
            for (int k = 0; k < points.Count; k++)
            {
                var point = scene.Create("Point " + k, rails.Transform);
                point.Transform.Position = points[k];
                point.AddComponent<TrafficPoint>();
                manager.pathPoint.Add(point);
            }
            railObjects[tile] = rails;
        }

        var roads = RoadPlan.Get(world.LowResolution);
        var roadSpawns = scene.Create("RoadSpawns");
        // Unlike the tile arrays this list starts at 0: city 3 is roadSpawnObjects[2], while its
        // rail spawn is spawnObjects[3].
        var roadSpawnObjects = new List<GameObject>();
        for (int city = 1; city <= WorldLayout.Tiles; city++)
        {
            var pose = roads.Spawn(city);
            var spawn = scene.Create("RoadSpawn" + city, roadSpawns.Transform);
            spawn.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
            roadSpawnObjects.Add(spawn);
        }

        var traffic = new GameObject[3];
        // The positions matter: entries 0, 1 and 2 are assigned to TrafficLow, TrafficMedium and
        // TrafficHight further down. All three sets start inactive.
        string[] trafficNames = ["TrafficLow", "TrafficMedium", "TrafficHight"];
        for (int i = 0; i < 3; i++)
        {
            traffic[i] = scene.Create(trafficNames[i]);
            traffic[i].SetActive(false);
        }
        TrafficPools.Build(scene);

        var cam = scene.Create(HiddenObject.CameraName);
        cam.Tag = Camera.MainCameraTag;
        // Switched off before its components are added, so that they do not wake until the end of
        // Build.
        cam.SetActive(false);
        // The opening view is 24 behind the first station along X and 8 above the rail, pitched by
        // 10 degrees and turned by 90 to look along the track.
        cam.Transform.SetPositionAndRotation(world.RailPoint(WorldLayout.StationX(1)) + new Vector3(-24f, 8f, 0f), GameMath.Euler(10f, 90f, 0f));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.5f;
        camera.FarClip = 3000f;
        var chase = cam.AddComponent<CameraController>();

        // One texture links two steps: the minimap camera and the train screen both receive it, so
        // it has to exist before either is built.
        var minimap = new RenderTexture(MinimapWidth, MinimapHeight, "Minimap");
        AddMinimapCamera(scene, minimap);
        var ui = BuildUi(scene);
        // Started straight into a trip, the pause menu is still there.
        if (!Lintas.Ads.NativeAds.Exists(scene.Engine)) StartupOverlays.AddExitMenu(scene);
        var train = BuildTrainScreen(scene, minimap);
        var fuel = BuildFuelScreen(scene, train);
        // The pattern matches any value, zero included: a start fuel of 0 still adds the component
        // with 0 litres, and only null skips it.
        if (startFuel is { } litres) fuel.Tank.GameObject.AddComponent<StartingFuel>().litres = litres;
        var stops = BuildStopButtons(train);
        // Needs the stop buttons and the fuel button, so it can run only after both screens have
        // been built.
        MoveStopButtonsForRoad(train, stops, fuel.ButtonFuel);
        chase.CameraLooks = train.CameraLooks;
        AddSounds(scene);
        RadioContent.AddToPlay(scene, train.Sembunyi.GameObject);

        // The controller comes last: every object it reads is in place when it wakes.
        var controller = scene.Create("GameManager");
        controller.Tag = Tags.GameController;
        controller.AddComponent<DrivenVehicle>();
        var gm = controller.AddComponent<GameManager>();
        controller.AddComponent<RoadCarKeys>().gameManager = gm;
        for (int tile = 1; tile <= WorldLayout.Tiles; tile++)
        {
            gm.SetSpawn(tile, spawnObjects[tile]);
            gm.SetRails(tile, railObjects[tile]);
        }
        // The controller receives the template itself; no finish marker is placed while the scene
        // is being built.
        gm.finishObject = FinishTemplate;
        gm.RoadSpawns = roadSpawnObjects;
        gm.roadShift = new HighwayEdges(roads);
        if (testCarCity is { } startCity)
        {
            gm.roadVehicle = TestCar.Template;
            gm.roadStartCity = startCity;
        }
        // Locomotives go in before road vehicles, and a road vehicle is added to both lists. With
        // 3 locomotives, the first road car is the fourth entry added to Vehicle but the first
        // added to RoadTemplates, so an index from one list does not fit the other.
        foreach (var loco in Vehicles.For(scene.Engine).Locomotives) gm.Vehicle.Add(loco.Template);
        foreach (var car in RoadFleet.For(scene.Engine).Vehicles)
        {
            gm.Vehicle.Add(car.Template);
            gm.RoadTemplates.Add(car.Template);
        }
        (gm.TrafficLow, gm.TrafficMedium, gm.TrafficHight) = (traffic[0], traffic[1], traffic[2]);
        gm.cameraControl = chase;
        (gm.KontrolSetir, gm.KontrolTombol) = (train.Road?.KontrolSetir, train.Road?.KontrolTombol);
        gm.CanvasLoading = ui.Loading;
        gm.loadingBar = ui.Bar;
        gm.screenFade = ui.Fade;
        gm.Origin = ui.Origin;
        gm.Destination = ui.Destination;
        chase.Cinematic.gameManager = gm;
        WireTrainScreen(train, gm, chase);
        WireFuelScreen(fuel, gm);
        WireStopButtons(stops, gm);
        BuildGuide(scene, train, chase, gm);
        AddGps(scene, roads);
        AddTestInput(train.Road?.Root);
        // The camera wakes after the controller has placed the train, so it films it from the first frame.
        cam.SetActive(true);
    }
}
