/*
 * Checks the camera controller's four views, the mirror camera and the minimap on a bare engine,
 * without a trip. Vehicle and MainCamera build the objects a view needs, and Frames advances the
 * engine in steps of 1/60 s so that mode changes and smoothing take effect. The controller picks
 * up the object tagged "Player" by itself, so the vehicle is built before the controller runs its
 * first frame. Input goes through the engine's virtual device, as a key press or as the mouse drag
 * made by Drag.
 */
using System.Numerics;
using Lintas.Cameras;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Game.Tests.Camera;

public sealed class CameraTests
{
    const float Dt = 1f / 60f;
    readonly Engine _engine = new();
    VirtualInputDevice Device => _engine.Input.Virtual;

    /// <summary>
    /// The before action runs ahead of each engine frame, so a vehicle moved there is already at
    /// its new place when the camera follows in that frame.
    /// </summary>
    void Frames(int n, Action? before = null)
    {
        for (int i = 0; i < n; i++)
        {
            before?.Invoke();
            _engine.Frame(Dt);
        }
    }

    /// <summary>A vehicle tagged "Player" with a view rig: a mirror set and the driver's eye point.</summary>
    (GameObject Vehicle, VehicleView View) Vehicle(Vector3 at)
    {
        var go = _engine.CreateObject("Bus");
        // Kept inactive during set-up and switched on last, so the view starts with its mirrors,
        // eye point and distances in place.
        go.SetActive(false);
        go.Tag = "Player";
        go.Transform.Position = at;
        var view = go.AddComponent<VehicleView>();
        view.Spion = go.CreateChild("SpionSet");
        view.driverView = go.CreateChild("CameraSopir").Transform;
        view.driverView.LocalPosition = new Vector3(0.6f, 2f, 3f);
        view.viewDistance = 12f;
        view.viewHeight = 4f;
        go.SetActive(true);
        return (go, view);
    }

    /// <summary>The "MainCamera" object: the controller with its camera, and the on-screen look controls.</summary>
    CameraController MainCamera(Action<CameraController>? setup = null)
    {
        var go = _engine.CreateObject("MainCamera");
        go.SetActive(false);
        go.Tag = Platform.Camera.MainCameraTag;
        go.AddComponent<Platform.Camera>().FieldOfView = 60f;
        var controller = go.AddComponent<CameraController>();
        controller.CameraLooks = _engine.CreateObject("CameraLooks");
        // Runs while the object is still inactive, so a mode set here is the mode the controller
        // starts in.
        setup?.Invoke(controller);
        go.SetActive(true);
        return controller;
    }

    static Platform.Camera Cam(CameraController c) => c.GetComponent<Platform.Camera>()!;

    [Fact]
    public void Cycling_from_follow_goes_orbit_cinematic_driver_follow_with_mirrors_and_looks_only_in_the_driver_view()
    {
        var (_, view) = Vehicle(Vector3.Zero);
        var controller = MainCamera();
        Frames(1);
        Assert.Same(view.Transform, controller.player);
        Assert.Equal(12f, controller.Follow.distance);

        // Pairs of mode number and whether the view is inside the vehicle: 2 is orbit, 3
        // cinematic, 0 driver and 1 follow, where the cycle began.
        var expected = new[] { (2, false), (3, false), (0, true), (1, false) };
        for (int step = 0; step < expected.Length; step++)
        {
            // Alternate the on-screen button and the C key.
            if (step % 2 == 0) controller.NextCameraMode();
            else Device.SetKey(Key.C, true);
            Frames(1);
            // The key is let go for a frame so that the next use of C counts as a new press.
            Device.SetKey(Key.C, false);
            Frames(1);
            var (mode, inside) = expected[step];
            Assert.Equal(mode, controller.mode);
            Assert.Equal(mode, controller.m_prevMode);
            Assert.Equal(inside, view.Spion!.ActiveSelf);
            Assert.Equal(inside, controller.CameraLooks!.ActiveSelf);
        }
    }

