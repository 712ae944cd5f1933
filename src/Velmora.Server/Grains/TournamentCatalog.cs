/*
 * Turns the lobby's tournaments into the rules the server works with and looks them up by id. Make
 * stores each rule value as invariant text with its kind beside it; ToInfo uses the kind to
 * rebuild typed JSON, while ToVerify passes the text on as it is. Both hand out copies of the
 * dictionaries, because the records in All are shared by every caller of Find.
 */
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

    /// <summary>
    /// The kind picks the JSON type: an "int" rule stored as "50" becomes the number 50, and a rule
    /// with no known kind stays a string.
    /// </summary>
    public TournamentInfo ToInfo() => new(Id, Name, Kind, EntryFeeCents, PrizeCents, new(GameParameters),
        Rules.ToDictionary(r => r.Key, r => RuleKinds.GetValueOrDefault(r.Key) switch
        {
            "int" => JsonSerializer.SerializeToElement(long.Parse(r.Value, CultureInfo.InvariantCulture)),
            "bool" => JsonSerializer.SerializeToElement(r.Value == "1"),
            _ => JsonSerializer.SerializeToElement(r.Value),
        }));

    public VerifyTournament ToVerify() => new(Id, Kind, EntryFeeCents, new(GameParameters), new(Rules));
}

/// <summary>The tournaments the server offers: the lobby's.</summary>
public static class TournamentCatalog
{
    public static readonly IReadOnlyList<TournamentRules> All = Lobby.Tournaments.Select(Make).ToList();

    /// <summary>
    /// Ids are compared exactly, case included; an unknown id gives null, which callers must
    /// handle.
    /// </summary>
    public static TournamentRules? Find(string? id) => All.FirstOrDefault(t => t.Id == id);

    static TournamentRules Make(LobbyTournament t)
    {
        var values = t.NumberRules.ToDictionary(r => r.Key, r => r.Value.ToString(CultureInfo.InvariantCulture));
        var kinds = values.Keys.ToDictionary(k => k, _ => "int");
        // Text rules go in last, so a key present in both sets ends up with the text value and the
        // kind "text" together.
        foreach (var (k, v) in t.TextRules) { values[k] = v; kinds[k] = "text"; }
        return new TournamentRules(t.Id, t.Name, t.Kind, t.EntryFeeCents, t.PrizeCents, new(t.GameParameters), values, kinds);
    }
}
