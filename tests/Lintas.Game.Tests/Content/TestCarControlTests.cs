/*
 * Drives the road car of a headless game through simulated keys and a virtual pad, checking both
 * the input record the car reads and the motion that follows. The constructor starts a game, waits
 * for the first tile and keeps the car's components; each test then sets inputs, steps frames and
 * asserts. Input and money state is static, so it is cleared around each test.
 */
using System.Numerics;
using Lintas.Control;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.Content;

/// <summary>The test car in the driving scene, driven with the keyboard and a controller.</summary>
public sealed class TestCarControlTests : IDisposable
{
    /// <summary>
    /// A fresh GUID gives each test its own save folder, so stored choices cannot leak between
    /// tests.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lintas-testcar-" + Guid.NewGuid().ToString("N"));
    readonly LintasGame _game;
    readonly GameObject _car;
    readonly RoadCarControl _control;

    public TestCarControlTests()
    {
        // Both resets come before the game is created, so nothing left by an earlier test in the
        // process reaches it.
        Keuangan.ResetForTests();
        GameInput.Zero();
        _game = LintasGame.CreateHeadless(_dir, new GameOptions { Ads = "offline", LowResolutionTerrain = true, TestCarCity = 3 });
        _game.LoadScene("Play");
        var gm = _game.FindWithTag(Tags.GameController)!.GetComponent<GameManager>()!;
        // The loading canvas going inactive is the sign that the tile is ready; the player is read
        // only after that.
        Assert.True(_game.RunUntil(() => !gm.CanvasLoading!.ActiveSelf, 20f), "the first tile never loaded");
        _game.Step(60);
        _car = gm.player!;
        _control = _car.GetComponent<RoadCarControl>()!;
        _input = _car.GetComponent<CarInput>()!;
    }

