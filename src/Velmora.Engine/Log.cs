namespace Velmora.Engine;

public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3 }

/// <summary>Process-wide log with levels and pluggable sinks.</summary>
public static class Log
{
    static readonly object Gate = new();
    static readonly List<Action<LogLevel, string>> Sinks = new();
    static readonly HashSet<string> OnceKeys = new();

    public static LogLevel MinLevel { get; set; } = LogLevel.Info;

    /// <summary>Writes lines to standard error when true (the default for the executable).</summary>
    public static bool ToConsole { get; set; }

    /// <summary>The lowest level written to standard error; the sinks still get every line from <see cref="MinLevel"/> up.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Debug;

    public static void AddSink(Action<LogLevel, string> sink) { lock (Gate) Sinks.Add(sink); }
    public static void RemoveSink(Action<LogLevel, string> sink) { lock (Gate) Sinks.Remove(sink); }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception ex, string? context = null) =>
        Write(LogLevel.Error, (context == null ? "" : context + ": ") + ex.GetType().Name + ": " + ex.Message + "\n" + ex.StackTrace);

    /// <summary>Logs a message only the first time its key is seen in this process.</summary>
    public static void Once(string key, LogLevel level, string message)
    {
        lock (Gate) { if (!OnceKeys.Add(key)) return; }
        Write(level, message);
    }

    public static void Write(LogLevel level, string message)
    {
        if (level < MinLevel) return;
        Action<LogLevel, string>[] sinks;
        lock (Gate) sinks = Sinks.ToArray();
        if (ToConsole && level >= ConsoleLevel) Console.Error.WriteLine($"[{LevelName(level)}] {message}");
        foreach (var s in sinks)
        {
            try { s(level, message); } catch { /* a failing sink never breaks the caller */ }
        }
    }

    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        _ => "error",
    };

    /// <summary>Appends lines to a file; used by the executable for "velmora.log" in the data folder. A pipe in the
    /// file's place is never written (writing one can wait for ever for a reader): the lines then go nowhere.</summary>
    public static Action<LogLevel, string> FileSink(string path)
    {
        var gate = new object();
        bool givenUp = false;
        return (level, msg) =>
        {
            var line = System.Text.Encoding.UTF8.GetBytes($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{LevelName(level)}] {msg}\n");
            lock (gate)
            {
                if (givenUp) return;
                // opened for reading too, which never waits on a pipe, and seekable only when it is a file
                using var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
                if (!fs.CanSeek) { givenUp = true; return; }
                fs.Seek(0, SeekOrigin.End);
                fs.Write(line);
            }
        };
    }
}
