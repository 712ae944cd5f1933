using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Game.shell;
using Velmora.Game.table;

namespace Velmora.Game.Tests.table;

public class ShotBotTests : IDisposable
{
    public ShotBotTests() => GlobalEvent.Clear();
    public void Dispose() => GlobalEvent.Clear();

    /// <summary>"N:x,z;..." with the cue ball as 0.</summary>
    static (Vector2 Cue, List<(int, Vector2)> Balls) Layout(string text)
    {
        var all = text.Split(';').Select(item =>
        {
            var (n, xy) = (item.Split(':')[0], item.Split(':')[1].Split(','));
            float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
            return (int.Parse(n, CultureInfo.InvariantCulture), new Vector2(F(xy[0]), F(xy[1])));
        }).ToList();
        return (all.Single(b => b.Item1 == 0).Item2, all.Where(b => b.Item1 != 0).ToList());
    }

    /// <summary>Plays the shot on the real table (balls with their game components) and reports the layout after it.</summary>
    static (Vector2 Cue, List<(int, Vector2)> Balls, bool Scratch, int Pots) Play(Vector2 cue, List<(int, Vector2)> balls, BotShot shot)
    {
        var r = ShotLab.Simulate(new ShotRequest(shot.AngleDegrees, shot.Power, shot.Spin, Balls: [(0, cue), .. balls]), out var error);
        Assert.True(r != null, error);
        var white = r!.Balls.Single(b => b.Number == 0);
        var left = r.Balls.Where(b => b.Number != 0 && !b.Potted).Select(b => (b.Number, new Vector2(b.X, b.Z))).ToList();
        return (white.Potted ? new Vector2(1, -33) : new Vector2(white.X, white.Z), left, white.Potted, balls.Count - left.Count);
    }

    static (Vector2, List<(int, Vector2)>) OpeningRack(float rackX)
    {
        var rack = ShotLab.Simulate(new ShotRequest(90, 0, Vector2.Zero, RackX: rackX), out _)!;
        var cue = rack.Balls.Single(b => b.Number == 0);
        return (new Vector2(cue.X, cue.Z), rack.Balls.Where(b => b.Number != 0).Select(b => (b.Number, new Vector2(b.X, b.Z))).ToList());
    }

