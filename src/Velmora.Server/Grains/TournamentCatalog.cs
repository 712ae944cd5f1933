using System.Globalization;
using System.Text.Json;
using Velmora.Platform;

namespace Velmora.Server.Grains;

/// <summary>A tournament's rules as the server keeps them.</summary>
[GenerateSerializer, Immutable]
public sealed record TournamentRules(
    [property: Id(0)] string Id,
    [property: Id(1)] string Name,
    [property: Id(2)] string Kind,
    [property: Id(3)] int EntryFeeCents,
    [property: Id(4)] int PrizeCents,
    [property: Id(5)] Dictionary<string, string> GameParameters,
    [property: Id(6)] Dictionary<string, string> Rules,
    [property: Id(7)] Dictionary<string, string> RuleKinds)
{
    public bool IsHeadToHead => Kind == TournamentKinds.HeadToHead;

    /// <summary>Head-to-head for money: counts as a cash game.</summary>
    public bool IsCash => IsHeadToHead && EntryFeeCents > 0;

    public TournamentInfo ToInfo() => new(Id, Name, Kind, EntryFeeCents, PrizeCents, new(GameParameters),
        Rules.ToDictionary(r => r.Key, r => RuleKinds.GetValueOrDefault(r.Key) switch
        {
            "int" => JsonSerializer.SerializeToElement(long.Parse(r.Value, CultureInfo.InvariantCulture)),
            "bool" => JsonSerializer.SerializeToElement(r.Value == "1"),
            _ => JsonSerializer.SerializeToElement(r.Value),
        }));

    public VerifyTournament ToVerify() => new(Id, Kind, EntryFeeCents, new(GameParameters), new(Rules));
}

/// <summary>The tournaments the server offers: the same lobby as the game's built-in platform.</summary>
public static class TournamentCatalog
{
    public static readonly IReadOnlyList<TournamentRules> All =
    [
        Make("practice", "Practice Table", TournamentKinds.Practice, 0, 0, 1),
        Make("practice-power", "Power-up Practice", TournamentKinds.Practice, 0, 0, 1, rules: [("verss", "1")]),
        Make("duel-free", "Friendly Duel", TournamentKinds.HeadToHead, 0, 0, 2),
        Make("duel-1", "Duel", TournamentKinds.HeadToHead, 100, 180, 2),
        Make("duel-power-2", "Power Duel", TournamentKinds.HeadToHead, 200, 360, 2, parameters: [("verss", "1")]),
    ];

    public static TournamentRules? Find(string? id) => All.FirstOrDefault(t => t.Id == id);

    static TournamentRules Make(string id, string name, string kind, int fee, int prize, int players,
        (string, string)[]? parameters = null, (string, string)[]? rules = null)
    {
        var inv = CultureInfo.InvariantCulture;
        var values = new Dictionary<string, string>
        {
            ["players"] = players.ToString(inv), ["attempts"] = "1",
            ["entry_fee_cents"] = fee.ToString(inv), ["prize_cents"] = prize.ToString(inv),
        };
        var kinds = values.Keys.ToDictionary(k => k, _ => "int");
        foreach (var (k, v) in rules ?? []) { values[k] = v; kinds[k] = "text"; }
        return new TournamentRules(id, name, kind, fee, prize, (parameters ?? []).ToDictionary(p => p.Item1, p => p.Item2), values, kinds);
    }
}
