using System.Numerics;
using Lintas.Platform;

namespace Lintas.Platform.Tests.Physics;

/// <summary>Records trigger callbacks as "Enter:other" lines, in the order they arrive.</summary>
internal sealed class TriggerLog : Behaviour, ITriggerHandler
{
    public readonly List<string> Lines = new();
    public void OnTriggerEnter(Collider other) => Lines.Add("Enter:" + other.Name);
    public void OnTriggerStay(Collider other) => Lines.Add("Stay:" + other.Name);
    public void OnTriggerExit(Collider other) => Lines.Add("Exit:" + other.Name);

    public int Count(string line) => Lines.Count(l => l == line);
}

/// <summary>Moves its object by setting the Transform every frame, as a rail vehicle is moved.</summary>
internal sealed class TransformMover : Behaviour
{
    public Vector3 Velocity;
    protected internal override void Update() => Transform.Position += Velocity * Engine.Time.DeltaTime;
}

internal static class PhysicsFixture
{
    public const float Step = 0.02f;

    public static Engine NewEngine()
    {
        var engine = new Engine();
        _ = engine.Physics;
        return engine;
    }

    /// <summary>Frames of exactly one fixed step each.</summary>
    public static void Steps(Engine engine, int count)
    {
        for (int i = 0; i < count; i++) engine.Frame(Step);
    }

    public static BoxCollider Box(Engine engine, string name, Vector3 position, Vector3 size, bool trigger = false, Transform? parent = null)
    {
        var go = parent is null ? engine.CreateObject(name) : parent.GameObject.CreateChild(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A square terrain of <paramref name="resolution"/> samples a side with heights from a function of (x, z) in world units.</summary>
    public static TerrainCollider Terrain(Engine engine, Vector3 origin, float size, float maxHeight, int resolution, Func<float, float, float> height)
    {
        var go = engine.CreateObject("terrain");
        go.Transform.Position = origin;
        var data = new TerrainData(resolution, new Vector3(size, maxHeight, size));
        var h = new float[resolution, resolution];
        for (int z = 0; z < resolution; z++)
            for (int x = 0; x < resolution; x++)
            {
                float wx = x * size / (resolution - 1), wz = z * size / (resolution - 1);
                h[z, x] = height(wx, wz) / maxHeight;
            }
        data.SetHeights(h);
        go.AddComponent<Terrain>().Data = data;
        return go.AddComponent<TerrainCollider>();
    }
}
