using Lintas.Drive;
using Lintas.Platform;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

namespace Lintas.Desktop.Tests;

/// <summary>
/// Drawing the trip allocates no managed memory on the main thread, through a tile change too: the
/// next tile's meshes upload and the old tile's go without new records, arrays or grown lists, and
/// its near ground is not built on the main thread. The one allocation left is the worker task that
/// builds a new terrain's chunk table, once per terrain.
/// The game at quality 2 in a hidden window, the train driven with the throttle as a player would.
/// The first change is drawn but not counted: code first run there (a type's statics, a native
/// call bound on first use, a list's first peak) costs once a session, not once a tile, and how
/// much of it fell in the counted frames went with the machine's load. The second is counted.
/// </summary>
[Collection(InProcessGame.Name)]
public sealed class TileChangeDrawBytesTests : WindowedGameTest
{
    const int W = 640, H = 360;

    public TileChangeDrawBytesTests() : base(W, H, "tile change drawn") { }

    [DisplayFact]
    public void Drawing_across_a_tile_change_and_on_into_the_new_tile_allocates_nothing()
    {
        using var game = LoadTrip("Tiga", settings: ("Traffic", "None"));
        var engine = game.Engine;
        var gm = Controller(game);
        AwaitFirstTile(game);
        engine.Quality.Level = 2;

        using var renderer = new SceneRenderer(engine);
        var frameBytes = new List<long>();
        bool counting = false;
        Action draw = () =>
        {
            BeginDrawing();
            ClearBackground(Color.Black);
            long at = GC.GetAllocatedBytesForCurrentThread();
            renderer.Render(W, H);
            if (counting) frameBytes.Add(GC.GetAllocatedBytesForCurrentThread() - at);
            EndDrawing();
        };
        // Warm: the first tile drawn, every kind of thing in it uploaded once.
        for (int i = 0; i < 120; i++) engine.Frame(1f / 60, draw);

        game.SetSlider("Throttle", 1f);
        DriveThroughChange(game, gm, draw, into: 2);
        counting = true;
        int uploadsBefore = renderer.MeshesUploaded;
        DriveThroughChange(game, gm, draw, into: 3);

        Assert.True(renderer.MeshesUploaded - uploadsBefore > 20, $"only {renderer.MeshesUploaded - uploadsBefore} meshes uploaded in the change");
        var allocating = frameBytes.Where(b => b > 0).ToList();
        Assert.True(allocating.Count <= 1 && allocating.All(b => b <= 512),
            $"{allocating.Count} of {frameBytes.Count} drawn frames allocated: {string.Join(", ", allocating)} bytes");
    }

    /// <summary>
    /// Undrawn to near the tile's end, then every frame drawn from before tile <paramref name="into"/>
    /// loads until the one left is gone, and four seconds on.
    /// </summary>
    static void DriveThroughChange(LintasGame game, GameManager gm, Action draw, int into)
    {
        var engine = game.Engine;
        string next = "Terrain " + into, left = "Terrain " + (into - 1);
        Assert.True(game.RunUntil(() => engine.Scenes.IsLoading || engine.Scenes.GetScene(next) is not null, 240f), $"tile {into} never started loading");
        int frames = 0;
        while (frames < 3000 && !(gm.posisiZ == into && !game.LoadedSceneNames.Contains(left) && !gm.CanvasLoading!.ActiveSelf))
        {
            engine.Frame(1f / 60, draw);
            frames++;
        }
        Assert.True(frames < 3000, $"the change into tile {into} never finished");
        for (int i = 0; i < 240; i++) engine.Frame(1f / 60, draw);
    }
}
