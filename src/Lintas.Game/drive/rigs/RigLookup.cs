using System.Numerics;
using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>
/// Name lookups for the rigs' authoring step: the first active object of that name in the rig's own
/// scene, searched depth-first from its roots, and the shared "Dummy" placeholder.
/// </summary>
public static class RigLookup
{
    public const string DummyName = "Dummy";

    public static GameObject? Find(Component rig, string name)
    {
        var roots = rig.GameObject.Scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var hit = FindActive(roots[i], name);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>The named object, else the "Dummy" placeholder (null when the scene has neither).</summary>
    public static GameObject? FindOrDummy(Component rig, string name) => Find(rig, name) ?? Find(rig, DummyName);

    public static T? FindComponent<T>(Component rig, string name) where T : class => Find(rig, name)?.GetComponent<T>();

    public static T? FindComponentOrDummy<T>(Component rig, string name) where T : class => FindOrDummy(rig, name)?.GetComponent<T>();

    static GameObject? FindActive(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var hit = FindActive(t.GetChild(i).GameObject, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>
    /// Z of the centre of the vehicle's box collider's world bounds and the box's Z size, which place
    /// the lights and the wiper at its ends; false without a box collider on the rig's object.
    /// </summary>
    public static bool BoxEnds(Component rig, out float centreZ, out float sizeZ)
    {
        var box = rig.GetComponent<BoxCollider>();
        centreZ = box?.Bounds.Center.Z ?? 0f;
        sizeZ = box?.Size.Z ?? 0f;
        if (box is null) rig.Engine.Log.Warning($"{rig.GetType().Name} on '{rig.Name}': no box collider; lights and wiper are not placed.");
        return box is not null;
    }

    /// <summary>Moves the object, when there is one, to a world position at X = 0.</summary>
    public static void Place(GameObject? go, float y, float z)
    {
        if (go is not null) go.Transform.Position = new Vector3(0f, y, z);
    }
}
