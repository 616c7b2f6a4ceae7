/*
 * Builds the menu's interface and holds the small helpers its screens are made with. Build creates
 * the main canvas, fills it with the top bar and one holder per screen, then makes separate
 * canvases for the overlays, the privacy question and the fade. The steps store their objects in
 * menu, gifts, gdpr or a manager component, whose methods then handle the clicks. The order
 * matters: Custom must leave a wallet in _money and Overlays must set menu.Shop before Build joins
 * the two, and the screens are hidden at the end.
 */
using System.Numerics;
using Lintas.Ads;
using Lintas.Drive;
using Lintas.Menu;
using Lintas.Platform;

namespace Lintas;

internal static partial class MenuScene
{
    // The menu's colours.
    public static readonly ColorRgba Ink = new(16, 20, 30);
    /// <summary>
    /// The fourth value is the alpha, so the showroom shows faintly through the panels.
    /// </summary>
    public static readonly ColorRgba PanelColor = new(22, 28, 42, 225);
    public static readonly ColorRgba ButtonColor = new(44, 62, 96);
    public static readonly ColorRgba AccentColor = new(232, 140, 32);
    public static readonly ColorRgba GoColor = new(46, 150, 84);
    public static readonly ColorRgba WarnColor = new(176, 52, 44);
    public static readonly ColorRgba Paper = new(244, 241, 232);
    public static readonly ColorRgba Muted = new(170, 180, 200);

    static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Builds the menu's canvases and wires every control to its handler.</summary>
    sealed partial class Ui(Scene scene, MenuManager menu, GDPR gdpr, GiftManager gifts)
    {
        /// <summary>
        /// Null until Build has made the canvas. TopBar, Loading and Screen hang their objects on
        /// it, so they cannot run earlier.
        /// </summary>
        GameObject _root = null!;

        /// <summary>
        /// A second call would make a second set of canvases and add to menu's lists again. The
        /// objects given to the constructor must be ready first: Garage, for one, reads
        /// menu.RespawnPoint.
        /// </summary>
        public void Build()
        {
            var canvas = UiBuilder.CreateCanvas(scene, "Menu UI", UiSortOrder);
            _root = canvas.GameObject;
            TopBar();
            Home();
            Garage();
            Custom();
            Map();
            Wagon();
            // The last argument is the method that adds this panel's own controls to the frame the
            // settings panels share.
            menu.PanelControl = SettingsPanel("PanelControl", "Control", ControlChoices);
            menu.PanelGraphic = SettingsPanel("PanelGraphic", "Graphics", GraphicChoices);
            menu.PanelTraffic = SettingsPanel("PanelTraffic", "Traffic", TrafficChoices);
            // This panel goes into a list and not a field. The loop that hides the screens finds
            // it at index 0, so it must be the first screen added there.
            menu.extraScreens.Add(SettingsPanel("PanelDisplay", "Display", DisplayRows));
            Loading();
            Overlays();
            // The parts' money, when short, offers the same free money as the garage.
            _money!.showOfferWindow = menu.Shop;
            Privacy();
            Fade();
            // PanelHome is not in the list, so it stays shown as the first screen. The overlays
            // are not in it either, because Overlay already hides them. A new screen has to be
            // added here or it will start open, and a null entry throws.
            foreach (var s in new[] { menu.PanelControl, menu.PanelGraphic, menu.PanelTraffic, menu.CanvasGarage, menu.CanvasCustom, menu.CanvasMap, menu.CanvasWagon, menu.extraScreens[0], menu.CanvasLoading })
                s!.SetActive(false);
        }

        // ---- helpers ----

        static RectTransform Rt(Component c) => c.GetComponent<RectTransform>()!;

        /// <summary>
        /// Without a colour the button gets ButtonColor. OnClick can hold several handlers, so
        /// callers may add more to the returned button, as Wire does for the parts.
        /// </summary>
        static Button Btn(GameObject parent, string name, string label, Vector2 anchor, Vector2 pos, Vector2 size, Action onClick, ColorRgba? color = null, int font = 38)
        {
            var b = UiBuilder.CreateButton(parent, name, label, color ?? ButtonColor, ColorRgba.White, font);
            Rt(b).Place(anchor, pos, size);
            b.OnClick.AddListener(onClick);
            return b;
        }

