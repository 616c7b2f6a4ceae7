/*
 * Builds two overlay canvases entirely in code: a splash, and an exit menu that carries an ad
 * panel, a row of trip buttons and a settings panel. The methods only create objects, place them
 * and hand references to components, which do the work once the scene runs. In the exit menu one
 * NativeAds component is the hub: it is created first so that buttons can bind to its methods, and
 * its fields are filled once the widgets exist. The settings panel is built last, because its Back
 * button also needs that component.
 */
using System.Numerics;
using Lintas.Ads;
using Lintas.Platform;
using Lintas.Platform.Ads;

namespace Lintas;

/// <summary>The splash and the exit menu: built with the first scene, kept for the whole run.</summary>
internal static class StartupOverlays
{
    public const int SplashSortOrder = 20000;
    public const int ExitMenuSortOrder = 25000;

    static readonly ColorRgba Ink = new(20, 24, 32);
    /// <summary>
    /// Serves as the exit card's background but as the text colour on the splash and the settings
    /// panel, so a change here has to stay readable in both roles.
    /// </summary>
    static readonly ColorRgba Paper = new(244, 241, 232);
    static readonly ColorRgba Accent = new(232, 140, 32);

    public static void AddSplash(Scene scene)
    {
        var canvas = UiBuilder.CreateCanvas(scene, "Splash", SplashSortOrder);
        var root = canvas.GameObject;
        var picture = UiBuilder.CreateImage(root, "SplashPicture", ColorRgba.White);
        picture.Sprite = SplashPicture();
        picture.GetComponent<RectTransform>()!.Stretch();
        picture.GameObject.AddComponent<Lintas.Menu.PointerWhileVisible>().graphic = picture;

        var title = UiBuilder.CreateRect(root, "Title").Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(1200, 220));
        var titleGroup = title.GameObject.AddComponent<CanvasGroup>();
        var name = UiBuilder.CreateText(title.GameObject, "Name", LintasGame.ProductName.ToUpperInvariant(), 180, Paper);
        name.Bold = true;
        name.GetComponent<RectTransform>()!.Stretch();
        var grow = title.GameObject.AddComponent<SplashScreen>();
        // Starts at nine tenths of the targetScale set below, which leaves the title a distance to
        // grow. Depth is already 1 and does not change.
        title.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        grow.targetScale = Vector3.One;
        grow.transitionSpeed = 0.05f;

