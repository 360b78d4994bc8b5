using System.Diagnostics.Tracing;

namespace Beamstride.Bench.Hitches;

/// <summary>
/// Names the methods the runtime compiles, with the thread and time of each, from the runtime's
/// own JIT events, so that a slow frame can be charged to the methods it compiled. Only for
/// diagnosis (<c>--jit-log</c>): listening costs time of its own.
/// </summary>
public sealed class JitEventLog : EventListener
{
    private const int MethodLoadVerbose = 143;
    private const long JitKeyword = 0x10;

    private readonly Lock _lock = new();
    private readonly List<Compiled> _compiled = new();

    /// <summary>A method the JIT finished, on which OS thread, when, with the tier bits of its flags.</summary>
    public readonly record struct Compiled(long ThreadId, DateTime Finished, string Name, int Tier);

    /// <summary>The calling thread's id as the system knows it (Linux: the link /proc/thread-self names it).</summary>
    public static long CurrentOsThreadId() =>
        new FileInfo("/proc/thread-self").LinkTarget is { } target && long.TryParse(target[(target.LastIndexOf('/') + 1)..], out var id) ? id : -1;

    public IReadOnlyList<Compiled> Snapshot()
    {
        lock (_lock)
        {
            return [.. _compiled];
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)JitKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventId != MethodLoadVerbose || e.Payload is null || e.PayloadNames is null)
        {
            return;
        }

        string? Field(string name) => e.PayloadNames.IndexOf(name) is var i and >= 0 ? e.Payload[i]?.ToString() : null;
        var flags = int.TryParse(Field("MethodFlags"), out var f) ? f : 0;
        var name = $"{Field("MethodNamespace")}::{Field("MethodName")}";
        lock (_lock)
        {
            // Bits 7 to 9 of the flags carry the optimization tier (1 quick, 2 optimized, 3 OSR, 4 tier 1, …).
            _compiled.Add(new Compiled(e.OSThreadId, e.TimeStamp.ToUniversalTime(), name, (flags >> 7) & 0x7));
        }
    }
}
