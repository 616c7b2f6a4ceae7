using System.Numerics;
using Lintas.Platform;
using Lintas.Rail;

namespace Lintas;

/// <summary>
/// A second track beside the player's in some tiles, with an AI freight train running along it:
/// its rail (a <see cref="TrainManager"/> of its own), the track mesh, and the train with its wagons.
/// The line lies <see cref="Offset"/> to the right of the main rail (away from the platforms), inside the levelled corridor.
/// </summary>
internal static class SideLine
{
    public const float Offset = 5f;
    /// <summary>AI train speed, units per second: slower than the player's top speed, so the player overtakes.</summary>
    public const float Speed = 16f;
    public const int Wagons = 4;

    /// <summary>The tiles with a side line and, for each, the first locomotive model and wagon of its train.</summary>
    static readonly Dictionary<int, (int Loco, int Wagon)> Lines = new() { [2] = (3, 4), [4] = (1, 5), [5] = (3, 6), [7] = (1, 4) };

    public static bool Has(int tile) => Lines.ContainsKey(tile);

    /// <summary>A point of the side line at world x.</summary>
    public static Vector3 Point(WorldLayout world, float x)
    {
        var d = WorldLayout.RailDirection(x);
        var left = Vector3.Normalize(new Vector3(-d.Z, 0f, d.X));
        return world.RailPoint(x) - left * Offset;
    }

    /// <summary>Any thread: the side line's track meshes between x0 and x1, in chunks as the main track.</summary>
    public static void PlanTrack(List<Mesh> into, WorldLayout world, float x0, float x1, float chunk)
    {
        for (float cx = x0; cx < x1 - 0.01f; cx += chunk)
        {
            float cEnd = MathF.Min(x1, cx + chunk);
            int steps = (int)MathF.Ceiling((cEnd - cx) / 5f);
            var path = new Vector3[steps + 1];
            for (int k = 0; k <= steps; k++) path[k] = Point(world, cx + (cEnd - cx) * k / steps);
            into.Add(WorldKit.Track(path));
        }
    }

    /// <summary>Main thread: the side rail and its train, which starts 300 units into the tile heading +X.</summary>
    public static GameObject Build(Scene scene, WorldLayout world, int tile)
    {
        var (locoModel, wagonNumber) = Lines[tile];
        var rails = scene.Create("Side rails");
        var manager = rails.AddComponent<TrainManager>();
        float x0 = MathF.Max(WorldLayout.RailStartX, (tile - 1) * WorldLayout.TileWidth), x1 = MathF.Min(WorldLayout.RailEndX, tile * WorldLayout.TileWidth);
        int steps = Math.Max(1, (int)MathF.Round((x1 - x0) / WorldLayout.RailPointSpacing));
        for (int k = 0; k <= steps; k++)
        {
            var point = scene.Create("Point " + k, rails.Transform);
            point.Transform.Position = Point(world, x0 + (x1 - x0) * k / steps);
            manager.pathPoint.Add(point);
        }

        float startX = x0 + 300f;
        var vehicles = Vehicles.For(scene.Engine);
        var train = scene.Create("AI train");
        train.Transform.SetPositionAndRotation(Point(world, startX), GameMath.LookRotation(Point(world, startX + 5f) - Point(world, startX)));
        train.SetActive(false);
        // Each AI train its own paint, drawn from the built-in liveries; the player's materials stay untouched.
        var look = new VehicleLook("AI freight", s_stripes.Value, new ColorRgba(50, 60, 70), new ColorRgba(90, 90, 96));
        var model = new Vehicles.Model(train, look, vehicles.Chassis, shareAs: AiLocomotiveShare(locoModel));
        AiLocomotiveBuild(locoModel)(model);
        model.Finish();
        float length = locoModel == 3 ? 19.9f : 15.4f;
        train.AddComponent<Rigidbody>().IsKinematic = true;
        var box = train.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, 4.6f, length);
        box.Center = new Vector3(0f, 2.3f, 0f);
        var joint = train.CreateChild("BackJoint");
        joint.Transform.LocalPosition = new Vector3(0f, 0f, -length * 0.5f - 0.1f);
        // The train works the crossings it drives through, as the player's does.
        var volume = train.CreateChild("TriggerKA");
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(2.6f, 3f, length);
        trigger.Center = new Vector3(0f, 2f, 0f);
        trigger.IsTrigger = true;
        volume.AddComponent<KAManager>();

        train.AddComponent<Menu.RandomTextureAI>().vehicleMaterial = look.Body;

        var ai = train.AddComponent<TrainMoverAI>();
        ai.trainManager = manager;
        ai.movementSpeed = Speed;
        ai.BackJoint = joint;
        ai.wagonku = vehicles.Wagons[wagonNumber - 1];
        ai.JumlahGerbong = Wagons;
        ai.ParentFolder = scene.Create("AI wagons");
        ai.Forward = true;
        train.SetActive(true);
        return train;
    }

    /// <summary>The AI trains' factory paint, under the livery each one draws.</summary>
    static readonly Lazy<Texture> s_stripes = new(Stripes);

    /// <summary>Paints the AI trains' livery ahead of the main thread's build.</summary>
    public static void Warm(int tile)
    {
        _ = s_stripes.Value;
        // The AI train's locomotive and wagons share their meshes between copies: made here, on the tile's worker.
        var (locoModel, wagonNumber) = Lines[tile];
        Vehicles.Model.WarmShared(AiLocomotiveShare(locoModel), AiLocomotiveBuild(locoModel));
        Vehicles.WarmWagon(wagonNumber);
    }

    static string AiLocomotiveShare(int locoModel) => "AI locomotive " + locoModel;
    static Action<Vehicles.Model> AiLocomotiveBuild(int locoModel) => locoModel == 3 ? Vehicles.BuildGajah : Vehicles.BuildMerak;

    static Texture Stripes()
    {
        var t = new Texture(32, 4, name: "AI livery");
        for (int x = 0; x < 32; x++)
        {
            var c = x < 7 ? new ColorRgba(40, 40, 44) : x < 10 ? new ColorRgba(250, 200, 40) : x < 26 ? new ColorRgba(90, 96, 104) : new ColorRgba(60, 60, 64);
            for (int y = 0; y < 4; y++) t.SetPixel(x, y, c);
        }
        t.Smooth = false;
        t.MarkChanged();
        return t;
    }
}
