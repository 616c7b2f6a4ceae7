/*
 * Builds the customisation screen and its parts' shop window for the menu's Ui builder. Custom
 * makes the panel first, then the shop window, because PartTab adds every part's price, padlock
 * and price text to lists it gets from the shop. The selection components are added after the
 * tabs, and Wire then connects the part buttons to them by position. The finished tabs go to a
 * CustomCar component, which also supplies the tab buttons' click handlers. Hooks move the
 * showroom camera as the screen opens and closes, and the wallet stays in _money for Build to
 * finish.
 */
using System.Globalization;
using System.Numerics;
using Lintas.Drive;
using Lintas.Menu;
using Lintas.Platform;
using Lintas.Platform.Sdk;

namespace Lintas;

internal static partial class MenuScene
{
    /// <summary>Camber slider range in degrees, and the air suspension's range in units.</summary>
    public const float CamberLimit = 8f;
    public const float AirSusLow = -0.3f, AirSusHigh = 0.1f;
    /// <summary>
    /// LiveryTab lays a page out in six columns, so 24 fills four rows; a larger number would need
    /// a fifth row below the page's edge.
    /// </summary>
    public const int LiveriesPerPage = 24;
    /// <summary>The orbit camera's slide to the right while the customisation panel is open, as a fraction of its distance.</summary>
    public const float CustomCameraShift = 0.4f;
    public const float CustomCameraNearer = 0.7f;

    sealed partial class Ui
    {
        /// <summary>
        /// Stays null until Custom runs. Build later gives it the offer window, which Overlays
        /// makes after Custom, so the wallet has to be kept between the two.
        /// </summary>
        T_Money? _money;

        /// <summary>
        /// The order is a contract: Custom matches these entries by index with its array of click
        /// handlers and with the tests per vehicle. Tab goes into the button's object name, Label
        /// is what the player reads.
        /// </summary>
        static readonly (string Tab, string Label)[] CustomTabs =
        [
            ("Livery", "Livery"), ("FrontBumper", "Front"), ("RearBumper", "Rear"), ("SideSkirt", "Skirt"),
            ("Spoiler", "Spoiler"), ("Rims", "Rims"), ("Camber", "Camber"),
        ];

