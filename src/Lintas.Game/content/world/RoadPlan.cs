using System.Numerics;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// Every road of the world, worked out once from the world layout: a four-lane highway along the
/// valley through all eight cities, crossing the rail only at each tile's level crossing (so it
/// changes sides there), a few streets in every city on its station's side with a four-way and
/// three-way junctions (joined to the highway by a town road where the highway passes on the far
/// side), a bridge beside the ferry across tile 3's lake, one road spawn point per city beside its station,
/// and the waypoint graph over all of it. Roads are laid out along the rail: a point is a distance
/// x along the world and an offset o across the rail's centre line (positive toward +Z), so they
/// follow the meander as the towns do. Heights follow the rail's smoothed profile, raised over
/// the rail at crossings. Terrain shaping, meshes, colliders, lanes, junctions and spawns are all
/// read from here. Immutable once made; any thread may read it.
/// </summary>
internal sealed class RoadPlan
{
    /// <summary>The highway's distance from the rail between crossings.</summary>
    public const float HighwayOffset = 70f;
    /// <summary>The highway's curves toward and away from a crossing, and the angle at which it meets the rail.</summary>
    public const float CrossingRadius = 100f, CrossingAngle = 60f;
    /// <summary>Over the rail the paving lies this far below the rail top, level out to CrossingFlat, back down to the road's level by CrossingRamp.</summary>
    public const float CrossingBelowRail = 0.02f, CrossingFlat = 12f, CrossingRamp = 32f;
    public const float HighwayStartX = 60f, HighwayEndX = WorldLayout.Tiles * WorldLayout.TileWidth - 60f;
    /// <summary>A city's streets, relative to its station: the station street's place along the rail, its end near the track, the back street's offset, the loop's reach either way.</summary>
    public const float StationStreetX = 40f, StationStreetEnd = 30f, BackStreetOffset = 190f, LoopHalfLength = 200f, StreetCorner = 15f;
    /// <summary>Where the highway passes a city on the rail's far side: the town road's offset, and how far before the crossing it leaves the highway.</summary>
    public const float TownRoadOffset = 120f, TownRoadBranch = 60f;
    /// <summary>How far along the station street from its end the city's road spawn stands.</summary>
    public const float SpawnAlong = 12f;
    /// <summary>The bridge's deck reaches this far onto the land past each shore.</summary>
    public const float BridgeOverLand = 6f;
    const float Step = 8f;

    static RoadPlan? s_full, s_low;
    static readonly object s_gate = new();

    readonly List<RoadLine> _lines = new();
    readonly List<RoadJunction> _junctions = new();
    readonly List<RoadCrossing> _crossings = new();
    readonly Pose[] _spawns = new Pose[WorldLayout.Tiles + 1];

    RoadPlan(WorldLayout world)
    {
        World = world;
        for (int tile = 1; tile <= WorldLayout.Tiles; tile++) PlanCity(tile);
        PlanHighway();
        Graph = BuildGraph();
    }

    public static RoadPlan Get(bool lowResolution)
    {
        var world = WorldLayout.Get(lowResolution);
        lock (s_gate)
            return lowResolution ? s_low ??= new RoadPlan(world) : s_full ??= new RoadPlan(world);
    }

    /// <summary>A plan of its own, not the shared one: for measuring what planning costs.</summary>
    internal static RoadPlan Create(WorldLayout world) => new(world);

    public WorldLayout World { get; }
    public IReadOnlyList<RoadLine> Lines => _lines;
    public IReadOnlyList<RoadJunction> Junctions => _junctions;
    public IReadOnlyList<RoadCrossing> Crossings => _crossings;
    public RoadBridge Bridge { get; private set; }
    public RoadGraph Graph { get; }

    /// <summary>The city's road spawn point: on its station street beside the station, facing along the street toward the highway.</summary>
    public Pose Spawn(int city) => _spawns[Math.Clamp(city, 1, WorldLayout.Tiles)];

    public IEnumerable<RoadLine> LinesOfTile(int tile) => _lines.Where(l => l.Tile == tile);
    public IEnumerable<RoadJunction> JunctionsOfTile(int tile) => _junctions.Where(j => j.Tile == tile);

    /// <summary>The rail side (±1 across, +1 toward +Z) of the highway east of tile N's crossing; it changes at every crossing.</summary>
    public static int HighwaySide(int tile) => tile % 2 == 1 ? 1 : -1;

