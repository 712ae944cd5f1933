/*
 * Provides the common ground for tests of the match clock and the lives: a runtime, two canvases
 * with the real clock content, and a scorer that counts calls and plays no animation. The
 * constructor clears the statics, builds the scene, picks up the new instances and runs one frame,
 * so a test starts with a clock that is present but not yet counting. Log lines are captured,
 * which lets tests count how often something was reported.
 */
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game.Content;
using Velmora.Game.frontend;
using Velmora.Game.match;
using Velmora.Game.table;
using Velmora.Game.Tests.shell;
using Velmora.Services.Haptics;

namespace Velmora.Game.Tests.match;

/// <summary>A scorer that counts the endings handed to it and ends the match as the real one does.</summary>
public sealed class RecordingScorer : ScoreManager
{
    public int GameOvers, ScoreScreens;
    public override void GameOverAnimation()
    {
        GameOvers++;
        if (gameController != null) gameController.isOver = gameController.isPause = true;
    }
    public override void showscorescreen() => ScoreScreens++;
}

/// <summary>The clock and the lives on a HUD and an overlay canvas, with a recording scorer and controller.</summary>
public abstract class ClockTest : IDisposable
{
    /// <summary>
    /// A quarter of a second is exact in binary, so sums such as 119.75 can be compared without
    /// tolerance, and four frames make a second.
    /// </summary>
    public const float Frame = 0.25f;
    protected readonly Runtime rt;
    protected readonly LogCapture log = new();
    protected readonly timereffect clock;
    protected readonly BallsCouter lives;
    protected readonly RecordingScorer scorer;
    protected readonly GameController controller = new(null);

    protected ClockTest()
    {
        ResetStatics();
        rt = new Runtime(new RuntimeOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        // Raises the cap on a single frame's length, so a test can pass 32 seconds in one Tick.
        rt.Time.MaximumDeltaTime = 60;
        scorer = new SceneObject("ScoreManager").AddComponent<RecordingScorer>();
        scorer.gameController = controller;
        // Building the content sets the static instances read on the next lines; the scorer and
        // its controller are already in place by then.
        ClockContent.Build(UiBuilder.Canvas("MatchHud", 5), UiBuilder.Canvas("MatchOverlay", 25));
        clock = timereffect.instance!;
        lives = BallsCouter.instance!;
        rt.Tick(Frame);
    }

    /// <summary>
    /// Public and static because tests outside this hierarchy, such as those of the settings popup,
    /// clear the same shared state.
    /// </summary>
    public static void ResetStatics()
    {
        timereffect.instance = null;
        BallsCouter.instance = null;
        ScoreManager.instance = null;
        SettingsManager.instance = null;
        Haptics.Reset();
    }

    protected string ClockText => clock.timeText!.Value;

    protected int Count(string text) => log.Lines.Count(l => l.Text == text);

    public void Dispose()
    {
        log.Dispose();
        ResetStatics();
    }
}
