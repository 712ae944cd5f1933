/*
 * Checks how launch requests pass from one process to another through files in a "launch" folder
 * under a data directory. LaunchInbox.Post leaves a request there, a running game's LaunchInbox
 * drains them with TakeAll, and LaunchPump.Deliver hands them to AppLinks. The other half concerns
 * listener.pid, through which a launcher learns whether a game is listening. Each test uses its
 * own temporary directory and deletes it in a finally block, so tests share no state on disk.
 */
using Velmora.Services.Launch;
using Velmora.Tests;

namespace Velmora.Services.Tests.Launch;

public class LaunchInboxTests
{
    [Fact]
    public void Requests_left_by_a_launcher_reach_the_game_once_in_the_order_they_were_made()
    {
        var dir = Path.Combine(Path.GetTempPath(), "launch-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var inbox = new LaunchInbox(dir);
            Assert.Empty(inbox.TakeAll());
            Assert.True(LaunchInbox.Post(dir, new(LaunchKind.Link, "velmora://event/autumn?ref=mail"), out _));
            Assert.True(LaunchInbox.Post(dir, new(LaunchKind.QuickAction, "Gift"), out _));
            // The value itself holds a line break, so a request must come back whole and not end
            // at its first line.
            Assert.True(LaunchInbox.Post(dir, new(LaunchKind.Link, "velmora://shop\nsecond line"), out _));

            var links = new AppLinks();
            var seen = new List<string>();
            LaunchPump.Deliver([new(LaunchKind.Link, "velmora://early")], links);     // before anyone listens: kept as the launch link
            Assert.True(links.TryTakeLaunchUrl(out var early));
            Assert.Equal("velmora://early", early);
            // Taking the launch link uses it up, so the same link cannot be acted on twice.
            Assert.False(links.TryTakeLaunchUrl(out _));
            links.DeepLinkActivated += seen.Add;
            LaunchPump.Deliver(inbox.TakeAll(), links);
            Assert.Equal(new[] { "velmora://event/autumn?ref=mail", "velmora://shop\nsecond line" }, seen);
            Assert.Equal("velmora://shop\nsecond line", links.AbsoluteUrl);
            // Nothing here subscribes to quick actions, so this one waits in AppLinks until it is
            // taken.
            Assert.True(links.TryTakeQuickAction(out var action));
            Assert.Equal("Gift", action);
            Assert.Empty(inbox.TakeAll());
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_launcher_can_tell_while_a_game_listens_and_a_file_left_by_a_dead_or_other_process_counts_as_nobody()
    {
        var dir = Path.Combine(Path.GetTempPath(), "launch-test-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(dir, "launch", "listener.pid");
        try
        {
            Assert.False(LaunchInbox.SomeoneListens(dir));
            using (var game = new LaunchInbox(dir))
            {
                Assert.True(game.TryListen());
                Assert.True(LaunchInbox.SomeoneListens(dir));
            }
            Assert.False(LaunchInbox.SomeoneListens(dir));

            // The third text pairs this test's own living process id with a wrong second number,
            // so a matching id alone must not count as a listener.
            foreach (var stale in new[] { "999999999 638000000000000000", "1 5", Environment.ProcessId + " 5", "garbage" })
            {
                File.WriteAllText(file, stale);          // a process gone, or one with the id but not the writer
                Assert.False(LaunchInbox.SomeoneListens(dir), stale);
                // Disposed at the end of each pass, so the next stale text is not written while a
                // game still listens.
                using var game = new LaunchInbox(dir);
                Assert.True(game.TryListen());
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Theory]
    [InlineData(Damage.ZeroLink)]
    [InlineData(Damage.Pipe)]
    [InlineData(Damage.Folder)]
    [InlineData(Damage.Huge)]
    [InlineData(Damage.Garbage)]
    public async Task A_listener_file_that_is_none_counts_as_nobody_and_a_game_can_listen_over_it(string damage)
    {
        var dir = Path.Combine(Path.GetTempPath(), "launch-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            Damage.Apply(Path.Combine(dir, "launch", "listener.pid"), damage);
            // Opening a pipe or reading an endless file can block for good. The time limit turns
            // such a hang into a failed test.
            Assert.False(await Task.Run(() => LaunchInbox.SomeoneListens(dir)).WaitAsync(TimeSpan.FromSeconds(10)));
            using var game = new LaunchInbox(dir);
            Assert.True(game.TryListen());
            Assert.True(LaunchInbox.SomeoneListens(dir));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public async Task Requests_that_are_none_are_kept_aside_and_the_real_ones_still_arrive()
    {
        var dir = Path.Combine(Path.GetTempPath(), "launch-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.True(LaunchInbox.Post(dir, new(LaunchKind.Link, "velmora://shop"), out _));
            var launch = Path.Combine(dir, "launch");
            Damage.Apply(Path.Combine(launch, "0000000000000000001-pipe.request"), Damage.Pipe);
            Damage.Apply(Path.Combine(launch, "0000000000000000002-huge.request"), Damage.Huge);
            Damage.Apply(Path.Combine(launch, "0000000000000000003-zero.request"), Damage.ZeroLink);
            // Plain readable text, but its first line is no known kind of request, which makes it
            // the fourth entry to be set aside.
            File.WriteAllText(Path.Combine(launch, "0000000000000000004-odd.request"), "format-disk\nnow");
            using var inbox = new LaunchInbox(dir);
            var taken = await Task.Run(inbox.TakeAll).WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Equal("velmora://shop", Assert.Single(taken).Value);
            // Counts file system entries of all sorts, because a pipe or a link is set aside as
            // itself. The four are pipe, huge, zero and odd.
            Assert.Equal(4, Directory.GetFileSystemEntries(launch, "*.request.corrupt-*").Length);
            // A second look finds nothing: entries set aside are not picked up again as requests.
            Assert.Empty(inbox.TakeAll());
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
