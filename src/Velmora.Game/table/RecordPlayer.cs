using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Game.match;
using Velmora.Game.shell;
using Velmora.Services.Tournex;

namespace Velmora.Game.table;

/// <summary>
/// Plays a match record on the match scene as the player did: waits until the table accepts a shot,
/// aims, and releases each recorded shot; answers each power-up offer with the recorded choice. The
/// match applies the recorded values through <see cref="MatchTape"/>, which records the re-play as it
/// goes; at every shot and at the end the two records are compared, and the first difference stops
/// the re-play with its reason. Call <see cref="AfterFrame"/> after every frame.
/// </summary>
public sealed class RecordPlayer : IMatchReplay
{
    /// <summary>Frames the table must stay ready with no offer before a recorded choice is called missing.</summary>
    public const int OfferWaitFrames = 120;

    public MatchRecord Record { get; }
    /// <summary>Frames the aim is shown before a shot is released (0: aimed and released at once).</summary>
    public int AimFrames { get; set; }
    public GameController? Controller { get; private set; }
    /// <summary>Why the re-play disagrees with the record, once it does.</summary>
    public string? Divergence { get; private set; }
    /// <summary>The re-play has reached the record's ending and it agrees.</summary>
    public bool Holds { get; private set; }
    /// <summary>The re-play is over, one way or the other.</summary>
    public bool Done => Holds || Divergence != null;
    /// <summary>Shots released so far.</summary>
    public int ShotsPlayed { get; private set; }
    /// <summary>The shot being aimed or last released, from 1.</summary>
    public RecordedShot? CurrentShot { get; private set; }

    MainPanel? panel;
    int readyFrames, waitFrames;
    bool timeOutGiven;

    public RecordPlayer(MatchRecord record) { Record = record; }

    // ----- the values the match applies -----

    public RecordedShot? Shot(int n) => n >= 1 && n <= Record.Shots.Count ? Record.Shots[n - 1] : null;

    public RecordedPowerUp? Choice(int shots)
    {
        int made = MatchTape.Record?.Choices.Count ?? 0;
        return made < Record.Choices.Count && Record.Choices[made].AfterShot == shots ? Record.Choices[made] : null;
    }

    // ----- driving the match -----

    bool IsReady
    {
        get
        {
            var c = Controller;
            var t = c?.gameScene;
            if (c == null || t == null || c.isOver || c.isFiring || c.isPause || t.isGameplayBlocked || t.isFire) return false;
            if (ScoreManager.instance is { isScoreAnimating: true }) return false;
            var cue = t.whiteBall;
            return cue != null && cue.SceneObject.ActiveSelf && !cue.in_hole;
        }
    }

    /// <summary>One step of the re-play after a frame; does nothing once <see cref="Done"/>.</summary>
    public void AfterFrame()
    {
        if (Done) return;
        if (Controller == null)
        {
            panel = UIManager.Instance.GetPanel<MainPanel>();
            Controller = panel?.controller;
            if (Controller == null) return;
        }
        var tape = MatchTape.Record;
        if (tape == null) { Diverge("the match keeps no record"); return; }
        if (CompareFired(tape) is { } differs) { Diverge(differs); return; }
        if (tape.Ending != null) { CompareEnding(tape); return; }
        if (Controller.isOver) return; // the ending runs; the score screen records it

        var powerUps = PowerUpManager.instance is { IsDestroyed: false } p ? p : null;
        if (powerUps is { ispowerupscreenshown: true })
        {
            if (powerUps.selectedObject == null) Answer(powerUps, tape);
            return;
        }
        if (powerUps is { IsWaitingToShow: true }) return;
        if (!IsReady) { readyFrames = 0; waitFrames = 0; return; }

        int made = tape.Choices.Count;
        if (made < Record.Choices.Count && Record.Choices[made].AfterShot == ShotsPlayed)
        {
            if (++waitFrames > OfferWaitFrames)
                Diverge($"no power-up was offered after shot {ShotsPlayed}; the record chooses one there");
            return;
        }

        if (ShotsPlayed >= Record.Shots.Count)
        {
            if (Record.Ending?.Kind == MatchRecord.TimeOut && !timeOutGiven && timereffect.instance is { } clock)
            {
                // the clock ran out while the player aimed
                timeOutGiven = true;
                clock.timeRemaining = 0;
                return;
            }
            if (++waitFrames > OfferWaitFrames)
                Diverge($"after shot {ShotsPlayed} the re-played match goes on; the record ends there ({Record.Ending?.Kind})");
            return;
        }

        var shot = Record.Shots[ShotsPlayed];
        var table = Controller.gameScene!;
        if (readyFrames++ == 0)
        {
            if (CompareLives(shot) is { } why) { Diverge(why); return; }
            CurrentShot = shot;
            // the clock counts down to the recorded reading while the aim is shown (the match sets it exactly when it fires)
            if (timereffect.instance is { } clock) clock.timeRemaining = shot.Clock + AimFrames / 60f;
            table.PlayerDrag(shot.Angle, false, false);
            table.angle = shot.Angle;
            table.force_offset = new Vector3(shot.SpinX, shot.SpinY, 0);
            panel?.UpdateBallSettingDot(new Vector2(shot.SpinX, shot.SpinY));
        }
        if (readyFrames <= AimFrames) return;
        readyFrames = 0;
        Release(shot.Strength);
        ShotsPlayed++;
    }

