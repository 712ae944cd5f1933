using System.Globalization;

namespace Velmora.Services.Tournex;

/// <summary>What a re-play of a match record found: whether the record holds, the score it gives, and why not.</summary>
/// <param name="Holds">The re-played match ended as the record says.</param>
/// <param name="Score">The score of the re-played match, when it got as far as an ending.</param>
/// <param name="Reason">Why the record does not hold (which shot diverged, or which rule it breaks); a summary when it holds.</param>
/// <param name="Milliseconds">How long the re-play took.</param>
public sealed record MatchVerdict(bool Holds, int? Score, string Reason, double Milliseconds = 0)
{
    public static MatchVerdict Refused(string reason) => new(false, null, reason);
}

/// <summary>Re-plays a match record and says whether it holds; called by the platform off the game's thread.</summary>
public interface IMatchVerifier
{
    MatchVerdict Verify(MatchRecord record, CancellationToken cancel);
}

/// <summary>The failure reasons of a submission that is refused for good (not lost on the way): they start with <see cref="Prefix"/>.</summary>
public static class ScoreRefusal
{
    public const string Prefix = "refused: ";

    public static string Make(string reason) => Prefix + reason;

    public static bool Is(string? reason) => reason != null && reason.StartsWith(Prefix, StringComparison.Ordinal);

    /// <summary>The reason without its marker.</summary>
    public static string Reason(string reason) => Is(reason) ? reason[Prefix.Length..] : reason;

    /// <summary>What the player is told about the entry of a refused match: given back when one was paid; empty otherwise.</summary>
    public static string EntryNote(int refundedCents) => refundedCents > 0 ? "Your " + Money(refundedCents) + " entry has been refunded." : "";

    /// <summary>Cents as dollars: "$1.00".</summary>
    public static string Money(int cents) =>
        "$" + (cents / 100).ToString(CultureInfo.InvariantCulture) + "." + (Math.Abs(cents) % 100).ToString("00", CultureInfo.InvariantCulture);
}
