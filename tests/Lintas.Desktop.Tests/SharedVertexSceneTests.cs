using Lintas.Platform;
using static Raylib_cs.Raylib;

namespace Lintas.Desktop.Tests;

/// <summary>
/// Meshes uploaded with identical vertices shared, in the driving scene in a real (hidden) window:
/// the follow and the driver's view shade far fewer vertices and look exactly as before.
/// </summary>
[Collection(InProcessGame.Name)]
public sealed class SharedVertexSceneTests : WindowedGameTest
{
    const int W = 1280, H = 720;

    public SharedVertexSceneTests() : base(W, H, "shared vertices") { }

    /// <summary>One frame drawn: its picture and the vertex shader runs it took.</summary>
    (Picture Picture, long Shaded) Shot(Engine engine, SceneRenderer renderer, string name)
    {
        long shaded = 0;
        var picture = Shot(engine, name, () =>
        {
            ShadedVertices.Begin();
            renderer.Render(W, H);
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            shaded = ShadedVertices.End();
        });
        return (picture, shaded);
    }

    /// <summary>
    /// A frame drawn for the meshes to go up again, then more until no still shadow map is being drawn
    /// in slices (the ground going up again makes it stale): both measured frames then do the same work.
    /// </summary>
    void Warm(Engine engine, SceneRenderer renderer, Action draw)
    {
        Shot(engine, renderer, "warm");
        for (int i = 0; i < 20 && renderer.StillSliceUnderway >= 0; i++) engine.Frame(1f / 60, draw);
        Assert.True(renderer.StillSliceUnderway < 0, "a still shadow map stayed under way");
    }

    [DisplayFact]
    public void Shared_vertices_shade_fewer_and_draw_the_same_picture_in_the_follow_and_the_drivers_view()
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
        try
        {
            foreach (string view in new[] { "follow", "driver's" })
            {
                if (view == "driver's") NextView(engine, Draw);
                // A change of the setting uploads every mesh again when next drawn.
                GpuMeshes.WeldVertices = true;
                Warm(engine, renderer, Draw);
                var (shared, sharedRuns) = Shot(engine, renderer, view + "-shared");
                GpuMeshes.WeldVertices = false;
                Warm(engine, renderer, Draw);
                var (built, builtRuns) = Shot(engine, renderer, view + "-built");
                GpuMeshes.WeldVertices = true;

                Assert.True(builtRuns > 0, "the GL counts no vertex shader runs");
                // Houses, trees and track are built face by face: a quarter and more of their vertices are copies.
                Assert.True(sharedRuns < builtRuns * 0.85, $"{view}: {sharedRuns} vertices shaded with shared vertices, {builtRuns} as built");
                int changed = PixelsChanged(shared, built, 8);
                Assert.True(changed < 20, $"{view}: {changed} pixels changed");
            }
        }
        finally
        {
            GpuMeshes.WeldVertices = true;
        }
    }
}
