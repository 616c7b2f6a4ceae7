using System.Diagnostics;
using System.Numerics;
using Lintas.Platform;

namespace Lintas.Bench;

/// <summary>
/// Wheel physics: 60 four-wheeled cars driving round circles (apart) on a terrain collider, then the same cars
/// parked (asleep), then parked and kept awake: ms and bytes per physics step, and the share of the step
/// the wheels take against the rest of the world step.
/// </summary>
internal static class WheelsBench
{
    const int Cars = 60;
    const float Mass = 1300f;

    public static int Run(string[] args)
    {
        var engine = new Engine();
        var physics = engine.Physics;

        // A tile-sized field at the resolution the game's tiles use, gently rolling.
        const int res = 513;
        const float size = 2000f, maxHeight = 40f;
        var data = new TerrainData(res, new Vector3(size, maxHeight, size));
        var h = new float[res, res];
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
                h[z, x] = 0.3f + 0.02f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f);
        data.SetHeights(h);
        var ground = engine.CreateObject("ground");
        ground.Transform.Position = new Vector3(-size / 2, 0, -size / 2);
        var terrain = ground.AddComponent<Terrain>();
        terrain.Data = data;
        ground.AddComponent<TerrainCollider>();

        var layout = new FourWheelLayout(0.8f, 1.35f, -1.3f, 0f, 0.33f).SprungFor(Mass);
        var vehicles = new List<VehicleController>();
        for (int i = 0; i < Cars; i++)
        {
            float x = (i % 10 - 5) * 100f, z = (i / 10 - 3) * 100f;
            var root = engine.CreateObject("car" + i);
            root.SetActive(false);
            root.Transform.Position = new Vector3(x, terrain.SampleHeight(new Vector3(x, 0, z)) + 0.7f, z);
            var body = root.AddComponent<Rigidbody>();
            body.Mass = Mass;
            var hull = root.CreateChild("hull");
            hull.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
            hull.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.7f, 4.2f);
            FourWheels.Add(root, layout);
            var v = root.AddComponent<VehicleController>();
            v.TopSpeed = 14f;
            vehicles.Add(v);
            root.SetActive(true);
        }
        // Settle, then drive: throttle on, a steady lock each (circles of some 20 to 40 m).
        for (int i = 0; i < 100; i++) engine.Frame(0.02f);
        for (int i = 0; i < vehicles.Count; i++)
        {
            vehicles[i].throttleInput = 0.8f;
            vehicles[i].steerInput = 0.3f + 0.4f * (i % 3) / 2f;
        }

        double wheels = 0;
        (double Ms, double Bytes) Measure(int steps, bool keepAwake)
        {
            wheels = 0;
            var sw = new Stopwatch();
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Start();
            for (int s = 0; s < steps; s++)
            {
                if (keepAwake) foreach (var v in vehicles) v.Body!.WakeUp();
                engine.Frame(0.02f);
                wheels += physics.LastStepTimings.Wheels;
            }
            sw.Stop();
            wheels /= steps;
            return (sw.Elapsed.TotalMilliseconds / steps, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)steps);
        }

        Measure(200, false);
        // Three rounds: the machine is shared, so the best round is the cost and the spread is the noise.
        var rounds = new (double Ms, double Bytes, double Wheels)[3];
        for (int r = 0; r < rounds.Length; r++)
        {
            var m = Measure(300, false);
            rounds[r] = (m.Ms, m.Bytes, wheels);
        }
        var best = rounds.MinBy(r => r.Ms);
        var driving = (best.Ms, Bytes: rounds.Max(r => r.Bytes));
        double drivingWheels = best.Wheels;
        double worst = rounds.Max(r => r.Ms);
        float mean = vehicles.Average(v => v.Speed);
        int grounded = vehicles.Sum(v => v.GroundedWheels);

        foreach (var v in vehicles)
        {
            v.throttleInput = 0f;
            v.steerInput = 0f;
            v.brakeInput = 1f;
        }
        Measure(300, false);
        int asleep = vehicles.Count(v => v.Body!.IsSleeping);
        var parked = Measure(300, false);
        var awake = Measure(300, true);

        Console.WriteLine($"wheels: {Cars} four-wheeled cars on a {res}² terrain collider");
        Console.WriteLine($"  driving (mean {mean:0.0} m/s, {grounded} of {Cars * 4} wheels on the ground): {driving.Ms:0.000} ms per step (slowest of 3 rounds {worst:0.000}), {driving.Bytes:0.0} bytes per step (goal: under 2 ms, 0 bytes)");
        Console.WriteLine($"    of which vehicles and wheels: {drivingWheels:0.000} ms ({drivingWheels / driving.Ms:P0})");
        Console.WriteLine($"  parked ({asleep} of {Cars} asleep): {parked.Ms:0.000} ms per step, {parked.Bytes:0.0} bytes per step");
        Console.WriteLine($"  parked, kept awake: {awake.Ms:0.000} ms per step, {awake.Bytes:0.0} bytes per step");
        return 0;
    }
}
