/*
 * Tests the strobe lamp, which animates by shifting a texture sheet's emission offset tile by
 * tile. Strobe puts a StroboLamp and a ControlStrobo on the vehicle's strobe body and builds the
 * fixture; TombolLampuStrobo then swaps the body's material, and the lamp is expected to run while
 * the strobe shader is on it. Offsets steps the frames and records the changes, which the tests
 * compare with the expected tile order and timing.
 */
using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.OnBoard;

public sealed class StroboTests : IDisposable
{
    readonly OnBoardFixture _f = new();
    readonly Texture _sheet = new(4, 2, name: "sheet");

    public void Dispose() => _f.Dispose();

    /// <summary>A strobe lamp object on the vehicle's strobe body, switched by its material.</summary>
    (StroboLamp Lamp, MeshRenderer Body) Strobe(params StroboLamp.TAnimation[] animations)
    {
        var body = _f.Lamp.StroboLamp!;
        // Starts with the off material, so the lamp is expected to be disabled until the first
        // toggle.
        body.SharedMaterial = _f.StroboOff;
        var lamp = body.GameObject.AddComponent<StroboLamp>();
        lamp.Animations.AddRange(animations);
        body.GameObject.AddComponent<ControlStrobo>().shader1 = _f.StroboOn.Shader;
        _f.Build();
        return (lamp, body);
    }

    /// <summary>The emission offsets in the order they appear, one entry per change, and the frame of each.</summary>
    static List<(Vector2 Offset, int Frame)> Offsets(OnBoardFixture f, MeshRenderer body, int frames)
    {
        var seen = new List<(Vector2, int)>();
        for (int i = 0; i < frames; i++)
        {
            f.Step();
            // Read anew each frame, since toggling replaces the material. X and Y hold the tile
            // scale, Z and W the offset.
            var so = body.SharedMaterial!.EmissionScaleOffset;
            var offset = new Vector2(so.Z, so.W);
            // The first sample is kept, then a new one when the offset differs from the last. A
            // tile held for 6 frames gives one entry with its first frame.
            if (seen.Count == 0 || seen[^1].Item1 != offset) seen.Add((offset, i));
        }
        return seen;
    }

    [Fact]
    public void A_four_by_two_sheet_plays_eight_tiles_a_play_at_ten_frames_a_second()
    {
        var (lamp, body) = Strobe(new StroboLamp.TAnimation { AnimTexture = _sheet, XTiles = 4, YTiles = 2, FPS = 10, PlayCount = 2 });
        Assert.False(lamp.Enabled);

        _f.Manager.TombolLampuStrobo();
        var seen = Offsets(_f, body, 60);

        // Columns step by 1/4 and rows by 1/2, starting with the upper row at 0.5. The ninth entry
        // is the first tile again, opening the second play.
        var expected = new Vector2[]
        {
            new(0, 0.5f), new(0.25f, 0.5f), new(0.5f, 0.5f), new(0.75f, 0.5f),
            new(0, 0), new(0.25f, 0), new(0.5f, 0), new(0.75f, 0),
            new(0, 0.5f),
        };
        Assert.Equal(expected, seen.Take(9).Select(s => s.Offset));
        // The second play begins 0.8 seconds (48 frames) after the first.
        Assert.InRange(seen[8].Frame - seen[0].Frame, 47, 49);
        Assert.Same(_sheet, body.SharedMaterial!.EmissionMap);
        Assert.Equal(ColorRgba.Red, body.SharedMaterial.EmissionColor);
    }

    /// <summary>
    /// With four tiles a play and 0.1 seconds a tile, two plays take 48 frames, which the 50
    /// stepped frames cover.
    /// </summary>
    [Fact]
    public void Ping_pong_walks_the_sheet_backwards_from_the_bottom_right_on_odd_plays()
    {
        var (_, body) = Strobe(new StroboLamp.TAnimation
            { AnimTexture = _sheet, XTiles = 2, YTiles = 2, FPS = 10, PlayCount = 2, FramesOrder = StroboLamp.TOrder.PingPong });
        _f.Manager.TombolLampuStrobo();
        var seen = Offsets(_f, body, 50).Select(s => s.Offset).ToArray();
        // The odd play starts where the even one ended, so its first tile shows no change.
        Assert.Equal(new Vector2[] { new(0, 0.5f), new(0.5f, 0.5f), new(0, 0), new(0.5f, 0), new(0, 0), new(0.5f, 0.5f), new(0, 0.5f) },
            seen.Take(7));
    }

    [Fact]
    public void Swapping_the_strobe_material_out_stops_the_animation_and_in_again_restarts_at_the_first_tile()
    {
        var (lamp, body) = Strobe(new StroboLamp.TAnimation { AnimTexture = _sheet, XTiles = 4, YTiles = 2, FPS = 10 });
        _f.Manager.TombolLampuStrobo();
        // Stops several tiles into the sheet, so that the offset (0, 0.5) after switching on again
        // proves a restart and not a resume.
        _f.StepSeconds(0.35f);
        Assert.True(lamp.Enabled);
        Assert.Same(_f.StroboOn.Shader, body.SharedMaterial!.Shader);

        _f.Manager.TombolLampuStrobo();
        _f.Step();
        Assert.False(lamp.Enabled);
        Assert.Same(_f.StroboOff, body.SharedMaterial);
        Assert.Same(_f.StroboOff, _f.Lamp.StroboList!.SharedMaterial);

        _f.Manager.TombolLampuStrobo();
        _f.Step();
        Assert.True(lamp.Enabled);
        Assert.Equal(0, lamp.animID);
        Assert.Equal(new Vector4(0.25f, 0.5f, 0f, 0.5f), body.SharedMaterial!.EmissionScaleOffset);
    }

    [Fact]
    public void An_empty_list_does_nothing_and_a_sheet_without_texture_never_animates()
    {
        var (empty, body) = Strobe();
        _f.Manager.TombolLampuStrobo();
        _f.StepSeconds(0.5f);
        Assert.Null(empty.anim);
        Assert.Equal(new Vector4(1, 1, 0, 0), body.SharedMaterial!.EmissionScaleOffset);

        // The strobe material stays on and the test never re-enables the lamp itself, so picking
        // up the new entry relies on the lamp being switched on again. Without a texture the scale
        // and offset must stay at their defaults.
        empty.Enabled = false;
        empty.Animations.Add(new StroboLamp.TAnimation { AnimTexture = null, XTiles = 4, YTiles = 2 });
        _f.StepSeconds(0.5f);
        Assert.Same(empty.Animations[0], empty.anim);
        Assert.Equal(new Vector4(1, 1, 0, 0), body.SharedMaterial!.EmissionScaleOffset);
    }
}
