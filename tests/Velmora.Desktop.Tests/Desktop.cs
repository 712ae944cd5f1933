/*
 * Launches velmora.dll through the dotnet host as a child process and hands back its exit code and
 * both output streams. Tests read NoDisplayReason before they open a window and take scratch
 * folders from TempDir. Shots calls TempDir when no folder is to be kept, and in that case deletes
 * the folder on Dispose.
 */
using System.Diagnostics;

namespace Velmora.Desktop.Tests;

/// <summary>Starts the real executable in a window; tests skip where there is no display.</summary>
public static class Desktop
{
    public static string? NoDisplayReason =>
        OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "no display: run the tests under a virtual screen (xvfb-run), as ./test does"
            : null;

    public static string ExePath => Path.Combine(AppContext.BaseDirectory, "velmora.dll");

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static Result Run(IEnumerable<string> args, IDictionary<string, string>? env = null, int timeoutMs = 60_000)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ExePath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills a redirected pipe blocks until
        // someone drains it, so waiting first could end in a timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"velmora {string.Join(' ', args)} did not finish in {timeoutMs} ms");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    public static string TempDir(string prefix)
    {
        var d = Path.Combine(Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        return d;
    }
}

/// <summary>Where a test's screenshots go: VELMORA_SHOTS when set (kept to look at), else a folder removed with the test.</summary>
public sealed class Shots : IDisposable
{
    readonly bool keep;
    public string Dir { get; }

    public Shots(string name)
    {
        var kept = Environment.GetEnvironmentVariable("VELMORA_SHOTS");
        // An empty variable counts as unset, so Dir is never an empty path.
        keep = !string.IsNullOrEmpty(kept);
        Dir = keep ? kept! : Desktop.TempDir("velmora-" + name);
        Directory.CreateDirectory(Dir);
    }

    public string this[string file] => Path.Combine(Dir, file);

    public void Dispose()
    {
        if (keep) return;
        // A file still in use must not fail a test that has already run.
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
