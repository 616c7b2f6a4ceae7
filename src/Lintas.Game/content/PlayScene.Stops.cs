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

    /// <summary>
    /// While a road vehicle is driven the steering wheel and the dials take the left-hand side: the
    /// stop buttons (and the fill-up button) move to the right, over the gear row and under the
    /// minimap, clear of the offers that open in the middle and of the first-trip guide.
    /// </summary>
    static void MoveStopButtonsForRoad(TrainScreen train, StopButtons stops, GameObject fillUp)
    {
        var switcher = train.Road?.Root.GetComponent<Lintas.Control.RoadControlsSwitch>();
        if (switcher is null) return;
        var list = new List<(RectTransform, Vector2, Vector2, Vector2, Vector2)>(switcher.shared);
        foreach (var b in (ReadOnlySpan<GameObject>)[stops.Board, stops.Load, stops.Ferry, stops.Gate, fillUp])
        {
            var rect = b.GetComponent<RectTransform>()!;
            list.Add((rect, rect.AnchorMin, rect.AnchoredPosition, RoadStopAnchor, RoadStopAt));
        }
        switcher.shared = list.ToArray();
    }

    /// <summary>Where a stop's button shows while a road vehicle is driven: bottom right, over the gear row.</summary>
    internal static readonly Vector2 RoadStopAnchor = new(1f, 0f), RoadStopAt = new(-250f, 355f);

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
