using System.Numerics;
using Lintas.Platform;

namespace Lintas;

/// <summary>
/// Driving the game's input from code, for tests and the headless host: clicks on named
/// controls, sliders, keys and the pointer all go through the virtual input device and the
/// UI event system, exactly as a player's would. The screen is 1920×1080 unless changed.
/// </summary>
public sealed partial class LintasGame
{
    /// <summary>The code-driven input device (the one in use unless a desktop host swapped in its own).</summary>
    public VirtualInputDevice VirtualInput => Engine.Input.Virtual;

    /// <summary>Sets the window size the UI lays out for; takes effect on the next frame.</summary>
    public void SetScreenSize(int width, int height) => VirtualInput.SetScreenSize(width, height);

    /// <summary>
    /// Moves the pointer onto the centre of the active button named <paramref name="objectName"/>,
    /// presses and releases it, stepping a frame after each. Throws if there is no such active
    /// button or another control covers its centre.
    /// </summary>
    public void Click(string objectName)
    {
        var target = FindControl<Selectable>(objectName, "button");
        var centre = OnScreenCentre(target);
        PointerMove(centre);
        Step(1);
        PointerDown();
        Step(1);
        PointerUp();
        Step(1);
    }

    /// <summary>Sets the active slider named <paramref name="objectName"/> as if the player had dragged it there.</summary>
    public void SetSlider(string objectName, float value)
    {
        var slider = FindControl<Slider>(objectName, "slider");
        if (!slider.IsInteractable) throw new InvalidOperationException($"The slider '{objectName}' is not interactable.");
        slider.Value = value;
    }

    public void PressKey(Key key) => VirtualInput.SetKey(key, true);
    public void ReleaseKey(Key key) => VirtualInput.SetKey(key, false);

    /// <summary>Presses a key for one frame and releases it for the next.</summary>
    public void TapKey(Key key)
    {
        PressKey(key);
        Step(1);
        ReleaseKey(key);
        Step(1);
    }

    /// <summary>Moves the pointer to a screen point (origin bottom left, Y up, as the UI reports positions).</summary>
    public void PointerMove(Vector2 screen) =>
        VirtualInput.SetPointer(new Vector2(screen.X, VirtualInput.ScreenHeight - screen.Y));

    public void PointerDown(int button = 0) => VirtualInput.SetMouseButton(button, true);
    public void PointerUp(int button = 0) => VirtualInput.SetMouseButton(button, false);

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> frames, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        if (steps < 1) throw new ArgumentOutOfRangeException(nameof(steps));
        PointerMove(from);
        Step(1);
        PointerDown();
        Step(1);
        for (int i = 1; i <= steps; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Step(1);
        }
        PointerUp();
        Step(1);
    }

    /// <summary>Turns the mouse wheel for the next frame (the two-finger pinch stand-in).</summary>
    public void Scroll(float notches) => VirtualInput.Scroll(notches);

    /// <summary>Screen centre of a named control after laying the UI out for the current screen.</summary>
    public Vector2 ScreenCentreOf(string objectName) => OnScreenCentre(FindControl<Selectable>(objectName, "control"));

    T FindControl<T>(string objectName, string kind) where T : Component
    {
        var go = Engine.Find(objectName) ?? throw new InvalidOperationException($"No active {kind} named '{objectName}'.");
        var c = go.GetComponent<T>();
        if (c is null || c is Behaviour { IsActiveAndEnabled: false })
            throw new InvalidOperationException($"'{objectName}' is not an active {kind}.");
        return c;
    }

    Vector2 OnScreenCentre(Selectable target)
    {
        var events = Engine.EventSystem;
        events.Layout(VirtualInput.ScreenWidth, VirtualInput.ScreenHeight);
        var centre = target.ScreenCenter;
        var hit = events.Raycast(centre);
        if (hit is null || !hit.Transform.IsChildOf(target.Transform))
            throw new InvalidOperationException(hit is null
                ? $"'{target.Name}' takes no pointer at its centre {centre} (no raycast target there)."
                : $"'{target.Name}' is covered at its centre {centre} by '{hit.Name}'.");
        return centre;
    }
}
