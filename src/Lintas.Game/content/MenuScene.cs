/*
 * Puts together the menu scene in one pass of Build: the splash and exit overlays, a controller
 * object holding the menu's components, the showroom, the screens and the radio. MenuManager is
 * the shared hub: Build fills its vehicle lists, BuildShowroom gives it the turntable's transform,
 * and the screens and radio are then built around it. The order matters, since each later step
 * receives the menu as the earlier ones left it. TrackMesh and Solid are helpers that make the
 * showroom's geometry.
 */
using System.Numerics;
using Lintas.Ads;
using Lintas.Drive;
using Lintas.Menu;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// The menu scene "Menu": where the game starts and every trip returns to. The showroom (floor,
/// lights, the vehicle on its turntable seen through the orbit camera) under the menu's screens.
/// </summary>
internal static partial class MenuScene
{
    public const string Name = "Menu";

    /// <summary>City display names, city 1 first (stored under "Kota1".."Kota8" by the map).</summary>
    public static readonly string[] CityNames = CityWords.DefaultNames;

    /// <summary>
    /// Canvas layers from back to front, a larger number drawing over a smaller one. The gaps leave
    /// room to slot in another layer, such as 150 between the overlay and the privacy screen.
    /// </summary>
    public const int UiSortOrder = 0;
    public const int OverlaySortOrder = 100;
    public const int PrivacySortOrder = 200;
    public const int FadeSortOrder = 1000;

    public static void Build(Scene scene)
    {
        StartupOverlays.AddSplash(scene);
        StartupOverlays.AddExitMenu(scene);

        var vehicles = Vehicles.For(scene.Engine);
        var controller = scene.Create("Menu Controller");
        AddSound(controller);
        var menu = controller.AddComponent<MenuManager>();
        var gdpr = controller.AddComponent<GDPR>();
        var gifts = controller.AddComponent<GiftManager>();
        menu.gDPR = gdpr;
        // The menu's vehicle lists run in parallel: one index must mean the same vehicle in each,
        // so every pass adds exactly one entry to all eight. With three locomotives, the first
        // road vehicle gets index 3 everywhere.
        foreach (var loco in vehicles.Locomotives)
        {
            menu.vehicleNames.Add(loco.Name);
            menu.Values.Add(loco.Price);
            menu.vehicles.Add(loco.Template);
            menu.vehicleMaterial.Add(loco.Look.Body);
            menu.kacaMaterial.Add(loco.Look.Glass);
            menu.vehicleRims.Add(loco.Look.Rims);
            menu.vehicleLivery.Add(loco.Look.Livery);
            // This flag is what tells the two kinds apart once they share the lists: false on
            // rails, true on the road.
            menu.vehicleOnRoad.Add(false);
        }
        // The road vehicles follow the locomotives in the same list.
        foreach (var car in RoadFleet.For(scene.Engine).Vehicles)
        {
            menu.vehicleNames.Add(car.Name);
            menu.Values.Add(car.Price);
            menu.vehicles.Add(car.Template);
            menu.vehicleMaterial.Add(car.Look.Body);
            menu.kacaMaterial.Add(car.Look.Glass);
            menu.vehicleRims.Add(car.Look.Rims);
            menu.vehicleLivery.Add(car.Look.Livery);
            menu.vehicleOnRoad.Add(true);
        }

        BuildShowroom(scene, menu);
        var ui = new Ui(scene, menu, gdpr, gifts);
        ui.Build();
        // PanelHome is nullable and taken here as set, so this stays after the screens are built.
        var radio = RadioContent.AddToMenu(scene, menu, menu.PanelHome!);
        // One browser for the whole menu: the gallery picker opens the radio's.
        menu.fileBrowser = radio.browser;
    }

    static SndPlayer AddSound(GameObject go)
    {
        go.AddComponent<AudioSource>();
        var snd = go.AddComponent<SndPlayer>();
        snd.clickClip = InterfaceSounds.Click;
        snd.beepClip = InterfaceSounds.Beep;
        snd.engineStartClip = InterfaceSounds.EngineStart;
        return snd;
    }

    /// <summary>
    /// Moves the turntable and the camera's target together; the floor, ring and fill light have
    /// fixed positions and would stay behind.
    /// </summary>
    public static readonly Vector3 ShowroomSpot = Vector3.Zero;

