namespace Velmora.Platform;

/// <summary>The tournament a record must belong to, as the re-player checks it.</summary>
public sealed record VerifyTournament(string Id, string Kind, int EntryFeeCents, Dictionary<string, string> GameParameters, Dictionary<string, string> Rules);

/// <summary>The match a record must be of: the one the server started.</summary>
public sealed record VerifyMatch(long Id, long Seed, VerifyTournament Tournament);

/// <summary>One line to a re-play worker: a record (its JSON text) and, when it must be bound to one, its match.</summary>
public sealed record VerifyRequest(long Id, string Record, VerifyMatch? Match);

/// <summary>One line from a re-play worker: whether the record holds, its score, why, and how long it took.</summary>
/// <param name="Format">False when the text is no record the game reads.</param>
public sealed record VerifyAnswer(long Id, bool Holds, int? Score, string Reason, double Ms, bool Format = true);
