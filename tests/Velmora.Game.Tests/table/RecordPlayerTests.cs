using System.Numerics;
using Velmora.Game.match;
using Velmora.Game.table;
using Velmora.Services.Tournex;

namespace Velmora.Game.Tests.table;

/// <summary>The re-player against a record made on the same table.</summary>
public sealed class RecordPlayerTests : MatchScreenTest
{
    /// <summary>A match open for its first shot with the cue ball just put down over ball 10, as a re-spot beside a ball can leave it.</summary>
    GameScene OpenWithTheCueBallOnABall()
    {
        Boot();
        FinishCountdown();
        var table = panel.gameScene!;
        table.ballList.Single(b => b.num == 10).Transform.Position = new Vector3(2.5f, 1.5f, -35f);
        table.whiteBall!.Transform.Position = new Vector3(4.2f, 1.5f, -33f);
        return table;
    }

    [Fact]
    public void A_shot_is_compared_on_the_table_it_was_struck_from_when_the_table_settles_after_the_shot_opens()
    {
        // played: the player aims a while, and the step after the cue ball was put down pushes it off the ball
        var played = OpenWithTheCueBallOnABall();
        string putDown = MatchTape.Fingerprint(played);
        Tick(20);
        Assert.True(panel.PullAndRelease(0.3f));
        for (int i = 0; i < 60 && MatchTape.Record!.Shots.Count == 0; i++) Tick();
        var record = MatchRecord.Parse(MatchTape.Record!.ToJson());
        Assert.Single(record.Shots);
        Assert.NotEqual(putDown, record.Shots[0].Table);

        // re-played: the same table, open at once, the shot released on the first frame it may be
        var replayed = OpenWithTheCueBallOnABall();
        Assert.NotSame(played, replayed);
        var player = new RecordPlayer(record);
        MatchTape.Replay = player;
        try
        {
            player.AfterFrame();
            Assert.Equal(1, player.ShotsPlayed);
            for (int i = 0; i < 60 && MatchTape.Record!.Shots.Count == 0; i++) { Tick(); player.AfterFrame(); }
            player.AfterFrame();
            Assert.Single(MatchTape.Record!.Shots);
            Assert.Null(player.Divergence);
            Assert.Equal(record.Shots[0].Table, MatchTape.Record.Shots[0].Table);
        }
        finally { MatchTape.Replay = null; }
    }
}
