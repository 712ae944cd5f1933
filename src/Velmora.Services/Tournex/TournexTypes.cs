namespace Velmora.Services.Tournex;

/// <summary>A signed-in player of the platform.</summary>
public sealed record TournexPlayer(string Id, string DisplayName, string AvatarUrl, DateTime CreatedUtc);

/// <summary>The outcome of a sign-in: the player, or why the input was refused.</summary>
public sealed record SignInResult(TournexPlayer? Player, string? Error)
{
    public bool Ok => Player != null;
}

public enum TournamentKind
{
    /// <summary>Played alone; nothing to win or lose.</summary>
    Practice = 0,
    /// <summary>Two players on the same seed; the higher score wins.</summary>
    HeadToHead = 1,
}

/// <summary>A tournament of the lobby with its game parameters and rules.</summary>
public sealed record Tournament(
    string Id,
    string Name,
    TournamentKind Kind,
    int EntryFeeCents,
    int PrizeCents,
    IReadOnlyDictionary<string, string> GameParameters,
    IReadOnlyDictionary<string, object> Rules)
{
    /// <summary>Head-to-head for money: counts as a cash game.</summary>
    public bool IsCash => Kind == TournamentKind.HeadToHead && EntryFeeCents > 0;

    /// <summary>The kind written in the API as <paramref name="kind"/>; any other text is practice.</summary>
    public static TournamentKind KindOf(string? kind) => kind == Velmora.Platform.TournamentKinds.HeadToHead ? TournamentKind.HeadToHead : TournamentKind.Practice;
}

public enum MatchState
{
    /// <summary>Started; no score yet.</summary>
    Running = 0,
    /// <summary>The score is stored.</summary>
    Scored = 1,
    /// <summary>Scored and the replay has ended.</summary>
    Ended = 2,
    /// <summary>Left without a score.</summary>
    Abandoned = 3,
    /// <summary>The score was refused: its record did not hold. No score is kept and a paid entry is given back.</summary>
    Refused = 4,
    /// <summary>The score and its record have arrived and are being re-played; the verdict makes the match scored or refused.</summary>
    Checking = 5,
}

public enum MatchOutcome { None = 0, Win = 1, Lose = 2, Draw = 3 }

/// <summary>Whom a head-to-head match is compared with: a score recorded on the same seed.</summary>
public sealed record MatchOpponent(string Name, double Score, bool IsBot);

/// <summary>One match of the current player.</summary>
public sealed record TournexMatch(
    long Id,
    Tournament Tournament,
    string PlayerId,
    long Seed,
    MatchState State,
    DateTime StartedUtc,
    double? Score,
    MatchOpponent? Opponent,
    MatchOutcome Outcome)
{
    /// <summary>The score the game sent, once one has arrived; for a refused or still checked match it is not <see cref="Score"/>.</summary>
    public double? ClaimedScore { get; init; }
    /// <summary>Why the score was refused (the re-play's own words), for a <see cref="MatchState.Refused"/> match.</summary>
    public string? Refusal { get; init; }
    /// <summary>The entry fee given back, cents (a refused paid match).</summary>
    public int RefundedCents { get; init; }
}

/// <summary>A score set against the opponent's score on the same seed.</summary>
public sealed record MatchResult(long MatchId, string TournamentId, long Seed, double PlayerScore, MatchOpponent? Opponent, MatchOutcome Outcome)
{
    /// <summary>Why the platform refused the score, when it did; the outcome is then <see cref="MatchOutcome.None"/>.</summary>
    public string? Refusal { get; init; }
    /// <summary>The entry fee given back for a refused paid match, cents.</summary>
    public int RefundedCents { get; init; }
    /// <summary>The score is still being checked: the outcome is not known yet.</summary>
    public bool Checking { get; init; }

    /// <summary>A score set against the opponent's.</summary>
    public static MatchResult Compare(long id, string tournamentId, long seed, double score, MatchOpponent? opponent) =>
        new(id, tournamentId, seed, score, opponent, OutcomeOf(score, opponent));

    public static MatchOutcome OutcomeOf(double score, MatchOpponent? opponent) =>
        opponent == null ? MatchOutcome.None
        : score > opponent.Score ? MatchOutcome.Win
        : score < opponent.Score ? MatchOutcome.Lose
        : MatchOutcome.Draw;

    /// <summary>
    /// The results of a match as stored: the comparison of a scored one, the refusal of a refused one (with
    /// the score it claimed and no outcome), the claim of one still being checked; null when no score came.
    /// </summary>
    public static MatchResult? Of(TournexMatch m) => m.State switch
    {
        MatchState.Refused => new MatchResult(m.Id, m.Tournament.Id, m.Seed, m.ClaimedScore ?? 0, m.Opponent, MatchOutcome.None)
        {
            Refusal = m.Refusal ?? "the score was refused",
            RefundedCents = m.RefundedCents,
        },
        MatchState.Checking when m.ClaimedScore is double claimed => Compare(m.Id, m.Tournament.Id, m.Seed, claimed, m.Opponent) with { Checking = true },
        _ => m.Score is double s ? Compare(m.Id, m.Tournament.Id, m.Seed, s, m.Opponent) : null,
    };
}

/// <summary>What the platform's own screens are asked to show.</summary>
public enum TournexScreenRequest
{
    /// <summary>The game launched the platform (its lobby).</summary>
    Launch,
    /// <summary>The game hands the player back after a match.</summary>
    Return,
}

/// <summary>One value of the player's progression data; its text is invariant-culture.</summary>
public readonly record struct ProgressionValue(string Text)
{
    public override string ToString() => Text;
}