        /// <summary>
        /// The customisation screen: a panel on the right with the seven tabs, the vehicle turning on
        /// the showroom's turntable to its left, and the parts' shop window over the panel.
        /// </summary>
        void Custom()
        {
            var custom = Screen("CanvasCustom");
            menu.CanvasCustom = custom;
            var tabs = custom.AddComponent<CustomCar>();
            var card = Card(custom, "CustomFrame", new Vector2(1, 0.5f), new Vector2(-30, -70), new Vector2(900, 840));
            var go = card.GameObject;
            Label(go, "CustomTitle", "Customise", 48, new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(700, 64), Paper, bold: true);

            // Entry i is the handler for CustomTabs[i]. A tab added to one array needs its place
            // in the other, or buttons open the wrong tab or the index runs out of range.
            Action[] open = [tabs.TombolLivery, tabs.TombolFrontBumper, tabs.TombolRearBumper, tabs.TombolSideSkirt, tabs.TombolSpoiler, tabs.TombolRims, tabs.TombolCamber];
            var tabButtons = new Button[CustomTabs.Length];
            for (int i = 0; i < CustomTabs.Length; i++)
                tabButtons[i] = Btn(go, "Tab" + CustomTabs[i].Tab, CustomTabs[i].Label, new Vector2(0.5f, 1), new Vector2(-378 + i * 126, -110), new Vector2(120, 64), open[i], null, 26);
            // Part tabs only for a vehicle that carries those parts (the road vehicles carry none).
            var forVehicle = custom.AddComponent<TabsForVehicle>();
            // The test gets the vehicle and says whether the tab applies to it. Livery, index 0,
            // has no entry, so it is not tied to a part.
            forVehicle.tabs.Add((tabButtons[1].GameObject, v => v.GetComponent<T_FrontBumper>() is not null));
            forVehicle.tabs.Add((tabButtons[2].GameObject, v => v.GetComponent<T_RearBumper>() is not null));
            forVehicle.tabs.Add((tabButtons[3].GameObject, v => v.GetComponent<T_SideSkirt>() is not null));
            forVehicle.tabs.Add((tabButtons[4].GameObject, v => v.GetComponent<T_Spoiler>() is not null));
            forVehicle.tabs.Add((tabButtons[5].GameObject, v => v.GetComponent<T_Rings>() is not null));
            forVehicle.tabs.Add((tabButtons[6].GameObject, v => v.GetComponent<VehicleCamber>() is not null));

            var shop = ShopWindow(custom, out _money);
            tabs.Livery = LiveryTab(go);
            // The prefix names the buttons, as in FrontBumper0; the rims use Ring. The out holder
            // is the object whose children are the part buttons, needed below for the selection
            // and for Wire.
            tabs.FrontBumper = PartTab(go, shop, ItemType.FrontBumper, "FrontBumper", VehicleParts.FrontBumperNames, VehicleParts.FrontBumperPrices, out var fb);
            tabs.RearBumper = PartTab(go, shop, ItemType.RearBumper, "RearBumper", VehicleParts.RearBumperNames, VehicleParts.RearBumperPrices, out var rb);
            tabs.SideSkirt = PartTab(go, shop, ItemType.SideSkirt, "SideSkirt", VehicleParts.SideSkirtNames, VehicleParts.SideSkirtPrices, out var ss);
            tabs.Spoiler = PartTab(go, shop, ItemType.Spoiler, "Spoiler", VehicleParts.SpoilerNames, VehicleParts.SpoilerPrices, out var sp);
            tabs.Rims = PartTab(go, shop, ItemType.Rims, "Ring", VehicleParts.RimNames, VehicleParts.RimPrices, out var rims);
            RimPaint(tabs.Rims);
            tabs.Camber = CamberTab(go);
            fb.AddComponent<T_FrontBumperSelection>().tShop = shop;
            rb.AddComponent<T_RearBumperSelection>().tShop = shop;
            ss.AddComponent<T_SideSkirtSelection>().tShop = shop;
            sp.AddComponent<T_SpoilerSelection>().tShop = shop;
            rims.AddComponent<T_RingSelection>().tShop = shop;
            Wire(fb, (int id) => fb.GetComponent<T_FrontBumperSelection>()!.SelectFrontBumper(id));
            Wire(rb, (int id) => rb.GetComponent<T_RearBumperSelection>()!.SelectRearBumper(id));
            Wire(ss, (int id) => ss.GetComponent<T_SideSkirtSelection>()!.SelectSideSkirt(id));
            Wire(sp, (int id) => sp.GetComponent<T_SpoilerSelection>()!.SelectSpoiler(id));
            Wire(rims, (int id) => rims.GetComponent<T_RingSelection>()!.SelectRing(id));
            // Livery is left out and so stays open as the first tab.
            foreach (var t in new[] { tabs.FrontBumper, tabs.RearBumper, tabs.SideSkirt, tabs.Spoiler, tabs.Rims, tabs.Camber }) t!.SetActive(false);

            // The showroom slides the vehicle to the left half while the panel covers the right.
            var orbit = scene.FindAny("Main Camera")?.GetComponent<CameraMenu>();
            // Starts at the camera's present distance, so that a disable before the first enable,
            // which could come when Build hides the screen, puts back the same distance and not 0.
            // Without a camera both hooks skip the camera part.
            float away = orbit?.distance ?? 0f;
            custom.AddComponent<EnableHook>().onEnable = () =>
            {
                if (orbit is null) return;
                orbit.sideShiftTarget = CustomCameraShift;
                // Closer, so the parts and the wheels' camber read at a glance.
                away = orbit.distance;
                // From a distance of 10 the camera goes to 7, but with a distanceMin of 8 it stops
                // at 8. The old distance is saved first, so that closing can undo this.
                orbit.distance = MathF.Max(orbit.distanceMin, away * CustomCameraNearer);
            };
            // Leaving the screen by any way (back, Drive, Esc) puts the stored look back.
            custom.AddComponent<DisableHook>().onDisable = () =>
            {
                // The shop and the menu are tidied even when there is no camera, so these calls
                // stay above the null test.
                shop.ShowWindow(false);
                menu.LeaveCustom();
                if (orbit is null) return;
                orbit.sideShiftTarget = 0f;
                orbit.distance = away;
            };
            var back = Back(custom, "BackCustom", menu.TombolGarage);
            Focus(custom, tabButtons[0], back);
            // Index 0 puts this window below the overlays that Overlays appends later, so the
            // offer for short money can open over it.
            menu.overlays.Insert(0, shop.shopWindow!);
        }

