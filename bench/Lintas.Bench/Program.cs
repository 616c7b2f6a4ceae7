namespace Lintas.Bench;

/// <summary>
/// Benchmarks that print their figures. Run one by name:
/// dotnet run --project bench/Lintas.Bench -c Release -- NAME
/// </summary>
public static class Program
{
    static readonly Dictionary<string, (string About, Func<string[], int> Run)> s_benchmarks = new(StringComparer.OrdinalIgnoreCase)
    {
        ["frame"] = ("engine frame cost and allocation with many live behaviours", FrameBench.Run),
        ["render"] = ("Showcase with 2000 props: instanced against one call each (needs a display)", RenderBench.Run),
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !s_benchmarks.TryGetValue(args[0], out var bench))
        {
            Console.WriteLine("Benchmarks:");
            foreach (var (name, (about, _)) in s_benchmarks) Console.WriteLine($"  {name,-12} {about}");
            return args.Length == 0 ? 0 : 2;
        }
        return bench.Run(args[1..]);
    }
}
