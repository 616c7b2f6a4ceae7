using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Traffic;

/// <summary>
/// The GPS line: asks the scene's waypoint graph every frame for the road from the driven vehicle to
/// the destination city and draws the newest answer as a ribbon just above the road. The line starts
/// at the vehicle itself (the route's first waypoint is not drawn) and ends at the destination; it
/// is drawn only as far as the tile the vehicle is in, as the next tile's ground is not there yet
/// (after the tile change the route is drawn on from the vehicle's new place). A train follows its
/// rail, so the line shows only while a road vehicle is driven.
/// </summary>
public sealed class GraphwayGPS : Behaviour
{
    public const string NotFound = "Path to target position not found!";

    public GameManager? gameManager;
    public GameObject? startPoint;
    public GameObject? finishPoint;
    public GameObject? Spawn1, Spawn2, Spawn3, Spawn4, Spawn5, Spawn6, Spawn7, Spawn8;
    public LineRenderer? lineRenderer;
    /// <summary>The last route received; null until the first answer.</summary>
    public GraphwayPath? waypoints;
    /// <summary>How far above the road the ribbon is drawn, clear of the paving and its paint.</summary>
    public float lift = 0.3f;

    Graphway? _graph;
    DrivenVehicle? _driven;
    Action<GraphwayPath?>? _callback;

    protected override void Awake() => _callback = FindPathCallback;

    protected override void Start()
    {
        gameManager ??= Engine.FindWithTag(Tags.GameController)?.GetComponent<GameManager>();
        if (gameManager is not null)
        {
            // The city spawn points of the road, where a road trip starts and ends; the rail's when the scene has none.
            for (int city = 1; city <= 8; city++) SetSpawn(city, gameManager.RoadSpawnOf(city) ?? gameManager.SpawnOf(city));
        }
        _driven = DrivenVehicle.Of(Engine);
        if (_driven is not null)
        {
            _driven.Changed += OnDrivenChanged;
            OnDrivenChanged(_driven);
        }
        else startPoint = Engine.FindWithTag(Tags.Player);
        finishPoint = Settings.GetString(StoreKeys.Destination) switch
        {
            "Satu" => Spawn1, "Dua" => Spawn2, "Tiga" => Spawn3, "Empat" => Spawn4,
            "Lima" => Spawn5, "Enam" => Spawn6, "Tujuh" => Spawn7, "Delapan" => Spawn8,
            _ => finishPoint,
        };
        lineRenderer ??= GetComponent<LineRenderer>();
        _graph = Graphway.Of(Engine);
    }

    protected override void OnDestroy()
    {
        if (_driven is not null) _driven.Changed -= OnDrivenChanged;
        if (_callback is not null) _graph?.Forget(_callback);
    }

    void OnDrivenChanged(DrivenVehicle driven) => startPoint = driven.Vehicle;

    /// <summary>True while the driven vehicle is one that drives on the road.</summary>
    bool OnRoad => startPoint is { IsDestroyed: false } && (_driven is null || _driven.Wagons is null);

    protected override void Update()
    {
        if (lineRenderer is null) return;
        if (!OnRoad || finishPoint is null || finishPoint.IsDestroyed)
        {
            lineRenderer.PositionCount = 0;
            return;
        }
        var from = startPoint!.Transform.Position;
        var to = finishPoint.Transform.Position;
        _graph?.FindPath(from, to, _callback!);
        Draw(from, to);
    }

    /// <summary>The line from the newest route: the vehicle, waypoints 1 … L − 1, the destination, cut at the edge of the vehicle's tile.</summary>
    void Draw(Vector3 from, Vector3 to)
    {
        var line = lineRenderer!;
        var route = waypoints;
        if (route is null || route.Count == 0)
        {
            line.PositionCount = 0;
            return;
        }
        int l = route.Count;
        double tile = TileNames.TileOf(from.X);
        var up = new Vector3(0f, lift, 0f);
        line.PositionCount = l + 1;
        // The vehicle's point sits on the road under it, not at its body's height.
        line.SetPosition(0, new Vector3(from.X, route.Position(0).Y, from.Z) + up);
        int n = 1;
        var last = route.Position(0);
        for (int k = 1; k <= l; k++)
        {
            var p = k < l ? route.Position(k) : to with { Y = route.Position(l - 1).Y };
            if (TileNames.TileOf(p.X) != tile)
            {
                // The piece up to the tile's edge, then no further.
                float edge = (float)((p.X > last.X ? tile : tile - 1) * TileNames.TileWidth);
                float t = MathF.Abs(p.X - last.X) > 1e-4f ? Math.Clamp((edge - last.X) / (p.X - last.X), 0f, 1f) : 0f;
                line.SetPosition(n++, OnGround(Vector3.Lerp(last, p, t)) + up);
                break;
            }
            line.SetPosition(n++, OnGround(p) + up);
            last = p;
        }
        line.PositionCount = n;
    }

    /// <summary>The point raised onto the ground where the road is laid on the terrain above the planned height.</summary>
    Vector3 OnGround(Vector3 p)
    {
        var terrains = Engine.RenderWorld.Terrains;
        for (int i = 0; i < terrains.Count; i++)
        {
            var t = terrains[i];
            if (t.Data is null) continue;
            var o = t.Transform.Position;
            var size = t.Data.Size;
            if (p.X < o.X || p.Z < o.Z || p.X > o.X + size.X || p.Z > o.Z + size.Z) continue;
            return p with { Y = MathF.Max(p.Y, t.SampleHeight(p)) };
        }
        return p;
    }

    /// <summary>The graph's answer: the newest route, or nothing found (the old line stays).</summary>
    public void FindPathCallback(GraphwayPath? path)
    {
        if (path is null)
        {
            Engine.Log.Warning(NotFound);
            return;
        }
        waypoints = path;
    }

    void SetSpawn(int city, GameObject? spawn)
    {
        switch (city)
        {
            case 1: Spawn1 = spawn; break; case 2: Spawn2 = spawn; break; case 3: Spawn3 = spawn; break; case 4: Spawn4 = spawn; break;
            case 5: Spawn5 = spawn; break; case 6: Spawn6 = spawn; break; case 7: Spawn7 = spawn; break; case 8: Spawn8 = spawn; break;
        }
    }
}
