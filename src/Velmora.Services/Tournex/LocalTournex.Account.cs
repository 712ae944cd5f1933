/*
 * Keeps the signed-in player in two places: CurrentPlayer in memory, and a meta row under
 * CurrentPlayerKey from which LoadCurrentPlayer reads the player back. SignIn checks the input
 * with Validate, finds or creates the player by display name in one transaction, and changes the
 * memory state only once the store has returned a player. It then hands over to
 * RestoreRunningMatch, which relies on CurrentPlayer being set already. SignOut undoes the pointer
 * and the memory state but leaves player and match rows in place.
 */
using Microsoft.Data.Sqlite;
using Velmora.Engine;

namespace Velmora.Services.Tournex;

public sealed partial class LocalTournex
{
    /// <summary>Checks a display name and an avatar address; returns the refusal or null, with the cleaned values.</summary>
    public static string? Validate(string? displayName, string? avatarUrl, out string name, out string avatar)
    {
        name = (displayName ?? "").Trim();
        avatar = (avatarUrl ?? "").Trim();
        // Lengths are measured after trimming, so a name of spaces only counts as empty.
        if (name.Length == 0) return "the display name is empty";
        if (name.Length > MaxNameLength) return "the display name is longer than " + MaxNameLength + " characters";
        foreach (char ch in name)
            if (char.IsControl(ch)) return "the display name holds a control character";
        // An avatar is optional: null or blank text is accepted and comes back as an empty string.
        if (avatar.Length == 0) return null;
        if (avatar.Length > MaxAvatarUrlLength) return "the avatar address is too long";
        if (!Uri.TryCreate(avatar, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
            return "the avatar address is not an http or https address";
        return null;
    }

    public SignInResult SignIn(string? displayName, string? avatarUrl)
    {
        var error = Validate(displayName, avatarUrl, out var name, out var avatar);
        if (error != null)
        {
            Log.Warning("[Tournex] sign-in refused: " + error);
            return new SignInResult(null, error);
        }
        var now = clock();
        // Drops the fraction of a second, so 10:15:30.75 becomes 10:15:30.
        now = new DateTime(now.Ticks - now.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Utc);
        var player = store.Use<TournexPlayer?>("sign-in", null, c =>
        {
            using var tx = c.BeginTransaction();
            // The trimmed display name is the identity: signing in again with it finds the same
            // id, and only the avatar may change.
            var found = ReadPlayer(c, "SELECT id, display_name, avatar_url, created_utc FROM players WHERE display_name = $n;", ("$n", name));
            if (found == null)
            {
                found = new TournexPlayer("p-" + Guid.NewGuid().ToString("N"), name, avatar, now);
                TournexStore.Execute(c, "INSERT INTO players(id, display_name, avatar_url, created_utc) VALUES ($id, $n, $a, $t);",
                    ("$id", found.Id), ("$n", name), ("$a", avatar), ("$t", FormatTime(now)));
            }
            else if (found.AvatarUrl != avatar)
            {
                TournexStore.Execute(c, "UPDATE players SET avatar_url = $a WHERE id = $id;", ("$a", avatar), ("$id", found.Id));
                found = found with { AvatarUrl = avatar };
            }
            // Committed together with the player, so the pointer cannot name a player whose insert
            // was rolled back.
            TournexStore.Execute(c, "INSERT INTO meta(key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value;",
                ("$k", CurrentPlayerKey), ("$v", found.Id));
            tx.Commit();
            return found;
        });
        if (player == null) return new SignInResult(null, "the platform could not store the player");
        // Must run before CurrentPlayer is replaced. The same player signing in again keeps the
        // open match, and RestoreRunningMatch then returns at once.
        if (CurrentPlayer?.Id != player.Id) ClearMatch();
        CurrentPlayer = player;
        Log.Info("[Tournex] signed in as " + player.DisplayName);
        RestoreRunningMatch();
        return new SignInResult(player, null);
    }

    public void SignOut()
    {
        store.Use("sign-out", 0, c => TournexStore.Execute(c, "DELETE FROM meta WHERE key = $k;", ("$k", CurrentPlayerKey)));
        CurrentPlayer = null;
        ClearMatch();
    }

    TournexPlayer? LoadCurrentPlayer()
    {
        // The join gives no row, hence null, when the pointer is missing or names no stored
        // player.
        return store.Use<TournexPlayer?>("reading the current player", null, c =>
            ReadPlayer(c, "SELECT p.id, p.display_name, p.avatar_url, p.created_utc FROM players p JOIN meta m ON m.value = p.id WHERE m.key = $k;",
                ("$k", CurrentPlayerKey)));
    }

    /// <summary>
    /// Columns are read by position, so each query must select id, display name, avatar and
    /// creation time in that order.
    /// </summary>
    static TournexPlayer? ReadPlayer(SqliteConnection c, string sql, params (string, object?)[] args)
    {
        using var cmd = TournexStore.Command(c, sql, args);
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        return new TournexPlayer(r.GetString(0), r.GetString(1), r.GetString(2), ParseTime(r.GetString(3)));
    }
}
