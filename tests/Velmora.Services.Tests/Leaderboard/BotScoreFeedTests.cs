/*
 * Checks that scores of bot guests share a leaderboard with signed-in players and survive a
 * restart. The first two tests call the service directly; the last connects it to the match
 * platform through BotScoreFeed, which posts in the background. Its Last task must be awaited
 * before the board is read, or the scores may not be there yet.
 */
using Velmora.Services.Leaderboard;
using Velmora.Services.Tests.Tournex;

namespace Velmora.Services.Tests.Leaderboard;

public class BotScoreFeedTests
{
    const string Board = LeaderboardFixture.Board;

    [Fact]
    public async Task Guests_keep_their_best_score_and_their_name_across_restarts_and_rank_with_the_player()
    {
        using var f = new LeaderboardFixture();
        Assert.Equal(2, await f.Service.AddGuestScoresAsync([new("bot-ivy", "Ivy Bankshot", 600), new("bot-dex", "Dex Corner", 300)]));
        // The return value counts the guests whose stored score changed: Ivy's 500 does not beat
        // 600, but Dex's 900 beats 300, so it is 1.
        Assert.Equal(1, await f.Service.AddGuestScoresAsync([new("bot-ivy", "Ivy Bankshot", 500), new("bot-dex", "Dex Corner", 900)]));
        var me = await f.Player("Ann", 700);

        var top = (await f.Service.GetScoresAsync(Board, 30)).Results;
        Assert.Equal(new[] { 900.0, 700, 600 }, top.Select(e => e.Score));
        Assert.Equal(me, top[1].PlayerId);
        Assert.Matches(@"^Dex Corner#\d{4}$", top[0].PlayerName);

        f.Reopen();
        await f.SignIn();
        // Dex's 100 is below the stored 900, so the board must match the earlier one exactly,
        // including the digits added to each name.
        await f.Service.AddGuestScoresAsync([new("bot-dex", "Dex Corner", 100)]);
        var again = (await f.Service.GetScoresAsync(Board, 30)).Results;
        Assert.Equal(top.Select(e => (e.PlayerId, e.PlayerName, e.Score)), again.Select(e => (e.PlayerId, e.PlayerName, e.Score)));
        // Ranks count from zero: 700 stands second, behind 900, and so has rank 1.
        Assert.Equal(1, (await f.Service.GetPlayerScoreAsync(Board)).Rank);
    }

    [Theory]
    [InlineData("", "Ivy", 10.0)]
    [InlineData("bot-ivy", "   ", 10.0)]
    [InlineData("bot-ivy", "Ivy", double.NaN)]
    public async Task A_bad_guest_score_is_refused_and_none_of_its_batch_is_kept(string key, string name, double score)
    {
        using var f = new LeaderboardFixture();
        // The valid guest comes first in the batch, so an empty board afterwards proves that
        // nothing is stored before the whole batch has been checked.
        var ex = await Assert.ThrowsAsync<LeaderboardException>(() => f.Service.AddGuestScoresAsync([new("bot-ok", "Okay", 5), new(key, name, score)]));
        Assert.Equal(LeaderboardErrorKind.InvalidArgument, ex.Kind);
        await f.SignIn();
        Assert.Empty((await f.Service.GetScoresAsync(Board, 30)).Results);
    }

    [Fact]
    public async Task A_new_player_finds_the_platforms_bots_on_the_board_and_a_match_against_a_bot_adds_its_score()
    {
        using var lb = new LeaderboardFixture();
        using var tx = new TournexFixture(seeds: () => 77, botScore: 5000);
        using var feed = new BotScoreFeed(lb.Service, tx.Platform);
        await feed.Last;
        await lb.SignIn();
        var opening = (await lb.Service.GetScoresAsync(Board, 30)).Results;
        // The board is read 30 entries at a time, so 30 is also the most this query can return.
        Assert.InRange(opening.Count, 8, 30);
        Assert.All(opening, e => Assert.InRange(e.Score, 150, 1399));
        Assert.Equal(opening.Count, opening.Select(e => e.PlayerName).Distinct().Count());

        tx.Platform.SignIn("Ada", "");
        var match = tx.Platform.StartMatch("duel-1")!;
        // The update follows the match start so that the feed has the bot's score to post by the
        // time Last is awaited again.
        tx.Platform.Update();
        await feed.Last;
        var top = (await lb.Service.GetScoresAsync(Board, 30)).Results[0];
        // 5000 is above the opening maximum of 1399, so the opponent must lead. The name is cut at
        // the last '#' to drop the digits the board adds.
        Assert.Equal((match.Opponent!.Name, 5000.0), (top.PlayerName[..top.PlayerName.LastIndexOf('#')], top.Score));
    }
}
