using System.Numerics;
using Lintas.Platform;

namespace Lintas.Desktop;

/// <summary>Few-vertex shapes for trees and details, coloured by their prototype, base at the origin.</summary>
internal static class Vegetation
{
    public static Lintas.Platform.Mesh Build(VegetationPrototype p)
    {
        float h = p.Height, w = p.Width;
        var trunk = new ColorRgba(95, 70, 45);
        var parts = new List<MeshPart>();
        switch (p.Shape)
        {
            case VegetationShape.Conifer:
                parts.Add(new(MeshKit.Cylinder(w * 0.08f, h * 0.25f, 5), Matrix4x4.CreateTranslation(0, h * 0.125f, 0), trunk));
                parts.Add(new(MeshKit.Cone(w * 0.5f, h * 0.55f, 6), Matrix4x4.CreateTranslation(0, h * 0.45f, 0), p.Color));
                parts.Add(new(MeshKit.Cone(w * 0.36f, h * 0.4f, 6), Matrix4x4.CreateTranslation(0, h * 0.75f, 0), p.Color));
                break;
            case VegetationShape.Broadleaf:
                parts.Add(new(MeshKit.Cylinder(w * 0.08f, h * 0.45f, 5), Matrix4x4.CreateTranslation(0, h * 0.225f, 0), trunk));
                parts.Add(new(MeshKit.Sphere(0.5f, 6, 4), Matrix4x4.CreateScale(w, h * 0.6f, w) * Matrix4x4.CreateTranslation(0, h * 0.68f, 0), p.Color));
                break;
            case VegetationShape.Palm:
                parts.Add(new(MeshKit.Cylinder(w * 0.06f, h * 0.9f, 5), Matrix4x4.CreateTranslation(0, h * 0.45f, 0), trunk));
                parts.Add(new(MeshKit.Cone(w * 0.6f, h * 0.2f, 6), Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, h * 0.92f, 0), p.Color));
                break;
            case VegetationShape.Bush:
                parts.Add(new(MeshKit.Sphere(0.5f, 5, 3), Matrix4x4.CreateScale(w, h, w) * Matrix4x4.CreateTranslation(0, h * 0.4f, 0), p.Color));
                break;
            case VegetationShape.Rock:
                parts.Add(new(MeshKit.Box(1f), Matrix4x4.CreateScale(w, h, w * 0.8f) * Matrix4x4.CreateRotationY(0.6f) * Matrix4x4.CreateTranslation(0, h * 0.3f, 0), p.Color));
                break;
            default:
                // Grass: two crossed upright quads, drawn from both sides.
                parts.Add(new(MeshKit.Quad(w, h), Matrix4x4.CreateTranslation(0, h * 0.5f, 0), p.Color));
                parts.Add(new(MeshKit.Quad(w, h), Matrix4x4.CreateRotationY(MathF.PI * 0.5f) * Matrix4x4.CreateTranslation(0, h * 0.5f, 0), p.Color));
                break;
        }
        return MeshKit.Merge(parts, p.Name.Length > 0 ? p.Name : p.Shape.ToString());
    }
}
