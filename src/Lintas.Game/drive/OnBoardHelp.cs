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
    // Over the middle and a little up: clear above the bottom-right buttons (FORWARD, LAMP, HORN).
    const float LineHeight = 30f, Width = 1160f, Margin = 20f, Raise = 24f;
    const int FontSize = 22;

    /// <summary>The train's own controls (control/TrainKeys.cs), listed with the on-board ones.</summary>
    static readonly (string Keys, string What)[] s_trainLines =
    [
        ("W / S", "Throttle up / down"),
        ("E or Space / Q", "Brake lever applied / released"),
        ("R", "Forward / reverse"),
        ("H", "Horn"),
        ("C", "Camera view"),
        ("Tab", "Hide the controls"),
    ];

    /// <summary>The game's own keys, the same in every scene.</summary>
    static readonly (string Keys, string What)[] s_gameLines =
    [
        ("Esc", "Pause menu"),
        ("F1", "This list"),
        ("F3", "Frame-time overlay"),
        ("F11", "Fullscreen"),
        ("F12", "Screenshot"),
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
        ("F4", "Input read-out"),
    ];

    /// <summary>The winch's keys (control/winchScript.cs), after the road vehicle's while one with a winch is driven.</summary>
    static readonly (string Keys, string What)[] s_winchLines =
    [
        ("Click a yellow post", "Winch: make the cable fast"),
        ("G / T, controller X / Y", "Winch: reel in / pay out (hold)"),
        ("Y, controller A", "Winch: let go"),
    ];

    /// <summary>Rows for the driven vehicle's own keys: enough for the longest list.</summary>
    static readonly int s_ownRowCount = Math.Max(s_trainLines.Length, s_roadLines.Length + s_winchLines.Length);

    readonly List<(Text Keys, Text What)> _ownRows = new();

    public Canvas? canvas;
    public GameObject? panel;

    public bool IsShown => panel is not null && panel.ActiveSelf;

    protected override void Awake()
    {
        canvas = UiBuilder.CreateCanvas(GameObject.Scene, "OnBoardHelp", SortOrder);
        panel = UiBuilder.CreateImage(canvas.GameObject, "HelpPanel", new ColorRgba(10, 14, 20, 245)).GameObject;
        var rect = panel.GetComponent<RectTransform>()!;
        // Two columns of rows, so the list is short enough to stay clear of the bottom buttons.
        int entries = s_ownRowCount + OnBoardKeys.Bindings.Count + s_gameLines.Length;
        int perColumn = (entries + 1) / 2;
        int lines = perColumn + 2;
        float guideRow = 72f;
        float height = lines * LineHeight + 2 * Margin + guideRow;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(Width, height);
        rect.AnchoredPosition = new Vector2(0f, Raise);
        AddLine(0, -1, "Keys and controller  (F1 closes)", TextAnchor.MiddleCenter);
        int entry = 0;
        (int Row, int Column) Next() { int e = entry++; return (1 + e % perColumn, e / perColumn); }
        for (int i = 0; i < s_ownRowCount; i++)
        {
            var (keys, what) = i < s_trainLines.Length ? s_trainLines[i] : ("", "");
            var (row, column) = Next();
            _ownRows.Add((AddLine(row, column, keys, TextAnchor.MiddleLeft), AddLine(row, column, what, TextAnchor.MiddleRight)));
        }
        foreach (var b in OnBoardKeys.Bindings)
        {
            var (row, column) = Next();
            AddLine(row, column, b.KeyLabel, TextAnchor.MiddleLeft);
            AddLine(row, column, b.What, TextAnchor.MiddleRight);
        }
        foreach (var (keys, what) in s_gameLines)
        {
            var (row, column) = Next();
            AddLine(row, column, keys, TextAnchor.MiddleLeft);
            AddLine(row, column, what, TextAnchor.MiddleRight);
        }
        AddLine(lines - 1, -1, "Brake lamps follow the brake", TextAnchor.MiddleCenter);
        var again = UiBuilder.CreateButton(panel, "ButtonShowGuide", "Show the first-trip guide", new ColorRgba(232, 140, 32), new ColorRgba(20, 20, 24), 26);
        var r = again.GetComponent<RectTransform>()!;
        r.Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(420f, 54f));
        again.OnClick.AddListener(ShowGuide);
        panel.SetActive(false);
    }

    /// <summary>A line in column 0 (left) or 1 (right), or across the panel for column −1.</summary>
    Text AddLine(int row, int column, string text, TextAnchor anchor)
    {
        var label = UiBuilder.CreateText(panel!, "Help " + row + " " + column + " " + anchor, text, FontSize, ColorRgba.White, anchor);
        var r = label.GetComponent<RectTransform>()!;
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1f);
        float columnWidth = (Width - 3 * Margin) * 0.5f;
        float x = column < 0 ? 0f : (column == 0 ? -1f : 1f) * (columnWidth + Margin) * 0.5f;
        r.SizeDelta = new Vector2(column < 0 ? Width - 2 * Margin : columnWidth, LineHeight);
        r.AnchoredPosition = new Vector2(x, -Margin - LineHeight * (row + 0.5f));
        return label;
    }

    public void Toggle()
    {
        if (panel is null) return;
        if (!panel.ActiveSelf)
        {
            // The vehicle's own keys: a road vehicle's or the train's, whichever is driven now.
            var driven = DrivenVehicle.Of(Engine);
            bool road = driven?.Vehicle?.GetComponent<IDrivingInput>() is not null;
            var lines = road ? s_roadLines : s_trainLines;
            var more = road && driven!.Winch is not null ? s_winchLines : Array.Empty<(string, string)>();
            for (int i = 0; i < _ownRows.Count; i++)
                (_ownRows[i].Keys.Value, _ownRows[i].What.Value) =
                    i < lines.Length ? lines[i] : i - lines.Length < more.Length ? more[i - lines.Length] : ("", "");
        }
        panel.SetActive(!panel.ActiveSelf);
    }

    /// <summary>Closes this list and runs the first-trip guide from its first step.</summary>
    public void ShowGuide()
    {
        panel?.SetActive(false);
        Engine.FindObjectOfType<FirstTripGuide>()?.Restart();
    }

    protected override void OnDestroy()
    {
        if (canvas is not null && !canvas.IsDestroyed) Destroy(canvas.GameObject);
    }
}
