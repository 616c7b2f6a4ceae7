/*
 * Checks which wagon a trip is built with and which one the wagon screen marks, both against
 * Vehicles.DefaultWagon. The first class starts trips and reads the built chain from the player's
 * TrainMover. The second works the menu through its fixture, picking a wagon by click and reading
 * the mark back from image colours.
 */
using Lintas.Drive;
using Lintas.Menu;
using Lintas.Platform;
using Lintas.Rail;
using Lintas.Game.Tests.Drive;
using Lintas.Game.Tests.Menu;

namespace Lintas.Game.Tests.Content;

/// <summary>A player who never opens the wagon screen still hauls a wagon: each locomotive's own.</summary>
public sealed class DefaultWagonTests : TripGame
{
    public DefaultWagonTests() : base("wagon") { }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void With_no_wagon_chosen_each_locomotive_hauls_its_own_wagon(int carId)
    {
        var gm = StartTrip("Satu", "Dua", carId: carId, wagonId: null);
        var train = gm.player!.GetComponent<TrainMover>()!;
        int wagon = Vehicles.DefaultWagon(carId);
        // Guards the lookup below: wagon numbers start at 1 while WagonNames is indexed from 0, so
        // wagon 3 reads WagonNames[2].
        Assert.InRange(wagon, 1, 6);
        var built = Assert.Single(train.Wagons);
        Assert.Equal(wagon + " " + Vehicles.WagonNames[wagon - 1], built.Name.Replace("(Clone)", "").Trim());
    }

    [Fact]
    public void A_chosen_wagon_still_wins_over_the_locomotives_own()
    {
        int own = Vehicles.DefaultWagon(2);
        // Gives a number that differs from the default yet stays within 1 to 6: own 6 gives 1, own
        // 2 gives 3.
        int chosen = own == 6 ? 1 : own + 1;
        var gm = StartTrip("Satu", "Dua", carId: 2, wagonId: chosen);
        var built = Assert.Single(gm.player!.GetComponent<TrainMover>()!.Wagons);
        Assert.StartsWith(chosen + " ", built.Name);
    }
}

/// <summary>The wagon screen marks the wagon the shown locomotive will haul, chosen or its own.</summary>
public sealed class WagonScreenTests : IDisposable
{
    readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    bool Marked(int wagon) => _f.Game.Find("Wagon" + wagon)!.GetComponent<Image>()!.Color == StoredChoiceMark.Chosen;

    [Fact]
    public void With_no_choice_the_locomotives_own_wagon_is_marked_until_another_is_picked()
    {
        _f.Store.SetInt("CarID", 3);
        _f.Open();
        _f.Game.Click("ButtonGarage");
        _f.Game.Click("ButtonGarageWagon");
        _f.Game.Step(2);
        int own = Vehicles.DefaultWagon(3);
        // Compares all six, so a second marked wagon fails just as a missing mark does.
        for (int w = 1; w <= 6; w++) Assert.Equal(w == own, Marked(w));

        int other = own == 1 ? 2 : 1;
        _f.Game.Click("Wagon" + other);
        _f.Game.Step(2);
        for (int w = 1; w <= 6; w++) Assert.Equal(w == other, Marked(w));
    }
}
