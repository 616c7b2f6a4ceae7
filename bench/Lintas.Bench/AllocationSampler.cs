using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Lintas.Bench;

/// <summary>
/// Which managed types a stretch of frames allocates, from the runtime's allocation ticks (one
/// sample per about 100 KB allocated on any thread), so a figure of bytes a frame comes with
/// its likely sources. Only the thread that called <see cref="Start"/> is counted.
/// </summary>
internal sealed partial class AllocationSampler : EventListener
{
    [LibraryImport("libc")] private static partial int gettid();

    long _thread = -1;
    readonly Dictionary<string, long> _bytes = new();
    readonly Dictionary<string, long> _large = new();
    readonly Dictionary<string, long> _small = new();
    volatile bool _on;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // the GC keyword
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.OSThreadId != _thread || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int nameAt = e.PayloadNames!.IndexOf("TypeName");
        int sizeAt = e.PayloadNames.IndexOf("AllocationAmount64");
        if (nameAt < 0) return;
        string type = e.Payload[nameAt] as string ?? "?";
        long size = sizeAt >= 0 ? Convert.ToInt64(e.Payload[sizeAt]) : 100_000;
        int kindAt = e.PayloadNames.IndexOf("AllocationKind");
        int kind = kindAt >= 0 ? Convert.ToInt32(e.Payload[kindAt]) : 0;
        bool large = kind == 1;
        lock (_bytes)
        {
            _bytes[type] = _bytes.GetValueOrDefault(type) + size;
            if (large) _large[type] = _large.GetValueOrDefault(type) + size;
            if (kind == 0) _small[type] = _small.GetValueOrDefault(type) + size;
        }
    }

    public void Start()
    {
        lock (_bytes) { _bytes.Clear(); _large.Clear(); _small.Clear(); }
        _thread = gettid();
        _on = true;
    }

    public void Stop() => _on = false;

    /// <summary>Types sampled on the large-object heap (objects of 85,000 bytes and more), largest first.</summary>
    public IReadOnlyList<(string Type, long Bytes)> Large()
    {
        lock (_bytes) return _large.OrderByDescending(kv => kv.Value).Select(kv => (kv.Key, kv.Value)).ToList();
    }

    /// <summary>Types sampled on the ordinary small-object heap (what counts towards the next young collection), largest first.</summary>
    public IReadOnlyList<(string Type, long Bytes)> Small()
    {
        lock (_bytes) return _small.OrderByDescending(kv => kv.Value).Select(kv => (kv.Key, kv.Value)).ToList();
    }

    /// <summary>The types that took most, largest first.</summary>
    public IReadOnlyList<(string Type, long Bytes)> Top(int count)
    {
        lock (_bytes) return _bytes.OrderByDescending(kv => kv.Value).Take(count).Select(kv => (kv.Key, kv.Value)).ToList();
    }
}
