/*
 * Checks a spin wheel frame by frame: how weights decide its winners, how a spin eases round and
 * lands, and what queued or impossible spins do. Wheel builds a seeded wheel on a UiFixture and
 * runs one frame before handing it over. The tests then call PickPiece or Spin, and move time on
 * only with f.Frame, so a duration becomes a frame count at 60 a second. A landing is judged by
 * comparing the piece given to the callback with PieceAt at the wheel's angle.
 */
using Velmora.Engine.Animation;
using Velmora.Engine.UI.Controls;

namespace Velmora.Engine.Tests.UI;

public class SpinWheelTests
{
    static SpinWheel Wheel(UiFixture f, int seed, params float[] chances)
    {
        var w = UiFixture.Rect("wheel", f.Root, 0, 0, 600, 600).AddComponent<SpinWheel>();
        w.SetPieces(chances.Select((c, i) => new WheelPiece { Label = "P" + i, Amount = i * 10, Chance = c }));
        w.SetSeed(seed);
        f.Frame();
        return w;
    }

    [Theory]
    [InlineData(new float[] { 50, 25, 25, 0 })]
    [InlineData(new float[] { 10, 0, 90 })]
    [InlineData(new float[] { 1, 1, 1, 1, 1, 1, 1, 1 })]
    public void Winners_follow_the_weights_and_a_seed_repeats_them(float[] chances)
    {
        var f = new UiFixture();
        var a = Wheel(f, 7, chances);
        var b = Wheel(f, 7, chances);
        var counts = new int[chances.Length];
        const int draws = 20_000;
        for (int i = 0; i < draws; i++)
        {
            var p = a.PickPiece()!;
            Assert.Equal(p.Index, b.PickPiece()!.Index);
            counts[p.Index]++;
        }
        float total = chances.Sum();
        for (int i = 0; i < chances.Length; i++)
        {
            // A zero weight must win exactly never. The others get a margin of 0.02: a weight of
            // 25 in 100 may win 4,600 to 5,400 of the 20,000 draws.
            if (chances[i] == 0) Assert.Equal(0, counts[i]);
            else Assert.InRange(counts[i] / (double)draws, chances[i] / total - 0.02, chances[i] / total + 0.02);
        }
    }

    [Fact]
    public void A_spin_eases_forward_and_lands_its_winner_under_the_pointer_then_calls_back_once()
    {
        var f = new UiFixture();
        var w = Wheel(f, 3, 20, 20, 20, 20, 20, 20);
        w.SpinDuration = 4;
        w.LandingEase = Ease.OutQuart;
        var won = new List<WheelPiece>();
        int ticks = 0;
        w.OnPieceTick = () => ticks++;
        for (int round = 0; round < 5; round++)
        {
            Assert.True(w.Spin(won.Add));
            var angles = new List<float>();
            double unwrapped = 0, last = w.Angle;
            while (w.IsSpinning)
            {
                f.Frame();
                // The signed turn since the last frame, brought into -180 to 180 so that passing
                // 360 does not look like a jump back. From 350 to 10 the difference is -340;
                // adding 540 gives 200, and taking off 180 leaves 20 forward. The 540 also keeps
                // the left side of % positive, since C# keeps its sign.
                double d = ((w.Angle - last) % 360 + 540) % 360 - 180;
                unwrapped += d; last = w.Angle;
                angles.Add((float)d);
            }
            Assert.Equal(round + 1, won.Count);
            Assert.Same(won[^1], w.PieceAt(w.Angle));
            Assert.InRange(angles.Count, 239, 241);                       // 4 s at 60 frames a second
            Assert.True(angles[..^1].All(d => d >= -1e-3));                // always forward (mod a full turn)
            Assert.True(angles[5] > angles[^5] * 10);                      // fast at first, slow into the landing
            Assert.InRange(unwrapped, 5 * 360, 6 * 360);
        }
        // Six pieces pass the pointer per turn, and a spin makes five to six turns, so five rounds
        // tick 150 to 180 times; the extra 5 allows one more per round.
        Assert.InRange(ticks, 5 * 5 * 6, 5 * 6 * 6 + 5);
    }

    [Fact]
    public void A_spin_asked_for_during_another_waits_and_each_keeps_its_own_callback()
    {
        var f = new UiFixture();
        var w = Wheel(f, 11, 30, 30, 40);
        w.SpinDuration = 1;
        var log = new List<string>();
        w.Spin(p => log.Add("extra " + p.Label));
        f.Frame(10);
        w.Spin(p => log.Add("daily " + p.Label));
        Assert.Equal(1, w.WaitingSpins);
        // Seventy frames in all: the first spin ended near frame 60 and the waiting one started
        // without another call.
        f.Frame(60);
        Assert.Single(log);
        Assert.StartsWith("extra", log[0]);
        Assert.True(w.IsSpinning);
        f.Frame(70);
        Assert.Equal(2, log.Count);
        Assert.StartsWith("daily", log[1]);
        Assert.False(w.IsSpinning);
    }

    [Fact]
    public void A_winner_decided_before_the_spin_is_where_the_wheel_lands_queued_spins_included()
    {
        var f = new UiFixture();
        var w = Wheel(f, 5, 60, 30, 10, 0);
        w.SpinDuration = 1;
        var landed = new List<(WheelPiece Called, WheelPiece? Under)>();
        int[] chosen = [2, 3, 0, 2];                           // a piece that never wins by chance may be given
        // PieceAt is read inside the callback because the next queued spin moves the wheel on
        // afterwards.
        foreach (var i in chosen) Assert.True(w.Spin(w.Pieces[i], p => landed.Add((p, w.PieceAt(w.Angle)))));
        Assert.Equal(3, w.WaitingSpins);
        f.Frame(4 * 61);
        Assert.Equal(chosen, landed.Select(l => l.Called.Index));
        Assert.All(landed, l => Assert.Same(l.Called, l.Under));

        // It shares a label with a piece of the wheel but is another object, so matching by label
        // would wrongly accept it.
        var stranger = new WheelPiece { Label = "P1", Chance = 100 };
        Assert.False(w.Spin(stranger, _ => throw new InvalidOperationException()));
        Assert.False(w.IsSpinning);
    }

    [Fact]
    public void A_wheel_where_nothing_can_win_does_not_spin()
    {
        var f = new UiFixture();
        var w = Wheel(f, 1, 0, 0);
        Assert.False(w.Spin(_ => throw new InvalidOperationException()));
        Assert.False(w.IsSpinning);
        Assert.Null(w.PickPiece());
    }
}
