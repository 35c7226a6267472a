using System.Diagnostics.Tracing;

namespace Zorvek.Bench;

/// <summary>The runtime's allocation samples (one about every 100 KB allocated, with the type that
/// crossed the mark), tallied by type while <see cref="Counting"/> holds: where a stretch's
/// allocation goes, without a heap dump tool.</summary>
internal sealed class AllocationTypes : EventListener
{
    private readonly Dictionary<string, long> _bytes = new(StringComparer.Ordinal);
    public Func<bool> Counting { get; set; } = () => true;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null || !Counting()) return;
        int name = e.PayloadNames!.IndexOf("TypeName");
        int amount = e.PayloadNames.IndexOf("AllocationAmount64");
        if (name < 0 || amount < 0) return;
        string type = e.Payload[name] as string ?? "?";
        lock (_bytes) _bytes[type] = _bytes.GetValueOrDefault(type) + Convert.ToInt64(e.Payload[amount], System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Print(int top)
    {
        lock (_bytes)
            foreach (var (type, bytes) in _bytes.OrderByDescending(p => p.Value).Take(top))
                Console.WriteLine($"  {bytes / 1024.0,10:F0} KB  {type}");
    }
}
