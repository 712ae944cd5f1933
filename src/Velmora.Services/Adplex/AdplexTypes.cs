namespace Velmora.Services.Adplex;

/// <summary>The ad network's answer about one ad: which unit, which format, which network filled it.</summary>
public sealed record AdInfo(string AdUnitId, string AdFormat, string NetworkName, double Revenue)
{
    public override string ToString() => $"adUnitId: {AdUnitId}, format: {AdFormat}, network: {NetworkName}, revenue: {Revenue:0.####}";
}

/// <summary>A failure the ad network reports.</summary>
public sealed record AdError(int Code, string Message)
{
    public override string ToString() => $"code: {Code}, message: {Message}";
}

/// <summary>The reward the network reports for a completed rewarded video.</summary>
public sealed record AdReward(string Name, int Amount)
{
    public override string ToString() => $"name: {Name}, amount: {Amount}";
}

/// <summary>What a successful initialisation reports.</summary>
public sealed record AdplexConfiguration(string AppKey, string? UserId)
{
    public override string ToString() => $"appKey: {AppKey}, userId: {UserId ?? "(none)"}";
}

/// <summary>The impression data of a displayed ad, with its full data string.</summary>
public sealed record ImpressionData(AdInfo Info, string AllData);

/// <summary>Settings of the local ad network.</summary>
public sealed class AdplexOptions
{
    /// <summary>How long initialisation and each load take.</summary>
    public TimeSpan LoadDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Initialisation fails (as with an unknown app key).</summary>
    public bool FailInit { get; set; }

    /// <summary>Every load fails with "no fill".</summary>
    public bool FailLoad { get; set; }

    /// <summary>Every show of a ready ad fails to display.</summary>
    public bool FailShow { get; set; }

    /// <summary>A shown ad closes by itself halfway through its countdown, without a reward.</summary>
    public bool CloseEarly { get; set; }

    /// <summary>How long a rewarded video runs before it has been watched and may pay.</summary>
    public TimeSpan RewardedLength { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>How long an interstitial runs before its close control appears.</summary>
    public TimeSpan InterstitialLength { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>A shown ad closes by itself once its countdown ends (no one is there to press close: headless runs).</summary>
    public bool AutoClose { get; set; }
}

/// <summary>Kinds of ad object.</summary>
public enum AdFormat { Rewarded, Interstitial, Banner }
