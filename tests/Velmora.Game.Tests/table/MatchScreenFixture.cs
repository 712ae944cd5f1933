using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.Game.frontend;
using Velmora.Game.match;
using Velmora.Game.shell;
using Velmora.Game.table;
using Velmora.Game.Tests.match;
using Velmora.Game.Tests.shell;
using Velmora.Services.Haptics;
using Velmora.Services.Leaderboard;
using Velmora.Services.Tournex;

namespace Velmora.Game.Tests.table;

/// <summary>A scorer whose opening countdown never ends by itself.</summary>
public sealed class HeldScoreManager : ScoreManager
{
    public int Countdowns;
    public override void StartFirstCountdown() => Countdowns++;
}

/// <summary>A clock that only remembers whether it is held.</summary>
public sealed class RecordingClock : timereffect
{
    public int Pauses, Unpauses;
    public override void pause() { Pauses++; base.pause(); }
    public override void Unpause() { Unpauses++; base.Unpause(); }
}

/// <summary>A settings screen that counts how often it is shown and closed.</summary>
public sealed class RecordingSettings : SettingsManager
{
    public int Shown, Closed;
    public override void ShowSettings() => Shown++;
    public override void closesettings() => Closed++;
}

/// <summary>A shot controller that remembers the strength of every shot.</summary>
public sealed class FiringController(MainPanel panel) : GameController(panel)
{
    public readonly List<float> Fired = new();
    public override void Fire(float value) { Fired.Add(value); base.Fire(value); }
}

/// <summary>
/// The real match scene at 1080 × 1920 with a held countdown, a recording clock and settings screen,
/// and a recording shot controller; pointer helpers drive the screen like a player.
/// </summary>
public abstract class MatchScreenTest : IDisposable
{
    public const float Frame = 1 / 60f;
    protected readonly Runtime rt;
    protected readonly LogCapture log = new();
    protected readonly RecordingTournex platform = new();
    protected readonly RecordingLeaderboard leaderboard = new();
    protected HeldScoreManager? scorer;
    protected RecordingClock clock = null!;
    protected RecordingSettings settings = null!;
    protected MainPanel panel = null!;

    protected MatchScreenTest()
    {
        rt = new Runtime(new RuntimeOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        MatchStatics.Reset();
        MatchRandom.Current = new FixedRandom(0.5);
        MainPanel.ControllerFactory = p => new FiringController(p);
        GameSetup.Install(rt);
        // the game always runs with a platform and a leaderboard: the score screen sends them the match's score
        TournexPlatform.Current = platform;
        LeaderboardService.Current = leaderboard;
        rt.AddSystem(new TournexPump(platform));
        rt.AddSystem(new LeaderboardPump(leaderboard));
        // the popups' own templates may not be registered yet; loading waits for them
        foreach (var path in new[] { GamePause.TemplatePath, GameResult.TemplatePath })
            if (!rt.Resources.Exists(path)) rt.Resources.RegisterTemplate(path, () => SceneObject.CreateUI(path));
    }

    protected FiringController Controller => (FiringController)panel.controller!;

    /// <summary>Loads "game_main" and runs frames until the match screen is open; with <paramref name="scorerPresent"/> the countdown is held.</summary>
    protected MainPanel Boot(bool scorerPresent = true)
    {
        rt.Scenes.LoadNow("game_main");
        if (scorerPresent)
        {
            scorer = new SceneObject("TestScorer").AddComponent<HeldScoreManager>();
            ScoreManager.instance = scorer;
        }
        else ScoreManager.instance = null;
        clock = new SceneObject("TestClock").AddComponent<RecordingClock>();
        timereffect.instance = clock;
        settings = new SceneObject("TestSettings").AddComponent<RecordingSettings>();
        SettingsManager.instance = settings;
        for (int i = 0; i < 300 && UIManager.Instance.GetPanel<MainPanel>() == null; i++) rt.Tick(Frame);
        panel = UIManager.Instance.GetPanel<MainPanel>()!;
        Assert.NotNull(panel);
        return panel;
    }

    /// <summary>Ends the held countdown as the scorer does.</summary>
    protected void FinishCountdown()
    {
        panel.OnFirstCountdownFinished();
        panel.gameScene!.UNBlockGameplay();
        Tick();
    }

    protected void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) rt.Tick(Frame);
    }

    protected void Seconds(float s) => Tick((int)MathF.Round(s / Frame));

    protected static Vector2 ScreenCentre(Transform? t) => ((RectTransform)t!).ScreenRect.Center;

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> frames by <paramref name="by"/>, then release.</summary>
    protected void Drag(Vector2 from, Vector2 by, int steps = 5, bool release = true)
    {
        rt.Input.SetPointer(from, true);
        Tick();
        for (int i = 1; i <= steps; i++)
        {
            rt.Input.SetPointer(from + by * i / steps, true);
            Tick();
        }
        if (!release) return;
        rt.Input.SetPointer(from + by, false);
        Tick();
    }

    protected void Tap(Vector2 at)
    {
        rt.Input.SetPointer(at, true);
        Tick();
        rt.Input.SetPointer(at, false);
        Tick();
    }

    protected void PressKey(Key key)
    {
        rt.Input.SetKey(key, true);
        Tick();
        rt.Input.SetKey(key, false);
        Tick();
    }

    public virtual void Dispose()
    {
        MainPanel.ControllerFactory = null;
        MatchStatics.Reset();
        log.Dispose();
    }
}