    [Fact]
    public void The_driver_view_sits_at_the_eye_point_and_the_follow_view_keeps_its_field_of_view()
    {
        var (vehicle, view) = Vehicle(new Vector3(50f, 0f, 0f));
        vehicle.Transform.Rotation = GameMath.Euler(0f, 90f, 0f);
        var controller = MainCamera(c => c.mode = 0);
        Frames(2);
        Assert.Equal(85f, Cam(controller).FieldOfView);
        // The eye point's local (0.6, 2, 3) turned by 90 degrees becomes (3, 2, -0.6), so it lies
        // at (53, 2, -0.6) in the world. A camera that ignored the vehicle's turn would miss it.
        Assert.True(Vector3.Distance(view.driverView!.Position, controller.Transform.Position) < 1e-4f);

        controller.CameraFollow();
        Frames(2);
        Assert.Equal(1, controller.m_prevMode);
        // The camera was created with 60 degrees and the driver view made it 85; going to the
        // follow view does not bring the 60 back.
        Assert.Equal(85f, Cam(controller).FieldOfView);
    }

    [Fact]
    public void The_follow_camera_settles_behind_a_moving_vehicle_at_its_distance_and_height()
    {
        var (vehicle, _) = Vehicle(Vector3.Zero);
        vehicle.Transform.Rotation = GameMath.Euler(0f, 90f, 0f);
        var controller = MainCamera();

        // Six seconds at 15 units a second carry the vehicle 90 units, which gives the smoothed
        // camera time to settle.
        Frames(Seconds(6f), () => vehicle.Transform.Position += new Vector3(15f * Dt, 0f, 0f));

        var behind = vehicle.Transform.Position - new Vector3(12f, 0f, 0f);
        var cam = controller.Transform.Position;
        Assert.Equal(4f, cam.Y, 0.01f);
        Assert.True(Vector2.Distance(new Vector2(behind.X, behind.Z), new Vector2(cam.X, cam.Z)) < 0.3f, $"camera at {cam}, vehicle at {vehicle.Transform.Position}");
    }

    /// <summary>
    /// Rounds because 1/60 is not exact as a float: a bare cast could drop a frame, where 6 seconds
    /// should give 360.
    /// </summary>
    static int Seconds(float s) => (int)MathF.Round(s / Dt);

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void After_a_tile_change_the_camera_is_in_the_follow_view_whatever_its_mode(int from)
    {
        Vehicle(Vector3.Zero);
        var controller = MainCamera(c => c.mode = from);
        Frames(1);

        ((ICameraFollow)controller).CameraFollow();
        Frames(1);

        Assert.Equal(1, controller.m_prevMode);
        // Coming from mode 0 the mirrors were on, so this shows that the change also switched them
        // off.
        Assert.False(controller.player!.GetComponent<VehicleView>()!.Spion!.ActiveSelf);
    }

    [Fact]
    public void A_disabled_controller_ignores_the_mode_button()
    {
        Vehicle(Vector3.Zero);
        var controller = MainCamera();
        Frames(1);
        controller.Enabled = false;
        var looks = controller.CameraLooks!;
        // The follow view keeps the look controls off, so turning them on by hand gives a marker:
        // still on after the call means the disabled controller applied nothing.
        looks.SetActive(true);

        controller.NextCameraMode();

        Assert.Equal(1, controller.mode);
        Assert.True(looks.ActiveSelf);
    }

    // ---- orbit -------------------------------------------------------------------------------

    /// <summary>Holds the mouse (touch 0) at a window pixel and drags it by (dx, dy) window pixels per frame.</summary>
    void Drag(Vector2 from, Vector2 perFrame, int frames)
    {
        // The press gets a frame of its own before any movement, and the release gets one after
        // it, so the drag has a clear start and end.
        Device.SetPointer(from);
        Device.SetMouseButton(0, true);
        Frames(1);
        for (int i = 1; i <= frames; i++)
        {
            Device.SetPointer(from + perFrame * i);
            Frames(1);
        }
        Device.SetMouseButton(0, false);
        Frames(1);
    }

