using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Rail;

namespace Lintas;

/// <summary>
/// A plain locomotive that follows the player's rails (all tiles' rails joined end to end) at
/// <see cref="speed"/> units a second in the direction it faces; W and S change the speed. A
/// teleport (its pose set from outside) puts it back on the nearest point of the line. Stands in
/// for the full train until it exists.
/// </summary>
public sealed class StandInLocomotive : Behaviour
{
    public float speed;
    public float maxSpeed = 45f;
    public float acceleration = 6f;

    Vector3[] _points = [];
    float[] _along = [];
    float _s;
    int _direction = 1;
    Vector3 _placed;
    bool _onLine;

    protected override void Start()
    {
        var gm = Engine.FindWithTag(GameManager.ControllerTag)?.GetComponent<GameManager>();
        var points = new List<Vector3>();
        for (int tile = 1; tile <= 16 && gm is not null; tile++)
        {
            var rail = gm.RailsOf(tile)?.GetComponent<TrainManager>();
            if (rail is null) continue;
            foreach (var p in rail.pathPoint)
            {
                if (p.IsDestroyed) continue;
                var at = p.Transform.Position;
                if (points.Count > 0 && Vector3.DistanceSquared(points[^1], at) < 1e-4f) continue;
                points.Add(at);
            }
        }
        if (points.Count < 2)
        {
            Engine.Log.Warning("StandInLocomotive: no rails to follow.");
            return;
        }
        _points = points.ToArray();
        _along = new float[_points.Length];
        for (int i = 1; i < _points.Length; i++) _along[i] = _along[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
        Snap();
    }

    protected override void Update()
    {
        var input = Engine.Input;
        float dt = Engine.Time.DeltaTime;
        if (input.GetKey(Key.W)) speed = MathF.Min(maxSpeed, speed + acceleration * dt);
        if (input.GetKey(Key.S)) speed = MathF.Max(0f, speed - 2f * acceleration * dt);
    }

    protected override void FixedUpdate()
    {
        if (_points.Length < 2) return;
        // Moved from outside since the last step (a tile change): back onto the line from there.
        if (!_onLine || Vector3.DistanceSquared(Transform.Position, _placed) > 1f) Snap();
        _s = Math.Clamp(_s + _direction * speed * Engine.Time.FixedDeltaTime, 0f, _along[^1]);
        Place();
    }

    /// <summary>Distance along the line of the nearest point to the locomotive, and the way it faces.</summary>
    void Snap()
    {
        var at = Transform.Position;
        float best = float.MaxValue;
        for (int i = 0; i + 1 < _points.Length; i++)
        {
            var a = _points[i];
            var ab = _points[i + 1] - a;
            float t = Math.Clamp(Vector3.Dot(at - a, ab) / ab.LengthSquared(), 0f, 1f);
            float d = Vector3.DistanceSquared(a + ab * t, at);
            if (d >= best) continue;
            best = d;
            _s = _along[i] + t * (_along[i + 1] - _along[i]);
            _direction = Vector3.Dot(Transform.Forward, ab) >= 0f ? 1 : -1;
        }
        _onLine = true;
        Place();
    }

    void Place()
    {
        int i = Array.BinarySearch(_along, _s);
        if (i < 0) i = ~i - 1;
        i = Math.Clamp(i, 0, _points.Length - 2);
        float seg = _along[i + 1] - _along[i];
        float t = seg > 0f ? (_s - _along[i]) / seg : 0f;
        var a = _points[i];
        var b = _points[i + 1];
        var position = Vector3.Lerp(a, b, t);
        var heading = (b - a) * _direction;
        Transform.SetPositionAndRotation(position, GameMath.LookRotation(heading, Vector3.UnitY));
        _placed = position;
    }

    /// <summary>The stand-in template: tagged "Player", a kinematic box that the tile sensors see.</summary>
    public static readonly Template Template = new("Lokomotif", go =>
    {
        go.Tag = GameManager.PlayerTag;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, 4f, 16f);
        box.Center = new Vector3(0f, 2f, 0f);
        var model = go.CreateChild("Model");
        var r = model.AddComponent<MeshRenderer>();
        r.Mesh = Model;
        r.SharedMaterial = WorldKit.VertexColoured;
        go.AddComponent<StandInLocomotive>();
    });

    static readonly Mesh Model = MeshKit.Merge(
    [
        new MeshPart(MeshKit.Box(new Vector3(2.9f, 0.6f, 15.6f)), Matrix4x4.CreateTranslation(0f, 0.9f, 0f), new ColorRgba(40, 40, 44)),
        new MeshPart(MeshKit.Box(new Vector3(2.8f, 2.6f, 10.5f)), Matrix4x4.CreateTranslation(0f, 2.5f, -2.2f), new ColorRgba(230, 120, 30)),
        new MeshPart(MeshKit.Box(new Vector3(2.9f, 3.1f, 3.6f)), Matrix4x4.CreateTranslation(0f, 2.75f, 5.3f), new ColorRgba(240, 236, 226)),
        new MeshPart(MeshKit.Box(new Vector3(2.6f, 0.9f, 0.1f)), Matrix4x4.CreateTranslation(0f, 3.4f, 7.12f), new ColorRgba(40, 60, 80)),
        new MeshPart(MeshKit.Box(new Vector3(3.0f, 0.25f, 15.8f)), Matrix4x4.CreateTranslation(0f, 4.4f, 0f), new ColorRgba(120, 120, 126)),
        new MeshPart(MeshKit.Box(new Vector3(2.2f, 0.7f, 2.4f)), Matrix4x4.CreateTranslation(0f, 0.35f, -5f), new ColorRgba(30, 30, 30)),
        new MeshPart(MeshKit.Box(new Vector3(2.2f, 0.7f, 2.4f)), Matrix4x4.CreateTranslation(0f, 0.35f, 5f), new ColorRgba(30, 30, 30)),
    ], "Lokomotif");
}

/// <summary>
/// A simple chase camera behind the player's vehicle; <see cref="CameraFollow"/> puts it straight
/// back behind the vehicle after a teleport. Stands in for the driving cameras until they exist.
/// </summary>
public sealed class StandInChaseCamera : Behaviour, ICameraFollow
{
    public float distance = 24f;
    public float height = 8f;
    public float sharpness = 4f;
    Transform? _target;

    public void CameraFollow()
    {
        if (Target() is { } t) Transform.Position = Desired(t);
        LookAtTarget();
    }

    protected override void LateUpdate()
    {
        if (Target() is not { } t) return;
        Transform.Position = Vector3.Lerp(Transform.Position, Desired(t), GameMath.Clamp01(sharpness * Engine.Time.DeltaTime));
        if (Vector3.DistanceSquared(Transform.Position, t.Position) > 200f * 200f) Transform.Position = Desired(t);
        LookAtTarget();
    }

    Transform? Target()
    {
        if (_target is null || _target.IsDestroyed) _target = Engine.FindWithTag(GameManager.PlayerTag)?.Transform;
        return _target;
    }

    Vector3 Desired(Transform t) => t.Position - t.Forward * distance + Vector3.UnitY * height;

    void LookAtTarget()
    {
        if (_target is null) return;
        Transform.LookAt(_target.Position + _target.Forward * 12f + Vector3.UnitY * 2f);
    }
}
