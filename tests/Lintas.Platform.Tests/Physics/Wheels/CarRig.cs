/*
 * Builds a 1300 kg car from a rigid body, a hull box on a child object, four wheels and a vehicle
 * controller, ready for the wheel tests to drive and measure. The constructor does the whole
 * assembly and leaves the car active, but it neither lays ground nor steps the engine; the caller
 * does both. The size and mass constants shape the car and also feed the formulas the tests
 * compare it with, so changing one moves both sides.
 */
using System.Numerics;
using Lintas.Platform;

namespace Lintas.Platform.Tests.Physics.Wheels;

/// <summary>A plain four-wheeled car and the grounds it is tried on.</summary>
internal sealed class CarRig
{
    public const float Mass = 1300f;
    public const float HalfTrack = 0.8f;
    public const float FrontAxle = 1.35f, RearAxle = -1.3f;
    public const float WheelRadius = 0.33f;

    public readonly Engine Engine;
    public readonly GameObject Root;
    public readonly Rigidbody Body;
    public readonly VehicleController Vehicle;
    public readonly BoxCollider Hull;
    public readonly WheelCollider FrontLeft, FrontRight, RearLeft, RearRight;

    public CarRig(Engine engine, Vector3 position, Quaternion rotation, Action<VehicleController>? configure = null)
    {
        Engine = engine;
        Root = engine.CreateObject("car");
        // Inactive during assembly, so the car goes live only once its hull, wheels and configured
        // controller are all in place.
        Root.SetActive(false);
        Root.Transform.SetPositionAndRotation(position, rotation);
        Body = Root.AddComponent<Rigidbody>();
        Body.Mass = Mass;
        Body.AngularDrag = 0f;
        var hullObject = Root.CreateChild("hull");
        hullObject.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        Hull = hullObject.AddComponent<BoxCollider>();
        Hull.Size = new Vector3(1.8f, 0.7f, 4.2f);
        // The wheels are picked out by index below, so they must come back as front left, front
        // right, rear left, rear right.
        var wheels = FourWheels.Add(Root, new FourWheelLayout(HalfTrack, FrontAxle, RearAxle, 0f, WheelRadius));
        (FrontLeft, FrontRight, RearLeft, RearRight) = (wheels[0], wheels[1], wheels[2], wheels[3]);
        Vehicle = Root.AddComponent<VehicleController>();
        configure?.Invoke(Vehicle);
        Root.SetActive(true);
    }

    public WheelCollider[] AllWheels => [FrontLeft, FrontRight, RearLeft, RearRight];

    public Vector3 Position => Body.Position;

    /// <summary>Kinetic energy, height over the ground and what the springs hold, in joules.</summary>
    public float Energy(float groundHeight = 0f)
    {
        // Takes linear speed only, and the Mass constant rather than Body.Mass, so a test that
        // changes the body's mass would get a wrong sum.
        float e = 0.5f * Mass * Body.Velocity.LengthSquared() + Mass * 9.81f * (Body.Position.Y - groundHeight);
        foreach (var w in AllWheels) e += 0.5f * w.Spring * w.Compression * w.Compression;
        return e;
    }

    /// <summary>The lowest corner of the hull box in world space.</summary>
    public float HullBottom()
    {
        var t = Hull.Transform;
        float lowest = float.MaxValue;
        var h = Hull.Size * 0.5f;
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i pick the signs: i = 5 (binary 101) gives the corner +X, -Y,
            // +Z.
            var c = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            lowest = MathF.Min(lowest, t.TransformPoint(c).Y);
        }
        return lowest;
    }

    /// <summary>A static box 2 m thick whose top is at <paramref name="top"/>, <paramref name="size"/> m square.</summary>
    public static BoxCollider Floor(Engine engine, float top = 0f, float size = 2000f) =>
        PhysicsFixture.Box(engine, "floor", new Vector3(0, top - 1f, 0), new Vector3(size, 2f, size));
}
