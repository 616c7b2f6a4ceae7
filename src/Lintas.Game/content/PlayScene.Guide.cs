/*
 * Builds the first-trip guide on a canvas of its own: a strip with one line of text and two
 * buttons, driven by a FirstTripGuide component. BuildGuide needs the finished train screen, the
 * cameras and the controller, because the component is handed them before it is returned.
 */
using System.Numerics;
using Lintas.Cameras;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas;

internal static partial class PlayScene
{
    /// <summary>
    /// Lies between TrainScreenSortOrder (100) and PanelSortOrder (200), so the guide covers the
    /// train screen but the trip panels cover the guide.
    /// </summary>
    public const int GuideSortOrder = 120;

    /// <summary>The first-trip guide: one line of instructions under the station strip, with Next and Skip.</summary>
    static FirstTripGuide BuildGuide(Scene scene, TrainScreen train, CameraController cameras, GameManager gm)
    {
        var canvas = UiBuilder.CreateCanvas(scene, "GuideCanvas", GuideSortOrder).GameObject;
        var panel = UiBuilder.CreateImage(canvas, "GuidePanel", new ColorRgba(16, 20, 28, 235));
        panel.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -240), new Vector2(1100, 100));
        var go = panel.GameObject;
        var text = UiBuilder.CreateText(go, "GuideText", "", 28, Ink, TextAnchor.MiddleLeft);
        text.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(24, 0), new Vector2(780, 90));
        // Added to the canvas, not to the panel it is given below, so hiding the panel leaves the
        // component's own object active.
        var guide = canvas.AddComponent<FirstTripGuide>();
        var next = UiBuilder.CreateButton(go, "GuideNext", "NEXT", Accent, new ColorRgba(20, 20, 24), 24);
        next.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-150, 0), new Vector2(130, 64));
        next.OnClick.AddListener(guide.Next);
        var skip = UiBuilder.CreateButton(go, "GuideSkip", "SKIP", ButtonBack, Ink, 24);
        skip.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-12, 0), new Vector2(130, 64));
        skip.OnClick.AddListener(guide.Close);
        guide.panel = go;
        guide.text = text;
        guide.trainCanvas = train.Canvas;
        guide.cameras = cameras;
        guide.gameManager = gm;
        return guide;
    }
}
