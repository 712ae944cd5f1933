/*
 * Fills the store's tournament tables once and reads them back into the list held in memory. The
 * constructor runs SeedTournaments before LoadTournaments, so a new database has its rows by the
 * time it is read. Seeding splits each rule into a kind and a text, and RuleValue joins the pair
 * into a typed value again on loading. FindTournament searches the loaded list and does not query
 * the database.
 */
using System.Globalization;
using Velmora.Engine;
using Velmora.Engine.Storage;
using Velmora.Platform;

namespace Velmora.Services.Tournex;

public sealed partial class LocalTournex
{
    void SeedTournaments()
    {
        store.Use("seeding the tournaments", 0, c =>
        {
            // The marker in meta decides, not the presence of tournaments: once it is set, rows
            // edited in the file are left alone and changed defaults do not reach that database.
            if (TournexStore.ScalarOf(c, "SELECT value FROM meta WHERE key = $k;", ("$k", SeededKey)) != null) return 0;
            using var tx = c.BeginTransaction();
            int sort = 0;
            foreach (var t in DefaultTournaments())
            {
                TournexStore.Execute(c, "INSERT OR REPLACE INTO tournaments(id, name, kind, entry_fee_cents, prize_cents, sort) VALUES ($id, $n, $k, $f, $p, $s);",
                    ("$id", t.Id), ("$n", t.Name), ("$k", (int)t.Kind), ("$f", t.EntryFeeCents), ("$p", t.PrizeCents), ("$s", sort++));
                foreach (var (key, value) in t.GameParameters)
                    TournexStore.Execute(c, "INSERT OR REPLACE INTO tournament_params(tournament_id, key, value) VALUES ($t, $k, $v);",
                        ("$t", t.Id), ("$k", key), ("$v", value));
                foreach (var (key, value) in t.Rules)
                {
                    // The case is picked by the boxed value's exact type: a long 5 becomes ("int",
                    // "5") and true becomes ("bool", "1"), while a boxed int or float would be
                    // stored as text and load as a string. "R" and the invariant culture let a
                    // double read back unchanged on any machine.
                    var (kind, text) = value switch
                    {
                        long l => ("int", l.ToString(CultureInfo.InvariantCulture)),
                        double d => ("float", d.ToString("R", CultureInfo.InvariantCulture)),
                        bool b => ("bool", b ? "1" : "0"),
                        _ => ("text", Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""),
                    };
                    TournexStore.Execute(c, "INSERT OR REPLACE INTO tournament_rules(tournament_id, key, value_kind, value) VALUES ($t, $k, $kind, $v);",
                        ("$t", t.Id), ("$k", key), ("$kind", kind), ("$v", text));
                }
            }
            // Written in the same transaction as the rows, so a seeding that throws halfway leaves
            // no marker and the next start tries again.
            TournexStore.Execute(c, "INSERT INTO meta(key, value) VALUES ($k, $v);", ("$k", SeededKey), ("$v", "1"));
            tx.Commit();
            return 0;
        });
    }

    static IEnumerable<Tournament> DefaultTournaments() => Lobby.Tournaments.Select(t =>
    {
        // Number and text rules share one dictionary: a text rule replaces a number rule of the
        // same key, while a key repeated among the number rules makes ToDictionary throw.
        var rules = t.NumberRules.ToDictionary(r => r.Key, r => (object)r.Value);
        foreach (var (k, v) in t.TextRules) rules[k] = v;
        return new Tournament(t.Id, t.Name, Tournament.KindOf(t.Kind), t.EntryFeeCents, t.PrizeCents, new Dictionary<string, string>(t.GameParameters), rules);
    });

