using System.Numerics;

namespace Lintas.Platform.Sdk;

/// <summary>
/// The two touch areas of a <see cref="ColorPicker"/>: the saturation/value square (x saturation,
/// y value) and the hue bar (y hue). Pressing or dragging moves the pick to the pointer; the
/// arrows move it a tenth while the area has focus.
/// </summary>
public sealed class ColorPickerArea : Selectable, IDragHandler, IMoveHandler, IImmediateDrag
{
    public enum Kind { SaturationValue, Hue }

    public Kind kind;
    public ColorPicker? picker;
    /// <summary>The marker moved to the pick by its anchors.</summary>
    public RectTransform? marker;

    const float Step = 0.1f;

    /// <summary>A point given in 0..1 of the area (y from the bottom), on the screen after the last layout.</summary>
    public Vector2 ScreenPointAt(Vector2 normalised) => Frame.PointAt(normalised);

    protected override void Pressed(PointerEventData e) => Follow(e.Position);

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable && IsPressed) Follow(e.Position);
    }

    void Follow(Vector2 screen)
    {
        var n = Frame.Normalise(screen);
        Pick(Math.Clamp(n.X, 0f, 1f), Math.Clamp(n.Y, 0f, 1f));
    }

    /// <summary>A pick at a point given in 0..1 of the area (y from the bottom).</summary>
    public void Pick(float x, float y)
    {
        if (picker is null) return;
        var hsv = picker.Value;
        picker.Value = kind == Kind.Hue ? hsv with { H = Math.Clamp(y, 0f, 1f) } : hsv with { S = Math.Clamp(x, 0f, 1f), V = Math.Clamp(y, 0f, 1f) };
    }

    public bool OnMove(MoveDirection direction)
    {
        if (picker is null || !IsInteractable) return false;
        var hsv = picker.Value;
        float dy = direction == MoveDirection.Up ? Step : direction == MoveDirection.Down ? -Step : 0f;
        float dx = direction == MoveDirection.Right ? Step : direction == MoveDirection.Left ? -Step : 0f;
        if (kind == Kind.Hue)
        {
            // Left and right leave the bar, so focus can move on to the square.
            if (dy == 0f) return false;
            Pick(0f, hsv.H + dy);
        }
        else
        {
            // At the edge the arrow hands the focus on instead of doing nothing.
            if ((dx < 0 && hsv.S <= 0f) || (dx > 0 && hsv.S >= 1f) || (dy < 0 && hsv.V <= 0f) || (dy > 0 && hsv.V >= 1f)) return false;
            Pick(hsv.S + dx, hsv.V + dy);
        }
        return true;
    }

    internal void PlaceMarker(Hsv hsv)
    {
        if (marker is null) return;
        var at = kind == Kind.Hue ? new Vector2(0.5f, hsv.H) : new Vector2(hsv.S, hsv.V);
        marker.AnchorMin = at;
        marker.AnchorMax = at;
    }
}
