using System.Numerics;
using Lintas.Platform;

namespace Lintas.Desktop.Tests;

/// <summary>The sun's shadow box: it covers what the camera sees up to its distance, and it does not swim.</summary>
public sealed class ShadowBoxTests
{
    const int MapSize = 2048;

    static Vector3 MapPoint(in ShadowBox box, Vector3 world)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), box.ViewProjection);
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    public static TheoryData<float, float, float, float, float> Views => new()
    {
        // fov, aspect, distance, sun pitch, sun yaw
        { 60f, 16f / 9f, 120f, 50f, -30f },
        { 60f, 16f / 9f, 200f, 12f, 80f },
        { 40f, 4f / 3f, 90f, 89f, 0f },
        { 75f, 21f / 9f, 160f, 30f, 170f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Every_point_the_camera_sees_up_to_the_distance_is_inside_the_map(float fov, float aspect, float distance, float pitch, float yaw)
    {
        var eye = new Vector3(1234.5f, 37f, -876.25f);
        var look = GameMath.Euler(8f, 33f, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, look);
        var right = Vector3.Transform(Vector3.UnitX, look);
        var up = Vector3.Transform(Vector3.UnitY, look);
        var box = ShadowBox.Fit(eye, forward, fov, aspect, 0.3f, distance, GameMath.Euler(pitch, yaw, 0f), MapSize);

        float ty = MathF.Tan(fov * GameMath.Deg2Rad * 0.5f), tx = ty * aspect;
        foreach (float depth in (ReadOnlySpan<float>)[0.3f, distance * 0.5f, distance])
            foreach (var (sx, sy) in (ReadOnlySpan<(float, float)>)[(-1, -1), (1, -1), (-1, 1), (1, 1), (0, 0)])
            {
                var p = eye + forward * depth + right * (sx * tx * depth) + up * (sy * ty * depth);
                var m = MapPoint(box, p);
                Assert.True(MathF.Abs(m.X) <= 1f && MathF.Abs(m.Y) <= 1f && MathF.Abs(m.Z) <= 1f, $"{p} lands at {m} in the map");
            }
        // A caster up to the reach towards the sun still lands in the map's depth range.
        var sunward = -Vector3.Transform(Vector3.UnitZ, GameMath.Euler(pitch, yaw, 0f));
        var towardsSun = MapPoint(box, box.Centre + sunward * (box.Radius + ShadowBox.CasterReach * 0.95f));
        Assert.InRange(towardsSun.Z, -1f, 1f);
    }

    [Fact]
    public void Moving_the_camera_moves_the_map_by_whole_texels_and_turning_it_keeps_the_texel_size()
    {
        var sun = GameMath.Euler(40f, 25f, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, GameMath.Euler(5f, 10f, 0f));
        var start = ShadowBox.Fit(new Vector3(100f, 10f, 100f), forward, 60f, 16f / 9f, 0.3f, 150f, sun, MapSize);
        var probe = new Vector3(130f, 2f, 160f);
        float Texel(in ShadowBox b, Vector3 p, bool x)
        {
            var m = MapPoint(b, p);
            return ((x ? m.X : m.Y) * 0.5f + 0.5f) * MapSize;
        }
        for (int step = 1; step <= 20; step++)
        {
            // A train's worth of odd, sub-texel steps along the track.
            var eye = new Vector3(100f, 10f, 100f) + new Vector3(0.037f, 0.004f, 0.113f) * step;
            var box = ShadowBox.Fit(eye, forward, 60f, 16f / 9f, 0.3f, 150f, sun, MapSize);
            Assert.Equal(start.TexelWorld, box.TexelWorld);
            foreach (bool x in (ReadOnlySpan<bool>)[true, false])
            {
                // The fixed world point sits at the same place within its texel.
                float a = Texel(start, probe, x), b = Texel(box, probe, x);
                float shift = b - a;
                Assert.True(MathF.Abs(shift - MathF.Round(shift)) < 0.02f, $"step {step}: the map moved by {shift} texels");
            }
        }
        var turned = ShadowBox.Fit(new Vector3(100f, 10f, 100f), Vector3.Transform(Vector3.UnitZ, GameMath.Euler(-3f, 140f, 0f)), 60f, 16f / 9f, 0.3f, 150f, sun, MapSize);
        Assert.Equal(start.TexelWorld, turned.TexelWorld);
    }
}

/// <summary>The still casters' map and the live boxes cut from it: texel for texel, depth for depth.</summary>
public sealed class StillShadowBoxTests
{
    const int Size = 1024, Margin = Size / 8;
    static readonly Quaternion Sun = GameMath.Euler(40f, 25f, 0f);
    static readonly Vector3 Forward = Vector3.Transform(Vector3.UnitZ, GameMath.Euler(5f, 10f, 0f));

    static ShadowBox At(Vector3 eye, Vector3 forward) => ShadowBox.Fit(eye, forward, 60f, 16f / 9f, 0.3f, 90f, Sun, Size);

    static Vector3 MapTexel(in ShadowBox box, Vector3 world)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), box.ViewProjection);
        var m = new Vector3(c.X, c.Y, c.Z) / c.W;
        return new Vector3((m.X * 0.5f + 0.5f) * box.MapSize, (m.Y * 0.5f + 0.5f) * box.MapSize, m.Z);
    }

    public static TheoryData<string, float, float, float, bool> Moves => new()
    {
        // what, eye moved along x, along z, camera turned (degrees), still inside the still map
        { "standing", 0f, 0f, 0f, true },
        { "a few metres down the line", 3.7f, 6.1f, 0f, true },
        { "turned a little", 0f, 0f, 6f, true },
        { "two margins' length on", 60f, 0f, 0f, false },
        { "turned round", 0f, 0f, 120f, false },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_live_box_inside_the_margin_is_the_still_maps_square_at_its_offset(string what, float dx, float dz, float turn, bool fits)
    {
        var eye = new Vector3(1234.5f, 37f, -876.25f);
        var still = At(eye, Forward).Grown(Margin, Margin * At(eye, Forward).TexelWorld);
        var forward = Vector3.Transform(Forward, GameMath.Euler(0f, turn, 0f));
        var live = At(eye + new Vector3(dx, 0f, dz), forward);
        Assert.True(fits == live.FitsIn(still), what);
        if (!fits) return;
        var window = live.WindowOf(still);
        var (ox, oy) = live.OffsetIn(still);
        Assert.InRange(ox, 0, 2 * Margin);
        Assert.InRange(oy, 0, 2 * Margin);
        // Points the live box covers sit at the same texel and depth in the still map, moved by the offset.
        foreach (var p in (ReadOnlySpan<Vector3>)[live.Centre, live.Centre + new Vector3(30f, -4f, 21f), live.Centre + new Vector3(-55f, 10f, -40f)])
        {
            var a = MapTexel(window, p);
            var b = MapTexel(still, p);
            Assert.True(MathF.Abs(a.X + ox - b.X) < 0.01f && MathF.Abs(a.Y + oy - b.Y) < 0.01f, $"{what}: {p} at {a} live, {b} still, offset {ox},{oy}");
            Assert.True(MathF.Abs(a.Z - b.Z) < 1e-5f, $"{what}: depth {a.Z} live, {b.Z} still");
        }
    }

    [Fact]
    public void A_box_seen_along_another_sun_or_with_other_texels_never_fits()
    {
        var eye = new Vector3(10f, 5f, 10f);
        var still = At(eye, Forward).Grown(Margin, 20f);
        var turnedSun = ShadowBox.Fit(eye, Forward, 60f, 16f / 9f, 0.3f, 90f, GameMath.Euler(40.3f, 25f, 0f), Size);
        var wider = ShadowBox.Fit(eye, Forward, 70f, 16f / 9f, 0.3f, 90f, Sun, Size);
        var finer = ShadowBox.Fit(eye, Forward, 60f, 16f / 9f, 0.3f, 90f, Sun, 2 * Size);
        Assert.True(At(eye, Forward).FitsIn(still));
        Assert.False(turnedSun.FitsIn(still));
        Assert.False(wider.FitsIn(still));
        Assert.False(finer.FitsIn(still));
    }
}

