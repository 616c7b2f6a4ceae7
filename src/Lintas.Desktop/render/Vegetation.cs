using System.Numerics;
using Lintas.Platform;

namespace Lintas.Desktop;

/// <summary>
/// Few-vertex shapes for trees and details, coloured by their prototype, base at the origin. A tree
/// keeps its outline at any distance: a trunk that shows under the crown, and a crown in tiers or
/// clumps of a few shades, so it never reads as one green column. Each shape is one merged mesh
/// drawn instanced, a few hundred vertices at most.
/// </summary>
internal static class Vegetation
{
    static readonly ColorRgba Bark = new(92, 68, 46), PalmBark = new(128, 104, 76);

    public static Lintas.Platform.Mesh Build(VegetationPrototype p)
    {
        var parts = new List<MeshPart>();
        switch (p.Shape)
        {
            case VegetationShape.Conifer: Conifer(parts, p); break;
            case VegetationShape.Broadleaf: Broadleaf(parts, p); break;
            case VegetationShape.Palm: Palm(parts, p); break;
            case VegetationShape.Bush:
                Clump(parts, p.Width, p.Height, p.Color);
                break;
            case VegetationShape.Rock:
                parts.Add(new(MeshKit.Box(1f), Matrix4x4.CreateScale(p.Width, p.Height, p.Width * 0.8f) * Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(0, p.Height * 0.3f, 0), p.Color));
                break;
            default:
                // Grass: two crossed upright quads, drawn from both sides.
                parts.Add(new(MeshKit.Quad(p.Width, p.Height), Matrix4x4.CreateTranslation(0, p.Height * 0.5f, 0), p.Color));
                parts.Add(new(MeshKit.Quad(p.Width, p.Height), Matrix4x4.CreateRotationY(MathF.PI * 0.5f) * Matrix4x4.CreateTranslation(0, p.Height * 0.5f, 0), p.Color));
                break;
        }
        return MeshKit.Merge(parts, p.Name.Length > 0 ? p.Name : p.Shape.ToString());
    }

    /// <summary>
    /// The same plant seen from far off, where its small parts come to a pixel or two: the same
    /// outline, height and shades in a third to a half of the triangles (a trunk of four sides, two
    /// cones for a conifer's tiers, clumps of fewer facets a little larger to make up for them,
    /// fewer fronds). Rocks and grass have nothing to drop.
    /// </summary>
    public static Lintas.Platform.Mesh BuildFar(VegetationPrototype p)
    {
        var parts = new List<MeshPart>();
        float h = p.Height, w = p.Width;
        switch (p.Shape)
        {
            case VegetationShape.Conifer:
                parts.Add(new(MeshKit.Cylinder(w * 0.07f, h * 0.3f, 4), Matrix4x4.CreateTranslation(0, h * 0.15f, 0), Bark));
                // The four tiers as two: the lower from the first tier's foot, the upper to the top.
                parts.Add(new(MeshKit.Cone(w * 0.5f, h * 0.5f, 5), Matrix4x4.CreateTranslation(0, h * 0.45f, 0), Shade(p.Color, 0.88f)));
                parts.Add(new(MeshKit.Cone(w * 0.32f, h * 0.44f, 5), Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(0, h * 0.83f, 0), Shade(p.Color, 1.06f)));
                break;
            case VegetationShape.Broadleaf:
            {
                // The same clumps in the same places, each with fewer facets; limbs only where they show.
                bool spreading = w > h;
                float fork = h * (spreading ? 0.45f : 0.38f);
                parts.Add(new(MeshKit.Cylinder(w * 0.05f + 0.08f, fork * 1.1f, 4), Matrix4x4.CreateTranslation(0, fork * 0.55f, 0), Bark));
                float crownY = spreading ? h * 0.72f : h * 0.66f;
                float reach = w * (spreading ? 0.32f : 0.24f);
                for (int i = 0; i < 3; i++)
                {
                    float a = i * MathF.Tau / 3f + 0.3f;
                    var tip = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * reach + new Vector3(0, crownY - h * 0.06f, 0);
                    // A spreading crown stands high over its fork: the limbs show under it.
                    if (spreading) Limb(parts, new Vector3(0, fork * 0.92f, 0), tip, w * 0.03f + 0.05f, Bark, 3);
                    float size = w * (spreading ? 0.5f : 0.46f) * 1.12f;
                    FarBlob(parts, tip + new Vector3(0, h * 0.05f, 0), new Vector3(size, h * (spreading ? 0.26f : 0.34f) * 1.12f, size), Shade(p.Color, 0.85f + 0.1f * i), i * 0.9f);
                }
                FarBlob(parts, new Vector3(0, crownY + h * (spreading ? 0.12f : 0.16f), 0),
                    new Vector3(w * (spreading ? 0.62f : 0.5f), h * (spreading ? 0.24f : 0.36f), w * (spreading ? 0.62f : 0.5f)) * 1.12f, Shade(p.Color, 1.1f), 0.4f);
                break;
            }
            case VegetationShape.Palm:
            {
                var crown = new Vector3(w * 0.12f, h * 0.88f, 0f);
                var bend = new Vector3(w * 0.03f, h * 0.44f, 0f);
                Limb(parts, Vector3.Zero, bend, w * 0.055f + 0.04f, PalmBark, 4);
                Limb(parts, bend, crown, w * 0.05f + 0.04f, PalmBark, 4);
                for (int i = 0; i < 5; i++)
                {
                    float a = i * MathF.Tau / 5f;
                    var frond = Matrix4x4.CreateScale(w * 0.14f, 0.05f, w * 0.55f)
                        * Matrix4x4.CreateTranslation(0, 0, w * 0.26f)
                        * Matrix4x4.CreateRotationX(0.65f)
                        * Matrix4x4.CreateRotationY(a)
                        * Matrix4x4.CreateTranslation(crown);
                    parts.Add(new(MeshKit.Box(1f), frond, Shade(p.Color, 0.85f + 0.1f * (i % 3))));
                }
                break;
            }
            case VegetationShape.Bush:
                FarBlob(parts, new Vector3(0f, h * 0.4f, 0f), new Vector3(w * 1.3f, h * 0.85f, w * 0.95f), p.Color, 0f);
                break;
            default:
                return Build(p);
        }
        return MeshKit.Merge(parts, (p.Name.Length > 0 ? p.Name : p.Shape.ToString()) + " far");
    }

