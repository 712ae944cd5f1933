/*
 * Supplies the scene in which power-up tests run: the real power-up content on HUD and overlay
 * canvases, surrounded by objects that record calls and do little else. The constructor clears the
 * statics and installs the platform and the random stream; a test may still adjust the platform
 * and then calls Build, which creates the scene and fills the protected fields. After that it uses
 * Fill, OpenScreen and Click to act as a player would. Time passes only through Tick, and Run and
 * Click are built on it.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game.Content;
using Velmora.Game.match;
using Velmora.Game.shell;
using Velmora.Game.table;
using Velmora.Game.Tests.shell;
using Velmora.Services.Haptics;
using Velmora.Services.Tournex;

namespace Velmora.Game.Tests.match;

/// <summary>A platform that answers only the match's parameters and rules (or fails reading them).</summary>
public sealed class PowerUpPlatform : ITournex
{
    public Dictionary<string, string>? Info;
    public Dictionary<string, object>? Rules;
    public bool Fails;

    /// <summary>
    /// Fails affects this call alone; GetMatchRules goes on answering, so a test can have one
    /// source break while the other works.
    /// </summary>
    public IReadOnlyDictionary<string, string>? GetMatchInfo() => Fails ? throw new InvalidOperationException("platform gone") : Info;
    public IReadOnlyDictionary<string, object>? GetMatchRules() => Rules;

    public TournexPlayer? CurrentPlayer => null;
    public SignInResult SignIn(string? displayName, string? avatarUrl) => new(null, "fake");
    public void SignOut() { }
    public void Launch() { }
    public void ReturnToPlatform() { }
#pragma warning disable CS0067 // never raised by the fake
    public event Action<TournexScreenRequest>? ScreensRequested;
    public event Action<TournexMatch>? MatchStarted;
    public event Action<MatchResult>? ResultsShown;
    public event Action<TournexMatch>? ReplayEnded;
#pragma warning restore CS0067
    public IReadOnlyList<Tournament> Tournaments => [];
    public TournexMatch? StartMatch(string tournamentId) => null;
    public TournexMatch? CurrentMatch => null;
    public IMatchRandom? Random => null;
    public void SubmitScore(string scoreText, Action? onSuccess, Action<string>? onFailure) { }
    public void EndReplay() { }
    public void ShowResults(int score) { }
    public IReadOnlyList<TournexMatch> GetMatchHistory(int limit = 50) => [];
    public void GetProgressionData(string? nameSpace, IReadOnlyList<string> keys,
        Action<IReadOnlyDictionary<string, ProgressionValue>>? onSuccess, Action<string>? onFailure) { }
    public void Update() { }

    /// <summary>
    /// Match info with a single entry and no rules, the default platform of PowerUpTest.
    /// </summary>
    public static PowerUpPlatform WithVerss() => new() { Info = new() { ["verss"] = "1" } };
}

/// <summary>A stream that answers the given values in turn (then 0) and counts its draws.</summary>
public sealed class PowerUpStream(params double[] values) : MatchRandomBase
{
    public int Draws;
    /// <summary>
    /// The counter goes up before the value is picked, hence values[Draws - 1]. With five values
    /// the first call returns values[0] and the sixth returns 0, and that sixth call is still
    /// counted.
    /// </summary>
    public override double NextValue() => Draws++ < values.Length ? values[Draws - 1] : 0;
}

public sealed class PowerUpScorer : ScoreManager
{
    public readonly List<(int Points, SceneObject? Origin, bool Trickshot)> Shown = new();
    /// <summary>
    /// Records the arguments and shows nothing, so a test can read the points, their origin and the
    /// trickshot flag afterwards.
    /// </summary>
    public override void Scoreshowup(int scoretopass, SceneObject? scoreorigin, bool isTrickshot) => Shown.Add((scoretopass, scoreorigin, isTrickshot));
}

public sealed class PowerUpLives : BallsCouter
{
    public int IconRefreshes;
    public override void UpdateBallIcons() => IconRefreshes++;
}

public sealed class PowerUpMultipliers : PotMultiplierManager
{
    public int TenXOn;
    public override void ActivateAll10x() => TenXOn++;
    /// <summary>
    /// Still sets Instance, because the replaced base method no longer does it and the power-ups
    /// look the manager up there.
    /// </summary>
    protected override void OnCreate() => Instance = this;   // no deal: the tests count the stream's draws
}

/// <summary>
/// The match's HUD and overlay canvases with the real power-up content, recording stand-ins for the
/// scorer, the lives, the multipliers and the clock, and a platform of the test's choosing.
/// </summary>
public abstract class PowerUpTest : IDisposable
{
    /// <summary>
    /// One sixty-fourth of a second is exact in binary, so frame times add up without drift.
    /// </summary>
    public const double Frame = 1 / 64.0;
    protected readonly Runtime rt;
    protected readonly LogCapture log = new();
    protected readonly PowerUpStream random = new(0.99, 0, 0.5, 0.7, 0.1);
    protected readonly PowerUpPlatform platform = PowerUpPlatform.WithVerss();
    protected PowerUpScorer scorer = null!;
    protected PowerUpLives lives = null!;
    protected PowerUpMultipliers multipliers = null!;
    protected timereffect clock = null!;
    protected GameController controller = new(null);
    protected PowerUpManager m = null!;

    protected PowerUpTest()
    {
        rt = new Runtime(new RuntimeOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        ResetStatics();
        // Set after the statics are cleared and before a test calls Build, so both are in place
        // when the content is created.
        TournexPlatform.Current = platform;
        MatchRandom.Current = random;
    }

    static void ResetStatics() => table.MatchStatics.Reset();

    /// <summary>Builds the scene and runs its first frame; <paramref name="stand_ins"/> false leaves the other components out.</summary>
    protected void Build(bool stand_ins = true)
    {
        SceneParts.TopCamera(100, 80);
        var hud = UiBuilder.Canvas("MatchHud", MatchSceneContent.HudSortingOrder);
        var overlay = UiBuilder.Canvas("MatchOverlay", MatchSceneContent.OverlaySortingOrder);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        if (stand_ins)
        {
            scorer = new SceneObject("ScoreManager").AddComponent<PowerUpScorer>();
            scorer.gameController = controller;
            lives = new SceneObject("BallsCouter").AddComponent<PowerUpLives>();
            multipliers = new SceneObject("PotMultiplierManager").AddComponent<PowerUpMultipliers>();
            clock = new SceneObject("timereffect").AddComponent<timereffect>();
        }
        PowerUpContent.Build(hud, overlay);
        m = PowerUpManager.instance!;
        Tick();
    }

    protected void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) rt.Tick(Frame);
    }

    /// <summary>
    /// Rounds to whole frames: 0.75 s is exactly 48, while 0.3 s becomes 19 frames, or about 0.297
    /// s.
    /// </summary>
    protected void Run(double seconds) => Tick((int)Math.Round(seconds / Frame));

    /// <summary>
    /// The pots are added without a frame between them, so animations and updates see them all at
    /// once on the next Tick.
    /// </summary>
    protected void Fill(int pots) { for (int i = 0; i < pots; i++) m.AddProgress(); }

    protected bool ScreenOpen => m.powerUpScreen!.SceneObject.ActiveSelf;

    /// <summary>
    /// Lists ids in the order the cards were spawned; it expects a PowerUpButton with data on each
    /// spawned object and throws if one is missing.
    /// </summary>
    protected int[] OfferedIds => m.spawnedPowerUps.Select(o => o.GetComponent<PowerUpButton>()!.powerUpData!.id).ToArray();

    /// <summary>Fills the bar, lets the clock run and waits out the entrance.</summary>
    protected void OpenScreen()
    {
        Fill(m.SegmentCount);
        clock.timerIsRunning = true;
        Run(0.75);
        Assert.True(m.ispowerupscreenshown);
        Assert.True(m.canvasraycast!.Enabled);
    }

    /// <summary>A press and release of the pointer on an item's card.</summary>
    protected void Click(SceneObject item)
    {
        // The position is read once, so press and release land on the same point even if the card
        // moves in between. Each is followed by a frame of its own, which lets the EventSystem see
        // two separate states.
        var at = item.RectTransform!.ScreenRect.Center;
        rt.Input.SetPointer(at, true);
        Tick();
        rt.Input.SetPointer(at, false);
        Tick();
    }

    public virtual void Dispose()
    {
        ResetStatics();
        log.Dispose();
    }
}
