using Lintas.Ads;
using Lintas.Platform;

namespace Lintas.Menu;

// The home screen, going back one screen with Esc or the controller's B, and the keyboard focus.
public sealed partial class MenuManager
{
    const string PadBack = "joystick button 1";

    /// <summary>Shown while none of the screens is: the title screen with the main buttons.</summary>
    public GameObject? PanelHome;

    /// <summary>The privacy panel of the consent check (Esc cannot dismiss it).</summary>
    public GameObject? PanelPrivacy;

    /// <summary>Screens beyond the seven (the desktop settings) that the screen buttons hide as well.</summary>
    public List<GameObject> extraScreens = new();

    /// <summary>Overlays above the screens, closed first by Esc, topmost last.</summary>
    public List<GameObject> overlays = new();

    GameObject? _focusOwner;

    protected override void OnEnable() => NativeAds.escapeOwner = this;

    protected override void OnDisable()
    {
        if (NativeAds.escapeOwner == this) NativeAds.escapeOwner = null;
    }

    /// <summary>Back to the title screen.</summary>
    public void TombolHome()
    {
        ShowOnly(null);
        SndPlayer_click();
    }

    public void TombolDisplay()
    {
        ShowOnly(extraScreens.Count > 0 ? extraScreens[0] : null);
        SndPlayer_click();
    }

    static void SndPlayer_click() => Drive.SndPlayer.playClick();

    /// <summary>The screen of the navigation set (or an extra one) that is showing, if any.</summary>
    public GameObject? CurrentScreen
    {
        get
        {
            foreach (var s in NavigationSet())
                if (s is { ActiveSelf: true }) return s;
            foreach (var s in extraScreens)
                if (s.ActiveSelf) return s;
            return null;
        }
    }

    public bool IsLoading => CanvasLoading is { ActiveSelf: true };

    /// <summary>True when the title screen shows with nothing over it: Esc there opens the exit menu.</summary>
    public bool IsAtTop => !IsLoading && CurrentScreen is null && TopOverlay() is null && !ExitMenuOpen;

    static bool ExitMenuOpen => NativeAds.instance is { IsDestroyed: false, panelMenu: { ActiveSelf: true } };

    void RefreshHome()
    {
        bool home = !IsLoading && CurrentScreen is null;
        if (PanelHome is not null && PanelHome.ActiveSelf != home) PanelHome.SetActive(home);
    }

    GameObject? TopOverlay()
    {
        if (PanelPrivacy is { ActiveInHierarchy: true }) return PanelPrivacy;
        for (int i = overlays.Count - 1; i >= 0; i--)
            if (overlays[i].ActiveInHierarchy) return overlays[i];
        return null;
    }

    void UpdateNavigation(Input input)
    {
        RefreshHome();
        // Esc belongs to a full-screen ad while one is up.
        if ((input.GetKeyDown(Key.Escape) || input.GetButtonDown(PadBack)) && !Platform.Ads.AdNetworks.Current.IsShowingAd) Back();
        UpdateFocus();
    }

    /// <summary>Goes back one step: closes the exit menu or the topmost overlay, leaves the screen, or opens the exit menu from the title screen.</summary>
    public void Back()
    {
        if (ExitMenuOpen)
        {
            NativeAds.instance!.ReturnMenu();
            return;
        }
        if (IsLoading) return;
        var overlay = TopOverlay();
        if (overlay == PanelPrivacy && overlay is not null)
        {
            // The policy must be answered; leaving the game is still possible.
            NativeAds.instance?.OpenMenu();
            return;
        }
        var from = overlay ?? CurrentScreen;
        if (from is null)
        {
            NativeAds.instance?.OpenMenu();
            return;
        }
        var screen = from.GetComponent<MenuScreen>();
        if (screen?.backButton is { } back) back.OnClick.Invoke(Engine.Log);
        else if (overlay is not null) overlay.SetActive(false);
        else TombolHome();
    }

    /// <summary>Points keyboard and controller focus at the first control of whatever is on top.</summary>
    void UpdateFocus()
    {
        var owner = ExitMenuOpen ? NativeAds.instance!.panelMenu : TopOverlay() ?? (IsLoading ? CanvasLoading : CurrentScreen ?? PanelHome);
        // A screen may switch between panels of its own (the map's origin and destination).
        if (owner is not null)
        {
            var tr = owner.Transform;
            for (int i = 0; i < tr.ChildCount; i++)
            {
                var child = tr.GetChild(i).GameObject;
                if (child.ActiveSelf && child.GetComponent<MenuScreen>() is not null) { owner = child; break; }
            }
        }
        if (owner == _focusOwner) return;
        _focusOwner = owner;
        var events = Engine.EventSystem;
        var first = owner?.GetComponent<MenuScreen>()?.firstSelected;
        events.FirstSelected = first;
        if (events.FocusVisible || events.Selected is not null) events.SetSelected(first is { IsInteractable: true } ? first : null);
    }
}
