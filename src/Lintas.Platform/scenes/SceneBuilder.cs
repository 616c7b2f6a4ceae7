namespace Lintas.Platform;

/// <summary>
/// Builds one named scene. A load first calls <see cref="Prepare"/> (a worker thread during an
/// asynchronous load: pure computation, no engine objects), then <see cref="Build"/> on the main
/// thread, which creates the objects and yields between slices so no frame stalls.
/// </summary>
public abstract class SceneBuilder
{
    public abstract string Name { get; }

    /// <summary>Heavy work off the main thread, such as terrain heights. Report progress in 0..1.</summary>
    public virtual object? Prepare(IProgress<float> progress, CancellationToken cancel) => null;

    /// <summary>Creates the objects. Each yielded value (0..1) ends a slice and reports how far it got.</summary>
    public abstract IEnumerable<float> Build(Scene scene, object? prepared);
}

/// <summary>A scene built in one go by a plain method; fine for small scenes.</summary>
public sealed class SimpleSceneBuilder(string name, Action<Scene> build) : SceneBuilder
{
    public override string Name { get; } = name;

    public override IEnumerable<float> Build(Scene scene, object? prepared)
    {
        build(scene);
        yield break;
    }
}

/// <summary>The scenes the game can load, by name.</summary>
public sealed class SceneCatalogue
{
    readonly Dictionary<string, SceneBuilder> _builders = new(StringComparer.Ordinal);

    public void Register(SceneBuilder builder) => _builders[builder.Name] = builder;
    public void Register(string name, Action<Scene> build) => Register(new SimpleSceneBuilder(name, build));
    public bool Contains(string name) => _builders.ContainsKey(name);
    public SceneBuilder? Get(string name) => _builders.TryGetValue(name, out var b) ? b : null;
    public IEnumerable<string> Names => _builders.Keys;
}
