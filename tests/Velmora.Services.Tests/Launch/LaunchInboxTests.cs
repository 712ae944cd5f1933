/*
 * Checks how a launcher process hands links and quick actions to the game through a shared
 * directory. Post leaves requests there, TakeAll collects them, and LaunchPump.Deliver passes them
 * to AppLinks, which raises an event or keeps them to be taken. A listener file tells launchers
 * whether a game is running. Each test works in its own temporary directory.
 */
using Velmora.Services.Launch;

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
            // Post is static and needs only the directory, so a launcher can use it without owning
            // an inbox.
            Assert.True(LaunchInbox.Post(dir, new(LaunchKind.Link, "velmora://event/autumn?ref=mail"), out _));
            Assert.True(LaunchInbox.Post(dir, new(LaunchKind.QuickAction, "Gift"), out _));
            // The line break inside this link must come through intact and not split the request
            // in two.
            Assert.True(LaunchInbox.Post(dir, new(LaunchKind.Link, "velmora://shop\nsecond line"), out _));

            var links = new AppLinks();
            var seen = new List<string>();
            LaunchPump.Deliver([new(LaunchKind.Link, "velmora://early")], links);     // before anyone listens: kept as the launch link
            Assert.True(links.TryTakeLaunchUrl(out var early));
            Assert.Equal("velmora://early", early);
            Assert.False(links.TryTakeLaunchUrl(out _));
            // With a listener attached, links arrive through the event in posting order. The quick
            // action posted between them does not, and is taken separately below.
            links.DeepLinkActivated += seen.Add;
            LaunchPump.Deliver(inbox.TakeAll(), links);
            Assert.Equal(new[] { "velmora://event/autumn?ref=mail", "velmora://shop\nsecond line" }, seen);
            Assert.Equal("velmora://shop\nsecond line", links.AbsoluteUrl);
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
            // Disposing the inbox ends the listening, so the same question gets a different answer
            // after this block.
            using (var game = new LaunchInbox(dir))
            {
                Assert.True(game.TryListen());
                Assert.True(LaunchInbox.SomeoneListens(dir));
            }
            Assert.False(LaunchInbox.SomeoneListens(dir));

            // The third row uses the id of this running process, so only its second number can
            // give it away. TryListen must then take over the stale file, and the inbox is
            // disposed before the next round overwrites it.
            foreach (var stale in new[] { "999999999 638000000000000000", "1 5", Environment.ProcessId + " 5", "garbage" })
            {
                File.WriteAllText(file, stale);          // a process gone, or one with the id but not the writer
                Assert.False(LaunchInbox.SomeoneListens(dir), stale);
                using var game = new LaunchInbox(dir);
                Assert.True(game.TryListen());
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
