/*
 * Each test starts a trip with StartTrip, works the train screen through keys, buttons and
 * sliders, and reads the outcome from the trip's own objects. Lamps are judged by flags, active
 * objects and shared materials, icons by colour, and sounds by the records the silent audio
 * backend keeps. Lookups come after StartTrip because they reach into the running trip. Frames are
 * stepped between an input and its check where the effect needs time to show.
 */
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Rail;
using Lintas.Game.Tests.Drive;

namespace Lintas.Game.Tests.Content;

/// <summary>The train screen's lamps, horn and reverse on a real trip, pressed as a player presses them.</summary>
public sealed class TripControlsTests : TripGame
{
    public TripControlsTests() : base("controls") { }

    SilentAudioBackend Audio => (SilentAudioBackend)_game.Engine.Audio;

    /// <summary>
    /// Counts all records of the clip so far, not just those since the last press, so a caller
    /// compares with an earlier count or relies on the clip not having played yet. A null filter
    /// counts every record of the clip.
    /// </summary>
    int Played(string clip, Func<AudioPlayRecord, bool>? where = null)
    {
        int n = 0;
        foreach (var r in Audio.Played) if (r.ClipName == clip && (where is null || where(r))) n++;
        return n;
    }

    Image Icon(string name) => _game.Find(name)!.GetComponent<Image>()!;

    [Fact]
    public void The_L_key_and_the_lamp_button_are_one_headlight_switch_with_one_beep_a_press()
    {
        var gm = StartTrip("Satu", "Dua");
        var train = gm.player!.GetComponent<TrainMover>()!;
        var beam = train.Lampu!;
        // The manager and the train hold the same beam object, so one ActiveSelf check below
        // answers for both.
        Assert.Same(gm.LampuNyalaDepan, beam);

        int beeps = Played("beep");
        _game.TapKey(Key.L);
        Assert.Equal(beeps + 1, Played("beep"));
        // Four copies of the lamp state must agree: the manager's flag, the train's flag, the beam
        // object and the static LampuOn.
        Assert.True(gm.isShowing && train.isLampu && beam.ActiveSelf && GameManager.LampuOn);
        Assert.Same(gm.LampuPutih, gm.LampuDepan!.SharedMaterial);

        // The button after the key switches the same lamps off: they stay in step.
        _game.Click("Lampu");
        Assert.Equal(beeps + 2, Played("beep"));
        // False over a chain of ors means all four are off; a single one left on fails it.
        Assert.False(gm.isShowing || train.isLampu || beam.ActiveSelf || GameManager.LampuOn);
        Assert.Same(gm.LampuMati, gm.LampuDepan.SharedMaterial);
    }

    [Fact]
    public void The_lamp_and_signal_icons_light_white_for_the_lamps_and_blink_yellow_for_the_signals()
    {
        var gm = StartTrip("Satu", "Dua");
        Image lamp = Icon("IndLampu"), high = Icon("IndLampuJauh"), left = Icon("IndRetingKiri"), right = Icon("IndRetingKanan");
        Assert.Same(lamp, gm.IndLampu);
        var idle = gm.originalColor;
        // If the two colours were equal, the lit and idle checks below could not tell one state
        // from the other.
        Assert.NotEqual(gm.activeColor, idle);
        Assert.All(new[] { lamp, high, left, right }, i => Assert.Equal(idle, i.Color));

        _game.TapKey(Key.L);
        Assert.Equal(gm.activeColor, lamp.Color);
        // K lights its icon only while held, so it is pressed and released separately, where L
        // switches at each tap.
        _game.PressKey(Key.K);
        _game.Step(2);
        Assert.Equal(gm.activeColor, high.Color);
        _game.ReleaseKey(Key.K);
        _game.Step(2);
        Assert.Equal(idle, high.Color);

        // The left signal blinks its icon, 0.2 s lit and 0.2 s idle, and leaves the right one alone.
        _game.TapKey(Key.Comma);
        // The set keeps each distinct colour once. Equality then needs both phases to occur within
        // the 30 frames and rejects any third colour.
        var seen = new HashSet<ColorRgba>();
        for (int i = 0; i < 30; i++) { _game.Step(1); seen.Add(left.Color); Assert.Equal(idle, right.Color); }
        Assert.Equal(new HashSet<ColorRgba> { gm.yellowColor, idle }, seen);
        // Switched off, it ends its cycle idle.
        _game.TapKey(Key.Comma);
        _game.Step(30);
        Assert.Equal(idle, left.Color);

        _game.TapKey(Key.L);
        Assert.Equal(idle, lamp.Color);
    }

