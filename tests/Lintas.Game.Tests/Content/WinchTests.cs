using System.Numerics;
using Lintas.Control;
using Lintas.Drive;
using Lintas.Game.Tests.Menu;
using Lintas.Platform;

namespace Lintas.Game.Tests.Content;

/// <summary>The pickup's winch and wiper switch in the driving scene, worked with the mouse and the keys.</summary>
public sealed class WinchTests : IDisposable
{
    readonly MenuFixture _f = new(lowResolutionTerrain: true);

    public WinchTests() => GameInput.Zero();

    public void Dispose()
    {
        _f.Dispose();
        GameInput.Zero();
    }

    LintasGame Game => _f.Game;

    GameManager StartInPickup(int city = 1)
    {
        int carId = Vehicles.For(Game.Engine).Locomotives.Count + 1;
        _f.Store.SetInt("CarID", carId);
        _f.Store.SetInt("Car" + carId, 3);
        _f.Store.SetInt("OriginID", city);
        _f.Store.SetInt("DestinationID", city + 1);
        _f.Store.SetString("Traffic", "Off");
        _f.Store.SetInt("GuideSeen", 1);
        Game.LoadScene("Play");
        var gm = Game.FindWithTag(Tags.GameController)!.GetComponent<GameManager>()!;
        Assert.True(Game.RunUntil(() => !gm.CanvasLoading!.ActiveSelf, 30f), "the first tile never loaded");
        Assert.Equal(RoadFleet.Pickup.Name, gm.player!.Name);
        return gm;
    }

    winchScript Winch(GameManager gm) => gm.player!.GetComponentInChildren<winchScript>()!;

    /// <summary>The anchor posts of the loaded tiles.</summary>
    List<GameObject> Anchors() => Game.Engine.FindGameObjectsWithTag(Tags.Spion).ToList();

    /// <summary>Where the main camera shows <paramref name="at"/>, or null when it is off the picture or under an on-screen control.</summary>
    Vector2? ScreenPoint(Vector3 at)
    {
        var camera = Game.FindWithTag(Tags.MainCamera)!.GetComponentInChildren<Lintas.Platform.Camera>()!;
        var s = camera.WorldToScreenPoint(at);
        if (s.Z <= 0f || s.X < 0 || s.Y < 0 || s.X > camera.PixelWidth || s.Y > camera.PixelHeight) return null;
        Game.Engine.EventSystem.Layout(Game.VirtualInput.ScreenWidth, Game.VirtualInput.ScreenHeight);
        return Game.Engine.EventSystem.Raycast(new Vector2(s.X, s.Y)) is null ? new Vector2(s.X, s.Y) : null;
    }

    /// <summary>Clicks the world point <paramref name="at"/> where the main camera shows it; false when it cannot be clicked.</summary>
    bool ClickWorld(Vector3 at)
    {
        if (ScreenPoint(at) is not { } s) return false;
        Game.PointerMove(new Vector2(s.X, s.Y));
        Game.Step(1);
        Game.PointerDown();
        Game.Step(1);
        Game.PointerUp();
        Game.Step(1);
        return true;
    }

    [Fact]
    public void Posts_by_every_road_carry_anchors_clear_of_the_paving()
    {
        var gm = StartInPickup();
        var anchors = Anchors();
        Assert.NotEmpty(anchors);
        var plan = RoadPlan.Get(lowResolution: true);
        foreach (var a in anchors)
        {
            var p = a.Transform.Position;
            Assert.NotNull(a.GetComponent<BoxCollider>());
            // Off every road's paving, within a few metres of one.
            float nearest = plan.LinesOfTile(1).Min(l => l.Distance(p, out _) - l.Profile.HalfWidth);
            Assert.InRange(nearest, 0.5f, WinchAnchors.Clearance + 1f);
        }
    }

