/*
 * Fills the engine's input sample once a frame, from raylib's devices or from a list of scripted
 * events. Install parses the --inject texts into InjectedClick values, reports those it can't
 * read, and makes a RaylibInputDevice the engine's input device; disposing its result puts the
 * virtual device back. Sample reads the window size and then takes one of two ways: the live
 * devices, or SampleScripted, which compares the engine's frame count with each event's frame to
 * decide what is held down and where the pointer is.
 */
using System.Globalization;
using System.Numerics;
using Lintas.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Lintas.Desktop;

/// <summary>
/// Puts the window's keyboard, mouse, wheel and game controllers behind the engine's input. In a
/// screenshot run the real devices are ignored, so the picture does not depend on where the
/// desktop's pointer happens to be; the run replays only the --inject events.
/// </summary>
internal static class DesktopInput
{
    /// <summary>
    /// A text that can't be parsed is logged and skipped, and the others still count. The caller
    /// disposes the result to detach the device.
    /// </summary>
    public static IDisposable? Install(Engine engine, GameOptions options)
    {
        // A screenshot path is what makes a run scripted; without one the parsed events are
        // dropped with a warning.
        bool scripted = options.ScreenshotPath is not null;
        var clicks = new List<InjectedClick>();
        foreach (var spec in options.Inject)
        {
            if (InjectedClick.TryParse(spec, out var click)) clicks.Add(click);
            else engine.Log.Error($"--inject '{spec}' is not of the form click:X,Y@FRAME (window pixels from the top left, frame from 1), drag:X,Y>X,Y@FRAME, wheel:NOTCHES@FRAME or key:NAME@FRAME; it is ignored.");
        }
        if (!scripted && clicks.Count > 0) engine.Log.Warning("--inject only replays in screenshot runs (--screenshot).");
        var device = new RaylibInputDevice(engine, scripted, scripted ? clicks : []);
        engine.Input.Device = device;
        return new Restore(engine);
    }

    /// <summary>
    /// Looks up the virtual device when disposed, not when created.
    /// </summary>
    sealed class Restore(Engine engine) : IDisposable
    {
        public void Dispose() => engine.Input.Device = engine.Input.Virtual;
    }
}

