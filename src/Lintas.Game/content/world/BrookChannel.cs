using System.Numerics;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// Cuts the streams' channels into a tile's ground: a flat bottom at the bed, banks rising to meet
/// the ground (steep as an abutment beside the track, gentle in the fields), lowering the ground
/// only. The streams of the neighbouring tiles are cut too, so a shared edge stays alike. Then,
/// on the finished ground: the water's surface, and the culverts where a road's fill buries the
/// channel. Any thread.
/// </summary>
internal static class BrookChannel
{
    /// <summary>Beside the track (within this far past the bed) the banks are abutments.</summary>
    const float AbutmentReach = 10f;
    /// <summary>Ground a road's levelling raised by more than this is its fill.</summary>
    const float RoadFill = 0.5f;
    /// <summary>The water is hidden where the finished ground stands this far above it.</summary>
    const float Buried = 0.25f;

    static readonly ColorRgba Concrete = new(160, 158, 150);
    static readonly ColorRgba Pipe = new(34, 34, 36);

    /// <summary>Lowers heights [z, x] (0..1 of <paramref name="heightScale"/>) into every channel of <paramref name="brooks"/>.</summary>
    /// <remarks>
    /// A sample a road levelled to its surface (within a sample and a half of its paving, by
    /// <paramref name="roadEdge"/>) is left as it is, so every ground triangle touching a road stays
    /// in its surface; the banks rise steeply beside it, as the headwalls of a culvert.
    /// </remarks>
    /// <remarks>Where a road's fill raised the ground (against <paramref name="unlevelled"/>) away from the line, the fill is kept whole over a longer culvert, its own slopes facing the stream.</remarks>
    public static void Carve(float[,] heights, float[,] unlevelled, Vector3 origin, float cell, float heightScale, WorldLayout world, IEnumerable<Brook> brooks, float[] roadEdge)
    {
        int n = heights.GetLength(0);
        float roadFlat = 1.5f * cell;
        // At least three quarters of a sample's spacing of flat bottom, so the water lies on it however the samples fall.
        float bottom = MathF.Max(Brook.BottomHalfWidth, 0.75f * cell);
        foreach (var brook in brooks)
        {
            int i0 = Math.Max(0, (int)MathF.Floor((brook.Min.X - Brook.Reach - origin.X) / cell));
            int i1 = Math.Min(n - 1, (int)MathF.Ceiling((brook.Max.X + Brook.Reach - origin.X) / cell));
            int j0 = Math.Max(0, (int)MathF.Floor((brook.Min.Y - Brook.Reach - origin.Z) / cell));
            int j1 = Math.Min(n - 1, (int)MathF.Ceiling((brook.Max.Y + Brook.Reach - origin.Z) / cell));
            for (int j = j0; j <= j1; j++)
            {
                float z = origin.Z + j * cell;
                for (int i = i0; i <= i1; i++)
                {
                    float x = origin.X + i * cell;
                    float d = brook.Distance(x, z, Brook.Reach, out float bed);
                    if (d >= Brook.Reach) continue;
                    float fromRoad = roadEdge[j * n + i];
                    if (fromRoad <= roadFlat + 0.01f) continue;
                    // Through the line's embankment, as far out as it spreads at this height, the banks are abutments.
                    float fill = MathF.Max(0f, world.RailY(x) - WorldLayout.FormationDepth - bed) / TrackSides.FillSlope;
                    bool abutment = MathF.Abs(z - WorldLayout.RailZ(x)) < world.CorridorHalfWidth + fill + AbutmentReach;
                    if (!abutment && (heights[j, i] - unlevelled[j, i]) * heightScale > RoadFill) continue;
                    float slope = abutment ? Brook.AbutmentSlope : Brook.BankSlope;
                    float channel = bed + MathF.Max(0f, d - bottom) * slope;
                    float h = heights[j, i] * heightScale;
                    if (channel < h) heights[j, i] = Math.Clamp(channel / heightScale, 0f, 1f);
                }
            }
        }
    }

    static float Ground(TerrainData data, Vector3 origin, float x, float z) => origin.Y + data.GetSurfaceHeight(x - origin.X, z - origin.Z);

    /// <summary>True for each point of the stream whose water lies under the finished ground (a road's fill over it).</summary>
    public static bool[] BuriedPoints(Brook brook, TerrainData data, Vector3 origin)
    {
        var buried = new bool[brook.Points.Length];
        for (int k = 0; k < buried.Length; k++)
        {
            var p = brook.Points[k];
            buried[k] = Ground(data, origin, p.X, p.Z) > p.Y + Buried;
        }
        return buried;
    }

