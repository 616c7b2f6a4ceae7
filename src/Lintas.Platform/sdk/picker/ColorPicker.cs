using System.Numerics;

namespace Lintas.Platform.Sdk;

/// <summary>
/// An HSV colour picker: a saturation/value square painted in the current hue, a hue bar beside
/// it and a preview swatch. <see cref="OnValueChanged"/> reports every change of the picked colour.
/// Build one with <see cref="Create"/>. Main thread.
/// </summary>
public sealed class ColorPicker : Behaviour
{
    public const int SquarePixels = 48;
    public const int BarPixels = 64;

    Hsv _value = new(0f, 1f, 1f);
    Texture? _square;
    float _paintedHue = -1f;

    public ColorPickerArea? square;
    public ColorPickerArea? hueBar;
    public Image? preview;

    public UiEvent<ColorRgba> OnValueChanged { get; } = new();

    public Hsv Value
    {
        get => _value;
        set
        {
            var v = new Hsv(Math.Clamp(value.H, 0f, 1f), Math.Clamp(value.S, 0f, 1f), Math.Clamp(value.V, 0f, 1f));
            if (v == _value) return;
            var before = Color;
            _value = v;
            Refresh();
            var after = Color;
            if (after != before) OnValueChanged.Invoke(after, GameObject.Engine.Log);
        }
    }

    /// <summary>The picked colour.</summary>
    public ColorRgba Color
    {
        get => _value.ToRgb();
        set => Value = Hsv.FromRgb(value);
    }

    /// <summary>Sets the colour without telling the listeners (to show a colour that is already in place).</summary>
    public void SetColorWithoutNotify(ColorRgba colour)
    {
        _value = Hsv.FromRgb(colour);
        Refresh();
    }

    protected internal override void Start() => Refresh();

    void Refresh()
    {
        if (preview is not null) preview.Color = Color;
        square?.PlaceMarker(_value);
        hueBar?.PlaceMarker(_value);
        PaintSquare();
    }

    /// <summary>Repaints the square in the current hue; only when the hue changed.</summary>
    void PaintSquare()
    {
        if (_square is null || _paintedHue == _value.H) return;
        _paintedHue = _value.H;
        int n = _square.Width;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
                // Rows run top to bottom; value grows upward.
                _square.SetPixel(x, y, new Hsv(_value.H, x / (float)(n - 1), 1f - y / (float)(n - 1)).ToRgb());
        _square.MarkChanged();
    }

    /// <summary>
    /// Builds a picker under <paramref name="parent"/>: the square on the left (its size the
    /// height of <paramref name="size"/>), the hue bar to its right and the preview under the bar.
    /// </summary>
    public static ColorPicker Create(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var root = UiBuilder.CreateRect(parent, name).Place(anchor, position, size).GameObject;
        var picker = root.AddComponent<ColorPicker>();
        float side = size.Y;

        var squareImage = UiBuilder.CreateImage(root, "SaturationValue", ColorRgba.White);
        squareImage.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(side, side));
        picker._square = new Texture(SquarePixels, SquarePixels, name: name + " square");
        squareImage.Sprite = picker._square;
        picker.square = Area(squareImage, ColorPickerArea.Kind.SaturationValue, picker);

        float barWidth = MathF.Max(40f, side * 0.14f);
        var barImage = UiBuilder.CreateImage(root, "Hue", ColorRgba.White);
        barImage.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(side + 30f, 0), new Vector2(barWidth, side));
        barImage.Sprite = HueStrip();
        picker.hueBar = Area(barImage, ColorPickerArea.Kind.Hue, picker);

        float previewX = side + 60f + barWidth;
        var swatch = UiBuilder.CreateImage(root, "Preview", picker.Color);
        swatch.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(previewX, 0), new Vector2(MathF.Max(40f, size.X - previewX), side * 0.5f));
        swatch.RaycastTarget = false;
        picker.preview = swatch;
        return picker;
    }

    static ColorPickerArea Area(Image image, ColorPickerArea.Kind kind, ColorPicker picker)
    {
        var go = image.GameObject;
        var marker = UiBuilder.CreateImage(go, "Marker", ColorRgba.White);
        var mrt = marker.GetComponent<RectTransform>()!;
        mrt.SizeDelta = kind == ColorPickerArea.Kind.Hue ? new Vector2(image.GetComponent<RectTransform>()!.SizeDelta.X + 12f, 8f) : new Vector2(18f, 18f);
        marker.RaycastTarget = false;
        var ring = UiBuilder.CreateImage(marker.GameObject, "MarkerInner", ColorRgba.Black);
        ring.GetComponent<RectTransform>()!.Stretch(3f);
        ring.RaycastTarget = false;
        var area = go.AddComponent<ColorPickerArea>();
        area.kind = kind;
        area.picker = picker;
        area.marker = mrt;
        // The picture itself must not darken when hovered: only the marker shows the state.
        area.TargetGraphic = marker;
        return area;
    }

    static Texture HueStrip()
    {
        var t = new Texture(1, BarPixels, name: "Hue strip");
        for (int y = 0; y < BarPixels; y++) t.SetPixel(0, y, new Hsv(1f - y / (float)(BarPixels - 1), 1f, 1f).ToRgb());
        t.MarkChanged();
        return t;
    }
}
