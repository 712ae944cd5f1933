/*
 * Checks match records end to end: a bot match played by the executable leaves a JSON record, and
 * later runs of `verify`, `replay` and `export-match` are judged by exit code and output.
 * PlayedMatch plays the match once in its constructor and hands Record and the printed output to
 * the tests of MatchRecordPlayTests. Tests that need a changed record must work on a parsed copy,
 * because the fixture's Record is shared between them. Each run that needs files gets a temporary
 * directory, deleted in a finally block or in Dispose.
 */
using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Game.match;
using Velmora.Services.Tournex;

namespace Velmora.Desktop.Tests;

/// <summary>
/// One bot match of the power-up practice played by the executable, and its record, shared by the tests
/// below. Matches and re-plays run in processes of their own: a match played here would leave its painted
/// art to the shared window's tests.
/// </summary>
public sealed class PlayedMatch : IDisposable
{
    public const int Seed = 11;
    public readonly MatchRecord Record;
    public readonly string Line;
    /// <summary>
    /// As a field initializer this runs before the constructor body, so the directory is there when
    /// the match is started. It belongs to the fixture and goes in Dispose.
    /// </summary>
    readonly string dir = Desktop.TempDir("velmora-record");

    public PlayedMatch()
    {
        var r = Desktop.Run(["autoplay", "--records", dir, "--seed", Seed.ToString(), "--power-ups"], timeoutMs: 120_000);
        // Checked before loading, so that a failed run reports its own output instead of a missing
        // record. A failure here fails the tests of the whole class, since they share the fixture.
        Assert.True(r.ExitCode == 0, r.Stdout + r.Stderr);
        Line = r.Stdout;
        // The executable names the file after the seed, here seed-11.json. A null from Load
        // becomes an exception carrying the loader's error.
        Record = MatchVerification.Load(Path.Combine(dir, $"seed-{Seed}.json"), out var error) ?? throw new InvalidOperationException(error);
    }

