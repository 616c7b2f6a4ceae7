using System.Numerics;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// The haze of light round a bright lamp: three crossed discs of unit radius, solid at the middle
/// and fading to nothing at the rim, drawn see-through in the lamp's colour, so a lamp a few
/// pixels big from afar still reads as a light from any side. Any thread.
/// </summary>
internal static class LampGlow
{
    const int Segments = 16;

    /// <summary>How solid the glow is at its middle (0..255).</summary>
    public const byte CentreAlpha = 190;

    public static readonly Lazy<Mesh> Mesh = new(Build);

    /// <summary>A glow's material in <paramref name="color"/>: unlit, see-through, seen from both sides.</summary>
    public static Material NewMaterial(string name, ColorRgba color) => new(name, color) { Transparent = true, Unlit = true, DoubleSided = true };

    static Mesh Build()
    {
        var planes = new (Vector3 U, Vector3 V)[] { (Vector3.UnitX, Vector3.UnitY), (Vector3.UnitZ, Vector3.UnitY), (Vector3.UnitX, Vector3.UnitZ) };
        int per = Segments + 1;
        var pos = new Vector3[planes.Length * per];
        var nor = new Vector3[pos.Length];
        var col = new ColorRgba[pos.Length];
        var idx = new int[planes.Length * Segments * 3];
        int v = 0, t = 0;
        foreach (var (u, w) in planes)
        {
            var n = Vector3.Cross(u, w);
            int centre = v;
            nor[v] = n;
            col[v++] = new ColorRgba(255, 255, 255, CentreAlpha);
            for (int i = 0; i < Segments; i++)
            {
                float a = i * MathF.Tau / Segments;
                pos[v] = u * MathF.Cos(a) + w * MathF.Sin(a);
                nor[v] = n;
                col[v++] = new ColorRgba(255, 255, 255, 0);
                idx[t++] = centre;
                idx[t++] = centre + 1 + i;
                idx[t++] = centre + 1 + (i + 1) % Segments;
            }
        }
        var mesh = new Mesh("Lamp glow") { Vertices = pos, Normals = nor, Uvs = new Vector2[pos.Length], Colors = col };
        mesh.SetIndices(idx);
        mesh.RecalculateBounds();
        return mesh;
    }
}
