using System.Numerics;

namespace Lintas.Platform;

/// <summary>
/// The root of a UI tree. Its children lay out in reference pixels (1920×1080 by default) scaled to
/// the window: the scale blends the width ratio and the height ratio by <see cref="MatchWidthOrHeight"/>
/// (0 follows the width, 1 the height), so any window size and aspect keeps the layout's proportions.
/// Canvases draw in ascending <see cref="SortOrder"/>; a disabled canvas neither draws nor takes pointers.
/// </summary>
public sealed class Canvas : Behaviour
{
    int _sortOrder;

    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public int SortOrder
    {
        get => _sortOrder;
        set { _sortOrder = value; _system?.MarkOrderDirty(); }
    }

    /// <summary>
    /// A card over the screen (a pause menu, a dialog): while it shows anything that takes focus,
    /// Tab, the arrows and the d-pad move only among modal canvases, never to the controls under it.
    /// </summary>
    public bool Modal { get; set; }

    internal int Sequence;
    EventSystem? _system;

    /// <summary>Graphics in drawing order after the last layout (back to front).</summary>
    internal readonly List<Graphic> Graphics = new();
    internal readonly List<Selectable> Selectables = new();
    internal int LayoutStamp = -1;
    internal int LayoutWidth, LayoutHeight;

    /// <summary>The graphics of the last layout in drawing order, back to front (what a renderer draws).</summary>
    public IReadOnlyList<Graphic> DrawList => Graphics;

    /// <summary>Reference pixels to window pixels for a window of this size.</summary>
    public float ScaleFor(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return 1f;
        float lw = MathF.Log2(windowWidth / MathF.Max(1f, ReferenceResolution.X));
        float lh = MathF.Log2(windowHeight / MathF.Max(1f, ReferenceResolution.Y));
        float m = GameMath.Clamp01(MatchWidthOrHeight);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    /// <summary>True for a canvas that is not inside another canvas; only these lay out and draw their trees.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    protected internal override void OnEnable()
    {
        _system = Engine.EventSystem;
        _system.Register(this);
    }

    protected internal override void OnDisable()
    {
        _system?.Unregister(this);
        Graphics.Clear();
        Selectables.Clear();
        LayoutStamp = -1;
    }

    /// <summary>Lays out this canvas's tree for a window of the given size; <paramref name="stamp"/> marks the pass.</summary>
    internal void Layout(int width, int height, int stamp)
    {
        Graphics.Clear();
        Selectables.Clear();
        LayoutStamp = stamp;
        LayoutWidth = width;
        LayoutHeight = height;
        var root = UiFrame.ForCanvas(this, width, height);
        Visit(GameObject, root, isRoot: true, 1f, true, true, stamp);
    }

    void Visit(GameObject go, in UiFrame parent, bool isRoot, float alpha, bool interactable, bool blocks, int stamp)
    {
        if (!go.ActiveInHierarchy) return;
        var rt = go.GetComponent<RectTransform>();
        UiFrame frame = isRoot ? parent : rt is not null ? UiFrame.Child(parent, rt) : parent;
        if (rt is not null)
        {
            rt.Frame = frame;
            rt.LayoutStamp = stamp;
        }
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
            if (g.IgnoreParentGroups) { alpha = g.Alpha; interactable = g.Interactable; blocks = g.BlocksRaycasts; }
            else { alpha *= g.Alpha; interactable &= g.Interactable; blocks &= g.BlocksRaycasts; }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Graphic gr when gr.IsActiveAndEnabled:
                    gr.Frame = frame;
                    gr.GroupAlpha = alpha;
                    gr.GroupBlocksRaycasts = blocks;
                    Graphics.Add(gr);
                    break;
                case Selectable s when s.IsActiveAndEnabled:
                    s.Frame = frame;
                    s.GroupInteractable = interactable;
                    Selectables.Add(s);
                    break;
            }
        }
        var tr = go.Transform;
        for (int i = 0; i < tr.ChildCount; i++)
            Visit(tr.GetChild(i).GameObject, frame, false, alpha, interactable, blocks, stamp);
    }

    internal void Attach(EventSystem system, int sequence)
    {
        _system = system;
        Sequence = sequence;
    }
}

/// <summary>
/// One alpha for a whole subtree, multiplied into the alpha of groups above it; it can also make the
/// subtree's controls non-interactable and let pointers through. A group at alpha 0 still takes
/// pointers unless <see cref="BlocksRaycasts"/> is off.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    float _alpha = 1f;

    /// <summary>0..1; values outside are clamped.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : GameMath.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }
}
