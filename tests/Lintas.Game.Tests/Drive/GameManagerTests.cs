/*
 * Checks how the play scene's GameManager turns stored settings into a route, a vehicle and active
 * control and traffic sets, and how it swaps 4000-unit tiles while driving. Tests write store
 * keys, spawn positions or the Extra hook first and then call StartPlay, because the scene is
 * built and the controller wakes during that call. Tile changes and fades are started by hand as
 * routines on the manager and then advanced by frames, 60 to a game second. xUnit makes a new
 * instance, and so a new game and save folder, for each case.
 */
using System.Numerics;
using Lintas.Control;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.Drive;

public sealed class GameManagerTests : IDisposable
{
    readonly DriveSceneFixture _f = new();

    /// <summary>
    /// Besides closing the game, the fixture zeroes the static GameInput, so axis values set by the
    /// tile-change test do not reach the next one.
    /// </summary>
    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(8000.0, 2.0)]
    [InlineData(8000.5, 3.0)]
    [InlineData(0.5, 1.0)]
    [InlineData(4000.0, 1.0)]
    [InlineData(31999.0, 8.0)]
    public void A_position_belongs_to_the_tile_whose_range_ends_at_or_after_it(double x, double tile)
    {
        // A tile owns its upper border but not its lower one: tile n covers 4000(n - 1) < x <=
        // 4000n. So 8000 is still tile 2, while 8000.5 is already tile 3.
        Assert.Equal(tile, TileNames.TileOf(x));
    }

    [Fact]
    public void Tile_scene_names_carry_the_shortest_decimal_form()
    {
        // Scenes are looked up by this name, so a tile held as the double 3.0 must not become
        // "Terrain 3.0". Parsing accepts numbers beyond the eight tiles the fixture registers.
        Assert.Equal("Terrain 3", TileNames.SceneName(3.0));
        Assert.True(TileNames.TryParse("Terrain 12", out int t) && t == 12);
        Assert.False(TileNames.TryParse("Play", out _));
    }

    /// <summary>
    /// Direction comes from comparing tiles, not positions. In the third row 16500 and 17000 both
    /// lie in tile 5, so the trip is not forward although the destination has the larger x. In the
    /// last row half a unit crosses the border at 8000, which is enough to make it forward.
    /// </summary>
    [Theory]
    // origin word, origin x, destination word, destination x, origin tile, destination tile, forward
    [InlineData("Tiga", 9500f, "Satu", 1200f, 3, 1, false)]
    [InlineData("Dua", 6000f, "Empat", 14000f, 2, 4, true)]
    [InlineData("Lima", 16500f, "Enam", 17000f, 5, 5, false)]
    [InlineData("Dua", 8000f, "Tiga", 8000.5f, 2, 3, true)]
    public void Start_up_turns_the_route_into_tiles_and_a_direction(string origin, float originX, string destination, float destinationX, int originTile, int destinationTile, bool forward)
    {
        int o = CityWords.Number(origin), d = CityWords.Number(destination);
        // City numbers index SpawnX directly. Both entries must be set before StartPlay, since
        // BuildPlay copies them into the spawn objects while the scene loads.
        _f.SpawnX[o] = originX;
        _f.SpawnX[d] = destinationX;
        _f.Game.Store.SetString("Origin", origin);
        _f.Game.Store.SetString("Destination", destination);
        _f.Game.Store.SetString(StoreKeys.Kota(o), "Kota asal");
        _f.Game.Store.SetString(StoreKeys.Kota(d), "Kota tujuan");

        _f.StartPlay();
        var gm = _f.Manager;

        Assert.Equal(originTile, gm.posisiX);
        Assert.Equal(destinationTile, gm.posisiY);
        Assert.Equal(originTile, gm.posisiZ);
        Assert.Equal(forward, gm.Forward);
        // Only the origin tile is loaded next to the play scene. Sorting makes the check
        // independent of load order.
        Assert.Equal([TileNames.SceneName(originTile), DriveSceneFixture.PlayName], _f.Game.LoadedSceneNames.Order());
        Assert.Equal(TileNames.SceneName(originTile) + " Data", gm.Esquina!.Name);
        Assert.Equal("Cinematic", gm.CinematicParent!.Name);
        Assert.Equal(_f.Game.Store.GetString(StoreKeys.Kota(o)), gm.Origin!.Value);
        Assert.Equal("Kota tujuan", gm.Destination!.Value);

        var player = _f.Game.FindWithTag("Player")!;
        Assert.Same(player, gm.player);
        Assert.Equal(new Vector3(originX, 5, 2000), player.Transform.Position);
        // A trip toward minus x starts with the inverse of the spawn rotation, so the 80 degree
        // yaw becomes -80. The angle is compared with a tolerance because quaternion components
        // carry rounding errors.
        var expected = forward ? DriveSceneFixture.SpawnRotation : Quaternion.Inverse(DriveSceneFixture.SpawnRotation);
        Assert.True(GameMath.Angle(expected, player.Transform.Rotation) < 0.01f);
        var finish = _f.Game.FindWithTag("Finish")!;
        Assert.Equal(new Vector3(destinationX, 5, 2000), finish.Transform.Position);
        Assert.Equal(60, _f.Engine.Time.TargetFrameRate);
    }

    [Fact]
    public void An_empty_store_gives_the_default_route_steering_wheel_simple_quality_and_medium_traffic()
    {
        // Starts away from the expected level, so reading 2 afterwards shows that start-up set it.
        _f.Engine.Quality.Level = 5;
        _f.StartPlay();
        var gm = _f.Manager;

        // Start-up writes the default route back to the store, so later readers of these keys see
        // the same cities.
        Assert.Equal("Satu", _f.Game.Store.GetString("Origin"));
        Assert.Equal("Dua", _f.Game.Store.GetString("Destination"));
        Assert.Equal((1.0, 2.0, true), (gm.posisiX, gm.posisiY, gm.Forward));
        Assert.True(_f.KontrolSetir.ActiveSelf);
        Assert.False(_f.KontrolTombol.ActiveSelf);
        Assert.Equal(2, _f.Engine.Quality.Level);
        Assert.Equal([false, true, false], _f.TrafficSets.Select(t => t.ActiveSelf));
    }

    [Theory]
    [InlineData("Setir", true, false)]
    [InlineData("Tombol", false, true)]
    [InlineData("Tilt", false, false)]
    [InlineData("Joystick", true, true)] // unknown: both keep the state the scene gave them
    public void The_stored_control_mode_picks_the_control_set(string setir, bool wheel, bool buttons)
    {
        _f.Game.Store.SetString("Setir", setir);
        // Extra runs after the scene has hidden both sets and before the controller wakes. With
        // both switched on here, a false result must come from the controller, and an unknown word
        // leaves both on.
        _f.Extra = _ => { _f.KontrolSetir.SetActive(true); _f.KontrolTombol.SetActive(true); };
        _f.StartPlay();
        Assert.Equal((wheel, buttons), (_f.KontrolSetir.ActiveSelf, _f.KontrolTombol.ActiveSelf));
    }

    [Theory]
    [InlineData("Fastest", 0)]
    [InlineData("Fast", 1)]
    [InlineData("Simple", 2)]
    [InlineData("Good", 3)]
    [InlineData("Beautiful", 4)]
    [InlineData("Fantastic", 5)]
    [InlineData("Ultra", 4)] // unknown: the level stays where it was
    public void The_stored_graphics_name_sets_the_quality_level(string graphic, int level)
    {
        // The starting level doubles as the expected result for the unknown name "Ultra".
        _f.Engine.Quality.Level = 4;
        _f.Game.Store.SetString("Graphic", graphic);
        _f.StartPlay();
        Assert.Equal(level, _f.Engine.Quality.Level);
    }

    [Theory]
    [InlineData("Low", 0)]
    [InlineData("Medium", 1)]
    [InlineData("High", 2)]
    [InlineData("Padat", -1)]
    public void The_stored_traffic_density_activates_one_set_or_none(string traffic, int active)
    {
        _f.Game.Store.SetString("Traffic", traffic);
        _f.StartPlay();
        // An expected index of -1 matches no i, so for an unknown word all three sets must be off.
        for (int i = 0; i < 3; i++) Assert.Equal(i == active, _f.TrafficSets[i].ActiveSelf);
    }

    [Fact]
    public void A_vehicle_already_in_the_scene_is_used_and_no_other_is_placed()
    {
        GameObject? placed = null;
        // The vehicle has to exist before the controller wakes, or start-up would find no Player
        // tag and place a template.
        _f.Extra = scene =>
        {
            placed = scene.Create("Hand placed");
            placed.Tag = "Player";
            placed.Transform.Position = new Vector3(1, 2, 3);
        };
        _f.StartPlay();
        Assert.Single(_f.Engine.FindGameObjectsWithTag("Player"));
        Assert.Same(placed, _f.Manager.player);
        // The vehicle keeps its own position and is not moved to the origin city's spawn point.
        Assert.Equal(new Vector3(1, 2, 3), placed!.Transform.Position);
    }

    [Theory]
    [InlineData(1, "Vehicle 1")]
    [InlineData(7, "Vehicle 0")] // no such vehicle: the first one, rather than no vehicle at all
    public void The_stored_car_picks_the_vehicle_template(int carId, string expected)
    {
        _f.Game.Store.SetInt("CarID", carId);
        _f.StartPlay();
        Assert.Equal(expected, _f.Manager.player!.Name);
    }

    [Fact]
    public void A_city_word_that_is_not_a_city_falls_back_to_the_default_route()
    {
        _f.Game.Store.SetString("Origin", "Atlantis");
        _f.Game.Store.SetString("Destination", "");
        _f.StartPlay();
        Assert.Equal((1.0, 2.0), (_f.Manager.posisiX, _f.Manager.posisiY));
        // The fallback is not silent: the rejected word is quoted in the log.
        Assert.Contains(_f.Engine.Log.Lines, l => l.Text.Contains("'Atlantis' is not a city"));
    }

    [Theory]
    // forward trip?, sensor id, expected position (null: unchanged)
    [InlineData(true, 2)]
    [InlineData(true, 1)]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_tile_change_loads_the_next_tile_unloads_the_old_one_and_moves_the_player_by_sensor(bool forward, int sensorId)
    {
        _f.Game.Store.SetString("Origin", forward ? "Tiga" : "Lima");
        _f.Game.Store.SetString("Destination", forward ? "Tujuh" : "Satu");
        _f.StartPlay();
        var gm = _f.Manager;
        // Both directions end in tile 4, whose teleports are at x = 12100 and x = 15900.
        int from = forward ? 3 : 5, to = forward ? 4 : 4;
        var player = gm.player!;
        var before = player.Transform.Position;
        // Non-zero input on all four axes, so the zeros checked later show that the tile change
        // cleared them.
        GameInput.accelAmount = 1f;
        GameInput.steerAmount = -0.5f;
        GameInput.brakeAmount = 0.3f;
        GameInput.handbrakeAmount = 1f;
        // Taken as a baseline, because start-up may already have called the camera; the change
        // itself must add exactly one call.
        int follows = _f.Camera.FollowCalls;

        gm.StartRoutine(gm.LoadSceneSpawn(TileNames.SceneName(from), TileNames.SceneName(to), sensorId));
        // The current tile changes as soon as the routine starts, before any frame has run and
        // well before the new scene is loaded.
        Assert.Equal(to, gm.posisiZ);
        // Thirty frames are half a second, still inside the routine's initial wait: no loading
        // canvas yet, and the old tile is still present.
        _f.Game.Step(30);
        Assert.True(gm.CanvasLoading!.ActiveSelf is false && _f.Game.LoadedSceneNames.Contains(TileNames.SceneName(from)), "nothing happens in the first second");
        Assert.True(_f.Game.RunUntil(() => !_f.Game.LoadedSceneNames.Contains(TileNames.SceneName(from)), 5f));
        // One more frame after the old tile disappears, for the routine to finish its last steps.
        _f.Game.Step(1);

        Assert.Equal([TileNames.SceneName(to), DriveSceneFixture.PlayName], _f.Game.LoadedSceneNames.Order());
        Assert.Equal(TileNames.SceneName(to) + " Data", gm.Esquina!.Name);
        // Sensor 2 puts the player at Teleport 1, near the tile's low-x end, and sensor 1 at
        // Teleport 2, near its high-x end. Any other id leaves the player in place.
        var expected = sensorId switch { 2 => DriveSceneFixture.Teleport1Of(to), 1 => DriveSceneFixture.Teleport2Of(to), _ => before };
        Assert.Equal(expected, player.Transform.Position);
        Assert.Equal((0f, 0f, 0f, 0f), (GameInput.accelAmount, GameInput.steerAmount, GameInput.brakeAmount, GameInput.handbrakeAmount));
        Assert.Equal(follows + 1, _f.Camera.FollowCalls);
        Assert.Equal(1, player.GetComponent<WagonProbe>()!.SpawnCalls);
        Assert.False(gm.CanvasLoading.ActiveSelf);
        Assert.Equal(0f, gm.loadingBar!.FillAmount);
    }

    [Fact]
    public void Travelling_toward_minus_x_each_tile_change_lowers_the_current_tile()
    {
        _f.Game.Store.SetString("Origin", "Enam");
        _f.Game.Store.SetString("Destination", "Dua");
        _f.StartPlay();
        var gm = _f.Manager;
        // Runs 6 to 5, 5 to 4 and 4 to 3, waiting for each old tile to unload before the next
        // change. The player ends at Teleport 2 of tile 3, x = 11900.
        for (int tile = 6; tile > 3; tile--)
        {
            gm.StartRoutine(gm.LoadSceneSpawn(TileNames.SceneName(tile), TileNames.SceneName(tile - 1), 1));
            Assert.True(_f.Game.RunUntil(() => !_f.Game.LoadedSceneNames.Contains(TileNames.SceneName(tile)), 5f));
            Assert.Equal(tile - 1, gm.posisiZ);
        }
        Assert.Equal(DriveSceneFixture.Teleport2Of(3), gm.player!.Transform.Position);
    }

    [Fact]
    public void A_tile_change_to_a_tile_that_cannot_load_keeps_the_current_tile()
    {
        _f.Game.Store.SetString("Origin", "Delapan");
        _f.Game.Store.SetString("Destination", "Tujuh");
        _f.StartPlay();
        var gm = _f.Manager;
        var before = gm.player!.Transform.Position;

        // The fixture registers tiles 1 to 8, so "Terrain 9" cannot be loaded. The 120 frames run
        // past the initial one-second wait, so the load has been tried by the time of the checks.
        gm.StartRoutine(gm.LoadSceneSpawn("Terrain 8", "Terrain 9", 2));
        _f.Game.Step(120);

        Assert.Equal(8, gm.posisiZ);
        Assert.Contains("Terrain 8", _f.Game.LoadedSceneNames);
        Assert.Equal(before, gm.player.Transform.Position);
        Assert.False(gm.CanvasLoading!.ActiveSelf);
    }

    /// <summary>
    /// Expected alpha is 1 - speed * frames / 60, stopped at 0. Speed 0.5 gives 0.5 after 60 frames
    /// and would be just below 0 after 121.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 60, 0.5f)]
    [InlineData(0.5f, 121, 0f)]
    [InlineData(1f, 30, 0.5f)]
    public void A_fade_out_clears_the_screen_at_its_speed(float speed, int frames, float alpha)
    {
        _f.StartPlay();
        var gm = _f.Manager;
        // Stops any routine left from start-up, which could otherwise write the same fade image
        // and disturb the measured alpha.
        gm.StopAllRoutines();
        gm.StartRoutine(gm.ScreenFadeOut(speed));
        Assert.Equal(1f, gm.screenFade!.Color.Alpha01, 0.02f); // opaque at once, less this frame's step
        _f.Game.Step(frames);
        Assert.Equal(alpha, gm.screenFade.Color.Alpha01, 0.02f);
    }

    [Fact]
    public void A_fade_in_darkens_the_screen_over_two_seconds_at_half_speed()
    {
        _f.StartPlay();
        var gm = _f.Manager;
        gm.StopAllRoutines();
        gm.StartRoutine(gm.ScreenFadeIn(0.5f));
        Assert.Equal(0f, gm.screenFade!.Color.Alpha01, 0.02f);
        _f.Game.Step(60);
        Assert.Equal(0.5f, gm.screenFade.Color.Alpha01, 0.02f);
        // 61 rather than 60 frames: the total of 121 goes one past the two seconds, so rounding in
        // the summed steps cannot leave the byte below 255.
        _f.Game.Step(61);
        Assert.Equal(255, gm.screenFade.Color.A);
    }
}
