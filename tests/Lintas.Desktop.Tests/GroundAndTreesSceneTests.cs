using Lintas.Platform;
using static Raylib_cs.Raylib;

namespace Lintas.Desktop.Tests;

/// <summary>
/// The ground drawn nearest first and trees in their far form, in the driving scene in a real
/// (hidden) window, in the follow and the driver's view: the same picture as the ground in table
/// order and every tree whole; fewer triangles for the trees.
/// </summary>
[Collection(InProcessGame.Name)]
public sealed class GroundAndTreesSceneTests : WindowedGameTest
{
    const int W = 1280, H = 720;

    public GroundAndTreesSceneTests() : base(W, H, "ground and trees") { }

    /// <summary>One frame drawn (after one to settle), its picture and its vegetation's triangles.</summary>
    (Picture Picture, long Vegetation) Shot(Engine engine, SceneRenderer renderer, string name)
    {
        var (picture, stats) = RendererShot(engine, renderer, name, settle: true);
        return (picture, stats.VegetationTriangles);
    }

    [DisplayFact]
    public void Near_ground_first_and_far_trees_keep_the_picture_in_the_follow_and_the_drivers_view()
    {
        using var game = LoadTrip();
        var engine = game.Engine;
        engine.Quality.Level = 2;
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
            var (now, vegetation) = Shot(engine, renderer, view + "-now");
            renderer.FarTrees = false;
            var (wholeTrees, wholeVegetation) = Shot(engine, renderer, view + "-whole-trees");
            renderer.FarTrees = true;
            renderer.NearGroundFirst = false;
            var (groundInOrder, _) = Shot(engine, renderer, view + "-ground-in-order");
            renderer.NearGroundFirst = true;

            // The ground's chunks nearest first: only the depth test's work changes, not the picture.
            int groundChanged = PixelsChanged(now, groundInOrder, 8);
            Assert.True(groundChanged < 50, $"{view}: {groundChanged} pixels differ with the ground in table order");

            // Far trees: fewer triangles, a sprinkle of far pixels at most, nothing low down near the train.
            Assert.True(wholeVegetation > 2000, $"{view}: only {wholeVegetation} vegetation triangles in view");
            Assert.True(vegetation < wholeVegetation * 0.8, $"{view}: {vegetation} vegetation triangles with far trees, {wholeVegetation} without");
            int all = PixelsChanged(now, wholeTrees, 40), near = PixelsChanged(now, wholeTrees, 40, H * 3 / 5);
            Assert.True(all < 600, $"{view}: {all} pixels changed by far trees");
            Assert.True(near < 20, $"{view}: {near} pixels changed by far trees in the lower part");
        }
    }
}
