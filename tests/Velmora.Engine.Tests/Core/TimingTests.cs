/*
 * Drives routines, delayed calls by name and components through hand-made ticks of a Runtime, then
 * compares logs and counters with what those deltas should give. Routine bodies are local
 * iterators that write to a list or counter, so the order of entries shows when each resumed.
 * Probe records its calls in a static list shared by the tests. The last class measures what a
 * settled frame allocates, with components and a routine alive.
 */
using System.Collections;
using Velmora.Engine;
using Velmora.Engine.Timing;
using Velmora.Tests;

namespace Velmora.Engine.Tests.Core;

public class TimingTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this empties the static list before each one.
    /// </summary>
    public TimingTests() => Probe.Calls.Clear();

    [Fact]
    public void Routines_wait_for_frames_game_time_real_time_and_conditions()
    {
        var rt = new Runtime();
        var log = new List<string>();
        bool flag = false;
        rt.StartRoutine(Body());
        Assert.Equal(["start"], log); // runs at once up to its first yield

        IEnumerator Body()
        {
            log.Add("start");
            yield return null;
            log.Add($"next@{rt.Time.FrameCount}");
            yield return new WaitForSeconds(0.5f);
            log.Add($"game@{rt.Time.FrameCount}");
            yield return new WaitForSecondsRealtime(0.25f);
            log.Add($"real@{rt.Time.FrameCount}");
            yield return new WaitUntil(() => flag);
            log.Add("flag");
            yield return Nested();
            log.Add("after-nested");
        }

        IEnumerator Nested() { log.Add("nested"); yield return null; log.Add("nested-end"); }

        rt.Tick(0.1);                    // frame 1
        Assert.Equal("next@1", log[^1]);
        // Frames 2 to 5 bring 0.4 s since the yield at frame 1, short of the 0.5 s asked for.
        for (int i = 0; i < 4; i++) rt.Tick(0.1);
        Assert.Equal("next@1", log[^1]);
        rt.Tick(0.1);                    // 0.5 s after the yield at frame 1
        Assert.Equal("game@6", log[^1]);
        rt.Time.TimeScale = 0;           // game time stops; real time goes on
        // Two frames give 0.2 s of real time, short of 0.25; the third makes 0.3 and resumes the
        // routine although game time stands still.
        rt.Tick(0.1); rt.Tick(0.1);
        Assert.Equal("game@6", log[^1]);
        rt.Tick(0.1);
        Assert.Equal("real@9", log[^1]);
        // The routine now waits on the flag, still false here, so this frame must add nothing to
        // the list compared below.
        rt.Tick(0.1);
        flag = true;
        rt.Tick(0.1);
        Assert.Equal(["start", "next@1", "game@6", "real@9", "flag", "nested"], log);
        // One tick ends the nested routine and carries on the outer one in the same frame, so the
        // last entry is already the outer one's.
        rt.Tick(0.1);
        Assert.Equal("after-nested", log[^1]);
    }

    [Fact]
    public void End_of_frame_waits_resume_in_the_same_frame_after_the_frame_calls()
    {
        var rt = new Runtime();
        var log = new List<string>();
        var p = new SceneObject("p").AddComponent<Probe>();
        p.StartRoutine(Body());
        rt.Tick(0.016);
        Assert.Equal(["p:create", "p:shown", "p:first", "p:frame", "eof@1"], Probe.Calls.Concat(log).ToList());

        IEnumerator Body() { yield return WaitForEndOfFrame.Instance; log.Add($"eof@{rt.Time.FrameCount}"); }
    }

    [Fact]
    public void Routines_stop_with_their_owner_and_invokes_run_by_name()
    {
        var rt = new Runtime();
        var o = new SceneObject("o");
        var p = o.AddComponent<Probe>();
        int ticks = 0;
        p.StartRoutine(Count());
        p.Invoke(nameof(Probe.Ping), 0.05f);
        p.InvokeRepeating(nameof(Probe.Answer), 0f, 0.1f);
        Assert.True(p.IsInvoking(nameof(Probe.Ping)));
        // The frames end at 0.03, 0.06 and 0.09 s: the ping due at 0.05 fires once, and the
        // repeating call fires once at the start, its next turn being due at 0.1.
        rt.Tick(0.03); rt.Tick(0.03); rt.Tick(0.03);
        p.CancelInvoke(nameof(Probe.Answer));
        // Deactivating the owner ends its routine; if it went on, the long tick below would raise
        // the count to 5.
        o.SetActive(false);
        rt.Tick(0.2);
        Assert.Equal(4, ticks); // once at the start, then one a frame
        Assert.Equal(1, Probe.Calls.Count(c => c == "p:ping"));
        Assert.Equal(1, Probe.Calls.Count(c => c == "p:answer"));
        Assert.False(p.IsInvoking());

        IEnumerator Count() { while (true) { ticks++; yield return null; } }
    }

    [Fact]
    public void A_failing_routine_is_logged_and_stopped_without_breaking_the_frame()
    {
        // The exception ends up in the error log, so it is declared here or it would count as
        // stray.
        StrayErrors.Expect("bad routine");
        var rt = new Runtime();
        var errors = new List<string>();
        Action<LogLevel, string> sink = (l, m) => { if (l == LogLevel.Error) errors.Add(m); };
        Log.AddSink(sink);
        try
        {
            var r = rt.StartRoutine(Boom());
            rt.Tick(0.016);
            Assert.True(r.IsDone);
            Assert.Contains(errors, e => e.Contains("bad routine"));
        }
        finally { Log.RemoveSink(sink); }

        // Yielding first makes the throw happen inside Tick rather than inside StartRoutine.
        static IEnumerator Boom() { yield return null; throw new InvalidOperationException("bad routine"); }
    }
}

public class FrameCostTests
{
    sealed class Counter : Component
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    [Fact]
    public void A_frame_of_live_components_and_routines_allocates_nothing()
    {
        var rt = new Runtime();
        var counters = Enumerable.Range(0, 20).Select(i => new SceneObject("o" + i).AddComponent<Counter>()).ToList();
        rt.StartRoutine(Forever());
        // Warm-up frames, so that first-time allocations are over before the measuring starts.
        for (int i = 0; i < 10; i++) rt.Tick(1 / 60.0);
        long allocated = Allocations.Fewest(() => { for (int i = 0; i < 100; i++) rt.Tick(1 / 60.0); }, out int runs);
        Assert.Equal(0, allocated);
        // Proves the measured frames really ran: 10 warm-up frames plus 100 for each run of the
        // block, so three runs would make 310.
        Assert.All(counters, c => Assert.Equal(10 + 100 * runs, c.Frames));

        static System.Collections.IEnumerator Forever() { while (true) yield return null; }
    }
}
