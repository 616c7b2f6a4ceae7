using System.Numerics;

namespace Lintas.Platform;

/// <summary>
/// Routes the pointer and the keyboard to the UI once a frame, before Update: lays out every
/// canvas for the input's screen size, finds the topmost raycast target under the pointer, sends
/// enter / exit, down / up / click and begin drag / drag / end drag to the handlers on it or its
/// parents, and moves the keyboard and controller focus (Tab, arrows, d-pad; Enter or A submits).
/// It also answers whether a pointer or touch is over a control. Main thread only.
/// </summary>
public sealed class EventSystem : IEngineSystem
{
    /// <summary>Pixels a press must travel before it becomes a drag (for handlers that are not sliders).</summary>
    public const float DragThreshold = 10f;

    readonly Engine _engine;
    readonly List<Canvas> _canvases = new();
    readonly PointerEventData _pointer = new();
    int _sequence;
    int _stamp;
    bool _orderDirty;
    int _layoutWidth, _layoutHeight;
    GameObject? _hovered;
    GameObject? _pressClick;
    bool _pressing;
    Selectable? _selected;

    internal EventSystem(Engine engine)
    {
        _engine = engine;
        _ = engine.Input;
    }

    public int Order => 100;

    /// <summary>The control with keyboard and controller focus, if any.</summary>
    public Selectable? Selected => _selected is { IsDestroyed: false, IsActiveAndEnabled: true } ? _selected : null;

    /// <summary>Where arrows and Enter start when nothing has focus yet (menus set it).</summary>
    public Selectable? FirstSelected { get; set; }

    /// <summary>True after the focus was moved by keys or a controller, until the next pointer press: the host draws a focus ring.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>Drawing order of root canvases, back to front.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    public void SetSelected(Selectable? selectable) => _selected = selectable;

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.Attach(this, ++_sequence);
        _canvases.Add(canvas);
        _orderDirty = true;
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void MarkOrderDirty() => _orderDirty = true;

    void SortCanvases()
    {
        if (!_orderDirty) return;
        // Insertion sort: few canvases, stable, allocation free.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j])) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        _orderDirty = false;
    }

