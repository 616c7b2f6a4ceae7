using System.Numerics;

namespace Lintas.Platform;

public enum CameraClear { Sky, SolidColor, DepthOnly, Nothing }

/// <summary>A part of the picture in 0..1 of its width and height, origin bottom left.</summary>
public readonly record struct ViewRect(float X, float Y, float Width, float Height)
{
    public static readonly ViewRect Full = new(0, 0, 1, 1);
}

/// <summary>
/// A view into the world. Camera space is the object's own: +X right, +Y up, +Z forward.
/// Screen points are pixels with the origin at the bottom left of the camera's picture, and a
/// depth in world units along the camera's forward (negative behind it). A camera with a
/// <see cref="TargetTexture"/> draws into it before the cameras that draw to the window.
/// The hooks run on the main thread while the host renders, in the order PreCull, PreRender,
/// PostRender, once for every picture the camera draws.
/// </summary>
public sealed class Camera : Behaviour, IRenderListItem
{
    public const string MainCameraTag = "MainCamera";

    Matrix4x4? _projectionOverride;
    Matrix4x4? _viewOverride;

    int IRenderListItem.RenderListSlot { get; set; } = -1;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>Lower depth draws first; the window's cameras draw over each other in this order.</summary>
    public float Depth { get; set; }

    public RenderTexture? TargetTexture { get; set; }
    public CameraClear Clear { get; set; } = CameraClear.Sky;
    public ColorRgba ClearColor { get; set; } = new(50, 60, 80);

    /// <summary>Bit i set: objects on layer i are drawn.</summary>
    public int CullingMask { get; set; } = -1;

    public ViewRect Rect { get; set; } = ViewRect.Full;

    /// <summary>Draws with front and back faces swapped: what a mirrored projection needs.</summary>
    public bool InvertCulling { get; set; }

    public event Action<Camera>? PreCull;
    public event Action<Camera>? PreRender;
    public event Action<Camera>? PostRender;

    /// <summary>Width in pixels of the picture this camera draws.</summary>
    public int PixelWidth => Math.Max(1, (int)MathF.Round((TargetTexture?.Width ?? Engine.ScreenWidth) * Rect.Width));
    public int PixelHeight => Math.Max(1, (int)MathF.Round((TargetTexture?.Height ?? Engine.ScreenHeight) * Rect.Height));
    public float Aspect => PixelWidth / (float)PixelHeight;

    /// <summary>World to camera space; settable, until <see cref="ResetWorldToCameraMatrix"/>.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            if (_viewOverride is { } v) return v;
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
        set => _viewOverride = value;
    }

    public void ResetWorldToCameraMatrix() => _viewOverride = null;

    /// <summary>Camera to clip space (row vectors, depth −w..w); settable, until <see cref="ResetProjectionMatrix"/>.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => _projectionOverride ?? Perspective(FieldOfView, Aspect, NearClip, FarClip);
        set => _projectionOverride = value;
    }

    public bool HasProjectionOverride => _projectionOverride.HasValue;

    public void ResetProjectionMatrix() => _projectionOverride = null;

    /// <summary>A perspective projection for camera space with +Z forward.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * GameMath.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    public Matrix4x4 WorldToClipMatrix => WorldToCameraMatrix * ProjectionMatrix;

    public Frustum Frustum => Frustum.FromMatrix(WorldToClipMatrix);

    /// <summary>Pixel position (origin bottom left) and depth along forward of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-7f ? 1e-7f : clip.W;
        float nx = clip.X / w, ny = clip.Y / w;
        return new Vector3((nx * 0.5f + 0.5f) * PixelWidth, (ny * 0.5f + 0.5f) * PixelHeight, view.Z);
    }

    /// <summary>Position in 0..1 of the picture (origin bottom left) and depth of a world point.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / PixelWidth, s.Y / PixelHeight, s.Z);
    }

    /// <summary>The ray from the near plane through a pixel (origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        Matrix4x4.Invert(WorldToClipMatrix, out var inv);
        float nx = screen.X / PixelWidth * 2f - 1f;
        float ny = screen.Y / PixelHeight * 2f - 1f;
        var near = Unproject(new Vector4(nx, ny, -1f, 1f), inv);
        var far = Unproject(new Vector4(nx, ny, 1f, 1f), inv);
        return new Ray(near, GameMath.Normalized(far - near));
    }

    static Vector3 Unproject(Vector4 ndc, in Matrix4x4 inv)
    {
        var p = Vector4.Transform(ndc, inv);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    /// <summary>Called by the host: before culling, just before drawing, just after drawing. A hook that throws is logged.</summary>
    public void NotifyPreCull() => GuardHook(PreCull, "PreCull");
    public void NotifyPreRender() => GuardHook(PreRender, "PreRender");
    public void NotifyPostRender() => GuardHook(PostRender, "PostRender");

    void GuardHook(Action<Camera>? hook, string name)
    {
        if (hook is null) return;
        try { hook(this); }
        catch (Exception ex) { Engine.Log.Error($"Exception in camera {name} hook on '{GameObject.Name}': {ex}"); }
    }

    protected internal override void OnEnable() => Engine.RenderWorld.Cameras.Add(this);
    protected internal override void OnDisable() => Engine.RenderWorld.Cameras.Remove(this);
}
