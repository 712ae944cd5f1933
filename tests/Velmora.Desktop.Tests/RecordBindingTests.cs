/*
 * Runs the desktop program's autoplay, verify and replay commands on match records, and checks
 * that an altered record is refused with exit code 1 and a reason. One test changes a claim about
 * the match's rules, which is caught by comparing with the platform's data; the other changes a
 * shot, which is caught by playing it again.
 */
using Velmora.Services.Tournex;

namespace Velmora.Desktop.Tests;

/// <summary>A record checked against the platform that dealt its match, and one re-played in the window that does not hold.</summary>
public class RecordBindingTests
{
    [Fact]
    public void Verify_against_the_platform_refuses_a_record_that_claims_what_its_match_lacks()
    {
        var dir = Desktop.TempDir("velmora-binding");
        try
        {
            var data = Path.Combine(dir, "data");
            // The match is dealt into this data folder; both verify calls below get the same
            // folder, so the platform there knows the match.
            var made = Desktop.Run(["autoplay", "--seed", "2", "--records", dir, "--data-dir", data], timeoutMs: 120_000);
            Assert.True(made.ExitCode == 0, made.Stdout + made.Stderr);
            var file = Path.Combine(dir, "seed-2.json");
            var json = File.ReadAllText(file);
            Assert.Contains("\"tournament\": \"practice\"", json);

            // The untouched record must pass first, or the refusal below would prove nothing about
            // the edit.
            var honest = Desktop.Run(["verify", file, "--data-dir", data]);
            Assert.True(honest.ExitCode == 0, honest.Stdout + honest.Stderr);

            var forged = Path.Combine(dir, "forged.json");
            File.WriteAllText(forged, json.Replace("\"power_ups\": false", "\"power_ups\": true"));
            var r = Desktop.Run(["verify", forged, "--data-dir", data]);
            Assert.Equal(1, r.ExitCode);
            Assert.Contains("does not hold: the tournament 'practice' offers no power-ups", r.Stdout);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [SkippableFact]
    public void Replay_of_a_record_that_does_not_hold_says_why_and_exits_1_as_verify_does()
    {
        Skip.If(Desktop.NoDisplayReason != null, Desktop.NoDisplayReason);
        var dir = Desktop.TempDir("velmora-replay-refused");
        try
        {
            var record = MatchRecord.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Records", "practice-starved-cpu-a.json")));
            // Index 1 is the second shot, hence "shot 2" in the reason; it keeps 90% of its
            // strength, so the balls no longer end where the record says.
            record.Shots[1] = record.Shots[1] with { Strength = record.Shots[1].Strength * 0.9f };
            var file = Path.Combine(dir, "edited.json");
            File.WriteAllText(file, record.ToJson());

            var verify = Desktop.Run(["verify", file]);
            var replay = Desktop.Run(["replay", file, "--speed", "16", "--out", Path.Combine(dir, "end.png"), "--width", "270", "--height", "480"], timeoutMs: 240_000);
            Assert.Equal(1, verify.ExitCode);
            Assert.Equal(1, replay.ExitCode);
            // Cuts off any detail in brackets, so that replay has to repeat the reason itself but
            // not verify's whole line.
            var reason = verify.Stdout.Trim().Split(" (")[0];
            Assert.StartsWith("does not hold: shot 2 diverged", reason);
            Assert.Contains(reason, replay.Stdout);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
