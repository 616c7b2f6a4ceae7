using System.Numerics;
using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>
/// A small overlay listing the on-board key and controller bindings, on a canvas of its own above
/// the driving screen; hidden until toggled.
/// </summary>
public sealed class OnBoardHelp : Behaviour
{
    // Above the driving screen (100), below the trip panels (200), the fade, the exit menu and ads.
    public const int SortOrder = 150;
    const float LineHeight = 40f, Width = 820f, Margin = 24f;

    /// <summary>The train's own controls (control/TrainKeys.cs), listed with the on-board ones.</summary>
    static readonly (string Keys, string What)[] s_trainLines =
    [
        ("W / S", "Throttle up / down"),
        ("E / Q, Space", "Brake on / off, full brake"),
        ("R", "Reverse / drive (D or R on the button)"),
        ("H", "Horn"),
        ("C", "Camera view"),
        ("Tab", "Hide the controls"),
    ];

    /// <summary>A road vehicle's own keys (control/RoadCarKeys.cs), in the same rows when one is driven.</summary>
    static readonly (string Keys, string What)[] s_roadLines =
    [
        ("W / S, triggers", "Gas / brake; S from a stop backs up"),
        ("A / D, left stick", "Steer (in Tilt also the mouse)"),
        ("Space, B", "Handbrake"),
        ("H", "Horn"),
        ("C", "Camera view"),
        ("Tab", "Hide the controls"),
    ];

    readonly List<(Text Keys, Text What)> _ownRows = new();

    public Canvas? canvas;
    public GameObject? panel;

    public bool IsShown => panel is not null && panel.ActiveSelf;

    protected override void Awake()
    {
        canvas = UiBuilder.CreateCanvas(GameObject.Scene, "OnBoardHelp", SortOrder);
        panel = UiBuilder.CreateImage(canvas.GameObject, "HelpPanel", new ColorRgba(10, 14, 20, 220)).GameObject;
        var rect = panel.GetComponent<RectTransform>()!;
        int lines = s_trainLines.Length + OnBoardKeys.Bindings.Count + 2;
        float height = lines * LineHeight + 2 * Margin;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(Width, height);
        AddLine(0, "Keys and controller  (F1 closes)", TextAnchor.MiddleCenter, height);
        int row = 1;
        foreach (var (keys, what) in s_trainLines)
        {
            var k = AddLine(row, keys, TextAnchor.MiddleLeft, height);
            _ownRows.Add((k, AddLine(row++, what, TextAnchor.MiddleRight, height)));
        }
        foreach (var b in OnBoardKeys.Bindings)
        {
            AddLine(row, b.KeyLabel, TextAnchor.MiddleLeft, height);
            AddLine(row++, b.What, TextAnchor.MiddleRight, height);
        }
        AddLine(lines - 1, "Brake lamps follow the brake", TextAnchor.MiddleCenter, height);
        panel.SetActive(false);
    }

    Text AddLine(int row, string text, TextAnchor anchor, float panelHeight)
    {
        var label = UiBuilder.CreateText(panel!, "Help " + row + " " + anchor, text, 30, ColorRgba.White, anchor);
        var r = label.GetComponent<RectTransform>()!;
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1f);
        r.SizeDelta = new Vector2(Width - 2 * Margin, LineHeight);
        r.AnchoredPosition = new Vector2(0f, -Margin - LineHeight * (row + 0.5f));
        return label;
    }

    public void Toggle()
    {
        if (panel is null) return;
        if (!panel.ActiveSelf)
        {
            // The vehicle's own keys: a road vehicle's or the train's, whichever is driven now.
            bool road = DrivenVehicle.Of(Engine)?.Vehicle?.GetComponent<IDrivingInput>() is not null;
            var lines = road ? s_roadLines : s_trainLines;
            for (int i = 0; i < _ownRows.Count && i < lines.Length; i++)
                (_ownRows[i].Keys.Value, _ownRows[i].What.Value) = lines[i];
        }
        panel.SetActive(!panel.ActiveSelf);
    }

    protected override void OnDestroy()
    {
        if (canvas is not null && !canvas.IsDestroyed) Destroy(canvas.GameObject);
    }
}
