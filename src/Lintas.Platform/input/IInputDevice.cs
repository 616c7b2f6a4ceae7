using System.Numerics;

namespace Lintas.Platform;

/// <summary>
/// A source of raw input. <see cref="Input"/> asks it once per frame, at the frame's start on the
/// main thread, to describe what is held right now; edges and smoothing are worked out by Input.
/// </summary>
public interface IInputDevice
{
    void Sample(InputSample sample);
}

/// <summary>State of one game controller in one frame. Stick Y is positive up.</summary>
public struct PadState
{
    public bool Connected;
    public Vector2 LeftStick;
    public Vector2 RightStick;
    /// <summary>Bit n is "button n" (see <see cref="PadButton"/>).</summary>
    public uint Buttons;
    /// <summary>The analogue triggers, 0 at rest to 1 fully pulled.</summary>
    public float LeftTrigger, RightTrigger;

    public readonly bool IsDown(int button) => (uint)button < 32 && (Buttons & (1u << button)) != 0;
}

/// <summary>
/// What a device reports for one frame. Positions are window pixels with the origin at the top
/// left, as windowing systems give them; <see cref="Input"/> turns them into screen coordinates.
/// </summary>
public sealed class InputSample
{
    public const int MaxPads = 4;

    public int ScreenWidth = 1920;
    public int ScreenHeight = 1080;
    /// <summary>False when the pointer is outside the window or there is none.</summary>
    public bool PointerPresent = true;
    public Vector2 Pointer;
    /// <summary>Bit 0 left, bit 1 right, bit 2 middle.</summary>
    public int MouseButtons;
    /// <summary>Wheel notches this frame, positive away from the player.</summary>
    public float Wheel;
    public readonly bool[] Keys = new bool[(int)Key.Count];
    public readonly PadState[] Pads = new PadState[MaxPads];

    public void CopyTo(InputSample other)
    {
        other.ScreenWidth = ScreenWidth;
        other.ScreenHeight = ScreenHeight;
        other.PointerPresent = PointerPresent;
        other.Pointer = Pointer;
        other.MouseButtons = MouseButtons;
        other.Wheel = Wheel;
        Array.Copy(Keys, other.Keys, Keys.Length);
        Array.Copy(Pads, other.Pads, Pads.Length);
    }
}
