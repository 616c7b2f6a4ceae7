using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// Stout posts beside the roads that a winch's cable can be made fast to: tagged "Spion" as the
/// winch looks for, each with a solid collider a click's ray can hit. They stand just off the
/// paving, alternating sides, every <see cref="Spacing"/> along each road of the tile, clear of
/// junctions, the level crossing and the bridge.
/// </summary>
internal static class WinchAnchors
{
    public const float Spacing = 90f;
    /// <summary>From the paving's edge out to the post.</summary>
    public const float Clearance = 1.6f;
    /// <summary>Kept this far from a line's ends (its junctions) and from the level crossing.</summary>
    const float EndClear = 30f, CrossingClear = 60f;
    public const float Height = 1.4f;

    static readonly Material Paint = new("Anchor post", new ColorRgba(236, 176, 24));
    static readonly Material Band = new("Anchor band", new ColorRgba(30, 30, 32));

    /// <summary>Where the tile's anchors stand: the foot of each post on the planned road surface's level.</summary>
    public static IEnumerable<Vector3> Places(RoadPlan plan, int tile)
    {
        float crossingX = WorldLayout.RoadX(tile);
        var junctions = plan.JunctionsOfTile(tile).Select(j => j.Position).ToArray();
        foreach (var line in plan.LinesOfTile(tile))
        {
            int k = 0;
            for (float s = EndClear; s <= line.Length - EndClear; s += Spacing, k++)
            {
                if (line.OnBridge(s)) continue;
                var (p, heading) = line.At(s);
                if (MathF.Abs(p.X - crossingX) < CrossingClear) continue;
                var left = new Vector3(-heading.Z, 0f, heading.X);
                float side = k % 2 == 0 ? 1f : -1f;
                var at = p + left * side * (line.Profile.HalfWidth + Clearance);
                // Not in the mouth of a road that joins this one.
                if (junctions.Any(j => Vector2.Distance(new(j.X, j.Z), new(at.X, at.Z)) < EndClear)) continue;
                yield return at;
            }
        }
    }

    /// <summary>Builds the tile's posts, yielding after each so a tile's load spreads over frames.</summary>
    public static IEnumerable<int> Build(Scene scene, RoadPlan plan, int tile)
    {
        var root = scene.Create("Winch anchors");
        int n = 0;
        foreach (var at in Places(plan, tile))
        {
            var post = scene.Create("Anchor " + ++n, root.Transform);
            post.Tag = Tags.Spion;
            post.Transform.Position = at;
            var box = post.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.5f, Height + 1f, 0.5f);
            box.Center = new Vector3(0f, (Height - 1f) * 0.5f, 0f);
            // Sunk a unit into the ground, where the embankment falls away from the paving.
            WorldKit.Box(scene, post, "Post", new Vector3(0f, (Height - 1f) * 0.5f, 0f), new Vector3(0.4f, Height + 1f, 0.4f), Paint);
            WorldKit.Box(scene, post, "Band", new Vector3(0f, Height - 0.25f, 0f), new Vector3(0.44f, 0.14f, 0.44f), Band);
            yield return n;
        }
    }
}
