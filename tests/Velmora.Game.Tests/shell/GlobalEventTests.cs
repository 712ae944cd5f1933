/*
 * Pins down the rules of the GlobalEvent bus: running order, handler equality, changes made during
 * a broadcast, and failing handlers. Most tests register handlers that append a letter to a shared
 * list, so the joined letters give the order in which they ran. Broadcasts run to their end inside
 * the call, so no scene or frame is needed. The bus is static, and the base class clears it before
 * and after each test.
 */
using Velmora.Engine;
using Velmora.Game.shell;

namespace Velmora.Game.Tests.shell;

public class GlobalEventTests : ShellTest
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the list starts empty every time.
    /// </summary>
    readonly List<string> calls = new();

    /// <summary>
    /// Each call builds a new closure, so two handlers made with the same name are not equal and
    /// one cannot unregister the other.
    /// </summary>
    GameEventHandler Named(string name) => _ => calls.Add(name);

    void RegisterABC(string ev = "e")
    {
        foreach (var n in new[] { "A", "B", "C" }) GlobalEvent.Register(ev, Named(n));
    }

    /// <summary>
    /// The count caps how many handlers run, starting from the newest: 2 gives C and B, and
    /// int.MaxValue reaches all three. Zero and negative counts still run one.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, "CBA")]
    [InlineData(2, "CB")]
    [InlineData(1, "C")]
    [InlineData(0, "C")]
    [InlineData(-5, "C")]
    public void Handlers_run_newest_first_and_at_least_one_runs(int count, string expected)
    {
        RegisterABC();
        GlobalEvent.Brocast("e", count, null);
        Assert.Equal(expected, string.Concat(calls));
    }

    [Fact]
    public void Arguments_reach_every_handler_and_unknown_events_do_nothing()
    {
        object?[]? seen = null;
        GlobalEvent.Register("ball_in", d => seen = d);
        GlobalEvent.Brocast("ball_in", int.MaxValue, new object?[] { 7 });
        Assert.Equal(new object?[] { 7 }, seen);
        GlobalEvent.Brocast("nobody", int.MaxValue, null);
        GlobalEvent.BrocastOnce("nobody");
        // Lines holds every level, so this also rules out a warning for the unknown event.
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// A named method gives equal delegates each time it is converted, because they share target
    /// and method. The closures from Named do not.
    /// </summary>
    sealed class Listener
    {
        public int Calls;
        public void On(object?[]? d) => Calls++;
    }

    [Fact]
    public void Handlers_are_equal_by_object_and_method()
    {
        log.Expect("This event handler is already registered!");
        var l = new Listener();
        GlobalEvent.Register("e", l.On);
        // The second registration is refused with a logged error, which is why one broadcast makes
        // only one call.
        GlobalEvent.Register("e", l.On);
        Assert.Contains("This event handler is already registered!", log.Errors);
        GlobalEvent.Brocast("e", int.MaxValue, null);
        Assert.Equal(1, l.Calls);

        // a handler made anew removes the registered one; the emptied event is gone
        GlobalEvent.Unregister("e", new GameEventHandler(l.On));
        Assert.False(GlobalEvent.IsEventRegistered("e"));
        GlobalEvent.Brocast("e", int.MaxValue, null);
        Assert.Equal(1, l.Calls);

        // The event went away with its last handler, so removing again only logs a warning.
        GlobalEvent.Unregister("e", l.On);
        Assert.Contains("UnMapEvent eventName: e This event is not registered!", log.Warnings);
    }

    [Fact]
    public void A_handler_removing_itself_is_removed_when_the_broadcast_ends()
    {
        GameEventHandler? self = null;
        bool registeredInside = false;
        // The lambda captures the variable and not its value, so self is already assigned when the
        // broadcast runs it.
        self = _ =>
        {
            calls.Add("S");
            GlobalEvent.Unregister("e", self!);
            registeredInside = GlobalEvent.IsEventRegistered("e");
        };
        GlobalEvent.Register("e", Named("A"));
        GlobalEvent.Register("e", self);
        GlobalEvent.Brocast("e", int.MaxValue, null);
        Assert.True(registeredInside);
        // S is newer and runs first, and A still follows; the removal shows only in the next
        // broadcast.
        Assert.Equal("SA", string.Concat(calls));

        calls.Clear();
        GlobalEvent.Brocast("e", int.MaxValue, null);
        Assert.Equal("A", string.Concat(calls));
    }

    [Fact]
    public void A_handler_registered_during_a_broadcast_runs_from_the_next_one()
    {
        bool added = false;
        GlobalEvent.Register("e", _ =>
        {
            calls.Add("A");
            // Without the flag, the second broadcast would register another N. N is newer than A,
            // so it then runs first and gives NA.
            if (!added) { added = true; GlobalEvent.Register("e", Named("N")); }
        });
        GlobalEvent.Brocast("e", int.MaxValue, null);
        Assert.Equal("A", string.Concat(calls));
        calls.Clear();
        GlobalEvent.Brocast("e", int.MaxValue, null);
        Assert.Equal("NA", string.Concat(calls));
    }

    [Fact]
    public void A_failing_handler_ends_the_broadcast_and_is_logged()
    {
        log.Expect("boom");
        GlobalEvent.Register("e", Named("A"));
        GlobalEvent.Register("e", _ => { calls.Add("B"); throw new InvalidOperationException("boom"); });
        GlobalEvent.Register("e", Named("C"));

        // The exception does not leave Brocast. C runs, B records itself and throws, and the older
        // A is skipped, which leaves CB.
        GlobalEvent.Brocast("e", int.MaxValue, null);
        Assert.Equal("CB", string.Concat(calls));
        var error = Assert.Single(log.Errors);
        Assert.StartsWith("EventName: e Message: boom; StackTrace: ", error);
        Assert.EndsWith("; EventName:e", error);
        Assert.False(GlobalEvent.IsDispatching);

        // the dispatch state was restored: removals take effect at once, the next broadcast starts at C
        GlobalEvent.Unregister("other", Named("X"));
        calls.Clear();
        GlobalEvent.Brocast("e", 1, null);
        Assert.Equal("C", string.Concat(calls));

        // B throws again here, but with ShowDebugs off nothing is logged and the error count stays
        // at one. The base constructor turns the flag back on for the next test.
        GlobalEvent.ShowDebugs = false;
        GlobalEvent.Brocast("e", int.MaxValue, null);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Clearing_the_bus_inside_a_handler_ends_the_broadcast_quietly()
    {
        GlobalEvent.Register("e", Named("A"));
        // Clearing removes the handlers that have not run yet, so A is skipped without an error or
        // a warning.
        GlobalEvent.Register("e", _ => { calls.Add("B"); GlobalEvent.Clear(); });
        GlobalEvent.Register("e", Named("C"));
        GlobalEvent.Brocast("e", int.MaxValue, null);
        Assert.Equal("CB", string.Concat(calls));
        Assert.Empty(log.Lines);
        Assert.False(GlobalEvent.IsEventRegistered("e"));

        // the bus works again afterwards
        GlobalEvent.Register("e", Named("D"));
        GlobalEvent.Brocast("e", int.MaxValue, null);
        // The list was not emptied in between, so D follows the earlier CB.
        Assert.Equal("CBD", string.Concat(calls));
    }

    [Fact]
    public void Removals_stay_queued_until_the_outer_broadcast_ends()
    {
        // C broadcasts another event, then removes A: B and A still run in this broadcast, A is gone after it
        var a = new Listener();
        GlobalEvent.Register("outer", a.On);
        GlobalEvent.Register("outer", Named("B"));
        GlobalEvent.Register("inner", Named("I"));
        GlobalEvent.Register("outer", _ =>
        {
            calls.Add("C");
            GlobalEvent.Brocast("inner", int.MaxValue, null);
            // The inner broadcast has already returned here, so this checks that its end does not
            // stop removals from being queued for the outer one.
            GlobalEvent.Unregister("outer", a.On);
        });
        GlobalEvent.Brocast("outer", int.MaxValue, null);
        Assert.Equal("CIB", string.Concat(calls));
        Assert.Equal(1, a.Calls);

        // C asks again to remove a handler that is already gone. This logs nothing, because the
        // event itself still has handlers.
        GlobalEvent.Brocast("outer", int.MaxValue, null);
        Assert.Equal(1, a.Calls);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void UnregisterAll_keeps_the_events_being_broadcast()
    {
        GlobalEvent.Register("other", Named("O"));
        GlobalEvent.Register("e", Named("A"));
        // The idle event is dropped, while the one being broadcast keeps its handlers, so A still
        // runs after B.
        GlobalEvent.Register("e", _ => { calls.Add("B"); GlobalEvent.UnregisterAll(); });
        GlobalEvent.Brocast("e", int.MaxValue, null);
        Assert.Equal("BA", string.Concat(calls));
        Assert.True(GlobalEvent.IsEventRegistered("e"));
        Assert.False(GlobalEvent.IsEventRegistered("other"));

        // Outside a broadcast nothing is held back, so this call removes "e" as well.
        GlobalEvent.UnregisterAll();
        Assert.False(GlobalEvent.IsEventRegistered("e"));
        GlobalEvent.Register("e", Named("Z"));
        Assert.True(GlobalEvent.IsEventRegistered("e"));
    }
}
