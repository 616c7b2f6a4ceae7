using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas;

internal static partial class PlayScene
{
    static readonly ColorRgba StopBlue = new(60, 130, 210);

    /// <summary>The passenger, cargo and ferry buttons the driving screen shows while the train stands at such a stop.</summary>
    internal readonly record struct StopButtons(GameObject Board, GameObject Load, GameObject Ferry, GameObject Gate);

    /// <summary>
    /// Where a stop's button shows: on the left under the menu buttons, clear of the gauge, the
    /// minimap and the panels that open in the middle (a fuel offer may be up as the train stops). The
    /// fill-up button shares it (a fuel stop never overlaps another stop); where a cargo point and a
    /// ferry landing overlap, the ferry's button, the one that owns the stop, is on top.
    /// </summary>
    internal static void PlaceStopButton(RectTransform rect) =>
        rect.Place(new Vector2(0f, 1f), new Vector2(20, -570), new Vector2(440, 90));

    static StopButtons BuildStopButtons(TrainScreen train)
    {
        var root = train.Canvas.GameObject;
        GameObject Make(string name, string label)
        {
            var b = UiBuilder.CreateButton(root, name, label, StopBlue, ColorRgba.White, 32);
            PlaceStopButton(b.GetComponent<RectTransform>()!);
            b.GameObject.SetActive(false);
            return b.GameObject;
        }
        return new StopButtons(Make("ButtonBukaPintu", "BOARD PASSENGERS  (F)"), Make("ButtonPickup", "LOAD CARGO  (F)"), Make("ButtonKapal", "BOARD THE FERRY  (F)"),
            Make("ButtonPintuKapal", "OPEN THE FERRY GATE  (F)"));
    }

    static void WireStopButtons(StopButtons stops, GameManager gm)
    {
        (gm.ButtonBukaPintu, gm.ButtonPickup, gm.ButtonKapal) = (stops.Board, stops.Load, stops.Ferry);
        stops.Board.GetComponent<Button>()!.OnClick.AddListener(gm.AngkutPenumpang);
        stops.Load.GetComponent<Button>()!.OnClick.AddListener(gm.PickupBarang);
        stops.Ferry.GetComponent<Button>()!.OnClick.AddListener(gm.TombolKapalMaju);
        gm.ButtonPintuKapal = stops.Gate;
        stops.Gate.GetComponent<Button>()!.OnClick.AddListener(gm.TombolPintuKapal);
    }
}
