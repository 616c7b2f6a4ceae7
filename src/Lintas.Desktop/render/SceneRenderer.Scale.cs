using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lintas.Desktop;

/// <summary>
/// The world drawn at less than the window's resolution: when adaptive detail trims the render
/// scale, the window's cameras draw into a smaller target that is then stretched over the window
/// with filtering, before the interface is drawn on top at full resolution. On a GPU that is a
/// processor most of the frame is pixels, so this is the trim that saves the most. Pictures
/// (mirrors, the minimap) keep their own sizes.
/// </summary>
internal sealed partial class SceneRenderer
{
    RenderTexture2D _world;
    bool _hasWorld, _worldScaled, _worldCleared;
    int _worldWidth, _worldHeight;

    /// <summary>A fixed share of the window's size to draw the world at (for measuring and pictures of each scale); 0 or less follows adaptive detail.</summary>
    public float RenderScaleOverride { get; set; }

    /// <summary>The share of the window's width and height the world is drawn at this frame.</summary>
    public float RenderScale => Math.Clamp(RenderScaleOverride > 0f ? RenderScaleOverride : _engine.AdaptiveDetail.RenderScale, 0.25f, 1f);

    /// <summary>Chooses where this frame's window cameras draw: the window itself, or the smaller target at its size now.</summary>
    void PrepareWorldTarget(int width, int height)
    {
        float s = RenderScale;
        _worldCleared = false;
        _worldScaled = s < 0.999f;
        if (!_worldScaled)
        {
            // Back at full size: the target's memory goes back too.
            if (_hasWorld) UnloadWorldTarget();
            Stats.WorldWidth = width;
            Stats.WorldHeight = height;
            return;
        }
        int w = Math.Max(1, (int)MathF.Round(width * s)), h = Math.Max(1, (int)MathF.Round(height * s));
        if (!_hasWorld || w != _worldWidth || h != _worldHeight)
        {
            if (_hasWorld) UnloadWorldTarget();
            _world = LoadRenderTexture(w, h);
            SetTextureFilter(_world.Texture, TextureFilter.Bilinear);
            _hasWorld = true;
            _worldWidth = w;
            _worldHeight = h;
        }
        Stats.WorldWidth = w;
        Stats.WorldHeight = h;
    }

    /// <summary>
    /// Starts a window camera's drawing in the smaller target when the world is scaled, cleared
    /// once a frame as the window is; false (nothing begun) when the window is drawn directly.
    /// </summary>
    bool BeginWorldTarget(ref int width, ref int height)
    {
        if (!_worldScaled) return false;
        BeginTextureMode(_world);
        if (!_worldCleared)
        {
            ClearBackground(Color.Black);
            _worldCleared = true;
        }
        width = _worldWidth;
        height = _worldHeight;
        return true;
    }

    /// <summary>The camera's height in the pixels it is drawn at this frame.</summary>
    int DrawnPixelHeight(Lintas.Platform.Camera cam) =>
        cam.TargetTexture is null && _worldScaled ? Math.Max(1, (int)MathF.Round(_worldHeight * cam.Rect.Height)) : cam.PixelHeight;

    /// <summary>Stretches the scaled world over the window, replacing what is there (no blending: the target's alpha is not coverage).</summary>
    void PresentWorld(int width, int height)
    {
        if (!_worldScaled || !_worldCleared) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render targets are stored bottom-up: a negative source height draws them upright.
        DrawTexturePro(_world.Texture, new Rectangle(0, 0, _worldWidth, -_worldHeight), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    void UnloadWorldTarget()
    {
        if (!_hasWorld) return;
        UnloadRenderTexture(_world);
        _hasWorld = false;
        _worldWidth = _worldHeight = 0;
    }
}
