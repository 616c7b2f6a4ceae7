/*
 * Presses the door, wiper and horn buttons of the on-board GameManager and checks how the
 * vehicle's parts answer over a number of frames. A test first arranges the fixture's doors, then
 * calls Build, and only then uses the manager and steps time. Doors turn gradually, so the tests
 * check angles within ranges after a given number of frames, and run 600 frames where the end
 * position matters.
 */
using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.OnBoard;

public sealed class DoorTests : IDisposable
{
    readonly OnBoardFixture _f = new();
    GameManager M => _f.Manager;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The angle in degrees between the closed pose and the current one. It has no sign, so it
    /// tells how far a door stands open but not to which side.
    /// </summary>
    static float Opened(Transform door, Quaternion closed) => GameMath.Angle(closed, door.LocalRotation);

    [Fact]
    public void Left_door_after_one_second_at_sixty_frames_stands_most_of_its_swing_open_with_its_double_door()
    {
        // A closed pose that is not the identity: the turns are applied in the door's own frame.
        var tilted = GameMath.Euler(0f, 30f, 10f);
        // Set before Build, so the door already has this closed pose when the manager starts.
        _f.Doors.PintuKiri!.LocalRotation = tilted;
        _f.Build();

        M.BukaPintuKiri();
        _f.Step(60);

        // The swing ends at 75 degrees, so about 65 after one second is some 87 percent of it. The
        // first double door keeps pace with the left door, and the second turns roughly twice as
        // far.
        Assert.InRange(Opened(_f.Doors.PintuKiri, tilted), 64f, 66.5f);
        Assert.InRange(Opened(_f.Doors.PintuDouble1!, Quaternion.Identity), 64f, 66.5f);
        Assert.InRange(Opened(_f.Doors.PintuDouble2!, Quaternion.Identity), 137f, 141f);
        // Turned about its own up axis: its own up direction is where the closed pose had it.
        var up = Vector3.Transform(Vector3.UnitY, _f.Doors.PintuKiri.LocalRotation);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitY, tilted), up) < 1e-3f);
        Assert.Equal(Quaternion.Identity, _f.Doors.PintuKanan!.LocalRotation);

        // The door slows as it nears its end, so ten more seconds bring it within 0.1 degree of 75
        // without overshooting.
        _f.Step(600);
        Assert.InRange(Opened(_f.Doors.PintuKiri, tilted), 74.9f, 75.1f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Two_presses_in_one_frame_leave_the_door_where_it_was(int group)
    {
        _f.Build();
        Action press = group switch { 0 => M.BukaPintuKiri, 1 => M.BukaPintuKanan, 2 => M.BukaPintuAtas, _ => M.BukaPintuBawah };
        press();
        press();
        _f.Step(60);
        // Doors of the other groups are checked as well, so a press that reached the wrong door
        // would also fail.
        foreach (var door in new[] { _f.Doors.PintuKiri, _f.Doors.PintuKanan, _f.Dummy.Transform, _f.Doors.PintuBawah, _f.Doors.PintuDouble2 })
            Assert.Equal(Quaternion.Identity, door!.LocalRotation);
    }

    [Fact]
    public void A_press_while_the_door_moves_turns_it_back_from_where_it_is()
    {
        _f.Build();
        M.BukaPintuKanan();
        // A quarter of a second leaves the door clearly between closed and open.
        _f.Step(15);
        float halfway = Opened(_f.Doors.PintuKanan!, Quaternion.Identity);
        Assert.InRange(halfway, 20f, 60f);

        M.BukaPintuKanan();
        _f.Step();
        // One frame after the second press the angle is already smaller: the door turns round at
        // once and does not finish opening first.
        Assert.True(Opened(_f.Doors.PintuKanan!, Quaternion.Identity) < halfway);
        _f.Step(600);
        Assert.True(Opened(_f.Doors.PintuKanan!, Quaternion.Identity) < 0.1f);
    }

    [Fact]
    public void Doors_left_as_the_placeholder_still_take_every_button_and_only_the_placeholder_turns()
    {
        _f.Doors.PintuDouble1 = _f.Dummy.Transform;
        _f.Doors.PintuDouble2 = _f.Dummy.Transform;
        _f.Build();

        M.BukaPintuAtas();
        M.BukaPintuBawah();
        _f.Step(120);

        // The placeholder fills several door slots here, so only its movement is checked, not an
        // exact angle.
        Assert.True(Opened(_f.Dummy.Transform, Quaternion.Identity) > 10f);
        Assert.InRange(Opened(_f.Doors.PintuBawah!, Quaternion.Identity), 55f, 60.1f);
        Assert.Equal(Quaternion.Identity, _f.Doors.PintuKiri!.LocalRotation);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Wipers_run_their_arms_and_sound_only_on_a_vehicle_with_a_wiper_rig(bool rig)
    {
        // A separate fixture, because the wiper rig is chosen in the constructor; using disposes
        // it apart from the shared one.
        using var f = new OnBoardFixture(wiper: rig).Build();
        var left = f.Wiper.WiperKiri!.GetComponent<Animator>()!;
        var right = f.Wiper.WiperKanan!.GetComponent<Animator>()!;
        // The rig hides its sound object on creation; without a rig nothing touches it.
        bool soundBefore = f.Wiper.SuaraWiper!.ActiveSelf;
        Assert.Equal(!rig, soundBefore);

        f.Manager.TombolWiper();
        Assert.True(f.Manager.isWiper);
        Assert.Equal(rig, left.Enabled);
        Assert.Equal(rig, right.Enabled);
        // True in both cases: with a rig the button switches the sound on, and without one it was
        // active all along.
        Assert.True(f.Wiper.SuaraWiper.ActiveSelf);

        f.Manager.TombolWiper();
        Assert.False(f.Manager.isWiper);
        Assert.False(left.Enabled);
        // Hidden again with a rig, still active without one.
        Assert.Equal(soundBefore, f.Wiper.SuaraWiper.ActiveSelf);
    }

    [Fact]
    public void Both_horns_are_one_shot_sounds_of_the_vehicle()
    {
        _f.Build();
        M.TombolHorn();
        M.TombolSpecialHorn();
        M.TombolHorn();
        // The full list in order shows that each press gives one call, with the repeated horn not
        // swallowed.
        Assert.Equal(new[] { "DoHorn", "DoSpecial", "DoHorn" }, _f.Audio.Calls);
    }
}
