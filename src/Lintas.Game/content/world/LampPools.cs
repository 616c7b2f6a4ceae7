using System.Numerics;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// The pools of light that lamps throw on the ground at night: flat ovals, brightest under the lamp
/// and fading to nothing at the rim, drawn see-through in a warm colour. The renderer lights only
/// a few real lights near the eye, so a town's many lamps show their light this way instead.
/// Any thread.
/// </summary>
internal static class LampPools
{
    const int Segments = 16;

    /// <summary>How strong a pool is under its lamp (its opacity there, 0..255).</summary>
    public const byte CentreAlpha = 120;

    /// <summary>The colour of lamp light on the ground; shown only after dusk (see <see cref="Lintas.Ambient.WindowLights"/>).</summary>
    public static Material NewMaterial() => new("Lamp light", new ColorRgba(255, 196, 110)) { Transparent = true, Unlit = true };

    /// <summary>
    /// One oval of <paramref name="halfX"/> by <paramref name="halfZ"/> round each point, lying at the
    /// points' own height (a hair above the surface they mark).
    /// </summary>
    public static Mesh Build(string name, IReadOnlyList<Vector3> centres, float halfX, float halfZ)
    {
        int per = Segments + 1;
        var pos = new Vector3[centres.Count * per];
        var col = new ColorRgba[pos.Length];
        var idx = new int[centres.Count * Segments * 3];
        int v = 0, t = 0;
        foreach (var c in centres)
        {
            int centre = v;
            pos[v] = c;
            col[v++] = new ColorRgba(255, 255, 255, CentreAlpha);
            for (int i = 0; i < Segments; i++)
            {
                float a = i * MathF.Tau / Segments;
                pos[v] = c + new Vector3(MathF.Cos(a) * halfX, 0f, MathF.Sin(a) * halfZ);
                col[v++] = new ColorRgba(255, 255, 255, 0);
                // Wound to face up.
                idx[t++] = centre;
                idx[t++] = centre + 1 + (i + 1) % Segments;
                idx[t++] = centre + 1 + i;
            }
        }
        var normals = new Vector3[pos.Length];
        Array.Fill(normals, Vector3.UnitY);
        var mesh = new Mesh(name) { Vertices = pos, Normals = normals, Uvs = new Vector2[pos.Length], Colors = col };
        mesh.SetIndices(idx);
        mesh.RecalculateBounds();
        return mesh;
    }
}
