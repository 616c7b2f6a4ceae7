using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// A small freight yard beside the main line in the tiles with a side line: a siding with buffer
/// stops, a loading stand and a gantry crane over both, and the cargo point: a volume over the main
/// line tagged for the cargo sensor, with the load waiting on the stand as the stop root's child 1.
/// The yard lies on the side away from the side line, well past the fuel stop and short of the
/// tile's end.
/// </summary>
internal static class CargoPoint
{
    /// <summary>Distance along the rail from the station: clear of the town, the fuel stop and the tile's end sensors.</summary>
    public const float OffsetFromStation = 950f;
    /// <summary>Length along the rail of the stop volume: a train braking from speed has room to stop in it.</summary>
    public const float StopLength = 90f;
    public const float StopWidth = 6f;
    /// <summary>The stand's middle from the main line's centre, to the left of +X (toward +Z).</summary>
    public const float StandOffset = 4.8f;
    const float SidingOffset = 9.4f, SidingHalfLength = 60f;
    /// <summary>Top of the stand above the rail top (the ground is one unit below it).</summary>
    public const float StandTop = -0.7f;

    static readonly Material Concrete = new("Yard stand", new ColorRgba(150, 148, 140));
    static readonly Material Crane = new("Gantry", new ColorRgba(236, 176, 24));
    static readonly Material CraneDark = new("Gantry trolley", new ColorRgba(50, 52, 58));
    static readonly Material[] ContainerPaint = [new("Container red", new ColorRgba(176, 48, 36)), new("Container blue", new ColorRgba(30, 84, 150))];
    static readonly Material ContainerRibs = new("Container ribs", new ColorRgba(60, 60, 62));
    static readonly Material Wood = new("Crate wood", new ColorRgba(176, 128, 72));
    static readonly Material Steel = new("Pipe steel", new ColorRgba(120, 128, 136));
    static readonly Mesh Pipe = MeshKit.Cylinder(0.32f, 6f, 12);

    public static bool Has(int tile) => SideLine.Has(tile);
    public static float X(int tile) => WorldLayout.StationX(tile) + OffsetFromStation;

    public static GameObject Build(Scene scene, WorldLayout world, int tile)
    {
        float x = X(tile);
        var pose = (world.RailPoint(x), GameMath.LookRotation(WorldLayout.RailDirection(x)));
        BuildYard(scene, world, x, pose);

        // In the stop's frame the main line runs along +Z and its left (toward +Z in the world) is −X.
        var stop = scene.Create("Cargo point");
        stop.Transform.SetPositionAndRotation(pose.Item1, pose.Item2);
        var marker = scene.Create("Pickup marker", stop.Transform);
        WorldKit.TriggerVolume(marker, Tags.Pickup, new Vector3(StopWidth, 8f, StopLength), new Vector3(0f, 3f, 0f));

        var load = scene.Create("Muatan", stop.Transform);
        load.Transform.LocalPosition = new Vector3(-StandOffset, StandTop, 0f);
        BuildLoad(load, tile);
        return stop;
    }

    const int SidingSteps = 24;

