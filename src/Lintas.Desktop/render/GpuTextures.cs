using Lintas.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lintas.Desktop;

/// <summary>
/// The GPU side of every <see cref="TextureBase"/>: pictures uploaded on first use and again when
/// their Version changes, render targets created for cameras. Shared by the scene renderer and
/// the UI painter. A render target's picture is stored bottom row first (<see cref="IsBottomUp"/>):
/// draw it with a negative source height to show it upright. Main thread only, window open.
/// </summary>
internal static unsafe class GpuTextures
{
    sealed class Entry
    {
        public Texture2D Texture;
        public RenderTexture2D Target;
        public bool IsTarget;
        public int Version = -1;
        public int LastUsed;
        public bool Repeat, Smooth;
    }

    static readonly Dictionary<TextureBase, Entry> s_entries = new();
    static readonly List<TextureBase> s_stale = new();
    static int s_frame;

    public static int Count => s_entries.Count;

    /// <summary>The raylib texture for <paramref name="texture"/>, uploading or creating it when needed.</summary>
    public static Texture2D Get(TextureBase texture)
    {
        var e = Touch(texture);
        return e.IsTarget ? e.Target.Texture : e.Texture;
    }

    /// <summary>
    /// Whether drawing with <paramref name="texture"/> needs no first upload: a render target (made
    /// at once, it is cheap), or a picture uploaded before (a changed one is uploaded again by <see cref="Get"/>).
    /// </summary>
    public static bool IsUploaded(TextureBase texture) =>
        texture is not Lintas.Platform.Texture || (s_entries.TryGetValue(texture, out var e) && e.Version != -1);

    public static bool IsBottomUp(TextureBase texture) => texture is Lintas.Platform.RenderTexture;

    /// <summary>The render target a camera draws into.</summary>
    public static RenderTexture2D GetTarget(Lintas.Platform.RenderTexture texture) => Touch(texture).Target;

    /// <summary>A plain white texture, for materials without one.</summary>
    public static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    static Entry Touch(TextureBase texture)
    {
        if (!s_entries.TryGetValue(texture, out var e))
        {
            e = new Entry();
            s_entries.Add(texture, e);
        }
        e.LastUsed = s_frame;
        switch (texture)
        {
            case Lintas.Platform.RenderTexture rt when !e.IsTarget:
                e.Target = LoadRenderTexture(rt.Width, rt.Height);
                e.IsTarget = true;
                ApplySampling(e, e.Target.Texture, texture);
                break;
            case Lintas.Platform.Texture pic when e.Version != pic.Version:
                Upload(e, pic);
                break;
        }
        if (e.Repeat != texture.Repeat || e.Smooth != texture.Smooth)
            ApplySampling(e, e.IsTarget ? e.Target.Texture : e.Texture, texture);
        return e;
    }

    static void Upload(Entry e, Lintas.Platform.Texture pic)
    {
        // Smooth pictures get mipmaps: a livery's stripes or checks seen from afar would otherwise
        // sample every few texels and read as coarse bands that crawl as the car moves.
        bool mips = pic.Smooth;
        if (e.Texture.Id != 0 && e.Texture.Width == pic.Width && e.Texture.Height == pic.Height && (e.Texture.Mipmaps > 1) == mips)
        {
            UpdateTexture(e.Texture, pic.Pixels);
            if (mips) GenTextureMipmaps(ref e.Texture);
        }
        else
        {
            if (e.Texture.Id != 0) UnloadTexture(e.Texture);
            fixed (byte* p = pic.Pixels)
            {
                var image = new Raylib_cs.Image { Data = p, Width = pic.Width, Height = pic.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.Texture = LoadTextureFromImage(image);
            }
            if (mips) GenTextureMipmaps(ref e.Texture);
        }
        e.Version = pic.Version;
        ApplySampling(e, e.Texture, pic);
    }

    static void ApplySampling(Entry e, Texture2D tex, TextureBase src)
    {
        var filter = !src.Smooth ? TextureFilter.Point : tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear;
        SetTextureFilter(tex, filter);
        SetTextureWrap(tex, src.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        e.Repeat = src.Repeat;
        e.Smooth = src.Smooth;
    }

    /// <summary>Called once a frame by the scene renderer: frees what nothing used for <paramref name="keepFrames"/> frames.</summary>
    public static void EndFrame(int keepFrames)
    {
        s_frame++;
        if (s_frame % 60 != 0) return;
        foreach (var (tex, e) in s_entries)
            if (s_frame - e.LastUsed > keepFrames) s_stale.Add(tex);
        foreach (var tex in s_stale)
        {
            Free(s_entries[tex]);
            s_entries.Remove(tex);
        }
        s_stale.Clear();
    }

    static void Free(Entry e)
    {
        if (e.IsTarget) UnloadRenderTexture(e.Target);
        else if (e.Texture.Id != 0) UnloadTexture(e.Texture);
    }

    public static void Clear()
    {
        foreach (var e in s_entries.Values) Free(e);
        s_entries.Clear();
    }
}
