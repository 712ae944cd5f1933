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

    /// <summary>
    /// Where the game downloads <paramref name="player"/>'s avatar: a painted avatar is answered by the
    /// platform's own avatar server (started on first need, on a free loopback port); any other address is
    /// handed on as it is.
    /// </summary>
    public string AvatarAddress(TournexPlayer player)
    {
        int index = TournexArt.AvatarIndex(player.AvatarUrl);
        if (index < 0) return player.AvatarUrl;
        var address = AvatarServerAddress();
        return address == null ? player.AvatarUrl : address.TrimEnd('/') + AvatarPath(index);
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
