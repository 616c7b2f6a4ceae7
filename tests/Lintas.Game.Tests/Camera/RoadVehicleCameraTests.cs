/*
 * Plays a trip with a road vehicle and checks where the cameras stand and look while it is driven.
 * The test writes its choices to the fixture's store, loads the Play scene, waits for the loading
 * canvas to go and rolls the vehicle forward briefly. It then taps C through the camera modes,
 * holding each to its own rules for place, direction and mirrors, and ends with the minimap. Key
 * state lives in GameInput outside the fixture, so it is zeroed before and after each case.
 */
using System.Numerics;
using Lintas.Cameras;
using Lintas.Control;
using Lintas.Drive;
using Lintas.Game.Tests.Menu;
using Lintas.Platform;

namespace Lintas.Game.Tests.Camera;

/// <summary>Every driving camera, the mirrors and the minimap follow whichever road vehicle is driven, cycled with the C key.</summary>
public sealed class RoadVehicleCameraTests : IDisposable
{
    /// <summary>
    /// Null until Start runs, which is why Dispose checks it: a test that fails before Start still
    /// cleans up.
    /// </summary>
    MenuFixture _f = null!;

    public RoadVehicleCameraTests() => GameInput.Zero();

    LintasGame Start(bool lowResolution) => (_f = new MenuFixture(lowResolutionTerrain: lowResolution)).Game;

    public void Dispose()
    {
        _f?.Dispose();
        GameInput.Zero();
    }

    LintasGame Game => _f.Game;

