/*
 * Checks the power-up bar from filling to effect, and how it ends along with the match.
 * PowerUpTests relies on its base class to build a manager, feed it segments with Fill, step
 * frames with Tick and Run, and press items with Click. Most of its tests follow one path: a full
 * bar waits for the clock, an offer of three is drawn from the match stream, a pressed item flies
 * off, and only then does its effect reach the clock, lives, scorer or multipliers.
 * PowerUpSceneTests repeats the setup check in the real match scene on a runtime of its own. Both
 * set static state, such as the current platform, which has to be in place before the manager
 * starts.
 */
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game.match;
using Velmora.Game.shell;
using Velmora.Services.Haptics;
using Velmora.Services.Tournex;
using static Velmora.Game.match.PowerUpManager;

namespace Velmora.Game.Tests.match;

/// <summary>The power-up bar, the offer drawn from the match stream, the choice and the five effects.</summary>
public sealed class PowerUpTests : PowerUpTest
{
    /// <summary>
    /// Each row sets up a different source for the match parameter before Build, because the
    /// manager decides once at the start whether the bar is on. The log line tells which source
    /// answered: the match info is asked first, the rules second, and a platform that throws counts
    /// as a match without the parameter.
    /// </summary>
    [Theory]
    [InlineData("info", true, "[Tournex] 'verss' found via MatchInfo: 1")]
    [InlineData("rules", true, "[Tournex] 'verss' found via GetMatchRules: 2")]
    [InlineData("empty info, none in rules", false, "[Tournex] 'verss' NOT present in this match.")]
    [InlineData("no platform", false, "[Tournex] 'verss' NOT present in this match.")]
    [InlineData("failing platform", false, "[Tournex] Failed to read match rules: platform gone")]
    public void The_bar_works_only_in_verss_matches(string match, bool on, string logLine)
    {
        switch (match)
        {
            // The info holds only an unrelated key here, so the answer has to come from the rules.
            case "rules": platform.Info = new() { ["other"] = "x" }; platform.Rules = new() { ["verss"] = 2 }; break;
            case "empty info, none in rules": platform.Info = new() { ["verss"] = "" }; platform.Rules = new() { ["players"] = 1 }; break;
            case "no platform": TournexPlatform.Current = null; break;
            case "failing platform": platform.Fails = true; break;
        }
        Build();
        Assert.Equal(on, m.hasVerssParam);
        Assert.Equal(on, m.progressBar!.ActiveSelf);
        Assert.Contains(log.Lines, l => l.Text == logLine);

        Fill(4);
        clock.timerIsRunning = true;
        for (int i = 0; i < 4; i++) m.PlayHaptic();
        Run(1);
        // The bar stays at 4 while the screen is open, since it is a choice or a miss that empties
        // it, not the opening. With the bar off, the same four fills leave 0, and no random number
        // is used up.
        Assert.Equal(on ? 4 : 0, m.progress);
        Assert.Equal(on, m.ispowerupscreenshown);
        Assert.Equal(on ? 5 : 0, random.Draws);
        Assert.Equal(4, Haptics.Played.Count(c => c == m.powerhaptic)); // the pot pattern plays either way
    }

    /// <summary>
    /// A miss has to clear the count as well as the pictures. After 3 fills, a reset and 3 more,
    /// the bar holds 3 and not 6, so no offer is pending. Another 3 would make 6, but the count
    /// stops at 4, the number of segments.
    /// </summary>
    [Fact]
    public void A_failed_shot_empties_the_bar_and_a_full_bar_waits_for_the_clock()
    {
        Build();
        Fill(3);
        Tick();
        m.ResetProgress();                                       // the miss: even a segment in mid-pop is back
        Assert.Equal(0, m.progress);
        Assert.All(m.progressImages, s => { Assert.Same(m.offSprite, s.Sprite); Assert.Equal(1f, s.Transform.LocalScale.X); });
        Fill(3);
        Run(1);
        Assert.False(m.IsOfferPending);

        Fill(3);                                                 // the fourth and two more in the same shot
        Assert.Equal(4, m.progress);
        Assert.All(m.progressImages, s => Assert.Same(m.onSprite, s.Sprite));
        // The bar is full but the clock is not running yet, so the manager stays in its waiting
        // state however long this lasts.
        Run(2);
        Assert.True(m.IsWaitingToShow);
        Assert.False(m.ispowerupscreenshown);
        Assert.False(ScreenOpen);
        Assert.Equal(0, random.Draws);                           // nothing is drawn before the offer

        m.ResetProgress();                                       // a miss while waiting: the screen still opens
        clock.timerIsRunning = true;
        Tick(2);
        Assert.True(m.ispowerupscreenshown);
        Assert.True(ScreenOpen);
        Assert.Contains(log.Lines, l => l.Text == "now is Pause");
        Assert.Equal(3, m.spawnedPowerUps.Count);               // opened once
        Assert.Equal(3, OfferedIds.Distinct().Count());
        Assert.Equal(5, random.Draws);                           // one draw per kind
    }

