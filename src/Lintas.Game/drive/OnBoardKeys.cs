using Lintas.Control;
using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>
/// Keyboard and controller bindings for the on-board buttons of the driving screen: lamps, signals,
/// hazard, strobe, horns, doors, wipers and the stop buttons, plus the brake lamps following the
/// shared brake input.
/// F1 shows or hides <see cref="OnBoardHelp"/>. On the controller's object; added by the scene
/// controller when the scene does not carry one.
/// </summary>
public sealed class OnBoardKeys : Behaviour
{
    /// <summary>One binding: a key, optionally a controller button, what a press does and what a release does.</summary>
    public sealed record Binding(Key Key, PadButton? Pad, string What, Action<GameManager> Press, Action<GameManager>? Release = null)
    {
        // Resolved once: naming the button every frame would allocate.
        internal readonly string? PadName = Pad is { } p ? "joystick button " + (int)p : null;

        public string KeyLabel => Pad is { } p ? KeyName(Key) + "  (pad " + PadLabel(p) + ")" : KeyName(Key);

        static string KeyName(Key k) => k switch
        {
            >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (k - Key.Alpha0))).ToString(),
            Key.Comma => ",",
            Key.Period => ".",
            _ => k.ToString(),
        };

        static string PadLabel(PadButton p) => p switch
        {
            PadButton.DPadUp => "d-pad up",
            PadButton.DPadDown => "d-pad down",
            PadButton.DPadLeft => "d-pad left",
            PadButton.DPadRight => "d-pad right",
            PadButton.LeftBumper => "left bumper",
            PadButton.RightBumper => "right bumper",
            _ => p.ToString(),
        };
    }

    public const Key HelpKey = Key.F1;

    public static readonly IReadOnlyList<Binding> Bindings =
    [
        new(Key.L, PadButton.DPadUp, "Headlights", static g => g.TombolLampuUtama()),
        new(Key.K, PadButton.LeftBumper, "High beam (hold)", static g => g.TombolLampuJauh(), static g => g.TombolLampuJauhMati()),
        // Q/E, W/S, R, H, L, Space and Tab belong to the train's own controls (control/TrainKeys.cs).
        new(Key.Comma, PadButton.DPadLeft, "Left signal", static g => g.TombolLampuKiri()),
        new(Key.Period, PadButton.DPadRight, "Right signal", static g => g.TombolLampuKanan()),
        new(Key.X, PadButton.DPadDown, "Hazard lights", static g => g.TombolLampuHazard()),
        new(Key.B, null, "Strobe", static g => g.TombolLampuStrobo()),
        new(Key.J, null, "Special horn", static g => g.TombolSpecialHorn()),
        new(Key.Alpha1, null, "Left door", static g => g.BukaPintuKiri()),
        new(Key.Alpha2, null, "Right door", static g => g.BukaPintuKanan()),
        new(Key.Alpha3, null, "Engine cover", static g => g.BukaPintuAtas()),
        new(Key.Alpha4, null, "Luggage door", static g => g.BukaPintuBawah()),
        new(Key.V, null, "Wipers", static g => g.TombolWiper()),
        new(Key.F, PadButton.RightBumper, "Stop: board, load, ferry, fill up", static g => g.UseStop()),
    ];

    public GameManager? gameManager;
    public OnBoardHelp? help;
    bool _braking;

    protected override void Awake()
    {
        gameManager ??= GetComponent<GameManager>();
        help ??= GetComponent<OnBoardHelp>() ?? GameObject.AddComponent<OnBoardHelp>();
    }

    protected override void Update()
    {
        var gm = gameManager;
        if (gm is null || Lintas.Ads.NativeAds.MenuUp(Engine)) return;
        var input = Engine.Input;
        if (input.GetKeyDown(HelpKey)) help?.Toggle();

        for (int i = 0; i < Bindings.Count; i++)
        {
            var b = Bindings[i];
            if (input.GetKeyDown(b.Key) || (b.PadName is not null && input.GetButtonDown(b.PadName))) b.Press(gm);
            if (b.Release is not null && (input.GetKeyUp(b.Key) || (b.PadName is not null && input.GetButtonUp(b.PadName)))) b.Release(gm);
        }

        bool braking = GameInput.brakeAmount > 0f;
        if (braking == _braking) return;
        _braking = braking;
        if (braking) gm.TombolLampuRem();
        else gm.TombolLampuRemMati();
    }
}
