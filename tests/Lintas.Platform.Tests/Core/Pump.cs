using Lintas.Platform;

namespace Lintas.Platform.Tests.Core;

/// <summary>Steps 1/60 s frames until a condition holds, bounded in frames; returns the frames stepped.</summary>
internal static class Pump
{
    public static int Until(Engine engine, Func<bool> done, int maxFrames = 600)
    {
        int frames = 0;
        while (!done() && frames < maxFrames)
        {
            engine.Frame(1f / 60);
            frames++;
        }
        return frames;
    }
}