    /// <summary>
    /// The stream feeds a forward shuffle that swaps place i with place i + ⌊draw·(5−i)⌋. From 0 1
    /// 2 3 4, the first swap gives 4 1 2 3 0, the second changes nothing, the third gives 4 1 3 2 0
    /// and the fourth 4 1 3 0 2. The first three are the offer. All five places are drawn even
    /// though three are used, so an offer moves the stream on by a fixed five draws.
    /// </summary>
    [Fact]
    public void The_offer_is_the_streams_shuffle_of_every_kind()
    {
        Build();
        // i=0: 0+⌊.99·5⌋=4; i=1: 1+0=1; i=2: 2+⌊.5·3⌋=3; i=3: 3+⌊.7·2⌋=4; i=4: 4
        Assert.Equal([4, 1, 3], m.GetRandomPowerUps(3).Select(p => p.id));
        Assert.Equal(5, random.Draws);
    }

    [Fact]
    public void The_same_seed_makes_the_same_offers()
    {
        Build();
        // A new seeded stream is installed on each call, so both runs with 1234 start from the
        // same first draw.
        int[][] Offers(long seed)
        {
            MatchRandom.Current = new SeededMatchRandom(seed);
            // The outer ToArray matters: it makes all four offers while this seed's stream is
            // current. A lazy sequence would be drawn later, perhaps from the stream of another
            // call.
            return Enumerable.Range(0, 4).Select(_ => m.GetRandomPowerUps(3).Select(p => p.id).ToArray()).ToArray();
        }
        var a = Offers(1234);
        Assert.Equal(a, Offers(1234));
        Assert.All(a, offer => Assert.Equal(3, offer.Distinct().Count()));
        Assert.NotEqual(a, Offers(99));
    }

    /// <summary>
    /// While the items are still moving in, the canvas takes no presses. A click after about 0.25 s
    /// is therefore lost, and by about 0.75 s the item has reached its slot at full size and the
    /// canvas is open to input.
    /// </summary>
    [Fact]
    public void Items_can_be_pressed_only_after_the_entrance()
    {
        Build();
        Fill(4);
        clock.timerIsRunning = true;
        Tick(2);
        var first = m.spawnedPowerUps[0];
        Assert.False(m.canvasraycast!.Enabled);
        Run(0.25);
        Click(first);
        Assert.Null(m.selectedObject);
        Run(0.5);
        Assert.True(m.canvasraycast.Enabled);
        Assert.Equal(1f, first.Transform.LocalScale.X, 3);
        Assert.Equal(m.powerUpSlots[0].AnchoredPosition, first.RectTransform!.AnchoredPosition);
        Assert.Equal(1f, m.powerUpScreen!.Alpha, 3);
    }

