using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game.Content;
using Velmora.Game.frontend;
using Velmora.Game.progression;
using Velmora.Services.Adplex;
using Velmora.Services.TimeService;

namespace Velmora.Game.Tests.progression;

/// <summary>A time service whose answer a test sets; it counts the requests.</summary>
public sealed class FakeTime : ITimeSource
{
    public TimeAnswer Answer = TimeAnswer.Failed("not set");
    public int Requests;

    public Task<TimeAnswer> FetchAsync(CancellationToken cancel = default)
    {
        Requests++;
        return Task.FromResult(Answer);
    }

    public DateTime Utc { set => Answer = new TimeAnswer(DateTime.SpecifyKind(value, DateTimeKind.Utc), null); }
}

/// <summary>
/// The daily rewards, the wheel and the ads in the scene that holds them with a coin manager, on a
/// time service and an ad network the test controls. Each <see cref="Visit"/> loads the scene anew.
/// </summary>
public abstract class DailyTest : ProgressionTest, IDisposable
{
    protected static readonly DateTime T0 = new(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc);
    protected readonly FakeTime time = new();
    protected DateTime device = T0;
    protected AdplexSdk ads = null!;
    protected DailyRewards daily = null!;
    protected SpinnerButton spinner = null!;
    protected CoinManager coins = null!;

    protected DailyTest()
    {
        TimeServices.Current = time;
        DailyRewards.DeviceUtcNow = () => device;
        time.Utc = T0;
        Boot(new AdplexOptions { LoadDelay = TimeSpan.FromSeconds(1), AutoClose = true });
    }

    /// <summary>A fresh runtime on the same data folder, as after a restart, with the ad network given.</summary>
    protected void Boot(AdplexOptions adOptions)
    {
        if (Runtime.CurrentOrNull != null && rt.Prefs != null) rt.Prefs.Save();
        NewRuntime();
        adsmanager.instance = null;
        GameSetup.Install(rt);
        ads = new AdplexSdk(adOptions);
        AdplexSdk.Current = ads;
        AdplexIds.Current = new AdplexIds("1a2b3c4d5", "rewardedunit0001", "interstitial0001", "bannerunit000001");
        rt.AddSystem(new AdplexPump(ads));
    }

    /// <summary>Enters the scene and lets the time service answer.</summary>
    protected void Visit(int frames = 6)
    {
        StoredKeys.DailyRewardsEnabled.Set(1);
        StoredKeys.SpinsEnabled.Set(1);
        if (StoredKeys.AppLaunchCountRate.Get() == 0) StoredKeys.AppLaunchCountRate.Set(1);   // past the first launch's onboarding
        rt.Scenes.LoadNow(MenuContent.SceneName);
        daily = SceneObject.FindFirstOfType<DailyRewards>(true)!;
        spinner = SceneObject.FindFirstOfType<SpinnerButton>(true)!;
        coins = SceneObject.FindFirstOfType<CoinManager>(true)!;
        Frames(frames);
    }

    protected void Leave() => rt.Scenes.LoadNow("StartScene");

    protected void Frames(int n) { for (int i = 0; i < n; i++) rt.Tick(1 / 60.0); }

    protected void Seconds(double s) => Frames((int)Math.Round(s * 60));

    /// <summary>A long wait in quarter-second frames, under the longest frame the game time takes whole.</summary>
    protected void Wait(double s) { for (int i = 0; i < (int)Math.Round(s * 4); i++) rt.Tick(0.25); }

    /// <summary>The chest on the panel now (its coins), or -1 when the panel is hidden.</summary>
    protected int ChestShown => daily.chestOpen!.SceneObject.ActiveSelf ? daily.chestOpen.currentRewards.Sum(r => r.amount) : -1;

    protected string Timer => daily.timerText!.Value;
    protected string SpinCaption => spinner.uiSpinButtonText!.Value;
    protected int StoredCoins => OnDisk().GetInt("TotalCoins", 0);

    /// <summary>Makes the wheel land on a piece with this label and amount.</summary>
    protected void OnlyPiece(string label, int amount) =>
        spinner.spinWheel!.SetPieces([new Engine.UI.Controls.WheelPiece { Label = label, Amount = amount, Chance = 100 }]);

    public new void Dispose()
    {
        TimeServices.Current = null;
        AdplexSdk.Current = null;
        AdplexIds.Current = null;
        adsmanager.instance = null;
        DailyRewards.DeviceUtcNow = () => DateTime.UtcNow;
        base.Dispose();
    }
}
