using System.Numerics;
using Lintas.Platform;
using static Lintas.Platform.Tests.Physics.PhysicsFixture;

namespace Lintas.Platform.Tests.Physics;

/// <summary>
/// A terrain answers the same wherever the world puts it: a shape's world box is read as its corners,
/// so a field wholly at negative coordinates, one across the origin and one thousands of units out
/// meet triggers and bodies alike.
/// </summary>
public class TerrainPlacementTests
{
    // The field's centre; it is 80 units a side, flat at height 2 above its origin.
    public static TheoryData<float, float> Places => new()
    {
        { -500f, -300f },  // every coordinate negative
        { 0f, 0f },        // across the origin
        { 6000f, 2000f },  // far out, as a tile is
        { -6000f, 2000f },
    };

    static TerrainCollider FlatField(Engine engine, float cx, float cz) =>
        Terrain(engine, new Vector3(cx - 40, 0, cz - 40), 80, 10, 41, (_, _) => 2f);

    [Theory]
    [MemberData(nameof(Places))]
    public void A_body_carried_trigger_meets_the_field_it_dips_into_and_leaves_it_when_lifted(float cx, float cz)
    {
        var engine = NewEngine();
        FlatField(engine, cx, cz);
        var zone = Box(engine, "zone", new Vector3(cx + 3, 2.5f, cz - 5), new Vector3(2, 2, 6), trigger: true);
        zone.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var log = zone.GameObject.AddComponent<TriggerLog>();
        Steps(engine, 2);
        Assert.Equal(1, log.Count("Enter:terrain"));
        Assert.Equal(1, log.Count("Stay:terrain"));

        zone.Transform.Position = new Vector3(cx + 3, 6f, cz - 5);
        Steps(engine, 1);
        Assert.Equal(1, log.Count("Exit:terrain"));
        Steps(engine, 2);
        Assert.Equal(1, log.Count("Enter:terrain"));
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void A_dropped_crate_comes_to_rest_on_the_field(float cx, float cz)
    {
        var engine = NewEngine();
        FlatField(engine, cx, cz);
        var crate = Box(engine, "crate", new Vector3(cx - 7, 5f, cz + 11), Vector3.One);
        var body = crate.GameObject.AddComponent<Rigidbody>();
        Steps(engine, 150);
        Assert.InRange(body.Transform.Position.Y, 2.4f, 2.6f);
    }
}
