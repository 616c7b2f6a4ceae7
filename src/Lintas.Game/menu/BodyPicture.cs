using Lintas.Platform;

namespace Lintas.Menu;

/// <summary>
/// Turns a picture for a vehicle's body. The body's faces map a texture's columns up the face and
/// its rows along it (the liveries are drawn that way), so a picture put on as it is would lie on
/// its side; turned, its top is at the top of every side and it reads left to right along it.
/// </summary>
public static class BodyPicture
{
    public static Texture Upright(Texture picture)
    {
        int w = picture.Width, h = picture.Height;
        var src = picture.Pixels;
        var dst = new byte[src.Length];
        // Texture column x runs up the face (x = 0 at the bottom), row y along it.
        for (int y = 0; y < w; y++)
        {
            int sx = w - 1 - y;
            for (int x = 0; x < h; x++)
            {
                int sy = h - 1 - x;
                Buffer.BlockCopy(src, (sy * w + sx) * 4, dst, (y * h + x) * 4, 4);
            }
        }
        return new Texture(h, w, dst, picture.Name) { Smooth = picture.Smooth, Repeat = picture.Repeat };
    }
}
