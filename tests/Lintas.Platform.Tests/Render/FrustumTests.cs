/*
 * Checks which boxes a view frustum keeps, and how bounds move under a transform. The box cases
 * share one read-only frustum built straight from a projection matrix, with no camera object or
 * engine. The pose test goes through a real Camera instead, so the object's position and rotation
 * must reach the planes.
 */
using System.Numerics;
using Xunit;

namespace Lintas.Platform.Tests.Render;

public class FrustumTests
{
    // Camera at the origin looking along +Z, 60 degrees, aspect 16:9, clip 0.3..100.
    static readonly Frustum View = Frustum.FromMatrix(Camera.Perspective(60f, 16f / 9f, 0.3f, 100f));

    /// <summary>
    /// Extents are half sizes. At depth 20 the view reaches 11.5 units up and 20.5 sideways, so the
    /// box centred at -22 with half width 4 spans -26 to -18 and crosses the left edge.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Boxes => new()
    {
        { "in front", new Vector3(0, 0, 20), new Vector3(1, 1, 1), true },
        { "behind", new Vector3(0, 0, -5), new Vector3(1, 1, 1), false },
        { "far to the left", new Vector3(-60, 0, 20), new Vector3(1, 1, 1), false },
        { "far above", new Vector3(0, 40, 20), new Vector3(1, 1, 1), false },
        { "past the far plane", new Vector3(0, 0, 110), new Vector3(1, 1, 1), false },
        { "straddling the far plane", new Vector3(0, 0, 100), new Vector3(1, 1, 1), true },
        { "straddling the left edge", new Vector3(-22, 0, 20), new Vector3(4, 1, 1), true },
        { "around the camera", Vector3.Zero, new Vector3(10, 10, 10), true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Boxes_are_kept_only_when_they_may_be_seen(string what, Vector3 centre, Vector3 extents, bool kept)
    {
        var b = new Bounds { Center = centre, Extents = extents };
        Assert.True(kept == View.Intersects(b), what);
    }

    [Fact]
    public void Culling_follows_the_camera_pose()
    {
        var engine = new Engine();
        var go = engine.Scenes.ActiveScene.Create("cam");
        go.Transform.Position = new Vector3(50, 0, 0);
        go.Transform.Rotation = GameMath.Euler(0, 90, 0); // looking along +X
        var cam = go.AddComponent<Camera>();
        var ahead = new Bounds { Center = new Vector3(70, 0, 0), Extents = Vector3.One };
        // This box would be straight ahead if the rotation were ignored, so it catches a frustum
        // that follows position only.
        var beside = new Bounds { Center = new Vector3(50, 0, 20), Extents = Vector3.One };
        Assert.True(cam.Frustum.Intersects(ahead));
        Assert.False(cam.Frustum.Intersects(beside));
    }

    [Fact]
    public void World_bounds_follow_rotation_and_scale()
    {
        var local = new Bounds(Vector3.Zero, new Vector3(2, 1, 1));
        // Scale applies first, then rotation, then translation. The constructor takes full size,
        // so the half sizes (1, 0.5, 0.5) double to (2, 1, 1), and the quarter turn about Y swaps
        // X and Z to give (1, 1, 2).
        var m = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0);
        var world = local.Transformed(m);
        Assert.Equal(10f, world.Center.X, 4);
        Assert.Equal(1f, world.Extents.X, 4);
        Assert.Equal(2f, world.Extents.Z, 4);
    }
}
