namespace Velmora.Platform;

/// <summary>Every refusal: a short code and a sentence that can be shown as it stands.</summary>
public sealed record ErrorAnswer(string Error, string Message);

/// <summary>The error codes, one per HTTP status the API answers with.</summary>
public static class ErrorCodes
{
    public const string BadRequest = "bad_request";          // 400
    public const string Unauthorized = "unauthorized";       // 401
    public const string NotFound = "not_found";              // 404
    public const string Conflict = "conflict";               // 409
    public const string TooLarge = "too_large";              // 413
    public const string RateLimited = "rate_limited";        // 429
    public const string Unavailable = "unavailable";         // 503
}
