/*
 * Sums sampled allocation bytes per type name while On is set; the bench clears Bytes before
 * setting On, and reads the totals after unsetting it.
 */
using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

/// <summary>Samples what the runtime allocates (one sample about every 100 KB), by type, to find per-frame garbage.</summary>
sealed class AllocationTypes : EventListener
{
    public readonly ConcurrentDictionary<string, long> Bytes = new();
    public volatile bool On;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The runtime raises allocation ticks only at verbose level.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matched by prefix because the runtime's event name can carry a version suffix, as in
        // GCAllocationTick_V4.
        if (!On || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick") || e.Payload is null) return;
        var index = e.PayloadNames!.IndexOf("TypeName");
        var amount = e.PayloadNames.IndexOf("AllocationAmount64");
        if (index < 0) return;
        var type = e.Payload[index]?.ToString() ?? "?";
        // Without an amount field (index -1) each sample counts as 100,000 bytes, so two make
        // 200,000.
        Bytes.AddOrUpdate(type, amount >= 0 ? System.Convert.ToInt64(e.Payload[amount]) : 100_000, (_, v) => v + (amount >= 0 ? System.Convert.ToInt64(e.Payload[amount]) : 100_000));
    }
}
