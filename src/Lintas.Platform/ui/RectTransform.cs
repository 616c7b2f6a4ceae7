using System.Numerics;

namespace Lintas.Platform;

/// <summary>A rectangle on screen in pixels, origin bottom left, Y up.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}

/// <summary>
/// Layout of a UI element inside its parent's rectangle: anchors (0..1 of the parent), a pivot
/// (0..1 of this rectangle), the pivot's offset from the anchors, and the size beyond the anchors'
/// span. The object's Transform adds a rotation about Z and a scale around the pivot. Units are
/// the canvas's reference pixels; the canvas scales them to the window.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Anchors both corners at one point of the parent with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        Pivot = pivot ?? anchor;
        return this;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> reference pixels on every side.</summary>
    public RectTransform Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>Fills a part of the parent given in 0..1 of it.</summary>
    public RectTransform Span(Vector2 anchorMin, Vector2 anchorMax)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = Vector2.Zero;
        return this;
    }

    // ---- results of the last layout (written by the canvas) ---------------------------------

    internal UiFrame Frame;
    internal int LayoutStamp = -1;

    /// <summary>Size in reference pixels after the last layout.</summary>
    public Vector2 Size => Frame.Size;

    /// <summary>Axis-aligned screen bounds after the last layout.</summary>
    public ScreenRect ScreenBounds => Frame.Bounds;

    /// <summary>Screen position of the pivot after the last layout.</summary>
    public Vector2 ScreenPivot => Vector2.Transform(Vector2.Zero, Frame.ToScreen);

    /// <summary>
    /// Lays out the chain from the canvas down to this element for a window of the given size and
    /// returns its screen bounds. Main thread; for tests and tools, the event system lays out once a frame.
    /// </summary>
    public ScreenRect GetScreenRect(int windowWidth, int windowHeight)
    {
        var frame = ComputeFrame(this, windowWidth, windowHeight);
        return frame.Bounds;
    }

    static UiFrame ComputeFrame(RectTransform rt, int w, int h)
    {
        var canvas = rt.GetComponent<Canvas>();
        if (canvas is not null) return UiFrame.ForCanvas(canvas, w, h);
        var parentGo = rt.Transform.Parent?.GameObject;
        if (parentGo is null) throw new InvalidOperationException($"'{rt.Name}' is not under a canvas.");
        var parentRt = FindLayoutParent(parentGo);
        var parent = ComputeFrame(parentRt, w, h);
        return UiFrame.Child(parent, rt);
    }

    static RectTransform FindLayoutParent(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var r = t.GameObject.GetComponent<RectTransform>();
            if (r is not null) return r;
        }
        throw new InvalidOperationException($"'{go.Name}' is not under a canvas.");
    }
}

/// <summary>Where an element ended up: its local rectangle around the pivot and the map to the screen.</summary>
internal struct UiFrame
{
    public Matrix3x2 ToScreen;
    public Matrix3x2 FromScreen;
    public Vector2 RectMin;
    public Vector2 Size;
    public ScreenRect Bounds;

    public readonly bool Contains(Vector2 screen)
    {
        var p = Vector2.Transform(screen, FromScreen);
        return p.X >= RectMin.X && p.X <= RectMin.X + Size.X && p.Y >= RectMin.Y && p.Y <= RectMin.Y + Size.Y;
    }

    /// <summary>Screen corners: bottom left, bottom right, top right, top left.</summary>
    public readonly void Corners(Span<Vector2> four)
    {
        four[0] = Vector2.Transform(RectMin, ToScreen);
        four[1] = Vector2.Transform(RectMin + new Vector2(Size.X, 0), ToScreen);
        four[2] = Vector2.Transform(RectMin + Size, ToScreen);
        four[3] = Vector2.Transform(RectMin + new Vector2(0, Size.Y), ToScreen);
    }

    /// <summary>A point given in 0..1 of the rectangle, on the screen.</summary>
    public readonly Vector2 PointAt(Vector2 normalised) => Vector2.Transform(RectMin + Size * normalised, ToScreen);

    /// <summary>A screen point as 0..1 of the rectangle (not clamped).</summary>
    public readonly Vector2 Normalise(Vector2 screen)
    {
        var p = Vector2.Transform(screen, FromScreen) - RectMin;
        return new Vector2(Size.X > 0 ? p.X / Size.X : 0, Size.Y > 0 ? p.Y / Size.Y : 0);
    }

    public static UiFrame ForCanvas(Canvas canvas, int w, int h)
    {
        float s = canvas.ScaleFor(w, h);
        var f = new UiFrame
        {
            ToScreen = Matrix3x2.CreateScale(s),
            RectMin = Vector2.Zero,
            Size = new Vector2(w / s, h / s),
        };
        f.Finish();
        return f;
    }

    public static UiFrame Child(in UiFrame parent, RectTransform rt)
    {
        var refMin = parent.RectMin + parent.Size * rt.AnchorMin;
        var refMax = parent.RectMin + parent.Size * rt.AnchorMax;
        var size = refMax - refMin + rt.SizeDelta;
        var pivotPos = refMin + (refMax - refMin) * rt.Pivot + rt.AnchoredPosition;
        var tr = rt.Transform;
        var scale = tr.LocalScale;
        var q = tr.LocalRotation;
        float angle = 2f * MathF.Atan2(q.Z, q.W);
        var local = Matrix3x2.CreateScale(scale.X, scale.Y);
        if (angle != 0f) local *= Matrix3x2.CreateRotation(angle);
        local *= Matrix3x2.CreateTranslation(pivotPos);
        var f = new UiFrame
        {
            ToScreen = local * parent.ToScreen,
            RectMin = -rt.Pivot * size,
            Size = size,
        };
        f.Finish();
        return f;
    }

    /// <summary>The same map as the parent (an object under a canvas without a rect of its own).</summary>
    public static UiFrame PassThrough(in UiFrame parent) => parent;

    void Finish()
    {
        if (!Matrix3x2.Invert(ToScreen, out FromScreen)) FromScreen = default;
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(c);
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        Bounds = new ScreenRect(x0, y0, x1 - x0, y1 - y0);
    }
}
