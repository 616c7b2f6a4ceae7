/*
 * Builds the on-screen controls and dials for driving a road vehicle, as one group under the train
 * screen's controls. BuildRoadControls creates the wheel, pedals, gear row, warnings and dials
 * through the small helpers, then hands the results to the Transmisi, SpeedoMeter and
 * RoadControlsSwitch components on the group's root. Pedals and steering buttons write straight to
 * GameInput, while gear buttons call the gearbox. The gearbox is created before the widgets whose
 * handlers call it, and set to its starting gear after its fields are filled.
 */
using System.Numerics;
using Lintas.Control;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas;

internal static partial class PlayScene
{
    /// <summary>The road vehicle's controls on the train screen, shown instead of the train's while the player drives one.</summary>
    internal sealed class RoadScreen
    {
        public required GameObject Root, KontrolSetir, KontrolTombol;
        public required Setir Wheel;
        public required Transmisi Gearbox;
        public required SpeedoMeter Gauges;
    }

    static readonly ColorRgba Muted = new(180, 186, 196);
    /// <summary>
    /// Drawn on first use and then kept, so the pixel loop runs once per picture; both dials share
    /// the 96-pixel one.
    /// </summary>
    static readonly Lazy<Texture> WheelPicture = new(() => RingTexture(128, spokes: true));
    static readonly Lazy<Texture> DialPicture = new(() => RingTexture(96, spokes: false));

    /// <summary>
    /// Under <paramref name="controls"/>: the steering wheel panel ("KontrolSetir"), the steering
    /// buttons panel ("KontrolTombol"), the pedals in their gear groups, the gear selector with the
    /// parking brake and its warnings, and the rpm and speed dials. <paramref name="trainOnly"/>
    /// are hidden while a road vehicle is driven.
    /// </summary>
    static RoadScreen BuildRoadControls(GameObject controls, GameObject[] trainOnly)
    {
        var root = UiBuilder.CreateRect(controls, "RoadControls").Stretch().GameObject;

        var setirPanel = UiBuilder.CreateRect(root, "KontrolSetir").Stretch().GameObject;
        var wheelImage = UiBuilder.CreateImage(setirPanel, "SetirWheel", ColorRgba.White);
        wheelImage.Sprite = WheelPicture.Value;
        wheelImage.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(240, 240), new Vector2(330, 330));
        wheelImage.GameObject.AddComponent<CanvasGroup>();
        var wheel = wheelImage.GameObject.AddComponent<Setir>();
        wheel.setir = wheelImage;

        var tombolPanel = UiBuilder.CreateRect(root, "KontrolTombol").Stretch().GameObject;
        // Both steering buttons write the same input: press sends -1 or 1, and release sends 0 to
        // centre it.
        HoldButton(tombolPanel, "SteerLeft", "<", new Vector2(0f, 0f), new Vector2(140, 180), new Vector2(180, 180), () => GameInput.VehicleSteer(-1f), () => GameInput.VehicleSteer(0f));
        HoldButton(tombolPanel, "SteerRight", ">", new Vector2(0f, 0f), new Vector2(350, 180), new Vector2(180, 180), () => GameInput.VehicleSteer(1f), () => GameInput.VehicleSteer(0f));

