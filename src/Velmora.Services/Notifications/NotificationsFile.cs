/*
 * Turns the schedule that LocalNotifications holds in memory into one JSON file and back. Load
 * runs once, in that class's constructor, which adopts the lists it returns; after that, each
 * change passes the whole state to Save, which rewrites the file in full. Load must come first,
 * because it decides through keepOff whether Save may write at all. Private data classes stand
 * between the records and the JSON, so that Load can judge raw values entry by entry before it
 * builds a record from them.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmora.Engine;
using Velmora.Engine.Storage;

namespace Velmora.Services.Notifications;

/// <summary>
/// The schedule's file in the data folder ("notifications.json"): channels, scheduled notifications and
/// the next id. Written atomically. A file that cannot be used at all is kept aside and the schedule starts
/// empty; an entry that cannot be used (a missing field, a time out of range) is left out, the rest kept and
/// the file copied aside. A file the system refuses to read is left as it is and never saved over.
/// </summary>
internal sealed class NotificationsFile
{
    public const string FileName = "notifications.json";
    /// <summary>
    /// Save writes this number and Load accepts no other, so raising it sends every existing file
    /// down the path that keeps it aside and starts empty.
    /// </summary>
    const int Version = 1;

    /// <summary>The largest schedule file read.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>The longest repeat interval a notification may have.</summary>
    public static readonly TimeSpan MaxRepeat = TimeSpan.FromDays(366);

    /// <summary>
    /// Null means the schedule lives in memory: Load then returns empty contents and Save reports
    /// success without writing.
    /// </summary>
    public string? Path { get; }

    /// <summary>Where an unreadable file was moved (or, with some entries left out, copied) on load, or null.</summary>
    public string? KeptAsidePath { get; private set; }

    /// <summary>Set when the file could not be read although it may be fine: nothing is saved over it.</summary>
    string? keepOff;

    /// <summary>
    /// Inside this class the name Path means the property, so the framework's type has to be
    /// written out in full.
    /// </summary>
    public NotificationsFile(string dataDir) =>
        Path = string.IsNullOrEmpty(dataDir) ? null : System.IO.Path.Combine(dataDir, FileName);

    /// <summary>
    /// The lists are shared, not copied: LocalNotifications keeps changing the ones it got from
    /// Load and hands the same ones to Save.
    /// </summary>
    public sealed record Contents(int NextId, List<NotificationChannel> Channels, List<ScheduledNotification> Scheduled);

    public Contents Load()
    {
        // Ids start at 1 in a fresh schedule, which keeps them apart from the -1 that Send returns
        // for a refusal.
        var empty = new Contents(1, new(), new());
        if (Path == null) return empty;
        var read = DataFile.Read(Path, MaxFileBytes);
        // No file yet is an ordinary first start: nothing is logged, and keepOff stays null so the
        // first Save can create it.
        if (read.Failure == ReadFailure.Missing) return empty;
        // These failures say nothing about the content, so this branch must return before the code
        // below that moves a bad file away.
        if (read.Failure is ReadFailure.Denied or ReadFailure.Failed)
        {
            keepOff = read.Problem;
            Log.Warning("[Notifications] the schedule file '" + Path + "' cannot be read (" + read.Problem + "); it is left as it is and this session's schedule is not saved");
            DataNotices.Report(Path, $"The reminder schedule ({FileName}) cannot be read ({read.Problem}); it is left as it is, and this session's reminders are not kept.");
            return empty;
        }
        var left = new List<string>();
        Contents contents;
        try
        {
            // Other read failures join the broken JSON in the catch below; the exception type lets
            // the notice there show the actual problem instead of "it is not a schedule".
            if (!read.Ok) throw new InvalidDataException(read.Problem);
            using var doc = JsonDocument.Parse(read.Bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            // A missing version, or a number that does not fit an int, counts as 0 and is
            // therefore refused.
            int version = root.TryGetProperty("version", out var v) && v.TryGetInt32(out var n) ? n : 0;
            if (version != Version) throw new JsonException("unknown version " + version.ToString(CultureInfo.InvariantCulture));
            var channels = new List<NotificationChannel>();
            foreach (var c in Entries<ChannelDto>(root, "channels", left))
            {
                if (string.IsNullOrEmpty(c.Id)) left.Add("a channel without an id");
                else channels.Add(new NotificationChannel(c.Id, c.Name ?? "", c.Description ?? "", c.Importance));
            }
            var scheduled = new List<ScheduledNotification>();
            foreach (var s in Entries<ScheduledDto>(root, "scheduled", left))
            {
                // Checked before TimeSpan.FromSeconds, which throws on overflow, and the catch
                // below does not take that exception. Both ends are allowed: 0 fires once, and 366
                // days is 31,622,400 s.
                if (s.RepeatSeconds < 0 || s.RepeatSeconds > (long)MaxRepeat.TotalSeconds)
                {
                    left.Add("a notification repeating every " + s.RepeatSeconds.ToString(CultureInfo.InvariantCulture) + " s");
                    continue;
                }
                if (!TryParseUtc(s.FireUtc, out var fire) || s.Channel is null or "")
                {
                    left.Add("a notification without " + (s.Channel is null or "" ? "a channel" : "a fire time"));
                    continue;
                }
                // Entries stay in file order here; the LocalNotifications constructor sorts them
                // through TakeDue before Update relies on the soonest being first.
                scheduled.Add(new ScheduledNotification(s.Id, s.Channel, s.Title ?? "", s.Text ?? "", s.SmallIcon ?? "", s.LargeIcon ?? "",
                    fire, TimeSpan.FromSeconds(s.RepeatSeconds)));
            }
            int nextId = root.TryGetProperty("next_id", out var ni) && ni.TryGetInt32(out var nn) ? nn : 1;
            // The next id must exceed every id kept, even if next_id is missing or too low: with
            // next_id 3 and ids 2 and 7 the result is 8. The sum is done in long so that an id of
            // int.MaxValue is capped rather than wrapping to a negative number.
            int next = Math.Max(nextId, scheduled.Count == 0 ? 1 : (int)Math.Min(int.MaxValue, scheduled.Max(s => (long)s.Id) + 1));
            contents = new Contents(next, channels, scheduled);
        }
        catch (Exception ex) when (ex is JsonException or InvalidDataException)
        {
            try { KeptAsidePath = DataFolder.KeepAside(Path); }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException) { KeptAsidePath = null; }
            Log.Warning("[Notifications] the schedule file '" + Path + "' is not readable (" + ex.Message + ")"
                        + (KeptAsidePath == null ? "" : "; kept aside as '" + KeptAsidePath + "'") + "; starting with an empty schedule");
            string why = ex is InvalidDataException ? ex.Message : "it is not a schedule";
            DataNotices.Report(Path, KeptAsidePath == null
                ? $"The reminder schedule ({FileName}) could not be read ({why}); reminders start afresh."
                : $"The reminder schedule ({FileName}) could not be read ({why}); it is kept as {System.IO.Path.GetFileName(KeptAsidePath)} and reminders start afresh.");
            return empty;
        }
        // The original stays in place and only a copy is made, because the next Save writes just
        // the entries that were kept and would erase the others.
        if (left.Count > 0)
        {
            try { KeptAsidePath = DataFolder.KeepCopy(Path); }
            catch (Exception copyEx) when (copyEx is IOException or UnauthorizedAccessException) { KeptAsidePath = null; }
            Log.Warning("[Notifications] the schedule file '" + Path + "' has entries that cannot be used (" + string.Join(", ", left) + "); they are left out"
                        + (KeptAsidePath == null ? "" : " and the file is kept as '" + KeptAsidePath + "'"));
            DataNotices.Report(Path, (left.Count == 1 ? "One entry" : left.Count.ToString(CultureInfo.InvariantCulture) + " entries")
                + $" in the reminder schedule ({FileName}) could not be used and {(left.Count == 1 ? "was" : "were")} left out; the rest were kept"
                + (KeptAsidePath == null ? "." : $" (the file as it was is kept as {System.IO.Path.GetFileName(KeptAsidePath)})."));
        }
        return contents;
    }

    /// <summary>The entries of an array member that read as <typeparamref name="T"/>; the others are named in <paramref name="left"/>.</summary>
    static List<T> Entries<T>(JsonElement root, string member, List<string> left) where T : class
    {
        var list = new List<T>();
        // An absent or null member is simply an empty list, while any other non-array makes Load
        // reject the whole file.
        if (!root.TryGetProperty(member, out var array) || array.ValueKind == JsonValueKind.Null) return list;
        if (array.ValueKind != JsonValueKind.Array) throw new JsonException("\"" + member + "\" is not a list");
        foreach (var e in array.EnumerateArray())
        {
            // Each entry is read on its own, so one with, say, an unknown importance costs only
            // itself.
            try
            {
                if (e.Deserialize<T>(Json) is { } item) list.Add(item);
                else left.Add("an empty entry of " + member);
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException)
            {
                left.Add("an entry of " + member + " (" + ex.Message + ")");
            }
        }
        return list;
    }

    /// <summary>Writes the file; false (logged once) when the data folder refuses.</summary>
    public bool Save(Contents contents)
    {
        if (Path == null) return true;
        // Silent, since Load has already logged and reported the reason.
        if (keepOff != null) return false;
        // Fire times are cut to milliseconds and repeats to whole seconds, so 90.5 s is stored as
        // 90. Send refuses repeats under a second, so a repeating notification is not stored as 0,
        // which would mean once.
        var dto = new FileDto
        {
            Version = Version,
            NextId = contents.NextId,
            Channels = contents.Channels.Select(c => new ChannelDto { Id = c.Id, Name = c.Name, Description = c.Description, Importance = c.Importance }).ToList(),
            Scheduled = contents.Scheduled.Select(s => new ScheduledDto
            {
                Id = s.Id, Channel = s.ChannelId, Title = s.Title, Text = s.Text, SmallIcon = s.SmallIcon, LargeIcon = s.LargeIcon,
                FireUtc = s.FireUtc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture),
                RepeatSeconds = (long)s.RepeatInterval.TotalSeconds,
            }).ToList(),
        };
        // A failure leaves the schedule in memory untouched and sets no flag, so the next change
        // tries to write again.
        try
        {
            DataFolder.WriteAtomic(Path, JsonSerializer.SerializeToUtf8Bytes(dto, Json));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Once("notifications-save:" + Path, LogLevel.Warning,
                "[Notifications] the schedule cannot be written to '" + Path + "' (" + ex.Message + "); it lasts until the game closes");
            return false;
        }
    }

    /// <summary>
    /// The capital F's make the fraction optional, so "09:00:00Z" and "09:00:00.5Z" both parse as
    /// the time part. The quoted Z is mere text to the parser; the two styles are what make the
    /// result UTC. Null text gives false.
    /// </summary>
    static bool TryParseUtc(string? text, out DateTime utc) =>
        DateTime.TryParseExact(text, "yyyy-MM-dd'T'HH:mm:ss.FFF'Z'",
            CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out utc);

    /// <summary>
    /// The naming policy sets the file format: NextId becomes "next_id" and High becomes "high".
    /// Load looks up the top-level names as literal strings, so renaming a FileDto property means
    /// changing them too.
    /// </summary>
    static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.SnakeCaseLower) },
    };

    /// <summary>
    /// Used for writing only; Load walks the document itself, so that a bad entry does not fail the
    /// whole read.
    /// </summary>
    sealed class FileDto
    {
        public int Version { get; set; }
        public int NextId { get; set; }
        public List<ChannelDto>? Channels { get; set; }
        public List<ScheduledDto>? Scheduled { get; set; }
    }

    sealed class ChannelDto
    {
        public string? Id { get; set; }
        public string? Name { get; set; }
        public string? Description { get; set; }
        public NotificationImportance Importance { get; set; }
    }

    /// <summary>
    /// An absent field keeps its default: null text, which Load replaces or rejects, or a
    /// RepeatSeconds of 0, which fires once.
    /// </summary>
    sealed class ScheduledDto
    {
        public int Id { get; set; }
        public string? Channel { get; set; }
        public string? Title { get; set; }
        public string? Text { get; set; }
        public string? SmallIcon { get; set; }
        public string? LargeIcon { get; set; }
        public string? FireUtc { get; set; }
        public long RepeatSeconds { get; set; }
    }
}