    /// <summary>The water's surface along the stream, left out where the ground buries it.</summary>
    public static Mesh? Water(Brook brook, bool[] buried)
    {
        var pts = brook.Points;
        var pos = new List<Vector3>();
        var uvs = new List<Vector2>();
        var idx = new List<int>();
        float along = 0f;
        for (int k = 0; k + 1 < pts.Length; k++)
        {
            float len = Vector3.Distance(pts[k], pts[k + 1]);
            if (buried[k] && buried[k + 1]) { along += len; continue; }
            // The width narrows to nothing over the last few points at each end: the stream's spring and its soak.
            float wa = Brook.WaterHalfWidth * Taper(k, pts.Length), wb = Brook.WaterHalfWidth * Taper(k + 1, pts.Length);
            var sa = Side(pts, k) * wa;
            var sb = Side(pts, k + 1) * wb;
            int v = pos.Count;
            pos.Add(pts[k] - sa); pos.Add(pts[k] + sa); pos.Add(pts[k + 1] + sb); pos.Add(pts[k + 1] - sb);
            uvs.Add(new Vector2(0f, along)); uvs.Add(new Vector2(1f, along)); uvs.Add(new Vector2(1f, along + len)); uvs.Add(new Vector2(0f, along + len));
            along += len;
            // Wound to face up as the lake's surface does.
            foreach (int q in (ReadOnlySpan<int>)[0, 1, 2, 0, 2, 3])
                idx.Add(v + q);
        }
        if (idx.Count == 0) return null;
        var up = MeshArrays.New<Vector3>(pos.Count);
        var white = MeshArrays.New<ColorRgba>(pos.Count);
        Array.Fill(up, Vector3.UnitY);
        Array.Fill(white, ColorRgba.White);
        var mesh = new Mesh("Stream water") { Vertices = MeshArrays.ToArray(pos), Normals = up, Uvs = MeshArrays.ToArray(uvs), Colors = white };
        mesh.SetIndices(MeshArrays.ToArray(idx));
        mesh.RecalculateBounds();
        return mesh;
    }

    static float Taper(int k, int count)
    {
        int fromEnd = Math.Min(k, count - 1 - k);
        return Math.Clamp(0.25f + fromEnd / 4f, 0f, 1f);
    }

    /// <summary>Unit vector across the stream at point k, to its left looking down the stream.</summary>
    static Vector3 Side(Vector3[] pts, int k)
    {
        var a = pts[Math.Max(0, k - 1)];
        var b = pts[Math.Min(pts.Length - 1, k + 1)];
        var f = new Vector3(b.X - a.X, 0f, b.Z - a.Z);
        f = f.LengthSquared() > 0f ? Vector3.Normalize(f) : Vector3.UnitX;
        return new Vector3(-f.Z, 0f, f.X);
    }

    /// <summary>
    /// The culverts: at each end of a buried stretch under a road (or the line), a concrete headwall across the
    /// channel with the pipe's dark mouth, facing out along the stream. Returns each stretch's
    /// centre with its mesh.
    /// </summary>
    public static List<(Vector3 Centre, Mesh Mesh)> Culverts(Brook brook, bool[] buried, RoadGround roads)
    {
        var list = new List<(Vector3, Mesh)>();
        var pts = brook.Points;
        int k = 0;
        while (k < pts.Length)
        {
            if (!buried[k]) { k++; continue; }
            int start = k;
            while (k < pts.Length && buried[k]) k++;
            int end = k - 1;
            // Under a road's level bed, or under the line where the coarse ground leaves no room for a bridge.
            bool underRoad = start <= brook.RailIndex && brook.RailIndex <= end;
            for (int i = start; i <= end && !underRoad; i++) underRoad = roads.Covers(pts[i].X, pts[i].Z, 2f);
            // A headwall on each side the water shows; a stretch buried all along is none.
            if (!underRoad || (start == 0 && end == pts.Length - 1)) continue;
            var shape = new ShapeBuilder();
            if (start > 0) Headwall(shape, pts, brook.Bed, start - 1, start);
            if (end < pts.Length - 1) Headwall(shape, pts, brook.Bed, end + 1, end);
            list.Add(((pts[start] + pts[end]) * 0.5f, shape.Finish("Culvert")));
        }
        return list;
    }

    /// <summary>A headwall at point <paramref name="at"/> (open water) facing away from <paramref name="inward"/> (under the fill).</summary>
    static void Headwall(ShapeBuilder shape, Vector3[] pts, float[] bed, int at, int inward)
    {
        var p = pts[at];
        var into = new Vector3(pts[inward].X - p.X, 0f, pts[inward].Z - p.Z);
        into = Vector3.Normalize(into);
        float yaw = MathF.Atan2(into.X, into.Z);
        float b = bed[at];
        const float height = 3.2f, width = 2f * Brook.WaterHalfWidth + 3f, thick = 0.6f;
        // The wall stands a little into the fill; the pipe's mouth shows on its face.
        var wall = new Vector3(p.X, b - 0.6f + height * 0.5f, p.Z) + into * (thick * 0.5f + 0.3f);
        shape.TurnedBox(wall, new Vector3(width, height, thick), yaw, Concrete);
        var mouth = new Vector3(p.X, b + 1.1f, p.Z) + into * 0.25f;
        shape.Add(MeshKit.Cylinder(1.05f, 0.2f, 16), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(mouth), Pipe);
        // A coping along its top.
        shape.TurnedBox(wall + new Vector3(0f, height * 0.5f + 0.1f, 0f), new Vector3(width + 0.4f, 0.2f, thick + 0.3f), yaw, Concrete);
    }
}
