/*
 * Pins down how StoredKeys puts values on disk: key names, defaults, the moment of saving and the
 * text form of dates. Values go in through the typed keys and are read back after NewRuntime has
 * reopened the same folder, while raw reads through rt.Prefs and OnDisk check the names and texts
 * themselves. Most steps switch on the kind of key, because reading and writing belong to the
 * typed classes. Warnings in the log are part of the result: expected for an unreadable value, and
 * an error in the ordinary cases that check for them.
 */
using Velmora.Engine.Storage;
using Velmora.Game.progression;

namespace Velmora.Game.Tests.progression;

public class StoredKeysTests : ProgressionTest
{
    /// <summary>
    /// Names of the number keys whose default is 1; the others must read as 0. Changing a default
    /// in StoredKeys means changing this set too.
    /// </summary>
    static readonly HashSet<string> DefaultOne = ["PlayerLevel", "CurrentDay", "haptic", "MusicVolume", "SFXVolume", "sound", "music"];

    /// <summary>
    /// Single throws if the name is missing or occurs twice.
    /// </summary>
    static StoredKey Key(string name) => StoredKeys.All.Single(k => k.Name == name);

    [Fact]
    public void Fresh_install_reads_every_key_as_its_default_and_writes_nothing()
    {
        // Two keys with one name would overwrite each other's value.
        Assert.Distinct(StoredKeys.All.Select(k => k.Name));
        foreach (var key in StoredKeys.All)
        {
            Assert.False(key.IsPresent, key.Name);
            switch (key)
            {
                case IntKey k: Assert.Equal(DefaultOne.Contains(k.Name) ? 1 : 0, k.Get()); break;
                case FloatKey k: Assert.Equal(DefaultOne.Contains(k.Name) ? 1f : 0f, k.Get()); break;
                case DateTextKey k:
                    // Get cannot tell a missing date from a stored DateTime.MinValue; TryGet can.
                    Assert.Equal(DateTime.MinValue, k.Get());
                    Assert.False(k.TryGet(out _));
                    break;
                case PackedDateKey k: Assert.False(k.TryGet(out _)); break;
                // Makes a new kind of key fail here until a case is added for it.
                default: Assert.Fail($"{key.Name} has no typed read"); break;
            }
        }
        rt.Tick(1 / 60f);
        // Reading defaults must not create the file, not even when the frame ends.
        Assert.False(File.Exists(Path.Combine(dir, Prefs.FileName)));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Every_key_round_trips_through_the_data_folder()
    {
        // Whole seconds, because the text form drops fractions. The claim time below carries
        // milliseconds and single ticks, which the packed form has to keep.
        var day = new DateTime(2024, 11, 30, 23, 59, 58);
        var claim = new DateTime(2025, 6, 1, 8, 30, 15, 123, DateTimeKind.Utc).AddTicks(4567);
        // Numbers the keys from 1 in the order of All, so writing and reading agree on a value of
        // its own for each key, and a mix-up between two keys shows.
        void Each(Action<StoredKey, int> act) { int i = 0; foreach (var k in StoredKeys.All) act(k, ++i); }

        Each((key, i) =>
        {
            switch (key)
            {
                case IntKey k: k.Set(int.MaxValue - i); break;
                // Eighths are exact in binary, so the value can be compared without a tolerance.
                case FloatKey k: k.Set(i / 8f); break;
                case DateTextKey k: k.Set(day.AddDays(-i)); break;
                case PackedDateKey k: k.Set(claim.AddDays(i)); break;
            }
        });
        StoredKeys.CardBought(3).Set(1);
        StoredKeys.BGBought(0).Set(1);
        StoredKeys.CashGamesPlayedLevel(2).Set(7);
        StoredKeys.MissionInitialValue("Pot 3 balls").Set(4);
        StoredKeys.MissionCompleted("Pot 3 balls").Set(1);
        StoredKeys.Achievement("Sharpshooter").Set(1);
        rt.Tick(1 / 60f);

        NewRuntime();
        Each((key, i) =>
        {
            switch (key)
            {
                case IntKey k: Assert.Equal(int.MaxValue - i, k.Get()); break;
                case FloatKey k: Assert.Equal(i / 8f, k.Get()); break;
                case DateTextKey k: Assert.Equal(day.AddDays(-i), k.Get()); break;
                case PackedDateKey k:
                    Assert.True(k.TryGet(out var back));
                    Assert.Equal(claim.AddDays(i), back);
                    // DateTime equality ignores the kind, so it needs its own check.
                    Assert.Equal(DateTimeKind.Utc, back.Kind);
                    break;
            }
        });
        // The names are spelled out because they are the format on disk: renaming one would cut
        // players off from their stored progress.
        Assert.Equal(1, rt.Prefs.GetInt("CardBought_3"));
        Assert.Equal(1, rt.Prefs.GetInt("BGBought_0"));
        Assert.Equal(7, rt.Prefs.GetInt("CashGamesPlayed_Level2"));
        Assert.Equal(4, rt.Prefs.GetInt("Pot 3 balls_InitialValue"));
        Assert.Equal(1, rt.Prefs.GetInt("Pot 3 balls"));
        Assert.Equal(1, rt.Prefs.GetInt("Sharpshooter"));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Keys_marked_for_saving_reach_the_disk_at_once_the_others_at_the_end_of_the_frame()
    {
        StoredKeys.LifetimeScore.Set(50);
        // Set after LifetimeScore, so that key's immediate save cannot carry this value along.
        StoredKeys.GamesWon.Set(2);
        var disk = OnDisk();
        Assert.Equal(50, disk.GetInt("LifetimeScore"));
        Assert.False(disk.HasKey("GamesWon"));
        rt.Tick(1 / 60f);
        Assert.Equal(2, OnDisk().GetInt("GamesWon"));
    }

    [Fact]
    public void Mission_baseline_defaults_to_the_callers_value_and_titles_are_keys_verbatim()
    {
        var baseline = StoredKeys.MissionInitialValue("Win 5");
        // 17 is returned only while nothing is stored; once 4 is there, the argument no longer
        // counts.
        Assert.Equal(17, baseline.Get(17));
        baseline.Set(4);
        Assert.Equal(4, baseline.Get(17));

        StoredKeys.TotalCoins.Set(250);
        // Titles get no prefix, so an achievement named like another key reads that key's value.
        Assert.Equal(250, StoredKeys.Achievement("TotalCoins").Get());
    }

    [Theory]
    [InlineData("de-DE", "ar-SA")]
    [InlineData("ar-SA", "de-DE")]
    public void Dates_are_stored_in_the_invariant_culture_whatever_the_thread_culture(string writer, string reader)
    {
        UseCulture(writer);
        // The half second is lost on the way: the text ends at :09, and so does the date read
        // back.
        StoredKeys.LastSavedDate.Set(new DateTime(2024, 3, 7, 18, 5, 9, 500));
        var claim = new DateTime(2025, 1, 1, 12, 0, 0, DateTimeKind.Local);
        StoredKeys.LastClaimTime.Set(claim);
        Assert.Equal("03/07/2024 18:05:09", rt.Prefs.GetString("LastSavedDate"));
        // The clock time as written, 638713296000000000 ticks, with the sign bit set for Local:
        // minus 9223372036854775808 gives this number. No zone offset enters, so it is the same on
        // any machine.
        Assert.Equal("-8584658740854775808", rt.Prefs.GetString("LastClaimTime"));
        rt.Tick(1 / 60f);

        UseCulture(reader);
        NewRuntime();
        Assert.Equal(new DateTime(2024, 3, 7, 18, 5, 9), StoredKeys.LastSavedDate.Get());
        Assert.True(StoredKeys.LastClaimTime.TryGet(out var back));
        Assert.Equal((claim, DateTimeKind.Local), (back, back.Kind));
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// The expected text is the tick count with the kind in the top two bits. Unspecified adds
    /// nothing and Utc adds 4611686018427387904, so 638712864000000000 becomes 5250398882427387904
    /// in the first row.
    /// </summary>
    public static TheoryData<DateTime, string> PackedCases => new()
    {
        { new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc), "5250398882427387904" },
        { new DateTime(2025, 1, 1, 12, 0, 0, DateTimeKind.Local), "-8584658740854775808" },
        { DateTime.MinValue, "0" },
        { DateTime.MaxValue, "3155378975999999999" },
        { new DateTime(DateTime.MaxValue.Ticks, DateTimeKind.Utc), "7767064994427387903" },
        { new DateTime(638712864000000001, DateTimeKind.Unspecified), "638712864000000001" },
    };

    [Theory]
    [MemberData(nameof(PackedCases))]
    public void Claim_time_is_stored_packed_with_every_tick_and_its_kind(DateTime value, string text)
    {
        StoredKeys.LastClaimTime.Set(value);
        Assert.Equal(text, OnDisk().GetString("LastClaimTime"));
        // ToBinary shifts a Local value by the machine's zone offset, so the comparison holds on
        // any machine only for the other kinds.
        if (value.Kind != DateTimeKind.Local) Assert.Equal(value.ToBinary(), StoredDate.Pack(value));

        NewRuntime();
        Assert.True(StoredKeys.LastClaimTime.TryGet(out var back));
        Assert.Equal((value.Ticks, value.Kind), (back.Ticks, back.Kind));
    }

    /// <summary>
    /// The last number does fit 64 bits, but without its two kind bits it leaves
    /// 4611686018427387903 ticks, more than the 3155378975999999999 of DateTime.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("TotalCoins", "12abc")]
    [InlineData("PlayerLevel", "2")]                          // text where a whole number belongs
    [InlineData("ChestFillAmount", "int:3")]
    [InlineData("LastSavedDate", "31.12.2024 23:00:00")]      // written in another culture's format
    [InlineData("LastSavedDate", "int:5")]
    [InlineData("LastSpinTime", "")]
    [InlineData("LastClaimTime", "638712864000000000x")]
    [InlineData("LastClaimTime", "99999999999999999999")]     // beyond 64 bits
    [InlineData("LastClaimTime", "9223372036854775807")]      // ticks past the last date
    public void Unreadable_stored_value_reads_as_the_default_with_a_warning_and_stays_stored(string name, string raw)
    {
        // The prefix "int:" stores a real integer, which puts the wrong type under a float or date
        // key; other values go in as text.
        if (raw.StartsWith("int:")) rt.Prefs.SetInt(name, int.Parse(raw[4..])); else rt.Prefs.SetString(name, raw);
        rt.Prefs.Save();
        NewRuntime();

        switch (Key(name))
        {
            case IntKey k: Assert.Equal(k.Default, k.Get()); break;
            case FloatKey k: Assert.Equal(k.Default, k.Get()); break;
            case DateTextKey k:
                Assert.False(k.TryGet(out _));
                Assert.Equal(DateTime.MinValue, k.Get());
                break;
            case PackedDateKey k: Assert.False(k.TryGet(out _)); break;
        }
        // The warning has to name the key in quotes, so that the bad entry can be found.
        Assert.Contains(log.Warnings, w => w.Contains($"\"{name}\""));

        rt.Tick(1 / 60f);
        // A failed read must not replace the entry with the default, even after a frame has ended.
        // "(gone)" would show that it was removed.
        var disk = OnDisk();
        if (raw.StartsWith("int:")) Assert.Equal(int.Parse(raw[4..]), disk.GetInt(name)); else Assert.Equal(raw, disk.GetString(name, "(gone)"));
    }

    [Fact]
    public void Stored_value_equal_to_the_default_is_read_without_a_warning()
    {
        // A stored value may equal the default, so getting the default back is no sign of an
        // unreadable entry.
        StoredKeys.CurrentDay.Set(1);
        StoredKeys.TotalCoins.Set(0);
        StoredKeys.MusicVolume.Set(1f);
        Assert.Equal((1, 0, 1f), (StoredKeys.CurrentDay.Get(), StoredKeys.TotalCoins.Get(), StoredKeys.MusicVolume.Get()));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Non_finite_floats_are_refused_and_a_stored_nan_reads_as_the_default()
    {
        StoredKeys.MusicVolume.Set(0.25f);
        // Refused, so the 0.25 stays. On the next line the key was absent and must stay absent.
        StoredKeys.MusicVolume.Set(float.NaN);
        StoredKeys.SFXVolume.Set(float.PositiveInfinity);
        Assert.Equal(0.25f, StoredKeys.MusicVolume.Get());
        Assert.False(StoredKeys.SFXVolume.IsPresent);
        rt.Tick(1 / 60f);
        Assert.Equal(0.25f, OnDisk().GetFloat("MusicVolume"));

        // Goes around the typed key's check, so this time Get has to catch the value and return
        // the default 1.
        rt.Prefs.SetFloat("sound", float.NaN);
        Assert.Equal(1f, StoredKeys.Sound.Get());
        Assert.Contains(log.Warnings, w => w.Contains("\"sound\""));
    }
}
