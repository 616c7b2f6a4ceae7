using System.Numerics;

namespace Lintas.Platform;

/// <summary>
/// What a pointer handler is told. One instance per pointer is reused from event to event: read
/// it during the call, do not keep it. Positions are screen pixels, origin bottom left.
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object the press went to (its pointer-down or click handler), if any.</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The object receiving the drag, if any.</summary>
    public GameObject? PointerDrag { get; internal set; }
    /// <summary>The topmost raycast target under the pointer in this event.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool Used { get; private set; }

    /// <summary>Marks the event as handled.</summary>
    public void Use() => Used = true;

    internal void Reset() => Used = false;
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
/// <summary>Marks a drag handler that drags from the first pixel the pointer moves, with no threshold.</summary>
public interface IImmediateDrag { }

/// <summary>Enter, or controller A, on the focused control.</summary>
public interface ISubmitHandler { void OnSubmit(); }

public enum MoveDirection { Left, Right, Up, Down }

/// <summary>An arrow or d-pad press on the focused control; return true to keep the focus where it is.</summary>
public interface IMoveHandler { bool OnMove(MoveDirection direction); }

/// <summary>Listeners called in the order they were added. Raising it allocates nothing.</summary>
public sealed class UiEvent
{
    readonly List<Action> _listeners = new();

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    /// <summary>Calls every listener; one that throws is logged and the rest still run.</summary>
    public void Invoke(Log? log = null)
    {
        int n = _listeners.Count;
        for (int i = 0; i < n && i < _listeners.Count; i++)
        {
            try { _listeners[i](); }
            catch (Exception ex) when (log is not null) { log.Error($"Exception in a UI listener: {ex}"); }
        }
    }
}

/// <summary>Listeners taking one value, called in the order they were added.</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> _listeners = new();

    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke(T value, Log? log = null)
    {
        int n = _listeners.Count;
        for (int i = 0; i < n && i < _listeners.Count; i++)
        {
            try { _listeners[i](value); }
            catch (Exception ex) when (log is not null) { log.Error($"Exception in a UI listener: {ex}"); }
        }
    }
}
