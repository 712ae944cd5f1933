/*
 * Checks that a match record, replayed by MatchVerification, reaches the ending it stores. One
 * test loads stored records and replays each at three frame lengths. The other plays a match
 * headlessly with a bot, restarts it after two shots, lets a second bot finish, and replays the
 * new record. MatchTape.Record is the shared state there: it holds the match being played, so the
 * test must take a reference before the restart to compare the two.
 */
using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Game.match;
using Velmora.Game.shell;
using Velmora.Game.table;
using Velmora.Services.Tournex;

namespace Velmora.Desktop.Tests;

/// <summary>
/// Matches played by hand in the window on a loaded machine (Records/), and a restarted match: each
/// re-plays to its recorded end whatever the length of the re-play's frames.
/// </summary>
public class HandPlayedRecordTests
{
    static string RecordPath(string name) => Path.Combine(AppContext.BaseDirectory, "Records", name);

    public static TheoryData<string, double> HandPlayed()
    {
        var data = new TheoryData<string, double>();
        // Crosses four records with three frame lengths, giving twelve cases, so a failure names
        // both the file and the frame length.
        foreach (var file in new[] { "practice-time-out-620.json", "duel-lives-out-1457.json", "practice-starved-cpu-a.json", "practice-starved-cpu-b.json" })
            foreach (var frame in new[] { 1 / 60.0, MatchVerification.FrameDelta, 0.3 })
                data.Add(file, frame);
        return data;
    }

    [Theory]
    [MemberData(nameof(HandPlayed))]
    public void A_hand_played_record_holds_at_any_frame_length(string file, double frame)
    {
        var record = MatchVerification.Load(RecordPath(file), out var error);
        Assert.True(record != null, error);
        var verdict = MatchVerification.Run(record!, frameDelta: frame);
        Assert.True(verdict.Holds, verdict.Reason);
        Assert.Equal(record!.Ending!.Score, verdict.Score);
    }

    [Fact]
    public void A_match_restarted_midway_is_a_match_of_its_own_on_the_same_table_and_its_record_holds()
    {
        var dir = Desktop.TempDir("velmora-restart");
        const int seed = 7;
        var rt = AutoplayCommand.NewRuntime(dir, () => seed, out var platform);
        try
        {
            var host = new HeadlessHost(rt);
            platform.Tournex.SignIn(TournexSession.GuestName, "");
            var match = platform.Tournex.StartMatch(TournexSession.PracticeTournament(platform.Tournex)!.Id)!;
            rt.Scenes.LoadNow(AutoplayMatch.Scene);

            // two shots, and while the second rolls the pause screen's restart is pressed
            var bot = new ShotBotPlayer(new ShotBot());
            // The pattern is also false while Record is null, so the loop runs on until the second
            // shot is recorded. The frame limit stops a stuck match from hanging the test.
            for (int i = 0; i < 20_000 && MatchTape.Record is not { Shots.Count: 2 }; i++) { Assert.True(host.Step()); bot.AfterFrame(); }
            var before = MatchTape.Record!;
            string opening = before.Shots[0].Table;
            GamePause.NewPanel(bot.Controller, true);
            for (int i = 0; i < 3; i++) host.Step();
            UIManager.Instance.GetPanel<GamePause>()!.FindChildWithType<Velmora.Engine.UI.Button>("node_info/btn_restart")!.Press();

            // A fresh player counts only the shots after the restart, which must equal the number
            // in the new record.
            bot = new ShotBotPlayer(new ShotBot());
            for (int i = 0; i < 60_000 && !bot.IsOver; i++) { Assert.True(host.Step()); bot.AfterFrame(); }
            Assert.True(bot.IsOver, "the restarted match never ended");
            var record = MatchTape.Record!;
            Assert.NotSame(before, record);
            Assert.Equal(match.Id, record.MatchId);
            Assert.Equal(opening, record.Shots[0].Table);   // the same rack again
            Assert.Equal(bot.Shots, record.Shots.Count);
            rt.Scenes.LoadNow(AutoplayCommand.IdleScene);

            // Going through JSON and back checks the saved form of the record, not just the object
            // in memory.
            var verdict = MatchVerification.Run(MatchRecord.Parse(record.ToJson()));
            Assert.True(verdict.Holds, verdict.Reason);
            Assert.Equal(record.Ending!.Score, verdict.Score);
        }
        finally
        {
            platform.Dispose();
            // A file still held open must not turn a passed test into a failure.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