    [Fact]
    public void Full_brake_lights_the_brake_lamps_and_reverse_the_reversing_lamp()
    {
        var gm = StartTrip("Satu", "Dua");
        var rearGlow = gm.LampuNyalaBelakang!;
        Assert.False(rearGlow.ActiveSelf);

        _game.TapKey(Key.Space);
        _game.Step(2);
        Assert.True(rearGlow.ActiveSelf);
        Assert.Same(gm.LampuMerah, gm.LampuBelakang!.SharedMaterial);
        // The tap on Space leaves the brake applied, so the slider has to bring it back to 0. The
        // reverse check that follows uses the same rear renderer and needs it back on LampuMati
        // first.
        _game.SetSlider("Brake", 0f);
        _game.Step(2);
        Assert.False(rearGlow.ActiveSelf);
        Assert.Same(gm.LampuMati, gm.LampuBelakang.SharedMaterial);

        _game.Click("Reverse");
        Assert.Same(gm.LampuPutih, gm.LampuBelakang.SharedMaterial);
        _game.Click("Reverse");
        Assert.Same(gm.LampuMati, gm.LampuBelakang.SharedMaterial);
    }

    [Theory]
    // origin, destination: a trip toward +X and one toward -X
    [InlineData("Satu", "Dua")]
    [InlineData("Dua", "Satu")]
    public void Reverse_switches_both_ways_with_its_label_and_a_rescue_heads_for_the_destination_again(string origin, string destination)
    {
        var gm = StartTrip(origin, destination);
        var train = gm.player!.GetComponent<TrainMover>()!;
        var label = _game.Find("Reverse")!.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
        // Directions are compared with the trip's own Forward, not with true, so the same checks
        // serve both origins. The label is relative to the trip as well: it reads FORWARD at the
        // start of either one.
        Assert.Equal(gm.Forward, train.Forward);
        Assert.Equal("FORWARD", label.Value);

        _game.Click("Reverse");
        Assert.Equal(!gm.Forward, train.Forward);
        Assert.Equal("REVERSE", label.Value);
        _game.TapKey(Key.R);
        Assert.Equal(gm.Forward, train.Forward);
        Assert.Equal("FORWARD", label.Value);

        // Back into reverse, so that the rescue has something to undo.
        _game.TapKey(Key.R);
        Assert.Equal(!gm.Forward, train.Forward);
        _game.Click("TombolTeleportPay");
        Assert.Equal(gm.Forward, train.Forward);
        Assert.Equal("FORWARD", label.Value);
        Assert.False(_game.Engine.FindObjectOfType<TrainCanvas>()!.ReverseGear);
    }

    [Fact]
    public void Horns_are_one_shots_at_most_at_0_8_that_overlap()
    {
        var gm = StartTrip("Satu", "Dua");
        var train = gm.player!.GetComponent<TrainMover>()!;
        _game.TapKey(Key.H);
        _game.TapKey(Key.H);
        _game.Click("Horn");
        // Two taps and one click make three. The volume must be above zero, so a muted horn does
        // not count, and the 1e-4 allows for float rounding at the upper limit.
        Assert.Equal(3, Played("loco horn", r => r.OneShot && r.Volume > 0f && r.Volume <= TrainMover.HornVolume + 1e-4f));
        Assert.Equal(0, Played("loco horn", r => !r.OneShot));
        // The clip is longer than the presses are apart: all three still sound.
        Assert.Equal(3, Audio.ActiveOneShots(train.hornSFX));

        _game.TapKey(Key.J);
        _game.TapKey(Key.J);
        Assert.Equal(2, Played("special horn", r => r.OneShot && r.Volume > 0f && r.Volume <= TrainMover.HornVolume + 1e-4f));
    }

    [Fact]
    public void A_new_trip_starts_with_the_lamps_off_whatever_the_last_one_left_on()
    {
        var gm = StartTrip("Satu", "Dua");
        _game.TapKey(Key.L);
        // LampuOn is static and so outlives the trip's objects; it has to be on here for the check
        // after the second start to prove a reset.
        Assert.True(GameManager.LampuOn);
        _game.Click("TombolHome");
        Assert.True(_game.RunUntil(() => _game.LoadedSceneNames.Contains("Menu"), 10f), "never back in the menu");

        gm = StartTrip("Satu", "Dua");
        Assert.False(GameManager.LampuOn);
        // Releasing the brake with the lamps off puts the rear lamps out.
        _game.TapKey(Key.Space);
        _game.SetSlider("Brake", 0f);
        _game.Step(2);
        Assert.False(gm.LampuNyalaBelakang!.ActiveSelf);
        Assert.Same(gm.LampuMati, gm.LampuBelakang!.SharedMaterial);
    }
}
