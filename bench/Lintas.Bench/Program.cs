/*
 * Picks one benchmark by the first command-line argument and runs it with the arguments that
 * remain. The table pairs each name with a line for the listing and with the method to call, so a
 * new benchmark needs only an entry there and a method that takes string[] and returns an exit
 * code. Without a known name, Main prints the listing instead.
 */
namespace Lintas.Bench;

/// <summary>
/// Benchmarks that print their figures. Run one by name:
/// dotnet run --project bench/Lintas.Bench -c Release -- NAME
/// </summary>
public static class Program
{
    /// <summary>
    /// Names match without regard to case, so "GPS" finds "gps". Building the table only stores
    /// delegates; no benchmark runs until Main calls one. Entries are set through the indexer, so a
    /// repeated name, even one differing only in case, silently replaces the earlier entry instead
    /// of throwing.
    /// </summary>
    static readonly Dictionary<string, (string About, Func<string[], int> Run)> s_benchmarks = new(StringComparer.OrdinalIgnoreCase)
    {
        ["frame"] = ("engine frame cost and allocation with many live behaviours", FrameBench.Run),
        ["terrain"] = ("ms to compute one world terrain tile on a worker", TerrainBench.Run),
        ["physics"] = ("physics step with 300 boxes and 200 triggers, ray casts, bytes per step", PhysicsBench.Run),
        ["wheels"] = ("60 four-wheeled cars driving and parked: ms and bytes per physics step", WheelsBench.Run),
        ["audio"] = ("sound sources and one-shots per frame on the silent backend", AudioBench.Run),
        ["ui"] = ("UI layout, raycast and event routing per frame, and its allocation", UiBench.Run),
        ["onboard"] = ("lamps, strobe, doors, fuel and bindings of the player vehicle: ms and bytes per frame", OnBoardBench.Run),
        ["train"] = ("player train with 10 wagons on a 4000-point rail: ms and bytes per frame", TrainBench.Run),
        ["trip"] = ("a trip at full speed: the trip components' share of the frame; fps by camera view with \"window\"", TripBench.Run),
        ["stops"] = ("passengers boarding at a station: ms and bytes per frame waiting and walking to their seats", StopsBench.Run),
        ["roads"] = ("ms to plan the world's roads and to build one tile's roads on the worker; longest main-thread frame as it switches on", RoadBench.Run),
        ["gps"] = ("GPS path request cost (fresh and driving along), the coach with high traffic with the GPS on and off: ms and bytes per frame", GpsBench.Run),
        ["roadcar"] = ("pictures DIR: the road vehicles in the showroom, on the road, their panels, cameras, a bus stop and the winch (needs a display)", RoadCarPictures.Run),
        ["roadvehicle"] = ("each garage road vehicle driving from a road spawn: ms and bytes per frame, its controls' share", RoadVehicleBench.Run),
        ["tracks"] = ("wheel tracks on a full tile: ms per crater, collider patch and redrawn chunks against a whole rebuild; longest frame driving in the grass against the street", TracksBench.Run),
        ["world"] = ("driving scene: tile prepare time, longest frame during a tile change; fps with \"window\"", WorldBench.Run),
        ["ambient"] = ("walkers, cyclists and animals in a busy town against none: ms and bytes per frame; draw calls with \"window\", pictures with \"shots DIR\"", AmbientBench.Run),
        ["render"] = ("Showcase with 2000 props: instanced against one call each (needs a display)", RenderBench.Run),
        ["shadows"] = ("sun shadows on against off, Showcase with and without 2000 props (needs a display)", ShadowBench.Run),
        ["trafficshots"] = ("pictures of the road traffic (junction by day and night with amber, follow and orbit views, a heavy vehicle, the train at a closed crossing) into FOLDER", TrafficShots.Run),
        ["looks"] = ("pictures FOLDER [crossing|water|finish|night|line]: a level crossing from the cab as it closes, the lake's water, the finish summary, a town's lit windows at night, streams, bridges, cuttings and embankments (needs a display)", LooksPictures.Run),
        ["traffic"] = ("high road traffic against none, with the train driving across the tiles and with the test car standing in a town: ms and bytes per frame; with \"window\" the trip drawn, both scenes in turn: frame time and draw calls", TrafficBench.Run),
        ["steady"] = ("headless driving across a tile edge with no traffic: ms and managed bytes a frame", SteadyBench.Run),
        ["tilechange"] = ("a drawn tile change: time from the sensor to the new tile drawn, longest frame against steady, woken in slices against at once (needs a display)", TileChangeBench.Run),
        ["tileprepare"] = ("what preparing one tile on its worker allocates: bytes, large-object heap, collections set off, types sampled", TilePrepareBench.Run),
        ["views"] = ("driving scene by view against a bare program with the same triangles, extra views' share, bytes a frame driving (needs a display)", ViewsBench.Run),
        ["vertexwork"] = ("a grid drawn as built, shuffled, three vertices a triangle and shared, with 4 to 16 values passed to the pixel stage: calling thread processor time a draw and vertex shader runs (needs a display)", VertexWorkBench.Run),
        ["sky"] = ("sky scene by day and by night: ms and bytes per frame (needs a display)", SkyBench.Run),
    };

    /// <summary>
    /// The benchmark's own return value becomes the process exit code. A 2 can therefore mean an
    /// unknown name or, from a benchmark such as render, that there is no display. Exceptions are
    /// not caught here and end the process.
    /// </summary>
    public static int Main(string[] args)
    {
        // The length test must stay first, as it keeps args[0] from being read on an empty array.
        // Past this block, bench is known to be set.
        if (args.Length == 0 || !s_benchmarks.TryGetValue(args[0], out var bench))
        {
            Console.WriteLine("Benchmarks:");
            // Names are padded to 12 characters, exactly the length of "trafficshots". A longer
            // name would not be cut, but would push its description out of line.
            foreach (var (name, (about, _)) in s_benchmarks) Console.WriteLine($"  {name,-12} {about}");
            // Asking for the list by giving no name counts as success; a name that isn't in the
            // table gives 2, so a script notices a typing error.
            return args.Length == 0 ? 0 : 2;
        }
        // Drops the name, so each benchmark counts its own arguments from zero: "roads pictures
        // out" reaches RoadBench as "pictures", "out". With the name alone the slice is an empty
        // array, not an error, and benchmarks such as RoadBench and RenderBench then fall back on
        // their defaults.
        return bench.Run(args[1..]);
    }
}
