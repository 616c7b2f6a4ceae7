using Lintas.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lintas.Desktop;

/// <summary>
/// GPU copies of the pictures the UI shows, uploaded on first use and again when a picture's
/// version changes; ones not drawn for a while are released. Render targets are not ours: they
/// come from <see cref="RenderTargetLookup"/>, where the scene renderer's cache plugs in.
/// </summary>
internal sealed class UiTextureCache : IDisposable
{
    const int ReleaseAfterFrames = 600;

    sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public int LastUsed;
    }

    readonly Dictionary<Texture, Entry> _entries = new();
    readonly List<Texture> _stale = new();
    int _frame;

    /// <summary>
    /// The GPU texture a camera draws into, if the scene renderer has one for this target yet.
    /// The scene renderer sets this when it is created.
    /// </summary>
    public static Func<RenderTexture, Texture2D?>? RenderTargetLookup { get; set; }

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        foreach (var (tex, e) in _entries)
            if (_frame - e.LastUsed > ReleaseAfterFrames) _stale.Add(tex);
        foreach (var tex in _stale)
        {
            UnloadTexture(_entries[tex].Gpu);
            _entries.Remove(tex);
        }
        _stale.Clear();
    }

    /// <summary>The GPU texture for a UI texture, and whether its rows run bottom-up (render targets do).</summary>
    public bool TryGet(TextureBase texture, out Texture2D gpu, out bool bottomUp)
    {
        bottomUp = false;
        switch (texture)
        {
            case Texture t:
                gpu = Upload(t);
                return gpu.Id != 0;
            case RenderTexture rt when RenderTargetLookup?.Invoke(rt) is { } target:
                gpu = target;
                bottomUp = true;
                return gpu.Id != 0;
            default:
                gpu = default;
                return false;
        }
    }

    unsafe Texture2D Upload(Texture t)
    {
        if (_entries.TryGetValue(t, out var e))
        {
            e.LastUsed = _frame;
            if (e.Version != t.Version)
            {
                fixed (byte* p = t.Pixels) UpdateTexture(e.Gpu, p);
                e.Version = t.Version;
            }
            return e.Gpu;
        }
        Texture2D gpu;
        fixed (byte* p = t.Pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = LoadTextureFromImage(image);
        }
        SetTextureFilter(gpu, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        SetTextureWrap(gpu, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        _entries[t] = new Entry { Gpu = gpu, Version = t.Version, LastUsed = _frame };
        return gpu;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) UnloadTexture(e.Gpu);
        _entries.Clear();
    }
}
