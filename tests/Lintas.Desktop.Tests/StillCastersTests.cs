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
        still.Add(r, r.Transform.LocalToWorldMatrix);
        still.Add(other, other.Transform.LocalToWorldMatrix);
        Assert.False(still.Stale(1), "nothing changed yet");
        Assert.True(still.Holds(r));

        change(r);
        Assert.True(still.Stale(2), what);
        Assert.True(still.IsMover(r), what);
        Assert.False(still.IsMover(other), what);

        // Drawn again without it: the map holds only the shed, and stays fresh while nothing changes.
        still.Clear();
        still.Add(other, other.Transform.LocalToWorldMatrix);
        Assert.False(still.Stale(3), what);
        Assert.False(still.Holds(r), what);
        Assert.True(still.IsMover(r), what);
    }

    [Fact]
    public void Destroyed_movers_are_forgotten_and_a_mover_is_not_let_back_in()
    {
        var engine = new Engine();
        var car = Caster(engine, "car");
        var bus = Caster(engine, "bus");
        var still = new StillCasters();
        still.Add(car, car.Transform.LocalToWorldMatrix);
        still.Add(bus, bus.Transform.LocalToWorldMatrix);
        car.Transform.Position += Vector3.UnitX;
        bus.Transform.Position += Vector3.UnitX;
        Assert.True(still.Stale(1));
        Assert.Equal(2, still.Movers);
        engine.Destroy(bus.GameObject);
        engine.Frame(1f / 60);
        still.ForgetDestroyed();
        Assert.Equal(1, still.Movers);
        Assert.True(still.IsMover(car));
        // Adding is only asked for things that are not movers; one added anyway is held but stays a mover.
        still.Clear();
        Assert.Equal(0, still.Count);
        Assert.True(still.IsMover(car));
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
