using System.Text;
using Velmora.Engine;
using Velmora.Platform;
using Velmora.Services.Tournex;

namespace Velmora;

/// <summary>
/// <c>velmora verify --worker</c>: a warm re-player for the tournament server. Reads one
/// <see cref="VerifyRequest"/> per line on standard input and answers each with one
/// <see cref="VerifyAnswer"/> line, until standard input ends. Everything else the process would print
/// goes to standard error, so the answers' stream carries answers only.
/// </summary>
public static class VerifyWorker
{
    public static int Run(CommandLine cl)
    {
        if (cl.Argument != null) throw new CommandError("verify --worker reads its records from standard input; it takes no FILE");
        var answers = new StreamWriter(Console.OpenStandardOutput(), new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
        Console.SetOut(Console.Error);
        Log.MinLevel = LogLevel.Warning;
        Log.ToConsole = false;
        using var input = new StreamReader(Console.OpenStandardInput(), Encoding.UTF8);
        while (input.ReadLine() is { } line)
        {
            if (string.IsNullOrWhiteSpace(line)) continue;
            answers.WriteLine(PlatformJson.Write(Answer(line)));
        }
        return 0;
    }

    /// <summary>The verdict for one request line; never throws.</summary>
    public static VerifyAnswer Answer(string line)
    {
        VerifyRequest? request;
        try { request = PlatformJson.Read<VerifyRequest>(line); }
        catch (System.Text.Json.JsonException ex) { return new VerifyAnswer(0, false, null, "the request is not JSON: " + ex.Message, 0, Format: false); }
        if (request == null || request.Record == null) return new VerifyAnswer(request?.Id ?? 0, false, null, "the request holds no record", 0, Format: false);
        MatchRecord record;
        try { record = MatchRecord.Parse(request.Record); }
        catch (MatchRecordFormatException ex) { return new VerifyAnswer(request.Id, false, null, "the match record cannot be read: " + ex.Message, 0, Format: false); }
        if (request.Match is { } m && record.MismatchWith(MatchOf(m)) is { } mismatch)
            return new VerifyAnswer(request.Id, false, null, mismatch, 0);
        MatchVerdict verdict;
        try { verdict = MatchVerification.Run(record); }
        catch (Exception ex) { verdict = MatchVerdict.Refused("the re-play could not be run (" + ex.Message + ")"); }
        return new VerifyAnswer(request.Id, verdict.Holds, verdict.Score, verdict.Reason, Math.Round(verdict.Milliseconds, 1));
    }

    static TournexMatch MatchOf(VerifyMatch m)
    {
        var t = m.Tournament;
        var rules = t.Rules.ToDictionary(r => r.Key, r => (object)r.Value);
        var tournament = new Tournament(t.Id, t.Id, Tournament.KindOf(t.Kind), t.EntryFeeCents, 0, new Dictionary<string, string>(t.GameParameters), rules);
        return new TournexMatch(m.Id, tournament, "", m.Seed, MatchState.Running, DateTime.UtcNow, null, null, MatchOutcome.None);
    }
}
