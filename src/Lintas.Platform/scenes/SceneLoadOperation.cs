namespace Lintas.Platform;

/// <summary>
/// A scene load or unload in progress. Poll <see cref="Progress"/> and <see cref="IsDone"/> from the
/// main thread; <see cref="Completed"/> fires on the main thread when it finishes.
/// </summary>
public sealed class SceneLoadOperation
{
    float _progress;

    internal SceneLoadOperation(string sceneName, bool additive, bool unload)
    {
        SceneName = sceneName;
        Additive = additive;
        IsUnload = unload;
    }

    public string SceneName { get; }
    public bool Additive { get; }
    public bool IsUnload { get; }

    /// <summary>0..1; reaches 1 together with <see cref="IsDone"/>.</summary>
    public float Progress => Volatile.Read(ref _progress);
    public bool IsDone { get; private set; }

    /// <summary>Set when the load failed (unknown scene, builder error); the operation is then done.</summary>
    public string? Error { get; private set; }

    /// <summary>The scene being built (null for an unload or before the builder runs).</summary>
    public Scene? Scene { get; internal set; }

    public event Action<SceneLoadOperation>? Completed;

    internal void SetProgress(float p) => Volatile.Write(ref _progress, Math.Clamp(p, 0f, 1f));

    internal void Complete(string? error = null)
    {
        if (IsDone) return;
        Error = error;
        SetProgress(1f);
        IsDone = true;
        Completed?.Invoke(this);
    }

    // Loader state, touched only by the scene manager.
    internal Task<object?>? PrepareTask;
    internal IEnumerator<float>? Slices;
    internal bool Waking;
    internal SceneBuilder? Builder;
    internal CancellationTokenSource? Cancel;
}
