using System.Globalization;
using System.Numerics;

namespace Lintas.Platform.Ads;

/// <summary>
/// Draws the house ad on screen as a full-screen panel over everything else: the picture, the
/// headline, a count-down and the close button ("AdClose"). Lives in the persistent scene and builds
/// its panel afresh for every ad. Keyboard and controller players reach the close button through
/// the focus: it is selected as soon as it may be pressed, so Enter or the A button closes the ad.
/// </summary>
public sealed class HouseAdPresenter : Behaviour
{
    public const string CloseButtonName = "AdClose";
    public const int SortOrder = 30000;

    HouseAdNetwork? _network;
    HouseAdScreen? _screen;
    GameObject? _panel;
    Text? _countdown;
    Button? _close;
    Text? _closeLabel;
    int _shownSeconds = -1;
    bool _shownCanClose;

    /// <summary>Creates the presenter for <paramref name="network"/> once per engine.</summary>
    public static HouseAdPresenter Attach(Engine engine, HouseAdNetwork network)
    {
        var go = engine.Scenes.Persistent.Create("House Ads");
        var presenter = go.AddComponent<HouseAdPresenter>();
        presenter._network = network;
        network.ScreenOpened += presenter.Open;
        return presenter;
    }

    void Open(HouseAdScreen screen)
    {
        Dismiss();
        _screen = screen;
        _shownSeconds = -1;
        var canvas = UiBuilder.CreateCanvas(Engine.Scenes.Persistent, "House Ad Canvas", SortOrder);
        _panel = canvas.GameObject;
        var root = _panel;

        // Opaque backdrop: takes every pointer so nothing under the ad reacts.
        UiBuilder.CreateImage(root, "Backdrop", new ColorRgba(8, 10, 16, 255)).GetComponent<RectTransform>()!.Stretch();

        var picture = UiBuilder.CreateRect(root, "Picture");
        // Kept below the close button's row at the top right, and above the headline.
        picture.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(1184, 666));
        picture.GameObject.AddComponent<RawImage>().Texture = screen.Creative.Picture;

        var icon = UiBuilder.CreateRect(root, "Icon");
        icon.Place(new Vector2(0.5f, 0.5f), new Vector2(-560, -400), new Vector2(120, 120));
        icon.GameObject.AddComponent<RawImage>().Texture = screen.Creative.Icon;

        var headline = UiBuilder.CreateText(root, "Headline", screen.Creative.Headline, 46, ColorRgba.White, TextAnchor.MiddleLeft);
        headline.Bold = true;
        headline.Wrap = false;
        headline.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(80, -370), new Vector2(1120, 64));
        var advertiser = UiBuilder.CreateText(root, "Advertiser", screen.Creative.Advertiser + "  ·  Ad", 32, new ColorRgba(200, 205, 215), TextAnchor.MiddleLeft);
        advertiser.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(80, -430), new Vector2(1120, 44));

        _countdown = UiBuilder.CreateText(root, "Countdown", "", 36, new ColorRgba(255, 214, 90), TextAnchor.MiddleLeft);
        _countdown.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(48, -48), new Vector2(900, 60), new Vector2(0, 1));

        _close = UiBuilder.CreateButton(root, CloseButtonName, "", new ColorRgba(60, 64, 72), ColorRgba.White, 36);
        _close.GetComponent<RectTransform>()!.Place(new Vector2(1, 1), new Vector2(-40, -40), new Vector2(300, 90), new Vector2(1, 1));
        _closeLabel = _close.GameObject.Transform.Find("Text")!.GameObject.GetComponent<Text>();
        _close.OnClick.AddListener(() => _screen?.Close());
        Refresh();
    }

    protected internal override void Update()
    {
        if (_screen is null) return;
        if (!_screen.IsOpen)
        {
            Dismiss();
            return;
        }
        Refresh();
    }

    void Refresh()
    {
        if (_screen is null || _countdown is null || _close is null || _closeLabel is null) return;
        int seconds = (int)MathF.Ceiling(_screen.SecondsLeft);
        bool canClose = _screen.CanClose;
        if (seconds == _shownSeconds && canClose == _shownCanClose) return;
        _shownSeconds = seconds;
        _shownCanClose = canClose;
        string s = seconds.ToString(CultureInfo.InvariantCulture);
        _countdown.Value = _screen.PaysReward
            ? (seconds > 0 ? "Reward in " + s + " s" : "Reward granted")
            : (seconds > 0 ? "You can close this ad in " + s + " s" : "");
        _close.Interactable = canClose;
        if (canClose) Engine.EventSystem.SetSelected(_close);
        _closeLabel.Value = _screen.PaysReward && seconds > 0 ? "Close (no reward)" : "Close";
    }

    void Dismiss()
    {
        if (_close is not null && Engine.EventSystem.Selected == _close) Engine.EventSystem.SetSelected(null);
        if (_panel is not null) Engine.Destroy(_panel);
        _panel = null;
        _screen = null;
        _countdown = null;
        _close = null;
        _closeLabel = null;
    }

    protected internal override void OnDestroy()
    {
        if (_network is not null) _network.ScreenOpened -= Open;
    }
}
