using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Sends the window library's own messages into our log at the matching level, so that nothing but a
/// command's output reaches standard output. Installed before the first call that may log.
/// </summary>
static unsafe class RaylibLog
{
    /// <summary>The library's lines below this level are not formatted at all (its start-up chatter is info).</summary>
    public const TraceLogLevel Threshold = TraceLogLevel.Warning;

    static int installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 1) return;
        RL.SetTraceLogLevel(Threshold);
        RL.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>Our level for one of the library's.</summary>
    public static LogLevel LevelOf(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Trace or TraceLogLevel.Debug => LogLevel.Debug,
        TraceLogLevel.Info => LogLevel.Info,
        TraceLogLevel.Warning => LogLevel.Warning,
        _ => LogLevel.Error,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        // an exception must never cross back into native code
        try
        {
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            Log.Write(LevelOf(level), "[window] " + message.TrimEnd());
        }
        catch (Exception) { }
    }
}
