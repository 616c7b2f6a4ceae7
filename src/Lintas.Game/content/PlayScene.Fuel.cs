using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas;

internal static partial class PlayScene
{
    static readonly ColorRgba FuelGreen = new(60, 170, 90);
    static readonly ColorRgba Warning = new(230, 50, 40);

    /// <summary>The fuel parts of the driving screen the controller is given.</summary>
    internal sealed class FuelScreen
    {
        public required FuelSystem Tank;
        public required GameObject ButtonFuel, PanelFuelLimit, PanelFuelUnlimited, PanelFuelEmpty;
    }

    /// <summary>
    /// The tank and its gauge (icon, litres, bar, unlimited sign, the fill-up and unlimited buttons), the
    /// flashing low-fuel warning, and the offer, unlimited and empty-tank panels above the controls.
    /// </summary>
    static FuelScreen BuildFuelScreen(Scene scene, TrainScreen train)
    {
        var root = train.Canvas.GameObject;
        var gauge = UiBuilder.CreateImage(root, "FuelGauge", PanelBack);
        gauge.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-20, -190), new Vector2(380, 90));
        var icon = UiBuilder.CreateImage(gauge.GameObject, "FuelIcon", ColorRgba.White);
        icon.Sprite = PumpGlyph();
        icon.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(60, 60));
        var litresBox = UiBuilder.CreateRect(gauge.GameObject, "FuelText");
        litresBox.Place(new Vector2(0.5f, 0.5f), new Vector2(-55, 0), new Vector2(120, 70));
        var litres = UiBuilder.CreateText(litresBox.GameObject, "FuelTxt", "150", 44, Ink, TextAnchor.MiddleRight);
        litres.GetComponent<RectTransform>()!.Stretch();
        // The unit sits between the litres and the offer button, never under it.
        var unit = UiBuilder.CreateText(gauge.GameObject, "FuelUnit", "litres", 24, new ColorRgba(200, 206, 216), TextAnchor.MiddleLeft);
        unit.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(54, 0), new Vector2(70, 40));
        var bar = UiBuilder.CreateImage(gauge.GameObject, "FuelBarBack", new ColorRgba(30, 34, 44, 220));
        bar.RaycastTarget = false;
        bar.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(360, 10));
        var fill = UiBuilder.CreateImage(bar.GameObject, "FuelFill", FuelGreen);
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.GetComponent<RectTransform>()!.Stretch();
        var unlimitedIcon = UiBuilder.CreateText(gauge.GameObject, "FuelUnlimitedIcon", "UNLIMITED", 32, FuelGreen);
        unlimitedIcon.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(20, 0), new Vector2(220, 70));
        unlimitedIcon.GameObject.SetActive(false);
        var unlimitedButton = UiBuilder.CreateButton(gauge.GameObject, "ButtonFuelUnlimited", "FREE", Accent, new ColorRgba(20, 20, 24), 24);
        unlimitedButton.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-10, 0), new Vector2(90, 60));

        // The warning flashes the red pump icon: a sibling of the litres text, whose object carries
        // the blinker and must stay shown; stopping the blinker leaves the icon shown, as it normally is.
        var blinker = litres.GameObject.AddComponent<Blinker>();
        blinker.flashing_Label = icon.GameObject;

        var buttonFuel = UiBuilder.CreateButton(root, "ButtonFuel", "FILL UP  (F)", FuelGreen, new ColorRgba(20, 20, 24), 32);
        PlaceStopButton(buttonFuel.GetComponent<RectTransform>()!);
        buttonFuel.GameObject.SetActive(false);

        // Under the trip's panels: an offer still open on arrival must not cover the finish panel.
        var panels = UiBuilder.CreateCanvas(scene, "FuelPanels", PanelSortOrder - 1).GameObject;
        var offer = CentrePanel(panels, "PanelFuelLimit", "Low on fuel? Unlimited fuel for an ad", new Vector2(900, 380));
        var countdown = UiBuilder.CreateText(offer, "Countdown", "5", 64, Accent);
        countdown.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(200, 90));
        PanelButton(offer, "TombolUnlimitedBBM", "UNLIMITED", new Vector2(-170, -110));
        PanelButton(offer, "CloseFuelLimit", "NO THANKS", new Vector2(170, -110)).OnClick.AddListener(() => offer.SetActive(false));
        var limit = offer.AddComponent<FuelLimit>();
        limit.countdownTxt = countdown;
        offer.SetActive(false);

        var unlimited = CentrePanel(panels, "PanelFuelUnlimited", "Watch an ad for unlimited fuel this trip?", new Vector2(900, 300));
        PanelButton(unlimited, "TombolUnlimitedBBM", "WATCH AD", new Vector2(-170, -80));
        PanelButton(unlimited, "CancelFuelUnlimited", "CANCEL", new Vector2(170, -80));
        unlimited.SetActive(false);

        var empty = CentrePanel(panels, "PanelFuelEmpty", "Out of fuel", new Vector2(900, 380));
        // An empty tank has shown the offers too: this panel, drawn after them, covers them whole.
        var emptyBack = empty.GetComponent<Image>()!;
        emptyBack.Color = emptyBack.Color with { A = 255 };
        var sisa = UiBuilder.CreateText(empty, "FuelSisa", "000", 56, Warning);
        sisa.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(300, 80));
        PanelButton(empty, "TombolUnlimitedBBM", "UNLIMITED", new Vector2(-170, -110));
        PanelButton(empty, "TombolHome", "MENU", new Vector2(170, -110));
        empty.SetActive(false);

        var tankObject = scene.Create("FuelSystem", root.Transform);
        var sound = tankObject.AddComponent<AudioSource>();
        sound.Clip = InterfaceSounds.Beep;
        sound.Loop = true;
        var tank = tankObject.AddComponent<FuelSystem>();
        tank.fuelTxt = litres;
        tank.fuelSisa = sisa;
        tank.fuelText = litresBox.GameObject;
        tank.fuelUnlimitedIcon = unlimitedIcon.GameObject;
        tank.fuelIcon = icon.GameObject;
        tank.ButtonFuelUnlimited = unlimitedButton.GameObject;
        tank.PanelFuelUnlimited = unlimited;
        tank.PanelFuelLimit = offer;
        tank.PanelFuelEmpty = empty;
        tank.PanelKontrol = train.Kontrol;
        var cutoff = tankObject.AddComponent<FuelCutoff>();
        (cutoff.tank, cutoff.throttle) = (tank, train.Canvas.accelerationSlider);
        var gaugeBar = gauge.GameObject.AddComponent<FuelGauge>();
        (gaugeBar.tank, gaugeBar.fill) = (tank, fill);
        unlimitedButton.OnClick.AddListener(tank.TombolFuelUnlimited);
        Click(unlimited, "CancelFuelUnlimited", tank.TombolCancelFuelUnlimited);

        return new FuelScreen { Tank = tank, ButtonFuel = buttonFuel.GameObject, PanelFuelLimit = offer, PanelFuelUnlimited = unlimited, PanelFuelEmpty = empty };
    }

    /// <summary>Hands the controller the tank and the fill-up button, and connects the buttons that call it.</summary>
    static void WireFuelScreen(FuelScreen fuel, GameManager gm)
    {
        gm.fuelSystem = fuel.Tank;
        gm.ButtonFuel = fuel.ButtonFuel;
        // The offer closes when its rewarded interstitial does, paid or not.
        gm.PanelFuelLimit = fuel.PanelFuelLimit;
        fuel.PanelFuelLimit.GetComponent<FuelLimit>()!.gameManager = gm;
        fuel.ButtonFuel.GetComponent<Button>()!.OnClick.AddListener(gm.TombolIsiBBM);
        Click(fuel.PanelFuelLimit, "TombolUnlimitedBBM", gm.TombolUnlimitedBBM);
        Click(fuel.PanelFuelUnlimited, "TombolUnlimitedBBM", gm.TombolUnlimitedBBM);
        Click(fuel.PanelFuelEmpty, "TombolUnlimitedBBM", gm.TombolUnlimitedBBM);
        Click(fuel.PanelFuelEmpty, "TombolHome", gm.TombolHome);
    }

    /// <summary>The gauge's pump symbol, white so the warning can tint it.</summary>
    static Texture PumpGlyph()
    {
        var t = new Texture(8, 8, name: "Fuel pump");
        for (int x = 0; x < 8; x++)
            for (int y = 0; y < 8; y++)
            {
                bool body = x >= 1 && x <= 4 && y <= 6;
                bool window = x >= 2 && x <= 3 && y >= 4 && y <= 5;
                bool hose = x == 6 && y >= 1 && y <= 5 || y == 5 && x == 5;
                t.SetPixel(x, y, (body && !window) || hose ? ColorRgba.White : new ColorRgba(0, 0, 0, 0));
            }
        t.MarkChanged();
        return t;
    }
}
