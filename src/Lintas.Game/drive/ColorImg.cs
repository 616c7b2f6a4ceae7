using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>
/// An interface image that switches between the colours of its own list; the headlight switch sets
/// every one in the scene to entry 1 when the lamps go on and to entry 0 when they go off.
/// </summary>
public sealed class ColorImg : Behaviour
{
    public bool isActive = true;
    public Image? image;
    public RawImage? rawImage;
    /// <summary>Re-apply <see cref="indexColor"/> whenever the object is enabled.</summary>
    public bool updateOnEnable;
    /// <summary>Take entry 0 from the image's colour on creation.</summary>
    public bool updateIndexZero;
    public int indexColor;
    public List<ColorRgba> colors = new() { ColorRgba.White, ColorRgba.White };

    protected override void Awake()
    {
        image ??= GetComponent<Image>();
        if (image is null && rawImage is null) rawImage = GetComponent<RawImage>();
        if (updateIndexZero && colors.Count > 0)
        {
            if (image is not null) colors[0] = image.Color;
            else if (rawImage is not null) colors[0] = rawImage.Color;
        }
    }

    protected override void OnEnable()
    {
        if (updateOnEnable && GameObject.ActiveInHierarchy) setColor(indexColor);
    }

    /// <summary>Gives the image entry <paramref name="index"/> of the list; an index past the list changes nothing.</summary>
    public void setColor(int index)
    {
        if (!isActive || index < 0 || index > colors.Count - 1) return;
        if (image is not null) { image.Color = colors[index]; indexColor = index; }
        if (rawImage is not null) { rawImage.Color = colors[index]; indexColor = index; }
    }

    public void toogleColor()
    {
        if (colors.Count < 2) return;
        setColor(indexColor == 0 ? 1 : 0);
    }
}
