using System.Globalization;

namespace Velmora.Platform;

/// <summary>A score as submitted: text, read the same way by every platform.</summary>
public static class ScoreText
{
    /// <summary>Reads a score text strictly: invariant digits, optional point and exponent, finite, not negative.</summary>
    public static bool TryParse(string? text, out double score)
    {
        score = 0;
        if (string.IsNullOrEmpty(text) || text.Length > 32) return false;
        if (!double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v) || v < 0) return false;
        score = v == 0 ? 0 : v;
        return true;
    }
}
