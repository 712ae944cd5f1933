/*
 * Keeps the notification schedule as JSON on disk, going through private DTO classes whose texts
 * may be null, so gaps in the file are filled or refused before the game's records are built.
 * LocalNotifications calls Load once on construction, adopts the returned lists as its own, and
 * hands them back to Save after changes. Load takes the file whole or not at all: one bad entry
 * sends it aside and an empty schedule comes back. With an empty folder name Path is null and
 * neither method touches the disk.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmora.Engine;

namespace Velmora.Services.Notifications;

/// <summary>
/// The schedule's file in the data folder ("notifications.json"): channels, scheduled notifications and
/// the next id. Written atomically; an unreadable file is kept aside and the schedule starts empty.
/// </summary>
internal sealed class NotificationsFile
{
    public const string FileName = "notifications.json";
    /// <summary>
    /// Load refuses a file with another number, so raising this without converting older files sets
    /// players' schedules aside.
    /// </summary>
    const int Version = 1;

    public string? Path { get; }

    /// <summary>Where an unreadable file was moved on load, or null.</summary>
    public string? KeptAsidePath { get; private set; }

    /// <summary>
    /// System.IO.Path is spelled out because the property Path hides it here.
    /// </summary>
    public NotificationsFile(string dataDir) =>
        Path = string.IsNullOrEmpty(dataDir) ? null : System.IO.Path.Combine(dataDir, FileName);

    public sealed record Contents(int NextId, List<NotificationChannel> Channels, List<ScheduledNotification> Scheduled);

    public Contents Load()
    {
        // New lists on each call, since the caller goes on to change them; ids start at 1.
        var empty = new Contents(1, new(), new());
        if (Path == null || !File.Exists(Path)) return empty;
        try
        {
            // A file holding just the JSON word null deserializes to null without an error, so it
            // is turned into one here.
            var dto = JsonSerializer.Deserialize<FileDto>(File.ReadAllBytes(Path), Json)
                      ?? throw new JsonException("the file is empty");
            if (dto.Version != Version) throw new JsonException("unknown version " + dto.Version.ToString(CultureInfo.InvariantCulture));
            var channels = (dto.Channels ?? new()).Select(c => new NotificationChannel(
                Required(c.Id, "a channel id"), c.Name ?? "", c.Description ?? "", c.Importance)).ToList();
            // ToList runs the conversions inside the try, so a bad entry is caught below. File
            // order is kept; LocalNotifications sorts on opening.
            var scheduled = (dto.Scheduled ?? new()).Select(s => new ScheduledNotification(
                s.Id, Required(s.Channel, "a channel"), s.Title ?? "", s.Text ?? "", s.SmallIcon ?? "", s.LargeIcon ?? "",
                ParseUtc(s.FireUtc), TimeSpan.FromSeconds(Math.Max(0, s.RepeatSeconds)))).ToList();
            // Never hands out an id still in the schedule: a stored 3 with a highest id of 7 gives
            // 8, while a stored 12 stays 12.
            int next = Math.Max(dto.NextId, scheduled.Count == 0 ? 1 : scheduled.Max(s => s.Id) + 1);
            return new Contents(next, channels, scheduled);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or FormatException or OverflowException)
        {
            // A failed move must not escape either, as this runs in LocalNotifications'
            // constructor.
            try { KeptAsidePath = DataFolder.KeepAside(Path); }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException) { KeptAsidePath = null; }
            Log.Warning("[Notifications] the schedule file '" + Path + "' is not readable (" + ex.Message + ")"
                        + (KeptAsidePath == null ? "" : "; kept aside as '" + KeptAsidePath + "'") + "; starting with an empty schedule");
            return empty;
        }
    }

    /// <summary>Writes the file; false (logged once) when the data folder refuses.</summary>
    public bool Save(Contents contents)
    {
        if (Path == null) return true;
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
        try
        {
            // The JSON is complete in memory before the file is touched.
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
    /// Throws JsonException because Load's catch handles that type.
    /// </summary>
    static string Required(string? value, string what) =>
        string.IsNullOrEmpty(value) ? throw new JsonException("an entry has no " + what) : value;

    /// <summary>
    /// The quoted Z is matched as plain text, so the styles are what make the result UTC. FFF makes
    /// the fraction optional: 08:00:00Z and 08:00:00.250Z both parse.
    /// </summary>
    static DateTime ParseUtc(string? text) =>
        DateTime.ParseExact(text ?? throw new JsonException("an entry has no fire time"), "yyyy-MM-dd'T'HH:mm:ss.FFF'Z'",
            CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    /// <summary>
    /// Property names become keys, NextId as next_id, so renaming a DTO property changes the file
    /// format.
    /// </summary>
    static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.SnakeCaseLower) },
    };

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

    sealed class ScheduledDto
    {
        public int Id { get; set; }
        public string? Channel { get; set; }
        public string? Title { get; set; }
        public string? Text { get; set; }
        public string? SmallIcon { get; set; }
        public string? LargeIcon { get; set; }
        public string? FireUtc { get; set; }
        /// <summary>
        /// Whole seconds: 90.5 s is stored as 90. Send refuses repeats between zero and one second,
        /// which would be cut to 0 and read back as firing once.
        /// </summary>
        public long RepeatSeconds { get; set; }
    }
}
