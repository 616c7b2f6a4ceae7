using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Traffic;

namespace Lintas;

/// <summary>
/// A tile's road traffic from the road plan: a traffic manager on every road and street in each of the
/// three density groups, and the lights of every junction for either driving side.
/// </summary>
internal static class TileTraffic
{
    /// <summary>Density group names, matching the driving scene's sets; and every how many centre-line points each keeps.</summary>
    public static readonly (string Name, int Stride)[] Densities = [("TrafficLow", 3), ("TrafficMedium", 2), ("TrafficHight", 1)];
    /// <summary>How far from where the highway crosses the rail no car is ever put.</summary>
    public const float TrackKeepClear = 16f;

    static readonly Material Housing = new("Signal housing", new ColorRgba(30, 30, 32));
    static readonly Material RedOn = new("Signal red", new ColorRgba(255, 40, 30)) { EmissionColor = new ColorRgba(255, 40, 30) };
    static readonly Material GreenOn = new("Signal green", new ColorRgba(40, 255, 110)) { EmissionColor = new ColorRgba(40, 255, 110) };
    static readonly Material AmberOff = new("Signal amber", new ColorRgba(90, 70, 20));
    static readonly Material AmberOn = new("Signal amber lit", new ColorRgba(255, 110, 0)) { EmissionColor = new ColorRgba(235, 95, 0) };
    static readonly Material LensOff = new("Signal lens", new ColorRgba(40, 40, 40));
    static readonly Mesh Lens = MeshKit.Box(new Vector3(0.34f, 0.34f, 0.08f));

    /// <summary>The three groups under <paramref name="parent"/>, each with a manager per road line.</summary>
    /// <remarks>Yields after each road so a tile's load spreads its objects over frames.</remarks>
    public static IEnumerable<int> BuildManagers(Scene scene, GameObject parent, RoadPlan plan, int tile, List<(RoadLine Line, Vector3[] Points)> lines)
    {
        var set = parent.AddComponent<TrafficSet>();
        var groups = new GameObject[Densities.Length];
        for (int d = 0; d < Densities.Length; d++)
        {
            groups[d] = scene.Create(Densities[d].Name, parent.Transform);
            groups[d].SetActive(false);
        }
        (set.Low, set.Medium, set.Hight) = (groups[0], groups[1], groups[2]);
        var keepClear = new List<Vector4>();
        foreach (var c in plan.Crossings)
            if (c.Tile == tile) keepClear.Add(new Vector4(c.Position, TrackKeepClear));

        foreach (var (line, points) in lines)
        {
            var road = scene.Create("Traffic " + line.Name, parent.Transform);
            road.AddComponent<TrafficPath>();
            var pathPoints = new GameObject[points.Length];
            for (int k = 0; k < points.Length; k++)
            {
                var point = scene.Create("Point " + k, road.Transform);
                point.Transform.Position = points[k];
                point.AddComponent<TrafficPoint>();
                pathPoints[k] = point;
            }
            for (int d = 0; d < Densities.Length; d++)
            {
                // The grid is built when the group wakes, from the points already in place.
                var go = scene.Create("Traffic " + line.Name, groups[d].Transform);
                var manager = go.AddComponent<TrafficManager>();
                manager.numberOfWays = line.Profile.Lanes;
                manager.lineSpacing = line.Profile.LineSpacing;
                int stride = Densities[d].Stride;
                for (int k = 0; k < pathPoints.Length; k += stride) manager.pathPoint.Add(pathPoints[k]);
                if ((pathPoints.Length - 1) % stride != 0) manager.pathPoint.Add(pathPoints[^1]);
                manager.keepClear.AddRange(keepClear);
                manager.layerMask = 1 << TrafficCars.Layer;
            }
            yield return points.Length + Densities.Length + 1;
        }
    }

    /// <summary>Every junction's lights on the tile, one set for keep-left and one for keep-right traffic.</summary>
    /// <remarks>Yields after each junction, with the objects it made.</remarks>
    public static IEnumerable<int> BuildJunctions(Scene scene, RoadPlan plan, int tile)
    {
        var root = scene.Create("Junctions");
        var lights = root.AddComponent<TrafficLightManager>();
        lights.PerempatanKiri = scene.Create("PerempatanKiri", root.Transform);
        lights.PerempatanKanan = scene.Create("PerempatanKanan", root.Transform);
        foreach (var j in plan.JunctionsOfTile(tile))
        {
            Junction(scene, lights.PerempatanKiri, plan, j, LajurTraffic.LajurKiri);
            Junction(scene, lights.PerempatanKanan, plan, j, LajurTraffic.LajurKanan);
            yield return 2 * (1 + 13 * j.Approaches.Length);
        }
        lights.PerempatanKiri.SetActive(false);
        lights.PerempatanKanan.SetActive(false);
    }

