using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.Content;

/// <summary>
/// The next tile of a trip wakes its objects a slice a frame as the train runs into it: none
/// missed, the tile change waits for all of them, and leaving the trip while it wakes is clean.
/// </summary>
public sealed class TileWakeTests : TripGame
{
    public TileWakeTests() : base("tilewake") { }

    /// <summary>Every object of the scene, depth first.</summary>
    static List<GameObject> All(Scene scene)
    {
        var all = new List<GameObject>();
        void Walk(GameObject go)
        {
            all.Add(go);
            for (int i = 0; i < go.Transform.ChildCount; i++) Walk(go.Transform.GetChild(i).GameObject);
        }
        foreach (var r in scene.Roots) Walk(r);
        return all;
    }

    static bool ShouldBeActive(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (!t.GameObject.ActiveSelf) return false;
        return true;
    }

    /// <summary>Full throttle from Satu until tile 2 is built and has started to wake; returns it.</summary>
    Scene DriveUntilTile2Wakes(GameManager gm)
    {
        _game.SetSlider("Throttle", 1f);
        Assert.True(_game.RunUntil(() => _game.Engine.Scenes.GetScene("Terrain 2") is not null, 240f), "tile 2 never loaded");
        var scene = _game.Engine.Scenes.GetScene("Terrain 2")!;
        Assert.True(scene.IsWaking);
        Assert.Equal(1, TileNames.TileOf(gm.player!.Transform.Position.X));
        return scene;
    }

    [Fact]
    public void The_next_tile_wakes_in_slices_within_its_frames_with_no_object_missed_before_the_train_moves_on()
    {
        var gm = StartTrip("Satu", "Tiga");
        var scenes = _game.Engine.Scenes;
        var scene = DriveUntilTile2Wakes(gm);
        var objects = All(scene);
        var wokeAt = new Dictionary<GameObject, int>();
        int frames = 0;
        var lastActive = new HashSet<GameObject>();
        while (scene.IsWaking && frames < 1000)
        {
            foreach (var go in objects)
                if (go.ActiveInHierarchy) lastActive.Add(go);
            // The trip waits for the whole tile: it is still in tile 1 and tile 1 is still there.
            Assert.True(scenes.IsLoaded("Terrain 1"));
            // (The train may roll a few units over the tile's edge meanwhile; the trip keeps tile 1's data until the wake ends.)
            Assert.Equal("Terrain 1 Data", gm.Esquina!.Name);
            _game.Step(1);
            frames++;
            foreach (var go in objects)
                if (go.ActiveInHierarchy && !lastActive.Contains(go)) wokeAt[go] = frames;
        }
        Assert.False(scene.IsWaking);

        // None missed: every object that should be active is, and the rest are not.
        foreach (var go in objects.Where(o => !o.IsDestroyed))
            Assert.True(go.ActiveInHierarchy == ShouldBeActive(go), $"'{go.Name}' active {go.ActiveInHierarchy}");
        // Sliced: spread over frames by the budget, and within K = objects / budget + 1 of them.
        int budget = scenes.SliceBudgetObjects;
        Assert.True(frames > 1, "the tile woke in one frame");
        Assert.True(frames <= objects.Count / budget + 2, $"{objects.Count} objects took {frames} frames at {budget} a frame");
        Assert.All(wokeAt.GroupBy(kv => kv.Value), g => Assert.True(g.Count() <= budget, $"{g.Count()} objects woke in frame {g.Key}"));
        // Parents wake no later than their children.
        foreach (var (go, at) in wokeAt)
            if (go.Transform.Parent?.GameObject is { } p && wokeAt.TryGetValue(p, out int pAt)) Assert.True(pAt <= at, $"'{go.Name}' woke before its parent");

        // Then the trip goes on into the tile as before.
        Assert.True(_game.RunUntil(() => gm.posisiZ == 2 && !scenes.IsLoaded("Terrain 1") && !gm.CanvasLoading!.ActiveSelf, 20f), "the tile change never finished");
        Assert.Equal("Terrain 2 Data", gm.Esquina!.Name);
        Assert.Equal(0, _game.Log.ErrorCount);
    }

    [Fact]
    public void Restarting_the_trip_from_the_pause_menu_while_the_next_tile_wakes_leaves_nothing_of_it()
    {
        var gm = StartTrip("Satu", "Tiga");
        var scene = DriveUntilTile2Wakes(gm);
        var objects = All(scene);
        Assert.Contains(objects, o => !o.ActiveInHierarchy && ShouldBeActive(o));

        _game.TapKey(Key.Escape);
        _game.Click("ButtonRestart");
        _game.Step(2);

        Assert.True(scene.IsUnloaded);
        Assert.All(objects, o => Assert.True(o.IsDestroyed, $"'{o.Name}' outlived its tile"));
        var again = _game.FindWithTag("GameController")!.GetComponent<GameManager>()!;
        Assert.NotSame(gm, again);
        Assert.True(_game.RunUntil(() => !again.CanvasLoading!.ActiveSelf, 20f), "the restarted trip never loaded");
        Assert.Equal(["Play", "Terrain 1"], _game.LoadedSceneNames.Order());
        Assert.Equal(0, _game.Log.ErrorCount);
    }
}
