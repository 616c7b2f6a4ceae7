using Lintas.Platform;

namespace Lintas.Menu;

/// <summary>Runs an action each time its object is shown: a screen that starts each visit the same way.</summary>
public sealed class EnableHook : Behaviour
{
    public Action? onEnable;

    protected override void OnEnable() => onEnable?.Invoke();
}
