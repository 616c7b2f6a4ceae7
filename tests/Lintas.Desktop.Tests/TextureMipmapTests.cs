using Lintas.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

namespace Lintas.Desktop.Tests;

/// <summary>
/// Pictures seen small on screen (a livery on a far car) are averaged, not sampled every few
/// texels: a fine black and white check drawn at a sixteenth of its size comes out grey, in a real
/// (hidden) window; a picture asked to stay sharp (point filtered) keeps its texels.
/// </summary>
[Collection(InProcessGame.Name)]
public sealed class TextureMipmapTests : IDisposable
{
    const int W = 320, H = 240;
    readonly bool _window;

    public TextureMipmapTests()
    {
        if (!DisplayFactAttribute.HasDisplay) return;
        HiddenWindow.Open(W, H, "mipmaps");
        _window = true;
    }

    public void Dispose()
    {
        if (!_window) return;
        GpuTextures.Clear();
        CloseWindow();
    }

    static Texture Checker(int size, int cell)
    {
        var t = new Texture(size, size, name: "checker");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((x / cell + y / cell) & 1) == 0 ? ColorRgba.White : ColorRgba.Black);
        t.MarkChanged();
        return t;
    }

    /// <summary>The spread of grey levels over a <paramref name="size"/>-pixel square the picture is drawn into.</summary>
    static (int Min, int Max) DrawnSmall(Texture t, int size)
    {
        BeginDrawing();
        ClearBackground(new Color(128, 0, 128, 255));
        var tex = GpuTextures.Get(t);
        DrawTexturePro(tex, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(40, 40, size, size), default, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        EndDrawing();
        int min = 255, max = 0;
        for (int y = 42; y < 40 + size - 2; y++)
            for (int x = 42; x < 40 + size - 2; x++)
            {
                int g = GetImageColor(image, x, y).G;
                min = Math.Min(min, g);
                max = Math.Max(max, g);
            }
        UnloadImage(image);
        return (min, max);
    }

    [DisplayFact]
    public void A_fine_check_drawn_small_comes_out_an_even_grey()
    {
        var (min, max) = DrawnSmall(Checker(512, 4), 29);
        Assert.True(max - min < 40 && min > 90 && max < 170, $"grey levels {min}..{max}");
    }

    [DisplayFact]
    public void A_changed_picture_is_averaged_afresh()
    {
        var t = Checker(512, 4);
        DrawnSmall(t, 29);
        // Now all white: what is drawn small must follow, not keep the old picture's small levels.
        t.Fill(ColorRgba.White);
        t.MarkChanged();
        var (min, _) = DrawnSmall(t, 29);
        Assert.True(min > 230, $"darkest {min} after the picture turned white");
    }

    [DisplayFact]
    public void A_point_filtered_picture_keeps_its_texels()
    {
        var t = Checker(512, 4);
        t.Smooth = false;
        var (min, max) = DrawnSmall(t, 29);
        Assert.True(min < 30 && max > 225, $"grey levels {min}..{max}");
    }
}
