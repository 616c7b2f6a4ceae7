/*
 * Runs a WaypointMover frame by frame along four points under a turned vehicle, at growing
 * distances from the origin, and checks that it arrives at each point once, in order, and stops on
 * the last.
 */
using System.Numerics;
using Lintas.Platform;

namespace Lintas.Platform.Tests.Sdk;

public class WaypointMoverTests
{
    /// <summary>
    /// A figure walking points that ride on a turned parent: near the origin and far out, where a
    /// position written onto a point reads back a float's rounding away from it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(2000f)]
    [InlineData(22040f)]
    [InlineData(30000f)]
    public void A_mover_reaches_every_point_of_its_path_wherever_the_path_lies(float far)
    {
        var engine = new Engine();
        var scene = engine.Scenes.ActiveScene;
        var vehicle = scene.Create("vehicle");
        vehicle.Transform.SetPositionAndRotation(new Vector3(far, 43.87f, 2052.5f), GameMath.Euler(0.3f, 87.1f, -0.2f));
        var path = scene.Create("path", vehicle.Transform);
        Vector3[] points = [new(-1.65f, 0f, 1.55f), new(-0.9f, 0.62f, 1.55f), new(-0.4f, 0.62f, 1.05f), new(-0.75f, 0.62f, 0.45f)];
        // The points are set in local space, so the world positions the mover reads carry the
        // vehicle's turn and the rounding that comes with its distance.
        for (int i = 0; i < points.Length; i++) scene.Create("p" + i, path.Transform).Transform.LocalPosition = points[i];
        var group = scene.Create("group", vehicle.Transform);
        var figure = scene.Create("figure", group.Transform);
        figure.Transform.Position = vehicle.Transform.TransformPoint(new Vector3(-5f, 0f, 0f));
        var mover = figure.AddComponent<WaypointMover>();
        mover.waypointsHolder = path;
        mover.speed = 2f;
        var reached = new List<int>();
        mover.ArrivedAt += (_, i) => reached.Add(i);

        // The limit is 10 seconds of frames for a path of about 6 units, so a mover stuck short of
        // a point ends the loop and fails below instead of hanging.
        for (int f = 0; f < 600 && mover.currentIndex < points.Length; f++) engine.Frame(1f / 60f);
        Assert.Equal([0, 1, 2, 3], reached);
        Assert.False(mover.inMove);
        // Compared in the vehicle's space, where the points were given. Near 30000 neighbouring
        // floats are about 0.002 apart, so the allowance covers only a few steps of rounding.
        Assert.True(Vector3.Distance(points[^1], vehicle.Transform.InverseTransformPoint(figure.Transform.Position)) < 0.01f);
    }
}