/// <summary>A still map drawn again as the view goes on is put ahead of it, never so far that the view falls outside.</summary>
public sealed class StillShadowLeadTests
{
    const int Size = 1024, Margin = Size / 8;
    static readonly Quaternion Sun = GameMath.Euler(40f, 25f, 0f);
    static readonly Vector3 Forward = Vector3.Transform(Vector3.UnitZ, GameMath.Euler(5f, 10f, 0f));

    static ShadowBox At(Vector3 eye) => ShadowBox.Fit(eye, Forward, 60f, 16f / 9f, 0.3f, 90f, Sun, Size);

    [Fact]
    public void Driving_on_the_same_way_the_view_crosses_most_of_the_next_map()
    {
        var eye = new Vector3(500f, 20f, 500f);
        var step = new Vector3(0.4f, 0f, 0.7f);
        var still = At(eye).Leading(default, Margin, 50f);
        Assert.Equal(At(eye).TexelX, still.TexelX);
        int draws = 0, frames = 0, firstRun = -1, lastRun = 0, since = 0;
        for (; frames < 3000; frames++, since++)
        {
            eye += step;
            var live = At(eye);
            if (live.FitsIn(still)) continue;
            var next = live.Leading(still, Margin, 50f);
            Assert.True(live.FitsIn(next), $"frame {frames}: the view is outside the map just drawn for it");
            if (draws == 0) firstRun = since;
            lastRun = since;
            still = next;
            since = 0;
            draws++;
        }
        Assert.True(draws >= 3, $"{draws} drawings");
        // The first map was centred on the view; the later ones lead it and last longer.
        Assert.True(lastRun > firstRun * 1.5f, $"a map lasted {firstRun} frames centred, {lastRun} leading");
    }