    /// <summary>The highway's offset across the rail at distance x along the world.</summary>
    public static float HighwayOffsetAt(float x)
    {
        for (int tile = 1; tile <= WorldLayout.Tiles; tile++)
        {
            float xc = WorldLayout.RoadX(tile);
            if (x < xc - CrossingHalfLength) return -HighwaySide(tile) * HighwayOffset;
            if (x <= xc + CrossingHalfLength) return CrossingOffset(x - xc, HighwaySide(tile));
        }
        return HighwaySide(WorldLayout.Tiles) * HighwayOffset;
    }

    /// <summary>The world point (on the ground plane) at distance x along the world and offset o across the rail.</summary>
    public static Vector3 Across(float x, float o)
    {
        var d = WorldLayout.RailDirection(x);
        return new Vector3(x - o * d.Z, 0f, WorldLayout.RailZ(x) + o * d.X);
    }

    /// <summary>The planned road surface at (x, o).</summary>
    public float SurfaceY(float x, float o, RoadKind kind)
    {
        float y = World.RailY(x) - WorldLayout.FormationDepth;
        if (kind == RoadKind.Highway)
        {
            // The paving, not the ground under it, comes to just under the rail top, so the rails show across the road.
            float lift = WorldLayout.FormationDepth - CrossingBelowRail - RoadMeshes.Lift;
            y += lift * (1f - GameMath.SmoothStep(0f, 1f, (MathF.Abs(o) - CrossingFlat) / (CrossingRamp - CrossingFlat)));
        }
        return y;
    }

    Vector3 Point(float x, float o, RoadKind kind)
    {
        var p = Across(x, o);
        p.Y = SurfaceY(x, o, kind);
        return p;
    }

    // ---- the highway's crossing of the rail -----------------------------------------------------

    static float Turn => CrossingAngle * GameMath.Deg2Rad;
    /// <summary>The straight between the two curves, long enough that the curves make up the offset on either side.</summary>
    static float CrossingStraight => (2f * HighwayOffset - 2f * CrossingRadius * (1f - MathF.Cos(Turn))) / MathF.Sin(Turn);
    static float CrossingHalfLength => CrossingRadius * MathF.Sin(Turn) + CrossingStraight * 0.5f * MathF.Cos(Turn);

    /// <summary>Offset across the rail at u along from the crossing, going from −side·offset to +side·offset: curve, straight, curve.</summary>
    static float CrossingOffset(float u, int side)
    {
        float r = CrossingRadius, a = Turn;
        float w = CrossingHalfLength - MathF.Abs(u); // distance in from the nearer end
        float o = w <= r * MathF.Sin(a)
            ? HighwayOffset - (r - MathF.Sqrt(MathF.Max(0f, r * r - w * w)))
            : MathF.Abs(u) * MathF.Tan(a);
        return side * MathF.Sign(u) * o;
    }

    /// <summary>Samples of x through a crossing: every few degrees on the curves, a few on the straight.</summary>
    static IEnumerable<float> CrossingSamples(float xc)
    {
        float r = CrossingRadius, a = Turn, l = CrossingHalfLength;
        const int arcSteps = 12;
        for (int k = 0; k < arcSteps; k++) yield return xc - l + r * MathF.Sin(a * k / arcSteps);
        float s0 = xc - l + r * MathF.Sin(a);
        for (int k = 0; k < 6; k++) yield return s0 + (2f * (xc - s0)) * k / 6f;
        for (int k = arcSteps; k > 0; k--) yield return xc + l - r * MathF.Sin(a * k / arcSteps);
    }

