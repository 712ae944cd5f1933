namespace Velmora.Platform;

/// <summary>A tournament the lobby offers from the start; every one also has the rules players, attempts, entry_fee_cents and prize_cents (whole numbers).</summary>
public sealed record LobbyTournament(
    string Id,
    string Name,
    string Kind,
    int EntryFeeCents,
    int PrizeCents,
    int Players,
    IReadOnlyDictionary<string, string> GameParameters,
    IReadOnlyDictionary<string, string> TextRules)
{
    /// <summary>The whole-number rules, in the order they are listed.</summary>
    public IEnumerable<(string Key, long Value)> NumberRules =>
        [("players", Players), ("attempts", 1), ("entry_fee_cents", EntryFeeCents), ("prize_cents", PrizeCents)];
}

/// <summary>The tournaments of the lobby, the same on the built-in platform and on the server.</summary>
public static class Lobby
{
    static readonly Dictionary<string, string> None = new();
    static readonly Dictionary<string, string> PowerUps = new() { ["verss"] = "1" };

    public static readonly IReadOnlyList<LobbyTournament> Tournaments =
    [
        new("practice", "Practice Table", TournamentKinds.Practice, 0, 0, 1, None, None),
        // Power-ups switched on through the rules table only.
        new("practice-power", "Power-up Practice", TournamentKinds.Practice, 0, 0, 1, None, PowerUps),
        new("duel-free", "Friendly Duel", TournamentKinds.HeadToHead, 0, 0, 2, None, None),
        new("duel-1", "Duel", TournamentKinds.HeadToHead, 100, 180, 2, None, None),
        new("duel-power-2", "Power Duel", TournamentKinds.HeadToHead, 200, 360, 2, PowerUps, None),
    ];
}
