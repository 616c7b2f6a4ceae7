/*
 * Drives a real engine from tests through its virtual input device and records the pointer events
 * that reach an object. Setters such as MoveTo, Down and Up only change device state; Frame lets
 * the engine act on it, and Press and Release combine the two. EventLog is attached to a panel's
 * object and read after the frames have run.
 */
using System.Numerics;
using Lintas.Platform;

namespace Lintas.Platform.Tests.Ui;

/// <summary>An engine with one canvas and a virtual pointer driven in screen coordinates (Y up).</summary>
internal sealed class UiFixture
{
    public readonly Engine Engine = new();
    public readonly Canvas Canvas;

    public UiFixture(int width = 1920, int height = 1080)
    {
        Canvas = UiBuilder.CreateCanvas(Engine.Scenes.ActiveScene, "Canvas");
        Screen(width, height);
    }

    public VirtualInputDevice Device => Engine.Input.Virtual;

    public void Screen(int width, int height) => Device.SetScreenSize(width, height);

    public Image Panel(string name, Vector2 anchor, Vector2 position, Vector2 size, GameObject? parent = null)
    {
        // Without a parent the panel goes directly under the canvas.
        var image = UiBuilder.CreateImage(parent ?? Canvas.GameObject, name, ColorRgba.White);
        image.GetComponent<RectTransform>()!.Place(anchor, position, size);
        return image;
    }

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++) Engine.Frame(1f / 60);
    }

    /// <summary>
    /// The device counts Y downwards, so it is flipped here: at height 1080, y = 640 becomes 440.
    /// The current height is used, so set the screen size before moving.
    /// </summary>
    public void MoveTo(Vector2 screen) => Device.SetPointer(new Vector2(screen.X, Device.ScreenHeight - screen.Y));
    public void Down() => Device.SetMouseButton(0, true);
    public void Up() => Device.SetMouseButton(0, false);

    public void Press(Vector2 at)
    {
        // The position is set before the button, so the frame sees the press at the new point.
        MoveTo(at);
        Down();
        Frame();
    }

    /// <summary>
    /// Lets go wherever the pointer was last moved to.
    /// </summary>
    public void Release()
    {
        Up();
        Frame();
    }
}

/// <summary>Writes down every pointer event it gets.</summary>
internal sealed class EventLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Overwritten by each event, so it holds the position of the latest one.
    /// </summary>
    public Vector2 LastPosition;

    void Add(string what, PointerEventData e)
    {
        Events.Add(what);
        LastPosition = e.Position;
    }

    public void OnPointerDown(PointerEventData e) => Add("down", e);
    public void OnPointerUp(PointerEventData e) => Add("up", e);
    public void OnPointerClick(PointerEventData e) => Add("click", e);
    public void OnBeginDrag(PointerEventData e) => Add("begin", e);
    public void OnDrag(PointerEventData e) => Add("drag", e);
    public void OnEndDrag(PointerEventData e) => Add("end", e);
}
