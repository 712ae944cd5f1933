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
            Assert.True(LaunchInbox.Post(dir, new(LaunchKind.Link, "velmora://event/autumn?ref=mail"), out _));
            Assert.True(LaunchInbox.Post(dir, new(LaunchKind.QuickAction, "Gift"), out _));
            Assert.True(LaunchInbox.Post(dir, new(LaunchKind.Link, "velmora://shop\nsecond line"), out _));

            var links = new AppLinks();
            var seen = new List<string>();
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
    public void Only_one_game_listens_on_a_data_folder_and_a_launcher_can_tell_while_it_does()
    {
        var dir = Path.Combine(Path.GetTempPath(), "launch-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.False(LaunchInbox.SomeoneListens(dir));
            using (var game = new LaunchInbox(dir))
            {
                Assert.True(game.TryListen());
                Assert.True(LaunchInbox.SomeoneListens(dir));
                using var second = new LaunchInbox(dir);
                Assert.False(second.TryListen());
            }
            Assert.False(LaunchInbox.SomeoneListens(dir));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
