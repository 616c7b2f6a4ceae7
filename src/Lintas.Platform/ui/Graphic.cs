namespace Lintas.Platform;

/// <summary>
/// Something the UI draws: a colour, and whether pointers stop at it (<see cref="RaycastTarget"/>).
/// Alpha 0 hides a graphic but it still takes pointers, as a transparent button should.
/// </summary>
public abstract class Graphic : Behaviour
{
    public ColorRgba Color { get; set; } = ColorRgba.White;
    public bool RaycastTarget { get; set; } = true;

    internal UiFrame Frame;
    internal float GroupAlpha = 1f;
    internal bool GroupBlocksRaycasts = true;
    internal Selectable? TintSource;

    /// <summary>The colour to draw with: own colour × the control's state tint, alpha × the groups' alpha.</summary>
    public ColorRgba DrawColor
    {
        get
        {
            var c = Color;
            if (TintSource is { } s && !s.IsDestroyed)
            {
                var t = s.CurrentTint;
                c = new ColorRgba((byte)(c.R * t.R / 255), (byte)(c.G * t.G / 255), (byte)(c.B * t.B / 255), (byte)(c.A * t.A / 255));
            }
            float a = c.A * GroupAlpha;
            return c with { A = (byte)Math.Clamp((int)MathF.Round(a), 0, 255) };
        }
    }

    /// <summary>Screen bounds after the last layout.</summary>
    public ScreenRect ScreenBounds => Frame.Bounds;

    /// <summary>The four screen corners (bottom left, bottom right, top right, top left) after the last layout.</summary>
    public void GetScreenCorners(Span<System.Numerics.Vector2> four) => Frame.Corners(four);

    /// <summary>A point given in 0..1 of this graphic's rectangle, on the screen.</summary>
    public System.Numerics.Vector2 ScreenPointAt(System.Numerics.Vector2 normalised) => Frame.PointAt(normalised);

    internal virtual bool Hit(System.Numerics.Vector2 screen) => Frame.Contains(screen);
}

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A coloured rectangle, optionally showing a sprite, optionally filled only in part: from the left
/// (or right), from the bottom (or top), or radially around the centre from the top clockwise (or not).
/// </summary>
public sealed class Image : Graphic
{
    float _fill = 1f;

    public Texture? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 top, 1 right, 2 bottom, 3 left.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;

    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : GameMath.Clamp01(value);
    }
}

/// <summary>Shows any texture (a picture or a camera's render target) through a UV rectangle.</summary>
public sealed class RawImage : Graphic
{
    public TextureBase? Texture { get; set; }

    /// <summary>X, Y, width, height in 0..1 of the texture, Y from the bottom.</summary>
    public System.Numerics.Vector4 UvRect { get; set; } = new(0, 0, 1, 1);
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text label. The host measures and draws it; the size is in reference pixels.</summary>
public sealed class Text : Graphic
{
    string _value = "";

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    public int FontSize { get; set; } = 32;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get; set; } = true;
    public bool Bold { get; set; }
    public float LineSpacing { get; set; } = 1f;

    public override string ToString() => $"{Name} (Text \"{_value}\")";
}