    void PlanHighway()
    {
        // Samples of x: straight stretches every Step, with the junction points exactly on them.
        var fixedX = new SortedSet<float>(_junctionX.Values);
        var xs = new List<float>();
        float from = HighwayStartX;
        for (int tile = 1; tile <= WorldLayout.Tiles + 1; tile++)
        {
            float to = tile <= WorldLayout.Tiles ? WorldLayout.RoadX(tile) - CrossingHalfLength : HighwayEndX;
            var stops = fixedX.Where(x => x > from && x < to).ToList();
            stops.Add(to);
            float at = from;
            foreach (float stop in stops)
            {
                int n = Math.Max(1, (int)MathF.Ceiling((stop - at) / Step));
                for (int k = 0; k < n; k++) xs.Add(at + (stop - at) * k / n);
                at = stop;
            }
            if (tile <= WorldLayout.Tiles)
            {
                xs.AddRange(CrossingSamples(WorldLayout.RoadX(tile)));
                from = WorldLayout.RoadX(tile) + CrossingHalfLength;
            }
        }
        xs.Add(HighwayEndX);

        var world = new List<Vector3>(xs.Count);
        foreach (float x in xs) world.Add(Point(x, HighwayOffsetAt(x), RoadKind.Highway));

        // One line per tile, cut where the world crosses a tile edge.
        int tileNow = TileOf(world[0].X);
        var current = new List<Vector3> { world[0] };
        var currentX = new List<float> { xs[0] };
        for (int i = 1; i < world.Count; i++)
        {
            int t = TileOf(world[i].X);
            if (t != tileNow)
            {
                float edge = (tileNow < t ? tileNow : t) * WorldLayout.TileWidth;
                float lo = xs[i - 1], hi = xs[i];
                for (int k = 0; k < 30; k++)
                {
                    float mid = 0.5f * (lo + hi);
                    if ((Across(mid, HighwayOffsetAt(mid)).X < edge) == (world[i - 1].X < edge)) lo = mid; else hi = mid;
                }
                float xe = 0.5f * (lo + hi);
                var cut = Point(xe, HighwayOffsetAt(xe), RoadKind.Highway);
                current.Add(cut);
                AddHighway(tileNow, current);
                current = new List<Vector3> { cut };
                tileNow = t;
            }
            current.Add(world[i]);
        }
        AddHighway(tileNow, current);
    }

    static int TileOf(float worldX) => Math.Clamp((int)(worldX / WorldLayout.TileWidth) + 1, 1, WorldLayout.Tiles);

    void AddHighway(int tile, List<Vector3> points)
    {
        var along = Along(points);
        int id = _lines.Count;
        float bridgeFrom = float.NaN, bridgeTo = float.NaN;
        if (FerryCrossing.Has(tile))
        {
            var probe = new RoadLine { Id = id, Name = "", Tile = tile, Profile = RoadProfile.Highway, Points = points.ToArray(), Along = along };
            for (float s = 0f; s <= probe.Length; s += 0.5f)
            {
                var p = probe.At(s).Point;
                if (FerryCrossing.ShoreDistance(p.X, p.Z) >= BridgeOverLand) continue;
                if (float.IsNaN(bridgeFrom)) bridgeFrom = s;
                bridgeTo = s;
            }
            if (!float.IsNaN(bridgeFrom))
            {
                var a = probe.At(bridgeFrom).Point;
                var b = probe.At(bridgeTo).Point;
                Bridge = new RoadBridge(tile, id, a, b, MathF.Max(a.Y, b.Y), RoadProfile.Highway.HalfWidth);
            }
        }
        var line = new RoadLine
        {
            Id = id, Name = "Highway " + tile, Tile = tile, Profile = RoadProfile.Highway,
            Points = points.ToArray(), Along = along, BridgeFrom = bridgeFrom, BridgeTo = bridgeTo,
        };
        _lines.Add(line);

        // The junctions on this stretch learn its id, and the crossing of this tile its place.
        for (int j = 0; j < _junctions.Count; j++)
        {
            var junction = _junctions[j];
            if (junction.Tile != tile) continue;
            var approaches = junction.Approaches.Select(ap => ap.Road == -1 ? ap with { Road = id } : ap).ToArray();
            _junctions[j] = junction with { Approaches = approaches };
        }
        if (tile >= 1 && tile <= WorldLayout.Tiles && _crossings.All(c => c.Tile != tile))
        {
            float xc = WorldLayout.RoadX(tile);
            var at = Point(xc, 0f, RoadKind.Highway);
            if (line.Distance(at, out float s) < 1f)
            {
                var (_, heading) = line.At(s);
                _crossings.Add(new RoadCrossing(tile, id, at, heading, s));
            }
        }
    }

    static float[] Along(IReadOnlyList<Vector3> points)
    {
        var along = new float[points.Count];
        for (int i = 1; i < along.Length; i++)
        {
            var d = points[i] - points[i - 1];
            along[i] = along[i - 1] + MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        }
        return along;
    }

    // ---- a city's streets -------------------------------------------------------------------------

    /// <summary>The x along the world of each junction on the highway (planned before it), so the highway passes through them exactly.</summary>
    readonly Dictionary<int, float> _junctionX = new();

