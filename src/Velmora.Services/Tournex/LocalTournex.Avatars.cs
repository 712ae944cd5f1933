using System.Collections.Concurrent;
using System.Globalization;
using Velmora.Services.Images;
using Velmora.Services.Tournex.Screens;

namespace Velmora.Services.Tournex;

public sealed partial class LocalTournex
{
    /// <summary>Request path of painted avatar <c>index</c> on the avatar server.</summary>
    public static string AvatarPath(int index) => "/avatars/" + index.ToString(CultureInfo.InvariantCulture) + ".png";

    LoopbackImageServer? avatarServer;
    readonly object avatarGate = new();
    readonly ConcurrentDictionary<int, byte[]> avatarFiles = new();
    (TournexPlayer Stored, TournexPlayer Served)? lastServed;

    /// <summary>
    /// The player as the game sees it: a painted avatar's address is the one the platform's own avatar
    /// server answers on (started on first need, on a free loopback port); any other address is kept.
    /// </summary>
    TournexPlayer? WithServedAvatar(TournexPlayer? player)
    {
        if (player == null) return null;
        int index = TournexArt.AvatarIndex(player.AvatarUrl);
        if (index < 0) return player;
        if (lastServed is { } last && ReferenceEquals(last.Stored, player)) return last.Served;
        var address = AvatarServerAddress();
        var served = address == null ? player : player with { AvatarUrl = address.TrimEnd('/') + AvatarPath(index) };
        lastServed = (player, served);
        return served;
    }

    /// <summary>The avatar server's base address, starting it if need be; null when it cannot run.</summary>
    public string? AvatarServerAddress()
    {
        lock (avatarGate)
        {
            if (disposed) return null;
            avatarServer ??= new LoopbackImageServer(AvatarFile);
            return avatarServer.Start();
        }
    }

    /// <summary>The PNG file of the painted avatar a path names, or null.</summary>
    byte[]? AvatarFile(string path)
    {
        for (int i = 0; i < TournexArt.AvatarCount; i++)
            if (path == AvatarPath(i))
                return avatarFiles.GetOrAdd(i, static k =>
                {
                    var texture = TournexArt.Avatar(k).Texture;
                    return PngEncoder.Encode(texture.Width, texture.Height, texture.GetPixels());
                });
        return null;
    }

    void StopAvatarServer()
    {
        lock (avatarGate)
        {
            avatarServer?.Dispose();
            avatarServer = null;
        }
    }
}
