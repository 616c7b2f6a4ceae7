using System.Numerics;

namespace Lintas.Platform;

/// <summary>
/// An input device driven by code: tests and the headless host hold keys, move and press the
/// pointer and turn the wheel here, and the next frame sees it. Main thread only.
/// </summary>
public sealed class VirtualInputDevice : IInputDevice
{
    readonly InputSample _state = new();

    public VirtualInputDevice(int screenWidth = 1920, int screenHeight = 1080) => SetScreenSize(screenWidth, screenHeight);

    public int ScreenWidth => _state.ScreenWidth;
    public int ScreenHeight => _state.ScreenHeight;

    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The screen size must be positive.");
        _state.ScreenWidth = width;
        _state.ScreenHeight = height;
    }

    /// <summary>Moves the pointer to a window pixel (origin top left).</summary>
    public void SetPointer(Vector2 windowPixel)
    {
        _state.Pointer = windowPixel;
        _state.PointerPresent = true;
    }

    public Vector2 Pointer => _state.Pointer;

    public void SetMouseButton(int button, bool down)
    {
        if ((uint)button > 2) throw new ArgumentOutOfRangeException(nameof(button), "Mouse buttons are 0, 1 and 2.");
        if (down) _state.MouseButtons |= 1 << button;
        else _state.MouseButtons &= ~(1 << button);
    }

    /// <summary>Turns the wheel by <paramref name="notches"/> during the next frame only.</summary>
    public void Scroll(float notches) => _state.Wheel += notches;

    public void SetKey(Key key, bool down)
    {
        if (key <= Key.None || key >= Key.Count) throw new ArgumentOutOfRangeException(nameof(key));
        _state.Keys[(int)key] = down;
    }

    public void SetPad(int index, Vector2 leftStick, uint buttons = 0, Vector2 rightStick = default, float leftTrigger = 0f, float rightTrigger = 0f)
    {
        if ((uint)index >= InputSample.MaxPads) throw new ArgumentOutOfRangeException(nameof(index));
        _state.Pads[index] = new PadState
        {
            Connected = true, LeftStick = leftStick, RightStick = rightStick, Buttons = buttons,
            LeftTrigger = Math.Clamp(leftTrigger, 0f, 1f), RightTrigger = Math.Clamp(rightTrigger, 0f, 1f),
        };
    }

    public void DisconnectPad(int index) => _state.Pads[index] = default;

    public void ReleaseAll()
    {
        Array.Clear(_state.Keys);
        _state.MouseButtons = 0;
        _state.Wheel = 0;
        Array.Clear(_state.Pads);
    }

    public void Sample(InputSample sample)
    {
        _state.CopyTo(sample);
        _state.Wheel = 0;
    }
}