    /// <summary>The tournaments in the store. A row that cannot be read (a number out of range, a value of the
    /// wrong kind) is left out and the rest kept; the row stays in the file, and the player is told.</summary>
    List<Tournament> LoadTournaments()
    {
        var skipped = new List<string>();
        var list = store.Use("reading the tournaments", new List<Tournament>(), c =>
        {
            var rows = new List<(string Id, string Name, int Kind, int Fee, int Prize)>();
            // The tournament rows are collected and this reader closed before the queries for each
            // one's settings and rules run on the same connection.
            using (var cmd = TournexStore.Command(c, "SELECT id, name, kind, entry_fee_cents, prize_cents FROM tournaments ORDER BY sort, id;"))
            using (var r = cmd.ExecuteReader())
                while (r.Read())
                {
                    if (ReadRow(() => (r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4))) is { } row) rows.Add(row);
                    else skipped.Add(r.IsDBNull(0) ? "a tournament without an id" : "tournament " + Convert.ToString(r.GetValue(0), CultureInfo.InvariantCulture));
                }
            var found = new List<Tournament>(rows.Count);
            foreach (var row in rows)
            {
                var pars = new Dictionary<string, string>();
                using (var cmd = TournexStore.Command(c, "SELECT key, value FROM tournament_params WHERE tournament_id = $t;", ("$t", row.Id)))
                using (var r = cmd.ExecuteReader())
                    while (r.Read())
                    {
                        // A bad setting or rule costs only itself; its tournament still loads
                        // without it.
                        if (ReadRow(() => (r.GetString(0), r.GetString(1))) is { } p) pars[p.Item1] = p.Item2;
                        else skipped.Add("a setting of tournament " + row.Id);
                    }
                var rules = new Dictionary<string, object>();
                using (var cmd = TournexStore.Command(c, "SELECT key, value_kind, value FROM tournament_rules WHERE tournament_id = $t;", ("$t", row.Id)))
                using (var r = cmd.ExecuteReader())
                    while (r.Read())
                    {
                        if (ReadRow(() => (r.GetString(0), r.GetString(1), r.GetString(2))) is { } rule) rules[rule.Item1] = RuleValue(rule.Item2, rule.Item3);
                        else skipped.Add("a rule of tournament " + row.Id);
                    }
                // An undefined kind does not drop the row: the tournament loads as Practice with
                // its stored fee and prize.
                var kind = Enum.IsDefined((TournamentKind)row.Kind) ? (TournamentKind)row.Kind : TournamentKind.Practice;
                found.Add(new Tournament(row.Id, row.Name, kind, row.Fee, row.Prize, pars, rules));
            }
            return found;
        });
        if (skipped.Count > 0)
        {
            Log.Warning("[Tournex] rows of the platform's database could not be read and are left out (" + string.Join(", ", skipped) + "); the rest are kept");
            // The log gets the details either way; the player's notice names a file, so it is
            // skipped for a store in memory.
            if (store.FilePath != null && !store.InMemory)
                DataNotices.Report(store.FilePath, (skipped.Count == 1 ? "One entry" : skipped.Count.ToString(CultureInfo.InvariantCulture) + " entries")
                    + " of the tournaments in " + TournexStore.FileName + " could not be read and " + (skipped.Count == 1 ? "is" : "are")
                    + " left out; every other tournament is kept.");
        }
        return list;
    }

    /// <summary>One row read by <paramref name="read"/>; null when a value in it is out of range or of the wrong kind.</summary>
    static T? ReadRow<T>(Func<T> read) where T : struct
    {
        // The struct constraint makes T? a Nullable, so null can only mean a failed read. Other
        // exceptions pass through and end the whole load.
        try { return read(); }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException or ArgumentException) { return null; }
    }

    /// <summary>
    /// Text that does not parse as its kind falls through to the last case: ("int", "12") gives the
    /// long 12, but ("int", "1.5") gives the string "1.5". Any bool text other than "1" is false.
    /// </summary>
    static object RuleValue(string kind, string text) => kind switch
    {
        "int" when long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l) => l,
        "float" when double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) => d,
        "bool" => text == "1",
        _ => text,
    };

    /// <summary>
    /// Ids must match exactly, case included; a null or unknown id gives null.
    /// </summary>
    Tournament? FindTournament(string? id)
    {
        foreach (var t in tournaments) if (t.Id == id) return t;
        return null;
    }
}
