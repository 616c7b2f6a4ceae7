/*
 * Finds where a ray meets one terrain's ground by comparing heights along it. Cast normalizes the
 * direction, so distances are in world units, then samples once for a vertical ray or clips,
 * marches and bisects for others. Clip narrows the range to search, Above gives the signed gap to
 * the ground, and Done and Hit build the result. No state is kept between calls.
 */
using System.Numerics;
using Lintas.Platform;

namespace Lintas.TerrainTools;

// The component type, not this namespace.

/// <summary>
/// Ray casts against one terrain's height field, for tools that run before a scene has physics
/// colliders. Vertical rays are answered exactly; others are marched at half a sample and refined.
/// </summary>
public static class TerrainSurfaceRay
{
    public static bool Cast(Terrain ter, Vector3 origin, Vector3 direction, float maxDistance, out TerrainRayHit hit)
    {
        hit = default;
        var data = ter.Data;
        float length = direction.Length();
        // Negated so that a NaN length is refused along with a zero one.
        if (data is null || !(length > 1e-12f)) return false;
        var dir = direction / length;
        var corner = ter.Transform.Position;

        if (MathF.Abs(dir.X) < 1e-6f && MathF.Abs(dir.Z) < 1e-6f)
        {
            if (dir.Y >= 0f || !ter.Contains(origin)) return false;
            float surface = ter.SampleHeight(origin);
            float distance = origin.Y - surface;
            if (distance < 0f || distance > maxDistance) return false;
            hit = Hit(ter, data, new Vector3(origin.X, surface, origin.Z), distance);
            return true;
        }

        // Clip the ray to the tile's box so an unbounded ray marches only where there is ground.
        var boxMin = corner;
        var boxMax = corner + data.Size;
        float t0 = 0f, t1 = maxDistance;
        // The box has no floor, so a ray that dips under the corner's height is still followed.
        if (!Clip(origin.X, dir.X, boxMin.X, boxMax.X, ref t0, ref t1)
            || !Clip(origin.Y, dir.Y, float.NegativeInfinity, boxMax.Y, ref t0, ref t1)
            || !Clip(origin.Z, dir.Z, boxMin.Z, boxMax.Z, ref t0, ref t1)
            || float.IsInfinity(t1))
            return false;

        // With 513 samples over 4000 units this is 0.5 * 4000 / 512, about 3.9 units.
        float step = 0.5f * MathF.Min(data.Size.X, data.Size.Z) / (data.HeightmapResolution - 1);
        float prevT = t0;
        if (Above(ter, origin + dir * t0) <= 0f) return Done(ter, data, origin, dir, t0, out hit);
        for (float t = t0 + step; ; t += step)
        {
            if (t > t1) t = t1;
            if (Above(ter, origin + dir * t) <= 0f)
            {
                float lo = prevT, hi = t;
                // lo stays above the ground and hi at or below it, so hi is the answer; 24
                // halvings cut a 3.9 unit step to under a millionth.
                for (int i = 0; i < 24; i++)
                {
                    float mid = 0.5f * (lo + hi);
                    if (Above(ter, origin + dir * mid) <= 0f) hi = mid; else lo = mid;
                }
                return Done(ter, data, origin, dir, hi, out hit);
            }
            if (t >= t1) return false;
            prevT = t;
        }
    }

    static float Above(Terrain ter, Vector3 p) => p.Y - ter.SampleHeight(p);

    static bool Done(Terrain ter, TerrainData data, Vector3 origin, Vector3 dir, float t, out TerrainRayHit hit)
    {
        var p = origin + dir * t;
        // The height is sampled again so the point lies on the ground, not slightly under it.
        hit = Hit(ter, data, new Vector3(p.X, ter.SampleHeight(p), p.Z), t);
        return true;
    }

    static TerrainRayHit Hit(Terrain ter, TerrainData data, Vector3 point, float distance)
    {
        var corner = ter.Transform.Position;
        var normal = data.GetInterpolatedNormal((point.X - corner.X) / data.Size.X, (point.Z - corner.Z) / data.Size.Z);
        return new TerrainRayHit(point, normal, distance);
    }

    static bool Clip(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        // A negative direction meets max first: o = 10, d = -1 and range 0..4 give 10 and 6,
        // swapped to enter at 6 and leave at 10.
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }
}
