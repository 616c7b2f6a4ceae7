using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Menu;

/// <summary>
/// On a menu screen: each time it opens, shows only the tabs whose part the showroom vehicle (the
/// object tagged "Player") carries, so a vehicle without tuning parts is offered none. Main thread only.
/// </summary>
public sealed class TabsForVehicle : Behaviour
{
    public readonly List<(GameObject Tab, Func<GameObject, bool> Carries)> tabs = new();

    protected override void OnEnable() => Apply();

    public void Apply()
    {
        var shown = Engine.FindWithTag(Tags.Player);
        foreach (var (tab, carries) in tabs)
            tab.SetActive(shown is not null && carries(shown));
    }
}
