namespace Velmora.Platform;

/// <summary>POST /v1/players: a new player with a display name and an avatar address (may be empty).</summary>
public sealed record SignInRequest(string? Name, string? AvatarUrl);

/// <summary>A player as others may see them.</summary>
public sealed record PlayerInfo(string Id, string Name, string AvatarUrl, DateTime CreatedUtc);

/// <summary>The answer to a sign-in: the player and the token that proves it is them (shown once, kept hashed).</summary>
public sealed record SignInAnswer(PlayerInfo Player, string Token);

/// <summary>GET /v1/me/progression: the asked keys the server knows, as invariant text.</summary>
public sealed record ProgressionAnswer(Dictionary<string, string> Values);