    /// <summary>
    /// Degrees between the camera's forward and the line to the point: 0 dead ahead, 90 abeam. The
    /// clamp matters because rounding can lift the dot product just over 1, where Acos gives NaN.
    /// </summary>
    static float AngleTo(Transform camera, Vector3 point) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(camera.Forward, Vector3.Normalize(point - camera.Position)), -1f, 1f)) * GameMath.Rad2Deg;

    /// <summary>
    /// The index picks a vehicle of the road fleet; the trip runs from the given city to the next
    /// number, so city 5 goes to 6.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(1, 2, true)]
    [InlineData(2, 5, true)]
    [InlineData(3, 6, true)]
    // The full terrain, whose ground meets the road surface under the wheels.
    [InlineData(0, 1, false)]
    public void Each_camera_mode_films_the_driven_road_vehicle(int index, int city, bool lowResolution)
    {
        Start(lowResolution);
        // Road vehicles are numbered after the locomotives: with six locomotives, index 2 would be
        // CarID 8. The name check below catches a shift in that numbering.
        int carId = Vehicles.For(Game.Engine).Locomotives.Count + index;
        _f.Store.SetInt("CarID", carId);
        _f.Store.SetInt("OriginID", city);
        _f.Store.SetInt("DestinationID", city + 1);
        _f.Store.SetString("Traffic", "Off");
        _f.Store.SetInt("GuideSeen", 1);
        Game.LoadScene("Play");
        var gm = Game.FindWithTag(Tags.GameController)!.GetComponent<GameManager>()!;
        Assert.True(Game.RunUntil(() => !gm.CanvasLoading!.ActiveSelf, 30f), "the first tile never loaded");
        var car = gm.player!;
        var spec = RoadFleet.For(Game.Engine).Vehicles[index].Spec;
        Assert.Equal(spec.Name, car.Name);
        var view = car.GetComponent<VehicleView>()!;
        var cameras = Game.Engine.FindObjectOfType<CameraController>()!;
        var self = cameras.Transform;
        var camera = cameras.GameObject.GetComponentInChildren<Lintas.Platform.Camera>()!;
        var middle = car.GetComponent<BoxCollider>()!;
        // A function, not a stored point, because the vehicle moves between modes.
        Vector3 Centre() => car.Transform.TransformPoint(middle.Center);
        var own = car.GetComponentsInChildren<Collider>();

        // Rolling a little, so the follow view has a heading to chase.
        Game.PressKey(Key.W);
        Game.Step(90);
        Game.ReleaseKey(Key.W);

        var seen = new HashSet<int>();
        // One tap of C ends each pass. The mode is read from the controller, so the starting mode
        // and the order do not matter.
        for (int i = 0; i < CameraController.ModeCount; i++)
        {
            // Gives the view time to settle after the switch before it is measured.
            Game.Step(30);
            int mode = cameras.mode;
            seen.Add(mode);
            switch (mode)
            {
                case 0:
                    // From the driver's seat, looking ahead out of the windscreen, the mirrors shown.
                    Assert.True(Vector3.Distance(view.driverView!.Position, self.Position) < 0.01f, $"{spec.Name}: the driver's view is not at the eye");
                    // A dot product over 0.98 allows about 11 degrees between the two headings.
                    Assert.True(Vector3.Dot(self.Forward, car.Transform.Forward) > 0.98f);
                    Assert.True(view.Spion!.ActiveSelf, $"{spec.Name}: no mirrors in the driver's view");
                    break;
                case 3:
                    // From a point beside the road, with nothing between it and the vehicle.
                    Assert.Equal("Cinematic road", cameras.Cinematic.closestPosition!.Parent!.Name);
                    Assert.True(Vector3.Distance(self.Position, car.Transform.Position) < 150f, $"{spec.Name}: the cinematic point is {Vector3.Distance(self.Position, car.Transform.Position):0} m away");
                    Assert.True(AngleTo(self, car.Transform.Position) < 1f, $"{spec.Name}: the cinematic view looks {AngleTo(self, car.Transform.Position):0.0}° off the vehicle");
                    // The ray has no length limit and skips triggers, so its first hit must be one
                    // of the vehicle's own colliders, children included.
                    Assert.True(Game.Engine.Physics.Raycast(self.Position, Centre() - self.Position, out var hit, float.PositiveInfinity, PhysicsWorld.AllLayers, QueryTriggers.Ignore));
                    Assert.Contains(hit.Collider, own);
                    Assert.False(view.Spion!.ActiveSelf);
                    break;
                default:
                    // Follow and orbit: near, the vehicle in the middle of the picture.
                    float d = Vector3.Distance(self.Position, car.Transform.Position);
                    // The upper bound scales with the vehicle: a view distance of 10 and height of
                    // 4 allow 20.
                    Assert.InRange(d, 3f, view.viewDistance + view.viewHeight + 6f);
                    Assert.True(AngleTo(self, car.Transform.Position) < 25f, $"{spec.Name} mode {mode}: looks {AngleTo(self, car.Transform.Position):0.0}° off the vehicle");
                    var s = camera.WorldToViewportPoint(car.Transform.Position);
                    Assert.InRange(s.X, 0.3f, 0.7f);
                    Assert.False(view.Spion!.ActiveSelf);
                    // Looking down on it from above, not from the road under it.
                    Assert.True(self.Position.Y > car.Transform.Position.Y + 1f, $"{spec.Name} mode {mode}: the camera is at {self.Position.Y - car.Transform.Position.Y:0.00} m over the vehicle's foot");
                    // Over 0.5 means the camera's up is tilted less than 60 degrees from vertical.
                    Assert.True(Vector3.Dot(self.Transform.Up, Vector3.UnitY) > 0.5f, $"{spec.Name} mode {mode}: the picture is upside down");
                    break;
            }
            Game.TapKey(Key.C);
        }
        // A set ignores repeats, so this fails if C skips a mode or sticks on one.
        Assert.Equal(4, seen.Count);

        // The minimap hangs over the vehicle, turned with it.
        var minimap = Game.Engine.FindObjectOfType<CameraMinimap>()!;
        // The offset is along world axes: it does not swing round with the vehicle's heading.
        Assert.True(Vector3.Distance(car.Transform.Position + new Vector3(5f, 30f, 0f), minimap.Transform.Position) < 0.5f);
        Assert.Equal(car.Transform.EulerAngles.Y, minimap.Transform.EulerAngles.Y, 1f);
    }
}
