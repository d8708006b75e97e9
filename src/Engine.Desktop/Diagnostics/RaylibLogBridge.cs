using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CityPatrol.Engine.Diagnostics;
using Raylib_cs;

namespace CityPatrol.Engine.Desktop.Diagnostics;

/// <summary>
/// Sends raylib's own warnings and errors to the game's log instead of the console, so they end up in
/// log.txt with everything else. raylib has one process-wide callback, hence one log here.
/// </summary>
public static class RaylibLogBridge
{
    private static Log? s_log;

    /// <summary>Routes raylib's messages of <paramref name="level"/> and above to <paramref name="log"/>; call before InitWindow.</summary>
    public static unsafe void Attach(Log log, TraceLogLevel level = TraceLogLevel.Warning)
    {
        ArgumentNullException.ThrowIfNull(log);
        s_log = log;
        Raylib.SetTraceLogLevel(level);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var log = s_log;
        if (log is null)
        {
            return;
        }

        try
        {
            var message = "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            var ours = (TraceLogLevel)level switch
            {
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
                TraceLogLevel.Warning => LogLevel.Warning,
                _ => LogLevel.Info,
            };
            log.Write(ours, message);
        }
        catch (Exception)
        {
            // An exception must never unwind into native code.
        }
    }
}