    static void Junction(Scene scene, GameObject set, RoadPlan plan, RoadJunction j, LajurTraffic side)
    {
        var go = scene.Create((j.Kind == JunctionKind.FourWay ? "Perempatan " : "Pertigaan ") + j.Id, set.Transform);
        go.Transform.Position = j.Position;
        var lamps = new (GameObject Merah, GameObject Hijau, GameObject Kuning)[j.Approaches.Length];
        for (int a = 0; a < j.Approaches.Length; a++) lamps[a] = Approach(scene, go, plan, j.Approaches[a], a + 1, side);
        if (j.Kind == JunctionKind.FourWay && lamps.Length >= 4)
        {
            var c = go.AddComponent<Perempatan>();
            (c.Merah1, c.Hijau1, c.Merah2, c.Hijau2) = (lamps[0].Merah, lamps[0].Hijau, lamps[1].Merah, lamps[1].Hijau);
            (c.Merah3, c.Hijau3, c.Merah4, c.Hijau4) = (lamps[2].Merah, lamps[2].Hijau, lamps[3].Merah, lamps[3].Hijau);
            (c.Kuning1, c.Kuning2, c.Kuning3, c.Kuning4) = (lamps[0].Kuning, lamps[1].Kuning, lamps[2].Kuning, lamps[3].Kuning);
        }
        else
        {
            var c = go.AddComponent<Pertigaan>();
            (c.Merah1, c.Hijau1, c.Kuning1) = (lamps[0].Merah, lamps[0].Hijau, lamps[0].Kuning);
            if (lamps.Length > 1) (c.Merah2, c.Hijau2, c.Kuning2) = (lamps[1].Merah, lamps[1].Hijau, lamps[1].Kuning);
            if (lamps.Length > 2) (c.Merah3, c.Hijau3, c.Kuning3) = (lamps[2].Merah, lamps[2].Hijau, lamps[2].Kuning);
        }
    }

    /// <summary>
    /// A signal head on the kerb of the incoming lanes, and the red lamp's stop volume across those
    /// lanes just short of the junction: a trigger, so it holds AI cars and nothing runs into it.
    /// </summary>
    static (GameObject Merah, GameObject Hijau, GameObject Kuning) Approach(Scene scene, GameObject junction, RoadPlan plan, JunctionApproach ap, int number, LajurTraffic side)
    {
        var profile = ap.Road >= 0 && ap.Road < plan.Lines.Count ? plan.Lines[ap.Road].Profile : RoadProfile.Highway;
        var d = new Vector3(ap.Direction.X, 0f, ap.Direction.Z);
        d = d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.UnitZ;
        var inSide = RoadMeshes.Left(d) * (side == LajurTraffic.LajurKanan ? -1f : 1f);
        var head = scene.Create("Lampu " + number, junction.Transform);
        head.Transform.SetPositionAndRotation(ap.StopLine + inSide * (profile.HalfWidth + 0.6f), GameMath.LookRotation(-d));
        Part(head, "Pole", WorldKit.UnitBox, WorldKit.Post, new Vector3(0f, 2f, 0f), new Vector3(0.18f, 4f, 0.18f));
        Part(head, "Housing", WorldKit.UnitBox, Housing, new Vector3(0f, 4.3f, 0f), new Vector3(0.5f, 1.3f, 0.35f));
        Part(head, "Red off", Lens, LensOff, new Vector3(0f, 4.7f, 0.19f), Vector3.One);
        Part(head, "Amber", Lens, AmberOff, new Vector3(0f, 4.3f, 0.19f), Vector3.One);
        Part(head, "Green off", Lens, LensOff, new Vector3(0f, 3.9f, 0.19f), Vector3.One);

        var merah = scene.Create("Merah" + number, head.Transform);
        Part(merah, "Red", Lens, RedOn, new Vector3(0f, 4.7f, 0.2f), Vector3.One);
        var stop = scene.Create("Stop", merah.Transform);
        stop.Tag = Tags.LampuMerah;
        float lanes = profile.LanesHalfWidth;
        stop.Transform.SetPositionAndRotation(ap.StopLine - d * 1.5f + inSide * (lanes * 0.5f) + new Vector3(0f, 1.5f, 0f), GameMath.LookRotation(d));
        var box = stop.AddComponent<BoxCollider>();
        box.Size = new Vector3(lanes, 3f, 0.6f);
        box.IsTrigger = true;

        var hijau = scene.Create("Hijau" + number, head.Transform);
        Part(hijau, "Green", Lens, GreenOn, new Vector3(0f, 3.9f, 0.2f), Vector3.One);
        hijau.SetActive(false);

        var kuning = scene.Create("Kuning" + number, head.Transform);
        Part(kuning, "Amber lit", Lens, AmberOn, new Vector3(0f, 4.3f, 0.2f), Vector3.One);
        kuning.SetActive(false);
        return (merah, hijau, kuning);
    }

    static void Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 at, Vector3 scale)
    {
        var go = parent.CreateChild(name);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
    }
}