/// <summary>
/// A click replayed at a window pixel, or a key press: the button or key goes down on
/// <see cref="Frame"/> and up two frames later. A drag holds the button while the pointer moves
/// evenly from (X, Y) to (X2, Y2) over <see cref="DragFrames"/> frames. A wheel event turns the
/// wheel by <see cref="Wheel"/> notches (positive away from the player) on each of as many frames,
/// at the pointer (the window's centre before any click).
/// </summary>
internal readonly record struct InjectedClick(float X, float Y, int Frame, Key Key = Key.None, bool Drag = false, float X2 = 0f, float Y2 = 0f, float Wheel = 0f)
{
    public const int HoldFrames = 2;
    public const int DragFrames = 30;

    /// <summary>
    /// Frames the event lasts, counted from its own. Starting at frame 10, a click covers 10 and
    /// 11, a drag or wheel event 10 to 39.
    /// </summary>
    public int Held => Drag || Wheel != 0f ? DragFrames : HoldFrames;

    /// <summary>
    /// Prefixes are case-sensitive and numbers use the invariant culture, so a text means the same
    /// on every machine. When the result is false, click is left at its default.
    /// </summary>
    public static bool TryParse(string text, out InjectedClick click)
    {
        click = default;
        if (text.StartsWith("key:", StringComparison.Ordinal))
        {
            int sep = text.LastIndexOf('@');
            // The name starts at index 4, so a separator at 4 means an empty name, and a missing
            // one gives -1; both are refused.
            if (sep < 5) return false;
            var key = Input.KeyFromName(text[4..sep]);
            // NumberStyles.None takes digits alone, so a sign or a space in the frame number is
            // refused.
            if (key == Key.None || !int.TryParse(text.AsSpan(sep + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int keyFrame) || keyFrame < 1) return false;
            click = new InjectedClick(0, 0, keyFrame, key);
            return true;
        }
        if (text.StartsWith("wheel:", StringComparison.Ordinal))
        {
            int sep = text.LastIndexOf('@');
            var inv0 = CultureInfo.InvariantCulture;
            // "wheel:-2@10" has its separator at 8 and gives -2 notches. Zero is refused because a
            // Wheel other than 0 is what marks a wheel event later on.
            if (sep < 7 || !float.TryParse(text.AsSpan(6, sep - 6), NumberStyles.Float, inv0, out float notches) || !float.IsFinite(notches) || notches == 0f) return false;
            if (!int.TryParse(text.AsSpan(sep + 1), NumberStyles.None, inv0, out int wheelFrame) || wheelFrame < 1) return false;
            click = new InjectedClick(0, 0, wheelFrame, Wheel: notches);
            return true;
        }
        bool drag = text.StartsWith("drag:", StringComparison.Ordinal);
        if (!drag && !text.StartsWith("click:", StringComparison.Ordinal)) return false;
        // Cuts off the prefix, five characters for "drag:" and six for "click:", so both forms
        // share the parsing of the frame.
        var body = text.AsSpan(drag ? 5 : 6);
        int at = body.IndexOf('@');
        if (at < 0) return false;
        var inv = CultureInfo.InvariantCulture;
        if (!int.TryParse(body[(at + 1)..], NumberStyles.None, inv, out int frame) || frame < 1) return false;
        var points = body[..at];
        if (!drag)
        {
            if (!Point(points, out float x, out float y)) return false;
            click = new InjectedClick(x, y, frame);
            return true;
        }
        // "drag:10,20>110,20@5" arrives here as "10,20>110,20" and becomes a drag from (10, 20) to
        // (110, 20) starting on frame 5.
        int arrow = points.IndexOf('>');
        if (arrow < 0 || !Point(points[..arrow], out float x1, out float y1) || !Point(points[(arrow + 1)..], out float x2, out float y2)) return false;
        click = new InjectedClick(x1, y1, frame, Drag: true, X2: x2, Y2: y2);
        return true;
    }

    /// <summary>"X,Y" in window pixels, both finite and not negative.</summary>
    static bool Point(ReadOnlySpan<char> xy, out float x, out float y)
    {
        // Set first so that every return has values; after a failure x may already hold a parsed
        // number, which the callers discard.
        x = y = 0f;
        int comma = xy.IndexOf(',');
        if (comma < 0) return false;
        var inv = CultureInfo.InvariantCulture;
        // The split is at the first comma and this number style allows no thousands separators, so
        // "1,2,3" fails on its second half.
        if (!float.TryParse(xy[..comma], NumberStyles.Float, inv, out x) || !float.TryParse(xy[(comma + 1)..], NumberStyles.Float, inv, out y)) return false;
        return float.IsFinite(x) && float.IsFinite(y) && x >= 0 && y >= 0;
    }

    /// <summary>Where the pointer is <paramref name="frame"/> frames into the event.</summary>
    public Vector2 PointerAt(int frame)
    {
        if (!Drag) return new Vector2(X, Y);
        // Divides by 29, not 30, so the last held frame reaches the end point. From X 0 to X2 58,
        // frame 0 gives 0, frame 1 gives 2 and frame 29 gives 58.
        float t = Math.Clamp((float)frame / (DragFrames - 1), 0f, 1f);
        return new Vector2(X + (X2 - X) * t, Y + (Y2 - Y) * t);
    }
}

/// <summary>Reads raylib's keyboard, mouse and gamepads once a frame.</summary>
internal sealed class RaylibInputDevice(Engine engine, bool scripted, List<InjectedClick> clicks) : IInputDevice
{
    /// <summary>
    /// Pairs of engine key and raylib key; a key without a pair here is not read from the keyboard.
    /// </summary>
    static readonly (Key Key, KeyboardKey Raylib)[] s_keys = BuildKeys();

    // Controller buttons in the order "joystick N button M" counts them (see PadButton).
    static readonly GamepadButton[] s_padButtons =
    [
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.MiddleLeft, GamepadButton.MiddleRight,
        GamepadButton.LeftThumb, GamepadButton.RightThumb, GamepadButton.Middle,
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight,
        GamepadButton.LeftTrigger2, GamepadButton.RightTrigger2,
    ];

    /// <summary>
    /// Used in scripted runs. Once set it stays set, and the pointer rests at _injectedAt between
    /// events and after the last one.
    /// </summary>
    bool _injectedPointer;
    Vector2 _injectedAt;

    public void Sample(InputSample s)
    {
        // Read before the branch, because a scripted wheel event needs the size to find the
        // window's centre.
        s.ScreenWidth = GetScreenWidth();
        s.ScreenHeight = GetScreenHeight();
        if (scripted)
        {
            SampleScripted(s);
            return;
        }
        s.PointerPresent = IsCursorOnScreen();
        s.Pointer = GetMousePosition();
        // One bit a button: left 1, right 2, middle 4, so left and middle together give 5.
        s.MouseButtons = (IsMouseButtonDown(MouseButton.Left) ? 1 : 0) | (IsMouseButtonDown(MouseButton.Right) ? 2 : 0) | (IsMouseButtonDown(MouseButton.Middle) ? 4 : 0);
        s.Wheel = GetMouseWheelMove();
        foreach (var (key, rk) in s_keys) s.Keys[(int)key] = IsKeyDown(rk);
        for (int p = 0; p < InputSample.MaxPads; p++)
        {
            // An absent pad is reset to the default, so nothing it held before it was unplugged
            // stays pressed.
            if (!IsGamepadAvailable(p)) { s.Pads[p] = default; continue; }
            uint buttons = 0;
            // The bit number is the position in s_padButtons, so reordering that table changes
            // what each bit means. LeftTrigger1 stands at 4 and sets 16.
            for (int b = 0; b < s_padButtons.Length; b++)
                if (IsGamepadButtonDown(p, s_padButtons[b])) buttons |= 1u << b;
            s.Pads[p] = new PadState
            {
                Connected = true,
                // Raylib's stick Y grows downward; ours grows up.
                LeftStick = new Vector2(GetGamepadAxisMovement(p, GamepadAxis.LeftX), -GetGamepadAxisMovement(p, GamepadAxis.LeftY)),
                RightStick = new Vector2(GetGamepadAxisMovement(p, GamepadAxis.RightX), -GetGamepadAxisMovement(p, GamepadAxis.RightY)),
                Buttons = buttons,
                // Raylib's triggers rest at -1 and read 1 fully pulled.
                LeftTrigger = Math.Clamp((GetGamepadAxisMovement(p, GamepadAxis.LeftTrigger) + 1f) * 0.5f, 0f, 1f),
                RightTrigger = Math.Clamp((GetGamepadAxisMovement(p, GamepadAxis.RightTrigger) + 1f) * 0.5f, 0f, 1f),
            };
        }
    }

    /// <summary>
    /// Works out the state from the frame count and the whole event list each time. Where events
    /// overlap, the later one in the list decides the pointer and the wheel, while held keys add
    /// up.
    /// </summary>
    void SampleScripted(InputSample s)
    {
        int frame = engine.Time.FrameCount;
        // Everything starts released, so a key or button is down just in the frames where an event
        // below sets it.
        s.MouseButtons = 0;
        s.Wheel = 0;
        Array.Clear(s.Keys);
        Array.Clear(s.Pads);
        foreach (var c in clicks)
        {
            if (frame < c.Frame) continue;
            // Key events are dealt with first and leave the pointer alone; their X and Y are 0 and
            // must not be taken as a position.
            if (c.Key != Key.None)
            {
                if (frame < c.Frame + InjectedClick.HoldFrames) s.Keys[(int)c.Key] = true;
                continue;
            }
            if (c.Wheel != 0f)
            {
                if (frame >= c.Frame + c.Held) continue;
                s.Wheel = c.Wheel;
                // The centre is used just when no event has placed the pointer yet; after a click
                // the wheel turns where that click was.
                if (!_injectedPointer) (_injectedPointer, _injectedAt) = (true, new Vector2(s.ScreenWidth * 0.5f, s.ScreenHeight * 0.5f));
                continue;
            }
            if (frame < c.Frame + c.Held)
            {
                _injectedPointer = true;
                // Takes the frames since the start, so the first held frame asks for position 0.
                _injectedAt = c.PointerAt(frame - c.Frame);
                s.MouseButtons = 1;
            }
        }
        s.PointerPresent = _injectedPointer;
        s.Pointer = _injectedAt;
    }

    /// <summary>
    /// The loops step both enums together, so each run must have consecutive values in the same
    /// order on both sides. Keys outside such runs are paired by hand.
    /// </summary>
    static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.AddRange([
            (Key.KeypadEnter, KeyboardKey.KpEnter), (Key.KeypadPlus, KeyboardKey.KpAdd), (Key.KeypadMinus, KeyboardKey.KpSubtract),
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down), (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.Return, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Insert, KeyboardKey.Insert),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
            (Key.Slash, KeyboardKey.Slash), (Key.Backslash, KeyboardKey.Backslash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Quote, KeyboardKey.Apostrophe), (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket),
            (Key.BackQuote, KeyboardKey.Grave),
        ]);
        return list.ToArray();
    }
}