    [Theory]
    [InlineData(100f, 80f)]  // dragging down the screen tips the camera over the top
    [InlineData(-100f, 2f)]  // dragging up brings it down to the ground
    public void The_orbit_pitch_stays_within_its_limits(float downPerFrame, float limit)
    {
        Vehicle(Vector3.Zero);
        var controller = MainCamera(c => c.mode = 2);
        Frames(1);

        // 100 * 0.05 = 5 pixels a frame over 60 frames move the pointer 300 pixels, from 540 to
        // 840 or 240, which stays inside a window 1080 pixels high.
        Drag(new Vector2(960f, 540f), new Vector2(0f, downPerFrame * 0.05f), 60);
        Frames(Seconds(1f));

        Assert.Equal(limit, controller.Orbit.rotationXAxis);
        // Compared as an angle difference, since Euler angles may come back a full turn away from
        // the limit.
        Assert.Equal(0f, GameMath.DeltaAngle(limit, controller.Transform.EulerAngles.X), 0.01f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_drag_on_an_on_screen_button_does_not_orbit_the_camera(bool onButton)
    {
        var canvas = UiBuilder.CreateCanvas(_engine.Scenes.ActiveScene, "Controls");
        var button = UiBuilder.CreateButton(canvas.GameObject, "Klakson", "Horn", ColorRgba.Gray, ColorRgba.White);
        button.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0f), new Vector2(200f, 200f), new Vector2(300f, 300f));
        Vehicle(Vector3.Zero);
        var controller = MainCamera(c => c.mode = 2);
        Frames(2);
        float yaw = controller.Orbit.rotationYAxis;

        // Window pixels from the top left: the button sits 200 px from the bottom left corner.
        var start = onButton ? new Vector2(250f, 1080f - 250f) : new Vector2(1200f, 400f);
        // 20 frames of 2 pixels move the pointer 40 to the right, so a drag begun on the button at
        // 250 ends at 290, still on it.
        Drag(start, new Vector2(2f, 0f), 20);

        // Read after the release, so uiBlocking must keep the answer from the last press.
        Assert.Equal(onButton, controller.Orbit.uiBlocking);
        if (onButton) Assert.Equal(yaw, controller.Orbit.rotationYAxis);
        else Assert.True(MathF.Abs(controller.Orbit.rotationYAxis - yaw) > 1f, "the drag did not orbit");
    }

    // ---- cinematic ---------------------------------------------------------------------------

    [Fact]
    public void The_cinematic_view_uses_the_nearest_active_camera_point_and_narrows_its_view_up_close()
    {
        var gmObject = _engine.CreateObject("GameManager");
        var gm = gmObject.AddComponent<GameManager>();
        var points = _engine.CreateObject("Cinematic");
        points.CreateChild("far").Transform.Position = new Vector3(0f, 5f, 0f);
        var near = points.CreateChild("near");
        near.Transform.Position = new Vector3(100f, 5f, 20f);
        var nested = near.CreateChild("nested");
        nested.Transform.Position = new Vector3(300f, 5f, 0f);
        var hidden = points.CreateChild("hidden");
        // The closest point by far, about 1.4 units from the vehicle, but inactive, so it must not
        // be chosen; "near" is about 23 units away and "far" about 90.
        hidden.Transform.Position = new Vector3(90f, 1f, 1f);
        hidden.SetActive(false);
        gm.CinematicParent = points.Transform;
        var (vehicle, _) = Vehicle(new Vector3(90f, 0f, 0f));
        var controller = MainCamera(c => c.Cinematic.gameManager = gm);
        Frames(1);

        controller.mode = 3;
        Frames(Seconds(8f));

        // The points are collected parent before child, nested ones included, while the root
        // "Cinematic" and the inactive point are left out.
        Assert.Equal(new[] { "far", "near", "nested" }, controller.Cinematic.cameraPositions.Select(t => t.Name).ToArray());
        Assert.Equal(near.Transform.Position, controller.Transform.Position);
        var toVehicle = Vector3.Normalize(vehicle.Transform.Position - controller.Transform.Position);
        Assert.True(GameMath.Angle(controller.Transform.Forward, toVehicle) < 0.5f);
        Assert.Equal(40f, Cam(controller).FieldOfView, 0.1f);

        // 140 units away the wanted view is 50 degrees.
        vehicle.Transform.Position = near.Transform.Position + new Vector3(0f, 0f, -140f);
        // "near" is still the closest at 140 units, against about 156 for "far", so the camera
        // stays put and just its field of view widens.
        Frames(Seconds(8f));
        Assert.Equal(50f, Cam(controller).FieldOfView, 0.1f);
    }

