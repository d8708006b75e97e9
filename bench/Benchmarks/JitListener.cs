using System.Diagnostics.Tracing;

namespace CityPatrol.Benchmarks;

/// <summary>
/// Collects the runtime's "method compiled" events, and its first calls into precompiled (ReadyToRun) code, with
/// their time stamps, to tell which frames a method's first run landed in.
/// </summary>
internal sealed class JitListener : EventListener
{
    private const EventKeywords JitKeyword = (EventKeywords)0x10;

    // The runtime's compilation diagnostics: R2RGetEntryPoint, as precompiled code is first looked up.
    private const EventKeywords PrecompiledKeyword = (EventKeywords)0x2000000000;
    private readonly List<(DateTime When, string Method)> _methods = [];

    public List<string> Between(DateTime from, DateTime to)
    {
        lock (_methods)
        {
            return _methods.Where(m => m.When >= from && m.When <= to).Select(m => m.Method).ToList();
        }
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(eventSource, EventLevel.Verbose, JitKeyword | PrecompiledKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (eventData.EventName is not "MethodLoadVerbose_V2" and not "MethodLoadVerbose_V1" and not "MethodLoadVerbose" and not "R2RGetEntryPoint" || eventData.Payload is null)
        {
            return;
        }

        var ns = Field(eventData, "MethodNamespace");
        var name = Field(eventData, "MethodName");
        var flags = eventData.EventName == "R2RGetEntryPoint" ? "precompiled" : Field(eventData, "MethodFlags");
        lock (_methods)
        {
            _methods.Add((eventData.TimeStamp, $"{ns}::{name} (flags {flags})"));
        }
    }

    private static string Field(EventWrittenEventArgs e, string name)
    {
        var i = e.PayloadNames?.IndexOf(name) ?? -1;
        return i >= 0 ? e.Payload![i]?.ToString() ?? "" : "";
    }
}
