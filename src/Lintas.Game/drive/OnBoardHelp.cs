using System.Numerics;
using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>
/// A small overlay listing the on-board key and controller bindings, on a canvas of its own above
/// the driving screen; hidden until toggled.
/// </summary>
public sealed class OnBoardHelp : Behaviour
{
    public const int SortOrder = 50;
    const float LineHeight = 44f, Width = 760f, Margin = 24f;

    public Canvas? canvas;
    public GameObject? panel;

    public bool IsShown => panel is not null && panel.ActiveSelf;

    protected override void Awake()
    {
        canvas = UiBuilder.CreateCanvas(GameObject.Scene, "OnBoardHelp", SortOrder);
        panel = UiBuilder.CreateImage(canvas.GameObject, "HelpPanel", new ColorRgba(10, 14, 20, 220)).GameObject;
        var rect = panel.GetComponent<RectTransform>()!;
        int lines = OnBoardKeys.Bindings.Count + 2;
        float height = lines * LineHeight + 2 * Margin;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(Width, height);
        AddLine(0, "Keys and controller  (F1 closes)", TextAnchor.MiddleCenter, height);
        for (int i = 0; i < OnBoardKeys.Bindings.Count; i++)
        {
            var b = OnBoardKeys.Bindings[i];
            AddLine(i + 1, b.KeyLabel, TextAnchor.MiddleLeft, height);
            AddLine(i + 1, b.What, TextAnchor.MiddleRight, height);
        }
        AddLine(lines - 1, "Brake lamps follow the brake", TextAnchor.MiddleCenter, height);
        panel.SetActive(false);
    }

    void AddLine(int row, string text, TextAnchor anchor, float panelHeight)
    {
        var label = UiBuilder.CreateText(panel!, "Help " + row + " " + anchor, text, 30, ColorRgba.White, anchor);
        var r = label.GetComponent<RectTransform>()!;
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1f);
        r.SizeDelta = new Vector2(Width - 2 * Margin, LineHeight);
        r.AnchoredPosition = new Vector2(0f, -Margin - LineHeight * (row + 0.5f));
    }

    public void Toggle() => panel?.SetActive(!panel.ActiveSelf);

    protected override void OnDestroy()
    {
        if (canvas is not null && !canvas.IsDestroyed) Destroy(canvas.GameObject);
    }
}
