using System.Numerics;
using Lintas.Control;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.Content;

/// <summary>The gear selector's park holding a road vehicle on the steepest stretch of the highway in its tile.</summary>
public sealed class ParkOnSlopeTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lintas-park-" + Guid.NewGuid().ToString("N"));
    readonly LintasGame _game;

    public ParkOnSlopeTests()
    {
        Keuangan.ResetForTests();
        GameInput.Zero();
        _game = LintasGame.CreateHeadless(_dir, new GameOptions { Ads = "offline", LowResolutionTerrain = true, TestCarCity = 2 });
    }

    public void Dispose()
    {
        _game.Dispose();
        GameInput.Zero();
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Theory]
    [InlineData("PersenelengP", true)]
    [InlineData("PersenelengN", false)]
    public void Park_holds_the_vehicle_on_a_slope_where_neutral_lets_it_roll(string gear, bool holds)
    {
        _game.LoadScene("Play");
        var gm = _game.FindWithTag(Tags.GameController)!.GetComponent<GameManager>()!;
        Assert.True(_game.RunUntil(() => !gm.CanvasLoading!.ActiveSelf, 20f), "the first tile never loaded");
        var car = gm.player!;
        var body = car.GetComponent<Rigidbody>()!;

        // The steepest stretch of the highway in the car's tile, away from the crossing.
        var plan = RoadPlan.Get(lowResolution: true);
        var highway = new HighwayEdges(plan);
        int tile = (int)TileNames.TileOf(car.Transform.Position.X);
        float bestX = 0f, bestGrade = 0f;
        for (float x = (tile - 1) * WorldLayout.TileWidth + 300f; x < tile * WorldLayout.TileWidth - 300f; x += 10f)
        {
            if (MathF.Abs(x - WorldLayout.RoadX(tile)) < 200f) continue;
            var a = highway.At(x).Point;
            var b = highway.At(x + 10f).Point;
            float run = new Vector2(b.X - a.X, b.Z - a.Z).Length();
            float grade = MathF.Abs(b.Y - a.Y) / MathF.Max(run, 1e-3f);
            if (grade > bestGrade) (bestGrade, bestX) = (grade, x);
        }
        Assert.True(bestGrade > 0.04f, $"no slope steeper than {bestGrade:P1} in tile {tile}");
        var (point, heading) = highway.At(bestX + 5f);
        // Across the slope's fall line: nose down the hill, on the highway's centre.
        var down = highway.At(bestX + 10f).Point.Y < highway.At(bestX).Point.Y ? heading : -heading;
        car.Transform.SetPositionAndRotation(point + new Vector3(0f, 0.4f, 0f), GameMath.LookRotation(new Vector3(down.X, 0f, down.Z)));
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        // Let it settle on its wheels with the handbrake pulled, then choose the gear and let go.
        _game.PointerMove(_game.ScreenCentreOf("Handrem"));
        _game.Step(1);
        _game.PointerDown();
        _game.Step(90);
        _game.PointerUp();
        _game.Click(gear);
        var start = car.Transform.Position;
        _game.Step(600);
        float moved = Vector3.Distance(start, car.Transform.Position);
        if (holds) Assert.True(moved < 0.3f, $"parked on a {bestGrade:P1} grade, it moved {moved:0.00} m in ten seconds");
        else Assert.True(moved > 2f, $"in neutral on a {bestGrade:P1} grade it moved only {moved:0.00} m");
    }
}
