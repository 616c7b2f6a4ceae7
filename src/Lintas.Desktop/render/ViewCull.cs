using System.Numerics;
using Lintas.Platform;

namespace Lintas.Desktop;

/// <summary>
/// Whether a view draws a thing with given world bounds: inside its frustum, and not so small on
/// its picture that it would cover less than a pixel or two. Far fence posts, people and lamp posts
/// cost their whole vertex work for a speck; the fog hides the loss anyway.
/// </summary>
internal static class ViewCull
{
    /// <summary>Things whose bounds come to less than this many pixels across are left out.</summary>
    public const float MinPixels = 1.5f;

    /// <summary>
    /// Pixels across a thing one unit wide makes one unit away, for a perspective projection
    /// <paramref name="proj"/> onto a picture <paramref name="pixelHeight"/> high; 0 (never too small)
    /// for any other projection.
    /// </summary>
    public static float PixelScale(in Matrix4x4 proj, int pixelHeight) =>
        proj.M44 == 0f && proj.M34 != 0f ? proj.M22 * pixelHeight * 0.5f : 0f;

    /// <summary>True when a thing with <paramref name="bounds"/> is drawn by a view from <paramref name="eye"/>.</summary>
    public static bool Keeps(in Frustum frustum, in Bounds bounds, Vector3 eye, float pixelScale)
    {
        if (!frustum.Intersects(bounds)) return false;
        return !TooSmall(bounds, eye, pixelScale);
    }

    /// <summary>True when <paramref name="bounds"/> seen from <paramref name="eye"/> is under <see cref="MinPixels"/> across.</summary>
    public static bool TooSmall(in Bounds bounds, Vector3 eye, float pixelScale)
    {
        if (pixelScale <= 0f) return false;
        float radius = bounds.Extents.Length();
        float d2 = Vector3.DistanceSquared(bounds.Center, eye);
        if (d2 <= radius * radius) return false;
        // 2r / d * scale < MinPixels, without the square root.
        float across = 2f * radius * pixelScale;
        return across * across < MinPixels * MinPixels * d2;
    }
}
