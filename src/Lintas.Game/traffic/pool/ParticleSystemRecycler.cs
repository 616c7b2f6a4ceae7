using System.Collections;
using Lintas.Platform;

namespace Lintas.Traffic.VORK;

/// <summary>A pooled particle effect: plays on spawn, stops on recycle, and with a time-out returns itself.</summary>
public sealed class ParticleSystemRecycler : Behaviour, IPooled
{
    public bool AutoPlay = true;
    /// <summary>Seconds after each activation before the effect returns to its pool; 0 or less never.</summary>
    public float TimeOut;
    ParticleEmitter? particles;
    readonly List<ParticleEmitter> _emitters = new();

    protected override void Awake() => particles = GetComponent<ParticleEmitter>();

    protected override void OnEnable()
    {
        if (TimeOut > 0f) StartRoutine(ReturnLater());
    }

    IEnumerator ReturnLater()
    {
        yield return new WaitForSeconds(TimeOut);
        GameObject.Recycle();
    }

    public void OnSpawn()
    {
        if (AutoPlay && particles is not null) SetEmitting(true);
    }

    public void OnRecycle()
    {
        if (particles is not null) SetEmitting(false);
    }

    void SetEmitting(bool on)
    {
        GameObject.GetComponentsInChildren(_emitters, includeInactive: true);
        foreach (var e in _emitters) e.Emitting = on;
    }
}
