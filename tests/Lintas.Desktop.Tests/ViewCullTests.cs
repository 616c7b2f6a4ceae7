using System.Numerics;
using Lintas.Platform;

namespace Lintas.Desktop.Tests;

/// <summary>What a view leaves out: things outside its frustum, and things too small on its picture to show.</summary>
public sealed class ViewCullTests
{
    public static TheoryData<string, float, float, int, bool> Cases => new()
    {
        // what, box edge, distance ahead (negative: behind), picture height, drawn
        { "a crate ahead", 1f, 10f, 720, true },
        { "a crate behind the eye", 1f, -10f, 720, false },
        { "a bolt far off", 0.1f, 600f, 720, false },
        { "a house far off", 4f, 600f, 720, true },
        { "a post near enough to see", 0.5f, 100f, 720, true },
        { "the same post at the fog's edge", 0.5f, 650f, 720, false },
        { "a post on the big picture", 0.5f, 150f, 720, true },
        { "the same post on a small mirror", 0.5f, 150f, 144, false },
        { "a crate round the eye", 2f, 0f, 720, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_view_keeps_what_is_in_its_frustum_and_big_enough_on_its_picture(string what, float edge, float ahead, int height, bool drawn)
    {
        var eye = new Vector3(200f, 30f, -50f);
        // Camera space is world space moved by the eye: +Z forward.
        var view = Matrix4x4.CreateTranslation(-eye);
        var proj = Camera.Perspective(60f, 16f / 9f, 0.3f, 1000f);
        var frustum = Frustum.FromMatrix(view * proj);
        var bounds = new Bounds(eye + new Vector3(0f, 0f, ahead), new Vector3(edge));

        Assert.True(drawn == ViewCull.Keeps(frustum, bounds, eye, ViewCull.PixelScale(proj, height)), what);
    }

    [Fact]
    public void Without_a_perspective_nothing_is_too_small()
    {
        var ortho = Matrix4x4.CreateOrthographic(100f, 100f, 0.3f, 1000f);
        Assert.Equal(0f, ViewCull.PixelScale(ortho, 720));
        Assert.False(ViewCull.TooSmall(new Bounds(new Vector3(0, 0, 900), new Vector3(0.01f)), Vector3.Zero, 0f));
    }

    [Fact]
    public void The_pixel_limit_sits_where_the_picture_says()
    {
        // 1.5 pixels across at 720 rows and 60 degrees: a box whose bounding sphere is 1.5 pixels
        // wide is at the edge; a little nearer it shows, a little farther it does not.
        var proj = Camera.Perspective(60f, 16f / 9f, 0.3f, 1000f);
        float scale = ViewCull.PixelScale(proj, 720);
        Assert.Equal(1f / MathF.Tan(30f * GameMath.Deg2Rad) * 360f, scale, 3);
        var box = new Bounds(new Vector3(0, 0, 0), new Vector3(1f));
        float radius = box.Extents.Length();
        float edge = 2f * radius * scale / ViewCull.MinPixels;
        Assert.False(ViewCull.TooSmall(box, new Vector3(0, 0, -edge * 0.95f), scale));
        Assert.True(ViewCull.TooSmall(box, new Vector3(0, 0, -edge * 1.05f), scale));
    }
}
