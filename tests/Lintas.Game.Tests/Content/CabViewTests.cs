using System.Numerics;
using Lintas.Cameras;
using Lintas.Platform;
using Lintas.Drive;
using Lintas.Rail;


namespace Lintas.Game.Tests.Content;

/// <summary>
/// The driver's view of every locomotive, reached with the camera key in a real trip: the eye sits in
/// a cab whose walls, pillars, desk, gauges, wipers and a mirror are in the picture and not hidden
/// behind the model's shell, while the middle of the picture looks out on the line.
/// </summary>
public sealed class CabViewTests : TripGame
{
    public CabViewTests() : base("cab-view") { }

    const int Width = 1280, Height = 720;

    (GameManager Gm, Platform.Camera Cam, GameObject Loco) DriverView(int carId)
    {
        _game.SetScreenSize(Width, Height);
        var gm = StartTrip("Satu", "Dua", carId: carId, wagonId: null);
        var cameras = _game.Engine.FindObjectOfType<CameraController>()!;
        for (int i = 0; i < CameraController.ModeCount && cameras.mode != 0; i++) _game.TapKey(Key.C);
        Assert.Equal(0, cameras.mode);
        _game.Step(2);
        return (gm, cameras.GetComponent<Platform.Camera>()!, gm.player!);
    }