        var tagline = UiBuilder.CreateText(root, "Tagline", "a railway journey across eight cities", 44, new ColorRgba(250, 220, 170));
        tagline.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(1400, 70));
        var taglineGroup = tagline.GameObject.AddComponent<CanvasGroup>();

        // The picture is handed to this component and to both AlphaFollow components as their
        // source, so title and tagline take their fade from the same image. If another image takes
        // its place, all three references must change together.
        var show = root.AddComponent<AppOpenShow>();
        show.SplashScreen = picture;
        var follow = title.GameObject.AddComponent<AlphaFollow>();
        follow.Source = picture;
        follow.Group = titleGroup;
        var followTagline = tagline.GameObject.AddComponent<AlphaFollow>();
        followTagline.Source = picture;
        followTagline.Group = taglineGroup;
    }

    /// <summary>A dusk sky over a dark ridge with a rail line: the game's own picture.</summary>
    static Texture SplashPicture()
    {
        const int w = 480, h = 270;
        var t = new Texture(w, h, name: "Splash");
        var top = new ColorRgba(36, 52, 96);
        var horizon = new ColorRgba(236, 128, 64);
        for (int y = 0; y < h; y++)
        {
            // Dividing by h - 1 makes the last row exactly 1, so the full horizon colour is
            // reached. The power holds the top colour longer: halfway down, 0.5 to the 1.4 is
            // about 0.38. The sky depends on the row alone, so it is mixed once outside the inner
            // loop.
            float v = y / (float)(h - 1);
            var sky = ColorRgba.Lerp(top, horizon, MathF.Pow(v, 1.4f));
            for (int x = 0; x < w; x++)
            {
                // Two sines of unrelated frequency keep the outline from looking regular. Their
                // amplitudes add up to at most 0.09, so the ridge stays between 0.63 and 0.81 of
                // the height, about rows 170 to 219, and the rail line at 0.86 is sure to lie on
                // dark ground.
                float ridge = h * (0.72f + 0.06f * MathF.Sin(x * 0.021f) + 0.03f * MathF.Sin(x * 0.067f + 1.3f));
                var c = y > ridge ? new ColorRgba(26, 30, 38) : sky;
                // 0.86 of 270 is 232.2, so the strict comparisons pick rows 233 and 234.
                if (y > h * 0.86f && y < h * 0.86f + 2) c = new ColorRgba(150, 150, 160);
                // Rows 237 and 238, painted for six pixels out of every twelve, which gives 40
                // dashes across the width.
                if (y > h * 0.86f + 4 && y < h * 0.86f + 6 && x % 12 < 6) c = new ColorRgba(96, 70, 50);
                t.SetPixel(x, y, c);
            }
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>
    /// Only the trip row and the settings panel are switched off here. PanelMenu keeps the state it
    /// was created in and is handed to NativeAds.
    /// </summary>
    public static void AddExitMenu(Scene scene)
    {
        var canvas = UiBuilder.CreateCanvas(scene, "Exit Menu", ExitMenuSortOrder);
        canvas.Modal = true;
        var root = canvas.GameObject;
        var ads = root.AddComponent<NativeAds>();

        // The panel is a child of the canvas root, while NativeAds sits on the root itself, so
        // switching the panel off leaves the component's own object active.
        var menu = UiBuilder.CreateRect(root, "PanelMenu").Stretch().GameObject;
        UiBuilder.CreateImage(menu, "Dim", new ColorRgba(0, 0, 0, 170)).GetComponent<RectTransform>()!.Stretch();
        var card = UiBuilder.CreateImage(menu, "Card", Paper);
        var cardRect = card.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1100, 760));
        var cardGo = card.GameObject;

        var title = UiBuilder.CreateText(cardGo, "Title", "Leave the game?", 64, Ink);
        title.Bold = true;
        title.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(1000, 90));

        var back = UiBuilder.CreateButton(cardGo, "ButtonReturn", "Back to the game", new ColorRgba(46, 125, 80), ColorRgba.White, 40);
        // Offsets of -250 here and 250 for Quit, each 440 wide, leave a gap of 60 between the two
        // buttons.
        back.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(-250, 90), new Vector2(440, 110));
        back.OnClick.AddListener(ads.ReturnMenu);

        // During a trip: one more row between the ad and the two main buttons.
        var trip = UiBuilder.CreateRect(cardGo, "TripActions").Place(new Vector2(0.5f, 0f), new Vector2(0, 230), new Vector2(1000, 100)).GameObject;
        var steel = new ColorRgba(60, 72, 96);
        (string Name, string Label, Action Click)[] tripButtons =
        [
            ("ButtonSettings", "Settings", ads.OpenSettings), ("ButtonRestart", "Restart trip", ads.RestartTrip), ("ButtonToMenu", "Back to the menu", ads.BackToMenu),
        ];
        for (int i = 0; i < tripButtons.Length; i++)
        {
            var b = UiBuilder.CreateButton(trip, tripButtons[i].Name, tripButtons[i].Label, steel, ColorRgba.White, 34);
            // Subtracting 1 centres exactly three buttons, at -330, 0 and 330. With a width of 310
            // they span 970 of the row's 1000, so a fourth needs a new offset and size.
            b.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 330, 0), new Vector2(310, 96));
            // The delegate is read from the array right now, so the loop variable is not captured.
            b.OnClick.AddListener(tripButtons[i].Click);
        }
        trip.SetActive(false);
        // Made after the trip's row so Tab goes Resume, Settings, Restart trip, Back to the menu, Quit.
        var quit = UiBuilder.CreateButton(cardGo, "ButtonQuit", "Quit", new ColorRgba(170, 52, 44), ColorRgba.White, 40);
        quit.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(250, 90), new Vector2(440, 110));
        quit.OnClick.AddListener(ads.ExitMenu);

        var adPanel = UiBuilder.CreateImage(cardGo, "AdNativePanel", new ColorRgba(226, 222, 210));
        adPanel.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -160), new Vector2(980, 330));
        var adGo = adPanel.GameObject;
        // Left-middle is given as both the first and the last point, so the offsets read as left
        // edges: the icon covers 40 to 240 and the text column starts at 280.
        var icon = UiBuilder.CreateRect(adGo, "AdIcon").Place(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(200, 200), new Vector2(0, 0.5f));
        var iconImage = icon.GameObject.AddComponent<RawImage>();
        // The ad texts are created empty, and NativeAds receives references to them below.
        var headline = UiBuilder.CreateText(adGo, "AdHeadline", "", 52, Ink, TextAnchor.MiddleLeft);
        headline.Bold = true;
        headline.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(280, 70), new Vector2(620, 80), new Vector2(0, 0.5f));
        var advertiser = UiBuilder.CreateText(adGo, "AdAdvertiser", "", 34, new ColorRgba(90, 90, 96), TextAnchor.MiddleLeft);
        advertiser.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(280, 0), new Vector2(620, 50), new Vector2(0, 0.5f));
        var cta = UiBuilder.CreateButton(adGo, "AdCallToActionButton", "", Accent, ColorRgba.White, 36);
        cta.GetComponent<RectTransform>()!.Place(new Vector2(0, 0.5f), new Vector2(280, -80), new Vector2(320, 84), new Vector2(0, 0.5f));
        // Relies on CreateButton naming its label child "Text"; without that child this line
        // throws. The lookup must come before the rename, since the old name no longer finds the
        // label afterwards.
        var ctaText = cta.GameObject.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
        ctaText.GameObject.Name = "AdCallToAction";
        var choices = UiBuilder.CreateRect(adGo, "AdChoices").Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(40, 40), new Vector2(1, 1));
        var choicesImage = choices.GameObject.AddComponent<RawImage>();

        var screen = menu.AddComponent<Lintas.Menu.MenuScreen>();
        // The same button is the first selection and the back button, so both lead to returning to
        // the game and not to quitting.
        screen.firstSelected = back;
        screen.backButton = back;

        // A widget that is replaced above must also be handed over here, or NativeAds keeps
        // working with the old one.
        ads.panelMenu = menu;
        ads.adNativePanel = adGo;
        ads.adIcon = iconImage;
        ads.adChoices = choicesImage;
        ads.adHeadline = headline;
        ads.adAdvertiser = advertiser;
        ads.adCallToAction = ctaText;
        ads.title = title;
        ads.returnLabel = back.GameObject.Transform.Find("Text")!.GameObject.GetComponent<Text>();
        ads.card = cardRect;
        ads.tripActions = trip;
        ads.firstSelected = back;
        (ads.settingsPanel, ads.firstSettingSelected) = AddPauseSettings(menu, ads);
    }

    /// <summary>The display and sound settings over the pause card: the same rows as the menu's settings screen.</summary>
    static (GameObject Panel, Selectable First) AddPauseSettings(GameObject menu, NativeAds ads)
    {
        // A child of the menu and not of the card, so it disappears with the menu. It is opaque,
        // as wide as the card and taller, and therefore covers it completely.
        var panel = UiBuilder.CreateImage(menu, "PauseSettings", new ColorRgba(22, 28, 42, 255));
        panel.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1100, 900));
        var go = panel.GameObject;
        var title = UiBuilder.CreateText(go, "Title", "Display and sound", 56, Paper);
        title.Bold = true;
        title.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(1000, 80));
        var options = go.AddComponent<Lintas.Menu.DisplayOptionsPanel>();
        (string Name, string Label)[] toggles =
        [
            ("PauseDisplayMode", "Window"), ("PauseDisplayResolution", "Resolution"), ("PauseDisplayVSync", "Vertical sync"), ("PauseDisplayFpsCap", "Frame-rate cap"), ("PauseDisplayOverlay", "Frame-time overlay"),
            ("PauseDisplayAdaptive", "Adaptive detail"),
        ];
        // Shares its index with toggles: entry i is the label of the button that calls Cycle(i).
        var values = new Text[toggles.Length];
        Selectable? first = null;
        var button = new ColorRgba(44, 62, 96);
        for (int i = 0; i < toggles.Length; i++)
        {
            // Rows step down by 68 from 270, so the six toggles end at -70 and the three sliders
            // follow at -138, -206 and -274. One more toggle would push the last slider to -342,
            // toward the Back button.
            float y = 270 - i * 68;
            Row(go, toggles[i].Label, y);
            // A for loop has a single i shared by all lambdas, so without this copy every button
            // would call Cycle with the final value, 6. The row number is all that Cycle is told,
            // so the order of toggles matters.
            int row = i;
            var b = UiBuilder.CreateButton(go, toggles[i].Name, "", button, Paper, 32);
            b.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(220, y), new Vector2(440, 58));
            b.OnClick.AddListener(() => options.Cycle(row));
            values[i] = b.GameObject.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
            first ??= b;
        }
        options.values = values;
        (string Key, string Label)[] volumes =
        [
            (Lintas.Menu.PlayerSettings.VolumeMaster, "Master volume"), (Lintas.Menu.PlayerSettings.VolumeMusic, "Music volume"), (Lintas.Menu.PlayerSettings.VolumeEffects, "Effects volume"),
        ];
        options.volumes = new Slider[volumes.Length];
        for (int i = 0; i < volumes.Length; i++)
        {
            float y = 270 - (toggles.Length + i) * 68;
            Row(go, volumes[i].Label, y);
            var s = UiBuilder.CreateSlider(go, "Pause" + volumes[i].Key, 0f, 1f, 1f, new ColorRgba(50, 54, 66), Accent, Paper);
            s.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(220, y), new Vector2(440, 40));
            // Copied for the same reason: read inside the lambda, volumes[i] would be indexed with
            // 3 and throw. The listener is added after the slider is created, so the starting
            // value does not reach SetVolume through it.
            string key = volumes[i].Key;
            s.OnValueChanged.AddListener(v => options.SetVolume(key, v));
            options.volumes[i] = s;
        }
        // Must list the keys in the order of the volumes array above, because slider i and key i
        // describe the same setting.
        options.volumeKeys = [Lintas.Menu.PlayerSettings.VolumeMaster, Lintas.Menu.PlayerSettings.VolumeMusic, Lintas.Menu.PlayerSettings.VolumeEffects];
        var done = UiBuilder.CreateButton(go, "ButtonSettingsBack", "Back", new ColorRgba(46, 125, 80), ColorRgba.White, 38);
        done.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(400, 90));
        done.OnClick.AddListener(ads.CloseSettings);
        go.SetActive(false);
        // Not null as long as toggles has at least one entry, since the first pass of its loop
        // sets it.
        return (go, first!);

        static void Row(GameObject parent, string label, float y)
        {
            // Spaces are dropped for the object name, so "Master volume" becomes
            // "MastervolumeLabel". The label spans -480 to -40 and the control beside it starts at
            // 0.
            var t = UiBuilder.CreateText(parent, label.Replace(" ", "") + "Label", label, 34, Paper, TextAnchor.MiddleLeft);
            t.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(-260, y), new Vector2(440, 64));
        }
    }
}
