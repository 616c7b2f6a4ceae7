using System.Numerics;
using Lintas.Control;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// The sizes, engine and handling of one road vehicle model, +Z forward, the ground at Y = 0.
/// Springs, dampers, torques and brakes are scaled from the test car's by the mass, so a heavy
/// vehicle sits and stops like a light one does for its weight.
/// </summary>
public sealed record RoadVehicleSpec(
    string Name, int Price, float Length, float Width, float BodyHeight, float RideHeight,
    float WheelRadius, float WheelBase, float Track, float Mass, float TopSpeed, float MaxSteer,
    float TorqueFactor, float EngineHz, int Seats, bool CarriesCargo);

/// <summary>One road vehicle the player can own: its garage index follows the locomotives'.</summary>
public sealed record RoadVehicleEntry(RoadVehicleSpec Spec, int CarId, VehicleLook Look, Template Template)
{
    public string Name => Spec.Name;
    public int Price => Spec.Price;
}

/// <summary>
/// The road vehicles of the garage, after the locomotives in the same list: a minibus that carries
/// passengers, a pickup, a lorry that loads cargo and a coach. Built once per engine and kept in its
/// resources beside the locomotives.
/// </summary>
public sealed class RoadFleet
{
    public const string ResourcePath = "RoadFleet";

    public static readonly RoadVehicleSpec Minibus = new("Angkot", 5000, 4.9f, 1.9f, 1.55f, 0.32f, 0.34f, 2.9f, 1.6f, 1900f, 34f, 36f, 1.0f, 62f, 10, false);
    public static readonly RoadVehicleSpec Pickup = new("Bak Terbuka", 7500, 5.0f, 1.85f, 0.85f, 0.42f, 0.38f, 3.0f, 1.6f, 1700f, 40f, 36f, 1.2f, 54f, 2, true);
    public static readonly RoadVehicleSpec Lorry = new("Truk Engkel", 12000, 6.6f, 2.2f, 1.0f, 0.5f, 0.46f, 3.8f, 1.8f, 3600f, 28f, 34f, 1.0f, 36f, 2, true);
    public static readonly RoadVehicleSpec Coach = new("Bus Malam", 18000, 9.5f, 2.4f, 2.2f, 0.42f, 0.5f, 5.2f, 1.95f, 5200f, 32f, 34f, 1.05f, 30f, 30, false);

    public IReadOnlyList<RoadVehicleEntry> Vehicles { get; }

    RoadFleet(int firstCarId)
    {
        Vehicles =
        [
            Entry(Minibus, firstCarId, new(40, 150, 110), new(240, 240, 240), new(30, 90, 70)),
            Entry(Pickup, firstCarId + 1, new(210, 210, 214), new(200, 40, 40), new(90, 90, 96)),
            Entry(Lorry, firstCarId + 2, new(236, 180, 30), new(40, 40, 44), new(90, 70, 30)),
            Entry(Coach, firstCarId + 3, new(120, 40, 140), new(250, 200, 40), new(50, 20, 60)),
        ];
    }

    /// <summary>The fleet of this engine, its garage indices after the locomotives'.</summary>
    public static RoadFleet For(Engine engine)
    {
        if (engine.Resources.Load<RoadFleet>(ResourcePath) is { } known) return known;
        var fleet = new RoadFleet(Lintas.Vehicles.For(engine).Locomotives.Count);
        engine.Resources.Register(ResourcePath, fleet);
        return fleet;
    }

    static RoadVehicleEntry Entry(RoadVehicleSpec spec, int carId, ColorRgba main, ColorRgba accent, ColorRgba lower)
    {
        var look = new VehicleLook(spec.Name, Livery(main, accent, lower), new ColorRgba(50, 70, 90), new ColorRgba(190, 190, 196));
        var template = new Template(spec.Name, root => RoadVehicleModel.Build(root, spec, carId, look));
        return new RoadVehicleEntry(spec, carId, look, template);
    }

    /// <summary>Stripes from the bottom of each face to its top, as the locomotives' liveries.</summary>
    static Texture Livery(ColorRgba main, ColorRgba accent, ColorRgba lower)
    {
        const int w = 32, h = 4;
        var t = new Texture(w, h, name: "Livery");
        for (int x = 0; x < w; x++)
        {
            var c = x < 8 ? lower : x < 11 ? accent : main;
            for (int y = 0; y < h; y++) t.SetPixel(x, y, c);
        }
        t.Smooth = false;
        t.MarkChanged();
        return t;
    }
}