    /// <summary>The drawn renderer a ray meets first among the locomotive's, and how far along; back faces are not drawn, so not met.</summary>
    static (MeshRenderer? Renderer, float Distance) FirstHit(GameObject loco, Ray ray, float max = 500f)
    {
        MeshRenderer? best = null;
        float bestT = max;
        foreach (var r in loco.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.IsActiveAndEnabled || r.Mesh is not { } mesh) continue;
            bool twoSided = r.SharedMaterial?.DoubleSided == true;
            var m = r.Transform.LocalToWorldMatrix;
            var v = mesh.Vertices;
            var idx = mesh.Indices;
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                var a = Vector3.Transform(v[idx[i]], m);
                var b = Vector3.Transform(v[idx[i + 1]], m);
                var c = Vector3.Transform(v[idx[i + 2]], m);
                if (Intersect(ray, a, b, c, twoSided) is { } t && t < bestT) (best, bestT) = (r, t);
            }
        }
        return (best, bestT);
    }

    static float? Intersect(Ray ray, Vector3 a, Vector3 b, Vector3 c, bool twoSided)
    {
        var e1 = b - a;
        var e2 = c - a;
        var facing = Vector3.Cross(e1, e2);
        // A face is drawn from the side its winding points to.
        if (!twoSided && Vector3.Dot(facing, ray.Direction) >= 0f) return null;
        var p = Vector3.Cross(ray.Direction, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return null;
        float inv = 1f / det;
        var s = ray.Origin - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return null;
        var q = Vector3.Cross(s, e1);
        float w = Vector3.Dot(ray.Direction, q) * inv;
        if (w < 0f || u + w > 1f) return null;
        float t = Vector3.Dot(e2, q) * inv;
        return t > 1e-4f ? t : null;
    }

    static Ray Toward(Platform.Camera cam, Vector3 world) => new(cam.Transform.Position, Vector3.Normalize(world - cam.Transform.Position));

    static bool InPicture(Platform.Camera cam, Vector3 world)
    {
        var v = cam.WorldToViewportPoint(world);
        return v.Z > 0f && v.X is > 0f and < 1f && v.Y is > 0f and < 1f;
    }

    static bool Under(MeshRenderer? r, Transform part) => r is not null && (r.Transform == part || r.Transform.IsChildOf(part));

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_driver_sees_the_cab_around_an_open_view_of_the_line(int carId)
    {
        var (_, cam, loco) = DriverView(carId);
        var cab = loco.Transform.FindDeep(CabInterior.ObjectName)!;
        Assert.True(cab.GameObject.ActiveInHierarchy, "the cab is not shown in the driver's view");

        // The middle of the picture: nothing of the locomotive, nor a little round it (a little less
        // below, where a long hood runs ahead under the line of sight).
        foreach (var (dx, dy) in new[] { (0, 0), (-40, 0), (40, 0), (0, -12), (0, 30) })
        {
            var hit = FirstHit(loco, cam.ScreenPointToRay(new Vector3(Width / 2 + dx, Height / 2 + dy, 0f)));
            Assert.True(hit.Renderer is null, $"the view ahead is blocked by {hit.Renderer?.Name} at {hit.Distance:0.00} m");
        }

        // A grid over the picture: the cab's walls frame it, and most of it looks out.
        int walls = 0, open = 0, total = 0;
        var shell = cab.FindDeep(CabInterior.ShellName)!;
        for (int gx = 0; gx < 16; gx++)
            for (int gy = 0; gy < 9; gy++)
            {
                var hit = FirstHit(loco, cam.ScreenPointToRay(new Vector3((gx + 0.5f) * Width / 16f, (gy + 0.5f) * Height / 9f, 0f)));
                total++;
                if (hit.Renderer is null) open++;
                else if (Under(hit.Renderer, shell)) walls++;
            }
        Assert.True(walls >= total / 10 && open >= total / 5 && walls + open <= total,
            $"of {total} points of the picture {walls} show the cab's walls and {open} look out");
        // The row through the middle meets a pillar or wall at one side at least.
        bool framed = false;
        for (int gx = 0; gx < 32; gx++)
            framed |= Under(FirstHit(loco, cam.ScreenPointToRay(new Vector3((gx + 0.5f) * Width / 32f, Height / 2f, 0f))).Renderer, shell);
        Assert.True(framed, "no pillar or wall along the middle of the picture");
        // Over the windscreen the cab's roof, not the sky through a roof cut away by the near plane.
        foreach (float x in new[] { 0.3f, 0.5f, 0.7f })
        {
            var top = FirstHit(loco, cam.ScreenPointToRay(new Vector3(x * Width, Height - 4f, 0f)));
            Assert.True(Under(top.Renderer, shell), $"the top of the picture at {x:0.0} shows {top.Renderer?.Name ?? "the sky"}");
        }

        // Each gauge in the picture and in plain sight: the first thing a ray to its face meets is the gauge.
        foreach (var name in new[] { CabInterior.SpeedGauge, CabInterior.BrakeGauge, CabInterior.AirGauge, CabInterior.AmpGauge })
        {
            var gauge = cab.FindDeep(name)!;
            var face = gauge.TransformPoint(new Vector3(0f, 0.02f, 0.03f));
            Assert.True(InPicture(cam, face), $"{name} is out of the picture");
            var hit = FirstHit(loco, Toward(cam, face));
            Assert.True(Under(hit.Renderer, gauge), $"{name} is hidden behind {hit.Renderer?.Name}");
        }

        // A mirror on the cab's side, shown as a mirror: in the picture, not hidden, carrying its camera's picture.
        var seen = new List<string>();
        foreach (var name in new[] { "Spion Kiri", "Spion Kanan" })
        {
            var mirror = loco.Transform.FindDeep(name)!;
            if (InPicture(cam, mirror.Position) && Under(FirstHit(loco, Toward(cam, mirror.Position)).Renderer, mirror)) seen.Add(name);
            Assert.NotNull(mirror.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture as RenderTexture);
            Assert.True(Math.Abs(mirror.Position.X - loco.Transform.Position.X) > 0f);
        }
        // A steam engine's driver looks out of the side for them: they are out of the picture ahead.
        if (carId != 5) Assert.NotEmpty(seen);
        foreach (var name in seen)
        {
            // Out past the cab's side wall, so it is outside the cab.
            var local = loco.Transform.InverseTransformPoint(loco.Transform.FindDeep(name)!.Position);
            Assert.True(MathF.Abs(local.X) > CabInterior.Rooms[loco.Name].HalfWidth, $"{name} is inside the cab");
        }

        // The wipers on the glass, seen through it (a steam engine has none).
        var wiper = loco.GetComponent<Lintas.Drive.VehicleWiper>()!;
        foreach (var arm in new[] { wiper.WiperKiri, wiper.WiperKanan })
        {
            if (arm is null) continue;
            var blade = arm.Transform.GetChild(0);
            Assert.True(InPicture(cam, blade.Position), $"{arm.Name} is out of the picture");
            var hit = FirstHit(loco, Toward(cam, blade.Position));
            Assert.True(Under(hit.Renderer, blade), $"{arm.Name} is hidden behind {hit.Renderer?.Name}");
        }
        Assert.Equal(carId != 5, wiper.WiperKiri is not null);
    }

    [Fact]
    public void The_driver_view_draws_from_close_to_the_eye_and_the_next_view_gets_its_own_near_plane_back()
    {
        var (_, cam, loco) = DriverView(2);
        Assert.Equal(CameraAttachTo.NearClip, cam.NearClip);
        Assert.True(loco.Transform.FindDeep(CabInterior.ObjectName)!.GameObject.ActiveInHierarchy);
        _game.TapKey(Key.C);
        _game.Step(1);
        Assert.Equal(0.5f, cam.NearClip);
        Assert.False(loco.Transform.FindDeep(CabInterior.ObjectName)!.GameObject.ActiveInHierarchy, "the cab's inside is drawn outside the driver's view");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void The_speed_needle_reads_the_train_speed_clockwise_from_the_lower_left(int carId)
    {
        var (_, cam, loco) = DriverView(carId);
        var mover = loco.GetComponent<TrainMover>()!;
        var gauge = loco.Transform.FindDeep(CabInterior.SpeedGauge)!;
        var needle = loco.Transform.FindDeep(CabInterior.SpeedGauge + " needle")!;

        float ScreenAngle()
        {
            var centre = cam.WorldToScreenPoint(gauge.Position);
            var tip = cam.WorldToScreenPoint(needle.TransformPoint(new Vector3(0f, 0f, 0.06f)));
            return MathF.Atan2(tip.Y - centre.Y, tip.X - centre.X) * 180f / MathF.PI;
        }
        static float Apart(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f);

        // At rest it lies at the lower left (-135 degrees on a picture whose Y goes up).
        Assert.True(Apart(ScreenAngle(), -135f) < 20f, $"at rest the needle points at {ScreenAngle():0} degrees");
        _game.SetSlider("Throttle", 1f);
        Assert.True(_game.RunUntil(() => mover.currentSpeed > mover.maxSpeed * 0.3f, 120f), "the train never got going");
        _game.SetSlider("Throttle", 0f);
        _game.Step(1);
        float fraction = mover.currentSpeed / mover.maxSpeed;
        float expected = -135f - CabGauges.Sweep * fraction;
        Assert.True(Apart(ScreenAngle(), expected) < 20f, $"at {fraction:0.00} of top speed the needle points at {ScreenAngle():0}, not {expected:0}");
    }

    [Fact]
    public void Passengers_boarded_into_the_cab_sit_behind_the_driver_inside_every_cab()
    {
        foreach (var (name, rig) in VehicleRigs.Locos)
        {
            var room = CabInterior.Rooms[name];
            Assert.InRange(rig.Eye.Z, room.Back, room.Front);
            Assert.InRange(rig.Eye.Y, room.Sill, room.Head);
            Assert.InRange(rig.Eye.X, -room.HalfWidth, room.HalfWidth);
            for (int seat = 1; seat <= StopRigs.SeatsInCab; seat++)
            {
                var at = StopRigs.SeatPosition(seat, VehicleRigs.DoorZ(rig));
                Assert.True(at.Z < rig.Eye.Z - 0.5f, $"{name} seat {seat} at z {at.Z:0.00} is not behind the eye at {rig.Eye.Z:0.00}");
                Assert.True(at.Z > room.Back + 0.2f, $"{name} seat {seat} at z {at.Z:0.00} is behind the cab's back wall {room.Back:0.00}");
            }
        }
    }
}
