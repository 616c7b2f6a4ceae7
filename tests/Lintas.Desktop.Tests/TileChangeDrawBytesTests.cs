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
/// The game at quality 2 in a hidden window, the train driven with the throttle as a player would,
/// from the fourth city on (the third tile's ferry would stop it).
/// The first change is drawn but not counted: code first run there (a type's statics, a native
/// call bound on first use, a list's first peak) costs once a session, not once a tile. The changes
/// after it are counted, up to three, stopping at the first clean one: what a change allocates every
/// time dirties them all, while a one-off of the session whose frame moved with the machine's load
/// (seen only on a loaded machine, a few KB in one frame) dirties one.
/// </summary>
[Collection(InProcessGame.Name)]
public sealed class TileChangeDrawBytesTests : WindowedGameTest
{
    const int W = 640, H = 360;

    public TileChangeDrawBytesTests() : base(W, H, "tile change drawn") { }

    [DisplayFact]
    public void Drawing_across_a_tile_change_and_on_into_the_new_tile_allocates_nothing()
    {
        using var game = LoadTrip("Delapan", settings: [("Origin", "Empat"), ("Traffic", "None")]);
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
        int start = (int)gm.posisiZ;
        DriveThroughChange(game, gm, draw, into: start + 1);
        // On until the first tile's meshes and pictures, unused for the renderer's keeping time, are
        // freed: the first free of each binds its native call, once a session.
        for (int i = 0; i < 1000; i++) engine.Frame(1f / 60, draw);
        string dirty = "";
        for (int into = start + 2; into <= start + 4; into++)
        {
            frameBytes.Clear();
            counting = true;
            int uploadsBefore = renderer.MeshesUploaded;
            DriveThroughChange(game, gm, draw, into);
            counting = false;

            Assert.True(renderer.MeshesUploaded - uploadsBefore > 20, $"only {renderer.MeshesUploaded - uploadsBefore} meshes uploaded in the change into tile {into}");
            var allocating = frameBytes.Select((bytes, frame) => (bytes, frame)).Where(f => f.bytes > 0).ToList();
            if (allocating.Count <= 1 && allocating.All(f => f.bytes <= 512)) return;
            dirty += $"; into tile {into}, {allocating.Count} of {frameBytes.Count} drawn frames allocated: "
                + string.Join(", ", allocating.Select(f => $"{f.bytes} bytes (frame {f.frame})"));
        }
        Assert.Fail("every counted tile change allocated" + dirty);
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
