using System.Text.Json;

namespace Velmora.Platform;

/// <summary>The kinds of tournament, as written in the API.</summary>
public static class TournamentKinds
{
    public const string Practice = "practice";
    public const string HeadToHead = "head-to-head";
}

/// <summary>A tournament of the lobby: its game parameters (text) and rules (numbers, flags or text).</summary>
public sealed record TournamentInfo(
    string Id,
    string Name,
    string Kind,
    int EntryFeeCents,
    int PrizeCents,
    Dictionary<string, string> GameParameters,
    Dictionary<string, JsonElement> Rules);

/// <summary>GET /v1/tournaments.</summary>
public sealed record TournamentList(List<TournamentInfo> Tournaments);
