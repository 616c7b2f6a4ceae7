using System.Numerics;
using Lintas.Platform;

namespace Lintas.Desktop;

/// <summary>
/// The box the sun's shadow map covers: a sphere around the first <c>distance</c> units of the
/// view, seen along the light. The sphere's size does not change as the camera turns, and its
/// centre is moved onto whole texels of the map, so the shadow edges stay put while the camera
/// moves. A box can also be grown by a margin of texels on every side (<see cref="Grown"/>) to
/// hold a still map that later boxes are cut from (<see cref="WindowOf"/>). Plain math, no GPU.
/// </summary>
internal readonly struct ShadowBox
{
    /// <summary>How far beyond the box, towards the sun, casters are still drawn into the map.</summary>
    public const float CasterReach = 160f;

    /// <summary>World to the map's clip space (row vectors; x, y and depth −1..1).</summary>
    public readonly Matrix4x4 ViewProjection;
    /// <summary>Half the covered square's side in world units (the sphere's radius, plus any margin).</summary>
    public readonly float Radius;
    /// <summary>World units per map texel.</summary>
    public readonly float TexelWorld;
    /// <summary>World units from the near to the far side of the map's depth range.</summary>
    public readonly float DepthRange;
    /// <summary>The covered sphere's centre after snapping.</summary>
    public readonly Vector3 Centre;
    /// <summary>The light the box is seen along.</summary>
    public readonly Quaternion Light;
    /// <summary>The centre in whole texels along the light's own x and y axes.</summary>
    public readonly long TexelX, TexelY;
    /// <summary>The near and far side of the depth range, along the light's own z axis.</summary>
    public readonly float Near, Far;
    /// <summary>The map's edge in texels.</summary>
    public readonly int MapSize;

    ShadowBox(Quaternion light, float radius, float texel, long tx, long ty, float near, float far, int mapSize)
    {
        Light = light;
        Radius = radius;
        TexelWorld = texel;
        TexelX = tx;
        TexelY = ty;
        Near = near;
        Far = far;
        MapSize = mapSize;
        DepthRange = far - near;
        float cx = tx * texel, cy = ty * texel;
        var proj = new Matrix4x4(
            1f / radius, 0, 0, 0,
            0, 1f / radius, 0, 0,
            0, 0, 2f / (far - near), 0,
            -cx / radius, -cy / radius, -(far + near) / (far - near), 1);
        var toLight = LightAxes(light);
        ViewProjection = toLight * proj;
        Matrix4x4.Invert(toLight, out var back);
        Centre = Vector3.Transform(new Vector3(cx, cy, (near + CasterReach + far) * 0.5f), back);
    }

    // Light space: the light's own axes, no translation (the centre goes into the projection).
    static Matrix4x4 LightAxes(Quaternion light) => Matrix4x4.Transpose(Matrix4x4.CreateFromQuaternion(light));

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

        var c = Vector3.Transform(centre, LightAxes(lightRotation));
        float texel = 2f * radius / mapSize;
        long cx = (long)MathF.Round(c.X / texel), cy = (long)MathF.Round(c.Y / texel);
        return new ShadowBox(lightRotation, radius, texel, cx, cy, c.Z - radius - CasterReach, c.Z + radius, mapSize);
    }

    /// <summary>The same box with <paramref name="margin"/> more texels of the same size on every side and its depth range <paramref name="depthSlack"/> longer at both ends.</summary>
    public ShadowBox Grown(int margin, float depthSlack) =>
        new(Light, Radius + margin * TexelWorld, TexelWorld, TexelX, TexelY, Near - depthSlack, Far + depthSlack, MapSize + 2 * margin);

    /// <summary>
    /// The box <see cref="Grown"/> for a still map, its centre put ahead by three quarters of the
    /// way this box has come from the centre of <paramref name="previous"/> (the last still map, if it
    /// was seen along the same light with the same texels), at most the margin: a view going on the
    /// same way then crosses nearly the whole of the new map before leaving it.
    /// </summary>
    public ShadowBox Leading(in ShadowBox previous, int margin, float depthSlack)
    {
        var grown = Grown(margin, depthSlack);
        if (previous.MapSize == 0 || previous.Light != Light || previous.TexelWorld != TexelWorld) return grown;
        long lx = Math.Clamp(TexelX - previous.TexelX, -margin, margin) * 3 / 4;
        long ly = Math.Clamp(TexelY - previous.TexelY, -margin, margin) * 3 / 4;
        return new ShadowBox(Light, grown.Radius, TexelWorld, TexelX + lx, TexelY + ly, grown.Near, grown.Far, grown.MapSize);
    }

    /// <summary>
    /// Whether this box lies wholly inside the larger map of <paramref name="outer"/>, texel for
    /// texel: the same light and texel size, its square within the other's and its depth range too.
    /// </summary>
    public bool FitsIn(in ShadowBox outer) =>
        Light == outer.Light && TexelWorld == outer.TexelWorld
        && Math.Abs(TexelX - outer.TexelX) * 2 + MapSize <= outer.MapSize
        && Math.Abs(TexelY - outer.TexelY) * 2 + MapSize <= outer.MapSize
        && Near >= outer.Near && Far <= outer.Far;

    /// <summary>This box with the depth range of <paramref name="outer"/>, so depths copied out of its map mean the same here.</summary>
    public ShadowBox WindowOf(in ShadowBox outer) => new(Light, Radius, TexelWorld, TexelX, TexelY, outer.Near, outer.Far, MapSize);

    /// <summary>Where this box's map starts within the map of <paramref name="outer"/>, in texels (when <see cref="FitsIn"/>).</summary>
    public (int X, int Y) OffsetIn(in ShadowBox outer) =>
        ((int)(TexelX - outer.TexelX) + (outer.MapSize - MapSize) / 2, (int)(TexelY - outer.TexelY) + (outer.MapSize - MapSize) / 2);

    /// <summary>As <see cref="FitsIn"/>, with <paramref name="guard"/> texels to spare on every side.</summary>
    public bool FitsIn(in ShadowBox outer, int guard) =>
        Light == outer.Light && TexelWorld == outer.TexelWorld
        && Math.Abs(TexelX - outer.TexelX) * 2 + MapSize + 2 * guard <= outer.MapSize
        && Math.Abs(TexelY - outer.TexelY) * 2 + MapSize + 2 * guard <= outer.MapSize
        && Near >= outer.Near && Far <= outer.Far;

    /// <summary>Where <paramref name="b"/> lands on this box's map, in texels (x0, y0, x1, y1), the depth left aside.</summary>
    public (float X0, float Y0, float X1, float Y1) TexelRect(in Bounds b)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var min = b.Min;
        var max = b.Max;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var c = Vector4.Transform(new Vector4(p, 1f), ViewProjection);
            float x = (c.X * 0.5f + 0.5f) * MapSize, y = (c.Y * 0.5f + 0.5f) * MapSize;
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x);
            y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
        }
        return (x0, y0, x1, y1);
    }
}