        /// <summary>
        /// The anchor is a fraction of the parent, with (0, 1) the top left, and pos is the offset
        /// from there. So (0.5, 1) with (0, -30) means 30 down from the middle of the top edge.
        /// </summary>
        static Text Label(GameObject parent, string name, string value, int size, Vector2 anchor, Vector2 pos, Vector2 box, ColorRgba? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
        {
            var t = UiBuilder.CreateText(parent, name, value, size, color ?? ColorRgba.White, align);
            Rt(t).Place(anchor, pos, box);
            t.Bold = bold;
            return t;
        }

        /// <summary>
        /// Returns the image and not its object, so a caller can still change it, as TopBar does to
        /// let the pointer through.
        /// </summary>
        static Image Card(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, ColorRgba? color = null)
        {
            var i = UiBuilder.CreateImage(parent, name, color ?? PanelColor);
            Rt(i).Place(anchor, pos, size);
            return i;
        }

        /// <summary>A full-screen holder for a screen; it takes no pointer itself, so the showroom stays draggable around it.</summary>
        GameObject Screen(string name) => UiBuilder.CreateRect(_root, name).Stretch().GameObject;

        /// <summary>
        /// Records on the screen which control to select first and which button means back. Null is
        /// allowed for either: Home has no back button and Loading has neither.
        /// </summary>
        static MenuScreen Focus(GameObject screen, Selectable? first, Button? back)
        {
            var s = screen.AddComponent<MenuScreen>();
            s.firstSelected = first;
            s.backButton = back;
            return s;
        }

        /// <summary>
        /// Gives the screens that use it a back button at the same spot. The target differs: the
        /// garage and the settings go home, the customising and wagon screens go to the garage.
        /// </summary>
        static Button Back(GameObject screen, string name, Action onClick) =>
            Btn(screen, name, "Back", new Vector2(0, 1), new Vector2(60, -180), new Vector2(220, 80), onClick, new ColorRgba(70, 74, 90), 34);

        // ---- the screens ----

        void TopBar()
        {
            // The title and the money hang on the root and not in a screen, so they stay when a
            // screen is hidden. Menu reaches them through Judul and Uang.
            var title = Label(_root, "Judul", "", 92, new Vector2(0, 1), new Vector2(60, -30), new Vector2(920, 120), Paper, TextAnchor.MiddleLeft, bold: true);
            menu.Judul = title;
            var money = Card(_root, "MoneyPanel", new Vector2(1, 1), new Vector2(-40, -40), new Vector2(420, 96));
            // The panel and its coin are decoration and must not take the pointer, or a drag that
            // starts on them would not reach the showroom.
            money.RaycastTarget = false;
            var coin = UiBuilder.CreateImage(money.GameObject, "Coin", AccentColor);
            Rt(coin).Place(new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(56, 56));
            coin.RaycastTarget = false;
            menu.Uang = Label(money.GameObject, "Uang", "0", 52, Centre, new Vector2(34, 0), new Vector2(320, 80), Paper, TextAnchor.MiddleRight, bold: true);
        }

        void Home()
        {
            var home = Screen("PanelHome");
            menu.PanelHome = home;
            // Quit looks up NativeAds.instance at the click, not while building, and does nothing
            // if there is none.
            var left = new Vector2(0, 0.5f);
            (string Name, string Label, Action Click)[] items =
            [
                ("ButtonGarage", "Garage", menu.TombolGarage),
                ("ButtonMap", "Route map", menu.TombolMap),
                ("ButtonWagon", "Wagons", menu.TombolWagon),
                ("ButtonSettings", "Controls & graphics", menu.TombolControl),
                ("ButtonDisplay", "Display & sound", menu.TombolDisplay),
                ("ButtonQuit", "Quit", () => NativeAds.instance?.OpenMenu()),
            ];
            Button? first = null;
            // Rows 96 high at a step of 112 leave gaps of 16: the first is at 250, the sixth at
            // 250 - 5 * 112 = -310. The first one gets the accent colour and, through first, the
            // focus.
            for (int i = 0; i < items.Length; i++)
            {
                var b = Btn(home, items[i].Name, items[i].Label, left, new Vector2(60, 250 - i * 112), new Vector2(480, 96), items[i].Click, i == 0 ? AccentColor : null, 40);
                first ??= b;
            }

            var gift = Btn(home, "ButtonGift", "Gift", new Vector2(0, 0), new Vector2(60, 50), new Vector2(200, 90), gifts.TombolGift, GoColor, 38);
            var badge = UiBuilder.CreateImage(gift.GameObject, "GiftBadge", WarnColor);
            Rt(badge).Place(new Vector2(1, 1), new Vector2(-6, -6), new Vector2(48, 48));
            badge.RaycastTarget = false;
            gifts.giftNumber = Label(badge.GameObject, "GiftNumber", "2", 30, Centre, Vector2.Zero, new Vector2(48, 48), bold: true);
            gifts.giftButton = gift.GameObject;

            (string Name, string Label, Action Click)[] links =
            [
                ("ButtonPhotos", "Photos", menu.TombolInstagram),
                ("ButtonVideos", "Videos", menu.TombolYoutube),
                ("ButtonWebsite", "Web site", menu.TombolWebsite),
                ("ButtonMore", "More games", menu.TombolMore),
                ("ButtonRate", "Rate", menu.TombolRate),
            ];
            // Placed from the right edge, so the last link sits at -40 and the others line up to
            // its left. With five links, i = 0 gives -40 - 4 * 232 = -968; adding one moves the
            // earlier links left.
            for (int i = 0; i < links.Length; i++)
                Btn(home, links[i].Name, links[i].Label, new Vector2(1, 0), new Vector2(-40 - (links.Length - 1 - i) * 232, 50), new Vector2(216, 72), links[i].Click, new ColorRgba(52, 56, 72), 30);
            Focus(home, first!, null);
            // Comes after giftNumber and giftButton are set. Overlays sets gifts.giftPanel later,
            // so start has to do without it.
            gifts.start();
        }

        void Garage()
        {
            var garage = Screen("CanvasGarage");
            menu.CanvasGarage = garage;
            var bar = Card(garage, "GarageBar", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(1240, 260));
            var barGo = bar.GameObject;
            var prev = Btn(barGo, "PrevCar", "<", new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(140, 212), menu.PrevCar, null, 80);
            Btn(barGo, "NextCar", ">", new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(140, 212), menu.NextCar, null, 80);
            menu.vehicleNameText = Label(barGo, "VehicleName", "", 68, new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(800, 90), Paper, bold: true);
            menu.vehiclePriceText = Label(barGo, "VehiclePrice", "", 44, new Vector2(0.5f, 0), new Vector2(-200, 48), new Vector2(400, 70), AccentColor);
            // Drive and Buy share one place and size, so one covers the other while both are
            // active. Menu gets both objects below and has to show the one that suits the vehicle.
            var play = Btn(barGo, "ButtonPlay", "Drive", new Vector2(0.5f, 0), new Vector2(190, 36), new Vector2(320, 100), menu.SelectCar, GoColor, 42);
            var buy = Btn(barGo, "ButtonBuy", "Buy", new Vector2(0.5f, 0), new Vector2(190, 36), new Vector2(320, 100), menu.BuyCar, AccentColor, 42);
            menu.Play = play.GameObject;
            menu.Buy = buy.GameObject;
            // The livery number says what it is.
            Label(barGo, "LiveryCaption", "Livery no.", 26, new Vector2(0, 0), new Vector2(180, 14), new Vector2(150, 36), Muted, TextAnchor.MiddleRight);
            menu.LiveryText = Label(barGo, "LiveryText", "0", 26, new Vector2(0, 0), new Vector2(340, 14), new Vector2(80, 36), Muted, TextAnchor.MiddleLeft);

            var right = new Vector2(1, 0.5f);
            Btn(garage, "ButtonCustom", "Customise", right, new Vector2(-40, 250), new Vector2(340, 90), menu.TombolCustom);
            menu.WagonButton = Btn(garage, "ButtonGarageWagon", "Wagons", right, new Vector2(-40, 145), new Vector2(340, 90), menu.TombolWagon).GameObject;
            Btn(garage, "ButtonFreeMoney", "Free money", right, new Vector2(-40, 40), new Vector2(340, 90), menu.FreeMoney, GoColor);
            Btn(garage, "ButtonReset", "Reset progress", right, new Vector2(-40, -65), new Vector2(340, 90), menu.TombolReset, WarnColor, 34);

            // RespawnPoint must be set and must carry a CameraRotate before Build runs, otherwise
            // Garage fails here.
            var turn = menu.RespawnPoint!.GameObject.GetComponent<CameraRotate>()!;
            // Press and release call separate methods, so a turn can last as long as the button is
            // held. The click handler is empty because Btn requires one.
            var tl = Btn(garage, "ButtonTurnLeft", "Turn left", new Vector2(0, 0.5f), new Vector2(60, 80), new Vector2(240, 84), () => { }, null, 32);
            tl.OnPress.AddListener(turn.KeKiri);
            tl.OnRelease.AddListener(turn.NoKiri);
            var tr = Btn(garage, "ButtonTurnRight", "Turn right", new Vector2(0, 0.5f), new Vector2(60, -20), new Vector2(240, 84), () => { }, null, 32);
            tr.OnPress.AddListener(turn.KeKanan);
            tr.OnRelease.AddListener(turn.NoKanan);

            var back = Back(garage, "BackGarage", menu.TombolHome);
            Focus(garage, prev, back);
        }

        /// <summary>
        /// The trip is chosen in two steps, origin and destination, on two panels that lie over one
        /// map picture. Both get a button per city at the same spot, and MapManager receives the
        /// panels, labels and buttons.
        /// </summary>
        void Map()
        {
            var map = Screen("CanvasMap");
            menu.CanvasMap = map;
            // The manager lives on the always-active controller: it stores the city names when the scene is created.
            var manager = menu.GameObject.AddComponent<MapManager>();
            map.AddComponent<EnableHook>().onEnable = manager.ShowOrigin;
            manager.menuManager = menu;
            // The fields are filled by position, so CityNames needs at least eight entries, in the
            // order of the city numbers.
            manager.Satu = CityNames[0]; manager.Dua = CityNames[1]; manager.Tiga = CityNames[2]; manager.Empat = CityNames[3];
            manager.Lima = CityNames[4]; manager.Enam = CityNames[5]; manager.Tujuh = CityNames[6]; manager.Delapan = CityNames[7];

            // Size and place are shared by the picture and both panels. The city spots are worked
            // out from size, so the buttons would drift off the drawn cities if one of the three
            // differed.
            var size = new Vector2(1500, 720);
            var mapAt = new Vector2(80, -80);
            var picture = UiBuilder.CreateImage(map, "MapPicture", ColorRgba.White);
            Rt(picture).Place(Centre, mapAt, size);
            // Drawn smaller than it is shown and stretched to the rectangle. The button positions
            // come from size and not from these pixels.
            picture.Sprite = RouteMap.Draw(820, 380);

            var origin = UiBuilder.CreateRect(map, "PanelOrigin").Place(Centre, mapAt, size).GameObject;
            var destination = UiBuilder.CreateRect(map, "PanelDestination").Place(Centre, mapAt, size).GameObject;
            manager.PanelOrigin = origin;
            manager.PanelDestination = destination;
            Label(origin, "OriginTitle", "Where does the trip start?", 54, new Vector2(0.5f, 1), new Vector2(0, 92), new Vector2(1200, 80), Paper, bold: true);
            Label(destination, "DestinationTitle", "Where does it end?", 54, new Vector2(0.5f, 1), new Vector2(0, 92), new Vector2(1200, 80), Paper, bold: true);

            Button? firstOrigin = null, firstDest = null;
            // Cities count from 1 and the manager's arrays from 0, hence city - 1 below. Those
            // arrays need a slot for each city.
            for (int c = 1; c <= CityWords.Count; c++)
            {
                // A copy for the click handlers, which would otherwise share c and pass
                // CityWords.Count + 1 once the loop is over.
                int city = c;
                // The spot is scaled to the map and moved so that 0 is the middle. With no label
                // offset, an x of 0.05 gives 75 - 750 = -675; the clamp then pulls it to -750 +
                // 140 = -610, where 140 is half the button's width.
                var spot = RouteMap.CitySpot(city) * size - size * 0.5f + RouteMap.LabelOffset(city);
                // The end cities lie near the map's edges: their buttons stay on the map, not half off it.
                spot.X = Math.Clamp(spot.X, -size.X * 0.5f + 140, size.X * 0.5f - 140);
                var o = Btn(origin, "Origin" + city, "", Centre, spot, new Vector2(280, 64), () => manager.TombolOrigin(city), new ColorRgba(30, 70, 130), 28);
                // The button is made without text, and the manager gets its label to write to. The
                // lookup relies on the label child being called Text.
                manager.Kota[city - 1] = o.GameObject.Transform.Find("Text")!.GameObject.GetComponent<Text>();
                var d = Btn(destination, "Destination" + city, "", Centre, spot, new Vector2(280, 64), () => manager.TombolDestination(city), new ColorRgba(150, 70, 20), 28);
                manager.KotaDestination[city - 1] = d.GameObject.Transform.Find("Text")!.GameObject.GetComponent<Text>();
                manager.Destination[city - 1] = d;
                firstOrigin ??= o;
                firstDest ??= d;
            }
            // When the trip starts: a row under the map, the stored choice marked.
            Label(map, "TimeTitle", "Start at", 30, Centre, new Vector2(-560, -480), new Vector2(200, 60), Paper, TextAnchor.MiddleRight, bold: true);
            // Shown in place of TripTime.Words and matched by index, so there must be at least as
            // many labels as words. TombolTime gets the index, not the label.
            string[] timeLabels = ["Morning", "Noon", "Evening", "Night", "Now"];
            for (int i = 0; i < TripTime.Words.Length; i++)
            {
                int index = i;
                manager.TimeButtons[i] = Btn(map, "Time" + TripTime.Words[i], timeLabels[i], Centre, new Vector2(-340 + i * 200, -480), new Vector2(180, 60),
                    () => manager.TombolTime(index), ColorRgba.White, 28);
            }
            // Back goes to the manager and not straight to menu, because this screen has two
            // steps.
            var back = Back(map, "BackMap", manager.TombolBack);
            Focus(map, firstOrigin!, back);
            // The destination panel hands the focus to its own first button when it shows.
            Focus(destination, firstDest!, back);
            // The origin panel stays active, so the two do not lie over each other at the start.
            destination.SetActive(false);
        }

        void Wagon()
        {
            var wagon = Screen("CanvasWagon");
            menu.CanvasWagon = wagon;
            var card = Card(wagon, "WagonFrame", Centre, new Vector2(0, -90), new Vector2(1300, 560));
            var go = card.GameObject;
            Label(go, "WagonTitle", "Choose the wagons", 56, new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(1000, 80), Paper, bold: true);
            Button? first = null;
            // Wagon numbers start at 1, so title 0 is wagon 1. The grid has three columns: i = 4
            // is column 1, row 1, so x = -410 + 410 = 0 and y = 20 - 150 = -130.
            for (int i = 0; i < Vehicles.WagonTitles.Length; i++)
            {
                int number = i + 1;
                var pos = new Vector2(-410 + (i % 3) * 410, 20 - (i / 3) * 150);
                var b = Btn(go, "Wagon" + number, Vehicles.WagonTitles[i], Centre, pos, new Vector2(380, 120), () => menu.PilihWagon(number), null, 36);
                var mark = b.GameObject.AddComponent<StoredChoiceMark>();
                mark.key = StoreKeys.WagonID;
                // The same number that PilihWagon gets, so the mark belongs to the choice its
                // button makes. The default is a function, so menu.ID is read when the mark asks
                // and not while the menu is built.
                mark.intValue = number;
                // With no wagon chosen, the shown locomotive's own wagon is the one it will haul.
                mark.intDefault = () => Vehicles.DefaultWagon(menu.ID);
                mark.image = b.GetComponent<Image>();
                first ??= b;
            }
            var back = Back(wagon, "BackWagon", menu.TombolGarage);
            Focus(wagon, first!, back);
        }

        // ---- settings ----

        GameObject SettingsPanel(string name, string activeTab, Action<GameObject, List<Selectable>> rows)
        {
            // The frame that the settings panels share. Each panel has its own copy of the four
            // tabs, so a tab click goes through menu to another panel and does not swap the
            // contents of this one.
            var panel = Screen(name);
            var card = Card(panel, name + "Card", Centre, new Vector2(0, -70), new Vector2(1300, 780));
            var go = card.GameObject;
            (string Tab, Action Open)[] tabs =
            [
                ("Control", menu.TombolControl), ("Graphics", menu.TombolGraphic), ("Traffic", menu.TombolTraffic), ("Display", menu.TombolDisplay),
            ];
            // Holds the controls in order: the active tab goes in first, then rows appends the
            // panel's own.
            var controls = new List<Selectable>();
            for (int i = 0; i < tabs.Length; i++)
            {
                // The text must match a tab name exactly, so Graphics and not PanelGraphic.
                // Without a match no tab is lit, and the focus below lands one control further on.
                bool on = tabs[i].Tab == activeTab;
                var b = Btn(go, "Tab" + tabs[i].Tab, tabs[i].Tab, new Vector2(0.5f, 1), new Vector2(-465 + i * 310, -40), new Vector2(290, 86), tabs[i].Open, on ? AccentColor : new ColorRgba(60, 66, 84), 36);
                if (on) controls.Add(b);
            }
            rows(go, controls);
            // Cuts off the five letters of Panel, so PanelControl gives BackControl. A name
            // shorter than five letters would throw.
            var back = Back(panel, "Back" + name[5..], menu.TombolHome);
            // Index 1 is the first control after the active tab. If rows added nothing, the tab
            // itself takes the focus.
            Focus(panel, controls.Count > 1 ? controls[1] : controls[0], back);
            return panel;
        }

        /// <summary>
        /// Makes a button for one value of a stored setting. The value must equal the text that
        /// click stores, or the mark cannot match it. In each group here one choice has isDefault
        /// true, for when nothing is stored.
        /// </summary>
        static Button Choice(GameObject card, string name, string label, Vector2 pos, Action click, string key, string value, bool isDefault)
        {
            var b = Btn(card, name, label, Centre, pos, new Vector2(360, 110), click, null, 36);
            var mark = b.GameObject.AddComponent<StoredChoiceMark>();
            mark.key = key;
            mark.stringValue = value;
            mark.isDefault = isDefault;
            mark.image = b.GetComponent<Image>();
            return b;
        }

        void ControlChoices(GameObject card, List<Selectable> list)
        {
            // The key and this value go by the same name but are separate things: the three
            // buttons share the key and differ in the value.
            list.Add(Choice(card, "ControlSetir", "Steering wheel", new Vector2(-400, 30), menu.KontrolSetir, StoreKeys.Setir, "Setir", true));
            list.Add(Choice(card, "ControlTombol", "Buttons", new Vector2(0, 30), menu.KontrolTombol, StoreKeys.Setir, "Tombol", false));
            list.Add(Choice(card, "ControlTilt", "Tilt", new Vector2(400, 30), menu.KontrolTilt, StoreKeys.Setir, "Tilt", false));
            Label(card, "ControlHint", "How the road vehicles are steered.", 32, Centre, new Vector2(0, -140), new Vector2(1100, 60), Muted);
        }

        void GraphicChoices(GameObject card, List<Selectable> list)
        {
            // Each name is the label, the value to match and the argument for PilihGraphic, so
            // changing one for display would also change what is stored and compared.
            string[] names = ["Fastest", "Fast", "Simple", "Good", "Beautiful", "Fantastic"];
            for (int i = 0; i < names.Length; i++)
            {
                string q = names[i];
                list.Add(Choice(card, "Graphic" + q, q, new Vector2(-400 + (i % 3) * 400, 90 - (i / 3) * 150), () => menu.PilihGraphic(q), StoreKeys.Graphic, q, q == "Simple"));
            }
            // Menu gets this label so that it can replace the text; the hints on the control and
            // traffic panels stay as written.
            menu.GraphicHint = Label(card, "GraphicHint", MenuManager.GraphicDefaultHint, 32, Centre, new Vector2(0, -260), new Vector2(1100, 60), Muted);
        }

        void TrafficChoices(GameObject card, List<Selectable> list)
        {
            list.Add(Choice(card, "TrafficLow", "Low", new Vector2(-400, 30), menu.TrafficLow, StoreKeys.Traffic, "Low", false));
            list.Add(Choice(card, "TrafficMedium", "Medium", new Vector2(0, 30), menu.TrafficMedium, StoreKeys.Traffic, "Medium", true));
            list.Add(Choice(card, "TrafficHigh", "High", new Vector2(400, 30), menu.TrafficHigh, StoreKeys.Traffic, "High", false));
            Label(card, "TrafficHint", "How many cars share the roads.", 32, Centre, new Vector2(0, -140), new Vector2(1100, 60), Muted);
        }

        void DisplayRows(GameObject card, List<Selectable> list)
        {
            // Rows are known to this component by index: Cycle(row) and values[row] must mean the
            // setting of toggles[row]. A new row or another order has to be matched in
            // DisplayOptionsPanel.
            var panel = card.AddComponent<DisplayOptionsPanel>();
            (string Name, string Label)[] toggles =
            [
                ("DisplayMode", "Window"), ("DisplayResolution", "Resolution"), ("DisplayVSync", "Vertical sync"), ("DisplayFpsCap", "Frame-rate cap"), ("DisplayOverlay", "Frame-time overlay"), ("DisplayAdaptive", "Adaptive detail"),
            ];
            var buttons = new Text[toggles.Length];
            for (int i = 0; i < toggles.Length; i++)
            {
                float y = 200 - i * 78;
                Label(card, toggles[i].Name + "Label", toggles[i].Label, 34, Centre, new Vector2(-300, y), new Vector2(500, 64), Paper, TextAnchor.MiddleLeft);
                int row = i;
                var b = Btn(card, toggles[i].Name, "", Centre, new Vector2(260, y), new Vector2(460, 68), () => panel.Cycle(row), null, 32);
                buttons[i] = b.GameObject.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
                list.Add(b);
            }
            panel.values = buttons;
            (string Key, string Label)[] volumes = [(PlayerSettings.VolumeMaster, "Master volume"), (PlayerSettings.VolumeMusic, "Music volume"), (PlayerSettings.VolumeEffects, "Effects volume")];
            panel.volumes = new Slider[volumes.Length];
            for (int i = 0; i < volumes.Length; i++)
            {
                // Goes on below the toggles in the same column: after six of them the first volume
                // is at 200 - 6 * 78 = -268.
                float y = 200 - (toggles.Length + i) * 78;
                Label(card, volumes[i].Key + "Label", volumes[i].Label, 34, Centre, new Vector2(-300, y), new Vector2(500, 64), Paper, TextAnchor.MiddleLeft);
                // The slider gets its starting value of 1 before the listener is added, so
                // building it does not call SetVolume.
                var s = UiBuilder.CreateSlider(card, volumes[i].Key, 0f, 1f, 1f, new ColorRgba(50, 54, 66), AccentColor, Paper);
                Rt(s).Place(Centre, new Vector2(260, y), new Vector2(460, 40));
                string key = volumes[i].Key;
                s.OnValueChanged.AddListener(v => panel.SetVolume(key, v));
                panel.volumes[i] = s;
                list.Add(s);
            }
            // Must keep the order of the volumes array above, because key i belongs to slider i.
            panel.volumeKeys = [PlayerSettings.VolumeMaster, PlayerSettings.VolumeMusic, PlayerSettings.VolumeEffects];
        }

        // ---- loading, overlays, consent, fade ----

        void Loading()
        {
            // This screen is an opaque image and not an empty holder like the others, so it covers
            // the showroom while the line loads.
            var loading = UiBuilder.CreateImage(_root, "CanvasLoading", Ink);
            Rt(loading).Stretch();
            var go = loading.GameObject;
            menu.CanvasLoading = go;
            Label(go, "LoadingTitle", "Loading the line...", 64, Centre, new Vector2(0, 80), new Vector2(1200, 90), Paper, bold: true);
            var back = UiBuilder.CreateImage(go, "LoadingBarBack", new ColorRgba(50, 54, 66));
            Rt(back).Place(Centre, new Vector2(0, -40), new Vector2(1000, 36));
            var bar = UiBuilder.CreateImage(go, "LoadingBar", AccentColor);
            Rt(bar).Place(Centre, new Vector2(0, -40), new Vector2(1000, 36));
            // With this type FillAmount, from 0 to 1, decides how much of the bar is drawn: 0.5
            // covers 500 of the 1000. The back has the same rectangle, so it shows where the bar
            // is not yet filled.
            bar.Type = ImageType.Filled;
            bar.FillMethod = FillMethod.Horizontal;
            bar.FillAmount = 0f;
            menu.loadingBar = bar;
            // There is nothing to select and no back button, so loading offers no way out.
            Focus(go, null, null);
        }

        /// <summary>
        /// Builds a dialog that starts hidden. The caller gets the root, to show and hide it, and
        /// the card through the out parameter, to put buttons on. The dim image is made before the
        /// card so that it lies behind it.
        /// </summary>
        GameObject Overlay(GameObject canvas, string name, string title, string body, out GameObject card)
        {
            var root = UiBuilder.CreateRect(canvas, name).Stretch().GameObject;
            var dim = UiBuilder.CreateImage(root, "Dim", new ColorRgba(0, 0, 0, 150));
            Rt(dim).Stretch();
            var c = Card(root, "Card", Centre, Vector2.Zero, new Vector2(1000, 560), new ColorRgba(28, 34, 50, 250));
            card = c.GameObject;
            Label(card, "Title", title, 56, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(900, 80), Paper, bold: true);
            Label(card, "Body", body, 36, Centre, new Vector2(0, 40), new Vector2(860, 180), Muted);
            root.SetActive(false);
            return root;
        }

        void Overlays()
        {
            var canvas = UiBuilder.CreateCanvas(scene, "Menu Overlays", OverlaySortOrder).GameObject;

            // The 1,000 is fixed text here, on the two ad buttons and in the gift panel. It must
            // be kept in step with what FreeMoney pays.
            var shop = Overlay(canvas, "Shop", "Not enough money", "Watch a short ad to get 1,000 for free, or earn more on a trip.", out var shopCard);
            var shopAd = Btn(shopCard, "ShopFreeMoney", "Watch ad: +1,000", new Vector2(0.5f, 0), new Vector2(-220, 50), new Vector2(400, 96), menu.FreeMoney, GoColor);
            var shopClose = Btn(shopCard, "ShopClose", "Close", new Vector2(0.5f, 0), new Vector2(220, 50), new Vector2(300, 96), () => { shop.SetActive(false); SndPlayer.playClick(); });
            Focus(shop, shopAd, shopClose);
            menu.Shop = shop;

            var warn = Overlay(canvas, "WarningConnection", "No connection", "There is no ad to watch right now. Try again later.", out var warnCard);
            var warnClose = Btn(warnCard, "WarningClose", "OK", new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(300, 96), () => { warn.SetActive(false); SndPlayer.playClick(); });
            // The one button is both the first control and the back button, so confirming and
            // going back both close the warning.
            Focus(warn, warnClose, warnClose);
            menu.WarningConnection = warn;

            var gift = Overlay(canvas, "GiftPanel", "A gift for you", "Watch a short ad and 1,000 goes straight into your purse.", out var giftCard);
            var giftAd = Btn(giftCard, "GiftFreeMoney", "Watch ad: +1,000", new Vector2(0.5f, 0), new Vector2(-220, 50), new Vector2(400, 96), menu.FreeMoney, GoColor);
            var giftClose = Btn(giftCard, "GiftClose", "Close", new Vector2(0.5f, 0), new Vector2(220, 50), new Vector2(300, 96), gifts.TombolCancelGift);
            Focus(gift, giftAd, giftClose);
            // Menu and gifts share this panel, so either can open or close it.
            menu.giftPanel = gift;
            gifts.giftPanel = gift;

            var reset = Overlay(canvas, "PanelReset", "Reset progress?",
                "Your money, vehicles, parts, liveries, route and wagon choice will be lost. Display and sound settings are kept.", out var resetCard);
            var resetYes = Btn(resetCard, "ResetConfirm", "Reset", new Vector2(0.5f, 0), new Vector2(-220, 50), new Vector2(300, 96), menu.Hapus, WarnColor);
            var resetNo = Btn(resetCard, "ResetCancel", "Cancel", new Vector2(0.5f, 0), new Vector2(220, 50), new Vector2(300, 96), menu.TombolCancelReset);
            // Cancel holds the focus: Enter straight after H keeps the progress.
            Focus(reset, resetNo, resetNo);
            menu.PanelReset = reset;

            // Topmost last: the shop and the warning can open over the gift panel.
            menu.overlays.Add(reset);
            // Custom has already put the parts' shop window at index 0, so the list ends up as
            // parts' shop, reset, gift, money shop, warning.
            menu.overlays.Add(gift);
            menu.overlays.Add(shop);
            menu.overlays.Add(warn);
        }

        /// <summary>
        /// The question has a canvas and sort order of its own and is not added to menu.overlays,
        /// so code that walks that list does not meet it.
        /// </summary>
        void Privacy()
        {
            var canvas = UiBuilder.CreateCanvas(scene, "Privacy", PrivacySortOrder).GameObject;
            var panel = Overlay(canvas, "PanelPrivacy", "Your privacy",
                "This game shows ads. Please read our privacy policy and accept it to go on playing.", out var card);
            var accept = Btn(card, "ButtonAccept", "Accept", new Vector2(0.5f, 0), new Vector2(-220, 50), new Vector2(380, 96), gdpr.AcceptPrivacyPolicy, GoColor);
            Btn(card, "ButtonPolicy", "Privacy policy", new Vector2(0.5f, 0), new Vector2(220, 50), new Vector2(380, 96), gdpr.TombolPrivacyPolicy);
            // No back button is given, so going back cannot stand in for accepting.
            Focus(panel, accept, null);
            gdpr.PanelPrivacy = panel;
            menu.PanelPrivacy = panel;
        }

        void Fade()
        {
            var canvas = UiBuilder.CreateCanvas(scene, "Screen Fade", FadeSortOrder).GameObject;
            // Black with an alpha of 0, so nothing is seen until the alpha is raised through
            // menu.screenFade. It covers the whole screen, so it must ignore the pointer, or it
            // would take the clicks meant for the menu below.
            var fade = UiBuilder.CreateImage(canvas, "ScreenFade", new ColorRgba(0, 0, 0, 0));
            Rt(fade).Stretch();
            fade.RaycastTarget = false;
            menu.screenFade = fade;
        }
    }
}
