/*
 * Plays matches through the shared window by setting the pointer and stepping frames, then judges
 * them by game state and by captured pixels. ShootWithSlider is the common step: it waits for the
 * table, lets ShotBot choose, plays the choice as a ScreenshotScript and waits for the outcome.
 * The window keeps its scene between tests, so each one loads its own starting scene first.
 * ScreenshotScriptOptionTests checks the script's command-line options, by parsing them in this
 * process and by running the executable.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Game;
using Velmora.Game.match;
using Velmora.Game.table;
using Velmora.Services.Tournex;
using Velmora.Services.Tournex.Screens;

namespace Velmora.Desktop.Tests;

/// <summary>Matches played in a real window under the virtual screen, through the match screen's controls.</summary>
[Collection(WindowCollection.Name)]
public class MatchWindowTests(SharedMatchWindow shared)
{
    /// <summary>
    /// The cue ball comes first, then the others in list order, so two calls can be paired by
    /// index. The vectors are values, so an earlier list does not follow the balls as they move.
    /// </summary>
    static List<Vector3> Positions(GameScene t) =>
        [t.whiteBall!.Transform.Position, .. t.ballList.Select(b => b.Transform.Position)];

    static int Potted(GameScene t) => t.ballList.Count(b => b.in_hole);

    /// <summary>One shot the bot picks, aimed and fired with the power knob; true when it is decided and the table ready again.</summary>
    static ShotOutcome ShootWithSlider(MatchWindow w, ShotBot bot)
    {
        Assert.True(w.RunUntil(() => w.Ready, 20), "the table never took a shot");
        var table = w.Table!;
        var before = Positions(table);
        int pottedBefore = Potted(table);
        // The positions and the count of potted balls are taken before this, while the table is
        // still at rest.
        var choice = bot.Choose(table);
        w.Play(new ScreenshotScript { Aim = choice.AngleDegrees, Shoot = choice.Power });
        // The wait for firing has to come first: before the shot starts the table is still ready,
        // and the next wait would end at once.
        Assert.True(w.RunUntil(() => w.Controller!.isFiring, 2), "letting go of the knob fired nothing");
        // A shot may also end the match, after which the table need not become ready, so isOver is
        // accepted too.
        Assert.True(w.RunUntil(() => !w.Controller!.isFiring && (w.Ready || w.Controller!.isOver), 30), "the shot was never decided");
        // The largest distance between a ball's place before and after, with potted balls counted
        // like the rest.
        float moved = Positions(table).Zip(before, Vector3.Distance).Max();
        return new ShotOutcome(moved, Potted(table) - pottedBefore);
    }

    readonly record struct ShotOutcome(float Moved, int Pots);

    /// <summary>
    /// Works out the angle from the cue ball to the nearest ball and allows the cue to be less than
    /// half a degree off.
    /// </summary>
    static void AssertAimedAtNearest(GameScene table)
    {
        var nearest = table.GetClosedBall();
        Assert.NotNull(nearest);
        var d = nearest.Transform.Position - table.whiteBall!.Transform.Position;
        float want = GameScene.KeepAngle(GameScene.AngleFromX(d));
        // Takes the shorter way round the circle. With the cue at 359.8 and 0.1 wanted, 359.7 +
        // 540 leaves 179.7 after the remainder, and less 180 that is 0.3 degrees, not 359.7.
        float diff = MathF.Abs((table.angle - want + 540) % 360 - 180);
        Assert.True(diff < 0.5f, $"the cue aims at {table.angle:F1}°, the nearest ball ({nearest.num}) is at {want:F1}°");
    }

    [SkippableFact]
    public void A_match_start_shows_no_frame_without_the_table()
    {
        Skip.If(Desktop.NoDisplayReason != null, Desktop.NoDisplayReason);
        var w = shared.Get();
        // the start screen's Play goes straight to a practice match
        w.Rt.Scenes.LoadNow("StartScene");
        w.Step(10);
        var play = SceneObject.Find("PlayButton");
        Assert.NotNull(play);
        // The click is made by hand because ClickWindow steps two more frames after letting go,
        // and those would pass without being captured.
        var at = Velmora.Engine.Raylib.Letterbox.ToGame(w.ToWindow(play.RectTransform!.ScreenRect.Center), w.Host.GameRect);
        w.Rt.Input.SetPointer(at, true);
        w.Step();
        w.Rt.Input.SetPointer(at, false);
        // The release has been set but no frame has run on it, so the change of scene must still
        // lie ahead, inside the loop that looks at each frame.
        Assert.NotEqual(PlatformWiring.MatchScene, w.Rt.Scenes.Active.Name);

        Picture? before = null;
        int tableFrames = 0;
        for (int frame = 0; frame < 90 && tableFrames < 10; frame++)
        {
            // Read before the step, so the frame during which the match loads still counts as the
            // start screen's.
            bool loaded = w.Rt.Scenes.Active.Name == PlatformWiring.MatchScene;
            w.Step();
            var shown = w.Host.CaptureShown();
            Assert.True(shown != null, "nothing was shown");
            var picture = new Picture(shown.Value.Width, shown.Value.Height, shown.Value.Rgba);
            // the frame whose end loads the match is the start screen's last
            if (!loaded) { before = picture; continue; }
            // At least one start screen frame must have been captured, or there would be nothing
            // to compare a held picture with.
            Assert.NotNull(before);
            // A held frame must match the last start screen picture byte for byte; a blank or
            // half-drawn one does not pass.
            bool held = picture.Rgba.AsSpan().SequenceEqual(before.Rgba);
            bool table = ShowsTable(picture);
            Assert.True(held || table, $"frame {frame} of the match start shows neither the screen before nor the table (rail {picture.At(0.19f, 0.3f)}, felt {picture.Felt(0.35f, 0.3f, 0.65f, 0.45f):F2})");
            if (table) tableFrames++;
            else Assert.Equal(0, tableFrames); // once the table is up it stays up
        }
        Assert.True(tableFrames >= 10, "the table never came up");
    }

    /// <summary>Felt over the middle of the table and the wooden rail beside it.</summary>
    static bool ShowsTable(Picture p)
    {
        // One sample at 19% across and 30% down, where the rail is expected. A brown such as (140,
        // 90, 50) passes: red is above 90 and more than 30 over green, and green is above blue.
        var rail = p.At(0.19f, 0.3f);
        return p.Felt(0.35f, 0.3f, 0.65f, 0.45f) > 0.6 && rail.R > 90 && rail.R > rail.G + 30 && rail.G > rail.B;
    }

    [SkippableFact]
    public void Slider_shots_in_a_letterboxed_window_move_the_balls_pot_and_re_aim_at_the_nearest_ball()
    {
        Skip.If(Desktop.NoDisplayReason != null, Desktop.NoDisplayReason);
        var w = shared.Get();
        // Going through the idle scene first makes the match scene load afresh, whatever an
        // earlier test left in the window.
        w.Rt.Scenes.LoadNow(MatchWindow.IdleScene);
        w.Step();
        w.Rt.Scenes.LoadNow(PlatformWiring.MatchScene);
        w.Step();
        // The shared window is 800 by 960 and the game area 540 wide, which leaves bars of (800 -
        // 540) / 2 = 130 pixels on either side. Pointer positions must allow for that offset.
        Assert.Equal(new Velmora.Engine.Raylib.PixelRect(130, 0, 540, 960), w.Host.GameRect);
        // the opening countdown holds the table
        Assert.True(w.RunUntil(() => w.Table != null, 5));
        Assert.True(w.Table!.isGameplayBlocked);

        var bot = new ShotBot();
        int pots = 0, shots = 0;
        // Plays at least three shots, then goes on until a ball has dropped, with eight as the
        // limit. A pot on the first shot still leads to two more, so moving and re-aiming are
        // checked several times. The end of the match stops it early.
        while (shots < 8 && (pots == 0 || shots < 3) && !w.Controller!.isOver)
        {
            var outcome = ShootWithSlider(w, bot);
            shots++;
            pots += outcome.Pots;
            Assert.True(outcome.Moved > 3, $"shot {shots} moved no ball ({outcome.Moved:F2} units at most)");
            // Once the match is over there is no next shot to aim.
            if (!w.Controller!.isOver) AssertAimedAtNearest(w.Table!);
        }
        Assert.True(pots > 0, $"no ball dropped in {shots} shots");
        Assert.Equal(shots, w.Controller!.NumberofShots);
    }

    [SkippableFact]
    public void A_verss_match_from_the_lobby_runs_to_the_score_screen_and_back()
    {
        Skip.If(Desktop.NoDisplayReason != null, Desktop.NoDisplayReason);
        var w = shared.Get();
        w.Rt.Scenes.LoadNow(MatchWindow.IdleScene);
        w.Step();
        var platform = w.Game.Platform.Tournex;
        // Signing in comes before the launch, which has to lead to the lobby.
        Assert.True(platform.SignIn("Ada", TournexArt.AvatarUrl(1)).Ok);
        platform.Launch();
        Assert.True(w.RunUntil(() => w.Game.Active == TournexScreens.LobbyScene, 2));
        w.Step(10);
        var lobby = w.Capture();
        Assert.True(lobby.Felt(0.05f, 0.05f, 0.95f, 0.95f) < 0.2, "the lobby looks like the table");

        w.Click("TournexLobby/tournament_duel-power-2");
        // The time allowed is the search and the match card together, with three seconds to spare.
        Assert.True(w.RunUntil(() => w.Game.Active == PlatformWiring.MatchScene, TournexScreens.FindSeconds + TournexScreens.CardSeconds + 3), "matchmaking never reached the match");
        Assert.Equal("1", platform.GetMatchInfo()!["verss"]);
        // Kept now so that the result of this very match can be looked up after the return to the
        // lobby.
        long matchId = platform.CurrentMatch!.Id;
        Assert.True(w.RunUntil(() => w.Table != null, 5));
        Assert.True(w.Table!.isGameplayBlocked, "no opening countdown");
        Assert.True(w.RunUntil(() => w.Ready, 10), "the countdown never ended");
        var table = w.Capture();
        Assert.True(table.Felt(0.3f, 0.45f, 0.7f, 0.6f) > 0.8, "the middle of the table is not felt");
        var bar = PowerUpManager.instance;
        Assert.True(bar is { hasVerssParam: true } && bar.progressBar!.ActiveInHierarchy, "no power-up bar in a verss match");

        // shots until one after the break pots: the multipliers turn
        var bot = new ShotBot();
        var multipliers = PotMultiplierManager.Instance!;
        bool turned = false;
        for (int shot = 0; shot < 10 && !turned && !w.Controller!.isOver; shot++)
        {
            // Read anew before each shot, so that the comparison below covers the effect of that
            // shot alone.
            var values = ShotBot.PocketMultipliers(w.Table!)!;
            var outcome = ShootWithSlider(w, bot);
            // The break never counts, even if it pots, and neither does a shot without a pot or
            // one that ends the match.
            if (shot == 0 || outcome.Pots == 0 || w.Controller!.isOver) continue;
            // The values are read only after the turning animation is over, so that a state
            // halfway through is not compared.
            Assert.True(w.RunUntil(() => !multipliers.isAnimating && !multipliers.isRotatingSequence, 5));
            var now = ShotBot.PocketMultipliers(w.Table!)!;
            // Sorted, the values must be the same as before, and unsorted they must differ: 1, 2,
            // 3 turned into 3, 1, 2 passes both checks. So the multipliers change pockets and none
            // is gained or lost.
            Assert.Equal(values.Order(), now.Order());
            Assert.NotEqual(values, now);
            turned = true;
        }
        Assert.True(turned, "no pot after the break in ten shots");

        // a full bar offers three power-ups once the table is free; a click takes one
        Assert.True(w.RunUntil(() => w.Ready, 20));
        while (bar.progress < bar.SegmentCount) bar.AddProgress();
        // Being shown is not enough: the wait also lasts while the canvas raycast is disabled,
        // since the card has to take a click next.
        Assert.True(w.RunUntil(() => bar.ispowerupscreenshown && bar.canvasraycast is not { Enabled: false }, 5), "the choice screen never opened");
        w.Step(30);
        var offer = w.Capture();
        Assert.True(offer.Felt(0.3f, 0.45f, 0.7f, 0.6f) < 0.5, "the choice screen does not cover the table");
        Assert.Equal(3, bar.spawnedPowerUps.Count);
        var card = bar.spawnedPowerUps[1];
        w.Click(card);
        Assert.Same(card, bar.selectedObject);
        Assert.True(w.RunUntil(() => !bar.ispowerupscreenshown, 5), "the choice screen never closed");
        // Choosing a card must empty the bar again, or the next offer would not have to be earned.
        Assert.Equal(0, bar.progress);

        // time runs out: the score screen, then its CONTINUE back to the lobby
        Assert.True(w.RunUntil(() => w.Ready, 20));
        // Cuts the clock to half a second so that the match ends by its own timer, not by a call
        // from the test.
        timereffect.instance!.timeRemaining = 0.5f;
        var scores = ScoreScreen.instance!;
        Assert.True(w.RunUntil(() => scores.IsShown, 30), "the score screen never showed");
        Assert.True(ChestWindowTests.TapThroughChest(w, scores, 40), "the score screen never showed its controls");
        Assert.True(w.Controller!.isOver);
        var end = w.Capture();
        Assert.True(end.Felt(0.3f, 0.35f, 0.7f, 0.65f) < 0.2, "the score screen's middle shows the table's green");
        var cont = scores.SubmitButton!;
        // Waits for the platform to take the score and for the button to be fully opaque and at
        // full size before it is clicked.
        Assert.True(w.RunUntil(() => scores.IsScoreAccepted && cont.Alpha >= 1 && cont.Transform.LocalScale.X >= 1, 10), "the platform never took the score or CONTINUE never came up");
        w.Click(cont.SceneObject);
        Assert.True(w.RunUntil(() => w.Game.Active == TournexScreens.ResultsScene, 10),
            $"CONTINUE left the game in '{w.Game.Active}': " + string.Join(" | ", w.Game.Log.TakeLast(6).Select(l => l.Text)));
        w.Step(2);
        w.Click("TournexResults/btn_lobby");
        Assert.True(w.RunUntil(() => w.Game.Active == TournexScreens.LobbyScene, 5), "the results' BACK TO LOBBY did not reach the lobby");
        var result = platform.GetResult(matchId);
        Assert.NotNull(result);
        // The score the platform stored must be the one shown to the player, which ties the game's
        // end to the platform's record.
        Assert.Equal(scores.FinalScore, result.PlayerScore);
        Assert.True(result.PlayerScore > 0);
        w.Step(30);
        Assert.True(w.Capture().Felt(0.05f, 0.05f, 0.95f, 0.95f) < 0.2, "the lobby after the match looks like the table");
    }
}

public class ScreenshotScriptOptionTests
{
    /// <summary>
    /// Each case parses as a command line, so Error is null, and is refused only when the script is
    /// built. Some hold a value out of range or malformed, others combine options that exclude each
    /// other.
    /// </summary>
    [Theory]
    [InlineData("--aim", "north")]
    [InlineData("--aim", "NaN")]
    [InlineData("--spin", "0.8,0.8")]          // outside the disc
    [InlineData("--spin", "0.5")]
    [InlineData("--pull", "0")]
    [InlineData("--shoot", "1.5")]
    [InlineData("--pull", "0.5", "--shoot", "0.5")]
    [InlineData("--spin", "0.2,0.2", "--show-spin", "--pull", "0.5")]
    public void Bad_script_options_are_one_line_naming_the_option(params string[] args)
    {
        var cl = CommandLine.Parse(["screenshot", .. args]);
        Assert.Null(cl.Error);
        Assert.Null(ScreenshotScript.From(cl, out var error));
        Assert.StartsWith("--", error);
        Assert.DoesNotContain('\n', error!);
    }

    [Fact]
    public void Good_options_make_the_script_and_the_aim_is_wrapped()
    {
        // An aim of -30 is wrapped to 330. The spin (-0.6, 0.8) has length 1, as 0.36 + 0.64 = 1,
        // so the edge of the disc is still allowed, while (0.8, 0.8) at about 1.13 is refused
        // above.
        var cl = CommandLine.Parse(["screenshot", "--aim", "-30", "--spin", "-0.6,0.8", "--show-spin"]);
        var s = ScreenshotScript.From(cl, out var error)!;
        Assert.Null(error);
        Assert.Equal(330f, s.Aim!.Value, 3);
        Assert.Equal(new System.Numerics.Vector2(-0.6f, 0.8f), s.Spin);
        Assert.True(s.ShowSpin);
        // Without script options the result is an empty script and not null, because null stands
        // for an error.
        Assert.True(ScreenshotScript.From(CommandLine.Parse(["screenshot"]), out _)!.IsEmpty);
    }

    [Theory]
    [InlineData("--shoot", "2")]
    [InlineData("--aim", "90", "--scene", "StartScene")]   // the script plays only the match
    public void The_executable_refuses_them_with_exit_2(params string[] args)
    {
        var dir = Desktop.TempDir("velmora-script");
        try
        {
            var r = Desktop.Run(["screenshot", "--out", Path.Combine(dir, "x.png"), .. args, "--data-dir", dir]);
            Assert.Equal(2, r.ExitCode);
            Assert.StartsWith("velmora: --", r.Stderr);
            // The refusal must leave no picture behind.
            Assert.False(File.Exists(Path.Combine(dir, "x.png")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [SkippableFact]
    public void A_script_cut_short_by_its_frames_keeps_the_picture_and_exits_1()
    {
        Skip.If(Desktop.NoDisplayReason != null, Desktop.NoDisplayReason);
        var dir = Desktop.TempDir("velmora-script");
        try
        {
            var png = Path.Combine(dir, "x.png");
            // One frame is too few to finish the aim. That is a failed run, not bad input, so the
            // exit code is 1 and the picture taken so far is still written.
            var r = Desktop.Run(["screenshot", "--scene", "game_main", "--aim", "90", "--frames", "1", "--out", png, "--data-dir", dir]);
            Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}: {r.Stderr}");
            Assert.Contains("after 1 frames the script had not finished", r.Stderr);
            Assert.True(File.Exists(png));
        }
        finally { Directory.Delete(dir, true); }
    }
}
