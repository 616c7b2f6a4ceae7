using Lintas.Platform;

namespace Lintas.Rail;

/// <summary>
/// The crossing's warning lamps: while its object is active (the arms are down) the two sets of lamps
/// light in turn, each for <see cref="HalfPeriod"/> seconds of game time. Main thread, Update.
/// </summary>
public sealed class CrossingFlasher : Behaviour
{
    public const float HalfPeriod = 0.5f;

    public readonly List<GameObject> first = new();
    public readonly List<GameObject> second = new();

    float _time;

    protected override void OnEnable()
    {
        // Each closing starts on the first set.
        _time = 0f;
        Show(true);
    }

    protected override void Update()
    {
        _time += Engine.Time.DeltaTime;
        Show(((int)(_time / HalfPeriod) & 1) == 0);
    }

    void Show(bool firstLit)
    {
        for (int i = 0; i < first.Count; i++) if (first[i].ActiveSelf != firstLit) first[i].SetActive(firstLit);
        for (int i = 0; i < second.Count; i++) if (second[i].ActiveSelf == firstLit) second[i].SetActive(!firstLit);
    }
}