    // ---- mirror and minimap ------------------------------------------------------------------

    [Fact]
    public void A_mirror_flips_its_projection_and_inverts_culling_only_while_it_draws()
    {
        var mirrorObject = _engine.CreateObject("Spion");
        var mirror = mirrorObject.AddComponent<Platform.Camera>();
        mirrorObject.AddComponent<CamInvert>();
        var normal = _engine.CreateObject("Main").AddComponent<Platform.Camera>();
        Frames(1);

        // Two pictures with different fields of view show that the projection is rebuilt for each
        // one; flipping the already flipped matrix again would undo the mirroring.
        for (int picture = 0; picture < 2; picture++)
        {
            mirror.FieldOfView = picture == 0 ? 50f : 70f;
            mirror.NotifyPreCull();
            // The scale comes after the projection in row-vector order, so it flips X in clip
            // space and not in the world.
            var expected = Platform.Camera.Perspective(mirror.FieldOfView, mirror.Aspect, mirror.NearClip, mirror.FarClip) * Matrix4x4.CreateScale(-1f, 1f, 1f);
            Assert.Equal(expected, mirror.ProjectionMatrix);
            // Mirroring reverses the winding of triangles, so culling has to be inverted too, but
            // just between pre-render and post-render, or the next camera would draw with it.
            Assert.False(_engine.InvertCulling);
            mirror.NotifyPreRender();
            Assert.True(_engine.InvertCulling);
            mirror.NotifyPostRender();
            Assert.False(_engine.InvertCulling);

            normal.NotifyPreCull();
            normal.NotifyPreRender();
            Assert.False(_engine.InvertCulling);
            Assert.False(normal.HasProjectionOverride);
            normal.NotifyPostRender();
        }
    }

    [Fact]
    public void The_minimap_keeps_its_offset_in_world_axes_and_turns_with_the_vehicle()
    {
        var (vehicle, _) = Vehicle(new Vector3(10f, 2f, 30f));
        var minimap = _engine.CreateObject("Minimap");
        minimap.AddComponent<CameraMinimap>();
        vehicle.Transform.Rotation = GameMath.Euler(0f, 90f, 0f);
        Frames(1);
        Assert.Equal(new Vector3(15f, 32f, 30f), minimap.Transform.Position);
        Assert.True(GameMath.Angle(GameMath.Euler(55f, 90f, 0f), minimap.Transform.Rotation) < 0.01f);

        vehicle.Transform.Rotation = GameMath.Euler(0f, 270f, 0f);
        vehicle.Transform.Position = new Vector3(-40f, 2f, 30f);
        Frames(1);
        // The offset is (5, 30, 0) at both headings: -40 + 5 = -35. If it turned with the vehicle,
        // a heading of 270 degrees would move the minimap to another side.
        Assert.Equal(new Vector3(-35f, 32f, 30f), minimap.Transform.Position);
        Assert.True(GameMath.Angle(GameMath.Euler(55f, 270f, 0f), minimap.Transform.Rotation) < 0.01f);
    }
}
