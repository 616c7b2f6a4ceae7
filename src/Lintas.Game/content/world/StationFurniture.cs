using Lintas.Platform;

namespace Lintas;

/// <summary>
/// The meshes of a platform's furniture (canopy, benches, lamps, name board frames), made once per
/// distance from the track and shared by every tile with that platform.
/// </summary>
internal static class StationFurniture
{
    static readonly Dictionary<(float, bool), (Mesh Body, Mesh Lamps)> s_made = new();
    static readonly object s_gate = new();

    /// <summary>The furniture for a platform <paramref name="extra"/> farther from the rail than usual.</summary>
    public static (Mesh Body, Mesh Lamps) Get(float extra, bool canopy)
    {
        lock (s_gate)
        {
            if (s_made.TryGetValue((extra, canopy), out var m)) return m;
            var body = new ShapeBuilder();
            var lamps = new ShapeBuilder();
            BuildingKit.PlatformFurniture(body, lamps, extra, 76f, canopy);
            m = (body.Finish("Platform furniture"), lamps.Finish("Platform lamps"));
            s_made[(extra, canopy)] = m;
            return m;
        }
    }
}
