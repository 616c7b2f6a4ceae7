using Lintas.Drive;
using Lintas.Platform;
using Lintas.Rail;

namespace Lintas.Game.Tests.Content;

/// <summary>
/// A wagon is built the same way every time, and its chain is spawned again at every tile change:
/// its merged meshes are made once and shared by every copy, so the change builds none of them on
/// the main thread.
/// </summary>
public sealed class SharedWagonMeshTests : TripGame
{
    public SharedWagonMeshTests() : base("sharedwagonmesh") { }

    static List<Mesh> MeshesOf(GameObject go) =>
        go.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.Mesh!).ToList();

    public static TheoryData<int> WagonNumbers => new() { 1, 2, 3, 4, 5, 6 };

    [Theory]
    [MemberData(nameof(WagonNumbers))]
    public void Two_copies_of_a_wagon_share_every_mesh(int number)
    {
        var engine = _game.Engine;
        var template = Vehicles.For(engine).Wagons[number - 1];
        var a = MeshesOf(engine.Instantiate(template));
        var b = MeshesOf(engine.Instantiate(template));
        Assert.True(a.Count >= 4, $"wagon {number} has {a.Count} meshes");
        Assert.All(a, m => Assert.True(m.VertexCount > 0 && m.TriangleCount > 0, $"{m} is empty"));
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++) Assert.Same(a[i], b[i]);
        // Each part its own mesh: the body is not the wheels.
        Assert.Equal(a.Count, a.Distinct().Count());
    }

    [Fact]
    public void The_wagon_chain_spawned_again_at_a_tile_change_builds_no_meshes()
    {
        var gm = StartTrip("Satu", "Tiga", wagonId: 4);
        var mover = gm.player!.GetComponent<TrainMover>()!;
        Assert.NotEmpty(mover.Wagons);
        var before = mover.Wagons.ToList();
        var meshes = before.SelectMany(MeshesOf).ToHashSet();
        _game.SetSlider("Throttle", 1f);
        Assert.True(_game.RunUntil(() => gm.posisiZ == 2 && !_game.Engine.Scenes.IsLoaded("Terrain 1") && !gm.CanvasLoading!.ActiveSelf, 300f), "the tile change never finished");
        _game.Step(5);
        var after = mover.Wagons.Where(w => !w.IsDestroyed).ToList();
        Assert.NotEmpty(after);
        Assert.Empty(after.Intersect(before)); // spawned again, not carried over
        var fresh = after.SelectMany(MeshesOf).Where(m => !meshes.Contains(m)).ToList();
        Assert.True(fresh.Count == 0, $"{fresh.Count} meshes built for the wagons spawned again: {string.Join(", ", fresh.Take(5))}");
    }
}
