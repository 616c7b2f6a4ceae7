using System.Numerics;
using Lintas.Platform;
using static Raylib_cs.Raylib;

namespace Lintas.Desktop.Tests;

/// <summary>
/// Which form a tree is drawn in, in a real (hidden) window: its full form near the camera, its far
/// form once a unit of the world there comes to a few pixels, and the full form again when the
/// camera comes back.
/// </summary>
[Collection(InProcessGame.Name)]
public sealed class FarTreeDistanceTests : IDisposable
{
    const int W = 1280, H = 720;
    readonly bool _window;

    public FarTreeDistanceTests()
    {
        if (!DisplayFactAttribute.HasDisplay) return;
        HiddenWindow.Open(W, H, "far trees");
        _window = true;
    }

    public void Dispose()
    {
        if (_window) CloseWindow();
    }

    [DisplayFact]
    public void A_tree_takes_its_far_form_by_distance_and_its_full_form_again_near()
    {
        var engine = new Engine();
        engine.Quality.Level = 2;
        // Flat ground 64 units a side, one chunk; a broadleaf tree at its middle.
        var heights = new float[33, 33];
        var data = new TerrainData(heights, new Vector3(64f, 10f, 64f));
        var prototype = new VegetationPrototype { Shape = VegetationShape.Broadleaf, Height = 9f, Width = 6f };
        data.TreePrototypes.Add(prototype);
        data.Trees.Add(new TreeInstance { Position = new Vector3(0.5f, 0f, 0.5f), PrototypeIndex = 0, WidthScale = 1f, HeightScale = 1f, Color = ColorRgba.White });
        var terrain = engine.CreateObject("ground").AddComponent<Terrain>();
        terrain.Data = data;
        var cam = engine.CreateObject("camera").AddComponent<Camera>();
        cam.FarClip = 2000f;
        using var renderer = new SceneRenderer(engine) { DeferUploads = false };
        int full = Vegetation.Build(prototype).TriangleCount, far = Vegetation.BuildFar(prototype).TriangleCount;
        Assert.True(far < full, $"far form {far} triangles, full {full}");
        // One unit at distance one comes to this many pixels at 60 degrees over 720 rows.
        float pixelScale = H * 0.5f / MathF.Tan(30f * MathF.PI / 180f);
        float switchAt = renderer.FarTreesFrom(pixelScale);
        Assert.InRange(switchAt, 60f, 160f);

        long Drawn(float distance, bool farTrees = true)
        {
            renderer.FarTrees = farTrees;
            // Back from the tree along -Z, eye a little above the ground, looking at it.
            cam.Transform.Position = new Vector3(32f, 3f, 32f - distance);
            cam.Transform.LookAt(new Vector3(32f, 4f, 32f));
            long triangles = 0;
            engine.Frame(1f / 60, () =>
            {
                BeginDrawing();
                ClearBackground(Raylib_cs.Color.Black);
                renderer.Render(W, H);
                triangles = renderer.Stats.VegetationTriangles;
                EndDrawing();
            });
            return triangles;
        }

        // distance of the camera from the tree -> the form drawn; the chunk is 64 units across, so a
        // camera inside it or near it sorts its trees one by one, one far off takes them as a whole.
        var cases = new (float Distance, bool FarTrees, int Expected)[]
        {
            (10f, true, full),
            (switchAt + 40f, true, far),
            (switchAt * 0.9f, true, full),
            (switchAt * 1.1f, true, far),
            (switchAt * 1.6f, true, far),
            (switchAt * 1.6f, false, full),
            (switchAt * 0.5f, true, full),
            (switchAt * 1.2f, true, far),
            (5f, true, full),
        };
        foreach (var (distance, farTrees, expected) in cases)
            Assert.True(Drawn(distance, farTrees) == expected, $"at {distance:0} units (far forms {(farTrees ? "on" : "off")}): {Drawn(distance, farTrees)} triangles, expected {expected}");
    }
}
