/*
 * Checks how a camera maps world points to screen pixels and back, what shape its view has, and
 * which camera the engine reports as the main one. Each test builds its own Engine and takes posed
 * cameras from MakeCamera, so no state passes from one test to the next. Screen points are read
 * with X growing to the right, Y growing upward and Z as depth ahead of the camera. The expected
 * pixels rest on the 60 degree field of view set in MakeCamera, so changing it there breaks the
 * worked numbers.
 */
using System.Numerics;
using Xunit;

namespace Lintas.Platform.Tests.Render;

public class CameraTests
{
    /// <summary>
    /// Position is set before LookAt, because the direction to the target depends on where the
    /// object stands.
    /// </summary>
    static Camera MakeCamera(Engine engine, Vector3 position, Vector3 lookAt)
    {
        var go = engine.Scenes.ActiveScene.Create("cam");
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        return cam;
    }

    public static TheoryData<Vector3> WorldPoints => new()
    {
        new Vector3(0, 0, 10),
        new Vector3(3, -1, 20),
        new Vector3(-7, 4, 35),
        new Vector3(1, 2, 3),
    };

    [Theory]
    [MemberData(nameof(WorldPoints))]
    public void Screen_point_and_ray_round_trip(Vector3 world)
    {
        var engine = new Engine();
        var cam = MakeCamera(engine, new Vector3(1, 2, -5), new Vector3(0, 1, 10));
        var screen = cam.WorldToScreenPoint(world);
        Assert.True(screen.Z > 0);
        var ray = cam.ScreenPointToRay(screen);
        // The ray passes through the point, as far along it as the point is.
        var toPoint = world - ray.Origin;
        // The dot product is a distance along the ray only if Direction has unit length, so this
        // also fails for an unnormalised ray.
        float along = Vector3.Dot(toPoint, ray.Direction);
        Assert.True(along > 0);
        // The tolerance grows with distance: at 40 units along, the miss may be up to 0.04.
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f * MathF.Max(1f, along));
    }

    [Fact]
    public void Right_and_up_in_the_world_are_right_and_up_on_screen()
    {
        var engine = new Engine { ScreenWidth = 1280, ScreenHeight = 720 };
        var cam = MakeCamera(engine, Vector3.Zero, new Vector3(0, 0, 1));
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);
        // At depth 10 half the height is 10 × tan 30° = 5.77 units over 360 pixels, about 62
        // pixels a unit. Two units land near X 765 here and near Y 485 below, well clear of both
        // limits.
        Assert.True(cam.WorldToScreenPoint(new Vector3(2, 0, 10)).X > 700f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 2, 10)).Y > 400f);
        // Vertical field of view: a point at the top edge of 60 degrees lands on the top row.
        float top = MathF.Tan(30f * GameMath.Deg2Rad) * 10f;
        Assert.Equal(720f, cam.WorldToScreenPoint(new Vector3(0, top, 10)).Y, 1);
    }

    [Fact]
    public void A_point_behind_the_camera_has_negative_depth()
    {
        var engine = new Engine();
        var cam = MakeCamera(engine, new Vector3(0, 0, 0), new Vector3(0, 0, 1));
        Assert.True(cam.WorldToScreenPoint(new Vector3(0.5f, 0, -4)).Z < 0);
        Assert.False(cam.Frustum.Contains(new Vector3(0, 0, -4)));
    }

    [Fact]
    public void Aspect_comes_from_the_target_texture_or_the_window()
    {
        var engine = new Engine { ScreenWidth = 1000, ScreenHeight = 500 };
        var cam = MakeCamera(engine, Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(2f, cam.Aspect, 4);
        cam.TargetTexture = new RenderTexture(300, 300);
        Assert.Equal(1f, cam.Aspect, 4);
    }

    [Fact]
    public void Projection_override_applies_until_reset()
    {
        var engine = new Engine();
        var cam = MakeCamera(engine, Vector3.Zero, Vector3.UnitZ);
        var plain = cam.WorldToScreenPoint(new Vector3(2, 0, 10));
        // With row vectors the left factor applies first, so X is negated before projection and
        // the picture mirrors about the middle column.
        cam.ProjectionMatrix = Matrix4x4.CreateScale(-1, 1, 1) * cam.ProjectionMatrix;
        var flipped = cam.WorldToScreenPoint(new Vector3(2, 0, 10));
        Assert.Equal(cam.PixelWidth - plain.X, flipped.X, 2);
        // While the override holds, a new field of view must not move the point. After the reset
        // the 30 degrees take effect, and the narrower view pushes the point further from the
        // centre than it was at 60.
        cam.FieldOfView = 30f;
        Assert.Equal(flipped.X, cam.WorldToScreenPoint(new Vector3(2, 0, 10)).X, 2);
        cam.ResetProjectionMatrix();
        Assert.True(cam.WorldToScreenPoint(new Vector3(2, 0, 10)).X > plain.X);
    }

    [Fact]
    public void Main_camera_is_the_enabled_tagged_one_drawing_to_the_window()
    {
        var engine = new Engine();
        var mirror = MakeCamera(engine, Vector3.Zero, Vector3.UnitZ);
        mirror.GameObject.Tag = Camera.MainCameraTag;
        mirror.TargetTexture = new RenderTexture(64, 64);
        var other = MakeCamera(engine, Vector3.Zero, Vector3.UnitZ);
        // Neither camera qualifies yet: the first has the tag but draws to a texture, the second
        // draws to the window but lacks the tag.
        Assert.Null(engine.MainCamera);
        var main = MakeCamera(engine, Vector3.Zero, Vector3.UnitZ);
        main.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(main, engine.MainCamera);
        main.Enabled = false;
        Assert.Null(engine.MainCamera);
        _ = other;
    }
}
