/*
 * Creates single locomotives from their templates in a bare engine, with no scene or trip, and
 * steps frames by hand to watch their moving parts. The strobe test swaps materials and follows
 * the emission offsets, the door test turns the hinges itself, and the wiper test switches the
 * animators on and off. Each locomotive stands at the origin unrotated, so world X is across the
 * body and world Z along it, which the position checks rely on.
 */
using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.Content;

/// <summary>The moving and lighting parts of the locomotive templates: strobe bars, cab doors and wipers.</summary>
public sealed class LocomotivePartsTests
{
    readonly Engine _engine = new();

    /// <summary>
    /// Steps one frame after creating the locomotive, so its components have had an update before a
    /// test reads them.
    /// </summary>
    GameObject Loco(int index)
    {
        var loco = _engine.Instantiate(Vehicles.For(_engine).Locomotives[index].Template, Vector3.Zero, Quaternion.Identity);
        _engine.Frame(1f / 60);
        return loco;
    }

    /// <summary>
    /// Turns seconds into whole frames of 1/60 s, rounding so that float error cannot drop one:
    /// 0.05 s is 3 frames and 0.2 s is 12.
    /// </summary>
    void Run(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++) _engine.Frame(1f / 60);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(3, true)]
    [InlineData(5, false)]
    public void The_strobe_bars_flash_through_their_sheet_only_while_the_strobe_on_material_is_in_place(int index, bool hasStrobe)
    {
        var lamp = Loco(index).GetComponent<VehicleLamp>()!;
        // A locomotive without strobes has both fields pointing at one shared dummy object instead
        // of null, so there is nothing to animate and the case ends here.
        if (!hasStrobe)
        {
            Assert.Equal(RigLookup.DummyName, lamp.StroboLamp!.Name);
            Assert.Same(lamp.StroboLamp, lamp.StroboList);
            return;
        }
        foreach (var body in new[] { lamp.StroboLamp!, lamp.StroboList! })
        {
            var strobe = body.GetComponent<StroboLamp>()!;
            Assert.Same(lamp.LampuStroboOff, body.SharedMaterial);
            Run(0.2f);
            Assert.False(strobe.Enabled, $"{body.Name} animates while off");

            // What the strobe switch does: swap the material.
            body.SharedMaterial = lamp.LampuStroboOn;
            Run(0.05f);
            Assert.True(strobe.Enabled, $"{body.Name} did not start");
            var m = body.Material!;
            Assert.Same(strobe.Animations[0].AnimTexture, m.GetTexture(Material.EmissionMapProperty));
            var seen = new HashSet<Vector4>();
            // At 12 tiles a second each tile lasts five engine frames, so 40 frames are just
            // enough for all eight; a shorter loop would leave the set incomplete.
            for (int i = 0; i < 40; i++)
            {
                _engine.Frame(1f / 60);
                seen.Add(m.GetVector(Material.EmissionScaleOffsetProperty));
            }
            // 4 × 2 frames at 12 a second: two thirds of a second shows the whole sheet, one tile at a time.
            Assert.Equal(8, seen.Count);
            // X and Y are the tile's scale, a quarter by a half of the sheet, and stay fixed. The
            // eight distinct values therefore differ only in the offset held in Z and W.
            Assert.All(seen, so => Assert.Equal((0.25f, 0.5f), (so.X, so.Y)));

            body.SharedMaterial = lamp.LampuStroboOff;
            Run(0.05f);
            Assert.False(strobe.Enabled, $"{body.Name} kept animating after the switch-off");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_cab_door_swings_out_from_its_hinge_and_back(int index)
    {
        var doors = Loco(index).GetComponent<VehicleDoors>()!;
        // The doors mirror each other, so each has its own angle and outward sign. Multiplying by
        // the sign lets one check serve both: a left leaf moving from -1.4 to -1.9 across gives
        // +0.5.
        foreach (var (door, opening, outward) in new[] { (doors.PintuKiri!, 75f, -1f), (doors.PintuKanan!, -75f, 1f) })
        {
            var leaf = door.GetChild(0);
            var closed = leaf.Position;
            var rest = door.LocalRotation;
            // The turn is applied on top of the rest rotation, and the saved rest is put back
            // later, which is why the leaf must return to exactly its closed position.
            door.LocalRotation = rest * GameMath.AngleAxis(opening, Vector3.UnitY);
            var open = leaf.Position;
            // Out from the side of the body, not into the cab.
            Assert.True((open.X - closed.X) * outward > 0.3f, $"{door.Name} leaf moved {open.X - closed.X} across");
            // With the hinge at the front edge the leaf's own position lies behind it, so opening
            // brings the leaf forward; a hinge at the rear edge would carry it back.
            Assert.True(open.Z > closed.Z, $"{door.Name} leaf should turn about its front edge");
            door.LocalRotation = rest;
            Assert.Equal(closed, leaf.Position);
        }
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void Wiper_arms_sweep_while_their_animators_run_and_stay_where_they_are_when_stopped(int index, bool hasWipers)
    {
        var loco = Loco(index);
        var wiper = loco.GetComponent<VehicleWiper>()!;
        Assert.False(wiper.SuaraWiper!.ActiveSelf);
        Assert.NotNull(wiper.SuaraWiper.GetComponent<AudioSource>()!.Clip);
        if (!hasWipers)
        {
            // Unlike the strobes, a missing wiper is null rather than a dummy, while the wiper
            // sound object checked above is there on every locomotive tested.
            Assert.Null(wiper.WiperKiri);
            return;
        }
        var box = loco.GetComponent<BoxCollider>()!.Bounds;
        foreach (var arm in new[] { wiper.WiperKiri!, wiper.WiperKanan! })
        {
            var animator = arm.GetComponent<Animator>()!;
            Assert.False(animator.Enabled);
            var blade = arm.Transform.GetChild(0);
            Assert.InRange(blade.Position.Z, box.Min.Z, box.Max.Z);
            var parked = blade.Position;
            // Time must pass with the animator off, or the equality below would hold without
            // showing that the blade stays parked.
            Run(0.3f);
            Assert.Equal(parked, blade.Position);

            animator.Enabled = true;
            Run(0.6f);
            var swept = blade.Position;
            // Half a wipe: the blade has swung from its park across the glass and stands up on it.
            Assert.True(Vector3.Distance(swept, parked) > 0.3f, $"{arm.Name} blade moved only {Vector3.Distance(swept, parked)}");
            Assert.True(swept.Y > parked.Y, $"{arm.Name} blade did not rise");
            animator.Enabled = false;
            // The blade has to stay where it was stopped, not spring back to its park, so it is
            // compared with the swept position.
            Run(0.3f);
            Assert.Equal(swept, blade.Position);
        }
    }
}
