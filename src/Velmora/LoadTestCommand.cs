/*
 * Checks the options in turn before the run starts, ending in a CommandError at the first bad one,
 * then blocks on LoadRun and returns its result.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Velmora.Server.LoadTest;

namespace Velmora;

/// <summary><c>velmora loadtest</c>: simulated players against the tournament server at --platform.</summary>
public static class LoadTestCommand
{
    public static int Run(CommandLine cl)
    {
        // TryCreate also accepts absolute addresses such as ftp: or file:, hence the scheme test.
        if (cl.Get("platform") is not { } url || !Uri.TryCreate(url, UriKind.Absolute, out var server) || server.Scheme is not ("http" or "https"))
            throw new CommandError("loadtest needs --platform URL, the server's http:// address");
        if (!cl.TryGetInt("players", 1, 100_000, 200, out var players, out var e1)) throw new CommandError(e1!);
        if (!cl.TryGetInt("matches", 1, 10_000, 5, out var matches, out var e2)) throw new CommandError(e2!);
        if (cl.Get("record") is not { } file) throw new CommandError("loadtest needs --record FILE, a match record played on the server's --seed");
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { throw new CommandError($"--record: cannot read '{file}': {ex.Message}"); }
        // Checks the outer shape only: [1] parses but AsObject throws InvalidOperationException,
        // and a bare null parses to a null node, hence NullReferenceException. The raw text is
        // what gets passed on.
        try { _ = JsonNode.Parse(text)!.AsObject(); }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or InvalidOperationException or NullReferenceException)
        {
            throw new CommandError($"--record: '{file}' is not a match record");
        }
        // Parsed just to prove it is a number: 12.5 passes under any locale, 1,200 is refused, and
        // the string goes on as typed.
        if (cl.Get("score") is not { } score || !double.TryParse(score, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            throw new CommandError("loadtest needs --score N, the score the record ends on");
        return new LoadRun(new LoadSettings(server, players, matches, text, score), Console.Out).RunAsync().GetAwaiter().GetResult();
    }
}
