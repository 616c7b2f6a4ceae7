/*
 * Calls the GameManager's lamp handlers directly and checks materials, light objects and HUD icons
 * on the fixture's vehicle. Lamp bodies change at once, while the signal icons are blinked by
 * routines that need stepped frames and finish their cycle after being switched off. Several
 * functions share the same bodies, so many tests check what a lamp returns to when one of them
 * ends. Materials are compared by reference with the fixture's own instances.
 */
using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.OnBoard;

public sealed class LampTests : IDisposable
{
    readonly OnBoardFixture _f = new();
    GameManager M => _f.Manager;

    public LampTests() => _f.Build();
    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rear_lamps_after_a_brake_follow_the_headlights(bool headlights)
    {
        // The rear lamps serve both brake and headlights. Releasing the brake must therefore leave
        // them red and lit when the headlights are on, and dark otherwise.
        if (headlights) M.TombolLampuUtama();
        M.TombolLampuRem();
        Assert.True(_f.Lamp.LampuNyalaBelakang!.ActiveSelf);
        Assert.Same(_f.Merah, _f.Lamp.LampuBelakangG!.SharedMaterial);

        M.TombolLampuRemMati();

        var expected = headlights ? _f.Merah : _f.Mati;
        Assert.Equal(headlights, _f.Lamp.LampuNyalaBelakang.ActiveSelf);
        Assert.Same(expected, _f.Lamp.LampuBelakang!.SharedMaterial);
        Assert.Same(expected, _f.Lamp.LampuBelakangG.SharedMaterial);
        Assert.Equal(new[] { "BrakeDown", "DoBrake", "BrakeUp" }, _f.Audio.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reverse_lights_only_the_first_rear_body_white(bool headlights)
    {
        if (headlights) M.TombolLampuUtama();
        // Read after the headlights were switched, so it is red or dark as the case demands, and
        // reversing must not change it.
        var second = _f.Lamp.LampuBelakangG!.SharedMaterial;

        M.TombolLampuMundur();
        Assert.Same(_f.Putih, _f.Lamp.LampuBelakang!.SharedMaterial);
        M.TombolLampuMundurMati();

        Assert.Same(headlights ? _f.Merah : _f.Mati, _f.Lamp.LampuBelakang.SharedMaterial);
        Assert.Same(second, _f.Lamp.LampuBelakangG.SharedMaterial);
    }

    [Fact]
    public void Headlights_switch_the_beams_the_icon_the_process_flag_and_every_two_colour_image()
    {
        var tinted = UiBuilder.CreateImage(_f.Engine.Scenes.ActiveScene.Create("Button"), "LampButton", ColorRgba.Gray);
        var img = tinted.GameObject.AddComponent<ColorImg>();
        // The first colour is the one shown with the headlights off, the second the one shown with
        // them on.
        img.colors = new() { ColorRgba.Gray, ColorRgba.Yellow };
        Assert.False(_f.Lamp.LampuNyalaDepan!.ActiveSelf);

        M.TombolLampuUtama();
        Assert.True(GameManager.LampuOn);
        Assert.True(_f.Lamp.LampuNyalaDepan.ActiveSelf);
        Assert.Same(_f.Putih, _f.Lamp.LampuDepan!.SharedMaterial);
        Assert.Equal(M.activeColor, _f.IndLampu.Color);
        Assert.Equal(ColorRgba.Yellow, tinted.Color);

        // The high beam replaces the low beam while held.
        M.TombolLampuJauh();
        Assert.True(_f.Lamp.LampuJauh!.ActiveSelf);
        Assert.False(_f.Lamp.LampuNyalaDepan.ActiveSelf);
        M.TombolLampuJauhMati();
        Assert.False(_f.Lamp.LampuJauh.ActiveSelf);
        Assert.True(_f.Lamp.LampuNyalaDepan.ActiveSelf);
        Assert.Same(_f.Putih, _f.Lamp.LampuDepan.SharedMaterial);

        // The same handler switches off again, and each thing that changed must return to its
        // starting value.
        M.TombolLampuUtama();
        Assert.False(GameManager.LampuOn);
        Assert.False(_f.Lamp.LampuNyalaDepan.ActiveSelf);
        Assert.Same(_f.Mati, _f.Lamp.LampuDepan.SharedMaterial);
        Assert.Equal(OnBoardFixture.Idle, _f.IndLampu.Color);
        Assert.Equal(ColorRgba.Gray, tinted.Color);
    }

    [Fact]
    public void A_signal_blinks_its_icon_in_cycles_of_four_tenths_and_ends_idle_after_its_cycle()
    {
        M.TombolLampuKiri();
        Assert.Same(_f.Kuning, _f.Lamp.LampuRetingKiri!.SharedMaterial);
        Assert.True(_f.Lamp.Reting!.ActiveSelf);
        Assert.Equal(M.yellowColor, _f.IndKiri.Color);
        // A cycle is yellow for 0.2 s and idle for 0.2 s. The samples at 0.1, 0.3 and 0.5 s fall
        // in the middle of a phase, so a frame more or less does not change the result.
        _f.StepSeconds(0.1f);
        Assert.Equal(M.yellowColor, _f.IndKiri.Color);
        _f.StepSeconds(0.2f);
        Assert.Equal(OnBoardFixture.Idle, _f.IndKiri.Color);
        _f.StepSeconds(0.2f);
        Assert.Equal(M.yellowColor, _f.IndKiri.Color);

        // Switched off mid-cycle: the bodies go off at once, the icon finishes its cycle and stays idle.
        M.TombolLampuKiri();
        Assert.Same(_f.Mati, _f.Lamp.LampuRetingKiriG!.SharedMaterial);
        Assert.False(_f.Lamp.Reting.ActiveSelf);
        // Switched off at 0.5 s, the icon is in a cycle that ends at about 0.8 s; one more second
        // goes well past that and would show a further blink.
        _f.StepSeconds(1f);
        Assert.Equal(OnBoardFixture.Idle, _f.IndKiri.Color);
    }

    [Fact]
    public void Left_while_right_is_on_turns_the_right_bodies_off_at_once_and_its_icon_idle_within_a_cycle()
    {
        M.TombolLampuKanan();
        _f.StepSeconds(0.1f);
        M.TombolLampuKiri();

        Assert.False(M.isKanan);
        Assert.Same(_f.Mati, _f.Lamp.LampuRetingKanan!.SharedMaterial);
        Assert.Same(_f.Mati, _f.Lamp.LampuRetingKananG!.SharedMaterial);
        Assert.Same(_f.Kuning, _f.Lamp.LampuRetingKiri!.SharedMaterial);
        // The right signal started 0.1 s earlier, so 0.4 s more takes it past the end of its
        // cycle. The 30 frames after that last 0.5 s, longer than a whole cycle, so a routine
        // still blinking would show yellow at least once.
        _f.StepSeconds(0.4f);
        var seen = new HashSet<ColorRgba>();
        for (int i = 0; i < 30; i++) { _f.Step(); seen.Add(_f.IndKanan.Color); }
        Assert.Equal(new[] { OnBoardFixture.Idle }, seen);
    }

    [Fact]
    public void Hazard_takes_over_from_a_signal_blinks_both_icons_and_off_clears_all_four_bodies()
    {
        M.TombolLampuKiri();
        // Puts the hazard out of step with the running left signal, which may still colour its
        // icon until its own cycle ends at about 0.4 s. That is why the icons are compared only
        // later.
        _f.StepSeconds(0.1f);
        M.TombolLampuHazard();
        Assert.False(M.isKiri);
        // Hazard must reach both bodies of both sides, including the left pair that the signal had
        // already lit.
        foreach (var r in new[] { _f.Lamp.LampuRetingKiri, _f.Lamp.LampuRetingKiriG, _f.Lamp.LampuRetingKanan, _f.Lamp.LampuRetingKananG })
            Assert.Same(_f.Kuning, r!.SharedMaterial);

        // Past the left routine's cycle both icons move together.
        _f.StepSeconds(0.5f);
        for (int i = 0; i < 30; i++)
        {
            _f.Step();
            Assert.Equal(_f.IndKiri.Color, _f.IndKanan.Color);
        }

        M.TombolLampuHazard();
        Assert.False(_f.Lamp.Reting!.ActiveSelf);
        foreach (var r in new[] { _f.Lamp.LampuRetingKiri, _f.Lamp.LampuRetingKiriG, _f.Lamp.LampuRetingKanan, _f.Lamp.LampuRetingKananG })
            Assert.Same(_f.Mati, r!.SharedMaterial);
        // Longer than one cycle of 0.4 s, so the last hazard blink has ended before the icons are
        // read.
        _f.StepSeconds(0.5f);
        Assert.Equal(OnBoardFixture.Idle, _f.IndKiri.Color);
        Assert.Equal(OnBoardFixture.Idle, _f.IndKanan.Color);
    }

    [Fact]
    public void A_vehicle_without_a_lamp_rig_takes_every_handler()
    {
        // Without the rig the fixture's Lamp is an object that is not on the vehicle. Its front
        // body must keep the dark material, which shows that the handlers did not reach it, while
        // the manager's own flags still change.
        using var f = new OnBoardFixture(lamp: false).Build();
        f.Manager.TombolLampuUtama();
        f.Manager.TombolLampuRem();
        f.Manager.TombolLampuRemMati();
        f.Manager.TombolLampuKiri();
        f.Manager.TombolLampuHazard();
        f.Manager.TombolLampuStrobo();
        f.StepSeconds(0.5f);
        Assert.Null(f.Manager.LampuDepan);
        Assert.True(f.Manager.isHazard);
        Assert.Same(f.Mati, f.Lamp.LampuDepan!.SharedMaterial);
    }
}