        /// <summary>Part buttons are bound after the selection exists: each passes its own number.</summary>
        static void Wire(GameObject holder, Action<int> select)
        {
            // The child's index is the part number, so the holder must contain the part buttons in
            // order. A child without a Button is skipped but still uses up its number.
            var t = holder.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                // Copied inside the loop because the lambdas would share the for variable and then
                // all pass ChildCount.
                int id = i;
                t.GetChild(i).GetComponent<Button>()?.OnClick.AddListener(() => select(id));
            }
        }

        /// <summary>
        /// Makes the pages of thumbnails up front, with the page arrows, the purchase offer and the
        /// reset and file buttons below. Turning a page switches ready-made objects on and off, so
        /// no thumbnail is loaded again.
        /// </summary>
        GameObject LiveryTab(GameObject card)
        {
            var tab = UiBuilder.CreateRect(card, "TabContentLivery").Place(Centre, new Vector2(0, -90), new Vector2(860, 640)).GameObject;
            // Rounds up so that a part-filled page counts: 50 liveries give (50 + 23) / 24 = 3
            // pages, and 48 give 71 / 24 = 2.
            int pages = (Liveries.Count + LiveriesPerPage - 1) / LiveriesPerPage;
            var pageObjects = new GameObject[pages];
            for (int p = 0; p < pages; p++)
            {
                var page = UiBuilder.CreateRect(tab, "LiveryPage" + p).Place(new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(840, 330)).GameObject;
                pageObjects[p] = page;
                for (int k = 0; k < LiveriesPerPage; k++)
                {
                    // Counts on through the pages: k = 3 on page 1 is livery 27. It is declared
                    // inside the loop, so the click handler below keeps its own value.
                    int n = p * LiveriesPerPage + k;
                    if (n >= Liveries.Count) break;
                    var pos = new Vector2(-350 + (k % 6) * 140, 126 - (k / 6) * 84);
                    var b = Btn(page, "Livery" + n, "", Centre, pos, new Vector2(130, 72), () => menu.PasangLivery(n), ColorRgba.White, 20);
                    b.GetComponent<Image>()!.Sprite = scene.Engine.Resources.Load<Texture>(Liveries.ThumbPrefix + n);
                    var number = Label(b.GameObject, "Number", n.ToString(CultureInfo.InvariantCulture), 18, new Vector2(1, 0), new Vector2(-18, 12), new Vector2(40, 22), Paper, TextAnchor.MiddleRight, bold: true);
                    number.Color = Paper;
                }
                page.SetActive(p == 0);
            }
            var pageLabel = Label(tab, "LiveryPageNumber", "1 / " + pages, 28, new Vector2(0.5f, 1), new Vector2(0, -353), new Vector2(200, 44), Muted);
            int current = 0;
            void Turn(int by)
            {
                // Adding pages keeps the sum from going negative, since % would then give a
                // negative index. With 3 pages, going back from 0 gives (0 - 1 + 3) % 3 = 2, the
                // last page.
                current = (current + by + pages) % pages;
                for (int p = 0; p < pages; p++) pageObjects[p].SetActive(p == current);
                pageLabel.Value = (current + 1) + " / " + pages;
                SndPlayer.playClick();
            }
            Btn(tab, "LiveryPagePrev", "<", new Vector2(0.5f, 1), new Vector2(-170, -350), new Vector2(90, 50), () => Turn(-1), null, 30);
            Btn(tab, "LiveryPageNext", ">", new Vector2(0.5f, 1), new Vector2(170, -350), new Vector2(90, 50), () => Turn(1), null, 30);

            var offer = UiBuilder.CreateImage(tab, "LiveryShop", new ColorRgba(60, 40, 20, 230));
            Rt(offer).Place(new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(840, 90));
            Label(offer.GameObject, "LiveryShopTitle", "Keep this livery?", 28, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(260, 80), Paper, TextAnchor.MiddleLeft);
            // The 2,000 is fixed text and not read from a price, so it must be kept in step with
            // what BeliLivery charges.
            Btn(offer.GameObject, "ButtonBuyLivery", "Buy: 2,000", new Vector2(1, 0.5f), new Vector2(-300, 0), new Vector2(250, 72), menu.BeliLivery, AccentColor, 28);
            Btn(offer.GameObject, "ButtonAdsLivery", "Watch an ad", new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(250, 72), menu.AdsLivery, GoColor, 28);
            offer.GameObject.SetActive(false);
            menu.LiveryShop = offer.GameObject;

            Btn(tab, "ButtonResetLivery", "Factory paint", new Vector2(0.5f, 0), new Vector2(-215, 50), new Vector2(400, 80), menu.ResetLivery, WarnColor, 30);
            Btn(tab, "ButtonGallery", "Picture from a file", new Vector2(0.5f, 0), new Vector2(215, 50), new Vector2(400, 80), menu.CariGambarBody, null, 30);
            menu.LiveryStatus = Label(tab, "LiveryStatus", "", 24, new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(840, 36), Muted);
            return tab;
        }

