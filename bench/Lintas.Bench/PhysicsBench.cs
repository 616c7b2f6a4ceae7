/*
 * Builds a hilly ground with boxes and trigger volumes, then times physics steps in successive
 * phases and spatial queries on the scene they leave behind. The phases depend on their order:
 * each Measure call carries on from the state the previous one reached, so the boxes settle before
 * the resting figures are taken. Measure and Parts share the timing sums, which is why each Parts
 * text is made before the next Measure call clears them. No figure is checked against a limit, so
 * a completed run returns 0.
 */
using System.Diagnostics;
using System.Numerics;
using Lintas.Platform;

namespace Lintas.Bench;

/// <summary>
/// Physics step cost with 300 dynamic boxes on a height field and 200 triggers (settling, then at rest and
/// asleep, then kept awake), ray-cast throughput, and bytes allocated per step.
/// </summary>
internal static class PhysicsBench
{
    sealed class Counter : Behaviour, ITriggerHandler
    {
        /// <summary>
        /// Shared by the 200 trigger objects and not reset between phases, so the printed total
        /// also covers the 200 steps whose timings are discarded.
        /// </summary>
        public static int Calls;
        public void OnTriggerEnter(Collider other) => Calls++;
        public void OnTriggerStay(Collider other) => Calls++;
        public void OnTriggerExit(Collider other) => Calls++;
    }

    public static int Run(string[] args)
    {
        var engine = new Engine();
        var physics = engine.Physics;

        // 200 m square, 65 samples a side (8192 triangles), gentle hills.
        const int res = 65;
        const float size = 200f, maxHeight = 20f;
        var data = new TerrainData(res, new Vector3(size, maxHeight, size));
        var h = new float[res, res];
        // Heights are fractions of maxHeight: 0.2 ± 0.05 of 20 m puts the ground between 3 and 5
        // m. The first index is z.
        for (int z = 0; z < res; z++)
            for (int x = 0; x < res; x++)
                h[z, x] = 0.2f + 0.05f * MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.25f);
        data.SetHeights(h);
        var ground = engine.CreateObject("ground");
        // Moves the corner so that the field is centred on the origin and spans -100 to 100 on x
        // and z.
        ground.Transform.Position = new Vector3(-size / 2, 0, -size / 2);
        ground.AddComponent<Terrain>().Data = data;
        ground.AddComponent<TerrainCollider>();

        var bodies = new List<Rigidbody>();
        var terrain = ground.GetComponent<Terrain>()!;
        for (int i = 0; i < 300; i++)
        {
            // Twenty columns by fifteen rows, 4 m apart: box 0 stands at (-40, -28) and box 299 at
            // (36, 28).
            float x = (i % 20 - 10) * 4f, z = (i / 20 - 7) * 4f;
            var go = engine.CreateObject("box" + i);
            go.Transform.Position = new Vector3(x, terrain.SampleHeight(new Vector3(x, 0, z)) + 1.5f, z);
            go.AddComponent<BoxCollider>();
            bodies.Add(go.AddComponent<Rigidbody>());
        }
        for (int i = 0; i < 200; i++)
        {
            // Triggers keep the column spacing of the boxes but sit 1 m to the side, and their
            // rows are 6 m apart. A 3 m wide trigger therefore still spans its column's centre
            // line, and rows such as z = -24, 0 and 24 coincide with box rows.
            float x = (i % 20 - 10) * 4f + 1f, z = (i / 20 - 5) * 6f;
            var go = engine.CreateObject("trigger" + i);
            go.Transform.Position = new Vector3(x, terrain.SampleHeight(new Vector3(x, 0, z)) + 1f, z);
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(3, 3, 3);
            box.IsTrigger = true;
            go.AddComponent<Counter>();
        }