    /// <summary>
    /// A city's streets, always on its station's side of the rail. Where the highway runs through on that
    /// side it is the city's main road; where it passes on the far side, a two-lane town road leaves it just
    /// before its crossing and takes the main road's part, a little farther from the rail.
    /// </summary>
    void PlanCity(int tile)
    {
        float sx = WorldLayout.StationX(tile);
        float streetX = sx + StationStreetX, west = sx - LoopHalfLength, east = sx + LoopHalfLength;
        bool highwayThrough = HighwaySide(tile) == 1;
        float main = highwayThrough ? HighwayOffset : TownRoadOffset;
        var street = RoadProfile.Street;
        var highway = RoadProfile.Highway;
        var mainProfile = highwayThrough ? highway : street;
        var mainKind = mainProfile.Kind;

        int first = _lines.Count;
        var stationStreet = AddStreet(tile, "Station street " + tile, [new(streetX, StationStreetEnd), new(streetX, main)],
            trimStart: 0f, trimEnd: mainProfile.HalfWidth);
        var northStreet = AddStreet(tile, "North street " + tile, [new(streetX, main), new(streetX, BackStreetOffset)],
            trimStart: mainProfile.HalfWidth, trimEnd: street.HalfWidth);
        var loopWest = AddStreet(tile, "Back street west " + tile, [new(west, main), new(west, BackStreetOffset), new(streetX, BackStreetOffset)],
            trimStart: mainProfile.HalfWidth, trimEnd: 0f);
        var loopEast = AddStreet(tile, "Back street east " + tile, [new(streetX, BackStreetOffset), new(east, BackStreetOffset), new(east, main)],
            trimStart: 0f, trimEnd: highwayThrough ? highway.HalfWidth : 0f);

        // Toward the rail, unit, at x along the world and offset o.
        static Vector3 ToRail(float x, float o) => -Vector3.Normalize(Across(x, o + 1f) - Across(x, o));
        int mainRoad = -1; // the highway, whose id comes when it is planned
        if (!highwayThrough)
        {
            float branch = WorldLayout.RoadX(tile) - CrossingHalfLength - TownRoadBranch;
            var town = AddStreet(tile, "Town road " + tile, [new(branch, HighwayOffset), new(branch, main), new(east, main)],
                trimStart: highway.HalfWidth, trimEnd: 0f);
            mainRoad = town.Id;
            var heading = AlongRail(branch, HighwayOffset);
            AddJunction(tile, JunctionKind.ThreeWay, Point(branch, HighwayOffset, RoadKind.Highway), branch,
                (-1, heading, street.HalfWidth), (town.Id, ToRail(branch, HighwayOffset), highway.HalfWidth), (-1, -heading, street.HalfWidth));
            _lines[town.Id] = With(town, _junctions.Count - 1, -1);
        }
        float OnHighway(float x) => highwayThrough ? x : float.NaN;

        var toRail = ToRail(streetX, main);
        var along = AlongRail(streetX, main);
        var alongBack = AlongRail(streetX, BackStreetOffset);

        int j4 = _junctions.Count;
        AddJunction(tile, JunctionKind.FourWay, Point(streetX, main, mainKind), OnHighway(streetX),
            (mainRoad, along, street.HalfWidth), (northStreet.Id, toRail, mainProfile.HalfWidth),
            (mainRoad, -along, street.HalfWidth), (stationStreet.Id, -toRail, mainProfile.HalfWidth));
        AddJunction(tile, JunctionKind.ThreeWay, Point(streetX, BackStreetOffset, RoadKind.Street), float.NaN,
            (loopWest.Id, alongBack, street.HalfWidth), (loopEast.Id, -alongBack, street.HalfWidth), (northStreet.Id, -toRail, street.HalfWidth));
        AddJunction(tile, JunctionKind.ThreeWay, Point(west, main, mainKind), OnHighway(west),
            (mainRoad, AlongRail(west, main), street.HalfWidth), (loopWest.Id, ToRail(west, main), mainProfile.HalfWidth), (mainRoad, -AlongRail(west, main), street.HalfWidth));
        // Where the highway runs through, the loop meets it again; otherwise the loop and the town road end in one corner.
        if (highwayThrough)
            AddJunction(tile, JunctionKind.ThreeWay, Point(east, main, mainKind), OnHighway(east),
                (mainRoad, AlongRail(east, main), street.HalfWidth), (loopEast.Id, ToRail(east, main), mainProfile.HalfWidth), (mainRoad, -AlongRail(east, main), street.HalfWidth));

        // The lines learn the junctions at their ends.
        _lines[stationStreet.Id] = With(stationStreet, -1, j4);
        _lines[northStreet.Id] = With(northStreet, j4, j4 + 1);
        _lines[loopWest.Id] = With(loopWest, j4 + 2, j4 + 1);
        _lines[loopEast.Id] = With(loopEast, j4 + 1, highwayThrough ? j4 + 3 : -1);

        var (spawnAt, spawnHeading) = _lines[first].At(SpawnAlong);
        _spawns[tile] = new Pose(spawnAt, GameMath.LookRotation(spawnHeading));
    }

