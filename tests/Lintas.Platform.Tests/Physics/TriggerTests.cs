/*
 * Checks when trigger callbacks arrive and which pairs produce them. Each test places boxes or a
 * terrain, attaches a TriggerLog, runs whole fixed steps through Steps and compares the recorded
 * lines. The rhythm they rely on is Enter on the first step of an overlap, one Stay on each
 * further step, and a single Exit once it ends, so the step counts and the expected lines have to
 * change together. A pair needs a Rigidbody on at least one side to report by default, which is
 * why kinematic bodies are added even where nothing moves by physics.
 */
using System.Numerics;
using Lintas.Platform;
using static Lintas.Platform.Tests.Physics.PhysicsFixture;

namespace Lintas.Platform.Tests.Physics;

public class TriggerTests
{
    public enum Mover
    {
        KinematicBodyWithChildBox,  // a train: body on the root, its box on a child, moved through a static trigger
        KinematicBodyWithTrigger,   // the train's own trigger volume meets a static solid box
        BodylessTriggerMovedByCode, // a static trigger with no body slides over a resting kinematic body
    }

    /// <summary>
    /// A 1 m box crosses a 2 m trigger at 5 m/s, 0.1 m per step, starting 3 m away: it overlaps for the
    /// steps in which the centres are within 1.5 m.
    /// </summary>
    [Theory]
    [InlineData(Mover.KinematicBodyWithChildBox)]
    [InlineData(Mover.KinematicBodyWithTrigger)]
    [InlineData(Mover.BodylessTriggerMovedByCode)]
    public void A_pass_through_gives_one_enter_then_stays_then_one_exit_on_both_sides(Mover mover)
    {
        var engine = NewEngine();
        // bodyRoot is the object that carries the Rigidbody: the resting vehicle itself in the
        // bodyless case, otherwise a parent without a collider of its own.
        GameObject moving, still, bodyRoot;
        if (mover == Mover.BodylessTriggerMovedByCode)
        {
            still = Box(engine, "vehicle", Vector3.Zero, Vector3.One).GameObject;
            still.AddComponent<Rigidbody>().IsKinematic = true;
            moving = Box(engine, "sensor", new Vector3(-3, 0, 0), new Vector3(2, 2, 2), trigger: true).GameObject;
            bodyRoot = still;
        }
        else
        {
            // The two conditions on mover are opposites, so exactly one of "sensor" and "car" is
            // the trigger and the other is solid.
            still = Box(engine, "sensor", Vector3.Zero, new Vector3(2, 2, 2), trigger: mover == Mover.KinematicBodyWithChildBox).GameObject;
            bodyRoot = engine.CreateObject("train");
            bodyRoot.Transform.Position = new Vector3(-3, 0, 0);
            bodyRoot.AddComponent<Rigidbody>().IsKinematic = true;
            moving = Box(engine, "car", new Vector3(-3, 0, 0), Vector3.One, trigger: mover == Mover.KinematicBodyWithTrigger, parent: bodyRoot.Transform).GameObject;
        }
        // With a body, the root is moved and carries its child box along; without one, the trigger
        // moves itself.
        var mover_ = (mover == Mover.BodylessTriggerMovedByCode ? moving : bodyRoot).AddComponent<TransformMover>();
        var movingLog = moving.AddComponent<TriggerLog>();
        var stillLog = still.AddComponent<TriggerLog>();
        // The root gets its own log only when it is a separate object; otherwise one of the two
        // logs above already sits on it.
        var rootLog = bodyRoot != moving && bodyRoot != still ? bodyRoot.AddComponent<TriggerLog>() : null;
        mover_.Velocity = new Vector3(5, 0, 0);

        Steps(engine, 60); // 6 m: in, through and out
        int overlapSteps = 0;
        foreach (var log in new[] { movingLog, stillLog })
        {
            string other = log == movingLog ? still.Name : moving.Name;
            Assert.Equal(1, log.Count("Enter:" + other));
            Assert.Equal(1, log.Count("Exit:" + other));
            Assert.Equal("Enter:" + other, log.Lines[0]);
            Assert.Equal("Exit:" + other, log.Lines[^1]);
            Assert.All(log.Lines.Skip(1).SkipLast(1), l => Assert.Equal("Stay:" + other, l));
            // Enter and the Stays each stand for one overlapping step and Exit for the first step
            // without overlap, hence one less than the number of lines.
            overlapSteps = log.Lines.Count - 1;
        }
        // Centres within 1.5 m for 3 m of travel: 30 steps of 0.1 m, give or take the touching ends.
        Assert.InRange(overlapSteps, 29, 31);
        // The body's object must hear exactly what the child with the collider hears, in the same
        // order.
        if (rootLog is not null) Assert.Equal(movingLog.Lines, rootLog.Lines);
    }

