using System.Globalization;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Control;

/// <summary>
/// A diagnostic read-out of the four inputs the driven road vehicle's physics receives, in the
/// labels named "Setir", "Gas", "rem" and "Handrem". A label is rewritten only when its number
/// changes; F4 shows the panel. Follows the driven vehicle; shows nothing while the vehicle has no wheels (a train).
/// </summary>
public sealed class TestInput : Behaviour
{
    public Text? Setir, Gas, rem, Handrem;
    /// <summary>The panel holding the labels; F4 shows and hides it.</summary>
    public GameObject? panel;

    VehicleController? _vehicle;
    DrivenVehicle? _driven;
    readonly float[] _shown = [float.NaN, float.NaN, float.NaN, float.NaN];

    protected override void Start()
    {
        _driven = DrivenVehicle.Of(Engine);
        if (_driven is not null)
        {
            _driven.Changed += OnDrivenChanged;
            OnDrivenChanged(_driven);
        }
        else _vehicle = Engine.FindWithTag(Tags.Player)?.GetComponent<VehicleController>();
    }

    protected override void OnDestroy()
    {
        if (_driven is not null) _driven.Changed -= OnDrivenChanged;
    }

    void OnDrivenChanged(DrivenVehicle driven) => _vehicle = driven.Vehicle?.GetComponent<VehicleController>();

    protected override void Update()
    {
        if (panel is not null)
        {
            if (Engine.Input.GetKeyDown(Key.F4)) panel.SetActive(!panel.ActiveSelf);
            if (!panel.ActiveSelf) return;
        }
        if (_vehicle is null || _vehicle.IsDestroyed) return;
        Show(0, Setir, _vehicle.steerInput);
        Show(1, Gas, _vehicle.throttleInput);
        Show(2, rem, _vehicle.brakeInput);
        Show(3, Handrem, _vehicle.handbrakeInput);
    }

    void Show(int slot, Text? label, float value)
    {
        if (label is null || value.Equals(_shown[slot])) return;
        _shown[slot] = value;
        label.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
