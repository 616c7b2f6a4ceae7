using System.Diagnostics;

namespace Lintas.Game.Tests.Drive;

/// <summary>
/// Steps the game with the fixed clock until a condition holds. While a scene is being prepared on
/// a worker the loop gives the worker real time between frames, so a busy machine does not let game
/// time run out before the worker has even started; the clock still only moves by frames.
/// </summary>
internal static class LoadWaits
{
    public static bool StepUntil(this LintasGame game, Func<bool> done, float maxGameSeconds, double maxRealSeconds = 60)
    {
        var wall = Stopwatch.StartNew();
        int frames = (int)MathF.Ceiling(maxGameSeconds * 60f);
        for (int i = 0; i < frames && wall.Elapsed.TotalSeconds < maxRealSeconds;)
        {
            if (done()) return true;
            // A frame may pass before the worker has done anything; give it real time first.
            if (game.Engine.Scenes.IsLoading) Thread.Sleep(1);
            game.Engine.Frame(1f / 60f);
            i++;
        }
        return done();
    }
}
