using System.Numerics;
using Lintas.Control;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.Drive;

/// <summary>
/// A headless game with a small driving scene ("Test Play") and eight tiny tile scenes that replace
/// the real ones: each tile scene holds only its data object (teleport 1 at 100 units into the
/// tile, teleport 2 100 units before its end, the cinematic parent). Spawn points sit at
/// <see cref="SpawnX"/>, so tests can put cities where an edge case wants them.
/// </summary>
internal sealed class DriveSceneFixture : IDisposable
{
    public const string PlayName = "Test Play";
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lintas-drive-" + Guid.NewGuid().ToString("N"));

    public DriveSceneFixture()
    {
        Game = LintasGame.CreateHeadless(_dir, new GameOptions { Ads = "offline" });
        GameInput.Zero();
        for (int tile = 1; tile <= 8; tile++)
        {
            int t = tile;
            Game.Engine.Scenes.Catalogue.Register(TileNames.SceneName(t), scene => { BuildTile(scene, t); TileExtra?.Invoke(scene, t); });
        }
        Game.Engine.Scenes.Catalogue.Register(PlayName, BuildPlay);
    }

    public LintasGame Game { get; }
    public Engine Engine => Game.Engine;

    /// <summary>World X of city 1..8's spawn point (index 0 unused); defaults to the middle of tile N.</summary>
    public float[] SpawnX { get; } = [0, 2000, 6000, 10000, 14000, 18000, 22000, 26000, 30000];

    /// <summary>Adds content to tile N's scene after its data object.</summary>
    public Action<Scene, int>? TileExtra { get; set; }

    /// <summary>Runs before the controller wakes: add objects the scene should already hold.</summary>
    public Action<Scene>? Extra { get; set; }

    public GameManager Manager => Game.FindWithTag(Tags.GameController)!.GetComponent<GameManager>()!;
    public FollowProbe Camera { get; private set; } = null!;
    public GameObject KontrolSetir { get; private set; } = null!;
    public GameObject KontrolTombol { get; private set; } = null!;
    public GameObject[] TrafficSets { get; private set; } = [];

    public static readonly Quaternion SpawnRotation = GameMath.Euler(0f, 80f, 0f);

    public static Vector3 Teleport1Of(int tile) => new((tile - 1) * 4000 + 100, 5, 2000);
    public static Vector3 Teleport2Of(int tile) => new(tile * 4000 - 100, 5, 2000);

    public void StartPlay()
    {
        Game.LoadScene(PlayName);
        Assert.True(Game.RunUntil(() => !Manager.CanvasLoading!.ActiveSelf, 10f), "the first tile never finished loading");
    }

    void BuildPlay(Scene scene)
    {
        var controller = scene.Create("GameManager");
        controller.Tag = Tags.GameController;
        controller.SetActive(false);
        var gm = controller.AddComponent<GameManager>();
        for (int city = 1; city <= 8; city++)
        {
            var spawn = scene.Create("Spawn" + city);
            spawn.Transform.SetPositionAndRotation(new Vector3(SpawnX[city], 5, 2000), SpawnRotation);
            gm.SetSpawn(city, spawn);
        }
        gm.Vehicle.Add(new Template("Vehicle 0", go => { go.Tag = Tags.Player; go.AddComponent<WagonProbe>(); }));
        gm.Vehicle.Add(new Template("Vehicle 1", go => go.Tag = Tags.Player));
        gm.finishObject = new Template("Finish", go => go.Tag = "Finish");

        var canvas = UiBuilder.CreateCanvas(scene, "Canvas");
        var loading = UiBuilder.CreateRect(canvas.GameObject, "CanvasLoading").GameObject;
        gm.CanvasLoading = loading;
        gm.loadingBar = UiBuilder.CreateImage(loading, "Bar", ColorRgba.White);
        gm.screenFade = UiBuilder.CreateImage(canvas.GameObject, "Fade", ColorRgba.Black);
        gm.Origin = UiBuilder.CreateText(canvas.GameObject, "Origin", "", 30, ColorRgba.White);
        gm.Destination = UiBuilder.CreateText(canvas.GameObject, "Destination", "", 30, ColorRgba.White);
        KontrolSetir = UiBuilder.CreateRect(canvas.GameObject, "KontrolSetir").GameObject;
        KontrolTombol = UiBuilder.CreateRect(canvas.GameObject, "KontrolTombol").GameObject;
        KontrolSetir.SetActive(false);
        KontrolTombol.SetActive(false);
        gm.KontrolSetir = KontrolSetir;
        gm.KontrolTombol = KontrolTombol;
        TrafficSets = [scene.Create("TrafficLow"), scene.Create("TrafficMedium"), scene.Create("TrafficHight")];
        foreach (var t in TrafficSets) t.SetActive(false);
        (gm.TrafficLow, gm.TrafficMedium, gm.TrafficHight) = (TrafficSets[0], TrafficSets[1], TrafficSets[2]);

        var cam = scene.Create("MainCamera");
        Camera = cam.AddComponent<FollowProbe>();
        gm.cameraControl = Camera;

        Extra?.Invoke(scene);
        controller.SetActive(true);
    }

    static void BuildTile(Scene scene, int tile)
    {
        var data = scene.Create(TileNames.SceneName(tile) + " Data");
        var t1 = scene.Create("Teleport 1", data.Transform);
        t1.Transform.SetPositionAndRotation(Teleport1Of(tile), GameMath.Euler(0, 90, 0));
        var t2 = scene.Create("Teleport 2", data.Transform);
        t2.Transform.SetPositionAndRotation(Teleport2Of(tile), GameMath.Euler(0, -90, 0));
        scene.Create("Cinematic", data.Transform);
    }

    public void Dispose()
    {
        Game.Dispose();
        GameInput.Zero();
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }
}

/// <summary>Counts the calls a driving camera gets.</summary>
internal sealed class FollowProbe : Behaviour, ICameraFollow
{
    public int FollowCalls;
    public void CameraFollow() => FollowCalls++;
}

/// <summary>Counts the wagon rebuilds a train gets.</summary>
internal sealed class WagonProbe : Behaviour, IWagonRespawn
{
    public int SpawnCalls;
    public void SpawnWagon() => SpawnCalls++;
}
