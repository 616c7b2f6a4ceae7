using System.Numerics;
using Lintas.Platform;

namespace Lintas.Game.Tests.Content;

/// <summary>
/// A tile's meshes are prepared on a worker while the game runs, and a collection stops the main
/// thread for as long as it takes to copy what survives. The tile's long-lived mesh arrays are made
/// where no collection copies them (the pinned heap, which reads as the oldest generation from the
/// start), and asking where the ground is clear of streams, for every sample of a tile, makes nothing.
/// </summary>
public sealed class TileMeshHeapTests : TripGame
{
    public TileMeshHeapTests() : base("tilemeshheap") { }

    static IEnumerable<(string What, Array Array)> ArraysOf(Mesh mesh)
    {
        yield return (mesh.Name + " vertices", mesh.Vertices);
        if (mesh.Normals is { } n) yield return (mesh.Name + " normals", n);
        if (mesh.Uvs is { } u) yield return (mesh.Name + " uvs", u);
        if (mesh.Colors is { } c) yield return (mesh.Name + " colours", c);
        for (int s = 0; s < mesh.SubMeshCount; s++) yield return (mesh.Name + " indices", mesh.GetIndices(s));
    }

    /// <summary>The arrays of a few kilobytes and more that no collection has to copy; the rest by name.</summary>
    static List<string> Movable(IEnumerable<Mesh> meshes, out int checkedArrays)
    {
        var movable = new List<string>();
        checkedArrays = 0;
        foreach (var mesh in meshes)
            foreach (var (what, array) in ArraysOf(mesh))
            {
                if ((long)array.Length * System.Runtime.InteropServices.Marshal.SizeOf(array.GetType().GetElementType()!) < MeshArrays.PinnedFrom) continue;
                checkedArrays++;
                if (GC.GetGeneration(array) != GC.MaxGeneration) movable.Add($"{what} (generation {GC.GetGeneration(array)})");
            }
        return movable;
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(2, true)]
    public void A_prepared_tiles_track_road_drain_and_water_meshes_are_made_where_collections_do_not_copy_them(int tile, bool lowResolution)
    {
        var plan = (TilePlan)new TerrainTileScene(tile, lowResolution).Prepare(new Progress<float>(), CancellationToken.None)!;
        var meshes = plan.TrackChunks.Concat(plan.RoadChunks).Concat(plan.Drains).Concat(plan.BrookWater).Concat(plan.Culverts.Select(c => c.Mesh)).ToList();
        Assert.NotEmpty(plan.TrackChunks);
        Assert.NotEmpty(plan.RoadChunks);
        var movable = Movable(meshes, out int checkedArrays);
        Assert.True(checkedArrays > meshes.Count, $"only {checkedArrays} arrays of {meshes.Count} meshes were large enough to check");
        Assert.True(movable.Count == 0, $"{movable.Count} of {checkedArrays} arrays can be copied by a collection: {string.Join(", ", movable.Take(6))}");
    }

    [Fact]
    public void Driving_into_the_next_tile_builds_its_track_and_roads_from_arrays_no_collection_copies()
    {
        var gm = StartTrip("Satu", "Tiga");
        _game.SetSlider("Throttle", 1f);
        // Each piece is looked at in the frame it is first built, before later collections could promote it anyway.
        var seen = new HashSet<Mesh>();
        var movable = new List<string>();
        int checkedArrays = 0;
        bool Done()
        {
            if (_game.Engine.Scenes.GetScene("Terrain 2") is { } next)
                foreach (string root in (ReadOnlySpan<string>)["Track", "Roads"])
                    if (next.FindAny(root) is { } go)
                    {
                        var fresh = go.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.Mesh!).Where(seen.Add).ToList();
                        movable.AddRange(Movable(fresh, out int n));
                        checkedArrays += n;
                    }
            return gm.posisiZ == 2 && !_game.Engine.Scenes.IsLoaded("Terrain 1") && !gm.CanvasLoading!.ActiveSelf;
        }
        Assert.True(_game.RunUntil(Done, 300f), "the tile change never finished");
        Assert.True(seen.Count > 4, $"only {seen.Count} track and road meshes of the new tile were seen");
        Assert.True(movable.Count == 0, $"{movable.Count} of {checkedArrays} arrays of the new tile can be copied by a collection: {string.Join(", ", movable.Take(6))}");
    }

    [Fact]
    public void Asking_whether_a_stream_covers_a_point_allocates_nothing()
    {
        IReadOnlyList<Brook> brooks = new List<Brook>
        {
            new([new Vector3(0f, 1f, 0f), new Vector3(100f, 0f, 0f)], [0.5f, -0.5f], 0),
            new([new Vector3(0f, 1f, 500f), new Vector3(0f, 0f, 600f)], [0.5f, -0.5f], 1),
        };
        bool warm = Brook.AnyCovers(brooks, 50f, 1f, 2f);
        Assert.True(warm);
        int covered = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++)
            if (Brook.AnyCovers(brooks, i % 200, (i % 7) * 3f, 2f)) covered++;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        // Points along the first stream's line are covered, the ones 6 and more off it are not.
        Assert.InRange(covered, 1, 9_999);
    }
}