    /// <summary>Drives the pickup with the keys until the anchor is <paramref name="near"/> away or less, then stops.</summary>
    GameObject DriveNearAnchor(GameManager gm, float near)
    {
        var car = gm.player!;
        // The nearest post ahead of the spawn along the way out of town.
        var plan = RoadPlan.Get(lowResolution: true);
        var line = RoadDriving.LaneLine(plan, plan.Spawn(1).Position, plan.Spawn(2).Position);
        GameObject? target = null;
        int upTo = 0;
        for (int i = 0; i < line.Count && target is null; i++)
            foreach (var a in Anchors())
                if (Vector3.Distance(a.Transform.Position, line[i]) < near)
                {
                    (target, upTo) = (a, i);
                    break;
                }
        Assert.NotNull(target);
        var driver = car.AddComponent<RoadDriving.PadDriver>();
        driver.Pad = Game.VirtualInput;
        (driver.WheelBase, driver.MaxSteer, driver.Cruise) = (RoadFleet.Pickup.WheelBase, RoadFleet.Pickup.MaxSteer, 6f);
        // Stopping short of it, so the follow view shows it ahead.
        driver.Line = line.GetRange(0, Math.Max(4, upTo - 10));
        Assert.True(Game.RunUntil(() => driver.Progress >= driver.Line.Count - 3, 120f), "never got near a post");
        driver.Enabled = false;
        Game.VirtualInput.SetPad(0, Vector2.Zero, leftTrigger: 1f, rightTrigger: 0f);
        Assert.True(Game.RunUntil(() => car.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f, 10f));
        Game.VirtualInput.DisconnectPad(0);
        Game.Click("PersenelengN");
        // From the driver's seat, where the posts ahead stand above the controls along the bottom.
        var cameras = Game.Engine.FindObjectOfType<Lintas.Cameras.CameraController>()!;
        for (int i = 0; i < 4 && cameras.mode != 0; i++) Game.TapKey(Key.C);
        Assert.Equal(0, cameras.mode);
        Game.Step(2);
        // The nearest post the picture shows clear of the controls.
        var shown = Anchors().Where(a => Vector3.Distance(a.Transform.Position, car.Transform.Position) < 70f && ScreenPoint(Middle(a)) is not null)
            .OrderBy(a => Vector3.Distance(a.Transform.Position, car.Transform.Position)).FirstOrDefault();
        Assert.True(shown is not null, $"no post in view near {car.Transform.Position}");
        return shown!;
    }

    /// <summary>The post's top, where it shows above the low controls along the bottom of the screen.</summary>
    static Vector3 Middle(GameObject post) => post.Transform.Position + new Vector3(0f, WinchAnchors.Height - 0.1f, 0f);

    [Fact]
    public void A_click_on_a_post_makes_the_cable_fast_reeling_in_pulls_the_pickup_to_it_and_the_release_key_lets_go()
    {
        var gm = StartInPickup();
        var car = gm.player!;
        var winch = Winch(gm);
        var line = winch.GetComponent<LineRenderer>()!;
        Assert.False(winch.Attached);
        Assert.False(line.Enabled);

        var post = DriveNearAnchor(gm, 14f);
        // A click on the road itself attaches nothing.
        Assert.True(ClickWorld(car.Transform.Position + car.Transform.Forward * 12f), "the road ahead is not in view");
        Assert.False(winch.Attached);

        Assert.True(ClickWorld(Middle(post)), "the post is off the picture");
        Assert.True(winch.Attached, "a click on the post attached nothing");
        Assert.Same(post.Transform, winch.anchor);
        Assert.True(line.Enabled);
        float start = Vector3.Distance(winch.Transform.Position, post.Transform.Position);
        Assert.Equal(start, winch.lastDistance, 0.05f);
        Game.Step(2);
        Assert.Equal(post.Transform.Position, line.GetPosition(0));
        Assert.True(Vector3.Distance(winch.Transform.Position, line.GetPosition(1)) < 0.5f);

        // Another post clicked while attached changes nothing.
        var other = Anchors().Where(a => a != post).OrderBy(a => Vector3.Distance(a.Transform.Position, car.Transform.Position)).First();
        if (ClickWorld(other.Transform.Position + new Vector3(0f, 0.7f, 0f))) Assert.Same(post.Transform, winch.anchor);

        // Reeling in pulls the pickup toward the post and keeps the cable at the distance.
        Game.PressKey(winchScript.ReelKey);
        Game.Step(120);
        Game.ReleaseKey(winchScript.ReelKey);
        float reeled = Vector3.Distance(winch.Transform.Position, post.Transform.Position);
        Assert.True(reeled < start - 1f, $"reeling in moved the pickup from {start:0.00} to {reeled:0.00} from the post");
        Assert.InRange(winch.lastDistance, reeled - 0.5f, reeled + 0.5f);

        Game.TapKey(winchScript.ReleaseKey);
        Game.Step(1);
        Assert.False(winch.Attached);
        Assert.False(line.Enabled);
    }

