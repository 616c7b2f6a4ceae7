using System.Numerics;

namespace Lintas.Platform;

/// <summary>
/// Keys, pointer, touches, named axes and buttons and the tilt stand-in for one frame, sampled
/// from <see cref="Device"/> at the start of every frame. Screen positions have their origin at
/// the bottom left with Y up, the way the UI lays out; <see cref="ToWindowPixel"/> converts.
/// The mouse is touch 0 while a button is held; a wheel turn is a two-finger pinch around the
/// pointer for that frame. Main thread only.
/// </summary>
public sealed class Input : IEngineSystem
{
    /// <summary>Speed (per second) at which a key-driven axis moves toward its target, and falls back.</summary>
    public const float AxisSensitivity = 3f;
    public const float AxisGravity = 3f;
    /// <summary>Stick values inside this radius read as 0; the rest is rescaled to 0..1.</summary>
    public const float StickDeadZone = 0.19f;
    /// <summary>Spacing of the wheel's stand-in fingers, and how far one notch moves them apart.</summary>
    public const float PinchSpacing = 200f;
    public const float PinchPixelsPerNotch = 20f;
    /// <summary>Per second, how fast the key tilt leans over and rights itself.</summary>
    public const float KeyTiltRate = 2f;

    readonly Engine _engine;
    InputSample _cur = new(), _prev = new();
    readonly Touch[] _touches = new Touch[2];
    readonly Dictionary<string, Binding> _bindings = new(StringComparer.OrdinalIgnoreCase);
    IInputDevice _device;
    float _horizontal, _vertical, _keyTilt;
    double _mouseLastChange;
    Vector2 _mousePrev;
    bool _mouseTouchActive;
    bool _firstSample = true;

    internal Input(Engine engine)
    {
        _engine = engine;
        _device = Virtual = new VirtualInputDevice();
        AddBinding("Fire1", [Key.LeftControl, Key.Mouse0], 0);
        AddBinding("Fire2", [Key.LeftAlt, Key.Mouse1], 1);
        AddBinding("Fire3", [Key.LeftShift, Key.Mouse2], 2);
        AddBinding("Jump", [Key.Space], 3);
        AddBinding("Submit", [Key.Return, Key.KeypadEnter], 0);
        AddBinding("Cancel", [Key.Escape], 1);
    }

    public int Order => -1000;