    [Theory]
    // trials 0: the ghost-ball aim alone must be right
    [InlineData(0, "0:0,-20;1:0,10")]                       // no straight pot: a cut into a corner
    [InlineData(0, "0:-10,-30;4:10,25")]                    // near the top-right corner, gentle cut
    [InlineData(0, "0:0,0;7:15,0")]                         // straight at the right side pocket
    [InlineData(0, "0:-15,-40;2:-17,35")]                   // along the left rail's length to the top-left corner
    [InlineData(0, "0:0,-10;6:-10,-30;8:10,30")]            // two balls far apart, either way down the table
    // with trials: a crowded table and awkward cuts
    [InlineData(6, "0:0,-30;1:0,20;2:3,23;3:-3,23;4:0,26;5:6,26")]
    [InlineData(6, "0:18,-40;9:-18,40;10:0,0")]
    [InlineData(6, "0:0,30;3:-19.4,-20;5:19.4,-20;8:0,-42")]
    [InlineData(6, "0:-5,5;1:-5,12;2:5,12;3:0,-12;4:10,-25;6:-10,-25")]
    public void The_chosen_shot_pots_a_ball_on_the_real_table(int trials, string layout)
    {
        var (cue, balls) = Layout(layout);
        var shot = new ShotBot(trials).Choose(cue, balls);
        Assert.True(trials > 0 || shot.Pocket != BotShot.NoPocket, "the aim alone should find a pot");
        var (_, _, scratch, pots) = Play(cue, balls, shot);
        Assert.True(pots > 0 && !scratch, $"{shot}: {pots} potted, scratch {scratch}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-4.5f)]
    [InlineData(3.7f)]
    public void From_the_opening_rack_most_shots_pot(float rackX)
    {
        var (cue, balls) = OpeningRack(rackX);
        var bot = new ShotBot();
        int shots = 0, good = 0;
        while (balls.Count > 0 && shots < 12)
        {
            var (c, b, scratch, pots) = Play(cue, balls, bot.Choose(cue, balls));
            shots++;
            if (pots > 0 && !scratch) good++;
            (cue, balls) = (c, b);
        }
        Assert.True(good * 4 >= shots * 3, $"{good} of {shots} shots potted");
    }

    [Fact]
    public void The_same_table_gives_the_same_shot_and_trials_touch_nothing_outside()
    {
        var rt = new Runtime(new RuntimeOptions());
        int heard = 0;
        GlobalEvent.Register("ball_in", _ => heard++);
        var (cue, balls) = OpeningRack(1);
        rt.MakeCurrent();
        var first = new ShotBot().Choose(cue, balls);
        var again = new ShotBot().Choose(cue, balls);
        Assert.Equal(first, again);
        Assert.True(first.Proven);
        Assert.Same(rt, Runtime.Current);
        Assert.Equal(0, heard);
    }

    [Fact]
    public void Candidates_need_clear_paths_and_fall_back_to_the_nearest_ball()
    {
        // ball 1 sits straight between the cue ball and ball 2, which has no pocket it can reach
        var cue = new Vector2(0, -10);
        var balls = new List<(int, Vector2)> { (1, new Vector2(0, 0)), (2, new Vector2(0, 10)) };
        Assert.DoesNotContain(ShotBot.Candidates(cue, balls), c => c.Ball == 2 && MathF.Abs(c.AngleDegrees - 90) < 5);
        // the 8 sits on the 6's line to the bottom-left corner (pocket 4)
        var blocked = new List<(int, Vector2)> { (6, new Vector2(-10, -30)), (8, new Vector2(-14, -36)) };
        Assert.DoesNotContain(ShotBot.Candidates(new Vector2(0, -20), blocked), c => c.Ball == 6 && c.Pocket == 4);
        Assert.Contains(ShotBot.Candidates(new Vector2(0, -20), [(6, new Vector2(-10, -30))]), c => c.Ball == 6 && c.Pocket == 4);

        // a ball frozen against the middle of a short rail has no pot along the rail or into it
        var stuck = new List<(int, Vector2)> { (3, new Vector2(0, 43.5f)) };
        Assert.Empty(ShotBot.Candidates(new Vector2(0, 0), stuck));
        var shot = new ShotBot(0).Choose(new Vector2(0, 0), stuck);
        Assert.Equal((3, BotShot.NoPocket), (shot.Ball, shot.Pocket));
        Assert.Equal(90, shot.AngleDegrees, 3);
    }

    [Fact]
    public void Strength_grows_with_distance_and_cut()
    {
        float baseline = ShotBot.PowerFor(10, 20, 1);
        Assert.All(new[] { ShotBot.PowerFor(40, 20, 1), ShotBot.PowerFor(10, 60, 1), ShotBot.PowerFor(10, 20, 0.5f) },
            p => Assert.InRange(p, baseline + 0.005f, 1f));
        // rolling costs little on cloth; a thin cut passes on little of the speed, so it takes most of the strength
        Assert.InRange(ShotBot.PowerFor(80, 90, 0.3f), 0.6f, 1f);
    }

    [Fact]
    public void Between_two_easy_pots_the_pocket_that_pays_more_wins()
    {
        // ball 4 sits the same distance from both top corners, the cue ball straight below it
        var cue = new Vector2(0, 10);
        var balls = new List<(int, Vector2)> { (4, new Vector2(0, 30)) };
        int[] left = [10, 1, 1, 1, 1, 1], right = [1, 10, 1, 1, 1, 1];
        Assert.Equal(0, ShotBot.Candidates(cue, balls, left)[0].Pocket);
        Assert.Equal(1, ShotBot.Candidates(cue, balls, right)[0].Pocket);
    }
}
