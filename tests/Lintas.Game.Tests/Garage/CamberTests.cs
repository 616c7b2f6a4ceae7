/*
 * Drives the garage's camber tab through real clicks and sliders, then compares three places: the
 * vehicle's VehicleCamber transforms, the slider values and the store. Moving a slider changes the
 * showroom vehicle alone, and the save button writes the store. Leaving the tab or screen brings
 * the stored values back. Keys end in the vehicle's number, 0 for the first one, and tests that
 * need stored values write them before the menu opens.
 */
using System.Numerics;
using Lintas.Game.Tests.Menu;
using Lintas.Menu;
using Lintas.Platform;

namespace Lintas.Game.Tests.Garage;

/// <summary>The camber tab's sliders on the showroom vehicle, the save button, and the stored values on a new copy.</summary>
public sealed class CamberTests : IDisposable
{
    readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    LintasGame Game => _f.Game;

    /// <summary>
    /// Looked up on each use, because choosing another car replaces the showroom vehicle and a kept
    /// reference would point at the old one.
    /// </summary>
    VehicleCamber Rig => _f.Player!.GetComponent<VehicleCamber>()!;

    /// <summary>
    /// Brings an angle into the range -180 to 180, so a wheel tilted by -5 that reads back as 355
    /// still compares as -5.
    /// </summary>
    static float Z(Transform? t) => MathF.IEEERemainder(t!.LocalEulerAngles.Z, 360f);

    /// <summary>
    /// Opens the menu itself, so any stored values a test depends on must be written before this
    /// call.
    /// </summary>
    void OpenCamber()
    {
        _f.Open();
        Game.Click("ButtonGarage");
        Game.Click("ButtonCustom");
        Game.Click("TabCamber");
    }

    /// <summary>
    /// The right wheels take the negated angle: front 5 gives FL 5 and FR -5. The last two rows
    /// repeat this at the limits with the signs swapped.
    /// </summary>
    [Theory]
    [InlineData(5f, 2f, -0.1f)]
    [InlineData(8f, -8f, -0.3f)]   // the sliders' limits
    [InlineData(-8f, 8f, 0.1f)]
    public void The_sliders_tilt_left_and_right_mirror_wise_and_Save_stores_them(float front, float rear, float air)
    {
        OpenCamber();
        var root = _f.Player!.Transform;
        var rootAt = root.LocalPosition;
        Game.SetSlider("FrontCamber", front);
        Game.SetSlider("RearCamber", rear);
        Game.SetSlider("AirSuspension", air);
        Game.Step(1);
        Assert.Equal(front, Z(Rig.WheelFL), 3);
        Assert.Equal(-front, Z(Rig.WheelFR), 3);
        Assert.Equal(rear, Z(Rig.WheelRL), 3);
        Assert.Equal(-rear, Z(Rig.WheelRR), 3);
        Assert.Equal(air, Rig.AirSus!.LocalPosition.Y, 4);
        // Only the body child moves: the root with its mover and colliders stays.
        Assert.Equal(rootAt, root.LocalPosition);
        Assert.NotSame(root, Rig.AirSus);
        // No key exists yet although the wheels have already moved, which shows that the sliders
        // do not write to the store.
        Assert.False(_f.Store.HasKey("CamberFL0"));

        Game.Click("ButtonSaveCamber");
        Assert.Equal(front, _f.Store.GetFloat("CamberFL0"), 4);
        Assert.Equal(-front, _f.Store.GetFloat("CamberFR0"), 4);
        Assert.Equal(rear, _f.Store.GetFloat("CamberRL0"), 4);
        Assert.Equal(-rear, _f.Store.GetFloat("CamberRR0"), 4);
        Assert.Equal(air, _f.Store.GetFloat("AirSus0"), 4);
    }

    [Fact]
    public void Leaving_without_saving_keeps_the_stored_values_and_the_next_opening_shows_them()
    {
        _f.Store.SetFloat("CamberFL0", 3f);
        _f.Store.SetFloat("CamberFR0", -3f);
        _f.Store.SetFloat("CamberRL0", 1f);
        _f.Store.SetFloat("CamberRR0", -1f);
        _f.Store.SetFloat("AirSus0", -0.2f);
        OpenCamber();
        var front = Game.Find("FrontCamber")!.GetComponent<Slider>()!;
        Assert.Equal(3f, front.Value, 4);
        Game.SetSlider("FrontCamber", 7f);
        Game.Step(1);
        // Going to another tab and back must drop the unsaved 7 and return slider and wheel to the
        // stored 3.
        Game.Click("TabLivery");
        Game.Click("TabCamber");
        Game.Step(1);
        Assert.Equal(3f, front.Value, 4);
        Assert.Equal(3f, Z(Rig.WheelFL), 3);
        Assert.Equal(3f, _f.Store.GetFloat("CamberFL0"), 4);
    }

