using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.Content;

/// <summary>
/// Driving the train at full throttle with no road traffic, a warmed driving scene allocates no
/// managed memory on its thread: the frame loop, the trip's components and readouts, the tile's
/// junction lights, crossings and lamps.
/// </summary>
public sealed class SteadyDrivingBytesTests : TripGame
{
    public SteadyDrivingBytesTests() : base("steadybytes") { }

    [Fact]
    public void Ten_seconds_of_full_throttle_driving_in_a_warmed_tile_allocate_nothing()
    {
        _game.Store.SetString(StoreKeys.Traffic, "None");
        var gm = StartTrip("Satu", "Tiga");
        _game.SetSlider("Throttle", 1f);
        // Forty seconds in: up to speed, every junction light has cycled and the figures along the
        // way have been seen once; the next tile's sensor is still ahead.
        _game.Step(2400);
        Assert.Equal(1, gm.posisiZ);
        Assert.False(_game.Engine.Scenes.IsLoading);
        float x0 = gm.player!.Transform.Position.X;

        const int frames = 600;
        long before = GC.GetAllocatedBytesForCurrentThread();
        _game.Step(frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Driving on within the same tile the whole stretch.
        Assert.True(MathF.Abs(gm.player!.Transform.Position.X - x0) > 200f, "the train did not drive");
        Assert.Equal(1, gm.posisiZ);
        Assert.False(_game.Engine.Scenes.IsLoading);
        Assert.True(bytes == 0, $"{bytes} bytes over {frames} frames ({bytes / (double)frames:0.0} a frame)");
    }
}
