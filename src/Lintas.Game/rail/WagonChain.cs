using System.Numerics;
using Lintas.Platform;

namespace Lintas.Rail;

/// <summary>
/// What the player's and the AI locomotives share: finding the nearest rail point, building the
/// wagon chain behind the rear coupling, and turning toward a point.
/// </summary>
public static class WagonChain
{
    /// <summary>Gap left between the rear coupling and the first wagon's end.</summary>
    public const float FirstGap = 0.2f;
    /// <summary>Gap between two wagons.</summary>
    public const float Gap = 0.25f;

    /// <summary>
    /// Index of the live rail point nearest to <paramref name="position"/> (the first on ties), or -1
    /// when the rail has none.
    /// </summary>
    public static int NearestPoint(List<GameObject> points, Vector3 position)
    {
        int best = -1;
        float bestSq = float.PositiveInfinity;
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (p is null || p.IsDestroyed) continue;
            float d = Vector3.DistanceSquared(p.Transform.Position, position);
            if (d < bestSq)
            {
                bestSq = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>True when rail point <paramref name="index"/> exists and is alive.</summary>
    public static bool IsLive(List<GameObject> points, int index) =>
        (uint)index < (uint)points.Count && points[index] is { IsDestroyed: false };

    /// <summary>
    /// Offset along the world X axis of wagon <paramref name="index"/>'s centre behind the rear coupling
    /// for wagons of length <paramref name="length"/>.
    /// </summary>
    public static float Offset(float length, int index) => 0.5f * length + FirstGap + (length + Gap) * index;

    /// <summary>The Z size of the wagon's box collider (on its root, else the first below it); 0 without one.</summary>
    public static float Length(GameObject wagon)
    {
        var box = wagon.GetComponent<BoxCollider>() ?? wagon.GetComponentInChildren<BoxCollider>(includeInactive: true);
        return box?.Size.Z ?? 0f;
    }

    /// <summary>
    /// Creates <paramref name="count"/> wagons of <paramref name="template"/> behind
    /// <paramref name="backJoint"/>, along −X when <paramref name="forward"/> and +X otherwise (the
    /// tile row's axis, not the locomotive's heading), each turned as the locomotive and coupled to the
    /// coupling in front of it. Appends them to <paramref name="into"/>, front to back.
    /// </summary>
    public static void Spawn(Behaviour locomotive, Template? template, int count, GameObject? backJoint, GameObject? parentFolder,
        bool forward, List<GameObject> into)
    {
        if (count <= 0) return;
        if (template is null || backJoint is null)
        {
            locomotive.Engine.Log.Warning($"{locomotive.GetType().Name} on '{locomotive.Name}': no wagon template or rear coupling; no wagons built.");
            return;
        }
        var origin = backJoint.Transform.Position;
        var rotation = locomotive.Transform.Rotation;
        var parent = parentFolder is { IsDestroyed: false } ? parentFolder.Transform : null;
        float sign = forward ? -1f : 1f;
        float length = 0f;
        GameObject front = backJoint;
        for (int i = 0; i < count; i++)
        {
            var wagon = locomotive.Instantiate(template, origin, rotation, parent);
            // The template only tells its length once built: measure the first, then place them all.
            if (i == 0) length = Length(wagon);
            wagon.Transform.Position = origin + new Vector3(sign * Offset(length, i), 0f, 0f);
            into.Add(wagon);

            var coupling = wagon.GetComponent<Wagon>();
            if (coupling is null)
            {
                locomotive.Engine.Log.Warning($"Wagon template '{template.Name}' has no Wagon component; it does not follow.");
                front = wagon;
                continue;
            }
            coupling.Sambungan = front;
            front = coupling.BackJoint ?? wagon;
        }
    }

    /// <summary>Turns <paramref name="t"/> a fraction toward facing <paramref name="target"/>; no turn when it stands on it.</summary>
    public static void TurnToward(Transform t, Vector3 target, float fraction)
    {
        var dir = target - t.Position;
        if (dir.LengthSquared() < 1e-12f) return;
        t.Rotation = GameMath.Slerp(t.Rotation, GameMath.LookRotation(dir, Vector3.UnitY), fraction);
    }
}
