using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Traffic;

/// <summary>
/// A tile's traffic managers, grouped by density under children named after the driving scene's
/// density sets; wakes the group of whichever set the scene switched on, and only that one.
/// </summary>
public sealed class TrafficSet : Behaviour
{
    public GameObject? Low, Medium, Hight;

    protected override void Start()
    {
        var gm = Engine.FindWithTag(Tags.GameController)?.GetComponent<GameManager>();
        Low?.SetActive(gm?.TrafficLow is { ActiveInHierarchy: true });
        Medium?.SetActive(gm?.TrafficMedium is { ActiveInHierarchy: true });
        Hight?.SetActive(gm?.TrafficHight is { ActiveInHierarchy: true });
    }
}
