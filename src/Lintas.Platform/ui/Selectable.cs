using System.Numerics;

namespace Lintas.Platform;

/// <summary>Tints a control's target graphic takes in each state.</summary>
public struct ColorBlock
{
    public ColorRgba Normal;
    public ColorRgba Highlighted;
    public ColorRgba Pressed;
    public ColorRgba Disabled;

    public static readonly ColorBlock Default = new()
    {
        Normal = ColorRgba.White,
        Highlighted = new ColorRgba(235, 235, 235),
        Pressed = new ColorRgba(200, 200, 200),
        Disabled = new ColorRgba(200, 200, 200, 128),
    };
}

/// <summary>
/// A control the player can point at, press and reach with keyboard or controller focus: the
/// base of buttons, sliders and toggles. It tints <see cref="TargetGraphic"/> by its state.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    Graphic? _target;

    public bool Interactable { get; set; } = true;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public Graphic? TargetGraphic
    {
        get => _target;
        set
        {
            if (_target is not null && _target.TintSource == this) _target.TintSource = null;
            _target = value;
            if (value is not null) value.TintSource = this;
        }
    }

    internal UiFrame Frame;
    internal bool GroupInteractable = true;

    /// <summary>Held down by the pointer right now.</summary>
    public bool IsPressed { get; private set; }
    /// <summary>The pointer is over it right now.</summary>
    public bool IsHovered { get; private set; }

    /// <summary>Interactable itself, inside interactable groups, and live.</summary>
    public bool IsInteractable => Interactable && GroupInteractable && IsActiveAndEnabled;

    public ColorRgba CurrentTint =>
        !IsInteractable ? Colors.Disabled :
        IsPressed ? Colors.Pressed :
        IsHovered || IsFocused ? Colors.Highlighted :
        Colors.Normal;

    /// <summary>Has the keyboard and controller focus.</summary>
    public bool IsFocused => IsActiveAndEnabled && Engine.EventSystem.Selected == this;

    /// <summary>Centre of the control on the screen after the last layout.</summary>
    public Vector2 ScreenCenter => Frame.Bounds.Center;
    public ScreenRect ScreenBounds => Frame.Bounds;

    protected internal override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnDisable()
    {
        // A control switched off while held lets go, so nothing stays pressed behind the player's back.
        if (IsPressed)
        {
            IsPressed = false;
            Released();
        }
        IsHovered = false;
    }

    public virtual void OnPointerEnter(PointerEventData e) => IsHovered = true;
    public virtual void OnPointerExit(PointerEventData e) => IsHovered = false;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable) return;
        IsPressed = true;
        Pressed(e);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (!IsPressed) return;
        IsPressed = false;
        Released();
    }

    /// <summary>The pointer went down on an interactable control.</summary>
    protected virtual void Pressed(PointerEventData e) { }

    /// <summary>The press ended (pointer up anywhere, or the control switched off).</summary>
    protected virtual void Released() { }

    /// <summary>Focus moves here.</summary>
    public void Select() => Engine.EventSystem.SetSelected(this);
}
