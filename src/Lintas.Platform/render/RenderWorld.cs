namespace Lintas.Platform;

/// <summary>Something kept in a <see cref="RenderList{T}"/>; the slot makes removal O(1).</summary>
public interface IRenderListItem
{
    int RenderListSlot { get; set; }
}

/// <summary>An unordered list with O(1) add and remove, read by the renderer every frame.</summary>
public sealed class RenderList<T> where T : class, IRenderListItem
{
    readonly List<T> _items = new();

    public int Count => _items.Count;
    public T this[int i] => _items[i];

    internal void Add(T item)
    {
        if (item.RenderListSlot >= 0) return;
        item.RenderListSlot = _items.Count;
        _items.Add(item);
    }

    internal void Remove(T item)
    {
        int slot = item.RenderListSlot;
        if (slot < 0) return;
        int last = _items.Count - 1;
        var moved = _items[last];
        _items[slot] = moved;
        moved.RenderListSlot = slot;
        _items.RemoveAt(last);
        item.RenderListSlot = -1;
    }
}

/// <summary>
/// Every live render component of the engine, kept up to date by the components' enable and
/// disable, so the renderer walks flat lists instead of the scene trees.
/// </summary>
public sealed class RenderWorld
{
    public RenderList<MeshRenderer> Renderers { get; } = new();
    public RenderList<Camera> Cameras { get; } = new();
    public RenderList<Light> Lights { get; } = new();
    public RenderList<LineRenderer> Lines { get; } = new();
    public RenderList<TextMesh> Texts { get; } = new();
    public RenderList<ParticleEmitter> Emitters { get; } = new();
    public RenderList<Terrain> Terrains { get; } = new();

    /// <summary>Counts renders; a renderer drawn in the latest one answers IsVisible.</summary>
    public int RenderStamp { get; private set; }

    /// <summary>Called by the host's renderer at the start of each frame's drawing.</summary>
    public void BeginRender() => RenderStamp++;
}