    // Deactivation takes effect at once; destruction at the end of the frame, so the step of that frame still stays.
    [Theory]
    [InlineData(false)] // deactivated
    [InlineData(true)]  // destroyed
    public void Removing_a_trigger_while_overlapping_ends_with_one_exit(bool destroy)
    {
        var engine = NewEngine();
        var trigger = Box(engine, "stop", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var vehicle = Box(engine, "vehicle", Vector3.Zero, Vector3.One);
        vehicle.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var log = vehicle.GameObject.AddComponent<TriggerLog>();
        Steps(engine, 3);
        // Three steps give one Enter and two Stays, which shows that the contact is running before
        // the trigger is removed.
        Assert.Equal(new[] { "Enter:stop", "Stay:stop", "Stay:stop" }, log.Lines);

        if (destroy) engine.Destroy(trigger.GameObject);
        else trigger.GameObject.SetActive(false);
        // Five steps are more than the Exit needs, so a repeated Exit or a late Stay would show up
        // as an extra line.
        Steps(engine, 5);

        var expected = new List<string> { "Enter:stop", "Stay:stop", "Stay:stop" };
        if (destroy) expected.Add("Stay:stop");
        expected.Add("Exit:stop");
        Assert.Equal(expected, log.Lines);
        // Only the deactivated trigger can be switched on again; the destroyed one is gone.
        if (destroy) return;
        trigger.GameObject.SetActive(true);
        Steps(engine, 1);
        // Reactivating counts as a new contact, so it starts with Enter and does not resume with
        // Stay.
        Assert.Equal("Enter:stop", log.Lines[^1]);
    }

    [Fact]
    public void Moving_a_bodyless_trigger_away_ends_the_contact()
    {
        var engine = NewEngine();
        var trigger = Box(engine, "Penumpang", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var vehicle = Box(engine, "vehicle", Vector3.Zero, Vector3.One);
        vehicle.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var log = vehicle.GameObject.AddComponent<TriggerLog>();
        Steps(engine, 2);
        // The trigger now spans y = -12 to -8, well below the vehicle. It is moved between frames
        // with no SyncTransforms call, so the next step has to pick up the new position by itself.
        trigger.Transform.Position += new Vector3(0, -10, 0);
        Steps(engine, 3);
        Assert.Equal(new[] { "Enter:Penumpang", "Stay:Penumpang", "Exit:Penumpang" }, log.Lines);
    }

    [Fact]
    public void Two_triggers_report_each_other_once_per_step()
    {
        var engine = NewEngine();
        var crossing = Box(engine, "KAclose", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        // The boxes span x = -1 to 1 and 0.5 to 2.5, so they overlap by half a metre.
        var train = Box(engine, "train", new Vector3(1.5f, 0, 0), new Vector3(2, 2, 2), trigger: true);
        train.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var trainLog = train.GameObject.AddComponent<TriggerLog>();
        var crossingLog = crossing.GameObject.AddComponent<TriggerLog>();
        Steps(engine, 2);
        Assert.Equal(new[] { "Enter:KAclose", "Stay:KAclose" }, trainLog.Lines);
        Assert.Equal(new[] { "Enter:train", "Stay:train" }, crossingLog.Lines);
        // Both sides are told, yet the two triggers are held as one pair; counting it once per
        // side would give 2.
        Assert.Equal(1, engine.Physics.TriggerPairCount);
    }

    [Theory]
    [InlineData(true, false, 0)]  // layers told not to meet
    [InlineData(false, false, 1)] // default matrix
    [InlineData(false, true, 0)]  // both static, no body: quiet by default
    public void Layers_and_bodies_decide_which_pairs_report(bool ignoreLayers, bool bodyless, int enters)
    {
        var engine = NewEngine();
        var trigger = Box(engine, "zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        trigger.GameObject.Layer = 8;
        // The small box lies wholly inside the zone, so the overlap is certain and only layers and
        // bodies can change the result.
        var other = Box(engine, "thing", Vector3.Zero, Vector3.One);
        other.GameObject.Layer = 9;
        if (!bodyless) other.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        // Set before the first step, so the pair never begins.
        if (ignoreLayers) engine.Physics.IgnoreLayerCollision(8, 9);
        var log = other.GameObject.AddComponent<TriggerLog>();
        Steps(engine, 1);
        Assert.Equal(enters, log.Count("Enter:zone"));
    }

    [Fact]
    public void A_dynamic_body_falls_through_a_trigger_and_rests_on_the_ground_below()
    {
        var engine = NewEngine();
        Box(engine, "ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // The zone spans y = 1.5 to 2.5. The crate starts with its underside at 4.5 and ends with
        // its top at 1, so it is clear of the zone both before and after the fall, and both Enter
        // and Exit must come.
        var zone = Box(engine, "zone", new Vector3(0, 2, 0), new Vector3(4, 1, 4), trigger: true);
        var log = zone.GameObject.AddComponent<TriggerLog>();
        var crate = Box(engine, "crate", new Vector3(0, 5, 0), Vector3.One);
        var body = crate.GameObject.AddComponent<Rigidbody>();
        Steps(engine, 150);
        Assert.Equal(1, log.Count("Enter:crate"));
        Assert.Equal(1, log.Count("Exit:crate"));
        // The ground's top is at y = 0, so a resting 1 m crate has its centre at 0.5. Had the
        // trigger held it up, the centre would be near 3.
        Assert.InRange(body.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Theory]
    [InlineData(true, 2.5f, 1)]   // on a body, reaching into the ground
    [InlineData(true, 3.5f, 0)]   // on a body, clear above it
    [InlineData(false, 2.5f, 0)]  // bodyless: static against static stays quiet
    public void A_trigger_reports_the_terrain_it_reaches_into(bool onBody, float height, int enters)
    {
        var engine = NewEngine();
        var ground = Terrain(engine, new Vector3(-20, 0, -20), 40, 10, 21, (x, _) => 2f + 0.05f * (x - 20)); // 2 m under the origin
        // The zone reaches 1 m below its centre: from 2.5 down to 1.5, under the surface, and from
        // 3.5 down to 2.5, above the 2.05 that the slope reaches beneath it.
        var zone = Box(engine, "zone", new Vector3(0, height, 0), new Vector3(2, 2, 2), trigger: true);
        if (onBody) zone.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var log = zone.GameObject.AddComponent<TriggerLog>();
        Steps(engine, 2);
        // The two steps give one Enter and one Stay if the pair reports at all, so a single
        // expected number serves for both.
        Assert.Equal(enters, log.Count("Enter:terrain"));
        Assert.Equal(enters, log.Count("Stay:terrain"));

        // Lifted clear, the pair ends.
        zone.Transform.Position = new Vector3(0, 8, 0);
        Steps(engine, 1);
        // A pair that never began must not send an Exit either, so the expected count is again
        // that of the Enters.
        Assert.Equal(enters, log.Count("Exit:terrain"));
        _ = ground;
    }
}
