/*
 * Runs DBusNotifier against a real dbus-daemon that is started for the test, so the desktop's own
 * bus is not touched. PrivateBus starts the daemon and reads its address; ServeNotifications then
 * puts a Handler on the bus, which queues each call it understands for Next to hand to the test.
 * Without ServeNotifications the bus exists but has no notification service, which is one of the
 * failure cases. Tests that need the daemon are skipped where it is not installed.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Tmds.DBus.Protocol;
using Velmora.Engine;
using Velmora.Services.Notifications;

namespace Velmora.Services.Tests.Notifications;

/// <summary>A private session bus (dbus-daemon) with a small notification service on it that records what it is asked.</summary>
sealed class PrivateBus : IDisposable
{
    /// <summary>
    /// Twelve characters of the Guid keep the path short, because a Unix socket path may be only
    /// about a hundred bytes long.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "dbus-test-" + Guid.NewGuid().ToString("N")[..12]);
    readonly Process daemon;
    DBusConnection? server;
    public readonly string Address;
    /// <summary>
    /// The handler adds calls while the test's own thread takes them out, hence a concurrent queue.
    /// </summary>
    public readonly ConcurrentQueue<(string Member, string[] Args)> Calls = new();

    /// <summary>
    /// Null means the daemon is there; otherwise the text is the reason shown for the skipped test.
    /// </summary>
    public static string? Missing =>
        File.Exists("/usr/bin/dbus-daemon") ? null : "dbus-daemon is not installed (Debian package dbus-daemon)";

    public PrivateBus()
    {
        Directory.CreateDirectory(dir);
        // With --nofork the daemon stays this very child process, so the Kill in Dispose reaches
        // it. --print-address=1 writes the address to standard output.
        daemon = Process.Start(new ProcessStartInfo("dbus-daemon", ["--session", "--nofork", "--print-address=1", "--address=unix:path=" + Path.Combine(dir, "bus")])
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        })!;
        // Blocks until the daemon has written its address. Null means that the output ended first,
        // as when the daemon quits at once.
        Address = daemon.StandardOutput.ReadLine() ?? throw new InvalidOperationException("dbus-daemon gave no address");
        // The redirected error output has to be read, even if only to drop it, or a full pipe
        // would stall the daemon.
        daemon.ErrorDataReceived += (_, _) => { };
        daemon.BeginErrorReadLine();
    }

    public async Task ServeNotifications()
    {
        server = new DBusConnection(Address);
        await server.ConnectAsync();
        // The handler is in place before the name is requested, so a client that finds the name
        // also finds something to answer it.
        server.AddMethodHandler(new Handler(this));
        await server.RequestNameAsync(DBusNotifier.ServiceName);
    }

    /// <summary>
    /// Looks every 10 ms and returns calls in the order they came. Running out of time throws, so a
    /// missing call fails the test here with a clear message.
    /// </summary>
    public async Task<(string Member, string[] Args)> Next(TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < until)
        {
            if (Calls.TryDequeue(out var c)) return c;
            await Task.Delay(10);
        }
        throw new TimeoutException("the notification service was not called");
    }

    sealed class Handler(PrivateBus bus) : IPathMethodHandler
    {
        /// <summary>
        /// Raised before use, so the first notification gets id 41.
        /// </summary>
        uint next = 40;
        public string Path => DBusNotifier.ObjectPath;
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var m = context.Request;
            var r = m.GetBodyReader();
            if (m.MemberAsString == "Notify")
            {
                // Values come out in the order they were sent, so the number between app and icon
                // must be read although it is dropped. What follows the body is left unread.
                string app = r.ReadString(); r.ReadUInt32(); string icon = r.ReadString();
                string summary = r.ReadString(), body = r.ReadString();
                // Queued before the reply goes out, so Next can return while the notifier does not
                // yet know its id.
                bus.Calls.Enqueue(("Notify", [app, icon, summary, body]));
                using var w = context.CreateReplyWriter("u");
                w.WriteUInt32(++next);
                context.Reply(w.CreateMessage());
            }
            else if (m.MemberAsString == "CloseNotification")
            {
                bus.Calls.Enqueue(("CloseNotification", [r.ReadUInt32().ToString(System.Globalization.CultureInfo.InvariantCulture)]));
                using var w = context.CreateReplyWriter(null);
                context.Reply(w.CreateMessage());
            }
            else context.ReplyUnknownMethodError();
            return ValueTask.CompletedTask;
        }
    }

    public void Dispose()
    {
        server?.Dispose();
        // Kill throws InvalidOperationException when there is no process left to end, which is
        // fine here. The wait gives the daemon up to two seconds to go before its folder is
        // deleted.
        try { daemon.Kill(); daemon.WaitForExit(2000); } catch (InvalidOperationException) { }
        daemon.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

public class DBusNotifierTests
{
    static DeliveredNotification Note(string title) =>
        new(1, "default_channel", title, "Body of " + title, "icon_0", "icon_1", DateTime.UtcNow, false);

    [SkippableFact]
    public async Task A_due_notification_reaches_the_desktops_service_and_cancel_all_closes_it()
    {
        Skip.If(PrivateBus.Missing != null, PrivateBus.Missing);
        using var bus = new PrivateBus();
        await bus.ServeNotifications();
        // The lookup turns icon names into file paths and knows only icon_0, so the expected call
        // holds the path and not the name.
        using var notifier = new DBusNotifier("Velmora Pool", bus.Address, icon => icon == "icon_0" ? "/tmp/icon_0.png" : null);

        notifier.Show(Note("🎱 Pro Tip 🎱"));
        var call = await bus.Next(TimeSpan.FromSeconds(10));
        Assert.Equal("Notify", call.Member);
        Assert.Equal(new[] { "Velmora Pool", "/tmp/icon_0.png", "🎱 Pro Tip 🎱", "Body of 🎱 Pro Tip 🎱" }, call.Args);
        // Seeing the call is not enough: the id comes with the reply, so the notifier must be idle
        // before OpenIds is read.
        Assert.True(notifier.WaitIdle(TimeSpan.FromSeconds(5)));
        uint id = Assert.Single(notifier.OpenIds);

        notifier.CloseAll();
        var close = await bus.Next(TimeSpan.FromSeconds(10));
        Assert.Equal(("CloseNotification", id.ToString(System.Globalization.CultureInfo.InvariantCulture)), (close.Member, Assert.Single(close.Args)));
        Assert.True(notifier.Available);
    }

    /// <summary>
    /// A null address means a private bus with no service on it; the other two cases bring their
    /// own address and need no daemon.
    /// </summary>
    [SkippableTheory]
    [InlineData("no bus", "")]
    [InlineData("a bus without the service", null)]
    [InlineData("an address nobody listens on", "unix:path=/nonexistent/velmora-bus")]
    public async Task Without_the_desktops_service_nothing_breaks_and_it_is_said_once(string what, string? address)
    {
        Skip.If(address == null && PrivateBus.Missing != null, PrivateBus.Missing);
        using var bus = address == null ? new PrivateBus() : null;
        var lines = new List<string>();
        // Keeps only lines about the bus or the service, so other log output does not count.
        void Sink(LogLevel l, string m) { if (m.Contains("desktop's notification service") || m.Contains("session bus")) lock (lines) lines.Add(m); }
        Log.AddSink(Sink);
        try
        {
            // a fresh process: the once-only keys are per process, so look at what this notifier adds
            var before = lines.Count;
            var saved = Environment.GetEnvironmentVariable(DBusNotifier.EnvVar);
            // Cleared only while the notifier is built, so that a value set on the machine cannot
            // change the case, then put back for other tests.
            Environment.SetEnvironmentVariable(DBusNotifier.EnvVar, null);
            using var notifier = new DBusNotifier("Velmora Pool", address ?? bus!.Address);
            Environment.SetEnvironmentVariable(DBusNotifier.EnvVar, saved);
            for (int i = 0; i < 5; i++) notifier.Show(Note("n" + i));
            notifier.CloseAll();
            notifier.WaitIdle(TimeSpan.FromSeconds(10));
            await Task.Yield();
            Assert.False(notifier.Available, what);
            // At most one line for five notifications and a close. None is also right, because an
            // earlier case in this process may have used up the once-only message.
            lock (lines) Assert.True(lines.Count - before <= 1, what + ": " + string.Join(" | ", lines));
        }
        finally { Log.RemoveSink(Sink); }
    }
}
