using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.Content;

/// <summary>
/// The next tile's meshes are made on its worker before the main thread builds its objects: mesh ids
/// rise as meshes are made, so one made on the main thread once the build has begun reads higher
/// than a mark taken as it begins.
/// </summary>
public sealed class TileMainThreadMeshTests : TripGame
{
    public TileMainThreadMeshTests() : base("tilemainmesh") { }

    /// <summary>The tile's own builder, with a mark taken on the main thread as its build begins.</summary>
    sealed class Marking(SceneBuilder tile) : SceneBuilder
    {
        public int Mark = -1;
        public override string Name => tile.Name;
        public override object? Prepare(IProgress<float> progress, CancellationToken cancel) => tile.Prepare(progress, cancel);
        public override IEnumerable<float> Build(Scene scene, object? prepared)
        {
            Mark = new Mesh("mark").Id;
            foreach (float f in tile.Build(scene, prepared)) yield return f;
        }
    }

    [Theory]
    [InlineData("Satu", "Tiga", "Terrain 2", 2)] // a side line, its freight yard and AI train
    [InlineData("Dua", "Lima", "Terrain 3", 3)] // the lake and the ferry
    public void Building_the_next_tile_makes_none_of_its_meshes_on_the_main_thread(string origin, string destination, string next, int tile)
    {
        var gm = StartTrip(origin, destination);
        if (tile == 3) gm.player!.Transform.Position = gm.RailsOf(2)!.GetComponent<Lintas.Rail.TrainManager>()!.pathPoint[^3].Transform.Position;
        var marking = new Marking(_game.Engine.Scenes.Catalogue.Get(next)!);
        _game.Engine.Scenes.Catalogue.Register(marking);
        _game.SetSlider("Throttle", 1f);
        bool Done() => gm.posisiZ == tile && _game.Engine.Scenes.IsLoaded(next) && !_game.Engine.Scenes.IsLoading && !gm.CanvasLoading!.ActiveSelf;
        Assert.True(_game.RunUntil(Done, 300f), "the tile change never finished");
        _game.Step(10); // the tile's objects started, the AI train's wagons spawned
        int mark = marking.Mark;
        Assert.True(mark > 0, "the build was never seen");
        var scene = _game.Engine.Scenes.GetScene(next)!;
        var meshes = scene.Roots.SelectMany(r => r.GetComponentsInChildren<MeshRenderer>(includeInactive: true)).Select(r => r.Mesh!).Distinct().ToList();
        Assert.True(meshes.Count > 20, $"only {meshes.Count} meshes in {next}");
        var late = meshes.Where(m => m.Id > mark).Select(m => m.Name).ToList();
        Assert.True(late.Count == 0, $"{late.Count} of {meshes.Count} meshes of {next} were made on the main thread during its build: {string.Join(", ", late.Distinct().Take(12))}");
    }
}
