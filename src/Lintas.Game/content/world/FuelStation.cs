using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// The fuel point of a tile, a little past the station's platform: a pump under a canopy beside the
/// track, and the stop volume over the rail that the locomotive's fuel sensor hears. The volume is
/// its own child, as a used stop moves its marker away and the pump stays where it is.
/// </summary>
internal static class FuelStation
{
    /// <summary>Distance along the rail from the station to the fuel point.</summary>
    public const float OffsetFromStation = 250f;
    /// <summary>Length along the rail of the stop volume: a train braking from speed has room to stop in it.</summary>
    public const float StopLength = 90f;
    /// <summary>The pump's distance from the rail's centre line: on the station's side, clear of any side line.</summary>
    const float PumpSide = -5f;

    static readonly Material PumpBody = new("Fuel pump", new ColorRgba(210, 40, 36));
    static readonly Material Canopy = new("Fuel canopy", new ColorRgba(236, 236, 230));
    static readonly Material Hose = new("Fuel hose", new ColorRgba(30, 30, 32));

    public static float X(int tile) => WorldLayout.StationX(tile) + OffsetFromStation;

    public static GameObject Build(Scene scene, WorldLayout world, int tile)
    {
        float x = X(tile);
        var station = scene.Create("Fuel station");
        station.Transform.SetPositionAndRotation(world.RailPoint(x), GameMath.LookRotation(WorldLayout.RailDirection(x)));
        float ground = -WorldLayout.FormationDepth;

        var stop = scene.Create("Fuel stop", station.Transform);
        WorldKit.TriggerVolume(stop, Tags.POM, new Vector3(8f, 8f, StopLength), new Vector3(0f, 4f, 0f));

        // In the local frame the rail runs along +Z; the pump stands to its side.
        WorldKit.Box(scene, station, "Pump", new Vector3(PumpSide, ground + 1.1f, 0f), new Vector3(1.2f, 2.2f, 0.8f), PumpBody);
        WorldKit.Box(scene, station, "Hose", new Vector3(PumpSide + 0.7f, ground + 1.4f, 0f), new Vector3(0.12f, 1.2f, 0.12f), Hose);
        WorldKit.Box(scene, station, "Island", new Vector3(PumpSide, ground + 0.15f, 0f), new Vector3(2.4f, 0.3f, 6f), WorldKit.Platform);
        foreach (float z in (ReadOnlySpan<float>)[-5f, 5f])
            WorldKit.Box(scene, station, "Canopy post", new Vector3(PumpSide - 1f, ground + 3f, z), new Vector3(0.3f, 6f, 0.3f), WorldKit.Post);
        WorldKit.Box(scene, station, "Canopy", new Vector3(PumpSide + 1.5f, ground + 6.1f, 0f), new Vector3(7f, 0.3f, 12f), Canopy);
        return station;
    }
}
