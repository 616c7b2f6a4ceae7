namespace Lintas.Platform.Tests.Device;

/// <summary>
/// The process's peak resident memory, which also counts what a decoder takes outside the managed
/// heap. Linux only (elsewhere every figure is 0): writing 5 to clear_refs resets the peak.
/// </summary>
static class PeakMemory
{
    public static bool Available => OperatingSystem.IsLinux() && File.Exists("/proc/self/clear_refs");

    /// <summary>Sets the peak to what is resident now and returns that.</summary>
    public static long Reset()
    {
        if (!Available) return 0;
        try { File.WriteAllText("/proc/self/clear_refs", "5"); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return Read("VmRSS:");
    }

    public static long Peak() => Available ? Read("VmHWM:") : 0;

    static long Read(string field)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(field, StringComparison.Ordinal))
                return long.Parse(line[field.Length..].Trim().Split(' ')[0]) * 1024;
        return 0;
    }
}
