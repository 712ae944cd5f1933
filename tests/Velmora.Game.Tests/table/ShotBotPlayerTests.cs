/*
 * Checks that a ShotBotPlayer, stepped one frame at a time, holds its shot while the table is
 * blocked or the controller is paused, then releases it once. BotShotRecorder takes the
 * controller's place and only records Fire calls, so isFiring stays set until the test clears it.
 * BuildFor has to come before Frames, because it creates the table and hands it to the driver.
 */
using Velmora.Game.table;
using Velmora.Services.Tournex;

namespace Velmora.Game.Tests.table;

/// <summary>A controller that remembers the shots it is asked to fire.</summary>
public sealed class BotShotRecorder() : GameController(null)
{
    public readonly List<(float Value, bool WasFiring, float Angle)> Fired = new();
    /// <summary>
    /// The angle is read at the moment of release, so later aiming cannot change the record;
    /// without a scene it is NaN.
    /// </summary>
    public override void Fire(float value) => Fired.Add((value, isFiring, gameScene?.angle ?? float.NaN));
}

public sealed class ShotBotPlayerTests : TableTest
{
    readonly BotShotRecorder shooter = new();

    GameScene BuildFor(GameController c)
    {
        MatchRandom.Current = random;
        var t = GameScene.New(c)!;
        driver.table = t;
        return t;
    }

    int Frames(ShotBotPlayer player, int n)
    {
        int fired = 0;
        for (int i = 0; i < n; i++) { rt.Tick(Frame); if (player.AfterFrame()) fired++; }
        return fired;
    }

    [Fact]
    public void The_bot_waits_for_an_open_table_then_aims_and_releases_once()
    {
        var t = BuildFor(shooter);
        var player = new ShotBotPlayer(new ShotBot(0)) { AimFrames = 4 };
        player.Attach(shooter);

        Assert.Equal(0, Frames(player, 20));              // blocked until the countdown ends
        t.UNBlockGameplay();
        shooter.isPause = true;
        Assert.Equal(0, Frames(player, 10));              // held
        shooter.isPause = false;

        // With AimFrames at 4, four calls return false and the fifth fires.
        Assert.Equal(0, Frames(player, 4));               // aims, then waits its frames
        Assert.Equal(1, Frames(player, 1));
        var (value, wasFiring, angle) = Assert.Single(shooter.Fired);
        Assert.True(wasFiring, "the shot is under way before it is fired");
        Assert.Equal(player.LastShot!.Value.AngleDegrees, angle);
        Assert.Equal(player.LastShot!.Value.Power, value);

        Assert.Equal(0, Frames(player, 30));              // no second shot while the first is running
        shooter.isFiring = false;
        shooter.isOver = true;
        Assert.Equal(0, Frames(player, 30));              // nor once the match is over
        Assert.Equal(1, player.Shots);
    }
}
