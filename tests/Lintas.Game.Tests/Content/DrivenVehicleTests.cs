using System.Numerics;
using Lintas.Ambient;
using Lintas.Cameras;
using Lintas.Drive;
using Lintas.Platform;
using Lintas.Rail;

namespace Lintas.Game.Tests.Content;

/// <summary>The driven vehicle changes mid-trip: everything that follows the player follows the new one.</summary>
public sealed class DrivenVehicleTests : TripGame
{
    public DrivenVehicleTests() : base("driven") { }

    /// <summary>
    /// Moves a kinematic vehicle along the line beside the rail toward <see cref="Target"/> at a
    /// steady speed, a frame at a time, and straight onto it for the last stretch.
    /// </summary>
    sealed class TestDriver : Behaviour
    {
        public Vector3 Target;
        public float Speed = 60f;
        public float Side = 8f;
        public const float LastStretch = 120f;

        float? _railX;
        Vector3 _placed;

        protected override void Update()
        {
            var world = WorldLayout.Get(lowResolution: true);
            float step = Speed * Engine.Time.DeltaTime;
            // A tile change teleports the vehicle: drive on from where it was put.
            if (_railX is null || Vector3.Distance(Transform.Position, _placed) > 1f) _railX = Transform.Position.X;
            float x = _railX.Value;
            float left = Target.X - x;
            Vector3 next, dir;
            if (MathF.Abs(left) > LastStretch)
            {
                // The rail's X, not the car's: the side offset leans along the rail where it bends.
                float nextX = x + MathF.Sign(left) * step;
                dir = WorldLayout.RailDirection(nextX) * MathF.Sign(left);
                next = world.RailPoint(nextX) + Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)) * Side;
                _railX = nextX;
            }
            else
            {
                var to = Target - Transform.Position;
                if (to.Length() < 0.01f) return;
                dir = Vector3.Normalize(to with { Y = 0f });
                next = Transform.Position + to * MathF.Min(1f, step / to.Length());
                _railX = next.X;
            }
            _placed = next;
            Transform.SetPositionAndRotation(next, GameMath.LookRotation(dir));
        }
    }

    [Fact]
    public void Swapping_the_train_for_a_car_mid_trip_moves_camera_minimap_clouds_lamps_fuel_and_finish_to_the_car()
    {
        var gm = StartTrip("Satu", "Dua", money: 100);
        var seam = DrivenVehicle.Of(_game.Engine)!;
        var train = gm.player!;
        Assert.Same(train, seam.Vehicle);
        Assert.IsType<TrainMover>(seam.Trip);

        // Under way, headlights on.
        _game.SetSlider("Throttle", 0.5f);
        _game.Step(120);
        _game.TapKey(Key.L);
        Assert.True(gm.isShowing);
        var trainBeam = train.GetComponent<VehicleLamp>()!.LampuNyalaDepan!;
        Assert.True(trainBeam.ActiveSelf);

        int changes = 0;
        seam.Changed += _ => changes++;
        var side = train.Transform.Right * 8f;
        var car = _game.Engine.Instantiate(TestCar.Template, train.Transform.Position + side, train.Transform.Rotation);
        car.GetComponent<Rigidbody>()!.IsKinematic = true;
        seam.Drive(car);
        _game.Step(30);

        Assert.Equal(1, changes);
        Assert.Same(car, _game.FindWithTag(Tags.Player));
        Assert.False(train.CompareTag(Tags.Player));
        Assert.Same(car, gm.player);
        Assert.Null(gm.train);
        Assert.IsType<RoadTrip>(seam.Trip);
        Assert.Same(car.Transform, _game.Engine.FindObjectOfType<CameraController>()!.player);
        Assert.True(Vector3.Distance(_game.Find("MainCamera")!.Transform.Position, car.Transform.Position) < 40f, "the camera stayed with the train");
        var minimap = _game.Engine.FindObjectOfType<CameraMinimap>()!;
        Assert.Same(car.Transform, minimap.target);
        Assert.Equal(car.Transform.Position + CameraMinimap.Offset, minimap.Transform.Position);
        Assert.Same(car, _game.Engine.FindObjectOfType<CloudScript>()!.target);
        Assert.Same(car, _game.Engine.FindObjectOfType<FuelSystem>()!.player);
        Assert.Null(_game.Engine.FindObjectOfType<TrainCanvas>()!.trainMover);

        // The car shows the lamps the player had on, and the lamp key now works the car's.
        var carLamps = car.GetComponent<VehicleLamp>()!;
        Assert.Same(carLamps.LampuNyalaDepan, gm.LampuNyalaDepan);
        Assert.True(carLamps.LampuNyalaDepan!.ActiveSelf);
        Assert.Same(carLamps.LampuPutih, carLamps.LampuDepan!.SharedMaterial);
        _game.TapKey(Key.L);
        Assert.False(carLamps.LampuNyalaDepan.ActiveSelf);
        Assert.Same(carLamps.LampuMati, carLamps.LampuDepan.SharedMaterial);
        Assert.True(trainBeam.ActiveSelf, "the train's lamps are no longer the player's to switch");

        // Driven on to the next city, through the tile change, the car finishes at its marker.
        // The marker moved to where a road vehicle can reach it: the next city's road spawn.
        var roadSpawn = gm.RoadSpawnOf(2)!.Transform.Position;
        Assert.Same(gm.RoadSpawnOf(2), gm.finishPoint);
        Assert.Equal(roadSpawn, gm.finishMarker!.Transform.Position);
        var driver = car.AddComponent<TestDriver>();
        driver.Target = roadSpawn;
        Assert.True(_game.RunUntil(() => gm.PanelFinish!.ActiveSelf, 150f),
            $"no finish; car at {car.Transform.Position}, finish at {gm.finishPoint!.Transform.Position}, tile {gm.posisiZ}");
        Assert.Equal(2, gm.posisiZ);
        Assert.Same(car, gm.player);
        Assert.False(train.GetComponent<TrainMover>()!.Finish);
        Assert.False(gm.PanelKontrol!.ActiveSelf);
        Assert.Equal("500", gm.PanelFinish!.Transform.Find("FinishGaji")!.GetComponent<Text>()!.Value);

        _game.Click("TombolFinishNo");
        Assert.Equal(600, _game.Store.GetInt("Currency"));
    }
}
