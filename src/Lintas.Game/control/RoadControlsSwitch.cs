using System.Numerics;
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

    /// <summary>
    /// Controls both vehicles use (lamp, horn) with a place for each: the train's sit in the bottom
    /// right corner, where a road vehicle has its pedals, so they move to the middle for it.
    /// </summary>
    public (RectTransform Rect, Vector2 TrainAnchor, Vector2 TrainAt, Vector2 RoadAnchor, Vector2 RoadAt)[] shared =
        Array.Empty<(RectTransform, Vector2, Vector2, Vector2, Vector2)>();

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
        foreach (var (rect, trainAnchor, trainAt, roadAnchor, roadAt) in shared)
            rect.Place(road ? roadAnchor : trainAnchor, road ? roadAt : trainAt, rect.SizeDelta);
        // Switched off, the pedals let go (a release is always delivered), and nothing is left held.
        if (!road) GameInput.Zero();
        roadOnly?.SetActive(road);
    }
}
