/*
 * Places a horn sensor at the origin with one box in front of it, runs frames and reads how often
 * it honked. Sensor and Obstacle build the scene, and each test then runs two frames before its
 * first count. The cases cover what may be honked at, how near it must be and how long the sensor
 * waits before honking again.
 */
using System.Numerics;
using Lintas.Platform;
using Lintas.Traffic;

namespace Lintas.Game.Tests.Traffic;

public sealed class HornSensorTests
{
    readonly Engine _engine = new();

    hornSensor Sensor()
    {
        var go = _engine.Scenes.ActiveScene.Create("Sensor");
        var s = go.AddComponent<hornSensor>();
        // The rays start from the sensor's own transform at the origin, so an obstacle's z is its
        // distance.
        s.raycastPoint = go.Transform;
        return s;
    }

    /// <summary>A moving road user (a box on a body, no gravity) ahead at <paramref name="z"/> across <paramref name="width"/>.</summary>
    void Obstacle(float z, float width = 1f)
    {
        var go = _engine.Scenes.ActiveScene.Create("Car ahead");
        // The box is one unit deep, so moving its centre by half puts the near face at z: 7.9
        // gives a box from 7.9 to 8.9.
        go.Transform.Position = new Vector3(0f, 0f, z + 0.5f);
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.IsKinematic = true;
        go.AddComponent<BoxCollider>().Size = new Vector3(width, 1f, 1f);
    }

    public enum Ahead { Car, Walker, StopVolume, Kerb }

    /// <summary>What stands 5 units ahead across the rays; only road users are a reason to honk.</summary>
    [Theory]
    [InlineData(Ahead.Car, 1)]
    [InlineData(Ahead.Walker, 1)]
    [InlineData(Ahead.StopVolume, 0)]
    [InlineData(Ahead.Kerb, 0)]
    public void Honks_at_road_users_only(Ahead what, int honks)
    {
        var s = Sensor();
        if (what == Ahead.Car) Obstacle(5f);
        else
        {
            var go = _engine.Scenes.ActiveScene.Create(what.ToString());
            go.Transform.Position = new Vector3(0f, 0f, 5.5f);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(2f, 2f, 1f);
            // Walker and stop volume are both triggers and differ only in tag, so being a trigger
            // does not decide the result. The kerb is solid, with no tag and no body.
            box.IsTrigger = what != Ahead.Kerb;
            if (what == Ahead.Walker) go.Tag = Lintas.Drive.Tags.People;
            if (what == Ahead.StopVolume) go.Tag = Lintas.Drive.Tags.LampuMerah;
        }
        _engine.Frame(1f / 60f);
        _engine.Frame(1f / 60f);
        Assert.Equal(honks, s.Honks);
    }

    [Theory]
    [InlineData(7.9f, 1)]
    [InlineData(8.0f, 0)]
    public void Honks_only_inside_eight_units(float distance, int honks)
    {
        var s = Sensor();
        Obstacle(distance);
        _engine.Frame(1f / 60f);
        _engine.Frame(1f / 60f);
        Assert.Equal(honks, s.Honks);
    }

    [Fact]
    public void Two_rays_on_one_obstacle_honk_once_and_the_wait_counts_down_to_the_next()
    {
        var s = Sensor();
        // Four units wide, from x = −2 to 2, so that more than one ray meets the same box.
        Obstacle(4f, width: 4f);
        _engine.Frame(1f / 60f);
        _engine.Frame(1f / 60f);
        Assert.Equal(1, s.Honks);
        Assert.InRange(s.waitingTime, 1.9f, 5f);
        // The loop gives up after 360 frames, six simulated seconds, so a missing second honk
        // fails the assertion below and does not hang the run.
        int frames = 0;
        while (s.Honks == 1 && frames++ < 60 * 6) _engine.Frame(1f / 60f);
        Assert.Equal(2, s.Honks);
        Assert.InRange(frames / 60f, 1.9f, 5.1f);
    }
}
