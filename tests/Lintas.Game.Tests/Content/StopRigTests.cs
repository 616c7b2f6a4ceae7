/*
 * Checks the boarding rig at two levels, using a bare engine stepped by hand at 60 frames a second
 * rather than a whole game. The first theory instantiates each locomotive template and reads its
 * waypoint hierarchy as geometry in the locomotive's local space, so the paths are measured
 * against the body's box and the door leaf. The second builds a two-point path of its own, hands
 * it to a figure's mover and steps frames until the walk and the event at its end have played out.
 */
using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Traffic;

namespace Lintas.Game.Tests.Content;

/// <summary>The locomotives' seat paths and the passenger figures that walk them.</summary>
public sealed class StopRigTests
{
    /// <summary>
    /// xUnit constructs the class anew for each theory case, so no figure or locomotive carries
    /// over from one case to the next.
    /// </summary>
    readonly Engine _engine = new();

    /// <summary>
    /// Pairs each locomotive index 0 to 5 with both sides, giving 12 cases.
    /// </summary>
    public static TheoryData<int, string> LocomotiveSides()
    {
        var data = new TheoryData<int, string>();
        for (int i = 0; i < 6; i++)
            foreach (var side in new[] { "Kiri", "Kanan" }) data.Add(i, side);
        return data;
    }

    [Theory]
    [MemberData(nameof(LocomotiveSides))]
    public void Every_seat_path_starts_outside_the_cab_door_of_its_side_goes_through_it_and_ends_at_a_seat_inside(int index, string side)
    {
        var loco = _engine.Instantiate(Vehicles.For(_engine).Locomotives[index].Template, Vector3.Zero, Quaternion.Identity);
        _engine.Frame(1f / 60);
        // Kiri lies at negative X, so multiplying by the sign lets one comparison serve both
        // sides: a start at X -2 becomes 2 and must exceed the half width.
        float sign = side == "Kiri" ? -1f : 1f;
        var box = loco.GetComponent<BoxCollider>()!;
        float halfWidth = box.Size.X / 2, zMin = box.Center.Z - box.Size.Z / 2, zMax = box.Center.Z + box.Size.Z / 2;
        // The door leaf hangs from a hinge at its front edge; it is shut here.
        var leaf = loco.Transform.Find(side == "Kiri" ? "Pintu_Kiri" : "Pintu_Kanan")!.GetChild(0);
        var door = loco.Transform.InverseTransformPoint(leaf.Position);
        // The leaf's position is taken as its centre and its Y scale as its height: a centre at 2
        // with height 2 puts the sill at 1.
        float sill = door.Y - leaf.LocalScale.Y / 2;
        var waypoint = loco.Transform.Find("Waypoint")!;
        Assert.Equal(WaypointMover.WaypointTag, waypoint.GameObject.Tag);
        var set = waypoint.Find(side)!;
        Assert.Equal(10, set.ChildCount);

        foreach (var path in set.Children)
        {
            var points = path.Children.Select(p => p.LocalPosition).ToList();
            Assert.True(sign * points[0].X > halfWidth && points[0].Y < 0.5f, $"{path.Name} starts at {points[0]}");
            // One waypoint has to lie on the sill itself, within a few hundredths in Y and Z, or
            // the figure would pass through the door at the wrong height or place.
            Assert.Contains(points, p => MathF.Abs(p.X - door.X) < 0.1f && MathF.Abs(p.Z - door.Z) < 0.05f
                && MathF.Abs(p.Y - sill) < 0.05f);
            var seat = points[^1];
            Assert.True(MathF.Abs(seat.X) < halfWidth - 0.5f && seat.Z > zMin + 0.5f && seat.Z < zMax - 0.5f, $"{path.Name} ends at {seat}");
            var action = path.GetChild(path.ChildCount - 1).GetComponent<WaypointEvent>()!.action;
            Assert.True(action is PathAction.Sit or PathAction.Hilang, $"{path.Name} ends with {action}");
            Assert.Contains(path.Children, p => p.GetComponent<WaypointEvent>()?.action == PathAction.PlaySound);
        }

        // With no driving scene around, the paths in use board on the left.
        var manager = waypoint.GetComponent<WaypointManager>()!;
        // Seats count from 1 but children from 0: seat 1 takes child 0 and seat 10 takes child 9.
        for (int seat = 1; seat <= 10; seat++) Assert.Same(waypoint.Find("Kiri")!.GetChild(seat - 1).GameObject, manager.SetForSeat(seat));
    }

