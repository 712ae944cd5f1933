using System.Security.Cryptography;
using System.Text;

namespace Velmora.Server.Api;

/// <summary>Player tokens: 256 random bits, handed out once; the server keeps only their SHA-256.</summary>
public static class Tokens
{
    public static string New() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>A new player id: "p-" and 128 random bits.</summary>
    public static string NewPlayerId() => "p-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>The bearer token of a request, or null; a header that is no bearer token counts as none.</summary>
    public static string? Bearer(string? header)
    {
        const string Prefix = "Bearer ";
        if (header == null || !header.StartsWith(Prefix, StringComparison.OrdinalIgnoreCase)) return null;
        var token = header[Prefix.Length..].Trim();
        return token.Length is > 0 and <= 128 ? token : null;
    }

    static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
