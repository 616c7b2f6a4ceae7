using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// A station's two platforms, one each side of the track and following its curve, and its
/// passenger stop: a volume over the track along the platforms, tagged for the passenger sensor,
/// with the group of waiting figures as the stop root's child 1. The figures wait on the kerb-side
/// platform of the train that arrives: left of its travel when traffic keeps left, right when it
/// keeps right. Where a side line runs past the station, the platform on that side stands beyond it.
/// </summary>
internal static class PassengerStop
{
    public const float PlatformLength = 180f, PlatformWidth = 4f;
    /// <summary>The platform's middle from the rail's centre line, on a side without a side line.</summary>
    public const float PlatformOffset = 4.6f;
    /// <summary>Platform surface above the rail top; it stands on ground one unit below the rail.</summary>
    public const float PlatformTop = 0.2f;
    const float PlatformDepth = 1.2f + PlatformTop;
    /// <summary>Length along the track of the stop volume: a train braking from speed has room to stop in it.</summary>
    public const float StopLength = 170f;
    /// <summary>Across the track: the rail bends by up to two units over the platform's length.</summary>
    public const float StopWidth = 8f;
    public const int MinFigures = 3, MaxFigures = 6;

    /// <summary>+1 when the kerb side of a train is toward +Z, −1 toward −Z.</summary>
    public static int KerbSide(bool forward, LajurTraffic lajur) =>
        (forward ? 1 : -1) * (lajur == LajurTraffic.LajurKanan ? -1 : 1);

    /// <summary>Distance from the rail's centre line to the middle of the platform on <paramref name="side"/> (±1 in Z).</summary>
    public static float PlatformDistance(int tile, int side) =>
        side < 0 && SideLine.Has(tile) ? SideLine.Offset + 3.2f + PlatformWidth * 0.5f : PlatformOffset;

    public static GameObject Build(Scene scene, WorldLayout world, int tile)
    {
        float sx = WorldLayout.StationX(tile);
        var platforms = scene.Create("Platforms");
        foreach (int side in (ReadOnlySpan<int>)[1, -1])
        {
            var platform = scene.Create(side > 0 ? "Platform" : "Platform 2", platforms.Transform);
            var r = platform.AddComponent<MeshRenderer>();
            r.Mesh = Platform(world, tile, side);
            r.SharedMaterial = WorldKit.Platform;
        }

        // The station's track is straight along +X: the stop needs no turn.
        var stop = scene.Create("Passenger stop");
        stop.Transform.Position = world.RailPoint(sx);
        var marker = scene.Create("Penumpang marker", stop.Transform);
        WorldKit.TriggerVolume(marker, Tags.Penumpang, new Vector3(StopLength, 8f, StopWidth), new Vector3(0f, 3f, 0f));

        var gm = scene.Engine.FindWithTag(Tags.GameController)?.GetComponent<GameManager>();
        int kerb = KerbSide(gm?.Forward ?? true, gm?.lajurTraffic ?? LajurTraffic.LajurKiri);
        var group = scene.Create("Penumpang", stop.Transform);
        var random = new GameRandom(700 + tile);
        int count = random.Range(MinFigures, MaxFigures + 1);
        float distance = PlatformDistance(tile, kerb);
        // Facing the track, spread along the middle of the platform.
        var facing = GameMath.LookRotation(new Vector3(0f, 0f, -kerb));
        for (int i = 0; i < count; i++)
        {
            float x = sx - 10f + i * 4.5f + random.Range(-1f, 1f);
            float z = WorldLayout.RailZ(x) + kerb * (distance + random.Range(-0.7f, 0.7f));
            var at = new Vector3(x, world.RailY(x) + PlatformTop, z);
            PassengerFigure.Create(scene, group.Transform, "Penumpang " + (i + 1), at, facing, random.Range(0, 12), i + 1);
        }
        return stop;
    }

    /// <summary>
    /// A platform along the rail from one end to the other, its middle <paramref name="distance"/>
    /// from the centre line on <paramref name="side"/>: swept along the track, so its edge keeps its
    /// distance through the bend.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(WorldLayout, int, int), Mesh> s_platforms = new();

    /// <summary>The tile's platform on <paramref name="side"/>, made once (on the tile's worker, see <see cref="Warm"/>).</summary>
    static Mesh Platform(WorldLayout world, int tile, int side) =>
        s_platforms.TryGetValue((world, tile, side), out var mesh) ? mesh
            : s_platforms.GetOrAdd((world, tile, side), PlatformMesh(world, WorldLayout.StationX(tile), PlatformDistance(tile, side), side));

    /// <summary>Makes the tile's platforms and their furniture ahead of the main thread's build.</summary>
    public static void Warm(WorldLayout world, int tile)
    {
        foreach (int side in (ReadOnlySpan<int>)[1, -1])
        {
            Platform(world, tile, side);
            StationFurniture.Get(PlatformDistance(tile, side) - PlatformOffset, canopy: side > 0);
        }
    }

    static Mesh PlatformMesh(WorldLayout world, float sx, float distance, int side)
    {
        const int steps = 18;
        var path = new Vector3[steps + 1];
        for (int k = 0; k <= steps; k++) path[k] = world.RailPoint(sx - PlatformLength * 0.5f + PlatformLength * k / steps);
        // Outline across the track (right of +X is −Z), counter-clockwise.
        float near = -side * (distance - PlatformWidth * 0.5f), far = -side * (distance + PlatformWidth * 0.5f);
        float a = MathF.Min(near, far), b = MathF.Max(near, far);
        Vector2[] outline = [new(a, PlatformTop - PlatformDepth), new(b, PlatformTop - PlatformDepth), new(b, PlatformTop), new(a, PlatformTop)];
        return MeshKit.Extrude(outline, path, closedOutline: true, capEnds: true);
    }
}
