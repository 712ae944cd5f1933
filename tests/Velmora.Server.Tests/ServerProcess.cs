using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Velmora.Server.Tests;

/// <summary>
/// A <c>velmora serve</c> process of the test's own on a free loopback port and a data folder of its own
/// (kept across <see cref="Restart"/>, removed at the end). Its output is kept for the test to read.
/// </summary>
public sealed class ServerProcess : IDisposable
{
    public static string ExePath => Path.Combine(AppContext.BaseDirectory, "velmora.dll");
    static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    readonly string[] extra;
    readonly StringBuilder output = new();
    Process? process;

    public ServerProcess(params string[] extra)
    {
        this.extra = extra;
        DataDir = Path.Combine(Path.GetTempPath(), "velmora-server-test-" + Guid.NewGuid().ToString("N"));
        Start();
    }

    public string DataDir { get; }
    public Uri Url { get; private set; } = null!;

    /// <summary>Everything the process wrote (standard output and error) so far.</summary>
    public string Output { get { lock (output) return output.ToString(); } }

    public int? ExitCode => process is { HasExited: true } p ? p.ExitCode : null;

    void Start(int port = 0)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { ExePath, "serve", "--port", port.ToString(), "--data-dir", DataDir, "--workers", "2" }.Concat(extra)) psi.ArgumentList.Add(a);
        psi.Environment.Remove("VELMORA_DATA_DIR");
        var first = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            first.TrySetResult(e.Data);
            lock (output) output.AppendLine(e.Data);
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        process = p;
        if (!first.Task.Wait(StartTimeout) || !Uri.TryCreate(first.Task.Result, UriKind.Absolute, out var url))
        {
            Kill();
            throw new InvalidOperationException("the server gave no address; it wrote:\n" + Output);
        }
        Url = url;
    }

    /// <summary>Kills the server at once (SIGKILL): nothing it has not written survives.</summary>
    public void Kill()
    {
        if (process is not { HasExited: false } p) return;
        p.Kill(entireProcessTree: false);
        p.WaitForExit();
    }

    [DllImport("libc", SetLastError = true, EntryPoint = "kill")]
    static extern int SendSignal(int pid, int signal);

    /// <summary>Stops the server as Ctrl+C does; true when it ended within the time.</summary>
    public bool Interrupt(TimeSpan within)
    {
        if (process is not { HasExited: false } p) return true;
        SendSignal(p.Id, 2);
        return p.WaitForExit(within);
    }

    /// <summary>Starts the server again on the same data folder and port.</summary>
    public void Restart()
    {
        Kill();
        process?.Dispose();
        Start(Url.Port);
    }

    public void Dispose()
    {
        Kill();
        process?.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
