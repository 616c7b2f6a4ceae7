/*
 * Runs AI locomotives along a straight rail and checks target choice, stopping, wagons and
 * turning. AiTrain builds the object inactive, fills in its fields and then activates it, so
 * set-up sees the finished configuration. The tests advance frames and read currentWaypoint,
 * targetPosition and the transform; no player controls or trip controller take part.
 */
using System.Numerics;
using Lintas.Platform;
using Lintas.Rail;

namespace Lintas.Game.Tests.Rail;

public sealed class TrainMoverAITests : RailFixture
{
    /// <summary>An AI locomotive 3 units past rail point 4 of a 10-point rail along X, 30 units apart.</summary>
    TrainMoverAI AiTrain(TrainManager? rail, bool forward, float speed = 20f, float reach = 10f, int wagons = 0)
    {
        var go = Engine.CreateObject("AI");
        go.SetActive(false);
        go.Transform.SetPositionAndRotation(new Vector3(123f, 0f, 0f), forward ? FacingPlusX : FacingMinusX);
        var joint = go.CreateChild("BackJoint");
        joint.Transform.LocalPosition = new Vector3(0f, 0f, -6f);
        var ai = go.AddComponent<TrainMoverAI>();
        ai.trainManager = rail;
        ai.Forward = forward;
        ai.movementSpeed = speed;
        ai.waypointActivationDistance = reach;
        ai.BackJoint = joint;
        ai.wagonku = WagonTemplate("Gerbong AI", 6f);
        ai.JumlahGerbong = wagons;
        go.SetActive(true);
        return ai;
    }

    /// <summary>
    /// Point 4 is at 120, 3 units from the start. A reach of 10 covers that, so the target steps to
    /// 5 or 3 by direction; a reach of 2 does not.
    /// </summary>
    [Theory]
    [InlineData(true, 10f, 5)]
    [InlineData(false, 10f, 3)]
    [InlineData(true, 2f, 4)] // out of reach of point 4: the set-up target stands
    public void Set_up_targets_the_nearest_point_and_the_first_frame_steps_on_when_within_reach(bool forward, float reach, int expected)
    {
        var rail = Rail("rail", Straight(10, 30f));
        var ai = AiTrain(rail, forward, reach: reach);

        Frames(1);

        Assert.Equal(expected, ai.currentWaypoint);
        Assert.Equal(rail.pathPoint[expected].Transform.Position, ai.targetPosition);
    }

    /// <summary>
    /// The value -1 marks a finished run. The end points lie 147 units ahead and 123 behind, at
    /// most 7.4 seconds at speed 20, so 15 seconds is enough.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 5, 6, 7, 8, 9, -1 }, 270f)]
    [InlineData(false, new[] { 3, 2, 1, 0, -1 }, 0f)]
    public void It_runs_point_by_point_to_the_end_of_its_rail_and_stops_there(bool forward, int[] sequence, float endX)
    {
        var rail = Rail("rail", Straight(10, 30f));
        var ai = AiTrain(rail, forward, wagons: 2);
        Frames(1);
        var seen = new List<int> { ai.currentWaypoint };

        Frames(Seconds(15f), () =>
        {
            if (seen[^1] != ai.currentWaypoint) seen.Add(ai.currentWaypoint);
        });
        // Picks up a change made in the last frame, in case the callback has not seen it.
        if (seen[^1] != ai.currentWaypoint) seen.Add(ai.currentWaypoint);
        var stoppedAt = ai.Transform.Position;
        Frames(Seconds(2f));

        Assert.Equal(sequence, seen.ToArray());
        // The end point counts as reached within the activation distance, so the train may stop up
        // to 10 units from it.
        Assert.InRange(MathF.Abs(stoppedAt.X - endX), 0f, 10f);
        Assert.Equal(stoppedAt, ai.Transform.Position);
        Assert.Equal(2, ai.Wagons.Count);
        Assert.All(ai.Wagons, w => Assert.Equal(20f, w.GetComponent<Wagon>()!.movementSpeed));
    }

    [Fact]
    public void Without_a_rail_it_warns_and_stays_inert()
    {
        // Three wagons are asked for, so the empty list below shows that none are built without a
        // rail.
        var ai = AiTrain(null, true, wagons: 3);

        Frames(30);

        Assert.Contains("TrainManager not found", Engine.Log.Texts(LogLevel.Warning));
        Assert.Equal(new Vector3(123f, 0f, 0f), ai.Transform.Position);
        Assert.Empty(ai.Wagons);
    }

    [Fact]
    public void At_speed_zero_it_turns_toward_its_target_but_does_not_move()
    {
        // The rail is shifted 40 units in Z, which puts the target almost square to the starting
        // heading. A train that failed to turn would be about 90 degrees off.
        var rail = Rail("rail", Straight(10, 30f).Select(p => p + new Vector3(0f, 0f, 40f)));
        var ai = AiTrain(rail, true, speed: 0f);

        Frames(Seconds(2f));

        Assert.Equal(new Vector3(123f, 0f, 0f), ai.Transform.Position);
        var toTarget = Vector3.Normalize(ai.targetPosition - ai.Transform.Position);
        Assert.True(GameMath.Angle(ai.Transform.Forward, toTarget) < 1f, $"still facing {ai.Transform.Forward}");
    }
}
