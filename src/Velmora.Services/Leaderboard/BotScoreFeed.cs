using Velmora.Engine;
using Velmora.Services.Tournex;

namespace Velmora.Services.Leaderboard;

/// <summary>
/// Puts the platform's bot opponents on the leaderboard, so a new player finds a lively board: on
/// opening, each bot's best over a fixed run of seeds; then, whenever a match is played against a bot,
/// that bot's score for the match (each player's best is kept).
/// </summary>
public sealed class BotScoreFeed : IDisposable
{
    /// <summary>How many seeds the opening board is made from.</summary>
    public const int SeedRuns = 60;

    readonly LocalLeaderboard board;
    readonly ITournex tournex;
    readonly int minScore, maxScore;
    bool disposed;

    public BotScoreFeed(LocalLeaderboard board, ITournex tournex, int minScore = 150, int maxScore = 1400)
    {
        this.board = board;
        this.tournex = tournex;
        this.minScore = minScore;
        this.maxScore = maxScore;
        tournex.MatchStarted += OnMatchStarted;
        var opening = new List<GuestScore>();
        for (long seed = 1; seed <= SeedRuns; seed++)
            opening.Add(Guest(LocalTournex.BotOpponent(seed, minScore, maxScore)));
        Post(opening);
    }

    /// <summary>The last batch sent, for callers that wait for it.</summary>
    public Task<int> Last { get; private set; } = Task.FromResult(0);

    void OnMatchStarted(TournexMatch match)
    {
        if (match.Opponent is { IsBot: true } bot) Post([Guest(bot)]);
    }

    static GuestScore Guest(MatchOpponent bot) =>
        new("bot-" + string.Concat(bot.Name.ToLowerInvariant().Select(ch => char.IsLetterOrDigit(ch) ? ch : '-')), bot.Name, bot.Score);

    void Post(IReadOnlyList<GuestScore> scores)
    {
        if (disposed) return;
        Last = board.AddGuestScoresAsync(scores);
        Last.ContinueWith(t => Log.Warning("[Leaderboard] the bots' scores were not recorded: " + t.Exception?.InnerException?.Message),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        tournex.MatchStarted -= OnMatchStarted;
    }
}
