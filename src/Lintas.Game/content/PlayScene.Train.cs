/*
 * Builds the driving screen: the train's controls, speed readout, station strip, minimap and top
 * menu on one canvas, and the finish, shop and connection panels on a second, higher one.
 * BuildTrainScreen creates the widgets, joins those that need no controller and returns what
 * others need in a TrainScreen. WireTrainScreen then hands these to the GameManager and attaches
 * its handlers, finding most buttons by name, so names must match between the two.
 * AddMinimapCamera draws into a RenderTexture, which must be the one the screen shows. The small
 * helpers give captions, buttons and panels their common look.
 */
using System.Numerics;
using Lintas.Cameras;
using Lintas.Control;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Rail;

namespace Lintas;

internal static partial class PlayScene
{
    /// <summary>
    /// Higher orders lie on top: the first-trip guide at 120 falls between these two, so the trip
    /// panels cover both it and the driving controls.
    /// </summary>
    public const int TrainScreenSortOrder = 100;
    public const int PanelSortOrder = 200;
    /// <summary>
    /// The size at which the picture is shown: the frame adds 12 each way and the inner rectangle
    /// is inset by 6 per side, leaving exactly 384 by 256.
    /// </summary>
    public const int MinimapWidth = 384, MinimapHeight = 256;

    static readonly ColorRgba PanelBack = new(16, 20, 28, 210);
    static readonly ColorRgba ButtonBack = new(38, 46, 60, 230);
    static readonly ColorRgba Accent = new(232, 140, 32);
    static readonly ColorRgba Ink = new(244, 241, 232);
    static readonly ColorRgba StationIdle = new(90, 96, 110);

    /// <summary>The train screen's parts the controller and the cameras are given.</summary>
    internal sealed class TrainScreen
    {
        public required GameObject Kontrol, TopMenu, Finish, Shop, Warning;
        public required CanvasGroup Sembunyi;
        /// <summary>
        /// Not required, unlike the rest, so users must allow for null; BuildTrainScreen does set
        /// it.
        /// </summary>
        public RoadScreen? Road;
        public required Text Gaji, Jarak, Uang, FinishGaji;
        public required FinishManager FinishManager;
        public required TrainCanvas Canvas;
        public required TrainKeys Keys;
        public required StasiunManager Stations;
        public required GameObject CameraLooks;
        public required Button Lamp;
        public required Indicators Icons;
    }

    /// <summary>
    /// Throttle and brake, speed readout, reverse / headlight / horn, the station strip, the trip
    /// readouts, the top bar, the finish panel, the shop and connection panels and the minimap.
    /// Buttons are wired to the controller when it exists (<see cref="WireTrainScreen"/>).
    /// </summary>
    static TrainScreen BuildTrainScreen(Scene scene, RenderTexture minimap)
    {
        var canvas = UiBuilder.CreateCanvas(scene, "TrainCanvas", TrainScreenSortOrder);
        var root = canvas.GameObject;

        // Everything the hide button fades sits under one group; the panels above it do not fade.
        var kontrol = UiBuilder.CreateRect(root, "PanelKontrol").Stretch().GameObject;
        // The trip readouts and the top menu hang on the canvas root instead, so the HIDE button
        // does not fade with what it hides.
        var sembunyi = UiBuilder.CreateRect(kontrol, "PanelSembunyi").Stretch().GameObject.AddComponent<CanvasGroup>();
        var controls = sembunyi.GameObject;

        // Throttle in the bottom left corner, brake lever and the train's buttons in the bottom right:
        // the line ahead stays clear.
        var throttle = UiBuilder.CreateSlider(controls, "Throttle", 0f, 1f, 0f, new ColorRgba(30, 34, 44, 220), new ColorRgba(60, 170, 90), Ink, 60);
        throttle.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(60, 50), new Vector2(520, 70));
        Caption(controls, "ThrottleLabel", "THROTTLE   W / S", new Vector2(0f, 0f), new Vector2(60, 126));