    /// <summary>
    /// The choice happens in two stages. The press at once empties the bar, locks the other items
    /// and starts the particles, while the effect waits for the flight to end: the clock still
    /// reads 50 after 0.75 s and 80 after 0.85 s, which is the 30 seconds of extra time.
    /// </summary>
    [Fact]
    public void A_choice_resets_the_bar_flies_to_its_target_and_applies_after_0_8_s()
    {
        Build();
        OpenScreen();                                            // offers 4 (time), 1, 3
        clock.timerIsRunning = false;                            // so only the power-up moves the clock
        clock.timeRemaining = 50;
        var chosen = m.spawnedPowerUps[0];
        var others = m.spawnedPowerUps.Skip(1).ToList();
        // Forgets the patterns played so far, so the one found below must come from the press.
        Haptics.Reset();
        Click(chosen);                                           // pressed at the first of the two frames

        Assert.Same(chosen, m.selectedObject);
        Assert.Equal(0, m.progress);
        Assert.Contains(m.powerhaptic, Haptics.Played);
        Assert.True(m.clickParticles!.SceneObject.ActiveSelf);
        Assert.All(others, o => Assert.False(o.GetComponent<Button>()!.Interactable));
        Click(others[0]);                                        // inert now
        Assert.Same(chosen, m.selectedObject);

        Run(0.75);
        Assert.True(m.ispowerupscreenshown);
        Assert.Equal(50f, clock.timeRemaining);
        Run(0.1);
        Assert.False(m.ispowerupscreenshown);
        Assert.Equal(80f, clock.timeRemaining);
        Assert.True(chosen.IsDestroyed);
        Assert.False(m.clickParticles.SceneObject.ActiveSelf);

        Run(0.15);                                               // 0.9 s: the screen is gone with the others
        Assert.False(ScreenOpen);
        Assert.Empty(m.spawnedPowerUps);
        Assert.All(others, o => Assert.True(o.IsDestroyed));
        Assert.Null(m.selectedObject);

        Fill(4);                                                 // the next full bar offers again
        // The clock was stopped above, and a full bar would wait for it. The second offer then
        // brings the count to 10, two offers of five draws.
        clock.timerIsRunning = true;
        Tick(2);
        Assert.True(m.ispowerupscreenshown);
        Assert.Equal(10, random.Draws);
    }

    [Fact]
    public void The_chosen_item_lands_on_its_target()
    {
        Build();
        OpenScreen();
        var chosen = m.spawnedPowerUps[1];                       // the extra cue ball flies to the lives
        // Calls the handler directly instead of using Click, so no frame passes before the start
        // position is read.
        chosen.GetComponent<PowerUpButton>()!.OnClick();
        var start = chosen.Transform.Position;
        var last = start;
        for (int i = 0; i < 60 && !chosen.IsDestroyed; i++)
        {
            // The position is read before each tick because the item is destroyed on landing. The
            // last reading is thus from just before the landing, which is why the check below
            // allows 3% of the flight's length.
            if (chosen.Transform.Parent != null) last = chosen.Transform.Position;
            Tick();
        }
        Assert.True(chosen.IsDestroyed);
        var target = m.ballsTarget!.Position;
        Assert.True(System.Numerics.Vector3.Distance(last, target) < 0.03f * System.Numerics.Vector3.Distance(start, target));
        Assert.Equal(5, lives.numberOfBalls);
    }

    /// <summary>
    /// Runs one effect directly, without bar or screen. Each assertion also states the value the
    /// other four kinds must leave alone, so an effect wired to the wrong component fails here. For
    /// example, the clock ends at 40 from 10 for extra time and stays at 10 otherwise.
    /// </summary>
    [Theory]
    [InlineData(BonusPoints)]
    [InlineData(ExtraCueBall)]
    [InlineData(TenX)]
    [InlineData(ClearTableBonus)]
    [InlineData(ExtraTime)]
    public void Each_kind_acts_on_its_component(int id)
    {
        Build();
        clock.timeRemaining = 10;
        lives.numberOfBalls = 4;
        // Building may already have refreshed the icons, so only the difference is compared.
        int refreshes = lives.IconRefreshes;
        m.allPowerUps.Single(p => p.id == id).onActivate!();
        Tick();
        Assert.Equal(id == BonusPoints ? 1 : 0, scorer.Shown.Count);
        Assert.Equal(id == ExtraCueBall ? 5 : 4, lives.numberOfBalls);
        Assert.Equal(id == ExtraCueBall ? 1 : 0, lives.IconRefreshes - refreshes);
        Assert.Equal(id == TenX ? 1 : 0, multipliers.TenXOn);
        Assert.Equal(id == TenX, controller.isPowerUpActive);
        Assert.Equal(id == ExtraTime ? 40f : 10f, clock.timeRemaining);
        Assert.Equal(id == ClearTableBonus, scorer.tableclearbonuss);

        if (id != BonusPoints) return;
        var (points, origin, trick) = scorer.Shown[0];
        Assert.Equal((100, "TempScoreOrigin", false), (points, origin!.Name, trick));
        Assert.Contains(log.Lines, l => l.Text == "+100 Points");
        // The points fly from a temporary object that must outlive the start of the animation and
        // then be removed: it is still there after 0.9 s and gone after 1.1 s.
        Run(0.9);
        Assert.False(origin.IsDestroyed);
        Run(0.2);
        Assert.True(origin.IsDestroyed);
    }