    /// <summary>The siding's centre line: it follows the main line's bend, in world coordinates.</summary>
    static Vector3[] SidingPath(WorldLayout world, float x)
    {
        var path = new Vector3[SidingSteps + 1];
        for (int k = 0; k <= SidingSteps; k++) path[k] = Beside(world, x - SidingHalfLength + 2f * SidingHalfLength * k / SidingSteps, SidingOffset);
        return path;
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<(WorldLayout, float), Mesh> s_sidings = new();

    /// <summary>The siding's track, made once per yard (on the tile's worker, see <see cref="Warm"/>).</summary>
    static Mesh SidingTrack(WorldLayout world, float x) =>
        s_sidings.TryGetValue((world, x), out var mesh) ? mesh : s_sidings.GetOrAdd((world, x), WorldKit.Track(SidingPath(world, x)));

    /// <summary>Makes the tile's siding track ahead of the main thread's build.</summary>
    public static void Warm(WorldLayout world, int tile) => SidingTrack(world, X(tile));

    static void BuildYard(Scene scene, WorldLayout world, float x, (Vector3 Position, Quaternion Rotation) pose)
    {
        var yard = scene.Create("Freight yard");
        yard.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);

        var path = SidingPath(world, x);
        var siding = scene.Create("Siding");
        var track = siding.AddComponent<MeshRenderer>();
        track.Mesh = SidingTrack(world, x);
        track.SharedMaterial = WorldKit.VertexColoured;
        foreach (var end in (ReadOnlySpan<Vector3>)[path[0], path[SidingSteps]])
        {
            var stopBlock = scene.Create("Buffer stop", siding.Transform);
            stopBlock.Transform.SetPositionAndRotation(end + new Vector3(0f, 0.6f, 0f), pose.Rotation);
            stopBlock.Transform.LocalScale = new Vector3(3f, 1.2f, 1f);
            Renderer(stopBlock, WorldKit.UnitBox, WorldKit.Blocker);
        }

        Part(yard, "Stand", new Vector3(-StandOffset, StandTop - 0.2f, 0f), new Vector3(3.4f, 0.4f, 16f), Concrete);
        // A gantry over the stand and the siding: four legs, two girders across, a trolley and its hoist above the stand.
        const float near = -2.8f, far = -12.6f, legTop = 7.5f;
        foreach (float z in (ReadOnlySpan<float>)[-6f, 6f])
        {
            foreach (float lx in (ReadOnlySpan<float>)[near, far])
                Part(yard, "Gantry leg", new Vector3(lx, (legTop - 1f) * 0.5f, z), new Vector3(0.4f, legTop + 1f, 0.4f), Crane);
            Part(yard, "Gantry girder", new Vector3((near + far) * 0.5f, legTop + 0.3f, z), new Vector3(near - far + 0.4f, 0.6f, 0.6f), Crane);
        }
        Part(yard, "Trolley", new Vector3(-StandOffset, legTop + 0.9f, 0f), new Vector3(1.6f, 0.6f, 12.6f), CraneDark);
        Part(yard, "Hoist", new Vector3(-StandOffset, legTop - 0.6f, 0f), new Vector3(0.08f, 2.4f, 0.08f), CraneDark);
        Part(yard, "Spreader", new Vector3(-StandOffset, legTop - 1.9f, 0f), new Vector3(2.2f, 0.2f, 5.8f), Crane);
    }

    /// <summary>A point <paramref name="offset"/> to the left of the main line (toward +Z) at world x.</summary>
    static Vector3 Beside(WorldLayout world, float x, float offset)
    {
        var d = WorldLayout.RailDirection(x);
        return world.RailPoint(x) + new Vector3(-d.Z, 0f, d.X) * offset;
    }

    public enum Load { Container, Crates, Pipes }

    public static Load LoadOf(int tile) => tile switch { 4 => Load.Crates, 5 => Load.Pipes, _ => Load.Container };

    /// <summary>The tile's load, its origin at the middle of its underside, its length along +Z.</summary>
    static void BuildLoad(GameObject load, int tile)
    {
        switch (LoadOf(tile))
        {
            case Load.Container:
                var paint = ContainerPaint[tile == 7 ? 1 : 0];
                Part(load, "Container", new Vector3(0f, 1.3f, 0f), new Vector3(2.44f, 2.6f, 6.06f), paint);
                for (int i = -4; i <= 4; i++)
                    Part(load, "Rib", new Vector3(0f, 1.3f, i * 0.7f), new Vector3(2.5f, 2.5f, 0.08f), ContainerRibs);
                break;
            case Load.Crates: // on a pallet
                Part(load, "Pallet", new Vector3(0f, 0.08f, 0f), new Vector3(2.4f, 0.16f, 4f), Wood);
                for (int i = 0; i < 6; i++)
                {
                    float cx = i % 2 == 0 ? -0.6f : 0.6f, cz = -1.3f + i / 2 * 1.3f;
                    float h = i % 3 == 1 ? 1.1f : 0.9f;
                    Part(load, "Crate", new Vector3(cx, 0.16f + h * 0.5f, cz), new Vector3(1.12f, h, 1.2f), Wood);
                }
                Part(load, "Crate", new Vector3(0f, 0.16f + 1.1f + 0.45f, 0f), new Vector3(1.12f, 0.9f, 1.2f), Wood);
                break;
            case Load.Pipes: // stacked three, two, one on chocks
                foreach (float z in (ReadOnlySpan<float>)[-2.2f, 2.2f])
                    Part(load, "Chock", new Vector3(0f, 0.1f, z), new Vector3(2.2f, 0.2f, 0.3f), Wood);
                int n = 0;
                for (int row = 0; row < 3; row++)
                    for (int k = 0; k < 3 - row; k++)
                    {
                        var pipe = load.CreateChild("Pipe " + ++n);
                        pipe.Transform.LocalPosition = new Vector3((k - (2 - row) * 0.5f) * 0.66f, 0.2f + 0.32f + row * 0.56f, 0f);
                        pipe.Transform.LocalRotation = GameMath.Euler(90f, 0f, 0f);
                        Renderer(pipe, Pipe, Steel);
                    }
                break;
        }
    }

    static void Part(GameObject parent, string name, Vector3 at, Vector3 size, Material material) =>
        WorldKit.Box(parent, name, at, size, material);

    static void Renderer(GameObject go, Mesh mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
    }
}
