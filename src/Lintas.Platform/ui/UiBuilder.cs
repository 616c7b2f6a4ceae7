using System.Numerics;

namespace Lintas.Platform;

/// <summary>
/// Shorthands that content code uses to put together canvases and the usual controls with
/// their parts named and wired. Positions and sizes are reference pixels.
/// </summary>
public static class UiBuilder
{
    public static Canvas CreateCanvas(Scene scene, string name, int sortOrder = 0)
    {
        var go = scene.Create(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A child with a rect, centred on its parent by default.</summary>
    public static RectTransform CreateRect(GameObject parent, string name)
    {
        var go = parent.CreateChild(name);
        return go.AddComponent<RectTransform>();
    }

    public static Image CreateImage(GameObject parent, string name, ColorRgba color)
    {
        var rt = CreateRect(parent, name);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text CreateText(GameObject parent, string name, string value, int fontSize, ColorRgba color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = CreateRect(parent, name);
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A button: a coloured image that tints with its state, and a centred label child named "Text".</summary>
    public static Button CreateButton(GameObject parent, string name, string label, ColorRgba color, ColorRgba labelColor, int fontSize = 36)
    {
        var image = CreateImage(parent, name, color);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var text = CreateText(image.GameObject, "Text", label, fontSize, labelColor);
        text.GetComponent<RectTransform>()!.Stretch(8);
        return button;
    }

    /// <summary>
    /// A slider from left to right: a "Background" image, a "Fill Area" holding the "Fill" image,
    /// and a "Handle Slide Area" holding the "Handle" image, wired to the slider.
    /// </summary>
    public static Slider CreateSlider(GameObject parent, string name, float min, float max, float value,
        ColorRgba background, ColorRgba fill, ColorRgba handle, float handleWidth = 40)
    {
        var rt = CreateRect(parent, name);
        var go = rt.GameObject;
        var bg = CreateImage(go, "Background", background);
        bg.GetComponent<RectTransform>()!.Stretch();

        var fillArea = CreateRect(go, "Fill Area").Stretch();
        var fillImage = CreateImage(fillArea.GameObject, "Fill", fill);
        var fillRt = fillImage.GetComponent<RectTransform>()!;
        fillRt.SizeDelta = Vector2.Zero;
        fillImage.RaycastTarget = false;

        var handleArea = CreateRect(go, "Handle Slide Area").Stretch();
        handleArea.SizeDelta = new Vector2(-handleWidth, 0);
        var handleImage = CreateImage(handleArea.GameObject, "Handle", handle);
        var handleRt = handleImage.GetComponent<RectTransform>()!;
        handleRt.SizeDelta = new Vector2(handleWidth, 12);

        var slider = go.AddComponent<Slider>();
        slider.FillRect = fillRt;
        slider.HandleRect = handleRt;
        slider.TargetGraphic = handleImage;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Value = value;
        return slider;
    }
}
