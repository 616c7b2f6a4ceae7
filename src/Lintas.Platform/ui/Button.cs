namespace Lintas.Platform;

/// <summary>
/// A push button. <see cref="OnClick"/> fires when a press is released over the button (or on
/// Enter / controller A while it has focus); <see cref="OnPress"/> and <see cref="OnRelease"/>
/// fire when it goes down and comes up, for controls held like pedals. A release is always
/// delivered, even when the pointer slid off or the button was switched off meanwhile.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UiEvent OnClick { get; } = new();
    public UiEvent OnPress { get; } = new();
    public UiEvent OnRelease { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable) return;
        OnClick.Invoke(Engine.Log);
    }

    public void OnSubmit()
    {
        if (!IsInteractable) return;
        OnClick.Invoke(Engine.Log);
    }

    protected override void Pressed(PointerEventData e) => OnPress.Invoke(Engine.Log);
    protected override void Released() => OnRelease.Invoke(Engine.Log);
}

/// <summary>An on/off switch; a click or Enter flips it and shows or hides its check mark.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    bool _isOn;

    public Graphic? Checkmark { get; set; }
    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            Refresh();
            OnValueChanged.Invoke(value, GameObject.Engine.Log);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Refresh();
    }

    void Refresh()
    {
        if (Checkmark is not null) Checkmark.Enabled = _isOn;
    }

    protected internal override void Start() => Refresh();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable) IsOn = !IsOn;
    }

    public void OnSubmit()
    {
        if (IsInteractable) IsOn = !IsOn;
    }
}
