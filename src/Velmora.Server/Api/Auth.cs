using Microsoft.AspNetCore.Http;
using Velmora.Platform;
using Velmora.Server.Grains;

namespace Velmora.Server.Api;

/// <summary>Who a request comes from: the player whose token's hash it carries.</summary>
public static class Auth
{
    const string HashKey = "velmora.token-hash";

    public static readonly IResult Refused = Endpoints.Error(401, ErrorCodes.Unauthorized, "sign in first: the request carries no token this server knows");

    /// <summary>The hash of the request's bearer token (worked out once per request), or null.</summary>
    public static string? TokenHash(HttpContext ctx)
    {
        if (ctx.Items.TryGetValue(HashKey, out var known)) return known as string;
        var token = Tokens.Bearer(ctx.Request.Headers.Authorization);
        var hash = token == null ? null : Tokens.Hash(token);
        ctx.Items[HashKey] = hash;
        return hash;
    }

    /// <summary>The player id of the request's token, or null.</summary>
    public static async Task<string?> Player(HttpContext ctx, IGrainFactory grains) =>
        TokenHash(ctx) is { } hash ? await grains.GetGrain<ITokenGrain>(hash).Player() : null;
}
