/*
 * Runs the cash journey page in a small test scene and checks how the platform's count becomes a
 * level, a label, a slider and a claim button. The constructor registers the scene and puts in a
 * platform that records requests; a test sets the stored keys, calls Open, then feeds a count
 * through Answer. The keys must be set before Open, and Answer needs a request that Open's frames
 * have produced. Progress is the platform's total less the count stored for the current level.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game.Content;
using Velmora.Game.progression;
using Velmora.Game.Tests.match;
using Velmora.Services.Tournex;

namespace Velmora.Game.Tests.progression;

/// <summary>The journey as the menu builds it (goals 1, 2, 3, 5, 8, 10), answered by a recording platform.</summary>
public class CashJourneyTests : ProgressionTest
{
    readonly RecordingTournex platform = new();
    CashJourney journey = null!;
    int rewards;

    public CashJourneyTests()
    {
        rt.Scenes.Register("Journey", 5, _ =>
        {
            var canvas = UiBuilder.Canvas("Canvas", 0);
            var page = UiFactory.Stretch("CashJourney", canvas.RectTransform!);
            CashJourneyContent.Build(page);
            journey = page.SceneObject.GetComponent<CashJourney>()!;
            journey.platform = platform;
            // Replaces the reward of each level with a counter. It belongs to the test, so it
            // keeps adding up when Open builds the scene a second time.
            foreach (var l in journey.levels) l.onClaimReward = () => rewards++;
        });
    }

    void Open()
    {
        rt.Scenes.LoadNow("Journey");
        Frames(2);
    }

    void Frames(int n) { for (int i = 0; i < n; i++) rt.Tick(1 / 60.0); }

    void Answer(string cashGamesWon)
    {
        // Takes the latest request, so a second Answer with no new request in between calls the
        // same callback again.
        var asked = platform.ProgressionAsked[^1];
        Assert.Equal(CashJourney.ProgressionKeyList, asked.Keys);
        asked.OnSuccess!(new Dictionary<string, ProgressionValue> { ["games_played"] = new("12"), ["cash_games_won"] = new(cashGamesWon) });
        // About 1.17 s, for the label and slider to settle on the new count before a test reads
        // them.
        Frames(70);
    }

    /// <summary>
    /// Looked up on every use, because level counts from 1 and moves with a claim: at level 2 this
    /// is the button of levels[1].
    /// </summary>
    Button Claim => journey.levels[journey.level - 1].claimButton!;

    [Fact]
    public void Counts_from_zero_until_the_platform_answers_then_updates_in_place()
    {
        StoredKeys.PlayerLevel.Set(4);       // goal 5
        StoredKeys.CashGamesPlayedLevel(4).Set(0);
        Open();
        Assert.Equal("0 / 5", journey.progreestext!.Value);
        Answer("3");
        Assert.Equal("3 / 5", journey.progreestext.Value);
        Assert.Equal(3f / 5, journey.cashJourneySlider!.NormalizedValue, 3);
        Assert.False(Claim.SceneObject.ActiveSelf);
        Assert.Equal(3, StoredKeys.CashGamesPlayed.Get());
    }

    [Fact]
    public void A_reached_level_is_claimed_once_and_the_next_one_counts_from_that_moment()
    {
        Open();
        Answer("7");
        Assert.True(Claim.SceneObject.ActiveSelf);
        Claim.Press();
        Claim.Press();   // level 2 counts from 7: nothing to claim yet
        Frames(5);
        Assert.Equal(1, rewards);
        Assert.Equal(2, StoredKeys.PlayerLevel.Get());
        Assert.Equal(7, StoredKeys.CashGamesPlayedLevel(2).Get());
        Assert.Equal("0 / 2", journey.progreestext!.Value);
        Assert.False(Claim.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("lots")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-3")]
    [InlineData("1e12")]
    [InlineData("")]
    public void A_count_that_is_not_a_believable_number_is_refused_and_changes_nothing(string text)
    {
        Open();
        // A good count comes first, so a refusal shows as 2 staying put and not as a value that
        // was never set.
        Answer("2");
        Answer(text);
        Assert.Contains(log.Warnings, w => w.Contains("cash games won") && w.Contains("keeps its count"));
        Assert.Equal(2, journey.cashGamesPlayed);
        Assert.Equal(1, journey.level);
        Assert.Equal(2, StoredKeys.CashGamesPlayed.Get());
    }

    [Fact]
    public void Claiming_the_last_level_completes_the_journey_for_good()
    {
        // Level 6 has the goal 10 and starts from 10 games, so an answer of 20 meets it exactly:
        // 20 - 10 = 10.
        StoredKeys.PlayerLevel.Set(6);
        StoredKeys.CashGamesPlayedLevel(6).Set(10);
        Open();
        Answer("20");
        Claim.Press();
        Frames(60);
        Assert.Equal(1, StoredKeys.CashJourneyCompleted.Get());
        Assert.True(journey.CompletedText!.ActiveSelf && !journey.InstructionsText!.ActiveSelf);

        Open();   // a later start ignores the platform's count
        Answer("25");
        Assert.Equal(20, StoredKeys.CashGamesPlayed.Get());
        Assert.All(journey.levels, l => Assert.False(l.claimButton!.SceneObject.ActiveSelf));
        Assert.Equal(1, rewards);
    }
}
