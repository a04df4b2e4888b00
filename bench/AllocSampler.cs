/*
 * Listens to the runtime's own event source from the moment it appears and tallies each allocation
 * tick under the type name in its payload.
 */
using System.Diagnostics.Tracing;

namespace Ripsaw.Bench;

/// <summary>Counts the runtime's allocation samples by type while <see cref="On"/>.</summary>
internal sealed class AllocSampler : EventListener
{
    public readonly Dictionary<string, long> Counts = new();
    public bool On;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // A prefix test, since the runtime adds a version suffix to the name, as in
        // GCAllocationTick_V4.
        if (!On || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick")) return;
        var i = e.PayloadNames!.IndexOf("TypeName");
        var name = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
        // Events can arrive on several threads at once.
        lock (Counts) Counts[name] = Counts.GetValueOrDefault(name) + 1;
    }
}