        var gearbox = root.AddComponent<Transmisi>();
        var right = new Vector2(1f, 0f);
        // The pedal groups: forward in D, backward in R; in P and N the pedal only warns.
        var maju = UiBuilder.CreateRect(root, "Maju").Stretch().GameObject;
        // The three accelerator pedals have the same place and size, so their groups are meant to
        // be active one at a time. This one sends the acceleration first and then calls the
        // gearbox's handbrake warning.
        HoldButton(maju, "Gas", "GAS", right, new Vector2(-20, 20), new Vector2(170, 240), () => { GameInput.VehicleAccel(1f); gearbox.tombolWarningHandbrake(); }, () => GameInput.VehicleAccel(0f));
        var mundur = UiBuilder.CreateRect(root, "Mundur").Stretch().GameObject;
        HoldButton(mundur, "GasMundur", "GAS R", right, new Vector2(-20, 20), new Vector2(170, 240), () => { GameInput.VehicleAccel(-1f); gearbox.tombolWarningHandbrake(); }, () => GameInput.VehicleAccel(0f));
        var netral = UiBuilder.CreateRect(root, "Netral").Stretch().GameObject;
        // Sends no acceleration, so there is nothing to reset on release.
        HoldButton(netral, "GasNetral", "GAS", right, new Vector2(-20, 20), new Vector2(170, 240), gearbox.showWarningGear, () => { });
        HoldButton(root, "Rem", "BRAKE", right, new Vector2(-210, 20), new Vector2(170, 180), () => GameInput.VehicleBrake(1f), () => GameInput.VehicleBrake(0f));
        HoldButton(root, "Handrem", "HAND", right, new Vector2(-400, 20), new Vector2(150, 120), () => GameInput.VehicleHandbrake(1f), () => GameInput.VehicleHandbrake(0f));

        var p = GearButton(root, "PersenelengP", "P", -560, gearbox.buttonP);
        var r = GearButton(root, "PersenelengR", "R", -460, gearbox.buttonR);
        var n = GearButton(root, "PersenelengN", "N", -360, gearbox.buttonN);
        var d = GearButton(root, "PersenelengD", "D", -260, gearbox.buttonD);
        var parking = GearButton(root, "HandBrake", "(P)", -20, gearbox.tombolHandbrake);
        // Centred 4 units above the parking button: that one is 130 wide with its right edge at
        // -20, so its middle is at -85, as is the middle of this 40-wide lamp ending at -65.
        var lamp = UiBuilder.CreateImage(root, "IndParkir", Transmisi.BrakeOff);
        lamp.RaycastTarget = false;
        lamp.GetComponent<RectTransform>()!.Place(right, new Vector2(-65, 354), new Vector2(40, 12));
        var warnGear = GearWarning(root, "WarningGear", "Choose D or R to drive");
        var warnBrake = GearWarning(root, "WarningBrake", "Release the parking brake (P)");
        (gearbox.persenelengP, gearbox.persenelengR, gearbox.persenelengN, gearbox.persenelengD) = (p, r, n, d);
        (gearbox.Maju, gearbox.Mundur, gearbox.Netral) = (maju, mundur, netral);
        (gearbox.IndParkir, gearbox.handBrake, gearbox.warningGear, gearbox.warningBrake) = (lamp, parking, warnGear, warnBrake);
        // Comes after the assignments above, so the gearbox already has its buttons, pedal groups,
        // lamp and warnings when it enters D.
        gearbox.StartIn(drive: true);

        var gauges = root.AddComponent<SpeedoMeter>();
        gauges.gearbox = gearbox;
        (gauges.needleRPM, gauges.RPMText) = Dial(root, "RPM", new Vector2(235, 590));
        (gauges.needleSpeed, gauges.GearText) = Dial(root, "Speed", new Vector2(435, 590));

