namespace Lintas.Platform;

/// <summary>
/// Something attached to a <see cref="GameObject"/>. Plain components only hold data; the ones the
/// engine calls at its moments derive from <see cref="Behaviour"/>. Main thread only.
/// </summary>
public abstract class Component
{
    GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    public Engine Engine => GameObject.Engine;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool Awoken;

    internal void Attach(GameObject owner) => _gameObject = owner;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called once, the first time the object is active in the hierarchy.</summary>
    internal virtual void InvokeAwake() { }

    /// <summary>Brings the component's enabled state in line with its object's; behaviours fire their events here.</summary>
    internal virtual void RefreshLive() { }

    /// <summary>Called once when the component or its object is destroyed, after it was awake.</summary>
    internal virtual void InvokeDestroy() { }

    public override string ToString() => _gameObject is null ? GetType().Name : $"{_gameObject.Name} ({GetType().Name})";
}
