using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Velmora.Services.Tournex;

/// <summary>One released shot: the values applied to the cue ball, the clock at release, and the table it was played from.</summary>
/// <param name="N">The shot's number in the match, from 1.</param>
/// <param name="Angle">The aim, degrees (0 along +x, 90 along +z).</param>
/// <param name="DirX">The impulse's direction on the cloth, x.</param>
/// <param name="DirZ">The impulse's direction on the cloth, z.</param>
/// <param name="Strength">The fraction of full strength, in (0, 1].</param>
/// <param name="SpinX">The spin offset to the side, within the unit circle.</param>
/// <param name="SpinY">The spin offset up.</param>
/// <param name="Clock">Seconds left on the match clock at release.</param>
/// <param name="Table">Fingerprint of the balls' positions at release.</param>
/// <param name="Points">Points scored before the shot.</param>
/// <param name="Lives">Cue-ball lives left before the shot.</param>
public sealed record RecordedShot(int N, float Angle, float DirX, float DirZ, float Strength, float SpinX, float SpinY,
    float Clock, string Table, int Points, int Lives);

/// <summary>A power-up choice: what was offered, what was taken, and the clock when it took effect.</summary>
/// <param name="AfterShot">Shots released before it took effect.</param>
public sealed record RecordedPowerUp(int AfterShot, int[] Offered, int Chosen, float Clock);

/// <summary>How the match ended and the score it gave.</summary>
public sealed record RecordedEnding(string Kind, int Score, int Base, int TrickShots, int TimeBonus, float Clock, string Table, int Shots);

/// <summary>Why a record could not be read at all (it is no record this game reads).</summary>
public sealed class MatchRecordFormatException(string message) : Exception(message);

/// <summary>
/// Everything that decides a match and is not fixed by its seed: each shot as it was applied, each
/// power-up choice and the ending, versioned JSON whose numbers read back bit for bit.
/// </summary>
public sealed class MatchRecord
{
    /// <summary>The version this game writes and the newest it reads.</summary>
    public const int CurrentVersion = 1;
    /// <summary>The value of "format" that marks a match record.</summary>
    public const string Format = "velmora-match-record";
    /// <summary>The seconds on the clock at the start of a match.</summary>
    public const float StartClockSeconds = 120f;
    /// <summary>Seconds the extra-time power-up puts on the clock.</summary>
    public const float ExtraTimeSeconds = 30f;
    /// <summary>The id of the extra-time power-up.</summary>
    public const int ExtraTimeKind = 4;
    /// <summary>The largest record file read, bytes (a match of several hundred shots is far below).</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    public const string TableClear = "table-clear", LivesOut = "lives-out", TimeOut = "time-out";

    public int Version { get; init; } = CurrentVersion;
    public long Seed { get; init; }
    /// <summary>The platform's match, when it was one (0 otherwise).</summary>
    public long MatchId { get; init; }
    public string Tournament { get; init; } = "";
    /// <summary>The match offered power-ups.</summary>
    public bool PowerUps { get; init; }
    /// <summary>The tournament's entry fee in cents (absent in records written before it was kept).</summary>
    public int? EntryFeeCents { get; init; }
    public float StartClock { get; init; } = StartClockSeconds;
    public List<RecordedShot> Shots { get; init; } = new();
    public List<RecordedPowerUp> Choices { get; init; } = new();
    public RecordedEnding? Ending { get; set; }

