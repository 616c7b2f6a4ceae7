/*
 * Tests a rigidbody with two colliders while its object is switched off, changed and switched on
 * again. Crate builds the body, and the tests watch it through downward rays from TopAt, the
 * heights of resting boxes, the log of a trigger zone, and the count of bodies in the engine. Each
 * test makes its own engine and moves time on with Steps; the order of change, switch and step
 * matters, since queries are made only after the simulation has had its step.
 */
using System.Numerics;
using Lintas.Platform;
using static Lintas.Platform.Tests.Physics.PhysicsFixture;

namespace Lintas.Platform.Tests.Physics;

/// <summary>
/// A dynamic body switched off with its object (a pooled car) meets nothing while off, comes back as its
/// object is now, and costs nothing to switch; its kept body goes when it is destroyed.
/// </summary>
public class BodySwitchTests
{
    /// <summary>
    /// What happens to the crate while it is off. BodyGone destroys only the Rigidbody component,
    /// so both box colliders stay.
    /// </summary>
    public enum Change { None, Moved, ChildShifted, Resized, BodyGone }

    /// <summary>A crate of two boxes: a 2 m cube on the body's object, a 1 m cube on a child 3 m to +x.</summary>
    static (Rigidbody Body, BoxCollider Main, BoxCollider Side) Crate(Engine engine, Vector3 at)
    {
        var main = Box(engine, "crate", at, new Vector3(2, 2, 2));
        var body = main.GameObject.AddComponent<Rigidbody>();
        body.Mass = 50f;
        // The side box has no Rigidbody of its own and belongs to the one on its parent. As a
        // child it also goes on and off with the crate's object.
        var side = Box(engine, "side", at + new Vector3(3, 0, 0), Vector3.One, parent: main.Transform);
        return (body, main, side);
    }

    /// <summary>
    /// Sends a ray from y = 50 down to y = -50 and returns the height of the first hit. With no hit
    /// it returns NaN and a null collider, so a miss can't be mistaken for a surface at 0.
    /// </summary>
    static float TopAt(Engine engine, float x, float z, out Collider? hit)
    {
        hit = null;
        if (!engine.Physics.Raycast(new Vector3(x, 50, z), -Vector3.UnitY, out var h, 100f)) return float.NaN;
        hit = h.Collider;
        return h.Point.Y;
    }

    /// <summary>
    /// The crate's centre is at y = 2, so the tops are 2 + 1 = 3 and 2 + 0.5 = 2.5. Resized doubles
    /// the main box's height to 4 m, which gives 2 + 2 = 4 and leaves the side box alone.
    /// </summary>
    [Theory]
    // what changes while off; then the tops under the main box and the side box
    [InlineData(Change.None, 3f, 2.5f)]
    [InlineData(Change.Moved, 3f, 2.5f)]
    [InlineData(Change.ChildShifted, 3f, 2.5f)]
    [InlineData(Change.Resized, 4f, 2.5f)]
    [InlineData(Change.BodyGone, 3f, 2.5f)]
    public void A_body_switched_on_again_stands_as_its_object_is_now(Change change, float mainTop, float sideTop)
    {
        var engine = NewEngine();
        var (body, main, side) = Crate(engine, new Vector3(0, 2, 0));
        // Without gravity the crate hangs where it was put, so the heights stay exact.
        body.UseGravity = false;
        Steps(engine, 2);
        Assert.Equal(3f, TopAt(engine, 0, 0, out var first), 2);
        Assert.Same(main, first);
        Assert.Equal(2.5f, TopAt(engine, 3, 0, out _), 2);

        main.GameObject.SetActive(false);
        Steps(engine, 1);
        Assert.True(float.IsNaN(TopAt(engine, 0, 0, out _)), "nothing is hit where the body was");
        Assert.True(float.IsNaN(TopAt(engine, 3, 0, out _)));

        var origin = Vector3.Zero;
        var sideX = 3f;
        switch (change)
        {
            // Origin and sideX follow the change, so the rays go where the boxes should now be.
            // After Moved the side box is at x = 43, as a child goes along with its parent.
            case Change.Moved: main.Transform.Position = new Vector3(40, 2, 10); origin = new Vector3(40, 0, 10); break;
            case Change.ChildShifted: side.Transform.LocalPosition = new Vector3(-4, 0, 0); sideX = -4f; break;
            case Change.Resized: main.Size = new Vector3(2, 4, 2); break;
            case Change.BodyGone: engine.Destroy(body); break;
        }
        // Only BodyGone gets a step here, so that one passes between destroying the body and
        // switching the object on. The other changes must be picked up by the switch itself.
        Steps(engine, change == Change.BodyGone ? 1 : 0);
        main.GameObject.SetActive(true);
        Steps(engine, 1);

        Assert.Equal(mainTop, TopAt(engine, origin.X, origin.Z, out var hitMain), 2);
        Assert.Same(main, hitMain);
        Assert.Equal(sideTop, TopAt(engine, origin.X + sideX, origin.Z, out var hitSide), 2);
        Assert.Same(side, hitSide);
        // In these two cases the side box has left x = 3; in the others it still stands there, and
        // the ray would rightly hit it.
        if (change is Change.Moved or Change.ChildShifted)
            Assert.True(float.IsNaN(TopAt(engine, 3, 0, out _)), "nothing is left where the side box sat");
        // Without the body, the colliders still stand and are hit, but they no longer belong to
        // any rigidbody.
        if (change == Change.BodyGone) Assert.Null(main.AttachedRigidbody);
        else
        {
            Assert.Same(body, main.AttachedRigidbody);
            Assert.Same(body, side.AttachedRigidbody);
        }
    }

