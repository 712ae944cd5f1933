using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game.Content;
using Velmora.Game.match;
using Velmora.Game.progression;
using Velmora.Game.table;
using Velmora.Game.Tests.table;
using Velmora.Services.Tournex;

namespace Velmora.Game.Tests.match;

/// <summary>A match stream that answers from a script (then its last value) and records every draw.</summary>
public sealed class ScriptedRandom(params double[] values) : IMatchRandom
{
    public readonly List<string> Draws = new();
    int next;
    public double NextValue() => values.Length == 0 ? 0 : values[Math.Min(next++, values.Length - 1)];
    public float NextFloat(float min, float max) { Draws.Add($"float[{min},{max})"); return (float)(min + NextValue() * (max - min)); }
    public int NextInt(int min, int max) { Draws.Add($"int[{min},{max})"); return min + (int)Math.Floor(NextValue() * (max - min)); }
}

/// <summary>Remembers what the scorer handed over.</summary>
public sealed class RecordingScoreScreen : ScoreScreen
{
    public readonly List<(int Base, int Rounds, int Times)> Shown = new();
    public override void ShowScore() => Shown.Add((BaseScore, RoundsScore, TimesScore));
}

/// <summary>A match screen that counts the end of the opening countdown.</summary>
public sealed class RecordingMainPanel : MainPanel
{
    public int CountdownsFinished;
    public override void OnFirstCountdownFinished() => CountdownsFinished++;
}

/// <summary>
/// The table scene with the scoring built on its two canvases as the match scene does, a score
/// screen, a match screen and the table's controller handed to the scorer.
/// </summary>
public abstract class ScoringTest : TableTest
{
    protected readonly ScoreManager sm;
    protected readonly PotMultiplierManager pm;
    protected readonly RecordingScoreScreen screen;
    protected readonly RecordingMainPanel panel = new();
    protected readonly ScriptedRandom stream;

    /// <summary><paramref name="values"/> script the match stream; 0.99 everywhere deals the values in their listed order.</summary>
    protected ScoringTest(params double[] values)
    {
        ScoreManager.ResetInstance();
        PotMultiplierManager.ResetInstance();
        PowerUpManager.instance = null;
        timereffect.instance = null;
        PlayerStats.ResetAll();
        stream = new ScriptedRandom(values.Length == 0 ? [0.99] : values);
        MatchRandom.Current = stream;

        var hud = UiBuilder.Canvas("MatchHud", MatchSceneContent.HudSortingOrder);
        var overlay = UiBuilder.Canvas("MatchOverlay", MatchSceneContent.OverlaySortingOrder);
        ScoringContent.Register(rt.Resources);
        ScoringContent.Build(hud, overlay);
        sm = ScoreManager.instance!;
        pm = PotMultiplierManager.Instance!;
        screen = new SceneObject("ScoreScreen").AddComponent<RecordingScoreScreen>();

        random = new FixedRandom(0.5);
        Build();
        MatchRandom.Current = stream;
        sm.gameController = controller;
        sm.mainPanel = panel;
        sm.scoresummury = screen;
        panel.gameScene = table;
        Frames(1);
    }

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++) rt.Tick(Frame);
    }

    /// <summary>Frames of 1/60 s in <paramref name="seconds"/>.</summary>
    protected static int F(double seconds) => (int)Math.Round(seconds * 60);

    protected Transform Hole(int pocket) => table.transform.Find($"node_hole/trigger{pocket + 1}")!;

    protected int[] PocketValues() => Enumerable.Range(0, 6).Select(i => pm.GetMultiplierForHole(Hole(i))).ToArray();

    public override void Dispose()
    {
        ScoreManager.ResetInstance();
        PotMultiplierManager.ResetInstance();
        PowerUpManager.instance = null;
        timereffect.instance = null;
        PlayerStats.ResetAll();
        base.Dispose();
    }
}
