namespace Velmora.Services.Remote;

/// <summary>How the game reaches a tournament server.</summary>
public sealed class RemoteOptions
{
    /// <summary>The server's address (http or https).</summary>
    public required Uri Endpoint { get; init; }

    /// <summary>The data folder: the session and the scores waiting to be sent live there.</summary>
    public required string DataDir { get; init; }

    /// <summary>How long one attempt of a request may take.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Further attempts of a request that may be sent twice, after an answer that may change.</summary>
    public int Retries { get; init; } = 2;

    /// <summary>How often waiting scores are sent again and the lobby's view of the server is refreshed.</summary>
    public TimeSpan FlushInterval { get; init; } = TimeSpan.FromSeconds(5);
}
