namespace Velmora.Services.Launch;

public enum LaunchKind { Link, QuickAction }

/// <summary>What a desktop launcher asks of the game: open a deep link, or run a quick action.</summary>
public sealed record LaunchRequest(LaunchKind Kind, string Value);