        var sw = new Stopwatch();
        double sync = 0, contacts = 0, sim = 0, back = 0, trig = 0;
        // Returns the mean milliseconds per step and leaves the mean of each stage in the outer
        // sums. Allocation is counted for the calling thread only.
        double Measure(int steps, bool keepAwake, out double bytesPerStep)
        {
            sync = contacts = sim = back = trig = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (int s = 0; s < steps; s++)
            {
                // Woken before every step, since one call at the start would let resting boxes
                // fall asleep again.
                if (keepAwake) foreach (var b in bodies) b.WakeUp();
                engine.Frame(0.02f);
                var t = physics.LastStepTimings;
                // Adding each reading divided by steps leaves a mean. The timings are read once
                // per Frame call, so the figures assume that 0.02 s makes one physics step.
                sync += t.Sync / steps; contacts += t.TerrainContacts / steps; sim += t.Simulate / steps; back += t.WriteBackAndHandlers / steps; trig += t.Triggers / steps;
            }
            sw.Stop();
            bytesPerStep = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)steps;
            return sw.Elapsed.TotalMilliseconds / steps;
        }

        string Parts() => $"(sync {sync:0.000}, terrain contacts {contacts:0.000}, simulate {sim:0.000}, write-back {back:0.000}, triggers {trig:0.000})";
        double settle = Measure(100, false, out double settleBytes);
        string settleParts = Parts();
        // Unreported steps: with the 100 before them, the boxes get 300 steps, or 6 s, to come to
        // rest.
        Measure(200, false, out _);
        int sleeping = bodies.Count(b => b.IsSleeping);
        double rest = Measure(500, false, out double restBytes);
        string restParts = Parts();
        double awake = Measure(300, true, out double awakeBytes);
        string awakeParts = Parts();
        Console.WriteLine($"physics: 300 dynamic boxes on a height field of 8192 triangles, 200 triggers, {physics.TriggerPairCount} trigger pairs");
        Console.WriteLine($"  settling (first 100 steps): {settle:0.000} ms per step, {settleBytes:0.0} bytes per step {settleParts}");
        Console.WriteLine($"  at rest ({sleeping} of 300 asleep): {rest:0.000} ms per step, {restBytes:0.0} bytes per step {restParts}");
        Console.WriteLine($"  at rest, all kept awake:   {awake:0.000} ms per step, {awakeBytes:0.0} bytes per step {awakeParts}");
        Console.WriteLine($"  trigger callbacks so far: {Counter.Calls}");

        // Rays straight down over the field and slanted across it; the same rays each round.
        var origins = new Vector3[10000];
        var dirs = new Vector3[origins.Length];
        // A fixed seed repeats the same rays on each run with the same runtime, which keeps
        // results comparable.
        var rng = new Random(7);
        for (int i = 0; i < origins.Length; i++)
        {
            origins[i] = new Vector3((float)rng.NextDouble() * 160 - 80, 30, (float)rng.NextDouble() * 160 - 80);
            // Odd rays can miss: falling 25 m at a slope of 0.5 to 0.3 carries one about 42 m
            // sideways, so a start near x = 80 can pass the edge at 100.
            dirs[i] = i % 2 == 0 ? -Vector3.UnitY : Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, -0.3f, (float)rng.NextDouble() - 0.5f));
        }
        int hits = 0;
        for (int i = 0; i < 1000; i++) physics.Raycast(origins[i], dirs[i], out _, 500f);
        long rayBefore = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int i = 0; i < origins.Length; i++)
            if (physics.Raycast(origins[i], dirs[i], out _, 500f)) hits++;
        sw.Stop();
        long rayBytes = GC.GetAllocatedBytesForCurrentThread() - rayBefore;
        double rays = origins.Length / sw.Elapsed.TotalMilliseconds;
        Console.WriteLine($"  ray casts: {rays:0} rays per ms ({hits} of {origins.Length} hit), {rayBytes / (double)origins.Length:0.0} bytes per ray");

        var buffer = new RaycastHit[16];
        sw.Restart();
        for (int i = 0; i < origins.Length; i++) physics.RaycastNonAlloc(origins[i], dirs[i], buffer, 500f);
        sw.Stop();
        Console.WriteLine($"  RaycastNonAlloc: {origins.Length / sw.Elapsed.TotalMilliseconds:0} rays per ms");
        var found = new List<Collider>();
        sw.Restart();
        // At height 6 with radius 2 the sphere reaches down to 4 m, within the 3 to 5 m range of
        // the ground.
        for (int i = 0; i < origins.Length; i++) physics.OverlapSphere(origins[i] with { Y = 6 }, 2f, found);
        sw.Stop();
        Console.WriteLine($"  OverlapSphere r=2: {origins.Length / sw.Elapsed.TotalMilliseconds:0} per ms");
        return 0;
    }
}