    [Fact]
    public void Without_a_previous_map_under_the_same_sun_the_map_is_centred()
    {
        var live = At(new Vector3(10f, 0f, 10f));
        var other = ShadowBox.Fit(new Vector3(-200f, 0f, 10f), Forward, 60f, 16f / 9f, 0.3f, 90f, GameMath.Euler(41f, 25f, 0f), Size).Grown(Margin, 5f);
        var still = live.Leading(other, Margin, 5f);
        Assert.Equal(live.TexelX, still.TexelX);
        Assert.Equal(live.TexelY, still.TexelY);
        Assert.Equal(Size + 2 * Margin, still.MapSize);
    }

    [Fact]
    public void A_things_place_on_the_map_in_texels_holds_its_corners_and_moves_with_it_along_the_light()
    {
        var sun = GameMath.Euler(35f, 60f, 0f);
        var box = ShadowBox.Fit(new Vector3(500f, 20f, -300f), Vector3.UnitZ, 60f, 16f / 9f, 0.3f, 90f, sun, 1024).Grown(128, 20f);
        var thing = new Bounds(new Vector3(520f, 22f, -260f), new Vector3(4f, 6f, 10f));
        var (x0, y0, x1, y1) = box.TexelRect(thing);
        Assert.True(x0 < x1 && y0 < y1);
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? thing.Min.X : thing.Max.X, (i & 2) == 0 ? thing.Min.Y : thing.Max.Y, (i & 4) == 0 ? thing.Min.Z : thing.Max.Z);
            var m = Vector4.Transform(new Vector4(p, 1f), box.ViewProjection);
            float tx = (m.X * 0.5f + 0.5f) * box.MapSize, ty = (m.Y * 0.5f + 0.5f) * box.MapSize;
            Assert.InRange(tx, x0 - 0.01f, x1 + 0.01f);
            Assert.InRange(ty, y0 - 0.01f, y1 + 0.01f);
        }
        // Moved ten texels along the light's own x axis: the same place ten texels on.
        var lightX = Vector3.Transform(Vector3.UnitX, sun);
        var moved = new Bounds(thing.Center + lightX * (10f * box.TexelWorld), thing.Size);
        var (mx0, my0, _, _) = box.TexelRect(moved);
        Assert.Equal(x0 + 10f, mx0, 0.05f);
        Assert.Equal(y0, my0, 0.05f);
        // Along the light itself it keeps its place (only its depth changes).
        var along = new Bounds(thing.Center + Vector3.Transform(Vector3.UnitZ, sun) * 15f, thing.Size);
        Assert.Equal(x0, box.TexelRect(along).X0, 0.05f);
    }

    [Fact]
    public void A_box_fits_with_a_guard_only_when_that_many_texels_are_left_on_every_side()
    {
        var sun = GameMath.Euler(35f, 60f, 0f);
        var live = ShadowBox.Fit(new Vector3(500f, 20f, -300f), Vector3.UnitZ, 60f, 16f / 9f, 0.3f, 90f, sun, 1024);
        var still = live.Grown(128, 20f);
        Assert.True(live.FitsIn(still, 128));
        Assert.False(live.FitsIn(still, 129));
        // The view gone 100 texels along the light's x: 28 left on that side.
        var lightX = Vector3.Transform(Vector3.UnitX, sun);
        var on = ShadowBox.Fit(new Vector3(500f, 20f, -300f) + lightX * (100f * live.TexelWorld), Vector3.UnitZ, 60f, 16f / 9f, 0.3f, 90f, sun, 1024);
        Assert.True(on.FitsIn(still));
        Assert.True(on.FitsIn(still, 28));
        Assert.False(on.FitsIn(still, 29));
    }
}
