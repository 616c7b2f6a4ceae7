using System.Numerics;
using Lintas.Platform;

namespace Lintas.Desktop.Tests;

/// <summary>What makes the still casters' map stale: any change to a thing drawn into it, and nothing else.</summary>
public sealed class StillCastersTests
{
    static MeshRenderer Caster(Engine engine, string name)
    {
        var go = engine.CreateObject(name);
        go.Transform.Position = new Vector3(5f, 0f, 7f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = new Lintas.Platform.Mesh(name) { Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)] };
        r.Mesh.SetIndices([0, 1, 2]);
        r.SharedMaterials = [new Lintas.Platform.Material(name)];
        return r;
    }

    /// <summary>Draws a map holding <paramref name="members"/>, as they are now, and puts it in use.</summary>
    internal static void Draw(StillCasters still, params MeshRenderer[] members)
    {
        still.Begin();
        foreach (var r in members) still.Add(r, r.Transform.LocalToWorldMatrix, r.WorldBounds);
        still.Finish();
    }

    public static TheoryData<string, Action<MeshRenderer>> Changes => new()
    {
        { "moved", r => r.Transform.Position += new Vector3(0f, 0f, 0.01f) },
        { "turned", r => r.Transform.Rotation = GameMath.Euler(0f, 1f, 0f) },
        { "its parent moved", r => { var p = r.Engine.CreateObject("parent"); r.Transform.SetParent(p.Transform); p.Transform.Position = new Vector3(1f, 0f, 0f); } },
        { "switched off", r => r.Enabled = false },
        { "its object switched off", r => r.GameObject.SetActive(false) },
        { "destroyed", r => { r.Engine.Destroy(r.GameObject); r.Engine.Frame(1f / 60); } },
        { "stops casting", r => r.CastShadows = false },
        { "another mesh", r => r.Mesh = new Lintas.Platform.Mesh("other") },
        { "its mesh edited", r => r.Mesh!.MarkChanged() },
        { "other materials", r => r.SharedMaterials = [new Lintas.Platform.Material("glass")] },
        { "another layer", r => r.GameObject.Layer = 5 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_member_that_changes_makes_the_map_stale_and_is_a_mover_from_then_on(string what, Action<MeshRenderer> change)
    {
        var engine = new Engine();
        var r = Caster(engine, "house");
        var other = Caster(engine, "shed");
        var still = new StillCasters();
        var was = r.WorldBounds;
        Draw(still, r, other);
        Assert.False(still.Stale(1), "nothing changed yet");
        Assert.True(still.Holds(r));

        change(r);
        Assert.True(still.Stale(2), what);
        Assert.True(still.IsMover(r), what);
        Assert.False(still.IsMover(other), what);
        // Where it was when drawn, so the renderer can tell whether the view would show its old shadow.
        Assert.Equal(was.Center, Assert.Single(still.ChangedBounds).Center);
        // Told once: the map stays stale until drawn again, but the change is not counted twice.
        Assert.False(still.Stale(3), what);

        // Drawn again without it: the map holds only the shed, and stays fresh while nothing changes.
        Draw(still, other);
        Assert.False(still.Stale(4), what);
        Assert.False(still.Holds(r), what);
        Assert.True(still.IsMover(r), what);
    }

    [Fact]
    public void Destroyed_movers_are_forgotten_and_clearing_the_lists_keeps_movers()
    {
        var engine = new Engine();
        var car = Caster(engine, "car");
        var bus = Caster(engine, "bus");
        var still = new StillCasters();
        Draw(still, car, bus);
        car.Transform.Position += Vector3.UnitX;
        bus.Transform.Position += Vector3.UnitX;
        Assert.True(still.Stale(1));
        Assert.Equal(2, still.Movers);
        engine.Destroy(bus.GameObject);
        engine.Frame(1f / 60);
        still.ForgetDestroyed();
        Assert.Equal(1, still.Movers);
        Assert.True(still.IsMover(car));
        still.Clear();
        Assert.Equal(0, still.Count);
        Assert.True(still.IsMover(car));
    }
}

/// <summary>Movers that stand still go back into the map; one that moves again is a change like any other.</summary>
public sealed class StillCastersSettleTests
{
    static MeshRenderer Car(Engine engine)
    {
        var r = engine.CreateObject("car").AddComponent<MeshRenderer>();
        r.Mesh = new Lintas.Platform.Mesh("car") { Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)] };
        r.Mesh.SetIndices([0, 1, 2]);
        r.SharedMaterials = [new Lintas.Platform.Material("car")];
        return r;
    }

    // Frames since the mover was last seen moving, whether it was seen at all meanwhile, and whether a map then drawn keeps it out.
    public static TheoryData<string, int, bool, bool> Waits => new()
    {
        { "just stopped", 1, true, true },
        { "a moment short", StillCasters.SettleFrames - 1, true, true },
        { "stood long enough", StillCasters.SettleFrames, true, false },
        { "long enough out of sight", StillCasters.SettleFrames + 50, false, false },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_mover_goes_back_into_the_map_after_standing_still_long_enough(string what, int wait, bool seen, bool keptOut)
    {
        var engine = new Engine();
        var car = Car(engine);
        var still = new StillCasters();
        StillCastersTests.Draw(still, car);
        car.Transform.Position += Vector3.UnitX;
        Assert.True(still.Stale(10));
        Assert.True(still.SeeMover(car, car.Transform.LocalToWorldMatrix, 10));
        if (seen)
            for (int f = 11; f <= 10 + wait; f++) still.SeeMover(car, car.Transform.LocalToWorldMatrix, f);
        Assert.True(keptOut == still.KeepsOut(car, 10 + wait), what);
        Assert.True(keptOut == still.IsMover(car), what);
    }

    [Fact]
    public void A_mover_seen_moving_again_starts_its_wait_afresh_and_one_moved_out_of_sight_is_not_let_in()
    {
        var engine = new Engine();
        var car = Car(engine);
        var still = new StillCasters();
        StillCastersTests.Draw(still, car);
        car.Transform.Position += Vector3.UnitX;
        still.Stale(1);
        car.Transform.Position += Vector3.UnitX;
        still.SeeMover(car, car.Transform.LocalToWorldMatrix, 200);
        Assert.True(still.KeepsOut(car, 1 + StillCasters.SettleFrames), "moved at frame 200");
        Assert.False(still.KeepsOut(car, 200 + StillCasters.SettleFrames));
        // Back in the map, then off again: a change to the map like any member's, and a mover once more.
        StillCastersTests.Draw(still, car);
        Assert.True(still.Holds(car));
        Assert.False(still.Stale(600));
        car.Transform.Position += Vector3.UnitZ;
        Assert.True(still.Stale(601));
        Assert.True(still.IsMover(car));

        // Moved while nobody looked: where it stands now is not where it was last seen.
        var bus = Car(engine);
        StillCastersTests.Draw(still, bus);
        bus.Transform.Position += Vector3.UnitX;
        still.Stale(700);
        bus.Transform.Position += Vector3.UnitX;
        Assert.True(still.KeepsOut(bus, 700 + 2 * StillCasters.SettleFrames));
        Assert.True(still.KeepsOut(bus, 700 + 3 * StillCasters.SettleFrames - 1));
        Assert.False(still.KeepsOut(bus, 700 + 5 * StillCasters.SettleFrames));
    }

    [Fact]
    public void The_map_being_drawn_and_the_one_in_use_are_told_apart()
    {
        var engine = new Engine();
        var house = Car(engine);
        var shed = Car(engine);
        var still = new StillCasters();
        StillCastersTests.Draw(still, house);
        still.Begin();
        still.Add(shed, shed.Transform.LocalToWorldMatrix, shed.WorldBounds);
        // Until it is finished the map in use is the old one.
        Assert.True(still.Holds(house));
        Assert.False(still.Holds(shed));
        shed.Transform.Position += Vector3.UnitY;
        Assert.False(still.Stale(5), "the shed is not in the map in use");
        Assert.True(still.DrawingStale(5));
        Assert.True(still.IsMover(shed));
        still.Finish();
        Assert.True(still.Holds(shed));
        Assert.False(still.Holds(house));
    }
}

