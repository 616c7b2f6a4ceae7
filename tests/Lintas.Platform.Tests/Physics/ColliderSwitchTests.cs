/*
 * Tests a collider without a rigidbody that is switched off, changed and switched on again. The
 * first test sends a ray down at x = 0 before, during and after the change and compares the height
 * it hits. The second switches a trigger box back and forth and checks that this allocates nothing
 * and that its one body is kept while off and freed on destruction. Changes are made while the
 * object is off, and a step runs before each query.
 */
using System.Numerics;
using Lintas.Platform;
using static Lintas.Platform.Tests.Physics.PhysicsFixture;

namespace Lintas.Platform.Tests.Physics;

/// <summary>
/// A static collider switched off and on (a signal lamp's stop volume) comes back as it is now: moved,
/// resized or rescaled while off, and its kept body goes with it when it is destroyed.
/// </summary>
public class ColliderSwitchTests
{
    public enum Change { None, Moved, Resized, Rescaled, Reparented }

    /// <summary>
    /// The box is 2 m high and centred at y = 1, so its top is at 2. Resized gives 1 + 4 / 2 = 3,
    /// and Rescaled gives 1 + 2 × 4 / 2 = 5. NaN stands for no hit, as Moved takes the box away
    /// from x = 0.
    /// </summary>
    [Theory]
    // what changes while off, then the top of the box under x = 0 (none: no box there)
    [InlineData(Change.None, 2f)]
    [InlineData(Change.Moved, float.NaN)]
    [InlineData(Change.Resized, 3f)]
    [InlineData(Change.Rescaled, 5f)]
    [InlineData(Change.Reparented, 7f)]
    public void A_collider_switched_on_again_stands_as_its_object_is_now(Change change, float top)
    {
        var engine = NewEngine();
        var box = Box(engine, "lamp stop", new Vector3(0, 1, 0), new Vector3(2, 2, 2));
        var holder = engine.CreateObject("holder");
        holder.Transform.Position = new Vector3(0, 5, 0);
        Steps(engine, 1);
        Assert.True(engine.Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var before, 40f));
        Assert.Equal(2f, before.Point.Y, 2);

        box.GameObject.SetActive(false);
        Steps(engine, 1);
        Assert.False(engine.Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out _, 40f));
        switch (change)
        {
            case Change.Moved: box.Transform.Position = new Vector3(30, 1, 0); break;
            case Change.Resized: box.Size = new Vector3(2, 4, 2); break;
            case Change.Rescaled: box.Transform.LocalScale = new Vector3(1, 4, 1); box.Transform.Position = new Vector3(0, 1, 0); break;
            // The local position (0, 1, 0) is kept under a holder at y = 5, so the centre goes to
            // 6 and the top to 7. Keeping the world position would leave the top at 2.
            case Change.Reparented: box.Transform.SetParent(holder.Transform, worldPositionStays: false); break;
        }
        box.GameObject.SetActive(true);
        Steps(engine, 1);

        bool hit = engine.Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var after, 40f);
        if (float.IsNaN(top))
        {
            Assert.False(hit);
            // A miss at x = 0 would also pass if the box had never come back, so it is looked for
            // at its new place too.
            Assert.True(engine.Physics.Raycast(new Vector3(30, 20, 0), -Vector3.UnitY, out var moved, 40f));
            Assert.Equal(2f, moved.Point.Y, 2);
        }
        else
        {
            Assert.True(hit);
            // The holder has no collider of its own, and the hit must report this very box, not
            // just something at the right height.
            Assert.Same(box, after.Collider);
            Assert.Equal(top, after.Point.Y, 2);
        }
    }

    [Fact]
    public void Switching_a_static_volume_on_and_off_allocates_nothing_and_destroying_it_frees_its_body()
    {
        var engine = NewEngine();
        // Read before the box is made, so the box accounts for the one extra body below.
        int bodies = engine.Physics.EngineBodyCount;
        var box = Box(engine, "lamp stop", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        // A few switches run before the measurement, so that one-time allocations don't count
        // against it.
        for (int i = 0; i < 3; i++)
        {
            box.GameObject.SetActive(i % 2 == 1);
            Steps(engine, 1);
        }
        Assert.Equal(0, SteadyBytes.Of(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                box.GameObject.SetActive(i % 2 == 1);
                Steps(engine, 1);
            }
        }));

        box.GameObject.SetActive(false);
        Assert.Equal(bodies + 1, engine.Physics.EngineBodyCount); // kept while off
        engine.Destroy(box.GameObject);
        // The body is gone only once a step has run after Destroy, so the count is taken after it.
        Steps(engine, 1);
        Assert.Equal(bodies, engine.Physics.EngineBodyCount);
    }
}
