using System.Numerics;
using Lintas.Platform;
using static Raylib_cs.Raylib;

namespace Lintas.Desktop.Tests;

/// <summary>
/// Far things drawn without their triangles too small to see, in the driving scene in a real
/// (hidden) window: fewer triangles, the same picture, in the follow and the driver's view.
/// </summary>
[Collection(InProcessGame.Name)]
public sealed class FarFormSceneTests : WindowedGameTest
{
    const int W = 1280, H = 720;

    public FarFormSceneTests() : base(W, H, "far forms") { }

    /// <summary>One frame drawn, its picture and its lit triangles.</summary>
    (Picture Picture, long Triangles) Shot(Engine engine, SceneRenderer renderer, string name)
    {
        var (picture, stats) = RendererShot(engine, renderer, name);
        return (picture, stats.Triangles);
    }

    [DisplayFact]
    public void Far_things_lose_triangles_but_not_their_look_in_the_follow_and_the_drivers_view()
    {
        using var game = LoadTrip();
        var engine = game.Engine;
        using var renderer = new SceneRenderer(engine) { DeferUploads = false };
        void Draw()
        {
            BeginDrawing();
            renderer.Render(W, H);
            EndDrawing();
        }
        AwaitFirstTile(game);
        DriveOutAndHold(engine, Draw);

        foreach (string view in new[] { "follow", "driver's" })
        {
            if (view == "driver's") NextView(engine, Draw);
            renderer.FarForms = true;
            Shot(engine, renderer, "warm");
            var (far, farTriangles) = Shot(engine, renderer, view + "-far");
            renderer.FarForms = false;
            Shot(engine, renderer, "warm");
            var (whole, wholeTriangles) = Shot(engine, renderer, view + "-whole");
            renderer.FarForms = true;

            Assert.True(farTriangles < wholeTriangles * 0.95, $"{view}: {farTriangles} triangles with far forms, {wholeTriangles} without");
            // The picture: a sprinkle of far specks at most, and nothing near the train in the lower part.
            int all = PixelsChanged(far, whole, 40), near = PixelsChanged(far, whole, 40, H * 3 / 5);
            // (Leaving off what is under 8 px rather than 1 changes some 2,000 pixels, 90 of them low down.)
            Assert.True(all < 300, $"{view}: {all} pixels changed");
            Assert.True(near < 20, $"{view}: {near} pixels changed in the lower part");
        }
    }

    [DisplayFact]
    public void A_changed_mesh_gets_its_size_classes_again_also_after_it_was_freed()
    {
        var meshes = new GpuMeshes(new Log());
        var mesh = new Lintas.Platform.Mesh("Two sizes")
        {
            // A 4 m² triangle and a tiny one.
            Vertices = [new(0, 0, 0), new(0, 0, 2.83f), new(2.83f, 0, 0), new(10, 0, 0), new(10, 0, 0.02f), new(10.02f, 0, 0)],
        };
        mesh.SetIndices([3, 4, 5, 0, 1, 2]);
        var gpu = meshes.Get(mesh, 1)!;
        Assert.Equal(2, gpu.Parts[0].TriangleCount);
        Assert.Equal(1, gpu.FarCounts[0]);
        Assert.Equal(2, gpu.FarCounts[FarForm.Classes - 1]);

        // Made small as a whole: the big one drops out of class 0.
        mesh.Vertices = mesh.Vertices.Select(v => v * 0.1f).ToArray();
        gpu = meshes.Get(mesh, 2)!;
        Assert.Equal(0, gpu.FarCounts[0]);
        Assert.Equal(2, gpu.FarCounts[FarForm.Classes - 1]);
        Assert.Equal(2, gpu.Parts[0].TriangleCount);

        // Freed unused, its record goes back to the pool; drawn again, it comes back with sizes of its own.
        meshes.Sweep(10_000, 100);
        Assert.Equal(0, meshes.Count);
        mesh.Vertices = mesh.Vertices.Select(v => v * 10f).ToArray();
        gpu = meshes.Get(mesh, 10_001)!;
        Assert.Equal(1, gpu.FarCounts[0]);
        Assert.Equal(2, gpu.FarCounts[FarForm.Classes - 1]);
        meshes.Dispose();
    }
}
