using System.Numerics;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// Shared meshes and materials of the world content. Made once by the type initialiser (safe on
/// any thread); every tile uses the same objects, so the renderer draws repeated props instanced.
/// </summary>
internal static class WorldKit
{
    /// <summary>Tags <paramref name="go"/> and gives it a trigger box: the volumes stops, sensors and crossings are heard by.</summary>
    public static BoxCollider TriggerVolume(GameObject go, string tag, Vector3 size, Vector3 center)
    {
        go.Tag = tag;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
        box.IsTrigger = true;
        return box;
    }

    public static readonly Mesh UnitBox = MeshKit.Box(1f);

    /// <summary>A box of <paramref name="size"/> at <paramref name="at"/> under <paramref name="parent"/>, made in <paramref name="scene"/> (a tile built on its worker).</summary>
    public static GameObject Box(Scene scene, GameObject parent, string name, Vector3 at, Vector3 size, Material material)
    {
        if (parent.Scene != scene) throw new ArgumentException("Parent belongs to another scene.", nameof(parent));
        return Box(parent, name, at, size, material);
    }

    /// <summary>A box of <paramref name="size"/> at <paramref name="at"/> under <paramref name="parent"/>, in the parent's scene.</summary>
    public static GameObject Box(GameObject parent, string name, Vector3 at, Vector3 size, Material material)
    {
        var go = parent.CreateChild(name);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = UnitBox;
        r.SharedMaterial = material;
        return go;
    }

    public static readonly Mesh Roof = MeshKit.Merge([new MeshPart(MeshKit.Box(1f), Matrix4x4.CreateScale(1.08f, 0.12f, 1.08f), ColorRgba.White)], "Roof");
    public static readonly Mesh Rock = MeshKit.Sphere(1f, 6, 4);
    public static readonly Mesh Bush = MeshKit.Sphere(1f, 6, 4);

    /// <summary>Vertex colours carry the tints; the material stays white.</summary>
    public static readonly Material VertexColoured = new("World", ColorRgba.White);
    public static readonly Material RockStone = new("Rock", new ColorRgba(128, 122, 112));
    public static readonly Material BushLeaves = new("Bush", new ColorRgba(64, 118, 52));
    public static readonly Material Platform = new("Platform", new ColorRgba(170, 165, 155));
    public static readonly Material SignBoard = new("Sign board", new ColorRgba(30, 110, 60));
    public static readonly Material CityBoard = new("City board", new ColorRgba(28, 64, 140));
    public static readonly Material Post = new("Post", new ColorRgba(150, 150, 150));
    public static readonly Material Blocker = new("Buffer stop", new ColorRgba(200, 40, 30));
    /// <summary>The glass of windows and lamps; each tile draws with its own copy, which its town's lights switch.</summary>
    public static readonly Material TownGlass = new("Town glass", new ColorRgba(58, 70, 86));
    public static readonly Material Hut = new("Hut", new ColorRgba(150, 104, 70));

    public static readonly Material[] Walls =
    [
        new("Wall white", new ColorRgba(226, 220, 205)),
        new("Wall yellow", new ColorRgba(225, 196, 120)),
        new("Wall blue", new ColorRgba(150, 176, 200)),
        new("Wall brick", new ColorRgba(176, 100, 74)),
    ];

    public static readonly Material[] Roofs =
    [
        new("Roof red", new ColorRgba(160, 62, 44)),
        new("Roof grey", new ColorRgba(90, 92, 100)),
        new("Roof brown", new ColorRgba(110, 76, 52)),
    ];

    static readonly ColorRgba Ballast = new(118, 110, 100);
    static readonly ColorRgba Sleeper = new(92, 70, 52);
    static readonly ColorRgba Steel = new(150, 150, 158);

    /// <summary>
    /// One stretch of track along <paramref name="path"/> (rail-top points): ballast bed, sleepers
    /// every 1.5 units and the two rails, merged into one mesh. Any thread.
    /// </summary>
    public static Mesh Track(ReadOnlySpan<Vector3> path)
    {
        // Sized for the sleepers ahead (one every 1.5 along the path): a list grown by doubling
        // leaves its old arrays behind on the worker, for every chunk of every tile.
        float pathLength = 0f;
        for (int i = 0; i + 1 < path.Length; i++) pathLength += Vector3.Distance(path[i], path[i + 1]);
        var parts = new List<MeshPart>(4 + (int)(pathLength / 1.5f));
        Vector2[] bed = [new(-2.9f, -0.75f), new(2.9f, -0.75f), new(1.8f, -0.25f), new(-1.8f, -0.25f)];
        parts.Add(new MeshPart(MeshKit.Extrude(bed, path, closedOutline: true), Matrix4x4.Identity, Ballast));
        Vector2[] rail = [new(-0.04f, -0.16f), new(0.04f, -0.16f), new(0.04f, 0f), new(-0.04f, 0f)];
        foreach (float side in (ReadOnlySpan<float>)[-0.75f, 0.75f])
        {
            Vector2[] shifted = new Vector2[rail.Length];
            for (int i = 0; i < rail.Length; i++) shifted[i] = rail[i] + new Vector2(side, 0f);
            parts.Add(new MeshPart(MeshKit.Extrude(shifted, path, closedOutline: true), Matrix4x4.Identity, Steel));
        }
        var sleeper = MeshKit.Box(new Vector3(2.5f, 0.12f, 0.25f));
        float along = 0f, next = 0.5f;
        for (int i = 0; i + 1 < path.Length; i++)
        {
            var a = path[i];
            var b = path[i + 1];
            float len = Vector3.Distance(a, b);
            while (next <= along + len)
            {
                var p = Vector3.Lerp(a, b, (next - along) / len);
                var rot = GameMath.LookRotation(b - a, Vector3.UnitY);
                parts.Add(new MeshPart(sleeper, Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(p - new Vector3(0, 0.22f, 0)), Sleeper));
                next += 1.5f;
            }
            along += len;
        }
        return MeshKit.Merge(parts, "Track");
    }
}