    /// <summary>Re-plays a record with <c>velmora verify</c>.</summary>
    public static MatchVerdict Verify(MatchRecord record)
    {
        var dir = Desktop.TempDir("velmora-verify");
        try
        {
            var file = Path.Combine(dir, "match.json");
            File.WriteAllText(file, record.ToJson());
            var r = Desktop.Run(["verify", file, "--json"]);
            // The verdict is read from the last line of the output, so lines printed before it do
            // no harm.
            using var doc = System.Text.Json.JsonDocument.Parse(r.Stdout.Trim().Split('\n').Last());
            var root = doc.RootElement;
            // The score stays null when the property is absent or is not a number; `holds` and
            // `reason` must be present or the lookup throws.
            var verdict = new MatchVerdict(root.GetProperty("holds").GetBoolean(),
                root.TryGetProperty("score", out var sc) && sc.ValueKind == System.Text.Json.JsonValueKind.Number ? sc.GetInt32() : null,
                root.GetProperty("reason").GetString()!);
            // The exit code has to agree with the JSON: 0 when the record holds, 1 when it does
            // not. Exit 2, for a file that is no record, therefore fails here and never comes back
            // as a verdict.
            Assert.Equal(verdict.Holds ? 0 : 1, r.ExitCode);
            return verdict;
        }
        finally
        {
            // An exception thrown from a finally block would replace a failed assertion, so a
            // directory that is still in use is left behind.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

public class MatchRecordPlayTests(PlayedMatch played) : IClassFixture<PlayedMatch>
{
    [Fact]
    public void A_played_match_keeps_a_record_that_reads_back_and_holds_on_its_re_play()
    {
        Assert.Contains("record holds", played.Line);
        var record = played.Record;
        Assert.NotNull(record.Ending);
        Assert.Contains($"score {record.Ending!.Score} ", played.Line);
        Assert.Contains($"shots {record.Shots.Count} ", played.Line);
        Assert.NotEmpty(record.Choices);   // the bar filled and the bot chose: the record carries a power-up choice
        // Comparing the two texts covers each field that is written, without needing equality on
        // MatchRecord itself.
        var back = MatchRecord.Parse(record.ToJson());
        Assert.Equal(record.ToJson(), back.ToJson());

        var verdict = PlayedMatch.Verify(back);
        Assert.True(verdict.Holds, verdict.Reason);
        Assert.Equal(record.Ending.Score, verdict.Score);
    }

    /// <summary>
    /// Copies the record by writing and parsing it, then lets the caller change the copy's lists in
    /// place. Without the copy, one tampered case would spoil the shared record for the tests after
    /// it.
    /// </summary>
    static MatchRecord Edit(MatchRecord r, Action<List<RecordedShot>, List<RecordedPowerUp>> edit)
    {
        var copy = MatchRecord.Parse(r.ToJson());
        edit(copy.Shots, copy.Choices);
        return copy;
    }

    /// <summary>
    /// The cases are functions because this static data is built without the fixture's record. List
    /// indexes start at 0 but the reasons count shots from 1, so changing s[2] gives "shot 3". The
    /// clock counts down: giving s[4] one more than s[3] makes shot 5 run backwards. The changed
    /// offer keeps the chosen power-up and swaps in kinds not offered: with 0, 2, 4 offered and 2
    /// chosen it becomes 2, 1, 3.
    /// </summary>
    public static TheoryData<string, Func<MatchRecord, MatchRecord>, string> Tampered => new()
    {
        { "a shot's strength changed", r => Edit(r, (s, _) => s[2] = s[2] with { Strength = s[2].Strength * 0.9f }), "shot 3 diverged" },
        { "a shot's aim turned", r => Edit(r, (s, _) => s[0] = s[0] with { DirX = s[0].DirX + 0.5f }), "shot 1 diverged" },
        { "a shot removed", r => Edit(r, (s, _) => s.RemoveAt(3)), "shot 4 is missing" },
        { "a power-up choice changed", r => Edit(r, (_, c) => c[0] = c[0] with { Chosen = c[0].Offered[1] }), "" },
        { "a power-up choice not offered", r => Edit(r, (_, c) => c[0] = c[0] with { Chosen = Enumerable.Range(0, 5).First(k => !c[0].Offered.Contains(k)) }), "was not offered" },
        { "a power-up offer changed", r => Edit(r, (_, c) => c[0] = c[0] with { Offered = [c[0].Chosen, .. Enumerable.Range(0, 5).Where(k => k != c[0].Chosen && !c[0].Offered.Contains(k)).Take(2)] }), "differ from the record's" },
        { "the clock raised", r => Edit(r, (s, _) => s[4] = s[4] with { Clock = s[3].Clock + 1 }), "the clock runs backwards at shot 5" },
        { "another seed", r => { var e = Edit(r, (_, _) => { }); return new MatchRecord { Seed = r.Seed + 1, PowerUps = e.PowerUps, Shots = e.Shots, Choices = e.Choices, Ending = e.Ending }; }, "the opening rack differs" },
    };

    [Theory, MemberData(nameof(Tampered))]
    public void A_tampered_record_is_refused_with_the_right_reason(string what, Func<MatchRecord, MatchRecord> tamper, string reason)
    {
        var verdict = PlayedMatch.Verify(tamper(played.Record));
        Assert.False(verdict.Holds, what);
        Assert.Contains(reason, verdict.Reason);
    }

    /// <summary>
    /// Each case names a file content built in the test below, the exit code it must give and a
    /// part of the text it must print.
    /// </summary>
    public static TheoryData<string, int, string> VerifyCases => new()
    {
        { "holds", 0, "holds: the record holds" },
        { "edited", 1, "does not hold: shot 3 diverged" },
        { "cut short", 2, "is not a match record: it is not complete JSON" },
        { "newer", 2, "newer than this game reads" },
        { "missing", 2, "does not exist" },
    };

    [Theory, MemberData(nameof(VerifyCases))]
    public void Verify_exits_0_when_a_record_holds_1_when_not_and_2_for_a_file_that_is_no_record(string what, int exit, string said)
    {
        var dir = Desktop.TempDir("velmora-verify");
        try
        {
            var json = played.Record.ToJson();
            var file = Path.Combine(dir, "match.json");
            var s3 = played.Record.Shots[2];
            // "edited" first checks that the parsed third shot equals the fixture's, then weakens
            // it to nine tenths. "newer" relies on the exact spacing of the version field in the
            // JSON; if that changed, the record would stay as it was and the exit code would give
            // it away. "missing" falls to null, so no file is written.
            string? text = what switch
            {
                "holds" => json,
                "edited" => MatchRecord.Parse(json) is var r && r.Shots[2] == s3 ? EditShot(r, 2, s3 with { Strength = s3.Strength * 0.9f }) : null,
                "cut short" => json[..(json.Length / 2)],
                "newer" => json.Replace("\"version\": 1", "\"version\": 2"),
                _ => null,
            };
            if (text != null) File.WriteAllText(file, text);
            var r2 = Desktop.Run(["verify", file]);
            Assert.Equal(exit, r2.ExitCode);
            Assert.Contains(said, r2.Stdout + r2.Stderr);
            // Unusable input must be explained in a single line on the error stream; a stack trace
            // would fail this.
            if (exit == 2) Assert.Single(r2.Stderr.Trim().Split('\n'));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Changes the record it is given, so callers must pass a parsed copy and not the fixture's
    /// record.
    /// </summary>
    static string EditShot(MatchRecord r, int i, RecordedShot shot)
    {
        r.Shots[i] = shot;
        return r.ToJson();
    }

    [Theory]
    [InlineData(new[] { "verify" }, "'verify' needs the record FILE")]
    [InlineData(new[] { "replay" }, "'replay' needs the record FILE")]
    [InlineData(new[] { "verify", "a.json", "b.json" }, "unexpected argument 'b.json'")]
    [InlineData(new[] { "export-match", "seven", "--out", "x.json" }, "needs the number of a match, not 'seven'")]
    [InlineData(new[] { "export-match", "3" }, "needs --out FILE")]
    public void Record_commands_with_bad_arguments_get_one_line_and_exit_2(string[] args, string said)
    {
        var dir = Desktop.TempDir("velmora-record-args");
        try
        {
            // The data directory is added to each case, so that the commands are pointed at a
            // temporary one.
            var r = Desktop.Run([.. args, "--data-dir", dir]);
            Assert.Equal(2, r.ExitCode);
            Assert.Contains(said, r.Stderr);
            Assert.Single(r.Stderr.Trim().Split('\n'));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_replay_to_a_non_png_and_an_unknown_match_are_bad_input_and_exit_2()
    {
        var dir = Desktop.TempDir("velmora-record-input");
        try
        {
            var file = Path.Combine(dir, "match.json");
            File.WriteAllText(file, played.Record.ToJson());
            var data = Path.Combine(dir, "data");
            // Opens a platform on the directory and disposes it at once, so that it is closed
            // before the executable is given the same directory.
            using (new LocalTournex(new LocalTournexOptions { DataDir = data, ResponseDelay = TimeSpan.Zero })) { }
            foreach (var (args, said) in new[]
            {
                (new[] { "replay", file, "--out", Path.Combine(dir, "last.jpg") }, "--out must name a .png file"),
                (new[] { "export-match", "999", "--out", Path.Combine(dir, "x.json"), "--data-dir", data }, "the platform has no match 999"),
            })
            {
                var r = Desktop.Run(args);
                Assert.True(r.ExitCode == 2, $"{args[0]}: exit {r.ExitCode}: {r.Stderr}");
                // Assert.Single returns the one line it found, so this checks both the line count
                // and its text.
                Assert.Contains(said, Assert.Single(r.Stderr.Trim().Split('\n')));
            }
            Assert.False(File.Exists(Path.Combine(dir, "last.jpg")));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [SkippableFact]
    public void A_record_made_in_the_window_on_its_own_frame_times_holds_headless_and_its_replay_ends_on_the_same_table()
    {
        Skip.If(Desktop.NoDisplayReason != null, Desktop.NoDisplayReason);
        var dir = Desktop.TempDir("velmora-window-record");
        try
        {
            // the window's frames take the display's time, as in play; a small window keeps the software renderer quick
            var size = new[] { "--width", "270", "--height", "480" };
            var original = Path.Combine(dir, "original.png");
            // Both this run and the replay get the same window size, because SamePicture refuses
            // images whose sizes differ.
            var made = Desktop.Run(["autoplay", "--window", "--real-time", "--records", dir, "--seed", "3", "--out", original, "--data-dir", Path.Combine(dir, "data"), .. size], timeoutMs: 240_000);
            Assert.True(made.ExitCode == 0, made.Stderr);
            var file = Path.Combine(dir, "seed-3.json");
            var record = MatchVerification.Load(file, out var error);
            Assert.True(record != null, error);

            // This re-play gets no window option, so it has to reach the same result without the
            // frame times of the run that made the record.
            var verdict = PlayedMatch.Verify(record!);
            Assert.True(verdict.Holds, verdict.Reason);

            var replayed = Path.Combine(dir, "replay.png");
            var replay = Desktop.Run(["replay", file, "--speed", "4", "--out", replayed, .. size], timeoutMs: 240_000);
            Assert.True(replay.ExitCode == 0, replay.Stdout + replay.Stderr);
            Assert.Contains("the replay ended as recorded", replay.Stdout);
            Assert.True(SamePicture(original, replayed, out var differing), $"{differing:P1} of the pixels differ");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Two PNGs of the same size whose pixels agree but for a sliver (a tween a frame apart).</summary>
    static bool SamePicture(string a, string b, out double differing)
    {
        var pa = Raylib_cs.Raylib.LoadImage(a);
        var pb = Raylib_cs.Raylib.LoadImage(b);
        try
        {
            // Set before the early return, so pictures of unequal size, or an image of zero width,
            // are reported as wholly different. The width check also keeps the division below from
            // having no pixels.
            differing = 1;
            if (pa.Width != pb.Width || pa.Height != pb.Height || pa.Width == 0) return false;
            var ca = Colors(pa);
            var cb = Colors(pb);
            // A pixel counts as different when its red, green and blue differences add up to more
            // than 60: 20 in each channel still passes, 61 in total does not. Fewer than 1% may
            // differ, so a 270 by 480 picture of 129,600 pixels allows 1,295.
            int off = 0;
            for (int i = 0; i < ca.Length; i++)
                if (Math.Abs(ca[i].R - cb[i].R) + Math.Abs(ca[i].G - cb[i].G) + Math.Abs(ca[i].B - cb[i].B) > 60) off++;
            differing = off / (double)ca.Length;
            return differing < 0.01;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(pa);
            Raylib_cs.Raylib.UnloadImage(pb);
        }
    }

    /// <summary>
    /// Raylib allocates the colours in native memory, so they are copied into a managed array
    /// before that memory is released. The caller still owns the image and must unload it.
    /// </summary>
    static unsafe Raylib_cs.Color[] Colors(Raylib_cs.Image image)
    {
        var colors = Raylib_cs.Raylib.LoadImageColors(image);
        try { return new ReadOnlySpan<Raylib_cs.Color>(colors, image.Width * image.Height).ToArray(); }
        finally { Raylib_cs.Raylib.UnloadImageColors(colors); }
    }
}
