using Lintas.Platform;
using static Raylib_cs.Raylib;

namespace Lintas.Desktop.Tests;

/// <summary>
/// Far trees wholly beyond the sun shadows' reach skip the shadow look-up, in the driving scene in a
/// real (hidden) window, in the follow and the driver's view: many trees are drawn so, and the picture
/// is the one with every tree taking the look-up, pixel for pixel.
/// </summary>
[Collection(InProcessGame.Name)]
public sealed class ShadowReachSceneTests : WindowedGameTest
{
    const int W = 1280, H = 720;

    public ShadowReachSceneTests() : base(W, H, "shadow reach") { }

    /// <summary>One frame drawn (after one to settle), its picture and the trees drawn without the look-up.</summary>
    (Picture Picture, int Unshadowed) Shot(Engine engine, SceneRenderer renderer, string name)
    {
        var (picture, stats) = RendererShot(engine, renderer, name, settle: true);
        return (picture, stats.UnshadowedTrees);
    }

    public static TheoryData<int> Levels => new() { 2, 4 };

    [DisplayTheory]
    [MemberData(nameof(Levels))]
    public void Trees_beyond_the_shadows_reach_look_the_same_without_the_look_up(int level)
    {
        using var game = LoadTrip();
        var engine = game.Engine;
        engine.Quality.Level = level;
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
            var (cut, unshadowed) = Shot(engine, renderer, view + "-cut");
            renderer.ShadowReachCut = false;
            var (whole, none) = Shot(engine, renderer, view + "-whole");
            renderer.ShadowReachCut = true;
            Assert.Equal(0, none);
            Assert.True(unshadowed > 50, $"level {level}, {view}: only {unshadowed} trees drawn without the look-up");
            // The two shaders place vertices through different code, so an edge pixel may fall the other way; a tree losing its shadow is hundreds.
            int changed = PixelsChanged(cut, whole, 2);
            Assert.True(changed < 20, $"level {level}, {view}: {changed} pixels differ");
        }
    }
}
