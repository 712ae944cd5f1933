using System.Globalization;

namespace Velmora.Server.Api;

/// <summary>What a player may call themselves and where their picture may come from.</summary>
public static class Checks
{
    public const int MaxNameLength = 32;
    public const int MaxAvatarUrlLength = 2048;

    /// <summary>The refusal of a name and avatar address, or null; gives back the trimmed values.</summary>
    public static string? Player(string? displayName, string? avatarUrl, out string name, out string avatar)
    {
        name = (displayName ?? "").Trim();
        avatar = (avatarUrl ?? "").Trim();
        if (name.Length == 0) return "the display name is empty";
        if (name.Length > MaxNameLength) return "the display name is longer than " + MaxNameLength + " characters";
        for (int i = 0; i < name.Length; i++)
        {
            char ch = name[i];
            if (char.IsControl(ch)) return "the display name holds a control character";
            // invisible marks that turn or hide text: a name must read as it is
            if (CharUnicodeInfo.GetUnicodeCategory(ch) == UnicodeCategory.Format) return "the display name holds an invisible formatting character";
            if (char.IsHighSurrogate(ch) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1])) { i++; continue; }
            if (char.IsSurrogate(ch)) return "the display name is not valid text";
        }
        if (avatar.Length == 0) return null;
        if (avatar.Length > MaxAvatarUrlLength) return "the avatar address is longer than " + MaxAvatarUrlLength + " characters";
        if (!Uri.TryCreate(avatar, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
            return "the avatar address is not an http or https address";
        if (!string.IsNullOrEmpty(uri.UserInfo)) return "the avatar address may not hold a user name or password";
        return null;
    }
}
