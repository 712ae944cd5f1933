using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Game.match;
using Velmora.Game.table;
using Velmora.Services.Tournex;

namespace Velmora;

/// <summary>
/// Re-plays a match record headless through the real match scene, on a runtime and a platform of its
/// own in a private temporary folder (the player's data is never touched), and says whether it holds.
/// The engine's single instances are process-wide: run it where no other runtime is stepping at the
/// same time (a command, a benchmark, or a process of its own, see <see cref="ProcessVerifier"/>).
/// </summary>
public static class MatchVerification
{
    /// <summary>
    /// Seconds per frame of a re-play. Physics runs in fixed steps and a shot's rest is found in those
    /// steps, so the frame length changes nothing on the table; long frames only make the waits between
    /// shots (score pop-ups, the multipliers' turn) take fewer of them.
    /// </summary>
    public const double FrameDelta = 0.15;
    /// <summary>Frames a re-play may take (well over an hour of match at the re-play's frame length).</summary>
    public const int MaxFrames = 60_000;

    public static MatchVerdict Run(MatchRecord record, CancellationToken cancel = default, double frameDelta = FrameDelta, Action<Runtime, RecordPlayer>? watch = null)
    {
        var clock = Stopwatch.StartNew();
        if (record.BrokenRule() is { } rule) return new MatchVerdict(false, null, "the record breaks a rule: " + rule, clock.Elapsed.TotalMilliseconds);
        // the re-play sets the process-wide platform, leaderboard and stream: whoever ran before gets theirs back
        var previous = Runtime.CurrentOrNull;
        var previousPlatform = TournexPlatform.Current;
        var previousLeaderboard = Velmora.Services.Leaderboard.LeaderboardService.Current;
        var previousStream = MatchRandom.Current;
        string dir = DataFolder.MakePrivateTemp();
        var player = new RecordPlayer(record);
        Runtime? rt = null;
        PlatformWiring? platform = null;
        try
        {
            rt = AutoplayCommand.NewRuntime(dir, () => record.Seed, out platform, verifier: null);
            if (StartReplayMatch(platform, record) is { } failure) return MatchVerdict.Refused(failure);
            MatchTape.Replay = player;
            rt.Scenes.LoadNow(AutoplayMatch.Scene);
            var host = new HeadlessHost(rt, frameDelta);
            for (int frame = 0; !player.Done; frame++)
            {
                if (cancel.IsCancellationRequested) return MatchVerdict.Refused("the re-play was stopped");
                if (frame >= MaxFrames) return MatchVerdict.Refused($"the re-play did not end within {MaxFrames} frames (after shot {player.ShotsPlayed})");
                if (!host.Step()) return MatchVerdict.Refused("the re-play's host stopped");
                player.AfterFrame();
                watch?.Invoke(rt, player);
            }
            double ms = clock.Elapsed.TotalMilliseconds;
            if (player.Divergence is { } why) return new MatchVerdict(false, MatchTape.Record?.Ending?.Score, why, ms);
            var end = record.Ending!;
            return new MatchVerdict(true, end.Score, string.Format(CultureInfo.InvariantCulture,
                "the record holds: {0} shots, {1} power-up choices, {2}, score {3}", record.Shots.Count, record.Choices.Count, end.Kind, end.Score), ms);
        }
        finally
        {
            MatchTape.Replay = null;
            if (rt != null)
            {
                try { rt.Scenes.LoadNow(AutoplayCommand.IdleScene); } catch (Exception ex) { Log.Exception(ex, "the re-play's last scene"); }
            }
            platform?.Dispose();
            previous?.MakeCurrent();
            TournexPlatform.Current = previousPlatform;
            Velmora.Services.Leaderboard.LeaderboardService.Current = previousLeaderboard;
            MatchRandom.Current = previousStream;
            try { Directory.Delete(dir, true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Starts the re-play's own match on its platform: a practice one on the record's seed, with power-ups when the record's had them; why not, or null.</summary>
    public static string? StartReplayMatch(PlatformWiring platform, MatchRecord record)
    {
        var tournament = platform.Tournex.Tournaments.FirstOrDefault(t => t.Kind == TournamentKind.Practice && TournexSession.HasPowerUps(t) == record.PowerUps);
        if (tournament == null) return record.PowerUps ? "no practice tournament with power-ups to re-play the match in" : "no practice tournament to re-play the match in";
        if (!platform.Tournex.SignIn("Replay", "").Ok || platform.Tournex.StartMatch(tournament.Id) is not { } match || match.Seed != record.Seed)
            return "the re-play's match could not be started";
        return null;
    }

    /// <summary>Reads a record file: the record, or why the file is not one.</summary>
    public static MatchRecord? Load(string path, out string? error)
    {
        error = null;
        // only a regular file of a record's size is read: a device or a pipe named here would never end
        var read = Velmora.Engine.Storage.DataFile.Read(path, MatchRecord.MaxBytes);
        switch (read.Failure)
        {
            case Velmora.Engine.Storage.ReadFailure.None: break;
            case Velmora.Engine.Storage.ReadFailure.Missing: error = $"'{path}' does not exist"; return null;
            case Velmora.Engine.Storage.ReadFailure.NotAFile or Velmora.Engine.Storage.ReadFailure.TooLarge:
                error = $"'{path}' is not a match record: {read.Problem}"; return null;
            default: error = $"'{path}' cannot be read: {read.Problem}"; return null;
        }
        var bytes = read.Bytes.AsSpan();
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        try { return MatchRecord.Parse(new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes)); }
        catch (MatchRecordFormatException ex) { error = $"'{path}' is not a match record: {ex.Message}"; }
        catch (System.Text.DecoderFallbackException) { error = $"'{path}' is not a match record: it is not text"; }
        return null;
    }

    /// <summary>The verdict as one JSON object (what <c>verify --json</c> prints and <see cref="ProcessVerifier"/> reads).</summary>
    public static string ToJson(MatchVerdict v) => JsonSerializer.Serialize(new
    {
        holds = v.Holds,
        score = v.Score,
        reason = v.Reason,
        ms = Math.Round(v.Milliseconds, 1),
    });
}

/// <summary>
/// The platform's re-player in a running game: each record is re-played by <c>velmora verify</c> in a
/// process of its own, so the window's runtime and its single instances are never touched and its frames
/// never wait. Called from the platform's worker thread.
/// </summary>
public sealed class ProcessVerifier : IMatchVerifier
{
    /// <summary>How long a re-play may take before it is given up.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    public MatchVerdict Verify(MatchRecord record, CancellationToken cancel)
    {
        var file = Path.Combine(Path.GetTempPath(), "velmora-record-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            File.WriteAllText(file, record.ToJson());
            var start = StartInfo();
            start.ArgumentList.Add("verify");
            start.ArgumentList.Add(file);
            start.ArgumentList.Add("--json");
            start.RedirectStandardOutput = true;
            start.RedirectStandardError = true;
            start.UseShellExecute = false;
            // the child's own folder choice must not be the player's, which this process holds
            start.Environment.Remove("VELMORA_DATA_DIR");
            using var process = Process.Start(start) ?? throw new InvalidOperationException("the re-player could not be started");
            var output = process.StandardOutput.ReadToEndAsync(cancel);
            var errors = process.StandardError.ReadToEndAsync(cancel);
            if (!process.WaitForExit(Timeout) || cancel.IsCancellationRequested)
            {
                try { process.Kill(true); } catch (InvalidOperationException) { }
                return MatchVerdict.Refused(cancel.IsCancellationRequested ? "the re-play was stopped" : $"the re-play took longer than {Timeout.TotalSeconds:F0} s");
            }
            process.WaitForExit();
            var text = output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault(l => l.TrimStart().StartsWith('{'));
            if (text == null) return MatchVerdict.Refused("the re-player gave no verdict (" + errors.Result.Trim().Split('\n').LastOrDefault() + ")");
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            int? score = root.TryGetProperty("score", out var s) && s.ValueKind == JsonValueKind.Number ? s.GetInt32() : null;
            double ms = root.TryGetProperty("ms", out var m) && m.ValueKind == JsonValueKind.Number ? m.GetDouble() : 0;
            return new MatchVerdict(root.GetProperty("holds").GetBoolean(), score, root.GetProperty("reason").GetString() ?? "", ms);
        }
        finally
        {
            try { File.Delete(file); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>This program again: its own executable, or the runtime host with this assembly.</summary>
    internal static ProcessStartInfo StartInfo()
    {
        var exe = Environment.ProcessPath ?? "dotnet";
        var dll = typeof(ProcessVerifier).Assembly.Location;
        var name = Path.GetFileNameWithoutExtension(exe);
        if (name.Equals("dotnet", StringComparison.OrdinalIgnoreCase) || name.StartsWith("testhost", StringComparison.OrdinalIgnoreCase))
        {
            var info = new ProcessStartInfo(name.Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? exe : "dotnet");
            info.ArgumentList.Add(dll);
            return info;
        }
        return new ProcessStartInfo(exe);
    }
}

/// <summary>The platform's Replay control: the match's record shown by <c>velmora replay</c> in a window of its own, so the game's window plays on.</summary>
public static class ReplayWindow
{
    public static void Open(LocalTournex platform, long matchId)
    {
        var stored = platform.GetMatchRecord(matchId);
        if (stored == null) { Log.Warning("[Tournex] match " + matchId.ToString(CultureInfo.InvariantCulture) + " has no record to replay"); return; }
        try
        {
            var file = Path.Combine(Path.GetTempPath(), "velmora-replay-" + matchId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8] + ".json");
            File.WriteAllText(file, stored.Json);
            var start = ProcessVerifier.StartInfo();
            start.ArgumentList.Add("replay");
            start.ArgumentList.Add(file);
            start.UseShellExecute = false;
            start.Environment.Remove("VELMORA_DATA_DIR");
            var process = Process.Start(start);
            if (process == null) { Log.Error("[Tournex] the replay window could not be opened"); return; }
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) =>
            {
                try { File.Delete(file); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
                process.Dispose();
            };
            Log.Info("[Tournex] the replay of match " + matchId.ToString(CultureInfo.InvariantCulture) + " opens in its own window");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            Log.Error("[Tournex] the replay window could not be opened: " + ex.Message);
        }
    }
}