    // shots of the re-play's own record whose table has been compared with the record's
    int comparedTables;

    /// <summary>
    /// The table each re-played shot was fired from against the record's. Both records take it as the
    /// impulse is applied: a table still settling when the shot is first open (a cue ball spotted onto a
    /// ball is pushed off it at the next step) is compared as it was struck, not before.
    /// </summary>
    string? CompareFired(MatchRecord tape)
    {
        for (; comparedTables < tape.Shots.Count && comparedTables < Record.Shots.Count; comparedTables++)
        {
            var shot = Record.Shots[comparedTables];
            if (tape.Shots[comparedTables].Table == shot.Table) continue;
            return shot.N == 1 ? "the opening rack differs from the record (another seed or rack)"
                               : $"shot {shot.N - 1} diverged: the table after shot {shot.N - 1} differs from the record";
        }
        return null;
    }

    /// <summary>The lives before shot <paramref name="shot"/> against the record.</summary>
    static string? CompareLives(RecordedShot shot)
    {
        int lives = BallsCouter.instance?.numberOfBalls ?? 0;
        if (lives != shot.Lives)
            return $"{(shot.N == 1 ? "the match starts" : $"shot {shot.N - 1} leaves")} with {lives} cue-ball lives; the record has {shot.Lives}";
        return null;
    }

    void Answer(PowerUpManager manager, MatchRecord tape)
    {
        if (manager.canvasraycast is { Enabled: false }) return; // still making its entrance
        int made = tape.Choices.Count;
        var offered = manager.selectedPowerUps.Select(k => k.id).ToArray();
        if (made >= Record.Choices.Count || Record.Choices[made].AfterShot != ShotsPlayed)
        {
            Diverge($"after shot {ShotsPlayed} power-ups were offered ({string.Join(", ", offered)}); the record chooses none there");
            return;
        }
        var choice = Record.Choices[made];
        if (!offered.SequenceEqual(choice.Offered))
        {
            Diverge($"after shot {ShotsPlayed} the power-ups offered ({string.Join(", ", offered)}) differ from the record's ({string.Join(", ", choice.Offered)})");
            return;
        }
        // the clock runs while the choice flies; the match sets it to the recorded reading when it lands
        if (timereffect.instance is { } clock) clock.timeRemaining = Math.Max(clock.timeRemaining, choice.Clock + 1f);
        if (ShotBotPlayer.PickOffered(manager, choice.Chosen) == null)
            Diverge($"the power-up {choice.Chosen} chosen after shot {ShotsPlayed} cannot be pressed");
    }

    void CompareEnding(MatchRecord tape)
    {
        var mine = tape.Ending!;
        var theirs = Record.Ending;
        if (theirs == null) { Diverge("the record has no ending"); return; }
        if (mine.Shots < Record.Shots.Count)
        {
            Diverge($"the re-played match ended ({mine.Kind}) after shot {mine.Shots}; the record goes on to shot {Record.Shots.Count}");
            return;
        }
        if (tape.Choices.Count != Record.Choices.Count)
        {
            Diverge($"the re-played match made {tape.Choices.Count} power-up choices; the record has {Record.Choices.Count}");
            return;
        }
        if (mine.Table != theirs.Table) { Diverge($"shot {mine.Shots} diverged: the table it left differs from the record"); return; }
        if (mine.Kind != theirs.Kind) { Diverge($"the re-played match ended by {mine.Kind}; the record says {theirs.Kind}"); return; }
        if (mine != theirs)
        {
            Diverge(string.Format(CultureInfo.InvariantCulture,
                "the re-played score is {0} (base {1}, trick shots {2}, time {3}); the record says {4} (base {5}, trick shots {6}, time {7})",
                mine.Score, mine.Base, mine.TrickShots, mine.TimeBonus, theirs.Score, theirs.Base, theirs.TrickShots, theirs.TimeBonus));
            return;
        }
        Holds = true;
    }

    void Diverge(string why)
    {
        Divergence ??= why;
        Log.Info("[Replay] " + why);
    }

    /// <summary>Releases the shot through the power slider (the cue strikes, then it fires); without a match screen, at once.
    /// The match takes the recorded strength when it fires, whatever the slider rounds it to.</summary>
    void Release(float value)
    {
        if (panel != null && panel.PullAndRelease(value)) return;
        Controller!.FireAtOnce(panel, value);
    }
}