    /// <summary>The device in use; the headless default is <see cref="Virtual"/>.</summary>
    public IInputDevice Device
    {
        get => _device;
        set => _device = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The code-driven device that is the default; stays reachable when a host swaps in its own.</summary>
    public VirtualInputDevice Virtual { get; }

    public int ScreenWidth => _cur.ScreenWidth;
    public int ScreenHeight => _cur.ScreenHeight;

    void IEngineSystem.BeginFrame()
    {
        (_prev, _cur) = (_cur, _prev);
        _device.Sample(_cur);
        if (_cur.ScreenWidth <= 0) _cur.ScreenWidth = 1;
        if (_cur.ScreenHeight <= 0) _cur.ScreenHeight = 1;
        _cur.Keys[(int)Key.Mouse0] = (_cur.MouseButtons & 1) != 0;
        _cur.Keys[(int)Key.Mouse1] = (_cur.MouseButtons & 2) != 0;
        _cur.Keys[(int)Key.Mouse2] = (_cur.MouseButtons & 4) != 0;
        if (_firstSample)
        {
            // Nothing was held before the first frame: what is down now went down now.
            _cur.CopyTo(_prev);
            Array.Clear(_prev.Keys);
            _prev.MouseButtons = 0;
            for (int i = 0; i < _prev.Pads.Length; i++) _prev.Pads[i].Buttons = 0;
            _mousePrev = MousePosition;
            _firstSample = false;
        }
        float dt = _engine.Time.UnscaledDeltaTime;
        UpdateTouches(dt);
        UpdateAxes(dt);
    }

    // ---- keys and buttons -------------------------------------------------------------------

    public bool GetKey(Key key) => IsValid(key) && _cur.Keys[(int)key];
    public bool GetKeyDown(Key key) => IsValid(key) && _cur.Keys[(int)key] && !_prev.Keys[(int)key];
    public bool GetKeyUp(Key key) => IsValid(key) && !_cur.Keys[(int)key] && _prev.Keys[(int)key];

    /// <summary>True if any key or mouse button is held.</summary>
    public bool AnyKey
    {
        get
        {
            foreach (bool k in _cur.Keys) if (k) return true;
            return false;
        }
    }

    static bool IsValid(Key key) => key > Key.None && key < Key.Count;

    /// <summary>
    /// A named button: "Fire1", "Fire2", "Fire3", "Jump", "Submit", "Cancel", a key name ("c",
    /// "space", "left ctrl") or a controller button ("joystick 1 button 10"; "joystick button 3"
    /// means that button on any controller). An unknown name throws <see cref="ArgumentException"/>.
    /// </summary>
    public bool GetButton(string name) => Resolve(name).Held(_cur);
    public bool GetButtonDown(string name) { var b = Resolve(name); return b.Held(_cur) && !b.Held(_prev); }
    public bool GetButtonUp(string name) { var b = Resolve(name); return !b.Held(_cur) && b.Held(_prev); }

    public bool GetKey(string name) => GetButton(name);
    public bool GetKeyDown(string name) => GetButtonDown(name);
    public bool GetKeyUp(string name) => GetButtonUp(name);

    public bool GetMouseButton(int button) => (uint)button <= 2 && (_cur.MouseButtons & (1 << button)) != 0;
    public bool GetMouseButtonDown(int button) => GetMouseButton(button) && (_prev.MouseButtons & (1 << button)) == 0;
    public bool GetMouseButtonUp(int button) => (uint)button <= 2 && !GetMouseButton(button) && (_prev.MouseButtons & (1 << button)) != 0;

    public PadState GetPad(int index) => (uint)index < InputSample.MaxPads ? _cur.Pads[index] : default;

    sealed class Binding
    {
        public Key[] Keys = [];
        public int PadButton = -1;
        /// <summary>-1: any controller.</summary>
        public int Pad = -1;

        public bool Held(InputSample s)
        {
            foreach (var k in Keys) if (s.Keys[(int)k]) return true;
            if (PadButton < 0) return false;
            for (int p = 0; p < s.Pads.Length; p++)
                if ((Pad < 0 || Pad == p) && s.Pads[p].Connected && s.Pads[p].IsDown(PadButton)) return true;
            return false;
        }
    }

    void AddBinding(string name, Key[] keys, int padButton) => _bindings[name] = new Binding { Keys = keys, PadButton = padButton };

    Binding Resolve(string name)
    {
        if (_bindings.TryGetValue(name, out var b)) return b;
        b = Parse(name) ?? throw new ArgumentException($"'{name}' names no key or button.", nameof(name));
        _bindings[name] = b;
        return b;
    }

    static Binding? Parse(string name)
    {
        string n = name.Trim().ToLowerInvariant();
        if (n.StartsWith("joystick ", StringComparison.Ordinal))
        {
            // "joystick 2 button 7" (controllers counted from 1) or "joystick button 7".
            var parts = n.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int pad = -1, at = 1;
            if (parts.Length == 4 && int.TryParse(parts[1], out int p) && p >= 1 && p <= InputSample.MaxPads) { pad = p - 1; at = 2; }
            if (parts.Length == at + 2 && parts[at] == "button" && int.TryParse(parts[at + 1], out int button) && button >= 0 && button < 32)
                return new Binding { Pad = pad, PadButton = button };
            return null;
        }
        var key = KeyFromName(n);
        return key == Key.None ? null : new Binding { Keys = [key] };
    }

    /// <summary>A key by its name ("a", "7", "space", "left ctrl", "up", or the enum name); None if unknown.</summary>
    public static Key KeyFromName(string name)
    {
        string n = name.Trim().ToLowerInvariant();
        if (n.Length == 1)
        {
            char c = n[0];
            if (c >= 'a' && c <= 'z') return Key.A + (c - 'a');
            if (c >= '0' && c <= '9') return Key.Alpha0 + (c - '0');
        }
        switch (n)
        {
            case "up": return Key.UpArrow;
            case "down": return Key.DownArrow;
            case "left": return Key.LeftArrow;
            case "right": return Key.RightArrow;
            case "enter": return Key.Return;
            case "esc": return Key.Escape;
            case "left shift": return Key.LeftShift;
            case "right shift": return Key.RightShift;
            case "left ctrl": return Key.LeftControl;
            case "right ctrl": return Key.RightControl;
            case "left alt": return Key.LeftAlt;
            case "right alt": return Key.RightAlt;
            case "mouse 0": return Key.Mouse0;
            case "mouse 1": return Key.Mouse1;
            case "mouse 2": return Key.Mouse2;
        }
        return Enum.TryParse<Key>(n.Replace(" ", ""), ignoreCase: true, out var k) && IsValid(k) ? k : Key.None;
    }

    // ---- pointer and touches ----------------------------------------------------------------

    /// <summary>The pointer in screen coordinates (origin bottom left, Y up).</summary>
    public Vector2 MousePosition => ToScreen(_cur.Pointer, _cur.ScreenHeight);
    public bool MousePresent => _cur.PointerPresent;
    public float MouseScrollDelta => _cur.Wheel;

    public Vector2 ToWindowPixel(Vector2 screen) => new(screen.X, _cur.ScreenHeight - screen.Y);
    public Vector2 ToScreen(Vector2 windowPixel) => ToScreen(windowPixel, _cur.ScreenHeight);
    static Vector2 ToScreen(Vector2 p, int height) => new(p.X, height - p.Y);

    public int TouchCount { get; private set; }

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount) throw new ArgumentOutOfRangeException(nameof(index), $"There are {TouchCount} touches.");
        return _touches[index];
    }

    void UpdateTouches(float dt)
    {
        var pos = MousePosition;
        var delta = pos - _mousePrev;
        double now = _engine.Time.UnscaledTimeExact;
        float sinceChange = (float)(now - _mouseLastChange);
        if (delta != Vector2.Zero) _mouseLastChange = now;
        _mousePrev = pos;

        bool held = GetMouseButton(0);
        TouchCount = 0;
        if (_cur.Wheel != 0 && _cur.PointerPresent)
        {
            // Wheel away from the player spreads the fingers (zoom in), toward pinches them.
            float move = _cur.Wheel * PinchPixelsPerNotch;
            float now2 = Math.Max(1f, PinchSpacing + move);
            float half = (now2 - PinchSpacing) * 0.5f;
            _touches[0] = new Touch(0, pos - new Vector2(now2 * 0.5f, 0), new Vector2(-half, 0), dt, TouchPhase.Moved);
            _touches[1] = new Touch(1, pos + new Vector2(now2 * 0.5f, 0), new Vector2(half, 0), dt, TouchPhase.Moved);
            TouchCount = 2;
            _mouseTouchActive = held;
            return;
        }
        if (held)
        {
            var phase = !_mouseTouchActive ? TouchPhase.Began : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches[0] = new Touch(0, pos, _mouseTouchActive ? delta : Vector2.Zero, sinceChange, phase);
            TouchCount = 1;
            _mouseTouchActive = true;
        }
        else if (_mouseTouchActive)
        {
            _touches[0] = new Touch(0, pos, delta, sinceChange, TouchPhase.Ended);
            TouchCount = 1;
            _mouseTouchActive = false;
        }
    }

    // ---- axes and tilt ------------------------------------------------------------------------

    /// <summary>"Horizontal" or "Vertical", smoothed: keys ramp at <see cref="AxisSensitivity"/> per second, sticks read directly.</summary>
    public float GetAxis(string name) => AxisIndex(name) == 0 ? _horizontal : _vertical;

    /// <summary>The axis without smoothing: -1, 0 or 1 from keys, or the stick past its dead zone.</summary>
    public float GetAxisRaw(string name) => AxisIndex(name) == 0 ? RawAxis(0) : RawAxis(1);

    static int AxisIndex(string name) => name switch
    {
        "Horizontal" => 0,
        "Vertical" => 1,
        _ => throw new ArgumentException($"'{name}' is not an axis (Horizontal, Vertical).", nameof(name)),
    };

    float KeyAxis(int axis) => axis == 0
        ? (Held(Key.RightArrow, Key.D) ? 1f : 0f) - (Held(Key.LeftArrow, Key.A) ? 1f : 0f)
        : (Held(Key.UpArrow, Key.W) ? 1f : 0f) - (Held(Key.DownArrow, Key.S) ? 1f : 0f);

    bool Held(Key a, Key b) => _cur.Keys[(int)a] || _cur.Keys[(int)b];

    float StickAxis(int axis)
    {
        float best = 0;
        foreach (var pad in _cur.Pads)
        {
            if (!pad.Connected) continue;
            float v = DeadZone(axis == 0 ? pad.LeftStick.X : pad.LeftStick.Y);
            if (MathF.Abs(v) > MathF.Abs(best)) best = v;
        }
        return best;
    }

    static float DeadZone(float v)
    {
        float a = MathF.Abs(v);
        if (a <= StickDeadZone) return 0f;
        return MathF.Sign(v) * MathF.Min(1f, (a - StickDeadZone) / (1f - StickDeadZone));
    }

    float RawAxis(int axis)
    {
        float keys = KeyAxis(axis), stick = StickAxis(axis);
        return MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;
    }

    void UpdateAxes(float dt)
    {
        _horizontal = Smooth(_horizontal, 0, dt);
        _vertical = Smooth(_vertical, 1, dt);

        // The tilt stand-in leans with A/D (or the arrows) the way a phone tilts, and rights itself.
        float lean = KeyAxis(0);
        _keyTilt = lean != 0 ? GameMath.MoveTowards(_keyTilt, lean, KeyTiltRate * dt) : GameMath.MoveTowards(_keyTilt, 0, KeyTiltRate * dt);
    }

    float Smooth(float value, int axis, float dt)
    {
        float stick = StickAxis(axis);
        float target = KeyAxis(axis);
        if (target != 0)
        {
            // Reversing snaps through zero so a change of direction answers at once.
            if (value != 0 && MathF.Sign(value) != MathF.Sign(target)) value = 0;
            value = GameMath.MoveTowards(value, target, AxisSensitivity * dt);
        }
        else value = GameMath.MoveTowards(value, 0, AxisGravity * dt);
        return MathF.Abs(stick) > MathF.Abs(value) ? stick : value;
    }

    /// <summary>
    /// Stand-in for a phone's accelerometer in g with the device held flat: X is the controller's
    /// left stick when it is pushed, else the lean from the A/D keys.
    /// </summary>
    public Vector3 Acceleration
    {
        get
        {
            float stick = StickAxis(0);
            return new Vector3(stick != 0 ? stick : _keyTilt, 0f, -1f);
        }
    }
}
