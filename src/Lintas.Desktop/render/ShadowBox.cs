using System.Numerics;
using Lintas.Platform;

namespace Lintas.Desktop;

/// <summary>
/// The box the sun's shadow map covers: a sphere around the first <c>distance</c> units of the
/// view, seen along the light. The sphere's size does not change as the camera turns, and its
/// centre is moved onto whole texels of the map, so the shadow edges stay put while the camera
/// moves. Plain math, no GPU.
/// </summary>
internal readonly struct ShadowBox
{
    /// <summary>How far beyond the box, towards the sun, casters are still drawn into the map.</summary>
    public const float CasterReach = 160f;

    /// <summary>World to the map's clip space (row vectors; x, y and depth −1..1).</summary>
    public readonly Matrix4x4 ViewProjection;
    public readonly float Radius;
    /// <summary>World units per map texel.</summary>
    public readonly float TexelWorld;
    /// <summary>World units from the near to the far side of the map's depth range.</summary>
    public readonly float DepthRange;
    /// <summary>The covered sphere's centre after snapping.</summary>
    public readonly Vector3 Centre;

    ShadowBox(in Matrix4x4 vp, float radius, float texel, float depth, Vector3 centre)
    {
        ViewProjection = vp;
        Radius = radius;
        TexelWorld = texel;
        DepthRange = depth;
        Centre = centre;
    }

    /// <summary>
    /// Fits the box for a camera at <paramref name="eye"/> looking along <paramref name="forward"/>
    /// (perspective with a vertical <paramref name="fovDegrees"/> and <paramref name="aspect"/>),
    /// covering view depths from <paramref name="near"/> to <paramref name="distance"/>, for a light
    /// turned by <paramref name="lightRotation"/> (its forward is the way the light shines).
    /// </summary>
    public static ShadowBox Fit(Vector3 eye, Vector3 forward, float fovDegrees, float aspect, float near, float distance, Quaternion lightRotation, int mapSize)
    {
        // The smallest sphere around the frustum slice: its centre lies on the view axis.
        float ty = MathF.Tan(fovDegrees * GameMath.Deg2Rad * 0.5f), tx = ty * aspect;
        float k2 = tx * tx + ty * ty;
        float along = MathF.Min(distance, (distance + near) * (1f + k2) * 0.5f);
        float radius = MathF.Sqrt(MathF.Max(
            distance * distance * k2 + (distance - along) * (distance - along),
            near * near * k2 + (along - near) * (along - near)));
        // Whole units, so rounding noise in the camera's values cannot change the texel size.
        radius = MathF.Ceiling(radius);
        var centre = eye + GameMath.Normalized(forward) * along;

        // Light space: the light's own axes, no translation (the centre goes into the projection).
        var light = Matrix4x4.Transpose(Matrix4x4.CreateFromQuaternion(lightRotation));
        var c = Vector3.Transform(centre, light);
        float texel = 2f * radius / mapSize;
        c.X = MathF.Round(c.X / texel) * texel;
        c.Y = MathF.Round(c.Y / texel) * texel;
        float n = c.Z - radius - CasterReach, f = c.Z + radius;
        var proj = new Matrix4x4(
            1f / radius, 0, 0, 0,
            0, 1f / radius, 0, 0,
            0, 0, 2f / (f - n), 0,
            -c.X / radius, -c.Y / radius, -(f + n) / (f - n), 1);
        Matrix4x4.Invert(light, out var back);
        return new ShadowBox(light * proj, radius, texel, f - n, Vector3.Transform(c, back));
    }
}