    static void FarBlob(List<MeshPart> parts, Vector3 centre, Vector3 size, ColorRgba colour, float turn) =>
        parts.Add(new(MeshKit.Sphere(0.5f, 5, 3), Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(centre), colour));

    /// <summary>A colour <paramref name="f"/> times as bright (1 keeps it).</summary>
    public static ColorRgba Shade(ColorRgba c, float f) =>
        new((byte)Math.Clamp(c.R * f, 0f, 255f), (byte)Math.Clamp(c.G * f, 0f, 255f), (byte)Math.Clamp(c.B * f, 0f, 255f), c.A);

    /// <summary>A bare trunk for the lowest fifth, then four tiers of cones, each narrower, the lower ones darker.</summary>
    static void Conifer(List<MeshPart> parts, VegetationPrototype p)
    {
        float h = p.Height, w = p.Width;
        parts.Add(new(MeshKit.Cylinder(w * 0.07f, h * 0.3f, 6), Matrix4x4.CreateTranslation(0, h * 0.15f, 0), Bark));
        const int tiers = 4;
        for (int i = 0; i < tiers; i++)
        {
            float t = i / (float)(tiers - 1);
            float radius = w * (0.5f - 0.3f * t);
            float height = h * (0.36f - 0.08f * t);
            float foot = h * (0.2f + 0.19f * i);
            // Each tier turned a little, so the tiers' edges do not line up into a ribbed column.
            parts.Add(new(MeshKit.Cone(radius, height, 7), Matrix4x4.CreateRotationY(i * 0.45f) * Matrix4x4.CreateTranslation(0, foot + height * 0.5f, 0), Shade(p.Color, 0.82f + 0.12f * i)));
        }
    }

