/*
 * Runs the serve command as a child process and checks how it ends when it cannot start. Run waits
 * for the process and hands back its exit code and error text; a bad option and a data folder
 * already held by another server must both give code 2 and a message naming the cause.
 */
using System.Diagnostics;

namespace Velmora.Server.Tests;

public sealed class ServeCommandTests
{
    static (int Code, string Error) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ServerProcess.ExePath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes have to be drained at the same time: if standard error were read only after
        // standard output had ended, a child filling the error pipe would block and never finish.
        var error = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), "the command ended");
        return (p.ExitCode, error.Result);
    }

    [Theory]
    [InlineData("--port", "70000", "--port must be a whole number from 0 to 65535")]
    [InlineData("--bind", "somewhere", "--bind must be an IP address")]
    [InlineData("--workers", "0", "--workers must be a whole number from 1 to 256")]
    [InlineData("--duel-seconds", "-5", "--duel-seconds must be a whole number")]
    [InlineData("--seed", "many", "--seed must be a whole number")]
    [InlineData("--cluster", "Host=127.0.0.1;Colour=blue", "--cluster: the cluster's connection string cannot be read")]
    [InlineData("--cluster", "Database=velmora", "--cluster: the cluster's connection string names no Host")]
    [InlineData("--silo-port", "11111", "--silo-port is for a silo of a cluster (--cluster)")]
    // nothing listens on port 1
    [InlineData("--cluster", "Host=127.0.0.1;Port=1;Database=velmora;Username=velmora", "the cluster's database cannot be reached")]
    public void Bad_options_stop_the_server_before_it_starts_with_one_line(string option, string value, string message)
    {
        var (code, error) = Run("serve", "--data-dir", Path.GetTempPath(), option, value);
        Assert.Equal(2, code);
        Assert.Contains(message, error);
    }

    [Fact]
    public void A_second_server_on_the_same_data_folder_is_told_it_is_in_use()
    {
        // The constructor returns only once the server has printed its address, so it is already
        // running on the folder when the second one starts.
        using var first = new ServerProcess();
        // Port 0 lets the system pick a free port, so the two servers cannot clash over a port and
        // the folder is all they share.
        var (code, error) = Run("serve", "--port", "0", "--data-dir", first.DataDir);
        Assert.Equal(2, code);
        Assert.Contains("in use by another copy", error);
    }
}
