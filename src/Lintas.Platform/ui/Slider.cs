using System.Numerics;

namespace Lintas.Platform;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>Drag targets that follow the pointer from the first pixel, with no drag threshold.</summary>

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging
/// along the slider (or the arrows while it has focus). It stretches <see cref="FillRect"/> from
/// the start to the value and moves <see cref="HandleRect"/> to it by setting their anchors.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IMoveHandler, IImmediateDrag
{
    float _min, _max = 1f, _value;
    bool _whole;
    SliderDirection _direction;

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _min;
        set { _min = _whole ? MathF.Round(value) : value; Set(_value, notify: true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = _whole ? MathF.Round(value) : value; Set(_value, notify: true); }
    }

    /// <summary>Values snap to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _whole;
        set { _whole = value; Set(_value, notify: true); }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set { _direction = value; UpdateVisuals(); }
    }

    /// <summary>The value, clamped to the range (and rounded for whole numbers). Setting it notifies when it changes.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : GameMath.Clamp01((_value - _min) / (_max - _min));
        set => Value = _min + (_max - _min) * GameMath.Clamp01(value);
    }

    float Clamp(float v)
    {
        if (float.IsNaN(v)) v = _min;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = GameMath.Clamp(v, lo, hi);
        return _whole ? MathF.Round(v) : v;
    }

    void Set(float value, bool notify)
    {
        float v = Clamp(value);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v, GameObject.Engine.Log);
    }

    bool Horizontal => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void UpdateVisuals()
    {
        float t = NormalizedValue;
        int axis = Horizontal ? 0 : 1;
        if (FillRect is not null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (Reversed) Set(ref min, axis, 1f - t);
            else Set(ref max, axis, t);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float at = Reversed ? 1f - t : t;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    protected internal override void Start() => UpdateVisuals();

    protected override void Pressed(PointerEventData e) => FollowPointer(e.Position);

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable && IsPressed) FollowPointer(e.Position);
    }

    /// <summary>The rectangle the pointer is measured against: the handle's or fill's container, else the slider.</summary>
    UiFrame Track
    {
        get
        {
            var container = HandleRect?.Transform.Parent ?? FillRect?.Transform.Parent;
            var rt = container?.GameObject.GetComponent<RectTransform>();
            return rt is not null && rt.LayoutStamp >= 0 ? rt.Frame : Frame;
        }
    }

    void FollowPointer(Vector2 screen)
    {
        var n = Track.Normalise(screen);
        float t = GameMath.Clamp01(Horizontal ? n.X : n.Y);
        if (Reversed) t = 1f - t;
        NormalizedValue = t;
    }

    public bool OnMove(MoveDirection direction)
    {
        bool along = Horizontal ? direction is MoveDirection.Left or MoveDirection.Right : direction is MoveDirection.Up or MoveDirection.Down;
        if (!along || !IsInteractable) return false;
        float sign = direction is MoveDirection.Right or MoveDirection.Up ? 1f : -1f;
        if (Reversed) sign = -sign;
        float step = _whole ? 1f : (_max - _min) * 0.1f;
        Value = _value + sign * step;
        return true;
    }
}
