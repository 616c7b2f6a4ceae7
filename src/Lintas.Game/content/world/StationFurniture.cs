using Lintas.Platform;

namespace Lintas;

/// <summary>
/// The meshes of a platform's furniture (canopy, benches, lamps, name board frames, the lamps'
/// light on the platform at night), made once per
/// distance from the track and shared by every tile with that platform.
/// </summary>
internal static class StationFurniture
{
    static readonly Dictionary<(float, bool), (Mesh Body, Mesh Lamps, Mesh Pools)> s_made = new();
    static readonly object s_gate = new();

    /// <summary>The furniture for a platform <paramref name="extra"/> farther from the rail than usual.</summary>
    public static (Mesh Body, Mesh Lamps, Mesh Pools) Get(float extra, bool canopy)
    {
        lock (s_gate)
        {
            if (s_made.TryGetValue((extra, canopy), out var m)) return m;
            var body = new ShapeBuilder();
            var lamps = new ShapeBuilder();
            var at = new List<System.Numerics.Vector3>();
            BuildingKit.PlatformFurniture(body, lamps, extra, 76f, canopy, at);
            // Just above the platform's top; narrow enough across to stay on the platform.
            for (int i = 0; i < at.Count; i++) at[i] += new System.Numerics.Vector3(0f, 0.03f, 0f);
            m = (body.Finish("Platform furniture"), lamps.Finish("Platform lamps"), LampPools.Build("Platform lamp light", at, 3.6f, 1.9f));
            s_made[(extra, canopy)] = m;
            return m;
        }
    }
}
