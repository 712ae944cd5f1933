/*
 * Appends log entries of level Information and above to one file. The loggers handed out for each
 * category only filter and format; they pass their text to the provider, which owns the one writer
 * and the lock that keeps entries from different threads from mixing.
 */
using Microsoft.Extensions.Logging;

namespace Velmora.Server;

/// <summary>Writes log lines to one file (the data folder's server.log), a line each, flushed as written.</summary>
public sealed class FileLoggerProvider : ILoggerProvider
{
    readonly StreamWriter writer;
    readonly object gate = new();

    public FileLoggerProvider(string path)
    {
        // Append keeps what earlier runs wrote, and the share mode lets another process open the
        // file while the server holds it.
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public ILogger CreateLogger(string categoryName) => new FileLogger(this, categoryName);

    void Write(LogLevel level, string category, string message, Exception? ex)
    {
        // Line breaks become spaces so an entry stays on one line; of an exception only type and
        // message are kept, without its stack trace.
        var line = $"{DateTime.UtcNow:yyyy-MM-dd'T'HH:mm:ss.fff'Z'} {level} {category}: {message.ReplaceLineEndings(" ")}"
            + (ex == null ? "" : " | " + ex.GetType().Name + ": " + ex.Message.ReplaceLineEndings(" "));
        lock (gate) writer.WriteLine(line);
    }

    public void Dispose()
    {
        lock (gate) writer.Dispose();
    }

    sealed class FileLogger(FileLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel)) owner.Write(logLevel, category, formatter(state, exception), exception);
        }
    }
}
