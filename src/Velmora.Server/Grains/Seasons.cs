using System.Globalization;

namespace Velmora.Server.Grains;

/// <summary>Rolling leaderboard seasons: back to back, of a fixed length, counted from a Monday.</summary>
public static class Seasons
{
    static readonly DateTime Epoch = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The first instant of the season holding <paramref name="utc"/>.</summary>
    public static DateTime StartOf(DateTime utc, TimeSpan length)
    {
        long n = (long)Math.Floor((utc - Epoch).Ticks / (double)length.Ticks);
        return Epoch + TimeSpan.FromTicks(n * length.Ticks);
    }

    /// <summary>A season's id: the moment it starts, as an ISO date (and time when it does not start at midnight).</summary>
    public static string IdOf(DateTime utc, TimeSpan length) => Format(StartOf(utc, length));

    public static string Format(DateTime start) => start.TimeOfDay == TimeSpan.Zero
        ? start.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)
        : start.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    /// <summary>The start of the season with that id, or null when it names none.</summary>
    public static DateTime? Parse(string? id, TimeSpan length)
    {
        if (string.IsNullOrWhiteSpace(id) || id.Length > 20) return null;
        if (!DateTime.TryParseExact(id, ["yyyy-MM-dd", "yyyy-MM-dd'T'HH:mm:ss'Z'"], CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var start)) return null;
        return StartOf(start, length) == start ? start : null;
    }
}
