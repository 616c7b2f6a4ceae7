using System.Numerics;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// The highway's bridge across tile 3's lake, beside the ferry's line: a straight, level concrete
/// deck on piers with a parapet each side. The deck's collider is one box whose top is the road's
/// surface, reaching onto the levelled banks at both ends so a wheel rolls on and off it without a
/// step; the parapets are solid too. The asphalt and its paint are the highway's own paving.
/// </summary>
internal static class HighwayBridge
{
    public const float DeckThickness = 0.8f, PierSpacing = 40f, ParapetHeight = 1.0f, ParapetWidth = 0.35f;

    static readonly Material Concrete = new("Bridge concrete", new ColorRgba(168, 166, 158));

    public static GameObject Build(Scene scene, RoadPlan plan)
    {
        var b = plan.Bridge;
        var start = new Vector3(b.Start.X, b.Deck, b.Start.Z);
        var end = new Vector3(b.End.X, b.Deck, b.End.Z);
        float length = Vector3.Distance(start, end);
        var bridge = scene.Create("Road bridge");
        bridge.Transform.SetPositionAndRotation((start + end) * 0.5f, GameMath.LookRotation(end - start));
        float width = 2f * b.HalfWidth + 2f * ParapetWidth;

        Solid(scene, bridge, "Deck", new Vector3(0f, -DeckThickness * 0.5f, 0f), new Vector3(width, DeckThickness, length));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            Solid(scene, bridge, "Parapet", new Vector3(side * (b.HalfWidth + ParapetWidth * 0.5f), ParapetHeight * 0.5f, 0f),
                new Vector3(ParapetWidth, ParapetHeight, length));

        float bed = FerryCrossing.WaterLevel(plan.World) - 4f;
        float pierHeight = b.Deck - DeckThickness - bed;
        int piers = Math.Max(1, (int)(length / PierSpacing));
        for (int k = 1; k < piers; k++)
        {
            float z = -length * 0.5f + length * k / piers;
            var pier = scene.Create("Pier", bridge.Transform);
            pier.Transform.LocalPosition = new Vector3(0f, -DeckThickness - pierHeight * 0.5f, z);
            pier.Transform.LocalScale = new Vector3(width - 3f, pierHeight, 1.6f);
            Renderer(pier);
        }
        return bridge;
    }

    static void Solid(Scene scene, GameObject bridge, string name, Vector3 centre, Vector3 size)
    {
        var go = scene.Create(name, bridge.Transform);
        go.Transform.LocalPosition = centre;
        var model = scene.Create("Model", go.Transform);
        model.Transform.LocalScale = size;
        Renderer(model);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
    }

    static void Renderer(GameObject go)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = WorldKit.UnitBox;
        r.SharedMaterial = Concrete;
    }
}
