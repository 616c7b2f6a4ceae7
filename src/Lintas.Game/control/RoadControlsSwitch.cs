using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Control;

/// <summary>
/// Shows the road vehicle's controls while the player drives a road vehicle and the train's
/// own controls otherwise, following the driving scene's seam. Main thread only.
/// </summary>
public sealed class RoadControlsSwitch : Behaviour
{
    public GameObject? roadOnly;
    public GameObject[] trainOnly = Array.Empty<GameObject>();

    DrivenVehicle? _driven;

    protected override void Start()
    {
        _driven = DrivenVehicle.Of(Engine);
        if (_driven is null) return;
        _driven.Changed += Apply;
        Apply(_driven);
    }

    protected override void OnDestroy()
    {
        if (_driven is not null) _driven.Changed -= Apply;
    }

    void Apply(DrivenVehicle driven)
    {
        bool road = driven.Vehicle?.GetComponent<CarInput>() is not null;
        foreach (var go in trainOnly) go?.SetActive(!road);
        // Switched off, the pedals let go (a release is always delivered), and nothing is left held.
        if (!road) GameInput.Zero();
        roadOnly?.SetActive(road);
    }
}