    [Fact]
    public void Leaving_the_screen_puts_the_stored_camber_back_on_the_showroom_vehicle()
    {
        _f.Store.SetFloat("CamberFL0", 2f);
        OpenCamber();
        Game.SetSlider("FrontCamber", -7f);
        Game.SetSlider("AirSuspension", -0.3f);
        Game.Step(1);
        Game.Click("BackCustom");
        Assert.Equal(2f, Z(Rig.WheelFL), 3);
        // AirSus0 was never stored, so the body returns to height 0, while the front wheel returns
        // to its stored 2.
        Assert.Equal(0f, Rig.AirSus!.LocalPosition.Y, 4);
    }

    [Fact]
    public void Resetting_the_progress_takes_paint_parts_and_camber_off_the_showroom_vehicle()
    {
        _f.Store.SetInt("Livery0", 12);
        _f.Store.SetInt("0SpoilerID", 2);
        _f.Store.SetFloat("CamberFL0", 5f);
        _f.Store.SetFloat("AirSus0", -0.2f);
        _f.Open();
        // Confirms that the stored paint was applied first; without this the check after the reset
        // could pass on a vehicle that had never been painted.
        Assert.Same(Game.Engine.Resources.Load<Texture>("Livery/Livery-12"), _f.Menu.vehicleMaterial[0].MainTexture);
        Game.Click("ButtonGarage");
        Game.Click("ButtonReset");
        Game.Click("ResetConfirm");
        Assert.Same(_f.Menu.vehicleLivery[0], _f.Menu.vehicleMaterial[0].MainTexture);
        Assert.Equal(0f, Z(Rig.WheelFL), 3);
        Assert.Equal(0f, Rig.AirSus!.LocalPosition.Y, 4);
        var spoilers = _f.Player!.GetComponent<T_Spoiler>()!;
        // With the stored id 2 gone, the vehicle falls back to spoiler 0 and part 2 is switched
        // off.
        Assert.True(spoilers.Spoilers[0].ActiveSelf);
        Assert.False(spoilers.Spoilers[2].ActiveSelf);
    }

    [Fact]
    public void A_new_copy_of_the_vehicle_takes_its_stored_camber_at_creation()
    {
        _f.Store.SetFloat("CamberFL1", 4f);
        _f.Store.SetFloat("CamberFR1", -4f);
        _f.Store.SetFloat("AirSus1", -0.25f);
        _f.Open();
        Game.Click("ButtonGarage");
        Game.Click("NextCar");
        Game.Step(1);
        // The keys above end in 1, so the check confirms that the second vehicle is on show before
        // its angles are compared.
        Assert.Equal(1, Rig.carID);
        Assert.Equal(4f, Z(Rig.WheelFL), 3);
        Assert.Equal(-4f, Z(Rig.WheelFR), 3);
        // No rear value was stored for this vehicle, so its wheel stays upright at 0.
        Assert.Equal(0f, Z(Rig.WheelRL), 3);
        Assert.Equal(-0.25f, Rig.AirSus!.LocalPosition.Y, 4);
    }

    [Fact]
    public void Every_locomotive_has_four_wheel_pivots_standing_on_the_rail_and_a_body_holder()
    {
        _f.Open();
        foreach (var loco in Vehicles.For(Game.Engine).Locomotives)
        {
            // Each copy is made 500 units to the side, away from the showroom vehicle, and
            // destroyed before the next one.
            var go = Game.Engine.Instantiate(loco.Template, new Vector3(500, 0, 0), Quaternion.Identity);
            var rig = go.GetComponent<VehicleCamber>()!;
            foreach (var w in new[] { rig.WheelFL, rig.WheelFR, rig.WheelRL, rig.WheelRR })
            {
                Assert.NotNull(w);
                Assert.Equal(0f, w!.LocalPosition.Y, 4);
                // The pivots hang directly from the root and not from AirSus, so raising or
                // lowering the body leaves the wheels on the rail.
                Assert.Same(go.Transform, w.Parent);
            }
            // Left is negative X and front is the larger Z. Swapped pivots would tilt the wrong
            // wheels, even though every other check here would still pass.
            Assert.True(rig.WheelFL!.LocalPosition.X < 0 && rig.WheelFR!.LocalPosition.X > 0, loco.Name);
            Assert.True(rig.WheelFL.LocalPosition.Z > rig.WheelRL!.LocalPosition.Z, loco.Name);
            Assert.Equal("AirSus", rig.AirSus!.Name);
            Assert.NotNull(rig.AirSus.Find("Body"));
            Game.Engine.Destroy(go);
        }
    }
}
