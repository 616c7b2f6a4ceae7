using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// The highway where it leaves one tile for the next: its tile-edge sensors, and the shift that
/// carries a road vehicle along it past the next tile's sensors on a tile change. The highway is
/// the one road that crosses tile edges; it is read from the road plan by distance x along the world.
/// </summary>
internal sealed class HighwayEdges(RoadPlan plan) : IRoadShift
{
    /// <summary>How far to either side of the paving a vehicle still counts as on the highway.</summary>
    public const float Margin = 8f;

    /// <summary>The highway's centre and unit heading toward +X at distance x along the world.</summary>
    public (Vector3 Point, Vector3 Heading) At(float x)
    {
        var p = Point(x);
        var d = Point(x + 1f) - Point(x - 1f);
        d.Y = 0f;
        return (p, Vector3.Normalize(d));
    }

    Vector3 Point(float x)
    {
        float o = RoadPlan.HighwayOffsetAt(x);
        var p = RoadPlan.Across(x, o);
        p.Y = plan.SurfaceY(x, o, RoadKind.Highway);
        return p;
    }

    /// <summary>True where the highway exists (it ends short of the world's two ends).</summary>
    public static bool Runs(float x) => x >= RoadPlan.HighwayStartX && x <= RoadPlan.HighwayEndX;

    /// <summary>
    /// Where a point lies against the highway: the distance x along the world of its nearest centre
    /// point, and its offset across to the right of the +X heading (metres).
    /// </summary>
    public float AcrossOf(Vector3 position, out float x)
    {
        // The highway's own x of the place: the road leans across the world's X where the valley bends.
        x = position.X;
        for (int i = 0; i < 6; i++)
        {
            var (p, h) = At(x);
            float ds = Vector3.Distance(Point(x + 1f) with { Y = 0f }, Point(x - 1f) with { Y = 0f }) * 0.5f;
            x += Vector3.Dot((position - p) with { Y = 0f }, h) / MathF.Max(0.1f, ds);
        }
        var (from, heading) = At(x);
        return Vector3.Dot(position - from, new Vector3(heading.Z, 0f, -heading.X));
    }

    public bool TryShift(Vector3 position, Quaternion rotation, float targetX, out Vector3 newPosition, out Quaternion newRotation)
    {
        newPosition = position;
        newRotation = rotation;
        float across = AcrossOf(position, out float x);
        if (!Runs(x) || !Runs(targetX)) return false;
        if (MathF.Abs(across) > RoadProfile.Highway.HalfWidth + Margin) return false;
        var (from, heading) = At(x);
        // Never below the paving: the vehicle may have sunk a little while the next tile was loading.
        float above = MathF.Max(0.05f, position.Y - from.Y);

        var (to, headingTo) = At(targetX);
        var rightTo = new Vector3(headingTo.Z, 0f, -headingTo.X);
        newPosition = to + rightTo * across + Vector3.UnitY * above;
        float turn = MathF.Atan2(headingTo.X, headingTo.Z) - MathF.Atan2(heading.X, heading.Z);
        newRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn) * rotation;
        return true;
    }

    /// <summary>Tile-edge sensors across the highway at the tile's two sensor lines, beside the rail's own.</summary>
    public static void AddSensors(Scene scene, GameObject parent, RoadPlan plan, float x1, float x2)
    {
        var edges = new HighwayEdges(plan);
        var size = new Vector3(2f * (RoadProfile.Highway.HalfWidth + Margin), TilePlan.SensorSize.Y, TilePlan.SensorSize.Z);
        foreach (var (id, x) in (ReadOnlySpan<(int, float)>)[(1, x1), (2, x2)])
        {
            if (!Runs(x)) continue;
            var (point, heading) = edges.At(x);
            var go = scene.Create("Road Sensor " + id, parent.Transform);
            go.Tag = Tags.Sensor;
            go.Transform.SetPositionAndRotation(point, GameMath.LookRotation(heading));
            var box = go.AddComponent<BoxCollider>();
            box.Size = size;
            box.Center = new Vector3(0f, size.Y * 0.5f - 2f, 0f);
            box.IsTrigger = true;
            go.AddComponent<SceneLoader>().sensorID = id;
        }
    }
}
