using System.Globalization;
using System.Text;

namespace Velmora.Services.Leaderboard;

/// <summary>One score of a player who plays elsewhere (another device, a bot of the platform).</summary>
public sealed record GuestScore(string Key, string Name, double Score);

public sealed partial class LocalLeaderboard
{
    /// <summary>The id prefix of players whose scores come from elsewhere.</summary>
    public const string GuestIdPrefix = "guest-";

    /// <summary>
    /// Records scores of players who play elsewhere, as their own devices would post them: each key is one
    /// player (made on first sight, with a discriminator that depends only on the name), and each
    /// player's best score is kept. Needs no sign-in; the answer is how many entries changed.
    /// </summary>
    public Task<int> AddGuestScoresAsync(IReadOnlyList<GuestScore> scores, string leaderboardId = DefaultLeaderboardId,
        string environment = DefaultEnvironment)
    {
        var list = scores.ToArray();
        return Call("adding other players' scores", () =>
        {
            RequireLeaderboard(leaderboardId);
            if (!options.Environments.Contains(environment))
                throw new LeaderboardException(LeaderboardErrorKind.NotFound, "the environment '" + environment + "' does not exist");
            foreach (var g in list)
            {
                if (string.IsNullOrEmpty(g.Key)) throw new LeaderboardException(LeaderboardErrorKind.InvalidArgument, "a guest score has no key");
                if (ValidateName(g.Name) is { } refusal) throw new LeaderboardException(LeaderboardErrorKind.InvalidArgument, refusal);
                if (double.IsNaN(g.Score) || double.IsInfinity(g.Score))
                    throw new LeaderboardException(LeaderboardErrorKind.InvalidArgument, "the score is not a finite number");
            }
            return store.Use("adding other players' scores", c =>
            {
                using var tx = c.BeginTransaction();
                int changed = 0;
                foreach (var g in list)
                {
                    var id = GuestIdPrefix + g.Key;
                    if (LeaderboardStore.ScalarOf(c, "SELECT 1 FROM players WHERE id = $id;", ("$id", id)) == null)
                    {
                        var disc = GuestDiscriminator(g.Name);
                        for (int tries = 0; Taken(c, id, g.Name, disc); tries++)
                        {
                            if (tries >= 50) throw new LeaderboardException(LeaderboardErrorKind.ServiceError, "no free discriminator for the name");
                            disc = ((int.Parse(disc, CultureInfo.InvariantCulture) + 1) % 10000).ToString("0000", CultureInfo.InvariantCulture);
                        }
                        LeaderboardStore.Execute(c, "INSERT INTO players(id, name, discriminator, created_utc) VALUES ($id, $n, $d, $t);",
                            ("$id", id), ("$n", g.Name), ("$d", disc), ("$t", FormatTime(clock())));
                    }
                    var old = LeaderboardStore.ScalarOf(c, "SELECT score FROM scores WHERE environment = $e AND leaderboard_id = $b AND player_id = $p;",
                        ("$e", environment), ("$b", leaderboardId), ("$p", id));
                    if (old != null && g.Score <= Convert.ToDouble(old, CultureInfo.InvariantCulture)) continue;
                    LeaderboardStore.Execute(c, """
                        INSERT INTO scores(environment, leaderboard_id, player_id, score, achieved_seq, updated_utc)
                        VALUES ($e, $b, $p, $s, $q, $t)
                        ON CONFLICT(environment, leaderboard_id, player_id)
                        DO UPDATE SET score = excluded.score, achieved_seq = excluded.achieved_seq, updated_utc = excluded.updated_utc;
                        """,
                        ("$e", environment), ("$b", leaderboardId), ("$p", id), ("$s", g.Score),
                        ("$q", Interlocked.Increment(ref achievedSeq)), ("$t", FormatTime(clock())));
                    changed++;
                }
                tx.Commit();
                return changed;
            });
        });
    }

    // FNV-1a of the name: the same guest gets the same discriminator on every machine
    static string GuestDiscriminator(string name)
    {
        uint h = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(name)) h = (h ^ b) * 16777619;
        return (h % 10000).ToString("0000", CultureInfo.InvariantCulture);
    }
}
