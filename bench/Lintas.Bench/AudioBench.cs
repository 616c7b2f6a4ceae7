using System.Diagnostics;
using System.Numerics;
using Lintas.Platform;

namespace Lintas.Bench;

/// <summary>
/// Per-frame cost of sound on the silent backend: 200 spatial looping sources moving past the
/// listener (the traffic case), plus a one-shot click and a pitch change every frame.
/// </summary>
internal static class AudioBench
{
    sealed class Mover : Behaviour
    {
        public AudioSource? Source;
        float _t;
        protected override void Update()
        {
            _t += Engine.Time.DeltaTime;
            Transform.Position = new Vector3(MathF.Sin(_t) * 300f, 0f, MathF.Cos(_t * 0.7f) * 300f);
            Source!.Pitch = 0.8f + 0.4f * MathF.Abs(MathF.Sin(_t));
        }
    }

    public static int Run(string[] args)
    {
        var engine = new Engine();
        var scene = engine.Scenes.ActiveScene;
        engine.AudioListener = scene.Create("listener").Transform;
        var loop = ClipSynth.EngineLoop();
        var click = ClipSynth.Click();
        var sources = new AudioSource[200];
        for (int i = 0; i < sources.Length; i++)
        {
            var go = scene.Create("car" + i);
            var src = go.AddComponent<AudioSource>();
            src.Clip = loop;
            src.Loop = true;
            src.Spatial = true;
            src.PlayOnAwake = true;
            go.AddComponent<Mover>().Source = src;
            sources[i] = src;
        }
        // Warm up past the record list's capacity, so its one-time growth is not counted as per-frame cost.
        for (int i = 0; i < 5000; i++) { engine.Frame(1f / 60f); sources[i % sources.Length].PlayOneShot(click); }

        const int frames = 3000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            sources[i % sources.Length].PlayOneShot(click);
            engine.Frame(1f / 60f);
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"audio: 200 spatial sources + 1 one-shot a frame, {sw.Elapsed.TotalMilliseconds / frames:0.000} ms per frame, {bytes / (double)frames:0.0} bytes allocated per frame");
        return 0;
    }
}
