using Lintas.Platform;

namespace Lintas.Menu;

/// <summary>Runs an action when its object is switched off (a screen left by any way out).</summary>
public sealed class DisableHook : Behaviour
{
    public Action? onDisable;

    protected override void OnDisable() => onDisable?.Invoke();
}
