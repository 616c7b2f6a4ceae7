namespace Lintas.Bench;

internal static partial class ViewsBench
{
    /// <summary>
    /// "views ground": as "quick", and the follow and driver's views with trees in their full form at
    /// any distance and with the ground's chunks in the order of their table, each against the way
    /// they are drawn now (a negative share of the frame is
    /// what the way it is drawn now saves), and without the sky gradient, clouds, ground or vegetation;
    /// each block is also set against a block of the same view drawn as now right beside it, the two in
    /// turn first, per round (frame, processor and main-thread time).
    /// Arguments after "ground": [rounds (5)] [frames a block (60)] [level (2)] [only the blocks whose name holds this].
    /// </summary>
    static int Ground(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) && r > 0 ? r : 5;
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) && f > 0 ? f : 60;
        int level = args.Length > 2 && int.TryParse(args[2], out int q) ? q : 2;
        string dir = Path.Combine(Path.GetTempPath(), "lintas-views-bench-" + Environment.ProcessId);
        try
        {
            return Measure(dir, rounds, frames, level, quick: true, parts: false, ground: true, only: args.Length > 3 ? args[3] : null);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
