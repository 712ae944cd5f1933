/*
 * Fills the tournament tables once with the built-in list and reads them back as Tournament
 * objects. SeedTournaments writes each tournament with its game parameters and its typed rules,
 * storing every rule as a kind and a text; LoadTournaments reverses this through RuleValue. The
 * kind names written by the one must therefore match those read by the other. FindTournament
 * searches the list held in memory and does not query the store.
 */
using System.Globalization;

namespace Velmora.Services.Tournex;

public sealed partial class LocalTournex
{
    void SeedTournaments()
    {
        store.Use("seeding the tournaments", 0, c =>
        {
            // Once the marker exists nothing is written, so a change to DefaultTournaments does
            // not reach a store that is already seeded.
            if (TournexStore.ScalarOf(c, "SELECT value FROM meta WHERE key = $k;", ("$k", SeededKey)) != null) return 0;
            // The marker is committed together with the rows. If an insert throws, neither
            // remains, and the next call seeds again from the start.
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
                    // The runtime type picks the kind: 180L becomes ("int", "180") and the string
                    // "1" becomes ("text", "1"). There is no arm for a boxed int, which would be
                    // stored as text, so whole-number rules must be long.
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
            TournexStore.Execute(c, "INSERT INTO meta(key, value) VALUES ($k, $v);", ("$k", SeededKey), ("$v", "1"));
            tx.Commit();
            return 0;
        });
    }

    static IEnumerable<Tournament> DefaultTournaments()
    {
        static Dictionary<string, object> Rules(long players, long fee, long prize, params (string, object)[] more)
        {
            // The extra pairs are written last, so one that repeats a base key replaces its value.
            var d = new Dictionary<string, object> { ["players"] = players, ["attempts"] = 1L, ["entry_fee_cents"] = fee, ["prize_cents"] = prize };
            foreach (var (k, v) in more) d[k] = v;
            return d;
        }
        // One empty dictionary is shared by several tournaments, so it must not be modified.
        var none = new Dictionary<string, string>();
        yield return new Tournament("practice", "Practice Table", TournamentKind.Practice, 0, 0, none, Rules(1, 0, 0));
        // Power-ups switched on through the rules table only.
        yield return new Tournament("practice-power", "Power-up Practice", TournamentKind.Practice, 0, 0, none, Rules(1, 0, 0, ("verss", "1")));
        yield return new Tournament("duel-free", "Friendly Duel", TournamentKind.HeadToHead, 0, 0, none, Rules(2, 0, 0));
        // Fee and prize are given twice, in cents, once for the tournament and once for its rules;
        // change both together.
        yield return new Tournament("duel-1", "Duel", TournamentKind.HeadToHead, 100, 180, none, Rules(2, 100, 180));
        yield return new Tournament("duel-power-2", "Power Duel", TournamentKind.HeadToHead, 200, 360,
            new Dictionary<string, string> { ["verss"] = "1" }, Rules(2, 200, 360));
    }

    List<Tournament> LoadTournaments()
    {
        return store.Use("reading the tournaments", new List<Tournament>(), c =>
        {
            // The tournament rows are read in full first, so that their reader is closed before
            // the queries for parameters and rules run on the same connection.
            var rows = new List<(string Id, string Name, int Kind, int Fee, int Prize)>();
            using (var cmd = TournexStore.Command(c, "SELECT id, name, kind, entry_fee_cents, prize_cents FROM tournaments ORDER BY sort, id;"))
            using (var r = cmd.ExecuteReader())
                while (r.Read()) rows.Add((r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4)));
            var list = new List<Tournament>(rows.Count);
            foreach (var row in rows)
            {
                var pars = new Dictionary<string, string>();
                using (var cmd = TournexStore.Command(c, "SELECT key, value FROM tournament_params WHERE tournament_id = $t;", ("$t", row.Id)))
                using (var r = cmd.ExecuteReader())
                    while (r.Read()) pars[r.GetString(0)] = r.GetString(1);
                var rules = new Dictionary<string, object>();
                using (var cmd = TournexStore.Command(c, "SELECT key, value_kind, value FROM tournament_rules WHERE tournament_id = $t;", ("$t", row.Id)))
                using (var r = cmd.ExecuteReader())
                    while (r.Read()) rules[r.GetString(0)] = RuleValue(r.GetString(1), r.GetString(2));
                // A stored number that names no TournamentKind loads as Practice instead of
                // failing the whole list.
                var kind = Enum.IsDefined((TournamentKind)row.Kind) ? (TournamentKind)row.Kind : TournamentKind.Practice;
                list.Add(new Tournament(row.Id, row.Name, kind, row.Fee, row.Prize, pars, rules));
            }
            return list;
        });
    }

    /// <summary>
    /// A number that does not parse falls through to the last arm and comes back as its text: "int"
    /// with "12x" gives the string "12x". For "bool", any text other than "1" is false. Callers
    /// must therefore test the type of a value before using it.
    /// </summary>
    static object RuleValue(string kind, string text) => kind switch
    {
        "int" when long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l) => l,
        "float" when double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) => d,
        "bool" => text == "1",
        _ => text,
    };

    Tournament? FindTournament(string? id)
    {
        // Ids are compared exactly, including case, and an unknown id gives null.
        foreach (var t in tournaments) if (t.Id == id) return t;
        return null;
    }
}
