/*
 * Talks to the verify worker directly through its standard input and output, one JSON line per
 * request and one per answer. Four requests go in, the input is closed, and the four answers are
 * read back in order before the process has to end by itself.
 */
using System.Diagnostics;
using Velmora.Platform;

namespace Velmora.Server.Tests;

public sealed class WorkerTests
{
    [Fact]
    public void One_worker_answers_a_line_for_each_record_and_stays_up_between_them()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { ServerProcess.ExePath, "verify", "--worker" }) psi.ArgumentList.Add(a);
        using var worker = Process.Start(psi)!;
        // Draining standard error keeps the worker from blocking on a full pipe.
        worker.BeginErrorReadLine();
        var honest = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Records", Records.Practice620));
        var tournament = new VerifyTournament("practice", TournamentKinds.Practice, 0, new(), new() { ["players"] = "1" });
        // The same honest record comes first and last, with an unknown format and a wrong seed
        // (42) between them: the last answer shows that a refusal does not stop the worker.
        var lines = new[]
        {
            new VerifyRequest(1, honest, null),
            new VerifyRequest(2, "{\"format\": \"something else\"}", null),
            new VerifyRequest(3, honest, new VerifyMatch(1, 42, tournament)),
            new VerifyRequest(4, honest, new VerifyMatch(1, Records.Practice620Seed, tournament)),
        };
        foreach (var line in lines) worker.StandardInput.WriteLine(PlatformJson.Write(line));
        worker.StandardInput.Close();
        // ToList makes the reads happen here and once; a lazy sequence would read from the pipe
        // again at each use of answers.
        var answers = Enumerable.Range(0, lines.Length).Select(_ => PlatformJson.Read<VerifyAnswer>(worker.StandardOutput.ReadLine()!)!).ToList();
        Assert.True(worker.WaitForExit(30_000), "the worker ends with its input");

        Assert.Equal([(1L, true, 620), (2, false, null), (3, false, null), (4, true, 620)],
            answers.Select(a => (a.Id, a.Holds, a.Score)));
        Assert.False(answers[1].Format);
        Assert.Contains("seed 42", answers[2].Reason);
    }
}