    /// <summary>
    /// A trunk that forks into three limbs, each carrying a clump of leaves, and a top clump: the
    /// crown is lumpy and shows sky and shadow between its clumps. A prototype wider than it is
    /// tall spreads its crown like an umbrella.
    /// </summary>
    static void Broadleaf(List<MeshPart> parts, VegetationPrototype p)
    {
        float h = p.Height, w = p.Width;
        bool spreading = w > h;
        float fork = h * (spreading ? 0.45f : 0.38f);
        parts.Add(new(MeshKit.Cylinder(w * 0.05f + 0.08f, fork, 6), Matrix4x4.CreateTranslation(0, fork * 0.5f, 0), Bark));
        float crownY = spreading ? h * 0.72f : h * 0.66f;
        float reach = w * (spreading ? 0.32f : 0.24f);
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3f + 0.3f;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var tip = dir * reach + new Vector3(0, crownY - h * 0.06f, 0);
            var foot = new Vector3(0, fork * 0.92f, 0);
            Limb(parts, foot, tip, w * 0.03f + 0.05f);
            float size = w * (spreading ? 0.5f : 0.46f);
            Blob(parts, tip + new Vector3(0, h * 0.05f, 0), new Vector3(size, h * (spreading ? 0.26f : 0.34f), size), Shade(p.Color, 0.85f + 0.1f * i), i * 0.9f);
        }
        Blob(parts, new Vector3(0, crownY + h * (spreading ? 0.12f : 0.16f), 0),
            new Vector3(w * (spreading ? 0.62f : 0.5f), h * (spreading ? 0.24f : 0.36f), w * (spreading ? 0.62f : 0.5f)), Shade(p.Color, 1.1f), 0.4f);
    }

    /// <summary>A slender trunk leaning and curving a little, and eight fronds drooping from its top.</summary>
    static void Palm(List<MeshPart> parts, VegetationPrototype p)
    {
        float h = p.Height, w = p.Width;
        const int segments = 4;
        var at = Vector3.Zero;
        for (int i = 0; i < segments; i++)
        {
            float t = (i + 1) / (float)segments;
            var next = new Vector3(w * 0.12f * t * t, h * 0.88f * t, 0f);
            Limb(parts, at, next, w * (0.06f - 0.015f * t) + 0.04f, PalmBark);
            at = next;
        }
        var crown = at;
        parts.Add(new(MeshKit.Sphere(1f, 5, 3), Matrix4x4.CreateScale(w * 0.09f) * Matrix4x4.CreateTranslation(crown), Shade(p.Color, 0.7f)));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f + (i % 2) * 0.2f;
            float droop = i % 2 == 0 ? 0.5f : 0.8f;
            // A frond: a flat leaf from the crown out and down, as a thin box tilted by its droop.
            var frond = Matrix4x4.CreateScale(w * 0.12f, 0.05f, w * 0.55f)
                * Matrix4x4.CreateTranslation(0, 0, w * 0.26f)
                * Matrix4x4.CreateRotationX(droop)
                * Matrix4x4.CreateRotationY(a)
                * Matrix4x4.CreateTranslation(crown);
            parts.Add(new(MeshKit.Box(1f), frond, Shade(p.Color, 0.85f + 0.1f * (i % 3))));
        }
    }

    /// <summary>Two or three overlapping blobs low to the ground.</summary>
    static void Clump(List<MeshPart> parts, float w, float h, ColorRgba colour)
    {
        Blob(parts, new Vector3(-w * 0.15f, h * 0.4f, 0f), new Vector3(w * 0.75f, h * 0.85f, w * 0.7f), Shade(colour, 0.9f), 0f);
        Blob(parts, new Vector3(w * 0.2f, h * 0.35f, w * 0.1f), new Vector3(w * 0.6f, h * 0.7f, w * 0.6f), Shade(colour, 1.05f), 1.1f);
    }

    /// <summary>A leafy lump: a low sphere of <paramref name="size"/> turned by <paramref name="turn"/>, flat-faceted so the sun picks out its faces.</summary>
    static void Blob(List<MeshPart> parts, Vector3 centre, Vector3 size, ColorRgba colour, float turn) =>
        parts.Add(new(MeshKit.Sphere(0.5f, 6, 4), Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(centre), colour));

    /// <summary>A round limb from <paramref name="from"/> to <paramref name="to"/>.</summary>
    static void Limb(List<MeshPart> parts, Vector3 from, Vector3 to, float radius, ColorRgba? colour = null, int sides = 5)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 1e-4f) return;
        var up = d / length;
        var axis = Vector3.Cross(Vector3.UnitY, up);
        var turn = axis.LengthSquared() < 1e-8f ? Quaternion.Identity
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(up.Y, -1f, 1f)));
        parts.Add(new(MeshKit.Cylinder(radius, length, sides),
            Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation((from + to) * 0.5f), colour ?? Bark));
    }
}
