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
    const float LineHeight = 34f, Width = 860f, Margin = 24f;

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
        int lines = s_ownRowCount + OnBoardKeys.Bindings.Count + s_gameLines.Length + 2;
        float guideRow = 80f;
        float height = lines * LineHeight + 2 * Margin + guideRow;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(Width, height);
        AddLine(0, "Keys and controller  (F1 closes)", TextAnchor.MiddleCenter, height);
        int row = 1;
        for (int i = 0; i < s_ownRowCount; i++)
        {
            var (keys, what) = i < s_trainLines.Length ? s_trainLines[i] : ("", "");
            var k = AddLine(row, keys, TextAnchor.MiddleLeft, height);
            _ownRows.Add((k, AddLine(row++, what, TextAnchor.MiddleRight, height)));
        }
        foreach (var b in OnBoardKeys.Bindings)
        {
            AddLine(row, b.KeyLabel, TextAnchor.MiddleLeft, height);
            AddLine(row++, b.What, TextAnchor.MiddleRight, height);
        }
        foreach (var (keys, what) in s_gameLines)
        {
            AddLine(row, keys, TextAnchor.MiddleLeft, height);
            AddLine(row++, what, TextAnchor.MiddleRight, height);
        }
        AddLine(lines - 1, "Brake lamps follow the brake", TextAnchor.MiddleCenter, height);
        var again = UiBuilder.CreateButton(panel, "ButtonShowGuide", "Show the first-trip guide", new ColorRgba(232, 140, 32), new ColorRgba(20, 20, 24), 26);
        var r = again.GetComponent<RectTransform>()!;
        r.Place(new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(420f, 58f));
        again.OnClick.AddListener(ShowGuide);
        panel.SetActive(false);
    }

    Text AddLine(int row, string text, TextAnchor anchor, float panelHeight)
    {
        var label = UiBuilder.CreateText(panel!, "Help " + row + " " + anchor, text, 26, ColorRgba.White, anchor);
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
