using System.Diagnostics;
using Lintas.Platform;

namespace Lintas.Platform.Tests.Core;

/// <summary>Steps frames until a condition that depends on a worker thread holds, bounded in wall time.</summary>
internal static class Pump
{
    public static int Until(Engine engine, Func<bool> done, double maxSeconds = 10)
    {
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (!done() && clock.Elapsed.TotalSeconds < maxSeconds)
        {
            engine.Frame(1f / 60);
            frames++;
            Thread.Yield();
        }
        return frames;
    }
}