    static bool Before(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.Sequence < b.Sequence;

    // ---- layout and raycasts ---------------------------------------------------------------

    /// <summary>Lays out every root canvas for a window of this size (the renderer calls it with the real size).</summary>
    public void Layout(int width, int height)
    {
        SortCanvases();
        _stamp++;
        _layoutWidth = width;
        _layoutHeight = height;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsActiveAndEnabled && c.IsRoot) c.Layout(width, height, _stamp);
        }
    }

    /// <summary>Lays out again for the input's screen size, after a change made between frames.</summary>
    public void Refresh() => Layout(_engine.Input.ScreenWidth, _engine.Input.ScreenHeight);

    bool Laid(Canvas c) => c.LayoutStamp == _stamp && c.IsActiveAndEnabled && c.IsRoot;

    /// <summary>The topmost graphic that takes pointers at a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        for (int ci = _canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = _canvases[ci];
            if (!Laid(canvas)) continue;
            var list = canvas.Graphics;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var g = list[i];
                if (g.RaycastTarget && g.GroupBlocksRaycasts && !g.IsDestroyed && g.IsActiveAndEnabled && g.Hit(screen)) return g;
            }
        }
        return null;
    }

    /// <summary>Is the mouse pointer (id -1) or the touch with this finger id over a control?</summary>
    public bool IsPointerOverGameObject(int pointerId = -1)
    {
        var input = _engine.Input;
        if (pointerId < 0) return input.MousePresent && Raycast(input.MousePosition) is not null;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.FingerId == pointerId) return Raycast(t.Position) is not null;
        }
        return false;
    }

    // ---- the frame's routing ---------------------------------------------------------------

    void IEngineSystem.BeforeUpdate()
    {
        var input = _engine.Input;
        Layout(input.ScreenWidth, input.ScreenHeight);
        if (_selected is not null && Selected is null) _selected = null;
        RoutePointer(input);
        Navigate(input);
    }

    void RoutePointer(Input input)
    {
        var pos = input.MousePosition;
        var hitGraphic = input.MousePresent ? Raycast(pos) : null;
        var hit = hitGraphic?.GameObject;
        var e = _pointer;
        e.PointerId = -1;
        e.Delta = pos - e.Position;
        e.Position = pos;
        e.PointerCurrentRaycast = hit;

        if (hit != _hovered)
        {
            var old = _hovered;
            _hovered = hit;
            SendExit(old, hit);
            SendEnter(hit, old);
        }

        if (input.GetMouseButtonDown(0) && !_pressing)
        {
            _pressing = true;
            FocusVisible = false;
            _selected = null;
            e.Reset();
            e.PressPosition = pos;
            e.Delta = Vector2.Zero;
            e.Dragging = false;
            var down = Find<IPointerDownHandler>(hit, out var downObj);
            if (down is not null) Guard(downObj!, down, e, static (h, ev) => h.OnPointerDown(ev));
            Find<IPointerClickHandler>(hit, out _pressClick);
            e.PointerPress = downObj ?? _pressClick;
            Find<IDragHandler>(hit, out var dragObj);
            e.PointerDrag = dragObj;
        }
        else if (_pressing && input.GetMouseButton(0))
        {
            if (e.PointerDrag is { } dragObj && !e.PointerDrag.IsDestroyed)
            {
                if (!e.Dragging && e.Delta != Vector2.Zero &&
                    (Has<IImmediateDrag>(dragObj) || Vector2.Distance(pos, e.PressPosition) >= DragThreshold))
                {
                    e.Dragging = true;
                    if (Find<IBeginDragHandler>(dragObj, out var beginObj) is { } begin && beginObj == dragObj)
                        Guard(dragObj, begin, e, static (h, ev) => h.OnBeginDrag(ev));
                }
                if (e.Dragging && e.Delta != Vector2.Zero && Find<IDragHandler>(dragObj, out var o) is { } drag && o == dragObj)
                    Guard(dragObj, drag, e, static (h, ev) => h.OnDrag(ev));
            }
        }
        else if (_pressing)
        {
            _pressing = false;
            if (e.PointerPress is { IsDestroyed: false } pressObj && Find<IPointerUpHandler>(pressObj, out var upObj) is { } up && upObj == pressObj)
                Guard(pressObj, up, e, static (h, ev) => h.OnPointerUp(ev));
            if (_pressClick is { IsDestroyed: false } clickObj && Find<IPointerClickHandler>(hit, out var nowClick) is { } click && nowClick == clickObj)
                Guard(clickObj, click, e, static (h, ev) => h.OnPointerClick(ev));
            if (e.Dragging && e.PointerDrag is { IsDestroyed: false } dragObj && Find<IEndDragHandler>(dragObj, out var endObj) is { } end && endObj == dragObj)
                Guard(dragObj, end, e, static (h, ev) => h.OnEndDrag(ev));
            e.Dragging = false;
            e.PointerPress = null;
            e.PointerDrag = null;
            _pressClick = null;
        }
    }

    void SendExit(GameObject? from, GameObject? to)
    {
        for (var t = from?.Transform; t is not null; t = t.Parent)
        {
            if (to is not null && to.Transform.IsChildOf(t)) break;
            ForEach<IPointerExitHandler>(t.GameObject, static (h, ev) => h.OnPointerExit(ev));
        }
    }

    void SendEnter(GameObject? to, GameObject? from)
    {
        for (var t = to?.Transform; t is not null; t = t.Parent)
        {
            if (from is not null && from.Transform.IsChildOf(t)) break;
            ForEach<IPointerEnterHandler>(t.GameObject, static (h, ev) => h.OnPointerEnter(ev));
        }
    }

    void ForEach<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T h && IsLive(comps[i])) Guard(go, h, _pointer, call);
    }

    static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    /// <summary>The first live handler of type T on the object or its parents, and the object holding it.</summary>
    static T? Find<T>(GameObject? go, out GameObject? holder) where T : class
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T h && IsLive(comps[i]))
                {
                    holder = t.GameObject;
                    return h;
                }
            }
        }
        holder = null;
        return null;
    }

    static bool Has<T>(GameObject go) where T : class => Find<T>(go, out var holder) is not null && holder == go;

    void Guard<T>(GameObject go, T handler, PointerEventData e, Action<T, PointerEventData> call)
    {
        try { call(handler, e); }
        catch (Exception ex) { _engine.Log.Error($"Exception in a pointer handler on '{go.Name}': {ex}"); }
    }

    // ---- keyboard and controller focus -------------------------------------------------------

    // Set for each navigation step: a modal canvas with something to focus is up.
    bool _modal;

    bool HasFocusable(Canvas c)
    {
        foreach (var s in c.Selectables) if (s.IsInteractable) return true;
        return false;
    }

    /// <summary>Whether focus may move to <paramref name="c"/>'s controls: laid out, and not under a modal card.</summary>
    bool Navigable(Canvas c) => Laid(c) && (!_modal || c.Modal);

    void Navigate(Input input)
    {
        _modal = false;
        foreach (var c in _canvases) if (c.Modal && Laid(c) && HasFocusable(c)) { _modal = true; break; }
        bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (input.GetKeyDown(Key.Tab)) { Cycle(back ? -1 : 1); return; }

        MoveDirection? dir =
            input.GetKeyDown(Key.LeftArrow) || PadDown(input, PadButton.DPadLeft) ? MoveDirection.Left :
            input.GetKeyDown(Key.RightArrow) || PadDown(input, PadButton.DPadRight) ? MoveDirection.Right :
            input.GetKeyDown(Key.UpArrow) || PadDown(input, PadButton.DPadUp) ? MoveDirection.Up :
            input.GetKeyDown(Key.DownArrow) || PadDown(input, PadButton.DPadDown) ? MoveDirection.Down :
            null;
        bool submit = input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter) || PadDown(input, PadButton.A);
        if (dir is null && !submit) return;

        var current = Selected;
        // Focus left on a control under a card that has come up counts as none.
        if (current is not null && _modal && IndexOf(current) < 0) current = null;
        if (current is null)
        {
            // Arrows and Enter only take over the UI where a menu asked for it (or a card is up).
            var first = FirstSelected is { IsInteractable: true } f && (!_modal || IndexOf(f) >= 0) ? f : _modal ? FirstNavigable() : null;
            if (first is null) return;
            _selected = first;
            FocusVisible = true;
            return;
        }
        FocusVisible = true;
        if (submit)
        {
            if (current.IsInteractable && current is ISubmitHandler s)
            {
                try { s.OnSubmit(); }
                catch (Exception ex) { _engine.Log.Error($"Exception in a submit handler on '{current.Name}': {ex}"); }
            }
            return;
        }
        if (current is IMoveHandler m && m.OnMove(dir!.Value)) return;
        var next = FindInDirection(current, dir!.Value);
        if (next is not null) _selected = next;
    }

    static bool PadDown(Input input, PadButton b)
    {
        for (int p = 0; p < InputSample.MaxPads; p++)
            if (input.GetButtonDown(PadName(p, (int)b))) return true;
        return false;
    }

    static readonly string[,] s_padNames = BuildPadNames();

    static string[,] BuildPadNames()
    {
        var names = new string[InputSample.MaxPads, 17];
        for (int p = 0; p < InputSample.MaxPads; p++)
            for (int b = 0; b < 17; b++) names[p, b] = $"joystick {p + 1} button {b}";
        return names;
    }

    static string PadName(int pad, int button) => s_padNames[pad, button];

    Selectable? FindInDirection(Selectable from, MoveDirection dir)
    {
        var d = dir switch
        {
            MoveDirection.Left => -Vector2.UnitX,
            MoveDirection.Right => Vector2.UnitX,
            MoveDirection.Up => Vector2.UnitY,
            _ => -Vector2.UnitY,
        };
        var origin = from.ScreenCenter;
        Selectable? best = null;
        float bestScore = 0;
        foreach (var canvas in _canvases)
        {
            if (!Navigable(canvas)) continue;
            foreach (var s in canvas.Selectables)
            {
                if (s == from || !s.IsInteractable) continue;
                var off = s.ScreenCenter - origin;
                float dot = Vector2.Dot(d, off);
                if (dot <= 0) continue;
                // Near and straight ahead wins over far or off to the side.
                float score = dot / off.LengthSquared();
                if (score > bestScore) { bestScore = score; best = s; }
            }
        }
        return best;
    }

    void Cycle(int step)
    {
        FocusVisible = true;
        int total = 0;
        foreach (var c in _canvases) if (Navigable(c)) total += c.Selectables.Count;
        if (total == 0) return;
        int at = -1;
        if (Selected is { } cur) at = IndexOf(cur);
        for (int k = 1; k <= total; k++)
        {
            int i = ((at < 0 ? (step > 0 ? -1 : 0) : at) + step * k % total + total * 2) % total;
            var s = At(i);
            if (s is { IsInteractable: true }) { _selected = s; return; }
        }
    }

    int IndexOf(Selectable s)
    {
        int i = 0;
        foreach (var c in _canvases)
        {
            if (!Navigable(c)) continue;
            int k = c.Selectables.IndexOf(s);
            if (k >= 0) return i + k;
            i += c.Selectables.Count;
        }
        return -1;
    }

    Selectable? FirstNavigable()
    {
        foreach (var c in _canvases)
            if (Navigable(c))
                foreach (var s in c.Selectables)
                    if (s.IsInteractable) return s;
        return null;
    }

    Selectable? At(int index)
    {
        foreach (var c in _canvases)
        {
            if (!Navigable(c)) continue;
            if (index < c.Selectables.Count) return c.Selectables[index];
            index -= c.Selectables.Count;
        }
        return null;
    }
}
