using System.Numerics;
using Lintas.Platform;
using Lintas.Rail;

namespace Lintas.Bench;

/// <summary>
/// Pictures of the line's earthworks on full-resolution ground: tile 2's streams with their rail
/// bridges and culverts from the line and from the banks, the deepest cutting and the highest
/// embankment of tile 1 from the line and beside it, and the bridge from the cab and the follow
/// view of a train driven onto it.
/// </summary>
internal static class LineLooks
{
    public static void Run(string folder)
    {
        var world = WorldLayout.Get(lowResolution: false);
        using var s = new TrafficShots.Shot(testCar: false, 0.4f, "Dua", lowResolution: false);
        s.Step(60 * 2);
        Vector3 Up(Vector3 p, float h) => p + new Vector3(0f, h, 0f);
        // A point that far above the ground under it.
        Vector3 OverGround(Vector3 p, float h) =>
            s.Engine.Physics.Raycast(new Vector3(p.X, 600f, p.Z), -Vector3.UnitY, out var hit, 1200f, triggers: QueryTriggers.Ignore)
                ? hit.Point + new Vector3(0f, h, 0f) : p + new Vector3(0f, h, 0f);

        // The cutting and the embankment: where the ground 30 m out stands highest above, and lies lowest below, the track bed.
        float cutX = 0f, cutBy = float.MinValue, fillX = 0f, fillBy = float.MaxValue;
        for (float x = 2500f; x < 3900f; x += 20f)
        {
            var d = WorldLayout.RailDirection(x);
            float f = world.RailY(x) - WorldLayout.FormationDepth;
            foreach (int side in new[] { -1, 1 })
            {
                var p = world.RailPoint(x) + new Vector3(-d.Z, 0f, d.X) * side * 30f;
                float by = world.NaturalHeight(p.X, p.Z) - f;
                if (by > cutBy) (cutBy, cutX) = (by, x);
                if (by < fillBy) (fillBy, fillX) = (by, x);
            }
        }
        Console.WriteLine($"looks: cutting at x {cutX:0} ({cutBy:0.0} m), embankment at x {fillX:0} ({fillBy:0.0} m)");
        s.LookFrom(Up(world.RailPoint(cutX - 70f), 3.6f), Up(world.RailPoint(cutX + 20f), 2f));
        s.Save(Path.Combine(folder, "line-cutting-from-line.png"), 8);
        var dir = WorldLayout.RailDirection(fillX);
        var across = new Vector3(-dir.Z, 0f, dir.X);
        s.LookFrom(Up(world.RailPoint(fillX - 70f), 3.6f), Up(world.RailPoint(fillX + 20f), 1f));
        s.Save(Path.Combine(folder, "line-embankment-from-line.png"), 8);
        var beside = world.RailPoint(fillX - 40f) + across * 90f;
        s.LookFrom(new Vector3(beside.X, world.RailY(fillX) + 6f, beside.Z), world.RailPoint(fillX) - new Vector3(0f, 4f, 0f));
        s.Save(Path.Combine(folder, "line-embankment-beside.png"), 8);

        // Run the train onto tile 2's first bridge: from the cab as it nears, then the follow view on it.
        var brook = BrookPlanner.Of(world, 2)[0];
        var crossing = brook.RailCrossing;
        Console.WriteLine($"looks: tile 2's first stream crosses at x {crossing.X:0}");
        s.LookFrom(null);
        s.Engine.FindObjectOfType<TrainCanvas>()!.accelerationSlider!.Value = 1f;
        s.Camera.CameraSopir();
        bool near = s.StepUntil(() => crossing.X - s.Player.X < 260f, 60 * 400);
        s.Engine.FindObjectOfType<TrainCanvas>()!.accelerationSlider!.Value = 0.3f;
        s.StepUntil(() => crossing.X - s.Player.X < 150f, 60 * 60);
        Console.WriteLine($"looks: the train {crossing.X - s.Player.X:0} m before the bridge ({near})");
        s.Save(Path.Combine(folder, "line-bridge-cab.png"), 6);
        s.StepUntil(() => crossing.X - s.Player.X < 70f, 60 * 60);
        s.Save(Path.Combine(folder, "line-bridge-cab-near.png"), 6);
        s.StepUntil(() => s.Player.X > crossing.X - 10f, 60 * 60);
        s.Save(Path.Combine(folder, "line-bridge-cab-on.png"), 6);
        s.Camera.CameraFollow();
        s.Step(60);
        s.Save(Path.Combine(folder, "line-bridge-follow.png"), 10);

        // The stream and its bridge from the banks, and its culvert under the highway.
        foreach (var b in BrookPlanner.Of(world, 2))
        {
            var c = b.RailCrossing;
            var down = b.Points[Math.Min(b.Points.Length - 1, b.RailIndex + 7)];
            s.LookFrom(OverGround(down, 5f), new Vector3(c.X, world.RailY(c.X) - 3f, c.Z));
            s.Save(Path.Combine(folder, $"line-stream-{c.X:0}-bank.png"), 8);
            var d = WorldLayout.RailDirection(c.X);
            s.LookFrom(OverGround(world.RailPoint(c.X - 90f) + new Vector3(-d.Z, 0f, d.X) * 35f, 8f), new Vector3(c.X, c.Y, c.Z));
            s.Save(Path.Combine(folder, $"line-stream-{c.X:0}-side.png"), 8);
        }
        var culvert = s.Engine.FindObjectsOfType<MeshRenderer>().Where(r => r.Name == "Culvert").OrderBy(r => Vector3.Distance(r.Mesh!.Bounds.Center, s.Player)).FirstOrDefault();
        Console.WriteLine($"looks: culvert {(culvert is null ? "none loaded" : "found")}");
        if (culvert?.Mesh is { } mesh)
        {
            var centre = mesh.Bounds.Center;
            // Along the stream (across the line) from either side of the road.
            foreach (int side in new[] { -1, 1 })
            {
                s.LookFrom(OverGround(centre + new Vector3(8f, 0f, side * 45f), 6f), centre);
                s.Save(Path.Combine(folder, $"line-culvert-{(side < 0 ? "south" : "north")}.png"), 8);
            }
        }
        s.LookFrom(null);
    }
}