    static void BuildShowroom(Scene scene, MenuManager menu)
    {
        // These settings belong to the engine rather than the scene, so each build of the menu
        // writes its own values over whatever was there.
        var settings = scene.Engine.RenderSettings;
        settings.AmbientSkyColor = new ColorRgba(120, 124, 140);
        settings.Fog = true;
        settings.FogColor = new ColorRgba(28, 32, 44);
        settings.FogStart = 60f;
        settings.FogEnd = 160f;
        settings.SkyTopColor = new ColorRgba(18, 22, 34);
        settings.SkyHorizonColor = new ColorRgba(52, 58, 76);

        SceneLights.Sun(scene, GameMath.Euler(48f, -35f, 0f), new ColorRgba(255, 246, 232), 1.15f);

        var fill = scene.Create("Fill Light");
        fill.Transform.Position = new Vector3(-8f, 9f, 10f);
        var fl = fill.AddComponent<Light>();
        fl.Type = LightType.Point;
        fl.Color = new ColorRgba(150, 180, 255);
        fl.Intensity = 0.6f;
        fl.Range = 40f;

        Solid(scene, "Floor", MeshKit.Plane(160f, 160f, 8, 8), new Material("Showroom Floor", new ColorRgba(58, 62, 72)), new Vector3(0, -0.45f, 0));
        // Made as a separate scene object, not a child of the turntable, so it stays still while
        // the deck turns inside it.
        Solid(scene, "Turntable Ring", MeshKit.Cylinder(13.5f, 0.3f, 48), new Material("Ring", new ColorRgba(200, 130, 40)), new Vector3(0, -0.33f, 0));

        // The turntable carries the vehicle and the stretch of track it stands on, so it turns with it.
        var turntable = scene.Create("RespawnPoint");
        turntable.Transform.Position = ShowroomSpot;
        turntable.AddComponent<CameraRotate>();
        var deck = turntable.CreateChild("Turntable");
        deck.Transform.LocalPosition = new Vector3(0, -0.25f, 0);
        var deckR = deck.AddComponent<MeshRenderer>();
        deckR.Mesh = MeshKit.Cylinder(13f, 0.2f, 48);
        deckR.SharedMaterial = new Material("Turntable", new ColorRgba(84, 88, 100));
        var track = turntable.CreateChild("Track");
        var trackR = track.AddComponent<MeshRenderer>();
        trackR.Mesh = TrackMesh(24f);
        trackR.SharedMaterial = new Material("Track", ColorRgba.White);
        menu.RespawnPoint = turntable.Transform;

        var target = scene.Create("Showroom Target");
        target.Transform.Position = ShowroomSpot + new Vector3(0, 2.2f, 0);

        var cam = scene.Create("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Rotation = GameMath.Euler(14f, 215f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.NearClip = 0.3f;
        // Fog is complete at 160, well short of this plane, so geometry is fully fogged before it
        // is cut off.
        camera.FarClip = 300f;
        var orbit = cam.AddComponent<CameraMenu>();
        orbit.target = target.Transform;
        orbit.distance = 24f;
        orbit.distanceMin = 12f;
        orbit.distanceMax = 40f;
        orbit.AutoRotate = true;
        orbit.orbitingSpeed = 0.06f;
    }

    static Mesh TrackMesh(float length)
    {
        // All pieces are one unit box, scaled first and then moved; the other order would scale
        // the offsets too. Heights overlap so no gaps show: rails span -0.14 to 0.02, sleepers
        // -0.15 to -0.05, the bed -0.20 to -0.14.
        var parts = new List<MeshPart>();
        var box = MeshKit.Box(1f);
        for (int s = -1; s <= 1; s += 2)
            parts.Add(new MeshPart(box, Matrix4x4.CreateScale(0.08f, 0.16f, length) * Matrix4x4.CreateTranslation(s * 0.53f, -0.06f, 0), new ColorRgba(170, 170, 176)));
        // For a length of 24, sleepers run from -11.7 in steps of 0.7 to 11.4, which makes 34.
        for (float z = -length * 0.5f + 0.3f; z < length * 0.5f; z += 0.7f)
            parts.Add(new MeshPart(box, Matrix4x4.CreateScale(2.0f, 0.1f, 0.24f) * Matrix4x4.CreateTranslation(0, -0.1f, z), new ColorRgba(92, 70, 52)));
        parts.Add(new MeshPart(box, Matrix4x4.CreateScale(2.8f, 0.06f, length) * Matrix4x4.CreateTranslation(0, -0.17f, 0), new ColorRgba(110, 106, 100)));
        return MeshKit.Merge(parts, "Showroom Track");
    }

    static void Solid(Scene scene, string name, Mesh mesh, Material material, Vector3 at)
    {
        var go = scene.Create(name);
        go.Transform.Position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
    }
}
