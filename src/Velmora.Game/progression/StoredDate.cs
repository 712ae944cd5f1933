using System.Globalization;

namespace Velmora.Game.progression;

/// <summary>
/// The two text forms dates take in the preferences store. Both use the invariant culture, so a stored
/// value reads back the same whatever the device's language.
/// </summary>
public static class StoredDate
{
    /// <summary>The culture every stored date and number is written and parsed with.</summary>
    public static readonly CultureInfo Culture = CultureInfo.InvariantCulture;

    const ulong TicksMask = (1UL << 62) - 1;

    /// <summary>General date with long time: "MM/dd/yyyy HH:mm:ss". No time-zone mark; sub-second parts are dropped.</summary>
    public static string ToText(DateTime value) => value.ToString(Culture);

    /// <summary>The exact form <see cref="ToText"/> writes.</summary>
    public const string TextFormat = "MM/dd/yyyy HH:mm:ss";

    /// <summary>
    /// Parses date text in the exact form the store writes; false for anything else, so a date written in
    /// another culture's order ("10.02.2027") is never read as a different day. The result's kind is unspecified.
    /// </summary>
    public static bool TryParseText(string? text, out DateTime value)
    {
        if (!string.IsNullOrWhiteSpace(text) &&
            DateTime.TryParseExact(text, TextFormat, Culture, DateTimeStyles.AllowWhiteSpaces, out value))
            return true;
        value = default;
        return false;
    }

    /// <summary>Packs a date into one 64-bit value: ticks in the low 62 bits, the kind in the top two.</summary>
    public static long Pack(DateTime value) => (long)((ulong)value.Ticks | ((ulong)value.Kind << 62));

    /// <summary>Undoes <see cref="Pack"/>; false when the ticks lie beyond the last representable date.</summary>
    public static bool TryUnpack(long packed, out DateTime value)
    {
        ulong ticks = (ulong)packed & TicksMask;
        if (ticks > (ulong)DateTime.MaxValue.Ticks) { value = default; return false; }
        var kind = ((ulong)packed >> 62) switch
        {
            0 => DateTimeKind.Unspecified,
            1 => DateTimeKind.Utc,
            _ => DateTimeKind.Local,   // 3 is a local time in the ambiguous daylight-saving hour
        };
        value = new DateTime((long)ticks, kind);
        return true;
    }

    /// <summary>The decimal text of the packed value.</summary>
    public static string ToPackedText(DateTime value) => Pack(value).ToString(Culture);

    /// <summary>Parses the decimal text of a packed value and unpacks it.</summary>
    public static bool TryParsePacked(string? text, out DateTime value)
    {
        if (long.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
                          Culture, out long packed))
            return TryUnpack(packed, out value);
        value = default;
        return false;
    }
}
