using System.Numerics;

namespace Lintas.Platform;

/// <summary>
/// The six planes of a camera's view volume, taken from a world-to-clip matrix (row vectors,
/// clip depth −w..w). Inside is where every plane's signed distance is positive.
/// </summary>
public struct Frustum
{
    Plane _left, _right, _bottom, _top, _near, _far;

    public static Frustum FromMatrix(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = Make(c4 + c1),
            _right = Make(c4 - c1),
            _bottom = Make(c4 + c2),
            _top = Make(c4 - c2),
            _near = Make(c4 + c3),
            _far = Make(c4 - c3),
        };
    }

    static Plane Make(Vector4 v)
    {
        var n = new Vector3(v.X, v.Y, v.Z);
        float len = n.Length();
        return len > 0 ? new Plane(n / len, v.W / len) : new Plane(Vector3.Zero, 1f);
    }

    public readonly bool Contains(Vector3 p) =>
        Side(_left, p) >= 0 && Side(_right, p) >= 0 && Side(_bottom, p) >= 0 &&
        Side(_top, p) >= 0 && Side(_near, p) >= 0 && Side(_far, p) >= 0;

    /// <summary>False only when the box lies wholly outside one plane (so it is surely unseen).</summary>
    public readonly bool Intersects(in Bounds b) =>
        Keep(_left, b) && Keep(_right, b) && Keep(_bottom, b) && Keep(_top, b) && Keep(_near, b) && Keep(_far, b);

    public readonly bool IntersectsSphere(Vector3 centre, float radius) =>
        Side(_left, centre) >= -radius && Side(_right, centre) >= -radius && Side(_bottom, centre) >= -radius &&
        Side(_top, centre) >= -radius && Side(_near, centre) >= -radius && Side(_far, centre) >= -radius;

    static float Side(in Plane p, Vector3 v) => Vector3.Dot(p.Normal, v) + p.D;

    static bool Keep(in Plane p, in Bounds b)
    {
        var n = p.Normal;
        float r = MathF.Abs(n.X) * b.Extents.X + MathF.Abs(n.Y) * b.Extents.Y + MathF.Abs(n.Z) * b.Extents.Z;
        return Side(p, b.Center) + r >= 0;
    }
}
