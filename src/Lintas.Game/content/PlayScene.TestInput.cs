/*
 * Builds a hidden read-out panel with one caption and value per driving input, and hands the panel
 * and the four value labels to a TestInput component.
 */
using System.Numerics;
using Lintas.Control;
using Lintas.Platform;

namespace Lintas;

internal static partial class PlayScene
{
    /// <summary>The input read-out (F4) beside the road vehicle's controls: the four inputs its wheels receive.</summary>
    static void AddTestInput(GameObject? roadControls)
    {
        // No road controls means no read-out, and nothing is created.
        if (roadControls is null) return;
        var holder = UiBuilder.CreateRect(roadControls, "TestInput").Stretch().GameObject;
        var panel = UiBuilder.CreateImage(holder, "TestInputPanel", PanelBack);
        panel.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(190, 150), new Vector2(340, 190));
        var input = holder.AddComponent<TestInput>();
        input.panel = panel.GameObject;
        // The order matters: the labels are assigned to the component's fields by index after the
        // loop.
        string[] names = ["Setir", "Gas", "rem", "Handrem"];
        var labels = new Text[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // Rows 40 apart and centred on the panel: 60, 20, -20, -60.
            float y = 60 - i * 40;
            var caption = UiBuilder.CreateText(panel.GameObject, names[i] + " caption", names[i], 26, Muted, TextAnchor.MiddleLeft);
            caption.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(-80, y), new Vector2(150, 36));
            labels[i] = UiBuilder.CreateText(panel.GameObject, names[i], "0", 26, ColorRgba.White, TextAnchor.MiddleRight);
            labels[i].GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(70, y), new Vector2(170, 36));
        }
        (input.Setir, input.Gas, input.rem, input.Handrem) = (labels[0], labels[1], labels[2], labels[3]);
        // Only the panel is hidden; the component sits on the holder, which stays active.
        panel.GameObject.SetActive(false);
    }
}
