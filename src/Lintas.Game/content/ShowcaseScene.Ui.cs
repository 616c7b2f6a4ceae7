/*
 * Builds the showcase's control panel: a button, a slider and texts that answer them. The two
 * listeners capture the local widgets and the press counter, so this state belongs to one built
 * scene and starts afresh with the next.
 */
using System.Numerics;
using Lintas.Platform;

namespace Lintas;

internal static partial class ShowcaseScene
{
    // Colours the desktop tests look for in the picture.
    public static readonly ColorRgba PanelIdle = new(40, 70, 160);
    /// <summary>
    /// Shown after an odd number of presses; an even number brings PanelIdle back.
    /// </summary>
    public static readonly ColorRgba PanelPressed = new(230, 120, 30);
    public static readonly ColorRgba ButtonColor = new(40, 170, 80);
    public static readonly ColorRgba SliderBack = new(60, 60, 60);
    public static readonly ColorRgba SliderFill = new(250, 200, 40);

    /// <summary>
    /// A panel in the bottom-left corner (so the shapes stay in view) with a button that recolours it
    /// and counts presses, and a slider whose fill follows its value. In reference pixels the panel is
    /// 640 × 340 at (30, 30) from the bottom-left corner.
    /// </summary>
    static partial void BuildUi(Scene scene)
    {
        var canvas = UiBuilder.CreateCanvas(scene, "ShowcaseCanvas");
        var panel = UiBuilder.CreateImage(canvas.GameObject, "ShowcasePanel", PanelIdle);
        panel.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(30, 30), new Vector2(640, 340), Vector2.Zero);

        var title = UiBuilder.CreateText(panel.GameObject, "ShowcaseTitle", "Lintas UI", 44, ColorRgba.White);
        title.Bold = true;
        // Hangs from the panel's top edge, while the widgets below are placed from its centre. The
        // title's lower edge is 80 above that centre and the button's upper edge 75, so they clear
        // each other by 5.
        title.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(560, 70), new Vector2(0.5f, 1f));

        var button = UiBuilder.CreateButton(panel.GameObject, "ShowcaseButton", "Press me", ButtonColor, ColorRgba.White, 32);
        button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(-150, 30), new Vector2(260, 90), new Vector2(0.5f, 0.5f));

        var label = UiBuilder.CreateText(panel.GameObject, "ShowcaseText", "Not pressed yet", 32, ColorRgba.White);
        // Starts at the panel's centre line, 20 to the right of the button's edge, and ends 20
        // short of the panel's side.
        label.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(150, 30), new Vector2(300, 90), new Vector2(0.5f, 0.5f));

        var slider = UiBuilder.CreateSlider(panel.GameObject, "ShowcaseSlider", 0f, 1f, 0.25f, SliderBack, SliderFill, ColorRgba.White);
        slider.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(560, 44), new Vector2(0.5f, 0.5f));

        // The text is written by hand to match the slider's starting value of 0.25, because the
        // listener below is added later; change both together.
        var value = UiBuilder.CreateText(panel.GameObject, "ShowcaseSliderValue", "25%", 30, ColorRgba.White);
        value.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -140), new Vector2(200, 50), new Vector2(0.5f, 0.5f));

        int presses = 0;
        button.OnClick.AddListener(() =>
        {
            presses++;
            // Press 1 gives the pressed colour, press 2 the idle one, press 3 the pressed one
            // again.
            panel.Color = presses % 2 == 1 ? PanelPressed : PanelIdle;
            label.Value = presses == 1 ? "Pressed once" : $"Pressed {presses} times";
        });
        // Rounded to a whole percent before formatting: 0.376 becomes 37.6, then "38%".
        slider.OnValueChanged.AddListener(v => value.Value = $"{MathF.Round(v * 100):0}%");
        canvas.Engine.EventSystem.FirstSelected = button;
    }
}
