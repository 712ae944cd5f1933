/*
 * Runs the server program's loadtest command as a process of its own and judges it by exit code
 * and printed text. The tests expect 0 for a run without faults, 1 when a score is refused and 2
 * for options it can't use. The first two tests start a server for the command to call; the option
 * cases start none.
 */
using System.Diagnostics;

namespace Velmora.Server.Tests;

public sealed class LoadTestCommandTests
{
    static readonly string Record = Path.Combine(AppContext.BaseDirectory, "Records", Records.Practice620);

    static (int Code, string Output, string Error) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ServerProcess.ExePath);
        psi.ArgumentList.Add("loadtest");
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the command runs, so a full pipe can't stall it before the
        // two-minute limit.
        var error = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the load run ended");
        return (p.ExitCode, output.Result, error.Result);
    }

    [Fact]
    public void Players_submitting_at_once_lose_nothing_and_every_call_is_reported()
    {
        // The high --rate and --sign-ins values leave room for six players calling at once from
        // one address.
        using var server = new ServerProcess("--seed", Records.Practice620Seed.ToString(), "--rate", "100000", "--sign-ins", "1000");
        var (code, output, error) = Run("--platform", server.Url.ToString(), "--players", "6", "--matches", "2", "--record", Record, "--score", "620");
        Assert.True(code == 0, output + error);
        // Six players with two matches each make 12 submissions.
        Assert.Contains("12 of 12 submissions accepted", output);
        Assert.Contains("nothing lost or doubled", output);
        // Escape is needed for the parentheses in "verdict (s)", and (?m) lets ^ match at each
        // line of the report. A call name must be followed by a number.
        foreach (var call in new[] { "sign-in", "start", "submit", "verdict (s)" }) Assert.Matches("(?m)^" + System.Text.RegularExpressions.Regex.Escape(call) + @"\s+\d+", output);
    }

    [Fact]
    public void A_score_the_record_does_not_end_on_is_counted_as_a_fault()
    {
        using var server = new ServerProcess("--seed", Records.Practice620Seed.ToString());
        // The record ends on 620, so claiming 621 gets the submission refused.
        var (code, output, _) = Run("--platform", server.Url.ToString(), "--players", "1", "--matches", "1", "--record", Record, "--score", "621");
        Assert.Equal(1, code);
        Assert.Contains("refused", output);
    }

    [Theory]
    [InlineData(new[] { "--players", "2" }, "loadtest needs --platform URL")]
    [InlineData(new[] { "--platform", "ftp://x", "--record", "r.json", "--score", "1" }, "loadtest needs --platform URL")]
    [InlineData(new[] { "--platform", "http://127.0.0.1:1", "--players", "0" }, "--players must be a whole number")]
    [InlineData(new[] { "--platform", "http://127.0.0.1:1", "--score", "1" }, "loadtest needs --record FILE")]
    [InlineData(new[] { "--platform", "http://127.0.0.1:1", "--record", "/nonexistent/r.json", "--score", "1" }, "--record: cannot read")]
    public void Bad_options_are_refused_with_one_line(string[] args, string message)
    {
        // An ftp address gets the same message as a missing one. The case with 0 players also
        // lacks a record, yet the player count is what gets reported.
        var (code, _, error) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(message, error);
    }
}
