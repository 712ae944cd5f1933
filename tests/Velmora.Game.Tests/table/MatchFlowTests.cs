/*
 * Plays whole matches in the real scene through pointer input, to check the countdown, the shot
 * cycle, scoring, lives and the order of random draws. The constructor installs the game on a new
 * runtime with a seeded random stream; Boot loads the scene and ticks until the main panel exists.
 * A test then waits for the table to unblock, aims with TapTable or AimBall, fires with Shoot and
 * lets UntilReady run the balls to rest. Match state sits in statics shared by the tests, so it is
 * reset both before and after each one.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game.match;
using Velmora.Game.shell;
using Velmora.Game.table;
using Velmora.Game.Tests.shell;
using Velmora.Services.Tournex;

namespace Velmora.Game.Tests.table;

/// <summary>
/// The whole match scene with every component real, played like a player: taps on the table to aim and
/// drags on the power knob to shoot.
/// </summary>
public sealed class MatchFlowTests : IDisposable
{
    const float Frame = 1 / 60f;
    readonly Runtime rt;
    readonly LogCapture log = new();

    public MatchFlowTests()
    {
        rt = new Runtime(new RuntimeOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        MatchStatics.Reset();
        // Has to be in place before the match scene is loaded, because the opening deal and the
        // rack draw from it. A test that wants another stream replaces it before calling Boot.
        MatchRandom.Current = new SeededMatchRandom(7);
        GameSetup.Install(rt);
    }

    public void Dispose()
    {
        // The match scene is left first and the statics are reset after that, so the next test
        // does not inherit them.
        rt.Scenes.LoadNow("StartScene");
        MatchStatics.Reset();
        log.Dispose();
    }

    void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) rt.Tick(Frame);
    }

    MainPanel Boot()
    {
        rt.Scenes.LoadNow("game_main");
        // The panel may take some frames to appear, so this waits up to 300 of them, 5 s at 60
        // frames a second; the assertion below reports a panel that never came.
        for (int i = 0; i < 300 && UIManager.Instance.GetPanel<MainPanel>() == null; i++) Tick();
        var panel = UIManager.Instance.GetPanel<MainPanel>();
        Assert.NotNull(panel);
        return panel!;
    }

    Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    void TapTable(Vector3 world)
    {
        var at = ScreenOf(world);
        rt.Input.SetPointer(at, true);
        Tick();
        rt.Input.SetPointer(at, false);
        // 20 frames are about 0.33 s, so the aim has settled by the time the method returns.
        Tick(20);                                        // the 0.24 s swing
    }

    /// <summary>Pulls the knob by <paramref name="fraction"/> of its travel and lets go.</summary>
    void Shoot(MainPanel panel, float fraction)
    {
        var from = ((RectTransform)panel.imgForce!).ScreenRect.Center;
        // Full travel is 500 units on a 1080 wide layout, scaled to the actual screen width. At
        // the width used here a fraction of 0.08 is a pull of 40 pixels.
        var by = new Vector2(500 * fraction * rt.ScreenWidth / 1080f, 0);
        rt.Input.SetPointer(from, true);
        Tick();
        // The pull is spread over six frames, so the slider sees a moving pointer and not a single
        // jump; the release comes at the end point.
        for (int i = 1; i <= 6; i++)
        {
            rt.Input.SetPointer(from + by * i / 6, true);
            Tick();
        }
        rt.Input.SetPointer(from + by, false);
        Tick();
    }

    /// <summary>Runs until the next shot may be aimed (or the match ends); the frames it took.</summary>
    int UntilReady(GameController c, int limit = 60 * 40)
    {
        for (int i = 0; i < limit; i++)
        {
            // Ticks before looking, so at least one frame passes after the release. The default
            // limit of 2400 frames is 40 s of play, and going past it throws, so that a shot that
            // never ends fails the test instead of hanging it.
            Tick();
            if (!c.isFiring || c.isOver) return i;
        }
        throw new Xunit.Sdk.XunitException("the shot never settled");
    }

    [Fact]
    public void A_match_opens_with_the_countdown_then_shots_from_the_slider_play_out_and_re_aim()
    {
        var panel = Boot();
        var c = panel.controller!;
        var table = panel.gameScene!;
        var lives = BallsCouter.instance!;
        var clock = timereffect.instance!;

        Tick();
        Assert.True(table.isGameplayBlocked);            // the countdown holds the table and the clock
        Assert.True(c.isPause);
        float before = clock.timeRemaining;
        // Waits at most 200 frames, a little over 3 s, for the countdown to let go of the table.
        for (int i = 0; i < 200 && table.isGameplayBlocked; i++) Tick();
        Assert.False(table.isGameplayBlocked);
        Assert.Equal(before, clock.timeRemaining);
        Tick(30);
        Assert.True(clock.timeRemaining < before);       // aiming time runs the clock

        // the break: a full pull straight up the table
        var white = table.whiteBall!;
        var start = white.Transform.Position;
        Shoot(panel, 1f);
        Assert.True(c.isFiring);
        Tick(40);
        Assert.True(Vector3.Distance(start, white.Transform.Position) > 5);   // the cue ball is rolling
        // Taken while the cue ball is already rolling, so any later change would be time charged
        // during the shot.
        float held = clock.timeRemaining;
        UntilReady(c);
        Assert.Equal(held, clock.timeRemaining, 3);      // no clock while the balls roll
        Assert.Equal(1, c.NumberofShots);
        // Skipped when the break pots the cue ball, since the number of lives is then not decided
        // by the free first shot alone.
        if (!c.isWhiteBallIn) Assert.Equal(4, lives.numberOfBalls);        // the first shot costs no life
        AssertAimedAtNearest(table);

        // a soft shot at the side cushion away from every ball: a miss that costs a life
        var cue = table.GetWhiteBallPos();
        TapTable(cue + new Vector3(-30, 0, 0));
        Assert.InRange(table.angle, 179f, 181f);
        int livesBefore = lives.numberOfBalls;
        Shoot(panel, 0.08f);
        UntilReady(c);
        Tick(5);
        // The cue ball touched no other ball, so the life checked next was lost to a miss.
        Assert.False(white.is_collider);
        Assert.Equal(livesBefore - 1, lives.numberOfBalls);
        Assert.Equal(2, c.NumberofShots);
        AssertAimedAtNearest(table);
        Assert.DoesNotContain(log.Errors, e => e.Contains("Exception"));
    }

    static void AssertAimedAtNearest(GameScene table)
    {
        var nearest = table.GetClosedBall();
        Assert.NotNull(nearest);
        var d = nearest!.Transform.Position - table.GetWhiteBallPos();
        // The wanted angle runs from the cue ball to the target, measured from +X towards +Z: an
        // offset of (3, 0, 3) gives 45°. The remainder by 360 below lets two angles a full turn
        // apart count as equal.
        float want = GameScene.KeepAngle(MathF.Atan2(d.Z, d.X) * 180 / MathF.PI);
        Assert.InRange(MathF.Abs(want - table.angle) % 360, 0, 0.01f);
    }

    [Fact]
    public void A_pot_scores_its_ball_times_the_pocket_and_turns_the_labels_after_the_break()
    {
        var panel = Boot();
        var c = panel.controller!;
        var table = panel.gameScene!;
        for (int i = 0; i < 200 && table.isGameplayBlocked; i++) Tick();

        // ball 3 parked in front of the top-left pocket, the cue ball behind it on the diagonal
        var pocket = Content.TableContent.PocketCentres[0] with { Y = 1.5f };
        var three = table.ballList.First(b => b.num == 3);
        var dir = Vector3.Normalize(new Vector3(-1, 0, 1));
        // Ball 3 stands 8 units from the pocket and the cue ball 20, on the same diagonal, which
        // leaves 12 units between their centres and a straight pot.
        three.Transform.Position = pocket - dir * 8;
        // Parks the other balls in two columns low on the right, out of the shot's way: even
        // numbers at x = 15 and odd ones at 18.2, each 3.2 apart in z. Ball 4 lands at (15,
        // -26.4).
        foreach (var b in table.ballList.Where(b => b.num != 3)) b.Transform.Position = new Vector3(15, 1.5f, -20 - 3.2f * b.num / 2f) + new Vector3(b.num % 2 * 3.2f, 0, 0);
        table.whiteBall!.Transform.Position = pocket - dir * 20;
        // Called after all the balls are placed, because the aim is taken from where they stand
        // now.
        table.AimBall(three);
        Tick();

        var multipliers = PotMultiplierManager.Instance!;
        Assert.True(multipliers.isfirstbreak);
        Shoot(panel, 0.45f);
        UntilReady(c);
        // Scoring goes on after the balls have settled, so the test waits for the score animation
        // and then 2 s more before it reads the total and the new labels.
        for (int i = 0; i < 240 && ScoreManager.instance!.isScoreAnimating; i++) Tick();
        Tick(120);

        Assert.Equal([3], c.pottedBallsThisShot);
        Assert.Equal(30, ScoreManager.instance!.finalescore);              // ×10 on the break
        Assert.False(multipliers.isfirstbreak);                             // dealt afterwards
        var labels = multipliers.multiplierTexts.Select(r => r.SceneObject.GetComponentInChildren<Text>()!.Value).ToList();
        // Sorted as text, which puts x10 before x2. The order of the deal is random, so only the
        // set of labels is checked.
        Assert.Equal(["x1", "x10", "x2", "x4", "x6", "x8"], labels.Order().ToList());
    }

    (float[] Rack, string[] Labels) Opening(long seed)
    {
        // Set before Boot, so the whole opening comes from this seed and starts at the beginning
        // of its stream.
        MatchRandom.Current = new SeededMatchRandom(seed);
        var panel = Boot();
        var rack = panel.gameScene!.ballList.SelectMany(b => new[] { b.Transform.Position.X, b.Transform.Position.Z }).ToArray();
        var m = PotMultiplierManager.Instance!;
        m.ShuffleAndApplyMultipliers();                  // the deal after the break
        var labels = m.multiplierTexts.Select(r => r.SceneObject.GetComponentInChildren<Text>()!.Value).ToArray();
        // Leaves the match, so the next call in the same test builds its rack from a newly loaded
        // scene.
        rt.Scenes.LoadNow("StartScene");
        Tick();
        return (rack, labels);
    }

    [Fact]
    public void The_same_seed_gives_the_same_rack_and_deal_and_another_seed_does_not()
    {
        var a = Opening(11);
        var b = Opening(11);
        var c = Opening(12);
        Assert.Equal(a.Rack, b.Rack);
        Assert.Equal(a.Labels, b.Labels);
        // Fails only if both the rack and the labels match; one of them may agree by chance.
        Assert.False(a.Rack.SequenceEqual(c.Rack) && a.Labels.SequenceEqual(c.Labels));
    }

    /// <summary>A seeded stream that writes down each draw: "int" or "float" with its range.</summary>
    sealed class DrawLog(long seed) : IMatchRandom
    {
        readonly SeededMatchRandom inner = new(seed);
        public readonly List<string> Draws = new();
        /// <summary>
        /// Passed on without being written down, so Draws counts the ranged draws alone.
        /// </summary>
        public double NextValue() => inner.NextValue();
        public float NextFloat(float min, float max) { Draws.Add($"float {min}..{max}"); return inner.NextFloat(min, max); }
        public int NextInt(int min, int max) { Draws.Add($"int {min}..{max}"); return inner.NextInt(min, max); }
    }

    /// <summary>
    /// The order matters because all draws share one stream: an added, dropped or moved draw shifts
    /// every value after it, and the same seed would then give a different match.
    /// </summary>
    [Fact]
    public void The_match_draws_the_deal_then_the_rack_then_the_deal_after_the_break()
    {
        var stream = new DrawLog(5);
        MatchRandom.Current = stream;
        var panel = Boot();
        var table = panel.gameScene!;
        for (int i = 0; i < 200 && table.isGameplayBlocked; i++) Tick();
        // Five whole-number draws for the first deal and one for the rack make 6; the deal after
        // the break adds five more, which gives the 11 below.
        Assert.Equal(6, stream.Draws.Count);
        Assert.All(stream.Draws.Take(5), d => Assert.StartsWith("int ", d));
        Assert.Equal("float -5..5", stream.Draws[5]);                      // the rack's x

        Shoot(panel, 1f);
        UntilReady(panel.controller!);
        Assert.Equal(11, stream.Draws.Count);                               // the deal after the break, nothing else
        Assert.All(stream.Draws.Skip(6), d => Assert.StartsWith("int ", d));
    }

    [Fact]
    public void The_cue_comes_back_after_a_shot_only_while_a_ball_is_left_to_aim_at()
    {
        var panel = Boot();
        var table = panel.gameScene!;
        // Checked first with balls still on the table, so that the hidden cue below can be put
        // down to the potted balls.
        panel.ResetCue();
        Assert.True(panel.imgCue!.SceneObject.ActiveSelf);
        foreach (var b in table.ballList) b.in_hole = true;
        panel.ResetCue();
        Assert.False(panel.imgCue.SceneObject.ActiveSelf);
    }
}
