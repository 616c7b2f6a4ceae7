/*
 * Plays a complete trip in a headless game: StartTrip stores the cities and loads the scene, full
 * throttle carries the locomotive to the finish, and the finish button pays and leads back to the
 * menu. The Arrived predicate does double duty while the game runs, recording tiles and crossing
 * states as well as reporting the end. The checks after the run read those records, so they rely
 * on it being evaluated along the way.
 */
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Rail;
using Lintas.Game.Tests.Drive;

namespace Lintas.Game.Tests.Content;

/// <summary>Whole trips in the real driving scene, driven through the train screen's own controls.</summary>
public sealed class TripEndToEndTests : TripGame
{
    public TripEndToEndTests() : base("trip") { }

    [Theory]
    // origin, destination, wagon, tiles passed in order, tiles whose crossing is passed, salary
    [InlineData("Satu", "Tiga", 4, new[] { 1, 2, 3 }, new[] { 2, 3 }, 1000)]
    [InlineData("Enam", "Lima", 1, new[] { 6, 5 }, new[] { 6 }, 500)]
    public void A_trip_at_full_throttle_reaches_the_finish_pays_the_salary_and_returns_to_the_menu(string origin, string destination, int wagon, int[] tiles, int[] crossings, int salary)
    {
        var gm = StartTrip(origin, destination, wagonId: wagon, money: 100);

        var train = gm.player!.GetComponent<TrainMover>()!;
        Assert.Equal("Rajawali", gm.player.Name.Replace("(Clone)", "").Trim());
        // Wagon ids count from 1 and the object's name starts with the id and a space, so wagon 4
        // is compared with WagonNames[3] after two characters are cut off.
        Assert.Equal(Vehicles.WagonNames[wagon - 1], train.wagonku!.Name[2..]);
        Assert.Single(train.Wagons);
        var stations = _game.Engine.FindObjectOfType<StasiunManager>()!;
        Assert.Equal(StasiunManager.Reached, stations.Stasiuns[tiles[0]]!.GetComponent<Image>()!.Color);

        _game.SetSlider("Throttle", 1f);
        var seen = new List<int> { tiles[0] };
        // Each crossing passed is seen closed with its train on the road, and open again behind it.
        var closedAt = new HashSet<int>();
        var reopenedAt = new HashSet<int>();
        // Makes the distance past a road grow in the direction of travel: with Forward false, a
        // locomotive 10 units below the road in X gives -1 * -10 = 10.
        float sign = gm.Forward ? 1f : -1f;
        bool Arrived()
        {
            int tile = (int)gm.posisiZ;
            // A tile is added on a change, so going back to an earlier one would list it twice and
            // fail the order check.
            if (tile != seen[^1]) seen.Add(tile);
            float past = sign * (gm.player!.Transform.Position.X - WorldLayout.RoadX(tile));
            var barrier = _game.Engine.Scenes.GetScene(TileNames.SceneName(tile))?.FindAny("Palang 1")?.GetComponent<Animator>();
            if (barrier is not null && past > -3f && past < 3f && barrier.GetCurrentStateName() == "KAclose"
                && barrier.Transform.Parent!.GetChild(3).GameObject.ActiveSelf) closedAt.Add(tile);
            if (barrier is not null && closedAt.Contains(tile) && past > 300f && barrier.GetCurrentStateName() == "KAopen") reopenedAt.Add(tile);
            return gm.PanelFinish!.ActiveSelf;
        }
        Assert.True(_game.RunUntil(Arrived, 600f), $"no finish; tiles {string.Join(",", seen)}, at x {gm.player!.Transform.Position.X:0}");

        Assert.Equal(tiles, seen);
        // Sets keep no order, hence the sort; the expected crossings must be listed ascending.
        Assert.Equal(crossings, closedAt.Order());
        Assert.Equal(crossings, reopenedAt.Order());
        foreach (int t in tiles) Assert.Equal(StasiunManager.Reached, stations.Stasiuns[t]!.GetComponent<Image>()!.Color);
        Assert.False(gm.PanelKontrol!.ActiveSelf);
        Assert.Equal(salary.ToString(), gm.PanelFinish!.Transform.Find("FinishGaji")!.GetComponent<Text>()!.Value);
        // The wagon chain came along across every tile change.
        Assert.NotEmpty(train.Wagons);
        Assert.True(System.Numerics.Vector3.Distance(train.Wagons[0].Transform.Position, gm.player!.Transform.Position) < 30f);

        _game.Click("TombolFinishNo");
        Assert.Equal(100 + salary, _game.Store.GetInt("Currency"));
        Assert.True(_game.RunUntil(() => _game.LoadedSceneNames.SequenceEqual(["Menu"]), 5f), string.Join(",", _game.LoadedSceneNames));
    }
}