        // The brake works only at the end of its travel: a two-position lever, released or applied.
        var brake = UiBuilder.CreateSlider(controls, "Brake", 0f, 1f, 0f, new ColorRgba(30, 34, 44, 220), new ColorRgba(200, 50, 40), Ink, 60);
        brake.WholeNumbers = true;
        brake.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(-60, 50), new Vector2(340, 70));
        // The lever's state in words, on the side the handle is not.
        var released = LeverWord(brake.GameObject, "BrakeReleased", "RELEASED", TextAnchor.MiddleRight);
        var applied = LeverWord(brake.GameObject, "BrakeApplied", "APPLIED", TextAnchor.MiddleLeft);
        // Matches the starting value 0, because the listener below runs only when the value
        // changes.
        applied.SetActive(false);
        brake.OnValueChanged.AddListener(v =>
        {
            // The two tests are exact opposites, so one word shows at a time: 0 gives RELEASED, 1
            // gives APPLIED.
            released.SetActive(v < 1f);
            applied.SetActive(v >= 1f);
        });
        Caption(controls, "BrakeLabel", "BRAKE   E on  /  Q off", new Vector2(1f, 0f), new Vector2(-60, 126));

        var speedBack = UiBuilder.CreateImage(controls, "SpeedBack", PanelBack);
        speedBack.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(240, 130));
        var speedCaption = UiBuilder.CreateText(speedBack.GameObject, "SpeedCaption", "SPEED", 22, new ColorRgba(200, 206, 216));
        speedCaption.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -4), new Vector2(200, 26));
        var speed = UiBuilder.CreateText(speedBack.GameObject, "Kecepatan", "000", 68, Ink);
        speed.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(220, 76));
        var unit = UiBuilder.CreateText(speedBack.GameObject, "Unit", "km/h", 24, new ColorRgba(200, 206, 216));
        unit.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 6), new Vector2(200, 28));

        var reverse = SmallButton(controls, "Reverse", TrainCanvas.ForwardWord, new Vector2(1f, 0f), new Vector2(-410, 186));
        var lamp = SmallButton(controls, "Lampu", "LAMP  L", new Vector2(1f, 0f), new Vector2(-235, 186));
        var horn = SmallButton(controls, "Horn", "HORN  H", new Vector2(1f, 0f), new Vector2(-60, 186));
        var icons = BuildIndicators(controls);
        // Needs the widgets above to exist, since it is given those to hide while a road vehicle
        // is driven. Caption returns nothing, so its plates are looked up by the caption's name
        // plus "Plate"; a renamed caption makes the lookup fail here.
        var road = BuildRoadControls(controls,
            [throttle.GameObject, brake.GameObject, reverse.GameObject,
             controls.Transform.Find("ThrottleLabelPlate")!.GameObject, controls.Transform.Find("BrakeLabelPlate")!.GameObject]);
        var bottomRight = new Vector2(1f, 0f);
        var bottomMiddle = new Vector2(0.5f, 0f);
        // Each entry holds a rectangle, its anchor and position for the train, then those for the
        // road vehicle. The train pair repeats the SmallButton call above and must change with it:
        // the lamp goes from (-235, 186) in the corner to (-95, 230) at the bottom middle.
        road.Root.GetComponent<RoadControlsSwitch>()!.shared =
        [
            (lamp.GetComponent<RectTransform>()!, bottomRight, new Vector2(-235, 186), bottomMiddle, new Vector2(-95, 230)),
            (horn.GetComponent<RectTransform>()!, bottomRight, new Vector2(-60, 186), bottomMiddle, new Vector2(95, 230)),
        ];

        var train = root.AddComponent<TrainCanvas>();
        train.Kecepatan = speed;
        train.accelerationSlider = throttle;
        train.brakeSlider = brake;
        train.ReverseTarget = reverse.GetComponent<Image>();
        train.ReverseSprite_D = GlyphTexture(false);
        train.ReverseSprite_R = GlyphTexture(true);
        // The lookup tolerates a button without a Text child and then leaves the label null.
        train.ReverseLabel = reverse.GameObject.Transform.Find("Text")?.GameObject.GetComponent<Text>();
        // Wired here because both ends already exist. The controller learns of the change through
        // ReverseChanged, which WireTrainScreen subscribes to.
        reverse.OnClick.AddListener(train.ToggleReverse);
        horn.OnClick.AddListener(train.Honk);

        // Station strip: entry k is tile k's station; only the trip's stretch is shown.
        var strip = UiBuilder.CreateRect(controls, "StationStrip");
        strip.Place(new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(1760, 50));
        var stations = strip.GameObject.AddComponent<StasiunManager>();
        // A placeholder for index 0, so that Stasiuns[k] is station k; code that walks the list
        // meets this null first.
        stations.Stasiuns.Add(null);
        for (int k = 1; k <= 16; k++)
        {
            var entry = UiBuilder.CreateImage(strip.GameObject, "Stasiun " + k, StationIdle);
            // Entries are 100 apart: k = 1 starts at 160 and k = 16 at 1660, ending at 1704 inside
            // the 1760-wide strip.
            entry.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(160 + (k - 1) * 100, 0), new Vector2(44, 44));
            var label = UiBuilder.CreateText(entry.GameObject, "Label", k.ToString(System.Globalization.CultureInfo.InvariantCulture), 26, Ink);
            label.GetComponent<RectTransform>()!.Stretch();
            // The line to the next station, hidden at the last station of the trip.
            var line = UiBuilder.CreateImage(entry.GameObject, "Line", StationIdle);
            line.RaycastTarget = false;
            // Entries are 44 wide and 100 apart, which leaves a gap of 56; the line fills exactly
            // that. As a child of the entry it disappears with it.
            line.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(56, 0), new Vector2(56, 6));
            entry.GameObject.SetActive(false);
            stations.Stasiuns.Add(entry.GameObject);
        }

        var map = UiBuilder.CreateImage(controls, "MinimapFrame", PanelBack);
        map.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-30, 40), new Vector2(MinimapWidth + 12, MinimapHeight + 12));
        var mapPicture = UiBuilder.CreateRect(map.GameObject, "Minimap").Stretch(6).GameObject.AddComponent<RawImage>();
        // The same RenderTexture has to be passed to AddMinimapCamera, or the frame shows a
        // picture that this camera does not draw.
        mapPicture.Texture = minimap;
        mapPicture.RaycastTarget = false;

        // The trip readouts, right of the route label.
        var readouts = UiBuilder.CreateImage(root, "TripHud", PanelBack);
        readouts.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-20, -20), new Vector2(380, 150));
        var jarak = Readout(readouts.GameObject, "JarakTempuh", "To go, km", 0);
        var uang = Readout(readouts.GameObject, "Uang", "Money", 1);
        var gaji = Readout(readouts.GameObject, "Gaji", "Trip pay", 2);

        var top = UiBuilder.CreateRect(root, "PanelTopMenu");
        top.Place(new Vector2(0f, 1f), new Vector2(20, -20), new Vector2(170, 7 * 66 + 40));
        string[] topNames = ["TombolHome", "TombolTeleport", "TombolTeleportPay", "SembunyiKontrol", "TombolCamera", "TombolInstagram", "TombolYoutube"];
        string[] topLabels = ["MENU", "RESCUE: AD", "RESCUE: 200", "HIDE  Tab", "CAMERA  C", "PHOTOS", "VIDEOS"];
        // Names and labels are paired by index. The names are also the keys WireTrainScreen looks
        // up, so a change here needs one there.
        for (int i = 0; i < topNames.Length; i++)
        {
            // The two rescues share a note under them on what they do.
            float y = -i * 66 - (i >= 3 ? 40 : 0);
            // The third button sits at -132 and the fourth at -238, not -198, which opens the room
            // for the note.
            var b = UiBuilder.CreateButton(top.GameObject, topNames[i], topLabels[i], ButtonBack, Ink, 20);
            b.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(0, y), new Vector2(170, 58));
        }
        var rescueNote = UiBuilder.CreateImage(top.GameObject, "RescueNotePlate", PanelBack);
        rescueNote.RaycastTarget = false;
        // The third button is 58 high and ends at -190. The note runs from -194 to -232, and the
        // next button starts at -238.
        rescueNote.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(0, -3 * 66 + 4), new Vector2(170, 38));
        var rescueText = UiBuilder.CreateText(rescueNote.GameObject, "RescueNote", "rescue = stop here", 18, new ColorRgba(200, 206, 216));
        rescueText.GetComponent<RectTransform>()!.Stretch();

        var cameraLooks = UiBuilder.CreateText(root, "CameraLooks", "Driver's view: C changes the camera", 24, Ink);
        cameraLooks.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -350), new Vector2(700, 34));
        cameraLooks.GameObject.SetActive(false);

        var panels = UiBuilder.CreateCanvas(scene, "TripPanels", PanelSortOrder).GameObject;
        var finish = CentrePanel(panels, "PanelFinish", "You have arrived!", new Vector2(1000, 700));
        // Opaque: an offer still open below must not show through the summary.
        finish.GetComponent<Image>()!.Color = new ColorRgba(16, 20, 28, 252);
        string[] rows = ["Route", "Distance", "Time", "Passengers", "Fuel used", "Pay"];
        // One shorter than the rows, because the Pay figure is made separately after the loop.
        var values = new Text[rows.Length - 1];
        for (int i = 0; i < rows.Length; i++)
        {
            float y = 200 - i * 56;
            var caption = UiBuilder.CreateText(finish, "Summary" + rows[i].Replace(" ", "") + "Caption", rows[i], 32, new ColorRgba(200, 206, 216), TextAnchor.MiddleLeft);
            caption.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(-260, y), new Vector2(360, 50));
            // At i = 5 the caption Pay is done and there is no slot left in values, so the loop
            // ends before the index would run past the array.
            if (i == values.Length) break;
            values[i] = UiBuilder.CreateText(finish, "Summary" + rows[i].Replace(" ", ""), "", 34, Ink, TextAnchor.MiddleRight);
            values[i].GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(160, y), new Vector2(560, 50));
        }
        // The pay row's figure is the salary label itself, larger and in the accent colour.
        var finishGaji = UiBuilder.CreateText(finish, "FinishGaji", "0", 52, Accent, TextAnchor.MiddleRight);
        finishGaji.Bold = true;
        // Row 5 of the same grid: 200 - 5 * 56 = -80, level with the Pay caption.
        finishGaji.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(160, 200 - 5 * 56), new Vector2(560, 64));
        var take = PanelButton(finish, "TombolFinishNo", "TAKE PAY", new Vector2(220, -250));
        take.GetComponent<Image>()!.Color = new ColorRgba(46, 150, 84);
        // PanelButton gives dark text to suit the accent colour; on the green it is turned white.
        take.GameObject.Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Color = ColorRgba.White;
        var triple = PanelButton(finish, "TombolFinishYes", "WATCH AD: PAY x3", new Vector2(-220, -250));
        // Widened from PanelButton's 300 for the longer label. Centred at -220 it ends at -20,
        // still clear of TAKE PAY, which starts at 70.
        triple.GetComponent<RectTransform>()!.SizeDelta = new Vector2(400, 90);
        var hints = UiBuilder.CreateText(finish, "Hint", "an ad triples the pay", 24, new ColorRgba(200, 206, 216));
        hints.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(-220, -320), new Vector2(400, 34));
        var plain = UiBuilder.CreateText(finish, "HintPlain", "no ad, back to the menu", 24, new ColorRgba(200, 206, 216));
        plain.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(220, -320), new Vector2(400, 34));
        var finishManager = finish.AddComponent<FinishManager>();
        finishManager.gaji = finishGaji;
        (finishManager.route, finishManager.distance, finishManager.time, finishManager.passengers, finishManager.fuel) = (values[0], values[1], values[2], values[3], values[4]);
        // Hidden last, when the manager already has its labels. WireTrainScreen looks up the two
        // buttons later, while the panel may still be hidden.
        finish.SetActive(false);

        // Shown when a rescue or a fill-up cannot be paid: the same offer of free money as the garage's.
        var shop = CentrePanel(panels, "Shop", "Not enough money", new Vector2(900, 320));
        // The amount comes from GameManager, so the offer follows it. N0 with the invariant
        // culture groups by commas whatever the device language, as in 10,000 for 10000.
        var offer = UiBuilder.CreateText(shop, "Offer", "Watch an ad for " + GameManager.FreeMoneyAmount.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " free", 34, Ink);
        offer.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(800, 50));
        PanelButton(shop, "TombolFreeMoney", "WATCH AD", new Vector2(-170, -90));
        // Closing needs no controller, so it is wired here; the ad button waits for
        // WireTrainScreen.
        PanelButton(shop, "CloseShop", "CLOSE", new Vector2(170, -90)).OnClick.AddListener(() => shop.SetActive(false));
        shop.SetActive(false);
        var warning = CentrePanel(panels, "WarningConnection", "No ad available right now", new Vector2(900, 300));
        PanelButton(warning, "CloseWarning", "CLOSE", new Vector2(0, -80)).OnClick.AddListener(() => warning.SetActive(false));
        warning.SetActive(false);

        // Only half set up here: its gameManager is assigned in WireTrainScreen.
        var keys = root.AddComponent<TrainKeys>();
        keys.trainCanvas = train;

        return new TrainScreen
        {
            Kontrol = kontrol, TopMenu = top.GameObject, Finish = finish, Shop = shop, Warning = warning, Sembunyi = sembunyi, Road = road,
            Gaji = gaji, Jarak = jarak, Uang = uang, FinishGaji = finishGaji, FinishManager = finishManager,
            Canvas = train, Keys = keys, Stations = stations, CameraLooks = cameraLooks.GameObject, Lamp = lamp,
            Icons = icons,
        };
    }

    /// <summary>Hands the controller its screen and connects the buttons that call it.</summary>
    static void WireTrainScreen(TrainScreen ui, GameManager gm, CameraController cameras)
    {
        // Call once per screen, with the controller already built. A second call would attach the
        // listeners and the ReverseChanged handler again, so one click would run its action twice.
        gm.PanelKontrol = ui.Kontrol;
        gm.PanelTopMenu = ui.TopMenu;
        gm.PanelFinish = ui.Finish;
        gm.PanelSembunyi = ui.Sembunyi;
        gm.Shop = ui.Shop;
        gm.WarningConnection = ui.Warning;
        gm.gaji = ui.Gaji;
        gm.JarakTempuh = ui.Jarak;
        gm.Uang = ui.Uang;
        ui.FinishManager.gameManager = gm;
        ui.Keys.gameManager = gm;
        (gm.IndLampu, gm.IndLampuJauh, gm.IndRetingKiri, gm.IndRetingKanan) = (ui.Icons.Lamp, ui.Icons.HighBeam, ui.Icons.Left, ui.Icons.Right);

        // The one headlight switch: beams, lamp bodies, the HUD icon and the locomotive's flag together.
        ui.Lamp.OnClick.AddListener(gm.TombolLampuUtama);
        ui.Canvas.ReverseChanged += reverse => { if (reverse) gm.TombolLampuMundur(); else gm.TombolLampuMundurMati(); };
        Click(ui.TopMenu, "TombolHome", gm.TombolHome);
        Click(ui.TopMenu, "TombolTeleport", gm.TombolTeleport);
        Click(ui.TopMenu, "TombolTeleportPay", gm.teleportPlayerPay);
        Click(ui.TopMenu, "SembunyiKontrol", gm.SembunyiKontrol);
        Click(ui.TopMenu, "TombolCamera", cameras.NextCameraMode);
        Click(ui.TopMenu, "TombolInstagram", gm.TombolInstagram);
        Click(ui.TopMenu, "TombolYoutube", gm.TombolYoutube);
        Click(ui.Finish, "TombolFinishYes", gm.TombolFinishYes);
        Click(ui.Finish, "TombolFinishNo", gm.TombolFinishNo);
        Click(ui.Shop, "TombolFreeMoney", gm.TombolFreeMoney);
    }

    /// <summary>
    /// Attaches a handler to a button found by name among the direct children of the parent; deeper
    /// ones are not searched. The first match wins, so names must be unique under one parent.
    /// </summary>
    static void Click(GameObject parent, string name, Action handler)
    {
        var t = parent.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).Name == name) { t.GetChild(i).GetComponent<Button>()!.OnClick.AddListener(handler); return; }
        // A missing button stops the setup with its name, so a mismatch shows at once and not as a
        // button that does nothing.
        throw new InvalidOperationException($"The train screen has no button '{name}' under '{parent.Name}'.");
    }

    /// <summary>
    /// One line of the trip plate: a fixed caption on the left and, returned to the caller, the
    /// value on the right, empty until the game fills it.
    /// </summary>
    static Text Readout(GameObject parent, string name, string caption, int row)
    {
        var c = UiBuilder.CreateText(parent, name + "Caption", caption, 26, new ColorRgba(180, 186, 196), TextAnchor.MiddleLeft);
        c.GetComponent<RectTransform>()!.Place(new Vector2(0f, 1f), new Vector2(20, -10 - row * 44), new Vector2(170, 40));
        var v = UiBuilder.CreateText(parent, name, "", 32, Ink, TextAnchor.MiddleRight);
        v.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-20, -10 - row * 44), new Vector2(170, 40));
        return v;
    }

    /// <summary>A caption on a dark plate, so it reads over a bright sky or a white platform as well as at night.</summary>
    static void Caption(GameObject parent, string name, string text, Vector2 anchor, Vector2 at)
    {
        // The plate takes the name plus "Plate" and the text the bare name; BuildTrainScreen
        // searches for the former.
        var plate = UiBuilder.CreateImage(parent, name + "Plate", PanelBack);
        plate.RaycastTarget = false;
        plate.GetComponent<RectTransform>()!.Place(anchor, at, new Vector2(330, 38));
        var t = UiBuilder.CreateText(plate.GameObject, name, text, 24, Ink);
        t.GetComponent<RectTransform>()!.Stretch();
    }

    /// <summary>
    /// The offset is taken from the given anchor. At 165 wide, the three in a row 175 apart keep
    /// gaps of 10.
    /// </summary>
    static Button SmallButton(GameObject parent, string name, string label, Vector2 anchor, Vector2 at)
    {
        var b = UiBuilder.CreateButton(parent, name, label, ButtonBack, Ink, 24);
        b.GetComponent<RectTransform>()!.Place(anchor, at, new Vector2(165, 70));
        return b;
    }

    /// <summary>A word inside a two-position lever's track, kept clear of the handle at either end.</summary>
    static GameObject LeverWord(GameObject lever, string name, string word, TextAnchor align)
    {
        var t = UiBuilder.CreateText(lever, name, word, 24, Ink, align);
        // Keeps the word from taking the pointer, so a drag that starts on it still reaches the
        // lever.
        t.RaycastTarget = false;
        t.Bold = true;
        t.GetComponent<RectTransform>()!.Stretch(70);
        return t.GameObject;
    }

    /// <summary>
    /// A centred plate with a title across its top. It comes back active, and the caller hides it
    /// after adding its contents.
    /// </summary>
    static GameObject CentrePanel(GameObject parent, string name, string title, Vector2 size)
    {
        var panel = UiBuilder.CreateImage(parent, name, PanelBack);
        panel.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var t = UiBuilder.CreateText(panel.GameObject, "Title", title, 44, Ink);
        t.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(size.X - 40, 70));
        return panel.GameObject;
    }

    /// <summary>
    /// Attaches no handler: the caller adds one to the returned button or leaves it to Click, which
    /// finds it by name.
    /// </summary>
    static Button PanelButton(GameObject panel, string name, string label, Vector2 at)
    {
        var b = UiBuilder.CreateButton(panel, name, label, Accent, new ColorRgba(20, 20, 24), 30);
        b.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), at, new Vector2(300, 90));
        return b;
    }

    /// <summary>The reverse button's symbol: a plain block for drive, a striped one for reverse.</summary>
    static Texture GlyphTexture(bool reverse)
    {
        var t = new Texture(8, 8, name: reverse ? "Reverse R" : "Reverse D");
        // The bit test below colours sums x + y of 2, 3, 6, 7, 10, 11 and 14, so reverse gets
        // diagonal stripes two pixels wide; drive fails the first test and stays plain.
        for (int x = 0; x < 8; x++)
            for (int y = 0; y < 8; y++)
                t.SetPixel(x, y, reverse && ((x + y) & 2) != 0 ? new ColorRgba(200, 50, 40) : ButtonBack);
        t.MarkChanged();
        return t;
    }

    /// <summary>The minimap: a camera above the train drawing into the picture the screen shows.</summary>
    static void AddMinimapCamera(Scene scene, RenderTexture picture)
    {
        var go = scene.Create("MinimapCamera");
        var cam = go.AddComponent<Camera>();
        cam.TargetTexture = picture;
        cam.FieldOfView = 50f;
        // The clip distances bound what the map can show: nothing nearer than 1 or farther than
        // 400 from the camera is drawn.
        cam.NearClip = 1f;
        cam.FarClip = 400f;
        go.AddComponent<CameraMinimap>();
    }
}
