namespace Velmora.Services.TimeService;

/// <summary>How the local time server answers: normally, or with one of the faults a real service shows.</summary>
public enum TimeServerFault
{
    /// <summary>A JSON answer with the current UTC time.</summary>
    None,
    /// <summary>The answer comes only after <see cref="TimeServerOptions.SlowDelay"/>.</summary>
    Slow,
    /// <summary>Nothing listens on the address: connections are refused.</summary>
    Refused,
    /// <summary>An error status (500) with a short HTML page.</summary>
    ErrorStatus,
    /// <summary>Status 200 with a body that is not the expected JSON.</summary>
    Malformed,
}

/// <summary>Settings of the local time server.</summary>
public sealed class TimeServerOptions
{
    /// <summary>Added to the machine's UTC clock in every answer (a test can move the service's clock).</summary>
    public TimeSpan ClockOffset { get; set; }

    public TimeServerFault Fault { get; set; }

    /// <summary>How long a <see cref="TimeServerFault.Slow"/> answer waits.</summary>
    public TimeSpan SlowDelay { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Where the current time comes from; the machine's UTC clock unless a test sets one.</summary>
    public Func<DateTime>? UtcClock { get; set; }

    /// <summary>Reads a fault's setting text ("none", "slow", "refused", "error", "malformed"); null when unknown.</summary>
    public static TimeServerFault? ParseFault(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        null or "" or "none" => TimeServerFault.None,
        "slow" => TimeServerFault.Slow,
        "refused" => TimeServerFault.Refused,
        "error" or "error_status" or "500" => TimeServerFault.ErrorStatus,
        "malformed" => TimeServerFault.Malformed,
        _ => null,
    };
}
