/*
 * Tests the values attached to the six pockets: how they are dealt, turned, overridden by x10 and
 * shown on their labels. Most tests first call EndBreak, because until then each pocket pays 10
 * and the dealt values stay hidden. The second class repeats the deal in the real match scene,
 * where the same seed must give the same values. The order of random draws is checked as well,
 * since any additional draw ahead of the deal would change the values a seed produces.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game.Content;
using Velmora.Game.match;
using Velmora.Game.table;
using Velmora.Game.Tests.shell;
using Velmora.Services.Tournex;

namespace Velmora.Game.Tests.match;

public class MultiplierTests : ScoringTest
{
    /// <summary>
    /// A shuffle of six values takes five draws, with the range shrinking from six candidates to
    /// two; the last value left needs no draw.
    /// </summary>
    static readonly string[] Deal = ["int[0,6)", "int[0,5)", "int[0,4)", "int[0,3)", "int[0,2)"];

    void EndBreak()
    {
        // The flag must be cleared before the shuffle, otherwise the pockets would go on paying
        // the break's x10.
        pm.isfirstbreak = false;
        pm.ShuffleAndApplyMultipliers();
    }

    int onCompleteCalls;

    void Rotate(int times)
    {
        pm.RotateMultiple(times, () => onCompleteCalls++);
        // A step takes about one second, so the wait grows with the number of steps; two spare
        // frames let the completion callback run.
        Frames(F(1.0) * times + 2);
    }

    [Fact]
    public void The_break_pays_x10_everywhere_though_the_deal_is_drawn_at_creation()
    {
        Assert.Equal(Deal, stream.Draws);
        Assert.Equal([10, 10, 10, 10, 10, 10], PocketValues());
        Assert.All(pm.multiplierTexts, l => Assert.Equal(pm.x10Color, l.SceneObject.GetComponentInChildren<Text>()!.Color));

        EndBreak();
        // The end of the break draws a complete second deal and does not reveal the first one.
        Assert.Equal([.. Deal, .. Deal], stream.Draws);
        // With this fixture's stream the shuffle leaves the values in ascending order, and the
        // tests below take that as their starting point.
        Assert.Equal([1, 2, 4, 6, 8, 10], PocketValues());
        Assert.Equal(pm.normalColor, pm.multiplierTexts[0].SceneObject.GetComponentInChildren<Text>()!.Color);
    }

    [Fact]
    public void One_turn_moves_every_value_one_pocket_clockwise_without_the_indicator()
    {
        EndBreak();
        pm.RotateMultiple(1, () => onCompleteCalls++);
        Frames(2);
        Assert.True(pm.isAnimating);
        Assert.False(pm.ballroation!.SceneObject.ActiveSelf);
        Frames(F(1.0));
        // Each value moves up one index, and the 10 from the last pocket wraps round to the first.
        Assert.Equal([10, 1, 2, 4, 6, 8], PocketValues());
        Assert.Equal(1, onCompleteCalls);
        Assert.False(pm.isRotatingSequence);
    }

    [Fact]
    public void The_eight_ball_turns_three_steps_with_the_indicator()
    {
        EndBreak();
        pm.RotateMultiple(3, () => onCompleteCalls++);
        Frames(F(1.2));
        Assert.True(pm.ballroation!.SceneObject.ActiveSelf);
        Assert.Equal(0, onCompleteCalls);
        Frames(F(2.0));
        // After three steps the value of pocket i sits at (i + 3) % 6: the 1 from pocket 0 is now
        // at pocket 3, and the 6 from pocket 3 is at pocket 0. The callback comes once for the
        // whole sequence, not once per step.
        Assert.Equal([6, 8, 10, 1, 2, 4], PocketValues());
        Assert.Equal(1, onCompleteCalls);
        Frames(F(0.4));
        Assert.False(pm.ballroation.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Labels_sit_on_their_pockets_with_the_side_ones_moved_25_px_toward_the_centre()
    {
        EndBreak();
        Rotate(1);
        var cam = Camera.Main!;
        for (int i = 0; i < 6; i++)
        {
            var s = cam.WorldToScreenPoint(Hole(i).Position);
            // Indices 2 and 5 are the side pockets. 540 is the middle of the 1080 px screen, so
            // the left one is moved right and the right one left.
            float shift = i is 2 or 5 ? (s.X < 540 ? 25 : -25) : 0;
            var label = pm.multiplierTexts[i].Position;
            Assert.Equal(s.X + shift, label.X, 0.01f);
            Assert.Equal(s.Y, label.Y, 0.01f);
        }
        Assert.Equal("x10", pm.multiplierTexts[0].SceneObject.GetComponentInChildren<Text>()!.Value);
    }

    [Fact]
    public void X10_records_the_values_once_and_gives_them_back_by_position()
    {
        EndBreak();
        pm.ActivateAll10x();
        // Changes a label while x10 is on. Had the second switch-on recorded the values again, the
        // 3 would replace the 1 in originalMultiplierValues.
        pm.SetMultiplierText(0, 3); // ignored by a second switch-on
        pm.ActivateAll10x();
        Assert.Equal([1, 2, 4, 6, 8, 10], pm.originalMultiplierValues);
        Assert.Equal([10, 10, 10, 10, 10, 10], PocketValues());

        // Turning during x10 does not turn the recorded values: pocket 0 gets its 1 back, not the
        // 10 that a turn would have brought there.
        Rotate(1);
        pm.DeactivateAll10x();
        Assert.Equal([1, 2, 4, 6, 8, 10], PocketValues());
        Assert.Empty(pm.originalMultiplierValues);

        // The record is empty by now, so a second switch-off has nothing to restore and must leave
        // the values as they are.
        pm.DeactivateAll10x();
        Assert.Equal([1, 2, 4, 6, 8, 10], PocketValues());
    }

    [Fact]
    public void Unknown_pockets_and_unreadable_labels_pay_x1()
    {
        EndBreak();
        // The table's own transform is not a pocket, so it stands in for an unknown one; the
        // fallback of 1 leaves a score unchanged.
        Assert.Equal(1, pm.GetMultiplierForHole(table.transform));
        pm.multiplierTexts[3].SceneObject.GetComponentInChildren<Text>()!.Value = "x?";
        Assert.Equal(1, pm.GetMultiplierForHole(Hole(3)));
        pm.FadeMultiplierForHole(table.transform);
        Assert.All(pm.multiplierTexts, l => Assert.Null(l.SceneObject.GetComponent<CanvasGroup>()));
    }

    [Fact]
    public void A_potted_pocket_fades_its_label_out_and_back()
    {
        EndBreak();
        pm.FadeMultiplierForHole(Hole(1));
        var group = pm.multiplierTexts[1].SceneObject.GetComponent<CanvasGroup>()!;
        // The fade takes 0.3 s out, 2 s hidden and 0.3 s back. The checks fall at 0.3, 2.3 and 2.6
        // s, so both a late fade-out and an early return would show.
        Frames(F(0.3));
        Assert.Equal(0, group.Alpha, 0.001f);
        Frames(F(2.0));
        Assert.Equal(0, group.Alpha, 0.001f);
        Frames(F(0.3));
        Assert.Equal(1, group.Alpha, 0.001f);
    }
}

/// <summary>The scoring in the real match scene.</summary>
public class MultiplierSceneTests : IDisposable
{
    readonly LogCapture log = new();

    static int[] DealtWithSeed(long seed) => DealtWith(new SeededMatchRandom(seed));

    /// <summary>
    /// Loads the match scene on a fresh runtime and returns twelve values: the six dealt at
    /// creation followed by the six dealt after the break. Statics are cleared first, because a
    /// test calls this several times and would otherwise meet the previous scene's objects. The
    /// stream is set before the scene loads, as the first deal is drawn during creation.
    /// </summary>
    static int[] DealtWith(IMatchRandom stream)
    {
        var rt = new Runtime(new RuntimeOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        ScoreManager.ResetInstance();
        PotMultiplierManager.ResetInstance();
        Ball.PotScoring = null;
        MatchRandom.Current = stream;
        GameSetup.Install(rt);
        rt.Scenes.LoadNow("game_main");
        rt.Tick(1 / 60f);
        var pm = PotMultiplierManager.Instance!;
        Assert.Same(pm, Ball.PotScoring);
        Assert.Equal("0", ScoreManager.instance!.scorepanel!.Value);
        var first = pm.multiplierValues.ToArray();
        pm.isfirstbreak = false;
        pm.ShuffleAndApplyMultipliers();
        return [.. first, .. pm.multiplierValues];
    }

    [Fact]
    public void The_same_seed_deals_the_same_values_at_creation_and_after_the_break()
    {
        var a = DealtWithSeed(42);
        Assert.Equal(a, DealtWithSeed(42));
        Assert.NotEqual(a, DealtWithSeed(7));
        // Sorting the first six shows that a deal rearranges the fixed set of values, with none
        // lost or doubled.
        Assert.Equal([1, 2, 4, 6, 8, 10], a[..6].Order());
    }

    [Fact]
    public void The_scene_draws_the_five_deal_values_before_anything_else()
    {
        var stream = new ScriptedRandom(0.99);
        DealtWith(stream);
        // Later draws may follow, because DealtWith shuffles a second time, so just the first five
        // are compared.
        Assert.Equal(["int[0,6)", "int[0,5)", "int[0,4)", "int[0,3)", "int[0,2)"], stream.Draws.Take(5));
    }

    public void Dispose()
    {
        ScoreManager.ResetInstance();
        PotMultiplierManager.ResetInstance();
        Ball.PotScoring = null;
        MatchRandom.Reset();
        log.Dispose();
    }
}
