/*
 * Prints figures from a simulated car instead of asserting on them, so a run fails only if
 * something throws. Probe lets a car settle on a flat floor and writes its energy change and
 * height. Probe2 drives one over rolling terrain with a weaving steer. Both format a wheel's state
 * through S and write to the xUnit output.
 */
using System.Numerics;
using Lintas.Platform;
using Xunit.Abstractions;
using static Lintas.Platform.Tests.Physics.PhysicsFixture;

namespace Lintas.Platform.Tests.Physics.Wheels;

public class ProbeTests(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        var engine = NewEngine();
        CarRig.Floor(engine, 2f, 200f);
        var car = new CarRig(engine, new Vector3(0, 2.6f, 0), Quaternion.Identity);
        Steps(engine, 150);
        float e0 = car.Energy(2f);
        for (int i = 0; i < 60; i++)
        {
            // Woken before each frame, so a body at rest cannot sleep through the readings.
            car.Body.WakeUp();
            engine.Frame(Step);
            if (i < 10 || i % 10 == 0) output.WriteLine($"{i} dE {car.Energy(2f) - e0:0.000} p {car.Position.Y:0.00000} v {car.Body.Velocity} FL {S(car.FrontLeft)}");
        }
    }
    [Fact]
    public void Probe2()
    {
        var engine = NewEngine();
        static float Height(float x, float z) => 5f + 1.2f * MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.07f) + 0.6f * MathF.Sin(z * 0.23f);
        var terrain = Terrain(engine, new Vector3(0, 0, 0), 400, 20, 257, Height);
        var car = new CarRig(engine, new Vector3(200, Height(200, 40) + 2.5f, 40), Quaternion.Identity, v => v.TopSpeed = 22f);
        Steps(engine, 150);
        car.Vehicle.throttleInput = 1f;
        for (int i = 0; i < 1200; i++)
        {
            // One weave takes about 628 steps (2π / 0.01), so the 1200 steps hold nearly two.
            car.Vehicle.steerInput = 0.25f * MathF.Sin(i * 0.01f);
            Steps(engine, 1);
            if (i % 50 == 0) output.WriteLine($"{i} p {car.Position} fwd {car.Vehicle.ForwardSpeed:0.00} up {car.Root.Transform.Up} gear {car.Vehicle.Gear} rpm {car.Vehicle.EngineRpm:0} RL {S(car.RearLeft)} gr {car.Vehicle.GroundedWheels}");
        }
    }
    static string S(WheelCollider w) { w.GetGroundHit(out var h); return $"w {w.AngularVelocity:0.0} c {w.Compression:0.0000} slip {h.ForwardSlip:0.000}/{h.SidewaysSlip:0.0} F {h.Force:0} Fx {h.ForwardForce:0}"; }
}