        /// <summary>One part tab: a button per part with its name, its price and a padlock while not owned.</summary>
        GameObject PartTab(GameObject card, T_Shop shop, ItemType kind, string prefix, string[] names, int[] prices, out GameObject holder)
        {
            var tab = UiBuilder.CreateRect(card, "TabContent" + kind).Place(Centre, new Vector2(0, -90), new Vector2(860, 640)).GameObject;
            holder = UiBuilder.CreateRect(tab, kind + "Buttons").Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(840, 240)).GameObject;
            // The loop adds one entry per part to each of these lists, so index i means the same
            // part in the three lists and in the button row. The prices array needs at least as
            // many entries as names.
            var priceList = shop.Prices(kind);
            var locks = shop.Locks(kind);
            var texts = shop.PriceTexts(kind);
            for (int i = 0; i < names.Length; i++)
            {
                // Up to four parts share the width of 800 in four columns of 200; a fifth makes
                // them 160 wide, with centres from -320 to 320.
                int columns = names.Length > 4 ? 5 : 4;
                float w = 800f / columns;
                // The click handler is empty because the selection that must take the click does
                // not exist yet; Wire adds the real one.
                var b = Btn(holder, prefix + i, names[i], Centre, new Vector2(-400 + w * (i + 0.5f), 0), new Vector2(w - 12, 200), () => { }, null, 26);
                Rt(b.GameObject.Transform.Find("Text")!.GameObject.GetComponent<Text>()!).Place(new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(w - 24, 80));
                var price = Label(b.GameObject, "Price", "", 26, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(w - 24, 40), AccentColor, bold: true);
                var padlock = UiBuilder.CreateImage(b.GameObject, "Lock", new ColorRgba(150, 30, 30, 235));
                Rt(padlock).Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(w - 30, 34));
                padlock.RaycastTarget = false;
                Label(padlock.GameObject, "LockText", "LOCKED", 20, Centre, Vector2.Zero, new Vector2(w - 30, 34), Paper, bold: true);
                priceList.Add(prices[i]);
                locks.Add(padlock.GameObject);
                texts.Add(price);
            }
            Label(tab, kind + "Hint", "Locked parts show on the vehicle before you buy them.", 26, new Vector2(0.5f, 1), new Vector2(0, -275), new Vector2(840, 40), Muted);
            return tab;
        }

        void RimPaint(GameObject? rimsTab)
        {
            if (rimsTab is null) return;
            Label(rimsTab, "RimPaintTitle", "Rim paint", 32, new Vector2(0.5f, 1), new Vector2(0, -328), new Vector2(600, 44), Paper, bold: true);
            var picker = ColorPicker.Create(rimsTab, "RimColorPicker", new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(600, 240));
            menu.picker = picker;
            // The picker is connected when the rims tab opens.
            rimsTab.AddComponent<EnableHook>().onEnable = () =>
            {
                // StartPaint runs before the picker is set. The colour is set without notice, so
                // showing the rim's present colour does not count as a choice by the player. An ID
                // outside vehicleRims leaves the picker as it was.
                menu.StartPaint();
                if (menu.ID >= 0 && menu.ID < menu.vehicleRims.Count) picker.SetColorWithoutNotify(menu.vehicleRims[menu.ID].Color);
            };
        }

        GameObject CamberTab(GameObject card)
        {
            var tab = UiBuilder.CreateRect(card, "TabContentCamber").Place(Centre, new Vector2(0, -90), new Vector2(860, 640)).GameObject;
            var camber = tab.AddComponent<CamberManager>();
            camber.menuManager = menu;
            (string Name, string Label, float Min, float Max)[] rows =
            [
                ("FrontCamber", "Front camber", -CamberLimit, CamberLimit),
                ("RearCamber", "Rear camber", -CamberLimit, CamberLimit),
                ("AirSuspension", "Air suspension", AirSusLow, AirSusHigh),
            ];
            var sliders = new Slider[rows.Length];
            for (int i = 0; i < rows.Length; i++)
            {
                float y = 190 - i * 130;
                Label(tab, rows[i].Name + "Label", rows[i].Label, 32, Centre, new Vector2(-250, y), new Vector2(320, 60), Paper, TextAnchor.MiddleLeft);
                var s = UiBuilder.CreateSlider(tab, rows[i].Name, rows[i].Min, rows[i].Max, 0f, new ColorRgba(50, 54, 66), AccentColor, Paper);
                Rt(s).Place(Centre, new Vector2(170, y), new Vector2(460, 40));
                var value = Label(tab, rows[i].Name + "Value", "0", 28, Centre, new Vector2(170, y - 44), new Vector2(460, 40), Muted);
                // Row 2 is the air suspension: it reads in metres with two decimals, the others in
                // degrees with one. The format's three parts cover plus, minus and zero, so 2.5
                // shows as +2.5° and 0 as 0.0°.
                bool height = i == 2;
                void Show(float v) => value.Value = height ? v.ToString("+0.00;-0.00;0.00", CultureInfo.InvariantCulture) + " m" : v.ToString("+0.0;-0.0;0.0", CultureInfo.InvariantCulture) + "°";
                s.OnValueChanged.AddListener(Show);
                // The label starts as a plain 0 and would otherwise wait for the slider's next
                // change, so it is written again when the tab opens.
                tab.AddComponent<EnableHook>().onEnable += () => Show(s.Value);
                sliders[i] = s;
            }
            (camber.frontChamberSlider, camber.rearChamberSlider, camber.airSusSlider) = (sliders[0], sliders[1], sliders[2]);
            Btn(tab, "ButtonSaveCamber", "Save", new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(320, 90), camber.SaveCamber, GoColor, 36);
            return tab;
        }

        /// <summary>The parts' shop window with the money it pays from; short money opens the free-money offer.</summary>
        T_Shop ShopWindow(GameObject custom, out T_Money money)
        {
            var window = UiBuilder.CreateRect(custom, "ShopWindow").Stretch().GameObject;
            var dim = UiBuilder.CreateImage(window, "Dim", new ColorRgba(0, 0, 0, 120));
            Rt(dim).Stretch();
            var c = Card(window, "ShopCard", new Vector2(1, 0.5f), new Vector2(-130, -70), new Vector2(700, 380), new ColorRgba(28, 34, 50, 250));
            Label(c.GameObject, "ShopTitle", "This part is locked", 44, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(640, 64), Paper, bold: true);
            Label(c.GameObject, "ShopBody", "It is on your vehicle now. Buy it to keep it.", 28, Centre, new Vector2(0, 40), new Vector2(640, 50), Muted);
            var shopGo = c.GameObject;
            // T_Shop sits on the screen and not in the window, so hiding the window does not
            // disable the shop.
            var shop = custom.AddComponent<T_Shop>();
            shop.shopWindow = window;
            // A local is needed because a lambda cannot capture an out parameter, and the hook
            // below uses the wallet.
            var wallet = shopGo.AddComponent<T_Money>();
            money = wallet;
            shopGo.AddComponent<AudioSource>();
            money.buyClip = InterfaceSounds.Buy;
            money.errorClip = InterfaceSounds.Error;
            money.totalMoneyText = Label(shopGo, "T_Money", "", 32, Centre, new Vector2(0, -20), new Vector2(640, 48), AccentColor, bold: true);
            shop.tMoney = money;
            var buy = Btn(shopGo, "ButtonBuyPart", "Buy", new Vector2(0.5f, 0), new Vector2(-170, 40), new Vector2(300, 90), shop.BuyItem, AccentColor, 36);
            var close = Btn(shopGo, "ButtonCloseShop", "Not now", new Vector2(0.5f, 0), new Vector2(170, 40), new Vector2(300, 90), () => shop.ShowWindow(false), null, 34);
            Focus(window, buy, close);
            // T_Money reads the money when the window shows, not only when the scene starts.
            window.AddComponent<EnableHook>().onEnable = () => { wallet.Reload(); wallet.UpdateDisplay(); };
            window.SetActive(false);
            return shop;
        }
    }
}
