/*
 * Builds the driving scene's interface on three separate canvases: the route strip, a full-screen
 * black fade and the loading screen. BuildUi is called from Build, and the parts that change
 * during play come back in a PlayUi, whose members Build copies into the GameManager. The rest,
 * such as the arrow and the backgrounds, is set up here and not returned.
 */
using System.Numerics;
using Lintas.Platform;

namespace Lintas;

internal static partial class PlayScene
{
    /// <summary>
    /// Loading is the whole canvas object, so switching it on or off takes the background, title
    /// and bar with it.
    /// </summary>
    internal readonly record struct PlayUi(GameObject Loading, Image Bar, Image Fade, Text Origin, Text Destination);

    static PlayUi BuildUi(Scene scene)
    {
        var hud = UiBuilder.CreateCanvas(scene, "HUD");
        var route = UiBuilder.CreateImage(hud.GameObject, "Route", new ColorRgba(0, 0, 0, 130));
        route.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(900, 70));
        // Each name in its own half, against the arrow: a long name runs outward, never over the arrow.
        var origin = UiBuilder.CreateText(route.GameObject, "Origin", "", 38, ColorRgba.White, TextAnchor.MiddleRight);
        origin.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(390, 60));
        var arrow = UiBuilder.CreateText(route.GameObject, "Arrow", ">", 38, new ColorRgba(250, 200, 60));
        arrow.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));
        var destination = UiBuilder.CreateText(route.GameObject, "Destination", "", 38, ColorRgba.White, TextAnchor.MiddleLeft);
        // The strip's 900 units hold 390 + 60 + 390 of text and two 20 insets, which leaves 20 to
        // share around the arrow.
        destination.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), new Vector2(-20, 0), new Vector2(390, 60));

        var fadeCanvas = UiBuilder.CreateCanvas(scene, "Fade", FadeSortOrder);
        var fade = UiBuilder.CreateImage(fadeCanvas.GameObject, "ScreenFade", new ColorRgba(0, 0, 0, 255));
        // The image covers the whole screen, so as a raycast target it would catch clicks meant
        // for the controls below.
        fade.RaycastTarget = false;
        fade.GetComponent<RectTransform>()!.Stretch();

        var loadingCanvas = UiBuilder.CreateCanvas(scene, "CanvasLoading", LoadingSortOrder);
        var loading = loadingCanvas.GameObject;
        var back = UiBuilder.CreateImage(loading, "Background", new ColorRgba(18, 22, 30));
        back.GetComponent<RectTransform>()!.Stretch();
        var title = UiBuilder.CreateText(loading, "Title", "Loading the trip…", 54, new ColorRgba(244, 241, 232));
        title.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(1200, 90));
        var track = UiBuilder.CreateImage(loading, "BarBack", new ColorRgba(60, 66, 80));
        track.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(1000, 34));
        var bar = UiBuilder.CreateImage(track.GameObject, "LoadingBar", new ColorRgba(232, 140, 32));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        // The bar is stretched over its track and only its fill changes: 0.25 shows 250 of the
        // 1000 units.
        bar.FillAmount = 0f;
        bar.GetComponent<RectTransform>()!.Stretch();
        loading.SetActive(false);
        return new PlayUi(loading, bar, fade, origin, destination);
    }
}
