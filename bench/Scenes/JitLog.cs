/*
 * Subscribes to the runtime's event source when it appears and, while Recording is set, appends
 * each method about to be compiled to Methods as namespace::name.
 */
using System.Diagnostics.Tracing;

namespace Bench.Scenes;

/// <summary>Names of the methods the just-in-time compiler compiles while it listens (runtime JIT events).</summary>
sealed class JitLog : EventListener
{
    public readonly List<string> Methods = new();
    public volatile bool Recording;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName != "MethodJittingStarted_V1" || e.Payload == null) return;
        int ns = e.PayloadNames!.IndexOf("MethodNamespace"), n = e.PayloadNames.IndexOf("MethodName");
        // Events can arrive on different threads, so a reader must also lock Methods during
        // recording.
        lock (Methods) Methods.Add($"{e.Payload[ns]}::{e.Payload[n]}");
    }
}
