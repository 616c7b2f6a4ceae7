using System.Diagnostics;
using Lintas.Desktop;
using Lintas.Platform;

// Opens the desktop audio backend the way the game does and exercises it against whatever device
// the environment gives (the tests give it a null device, or none). Prints "name=value" lines.
// Usage: Lintas.AudioProbe [FILE-TO-STREAM]
var engine = new Engine();
engine.Log.AddSink(line => Console.WriteLine("log=" + line));
var installed = DesktopAudio.Install(engine);
Console.WriteLine("backend=" + (engine.Audio.IsSilent ? "silent" : "device"));

var go = engine.Scenes.ActiveScene.Create("probe");
var src = go.AddComponent<AudioSource>();
var horn = ClipSynth.Horn();
var clock = Stopwatch.StartNew();
double last = 0;
void Frame()
{
    double now = clock.Elapsed.TotalSeconds;
    engine.Frame((float)(now - last));
    last = now;
    Thread.Sleep(5);
}
bool RunUntil(Func<bool> done, double seconds)
{
    var until = clock.Elapsed.TotalSeconds + seconds;
    while (!done() && clock.Elapsed.TotalSeconds < until) Frame();
    return done();
}
Frame();

// A null device drains faster than real time, so only that one-shots start is checked here.
for (int i = 0; i < 4; i++) src.PlayOneShot(horn);
Frame();

src.Clip = ClipSynth.EngineLoop();
src.Loop = true;
src.Play();
Console.WriteLine("loop-playing=" + RunUntil(() => src.Time > 0.05f, 2));
// One second of clip ends within a few seconds however fast the device drains it.
Console.WriteLine("loop-still-playing=" + (!RunUntil(() => !src.IsPlaying, 1.5) ? "True" : "False"));
src.Pause();
Frame();
Console.WriteLine("paused=" + !src.IsPlaying);
src.UnPause();
src.Time = 0.5f;
Frame();
Console.WriteLine("resumed=" + src.IsPlaying);
src.Stop();
Console.WriteLine("stopped=" + !src.IsPlaying);

if (args.Length > 0)
{
    src.Loop = false;
    src.Clip = AudioClip.FromFile(args[0]);
    src.Play();
    Console.WriteLine("stream-started=" + src.IsPlaying);
    Console.WriteLine("stream-ended=" + RunUntil(() => !src.IsPlaying, 15));
}

installed?.Dispose();
Console.WriteLine("silent-after-dispose=" + engine.Audio.IsSilent);
Console.WriteLine("done=True");
return 0;
