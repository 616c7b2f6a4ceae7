using Lintas.Drive;
using Lintas.Game.Tests.Drive;

namespace Lintas.Game.Tests.Content;

/// <summary>The train's own crossing handler on a real trip: it closes every crossing it meets, either way.</summary>
public sealed class CrossingTripTests : TripGame
{
    public CrossingTripTests() : base("crossing") { }

    [Theory]
    // origin, destination, the crossing's tile: the first crossing of a trip toward -X, the second of one toward +X
    [InlineData("Dua", "Satu", 2)]
    [InlineData("Satu", "Tiga", 3)]
    public void The_train_closes_the_crossing_at_its_approach_volume_before_the_crossing_sensor_sees_it(string origin, string destination, int tile)
    {
        var gm = StartTrip(origin, destination, wagonId: null);
        float road = WorldLayout.RoadX(tile);
        float sign = gm.Forward ? 1f : -1f;
        var loco = gm.player!.Transform;
        _game.SetSlider("Throttle", 1f);

        // Between the approach volume (320 before the road) and the crossing's own sensor (250 before it),
        // only the train's handler can have closed the crossing.
        Lintas.Platform.GameObject? closed = null;
        bool seenClosed = false, seenWindow = false;
        Assert.True(_game.RunUntil(() =>
        {
            float before = sign * (road - loco.Position.X);
            if (before < 265f && before > -400f && closed is null)
                closed = _game.Engine.Scenes.GetScene(TileNames.SceneName(tile))?.FindAny("Crossing")?.Transform.GetChild(3).GameObject;
            if (before is < 290f and > 268f && (int)gm.posisiZ == tile)
            {
                seenWindow = true;
                closed ??= _game.Engine.Scenes.GetScene(TileNames.SceneName(tile))?.FindAny("Crossing")?.Transform.GetChild(3).GameObject;
                if (closed is { ActiveSelf: true }) seenClosed = true;
            }
            return before < -400f;
        }, 400f), $"never passed the crossing; at x {loco.Position.X:0}");
        Assert.True(seenWindow, "never between the approach volume and the sensor");
        Assert.True(seenClosed, "the crossing was still open as the train passed its approach volume");
        // Well behind the train it is open again.
        Assert.False(closed!.ActiveSelf);
    }
}