        // Only the two exclusive sets are given here. BuildTrainScreen sets the lamp and horn as
        // shared widgets afterwards, and MoveStopButtonsForRoad appends the stop buttons to that
        // list, so it has to run later still.
        var switcher = root.AddComponent<RoadControlsSwitch>();
        switcher.roadOnly = root;
        switcher.trainOnly = trainOnly;
        return new RoadScreen { Root = root, KontrolSetir = setirPanel, KontrolTombol = tombolPanel, Wheel = wheel, Gearbox = gearbox, Gauges = gauges };
    }

    /// <summary>
    /// Press and release have separate listeners, so an input can last as long as the button is
    /// held; the release action must undo what the press set.
    /// </summary>
    static Button HoldButton(GameObject parent, string name, string label, Vector2 anchor, Vector2 at, Vector2 size, Action press, Action release)
    {
        var b = UiBuilder.CreateButton(parent, name, label, ButtonBack, Ink, 30);
        b.GetComponent<RectTransform>()!.Place(anchor, at, size);
        b.OnPress.AddListener(press);
        b.OnRelease.AddListener(release);
        return b;
    }

    static GameObject GearButton(GameObject parent, string name, string label, float x, Action click)
    {
        var b = UiBuilder.CreateButton(parent, name, label, ColorRgba.White, new ColorRgba(20, 24, 32), 34);
        // The x position also picks the width: -20 is the parking brake and gets 130, while the
        // four gears get 90 and, at 100 apart, keep gaps of 10. Moving the parking button means
        // changing this test too.
        b.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(x, 270), new Vector2(x == -20 ? 130 : 90, 80));
        b.OnClick.AddListener(click);
        return b.GameObject;
    }

    static GameObject GearWarning(GameObject parent, string name, string text)
    {
        var plate = UiBuilder.CreateImage(parent, name, new ColorRgba(170, 40, 30, 230));
        plate.RaycastTarget = false;
        plate.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(620, 70));
        var t = UiBuilder.CreateText(plate.GameObject, "Text", text, 30, Ink);
        t.GetComponent<RectTransform>()!.Stretch();
        plate.GameObject.SetActive(false);
        return plate.GameObject;
    }

    /// <summary>A round dial with a needle turning about its centre and a read-out under it.</summary>
    static (Transform Needle, Text Readout) Dial(GameObject parent, string name, Vector2 at)
    {
        var face = UiBuilder.CreateImage(parent, name + "Dial", new ColorRgba(220, 224, 232));
        face.Sprite = DialPicture.Value;
        face.RaycastTarget = false;
        face.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), at, new Vector2(180, 180));
        var needle = UiBuilder.CreateImage(face.GameObject, name + "Needle", new ColorRgba(230, 60, 40));
        needle.RaycastTarget = false;
        // The pivot is the needle's bottom middle, set on the dial's centre, so a rotation swings
        // the tip. The length of 74 stays inside the ring, whose inner radius is 42.3 of 96
        // pixels, or about 79 at the 180 size.
        needle.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(7, 74), pivot: new Vector2(0.5f, 0f));
        var text = UiBuilder.CreateText(face.GameObject, name + "Text", "0", 26, Ink);
        text.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(180, 34));
        // The Speed dial is captioned gear because its read-out becomes the gauges' GearText.
        var caption = UiBuilder.CreateText(face.GameObject, name + "Caption", name == "RPM" ? "rpm" : "gear", 20, Muted);
        caption.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(180, 24));
        return (needle.Transform, text);
    }

    /// <summary>A white ring on a clear ground (with three spokes for the steering wheel), tinted by the image's colour.</summary>
    static Texture RingTexture(int size, bool spokes)
    {
        var t = new Texture(size, size, name: spokes ? "Steering wheel" : "Dial");
        // Pixel positions run from 0 to size - 1, hence the half-pixel centre. For the 128 wheel:
        // centre 63.5, outer radius 63, inner 49.1.
        float c = (size - 1) * 0.5f, outer = size * 0.5f - 1f, inner = outer * (spokes ? 0.78f : 0.9f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c, r = MathF.Sqrt(dx * dx + dy * dy);
                bool ring = r <= outer && r >= inner;
                bool hub = spokes && r < outer * 0.2f;
                // Two spokes lie along the horizontal and the third only where dy is negative. At
                // 128 the limit is 6.4, which makes each bar 12 pixels thick.
                bool spoke = spokes && r < inner && (MathF.Abs(dy) < size * 0.05f || (dy < 0 && MathF.Abs(dx) < size * 0.05f));
                bool face = !spokes && r < inner;
                // The dark face is for dials alone; between the wheel's spokes the pixels stay
                // clear, so the view shows through.
                var colour = ring || hub || spoke ? new ColorRgba(235, 235, 240, 255) : face ? new ColorRgba(20, 24, 32, 200) : new ColorRgba(0, 0, 0, 0);
                t.SetPixel(x, y, colour);
            }
        t.MarkChanged();
        return t;
    }
}