    [Theory]
    [InlineData(PathAction.Sit)]
    [InlineData(PathAction.Hilang)]
    [InlineData(PathAction.Run)]
    public void A_figure_swings_its_limbs_walking_its_path_and_does_the_event_at_its_end(PathAction atEnd)
    {
        var scene = _engine.Scenes.ActiveScene;
        var path = scene.Create("Path");
        path.CreateChild("A").Transform.Position = new Vector3(0, 0, 3);
        var end = path.CreateChild("B");
        end.Transform.Position = new Vector3(2, 0, 6);
        // Only the last point carries an event, so whatever the figure does after arriving comes
        // from this action.
        end.AddComponent<WaypointEvent>().action = atEnd;
        var group = scene.Create("Group");
        var figure = PassengerFigure.Create(scene, group.Transform, "Figure", Vector3.Zero, Quaternion.Identity, look: 3, seat: 0);
        var mover = figure.GetComponent<WaypointMover>()!;
        var anim = figure.GetComponent<Animator>()!;
        var leg = figure.Transform.Find(PassengerFigure.LegLeft)!;
        var hips = figure.Transform.Find(PassengerFigure.HipsPath)!;
        _engine.Frame(1f / 60);
        Assert.False(mover.Enabled);
        Assert.Equal(PenumpangMover.IdleState, anim.GetCurrentStateName());

        // The path is set before the mover is enabled, so its first active frame already has
        // points to follow.
        mover.waypointsHolder = path;
        mover.Enabled = true;
        float swingMin = 0f, swingMax = 0f;
        for (int i = 0; i < 60; i++)
        {
            _engine.Frame(1f / 60);
            float x = LegAngle(leg.LocalRotation);
            (swingMin, swingMax) = (MathF.Min(swingMin, x), MathF.Max(swingMax, x));
        }
        // The path is about 6.6 units long (3 to A, then 3.6 to B), so after one second the figure
        // must still be on its way.
        Assert.True(mover.inMove);
        Assert.Equal(PenumpangMover.WalkState, anim.GetCurrentStateName());
        Assert.True(swingMax > 15f && swingMin < -15f, $"legs swung {swingMin:0}..{swingMax:0} degrees");

        // The cap of 600 frames, ten seconds, makes a stuck figure fail the next assertion instead
        // of looping forever.
        for (int i = 0; i < 600 && mover.inMove; i++) _engine.Frame(1f / 60);
        Assert.False(mover.inMove);
        Assert.True(Vector3.Distance(end.Transform.Position, figure.Transform.Position) < 0.01f);
        // Arrival only starts the event; these 1.5 seconds let the sitting, vanishing or running
        // finish before the result is read.
        for (int i = 0; i < 90; i++) _engine.Frame(1f / 60);

        switch (atEnd)
        {
            case PathAction.Sit:
                Assert.Equal(PenumpangMover.SitState, anim.GetCurrentStateName());
                Assert.Equal(PassengerFigure.SeatedHipHeight, hips.LocalPosition.Y, 2);
                // Seated thighs point level, a quarter turn from hanging: X -0.707 and W 0.707
                // give a half angle of -45, doubled to -90.
                Assert.InRange(LegAngle(leg.LocalRotation), -91f, -89f);
                break;
            case PathAction.Hilang:
                Assert.False(figure.ActiveSelf);
                break;
            case PathAction.Run:
                // The run is one burst: the figure is standing idle again after it.
                Assert.Equal(PenumpangMover.IdleState, anim.GetCurrentStateName());
                Assert.False(figure.GetComponent<PenumpangMover>()!.inSpecialAction);
                break;
        }
    }

    /// <summary>The leg's swing about its hip, in degrees (legs only ever turn about X).</summary>
    static float LegAngle(Quaternion q) => 2f * MathF.Atan2(q.X, q.W) * 180f / MathF.PI;
}
