/*
 * Collects a request body into memory chunk by chunk, stops once it passes the limit, then parses
 * it with the shared JSON options. One half of the returned pair is null: callers test the refusal
 * first, then use the value.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Velmora.Platform;

namespace Velmora.Server.Api;

/// <summary>Reads a JSON body within a size limit: the value, or the refusal to answer with.</summary>
public static class Body
{
    public static async Task<(T? Value, IResult? Refusal)> Read<T>(HttpContext ctx, int maxBytes) where T : class
    {
        // A chunked request has no ContentLength; the comparison with null is false, so the loop
        // below does the counting.
        if (ctx.Request.ContentLength > maxBytes) return (null, TooLarge(maxBytes));
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        try
        {
            while ((n = await ctx.Request.Body.ReadAsync(chunk, ctx.RequestAborted)) > 0)
            {
                // Checked before writing, so the buffer holds at most maxBytes; a body of exactly
                // that size passes.
                if (buffer.Length + n > maxBytes) return (null, TooLarge(maxBytes));
                buffer.Write(chunk, 0, n);
            }
        }
        catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, TooLarge(maxBytes));
        }
        if (buffer.Length == 0) return (null, Endpoints.Error(400, ErrorCodes.BadRequest, "the request has no body"));
        try
        {
            var value = JsonSerializer.Deserialize<T>(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), PlatformJson.Options);
            // The JSON literal null parses without an exception, so it is refused here.
            return value == null ? (null, Endpoints.Error(400, ErrorCodes.BadRequest, "the body is not a JSON object")) : (value, null);
        }
        catch (JsonException)
        {
            return (null, Endpoints.Error(400, ErrorCodes.BadRequest, "the body is not the JSON this address takes"));
        }
    }

    static IResult TooLarge(int max) => Endpoints.Error(413, ErrorCodes.TooLarge, "the body is larger than " + max + " bytes");
}
