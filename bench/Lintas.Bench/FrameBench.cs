/*
 * Steps a scene of 5000 spinning objects without drawing: Run builds it, warms it up, then prints
 * mean milliseconds and managed bytes per frame.
 */
using System.Diagnostics;
using Lintas.Platform;

namespace Lintas.Bench;

/// <summary>Cost of the engine's own frame loop: 5000 behaviours with Update, LateUpdate and FixedUpdate.</summary>
internal static class FrameBench
{
    sealed class Spinner : Behaviour
    {
        float _angle;
        protected override void Update() => _angle += Engine.Time.DeltaTime;
        protected override void LateUpdate() => Transform.LocalRotation = GameMath.Euler(0, _angle, 0);
        protected override void FixedUpdate() => _angle += 0.001f;
    }

    public static int Run(string[] args)
    {
        var engine = new Engine();
        var scene = engine.Scenes.ActiveScene;
        for (int i = 0; i < 5000; i++) scene.Create("spinner" + i).AddComponent<Spinner>();
        // Unmeasured frames, so first-call compilation and one-time setup weigh less on the
        // averages.
        for (int i = 0; i < 120; i++) engine.Frame(1f / 60f);

        const int frames = 2000;
        // Counts this thread only; the Stopwatch created next is included, but a few dozen bytes
        // over 2000 frames print as 0.0.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) engine.Frame(1f / 60f);
        sw.Stop();
        // Read before the report line is built, so its string is not counted.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"frame: 5000 behaviours, {sw.Elapsed.TotalMilliseconds / frames:0.000} ms per frame, {bytes / (double)frames:0.0} bytes allocated per frame");
        return 0;
    }
}