    [Fact]
    public void Paying_out_lengthens_the_cable_by_a_twentieth_a_step_a_slack_cable_holds_nothing_and_a_taut_one_pulls_back()
    {
        var gm = StartInPickup();
        var car = gm.player!;
        var body = car.GetComponent<Rigidbody>()!;
        var winch = Winch(gm);
        var post = DriveNearAnchor(gm, 14f);
        Assert.True(ClickWorld(Middle(post)), "the post is off the picture");
        Assert.True(winch.Attached);

        // 80 physics steps of paying out: 4 units of cable (a frame at 60 fps holds 0 or 1 of the 0.02 s steps).
        float before = winch.lastDistance;
        Game.PressKey(winchScript.PayOutKey);
        Game.Step(80, dt: 0.02f);
        Game.ReleaseKey(winchScript.PayOutKey);
        Assert.Equal(before + 4f, winch.lastDistance, 0.06f);

        // Slack: the pickup stands, nothing pulls it.
        Game.Step(60);
        Assert.True(body.Velocity.Length() < 0.1f, $"a slack cable moved the pickup at {body.Velocity.Length():0.00}");

        // Driving away from the post (it stands ahead): in R on the reverse pedal, held back once the cable is taut.
        Assert.True(Vector3.Dot(post.Transform.Position - car.Transform.Position, car.Transform.Forward) > 0f, "the post is not ahead");
        Game.Click("PersenelengR");
        Game.PointerMove(Game.ScreenCentreOf("GasMundur"));
        Game.Step(1);
        Game.PointerDown();
        float worst = 0f, farthest = 0f;
        for (int i = 0; i < 900; i++)
        {
            Game.Step(1);
            float d = Vector3.Distance(winch.Transform.Position, post.Transform.Position);
            worst = MathF.Max(worst, d - winch.lastDistance);
            farthest = MathF.Max(farthest, d);
        }
        float last = Vector3.Distance(winch.Transform.Position, post.Transform.Position) - winch.lastDistance;
        Game.PointerUp();
        // The pedal held down all the while: the cable gives a little as it snaps taut, then holds the pickup at its length.
        Assert.True(worst < 3f, $"the cable stretched {worst:0.00} past its length");
        Assert.InRange(last, -0.5f, 0.6f);
        Assert.True(farthest > before + 3.5f, $"the pickup never took up the slack: {farthest:0.00} from the post, the cable {winch.lastDistance:0.00}");
    }

    [Fact]
    public void The_cable_lets_go_when_its_post_goes_with_its_tile()
    {
        var gm = StartInPickup();
        var winch = Winch(gm);
        var post = DriveNearAnchor(gm, 14f);
        Assert.True(ClickWorld(Middle(post)));
        Assert.True(winch.Attached);
        Game.Engine.Scenes.UnloadSceneAsync(post.Scene.Name);
        Assert.True(Game.RunUntil(() => post.IsDestroyed, 5f), "the tile never unloaded");
        Game.Step(2);
        Assert.False(winch.Attached);
        Assert.False(winch.GetComponent<LineRenderer>()!.Enabled);
    }

    [Fact]
    public void The_wiper_switch_runs_both_arms_and_their_sound_and_stops_them_where_they_stand()
    {
        var gm = StartInPickup();
        var switcher = gm.player!.GetComponent<wiper>()!;
        Assert.Null(gm.player.GetComponent<VehicleWiper>());
        var arms = new[] { switcher.sapi1!, switcher.sapi2! };
        // Off at the start: still arms, no sound.
        Assert.False(switcher.isWiper);
        Assert.All(arms, a => Assert.False(a.Enabled));
        Assert.False(switcher.Suara!.ActiveSelf);

        foreach (bool on in new[] { true, false, true })
        {
            Game.TapKey(Key.V);
            Assert.Equal(on, switcher.isWiper);
            Assert.Equal(on, gm.isWiper);
            Assert.All(arms, a => Assert.Equal(on, a.Enabled));
            Assert.Equal(on, switcher.Suara.ActiveSelf);
            var pose = arms.Select(a => a.Transform.LocalRotation).ToArray();
            Game.Step(20);
            var moved = arms.Select((a, i) => Quaternion.Dot(a.Transform.LocalRotation, pose[i]) < 0.9999f).ToArray();
            Assert.All(moved, m => Assert.Equal(on, m));
        }
    }

    [Fact]
    public void The_F1_list_shows_the_winch_keys_while_the_pickup_is_driven()
    {
        var gm = StartInPickup();
        Game.TapKey(Key.F1);
        var help = Game.Engine.FindObjectOfType<OnBoardHelp>()!;
        Assert.True(help.IsShown);
        var texts = help.panel!.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        Assert.Contains("G / T, controller X / Y", texts);
        Assert.Contains("Winch: reel in / pay out (hold)", texts);
        Assert.Contains("Y, controller A", texts);
        Assert.Contains("W / S, triggers", texts);
    }
}