    [Fact]
    public void Effects_without_their_components_and_unknown_kinds_do_nothing_but_still_close()
    {
        Build(stand_ins: false);
        m.allPowerUps.Add(new PowerUp { id = 9, title = "Mystery" });
        // Run again so that the added kind passes through the assignment too. Having no matching
        // behaviour, it keeps a null action, which the click further down must survive.
        m.AssignBehaviors();
        foreach (var p in m.allPowerUps.Where(p => p.id != 9)) p.onActivate!();
        Assert.Null(m.allPowerUps.Single(p => p.id == 9).onActivate);

        // Ids 2, 3 and 4 go, leaving 0, 1 and 9. With exactly three kinds left, any shuffle has to
        // offer the unknown one.
        m.allPowerUps.RemoveAll(p => p.id != 9 && p.id > 1);    // offer the unknown kind among three
        Fill(4);
        Tick(2);                                                 // no clock and no controller: opens at once
        Run(0.75);
        var mystery = m.spawnedPowerUps.Single(o => o.GetComponent<PowerUpButton>()!.powerUpData!.id == 9);
        Click(mystery);
        Run(1);
        Assert.False(m.ispowerupscreenshown);
        Assert.False(ScreenOpen);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// With no clock in the scene, the controller alone holds the offer back while a shot is
    /// rolling. Pause and firing both stay set to the end, so the all-clear flag by itself is what
    /// lets the screen open.
    /// </summary>
    [Fact]
    public void A_cleared_table_does_not_wait_for_the_clock()
    {
        Build(stand_ins: false);
        var controller = new Velmora.Game.table.GameController(null) { isPause = true, isFiring = true };
        new SceneObject("ScoreManager").AddComponent<PowerUpScorer>().gameController = controller;
        Tick();
        Fill(4);
        Run(0.5);
        Assert.False(m.ispowerupscreenshown);
        controller.isAllClear = true;
        Tick(2);
        Assert.True(m.ispowerupscreenshown);
    }

    /// <summary>
    /// Two waits meet here and must not block each other. The offer normally waits for the clock,
    /// which a cleared table never restarts, and the clear ending waits for the offer to be
    /// settled. The all-clear flag breaks the circle: the screen opens with the clock held, and the
    /// ending goes on after the choice.
    /// </summary>
    [Fact]
    public void The_last_ball_filling_the_bar_opens_the_offer_and_the_clear_ending_waits_for_the_choice()
    {
        Build();
        controller.isFiring = true;                              // the clearing shot rolls: the clock is held
        clock.pause();
        Fill(m.SegmentCount);
        Run(0.5);
        Assert.False(m.ispowerupscreenshown);
        controller.isFiring = false;                             // it settles and the clear ending starts
        controller.isAllClear = true;
        controller.isOver = controller.isPause = true;
        scorer.GameClearAnimation();
        Run(0.75);
        Assert.True(m.ispowerupscreenshown, "the offer opens although the clock stays held");
        Assert.False(clock.timerIsRunning);
        Run(3);
        Assert.Empty(scorer.Shown);                              // the ending waits for the choice
        // The table clear bonus may not be among the three drawn. Any item will do to release the
        // ending, and the bonus is then checked only if it was the one chosen.
        var clear = m.spawnedPowerUps.FirstOrDefault(o => o.GetComponent<PowerUpButton>()!.powerUpData!.id == ClearTableBonus)
                    ?? m.spawnedPowerUps[0];
        bool choseClear = clear.GetComponent<PowerUpButton>()!.powerUpData!.id == ClearTableBonus;
        Click(clear);
        Run(3);
        Assert.False(m.ispowerupscreenshown);
        if (choseClear) Assert.Contains(scorer.Shown, g => g.Points == ScoreManager.TableClearBonus);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The end of a match must cancel a power-up at whichever stage it has reached: offered, chosen
    /// and in flight, or still waiting for the clock.
    /// </summary>
    [Theory]
    [InlineData("open")]
    [InlineData("flying")]
    [InlineData("waiting")]
    public void A_match_ended_by_time_or_lives_takes_no_more_power_ups(string when)
    {
        Build();
        clock.timeRemaining = 10;
        lives.numberOfBalls = 4;
        if (when == "waiting") { clock.pause(); Fill(m.SegmentCount); Run(0.5); }
        else OpenScreen();
        // Extra time is preferred for the flight because a late effect would show on the clock.
        // While waiting nothing has been spawned, so this is null.
        var extraTime = m.spawnedPowerUps.FirstOrDefault(o => o.GetComponent<PowerUpButton>()!.powerUpData!.id == ExtraTime);
        if (when == "flying") Click(extraTime ?? m.spawnedPowerUps[0]);

        scorer.endgamecontrolls();                               // time over or the last life lost
        if (when == "open") Assert.False(m.ispowerupscreenshown);
        clock.pause();                                           // the ending holds the clock
        // Starts the clock for two frames, which would open an offer that was still pending.
        if (when == "waiting") { clock.timerIsRunning = true; Tick(2); clock.pause(); }
        // Read after those two frames, as they may use up some time. The later check against 10
        // catches extra time that was added before this reading.
        float left = clock.timeRemaining;
        Run(2);
        Assert.False(m.ispowerupscreenshown);
        Assert.False(ScreenOpen);
        Assert.False(m.IsOfferPending);
        Assert.Equal(left, clock.timeRemaining, 0.001f);        // no extra time after the end
        Assert.True(left <= 10f);
        Assert.Empty(scorer.Shown);
        Assert.False(scorer.tableclearbonuss);
        Assert.Equal(4, lives.numberOfBalls);
    }
}

/// <summary>The bar and the screen in the real match scene.</summary>
public sealed class PowerUpSceneTests : IDisposable
{
    readonly Runtime rt = new(new RuntimeOptions { ScreenWidth = 1080, ScreenHeight = 1920 });

    /// <summary>
    /// The managers live in statics that outlast a test, so they are cleared before the game is
    /// installed on this runtime.
    /// </summary>
    public PowerUpSceneTests()
    {
        GlobalEvent.Clear();
        ResourceManager.ResetInstance();
        UIManager.ResetInstance();
        PowerUpManager.instance = null;
        GameSetup.Install(rt);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_match_scene_shows_the_bar_only_in_verss_matches(bool verss)
    {
        // Set before the scene loads, since the manager looks for the parameter as it starts.
        TournexPlatform.Current = verss ? PowerUpPlatform.WithVerss() : new PowerUpPlatform();
        rt.Scenes.LoadNow("game_main");
        rt.Tick(1 / 60.0);
        var m = PowerUpManager.instance!;
        Assert.Equal(verss, m.progressBar!.ActiveInHierarchy);
        Assert.False(m.powerUpScreen!.SceneObject.ActiveSelf);
        Assert.Equal(3, m.powerUpSlots.Length);
        Assert.Equal([0, 1, 2, 3, 4], m.allPowerUps.Select(p => p.id));
        Assert.All(m.allPowerUps, p => Assert.NotNull(p.icon));
    }

    /// <summary>
    /// Clears the statics again, so that later tests do not find this scene's manager, listeners or
    /// platform.
    /// </summary>
    public void Dispose()
    {
        TournexPlatform.Current = null;
        PowerUpManager.instance = null;
        GlobalEvent.Clear();
    }
}
