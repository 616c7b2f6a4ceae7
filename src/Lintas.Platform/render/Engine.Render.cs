namespace Lintas.Platform;

public sealed partial class Engine
{
    RenderWorld? _renderWorld;

    /// <summary>The live cameras, renderers, lights and the rest, for the host's renderer.</summary>
    public RenderWorld RenderWorld => _renderWorld ??= new RenderWorld();

    public RenderSettings RenderSettings { get; } = new();
    public QualitySettings Quality { get; } = new();

    /// <summary>Size of the window's picture in pixels; the host sets it every frame (headless: 1280 × 720).</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>Swaps front and back faces for whatever is drawn while set (a mirror sets it around its own drawing).</summary>
    public bool InvertCulling { get; set; }

    /// <summary>The enabled camera tagged "MainCamera" that draws to the window, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            var cams = RenderWorld.Cameras;
            Camera? best = null;
            for (int i = 0; i < cams.Count; i++)
            {
                var c = cams[i];
                if (c.TargetTexture is not null || !c.GameObject.CompareTag(Camera.MainCameraTag)) continue;
                if (best is null || c.Depth < best.Depth) best = c;
            }
            return best;
        }
    }
}
