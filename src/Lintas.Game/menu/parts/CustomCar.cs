using Lintas.Platform;

namespace Lintas.Menu;

/// <summary>The seven tabs of the customisation screen: each button shows its own tab and hides the other six.</summary>
public sealed class CustomCar : Behaviour
{
    public GameObject? Livery;
    public GameObject? FrontBumper;
    public GameObject? RearBumper;
    public GameObject? SideSkirt;
    public GameObject? Spoiler;
    public GameObject? Rims;
    public GameObject? Camber;

    public void TombolLivery() => Show(Livery);
    public void TombolFrontBumper() => Show(FrontBumper);
    public void TombolRearBumper() => Show(RearBumper);
    public void TombolSideSkirt() => Show(SideSkirt);
    public void TombolSpoiler() => Show(Spoiler);
    public void TombolRims() => Show(Rims);
    public void TombolCamber() => Show(Camber);

    /// <summary>The tab showing now, if any.</summary>
    public GameObject? Current
    {
        get
        {
            foreach (var t in Tabs()) if (t is { ActiveSelf: true }) return t;
            return null;
        }
    }

    GameObject?[] Tabs() => [Livery, FrontBumper, RearBumper, SideSkirt, Spoiler, Rims, Camber];

    void Show(GameObject? tab)
    {
        // Hide first, so a tab's own switch-off (the camber's) runs before the next one switches on.
        foreach (var t in Tabs()) if (t is not null && t != tab) t.SetActive(false);
        tab?.SetActive(true);
    }
}