    public void Dispose()
    {
        // The game goes first so that it no longer uses the folder when it is deleted; a folder
        // that was never made is not an error.
        _game.Dispose();
        GameInput.Zero();
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    readonly CarInput _input;

    /// <summary>
    /// Signed speed along the car's nose: positive when driving ahead, negative when backing up,
    /// near zero when sliding sideways.
    /// </summary>
    float Forward => Vector3.Dot(_car.GetComponent<Rigidbody>()!.Velocity, _car.Transform.Forward);

    [Theory]
    // keys held, expected record: accel, brake, steer sign, handbrake
    [InlineData(new[] { Key.W }, 1f, 0f, 0, 0f)]
    [InlineData(new[] { Key.UpArrow, Key.D }, 1f, 0f, 1, 0f)]
    [InlineData(new[] { Key.S, Key.A }, 0f, 1f, -1, 0f)]
    [InlineData(new[] { Key.Space }, 0f, 0f, 0, 1f)]
    public void Keys_fill_the_cars_input_record(Key[] keys, float accel, float brake, int steer, float handbrake)
    {
        foreach (var k in keys) _game.PressKey(k);
        // The throttle ramps to full over 50 physics steps (a second), brake and handbrake over 4.
        _game.Step(66);
        // Exact equality holds only once the ramps are over: 66 frames at 60 a second are 1.1 s,
        // about 55 physics steps, past the throttle's 50.
        Assert.Equal((accel, brake, handbrake), (_input.Accell, _input.Brake, _input.Handbrake));
        Assert.Equal(steer, MathF.Sign(_input.Steer));
        if (steer != 0) Assert.Equal(1f, MathF.Abs(_input.Steer)); // a held key reaches full lock within half a second
        foreach (var k in keys) _game.ReleaseKey(k);
        _game.Step(66);
        Assert.Equal((0f, 0f, 0f), (_input.Accell, _input.Brake, _input.Steer));
    }

    [Fact]
    public void W_drives_the_car_forward_and_S_brakes_it_then_backs_it_up()
    {
        var start = _car.Transform.Position;
        _game.PressKey(Key.W);
        _game.Step(180);
        _game.ReleaseKey(Key.W);
        Assert.True(Forward > 5f, $"forward speed {Forward:0.0} after three seconds of W");
        Assert.True(Vector3.Distance(start, _car.Transform.Position) > 8f);
        _game.PressKey(Key.S);
        // S stays held from here through the next 180 frames, because the same key first brakes
        // and then, from a stop, reverses.
        Assert.True(_game.RunUntil(() => Forward < 0.2f, 10f), "S never stopped the car");
        _game.Step(180);
        Assert.True(Forward < -0.5f, $"S held from a stop should back up, speed {Forward:0.0}");
        _game.ReleaseKey(Key.S);
    }

    [Fact]
    public void A_controllers_triggers_and_stick_drive_the_car()
    {
        _game.VirtualInput.SetPad(0, new Vector2(0.5f, 0f), rightTrigger: 0.8f);
        _game.Step(120);
        Assert.Equal(0.8f, _input.Accell, 3);
        Assert.Equal(0.5f, _input.Steer, 3);
        Assert.True(Forward > 3f);
        Assert.True(_control.CurrentSteerAngle > 0f, "the front wheels turn right with the stick");
        // The right trigger is left out and so falls back to its default, which is why the
        // throttle must read 0 beside a full brake.
        _game.VirtualInput.SetPad(0, Vector2.Zero, leftTrigger: 1f);
        _game.Step(66);
        Assert.Equal((0f, 1f), (_input.Accell, _input.Brake));
        _game.VirtualInput.SetPad(0, Vector2.Zero, buttons: 1u << (int)PadButton.B);
        // Six frames are 0.1 s, about 5 physics steps, just enough for the handbrake's ramp of 4.
        _game.Step(6);
        Assert.Equal(1f, _input.Handbrake);
        _game.VirtualInput.DisconnectPad(0);
    }

    [Fact]
    public void A_key_held_while_the_inputs_are_zeroed_for_a_tile_change_drives_on()
    {
        _game.PressKey(Key.W);
        _game.Step(66);
        Assert.Equal(1f, _input.Accell);
        GameInput.Zero(); // what the tile change does once the next tile is in place
        // W is not pressed again, so full throttle here shows that the held key is read anew after
        // the zeroing.
        _game.Step(66);
        Assert.Equal(1f, _input.Accell);
        _game.ReleaseKey(Key.W);
        _game.Step(66);
        Assert.Equal(0f, _input.Accell);
    }

    [Fact]
    public void Out_of_fuel_the_gas_key_gives_nothing_but_the_wheel_still_turns_until_the_tank_is_filled()
    {
        var tank = _game.Engine.FindObjectOfType<FuelSystem>()!;
        _game.PressKey(Key.W);
        _game.Step(66);
        // Leaves a trace of fuel so the tank runs dry through normal driving, which is what brings
        // up the empty panel.
        tank.current = 0.01f;
        Assert.True(_game.RunUntil(() => tank.PanelFuelEmpty!.ActiveSelf, 5f), "the tank never ran dry");
        _game.PressKey(Key.D);
        _game.Step(66);
        Assert.Equal(0f, _input.Accell);
        Assert.Equal(1f, _input.Steer);
        _game.ReleaseKey(Key.D);
        // W has been down since the start, so the gas must come back from the refill alone,
        // without a new press.
        tank.resetFuel();
        _game.Step(66);
        Assert.Equal(1f, _input.Accell);
        _game.ReleaseKey(Key.W);
    }

    [Fact]
    public void The_trains_controls_and_words_are_off_the_screen_while_the_test_car_is_driven()
    {
        foreach (var name in new[] { "Throttle", "Brake", "Reverse", "ThrottleLabelPlate", "BrakeLabelPlate" })
            Assert.Null(_game.Find(name));
        // Either steering control will do, as which one is shown can differ.
        Assert.NotNull(_game.Find("KontrolSetir") ?? _game.Find("KontrolTombol"));
        // A first trip's guide speaks of the car's pedals, not the train's throttle.
        var guide = _game.Engine.FindObjectOfType<FirstTripGuide>()!;
        guide.Restart();
        _game.Step(1);
        Assert.Equal(FirstTripGuide.RoadSteps[0], guide.text!.Value);
    }
}