    static Vector3 AlongRail(float x, float o) => Vector3.Normalize(Across(x + 1f, o) - Across(x - 1f, o));

    static RoadLine With(RoadLine l, int start, int end) => new()
    {
        Id = l.Id, Name = l.Name, Tile = l.Tile, Profile = l.Profile, Points = l.Points, Along = l.Along,
        StartJunction = start, EndJunction = end, TrimStart = l.TrimStart, TrimEnd = l.TrimEnd,
    };

    void AddJunction(int tile, JunctionKind kind, Vector3 at, float highwayX, params (int Road, Vector3 Direction, float Clear)[] arms)
    {
        int id = _junctions.Count;
        var approaches = arms.Select(a => new JunctionApproach(a.Road, a.Direction, at - a.Direction * (a.Clear + 1f))).ToArray();
        _junctions.Add(new RoadJunction(id, tile, kind, at, approaches));
        if (!float.IsNaN(highwayX)) _junctionX[id] = highwayX;
    }

    /// <summary>A street through the given (x, o) corners, its corners rounded, sampled every Step.</summary>
    RoadLine AddStreet(int tile, string name, Vector2[] corners, float trimStart, float trimEnd)
    {
        var xo = new List<Vector2> { corners[0] };
        for (int c = 1; c < corners.Length; c++)
        {
            var a = corners[c - 1];
            var b = corners[c];
            bool corner = c < corners.Length - 1;
            var bEnd = corner ? b - Vector2.Normalize(b - a) * StreetCorner : b;
            var aStart = xo[^1];
            int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(aStart, bEnd) / Step));
            for (int k = 1; k <= n; k++) xo.Add(Vector2.Lerp(aStart, bEnd, k / (float)n));
            if (!corner) continue;
            // A quarter curve (quadratic, through the corner's pull) onto the next leg.
            var next = corners[c + 1];
            var leave = b + Vector2.Normalize(next - b) * StreetCorner;
            const int steps = 6;
            for (int k = 1; k <= steps; k++)
            {
                float t = k / (float)steps;
                xo.Add((1 - t) * (1 - t) * bEnd + 2 * (1 - t) * t * b + t * t * leave);
            }
        }
        var points = xo.Select(p => Point(p.X, p.Y, RoadKind.Street)).ToList();
        var line = new RoadLine
        {
            Id = _lines.Count, Name = name, Tile = tile, Profile = RoadProfile.Street, Points = points.ToArray(), Along = Along(points),
            TrimStart = trimStart, TrimEnd = trimEnd,
        };
        _lines.Add(line);
        return line;
    }

    // ---- the waypoint graph -----------------------------------------------------------------------

    /// <summary>Nodes along every line at most this far apart.</summary>
    public const float GraphSpacing = 100f;

    RoadGraph BuildGraph()
    {
        var nodes = new List<Vector3>();
        var edges = new List<RoadEdge>();
        var byPlace = new Dictionary<(int, int), int>();
        var forced = new HashSet<(int, int)>(_junctions.Select(j => Key(j.Position)));
        int NodeAt(Vector3 p)
        {
            var key = Key(p);
            if (byPlace.TryGetValue(key, out int id)) return id;
            id = nodes.Count;
            nodes.Add(p);
            byPlace[key] = id;
            return id;
        }
        foreach (var line in _lines)
        {
            int last = NodeAt(line.Points[0]);
            int lastIndex = 0;
            float lastAlong = 0f;
            for (int i = 1; i < line.Points.Length; i++)
            {
                bool end = i == line.Points.Length - 1;
                if (!end && line.Along[i] - lastAlong < GraphSpacing && !forced.Contains(Key(line.Points[i]))) continue;
                int n = NodeAt(line.Points[i]);
                if (n != last) edges.Add(new RoadEdge(last, n, line.Along[i] - lastAlong, line.Points[(lastIndex + 1)..i]));
                last = n;
                lastIndex = i;
                lastAlong = line.Along[i];
            }
        }
        return new RoadGraph(nodes, edges);
    }

    static (int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 4f), (int)MathF.Round(p.Z * 4f));
}