    // ----- writing -----

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The shortest text that reads back as exactly this float.</summary>
    static string F(float v) => v.ToString("R", Inv);

    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"format\": \"").Append(Format).Append("\",\n");
        sb.Append("  \"version\": ").Append(Version.ToString(Inv)).Append(",\n");
        sb.Append("  \"seed\": ").Append(Seed.ToString(Inv)).Append(",\n");
        sb.Append("  \"match\": ").Append(MatchId.ToString(Inv)).Append(",\n");
        sb.Append("  \"tournament\": ").Append(JsonSerializer.Serialize(Tournament)).Append(",\n");
        sb.Append("  \"power_ups\": ").Append(PowerUps ? "true" : "false").Append(",\n");
        if (EntryFeeCents is int fee) sb.Append("  \"entry_fee\": ").Append(fee.ToString(Inv)).Append(",\n");
        sb.Append("  \"start_clock\": ").Append(F(StartClock)).Append(",\n");
        sb.Append("  \"shots\": [");
        for (int i = 0; i < Shots.Count; i++)
        {
            var s = Shots[i];
            sb.Append(i == 0 ? "\n" : ",\n").Append("    {\"n\": ").Append(s.N.ToString(Inv))
              .Append(", \"angle\": ").Append(F(s.Angle)).Append(", \"dir\": [").Append(F(s.DirX)).Append(", ").Append(F(s.DirZ))
              .Append("], \"strength\": ").Append(F(s.Strength)).Append(", \"spin\": [").Append(F(s.SpinX)).Append(", ").Append(F(s.SpinY))
              .Append("], \"clock\": ").Append(F(s.Clock)).Append(", \"table\": ").Append(JsonSerializer.Serialize(s.Table))
              .Append(", \"points\": ").Append(s.Points.ToString(Inv)).Append(", \"lives\": ").Append(s.Lives.ToString(Inv)).Append('}');
        }
        sb.Append(Shots.Count > 0 ? "\n  ],\n" : "],\n");
        sb.Append("  \"power_up_choices\": [");
        for (int i = 0; i < Choices.Count; i++)
        {
            var c = Choices[i];
            sb.Append(i == 0 ? "\n" : ",\n").Append("    {\"after_shot\": ").Append(c.AfterShot.ToString(Inv))
              .Append(", \"offered\": [").Append(string.Join(", ", c.Offered.Select(o => o.ToString(Inv))))
              .Append("], \"chosen\": ").Append(c.Chosen.ToString(Inv)).Append(", \"clock\": ").Append(F(c.Clock)).Append('}');
        }
        sb.Append(Choices.Count > 0 ? "\n  ],\n" : "],\n");
        sb.Append("  \"ending\": ");
        if (Ending is not { } e) sb.Append("null");
        else
            sb.Append("{\"kind\": ").Append(JsonSerializer.Serialize(e.Kind)).Append(", \"score\": ").Append(e.Score.ToString(Inv))
              .Append(", \"base\": ").Append(e.Base.ToString(Inv)).Append(", \"trick_shots\": ").Append(e.TrickShots.ToString(Inv))
              .Append(", \"time_bonus\": ").Append(e.TimeBonus.ToString(Inv)).Append(", \"clock\": ").Append(F(e.Clock))
              .Append(", \"table\": ").Append(JsonSerializer.Serialize(e.Table)).Append(", \"shots\": ").Append(e.Shots.ToString(Inv)).Append('}');
        sb.Append("\n}\n");
        return sb.ToString();
    }

    // ----- reading -----

    /// <summary>Reads a record; a text that is not one (cut short, foreign, of a newer version, malformed) throws <see cref="MatchRecordFormatException"/> with the reason.</summary>
    public static MatchRecord Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new MatchRecordFormatException("the file is empty");
        if (text.Length > MaxBytes) throw new MatchRecordFormatException($"the file is larger than {MaxBytes} bytes");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 }); }
        catch (JsonException ex) { throw new MatchRecordFormatException("it is not complete JSON (" + OneLine(ex.Message) + ")"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var format)
                || format.ValueKind != JsonValueKind.String || format.GetString() != Format)
                throw new MatchRecordFormatException("it is not a match record (no \"format\": \"" + Format + "\")");
            int version = Int(root, "version");
            if (version > CurrentVersion)
                throw new MatchRecordFormatException($"it is a record of version {version}, newer than this game reads ({CurrentVersion})");
            if (version < 1) throw new MatchRecordFormatException($"its version {version} is not one this game wrote");
            var record = new MatchRecord
            {
                Version = version,
                Seed = Long(root, "seed"),
                MatchId = Long(root, "match"),
                Tournament = Str(root, "tournament"),
                PowerUps = Bool(root, "power_ups"),
                EntryFeeCents = root.TryGetProperty("entry_fee", out _) ? Int(root, "entry_fee") : null,
                StartClock = Float(root, "start_clock"),
            };
            foreach (var s in Arr(root, "shots"))
            {
                var dir = Pair(s, "dir");
                var spin = Pair(s, "spin");
                record.Shots.Add(new RecordedShot(Int(s, "n"), Float(s, "angle"), dir.a, dir.b, Float(s, "strength"), spin.a, spin.b,
                    Float(s, "clock"), Str(s, "table"), Int(s, "points"), Int(s, "lives")));
            }
            foreach (var c in Arr(root, "power_up_choices"))
                record.Choices.Add(new RecordedPowerUp(Int(c, "after_shot"), Arr(c, "offered").Select(o => IntOf(o, "offered")).ToArray(),
                    Int(c, "chosen"), Float(c, "clock")));
            var end = Prop(root, "ending");
            if (end.ValueKind != JsonValueKind.Null)
                record.Ending = new RecordedEnding(Str(end, "kind"), Int(end, "score"), Int(end, "base"), Int(end, "trick_shots"),
                    Int(end, "time_bonus"), Float(end, "clock"), Str(end, "table"), Int(end, "shots"));
            return record;
        }
    }

    static string OneLine(string s) => s.ReplaceLineEndings(" ");

    static JsonElement Prop(JsonElement o, string name)
    {
        if (o.ValueKind != JsonValueKind.Object || !o.TryGetProperty(name, out var v))
            throw new MatchRecordFormatException($"\"{name}\" is missing");
        return v;
    }

    static int IntOf(JsonElement v, string name) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw new MatchRecordFormatException($"\"{name}\" is not a whole number");

    static int Int(JsonElement o, string name) => IntOf(Prop(o, name), name);

    static long Long(JsonElement o, string name)
    {
        var v = Prop(o, name);
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) ? l : throw new MatchRecordFormatException($"\"{name}\" is not a whole number");
    }

    static bool Bool(JsonElement o, string name)
    {
        var v = Prop(o, name);
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new MatchRecordFormatException($"\"{name}\" is not true or false"),
        };
    }

    static string Str(JsonElement o, string name)
    {
        var v = Prop(o, name);
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new MatchRecordFormatException($"\"{name}\" is not text");
    }

    // read from the number's own text, so it comes back as the float that was written
    static float FloatOf(JsonElement v, string name)
    {
        if (v.ValueKind != JsonValueKind.Number || !float.TryParse(v.GetRawText(), NumberStyles.Float, Inv, out var f) || !float.IsFinite(f))
            throw new MatchRecordFormatException($"\"{name}\" is not a finite number");
        return f;
    }

    static float Float(JsonElement o, string name) => FloatOf(Prop(o, name), name);

    static (float a, float b) Pair(JsonElement o, string name)
    {
        var v = Prop(o, name);
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) throw new MatchRecordFormatException($"\"{name}\" is not a pair of numbers");
        return (FloatOf(v[0], name), FloatOf(v[1], name));
    }

    static IEnumerable<JsonElement> Arr(JsonElement o, string name)
    {
        var v = Prop(o, name);
        if (v.ValueKind != JsonValueKind.Array) throw new MatchRecordFormatException($"\"{name}\" is not a list");
        return v.EnumerateArray().ToList();
    }

    // ----- rules -----

    /// <summary>Seconds left as whole seconds, halves to the even neighbour; never negative (as the score screen counts them).</summary>
    public static int RoundSeconds(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0) return 0;
        return (int)Math.Min(int.MaxValue, Math.Round((double)seconds, MidpointRounding.ToEven));
    }

    /// <summary>
    /// The first rule the record breaks, or null. Shots are numbered in order, their values are ones a
    /// player can give, the clock never runs backwards except by the extra-time power-up and never goes
    /// below zero, and the ending's parts add up to a time bonus the last reading allows.
    /// </summary>
    /// <summary>
    /// Why this record is not one of <paramref name="match"/>: its seed, match, tournament, power-ups
    /// and entry fee must be the platform's. Null when they all are.
    /// </summary>
    public string? MismatchWith(TournexMatch match)
    {
        var t = match.Tournament;
        if (Seed != match.Seed)
            return "the record is of a table dealt from seed " + Seed.ToString(Inv) + "; this match was dealt seed " + match.Seed.ToString(Inv);
        if (MatchId != match.Id)
            return MatchId == 0 ? "the record names no match of the platform; this is match " + match.Id.ToString(Inv)
                                : "the record is of match " + MatchId.ToString(Inv) + ", not of this one (" + match.Id.ToString(Inv) + ")";
        if (Tournament != t.Id) return $"the record is of the tournament '{Tournament}'; this match is of '{t.Id}'";
        bool offered = TournexSession.HasPowerUps(t);
        if (PowerUps && !offered) return $"the tournament '{t.Id}' offers no power-ups";
        if (!PowerUps && offered) return $"the tournament '{t.Id}' offers power-ups; the record plays without them";
        if (EntryFeeCents is int fee && fee != t.EntryFeeCents)
            return $"the record's entry fee ({Cents(fee)}) is not the tournament's ({Cents(t.EntryFeeCents)})";
        return null;
    }

    static string Cents(int cents) => "$" + (cents / 100m).ToString("0.00", Inv);

    public string? BrokenRule()
    {
        if (Ending is not { } end) return "the record has no ending: the match was not finished";
        if (StartClock != StartClockSeconds) return $"the clock starts at {F(StartClock)} s, not {F(StartClockSeconds)} s";
        for (int i = 0; i < Shots.Count; i++)
        {
            var s = Shots[i];
            if (s.N != i + 1)
                return s.N > i + 1 ? $"shot {i + 1} is missing (the shots run {(i == 0 ? "" : $"… {i}, ")}{s.N})"
                                   : $"shot {s.N} comes again after shot {i}";
            if (!(s.Strength > 0 && s.Strength <= 1)) return $"shot {s.N} has strength {F(s.Strength)}, outside (0, 1]";
            if (s.SpinX * s.SpinX + s.SpinY * s.SpinY > 1.0001f) return $"shot {s.N} has a spin offset outside the cue ball";
            if (s.DirX * s.DirX + s.DirZ * s.DirZ < 1e-12f) return $"shot {s.N} has no direction";
            if (s.Lives < 1) return $"shot {s.N} is played with no cue-ball life left";
        }
        if (end.Shots != Shots.Count) return $"the ending counts {end.Shots} shots; the record holds {Shots.Count}";

        // the clock, event by event: every reading at most what the one before allows
        float allowed = StartClock;
        string previous = "the start";
        int choice = 0;
        var choices = Choices.OrderBy(c => c.AfterShot).ToList();
        if (!choices.Select(c => c.AfterShot).SequenceEqual(Choices.Select(c => c.AfterShot))) return "the power-up choices are out of order";
        for (int i = 0; i <= Shots.Count; i++)
        {
            for (; choice < choices.Count && choices[choice].AfterShot == i; choice++)
            {
                var c = choices[choice];
                if (!PowerUps) return $"a power-up was chosen after shot {i} in a match without power-ups";
                if (!c.Offered.Contains(c.Chosen))
                    return $"the power-up chosen after shot {i} ({c.Chosen}) was not offered ({string.Join(", ", c.Offered)})";
                if (c.Offered.Length != 3 || c.Offered.Distinct().Count() != 3) return $"the power-up offer after shot {i} is not three different kinds";
                if (Clock(c.Clock, allowed, previous, $"the power-up choice after shot {i}") is { } bad) return bad;
                allowed = c.Chosen == ExtraTimeKind ? c.Clock + ExtraTimeSeconds : c.Clock;
                previous = $"the power-up choice after shot {i}";
            }
            if (i == Shots.Count) break;
            var s = Shots[i];
            if (Clock(s.Clock, allowed, previous, $"shot {s.N}") is { } broken) return broken;
            allowed = s.Clock;
            previous = $"shot {s.N}";
        }
        if (choice < choices.Count) return $"a power-up is chosen after shot {choices[choice].AfterShot}; the match has {Shots.Count}";
        if (Clock(end.Clock, allowed, previous, "the ending") is { } late) return late;

        switch (end.Kind)
        {
            case TimeOut when end.Clock != 0: return $"the match ended on time with {F(end.Clock)} s still on the clock";
            case TimeOut or TableClear or LivesOut: break;
            default: return $"the ending \"{end.Kind}\" is not one a match has";
        }
        int bonus = RoundSeconds(end.Clock);
        if (end.TimeBonus != bonus) return $"the time bonus {end.TimeBonus} is not what the last reading ({F(end.Clock)} s) allows ({bonus})";
        if ((long)end.Base + end.TrickShots + end.TimeBonus != end.Score)
            return $"the score {end.Score} is not its parts added up ({end.Base} + {end.TrickShots} + {end.TimeBonus})";
        return null;
    }

    static string? Clock(float reading, float allowed, string previous, string what)
    {
        if (reading < 0) return $"the clock is below zero at {what} ({F(reading)} s)";
        if (reading > allowed)
            return $"the clock runs backwards at {what}: {F(reading)} s after {F(allowed)} s at {previous}";
        return null;
    }
}
