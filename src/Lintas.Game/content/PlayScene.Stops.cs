using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas;

internal static partial class PlayScene
{
    static readonly ColorRgba StopBlue = new(60, 130, 210);

    /// <summary>The passenger, cargo and ferry buttons the driving screen shows while the train stands at such a stop.</summary>
    internal readonly record struct StopButtons(GameObject Board, GameObject Load, GameObject Ferry);

    /// <summary>Under the fill-up button, one row each; hidden until the controller shows them.</summary>
    static StopButtons BuildStopButtons(TrainScreen train)
    {
        var root = train.Canvas.GameObject;
        GameObject Make(string name, string label, int row)
        {
            var b = UiBuilder.CreateButton(root, name, label, StopBlue, ColorRgba.White, 30);
            b.GetComponent<RectTransform>()!.Place(new Vector2(1f, 1f), new Vector2(-20, -440 - row * 90), new Vector2(380, 80));
            b.GameObject.SetActive(false);
            return b.GameObject;
        }
        return new StopButtons(Make("ButtonBukaPintu", "BOARD PASSENGERS", 0), Make("ButtonPickup", "LOAD CARGO", 1), Make("ButtonKapal", "BOARD THE FERRY", 2));
    }

    static void WireStopButtons(StopButtons stops, GameManager gm)
    {
        (gm.ButtonBukaPintu, gm.ButtonPickup, gm.ButtonKapal) = (stops.Board, stops.Load, stops.Ferry);
        stops.Board.GetComponent<Button>()!.OnClick.AddListener(gm.AngkutPenumpang);
        stops.Load.GetComponent<Button>()!.OnClick.AddListener(gm.PickupBarang);
        stops.Ferry.GetComponent<Button>()!.OnClick.AddListener(gm.TombolKapalMaju);
    }
}