    [Fact]
    public void While_off_a_body_holds_nothing_up_and_comes_back_in_the_simulation()
    {
        var engine = NewEngine();
        Box(engine, "floor", new Vector3(0, -1, 0), new Vector3(20, 2, 20));
        var (lower, lowerBox, _) = Crate(engine, new Vector3(0, 1, 0));
        // The crate's top is at y = 2, so a 1 m box centred at 2.5 rests on it.
        var upper = Box(engine, "upper", new Vector3(0, 2.5f, 0), Vector3.One);
        upper.GameObject.AddComponent<Rigidbody>();
        // Long enough for both to settle and fall asleep.
        Steps(engine, 300);
        Assert.InRange(upper.Transform.Position.Y, 2.4f, 2.6f);

        lowerBox.GameObject.SetActive(false);
        Steps(engine, 60);
        // The upper box has dropped to the floor, whose top is at y = 0. It was asleep, so it
        // falls only if losing its support wakes it.
        Assert.InRange(upper.Transform.Position.Y, 0.4f, 0.6f);

        // On again in the air beside it: it falls under gravity and lands on the floor.
        lowerBox.Transform.Position = new Vector3(6, 5, 0);
        lowerBox.GameObject.SetActive(true);
        // Checked before any step: switching on must itself bring the body back awake, or it would
        // hang in the air.
        Assert.False(lower.IsSleeping);
        Steps(engine, 150);
        Assert.InRange(lowerBox.Transform.Position.Y, 0.9f, 1.1f);
        Assert.InRange(lowerBox.Transform.Position.X, 5.9f, 6.1f);
    }

    [Fact]
    public void A_trigger_sees_a_body_leave_when_it_goes_off_and_enter_when_it_comes_back()
    {
        var engine = NewEngine();
        // The zone reaches from -5 to 5 on each axis, so it holds the crate at 0 and its side box,
        // which ends at x = 3.5.
        var zone = Box(engine, "zone", Vector3.Zero, new Vector3(10, 10, 10), trigger: true);
        var log = zone.GameObject.AddComponent<TriggerLog>();
        var (body, main, _) = Crate(engine, Vector3.Zero);
        body.UseGravity = false;
        Steps(engine, 1);
        Assert.Equal(1, log.Count("Enter:crate"));

        main.GameObject.SetActive(false);
        Steps(engine, 3);
        Assert.Equal(1, log.Count("Exit:crate"));
        Assert.Equal(1, log.Count("Exit:side"));
        // The number of lines is kept to show that further steps while off add no second exit and
        // no stay.
        int lines = log.Lines.Count;
        Steps(engine, 3);
        Assert.Equal(lines, log.Lines.Count);

        main.GameObject.SetActive(true);
        Steps(engine, 1);
        // The log runs on from the first entry, so 2 means one entry at the start and one on
        // coming back.
        Assert.Equal(2, log.Count("Enter:crate"));
        Assert.Equal(2, log.Count("Enter:side"));
    }

    [Fact]
    public void Switching_a_body_on_and_off_allocates_nothing_and_destroying_it_frees_its_body()
    {
        var engine = NewEngine();
        Box(engine, "floor", new Vector3(0, -1, 0), new Vector3(20, 2, 20));
        // Counted after the floor and before the crate, so the crate with its two colliders must
        // add exactly one body.
        int bodies = engine.Physics.EngineBodyCount;
        var (_, main, _) = Crate(engine, new Vector3(0, 1, 0));
        void Switch(int i)
        {
            // Even numbers switch off and odd ones on. Both loops start even and end odd, so each
            // call is a real change of state, and the move makes the body come back in another
            // place.
            main.GameObject.SetActive(i % 2 == 1);
            main.Transform.Position = new Vector3(i % 7, 1, 0);
            Steps(engine, 2);
        }
        // The simulation's own lists grow on the first few switches.
        for (int i = 0; i < 10; i++) Switch(i);
        Assert.Equal(0, SteadyBytes.Of(() =>
        {
            for (int i = 0; i < 30; i++) Switch(i);
        }));

        main.GameObject.SetActive(false);
        Assert.Equal(bodies + 1, engine.Physics.EngineBodyCount); // kept while off
        engine.Destroy(main.GameObject);
        // The count is read after a step, which gives the destruction time to reach the
        // simulation.
        Steps(engine, 1);
        Assert.Equal(bodies, engine.Physics.EngineBodyCount);
    }
}