/// <summary>Things that came after the still map was drawn: seen moving, they are movers before it is drawn again.</summary>
public sealed class StillCastersWatchTests
{
    [Fact]
    public void A_newcomer_seen_moving_is_a_mover_and_one_standing_is_not()
    {
        var engine = new Engine();
        MeshRenderer Make(string name)
        {
            var r = engine.CreateObject(name).AddComponent<MeshRenderer>();
            r.Mesh = new Lintas.Platform.Mesh(name);
            return r;
        }
        var car = Make("car");
        var kiosk = Make("kiosk");
        var still = new StillCasters();
        for (int frame = 1; frame <= 3; frame++)
        {
            car.Transform.Position = new Vector3(frame * 0.5f, 0f, 0f);
            still.Watch(car, car.Transform.LocalToWorldMatrix, frame);
            still.Watch(kiosk, kiosk.Transform.LocalToWorldMatrix, frame);
        }
        Assert.True(still.IsMover(car));
        Assert.False(still.IsMover(kiosk));
        // The map drawn again: the watch starts afresh, movers stay.
        still.Clear();
        kiosk.Transform.Position = Vector3.One;
        still.Watch(kiosk, kiosk.Transform.LocalToWorldMatrix, 4);
        Assert.False(still.IsMover(kiosk));
        Assert.True(still.IsMover(car));
    }
}
