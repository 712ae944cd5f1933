/*
 * Follows a link or quick action from the command line into the game. Parsing is tested directly,
 * the handover to a running game by starting the executable against a temporary data folder with a
 * LaunchInbox listening on it, and the delayed quick action in a game wired in this process.
 */
using Velmora.Services.Launch;

namespace Velmora.Desktop.Tests;

public class LaunchCommandTests
{
    [Theory]
    [InlineData(new[] { "open", "velmora://event/autumn" }, "open", "velmora://event/autumn", null)]
    [InlineData(new[] { "open", "--data-dir", "/tmp/x", "velmora://shop" }, "open", "velmora://shop", null)]
    [InlineData(new[] { "--quick-action", "Gift" }, "play", null, "Gift")]
    [InlineData(new[] { "--quick-action=Facebook", "--data-dir", "/tmp/x" }, "play", null, "Facebook")]
    public void A_launchers_link_or_quick_action_is_read_from_the_command_line(string[] args, string command, string? url, string? action)
    {
        // With no command word the result is "play", and an option's value may follow a space or
        // an equals sign. SingleOrDefault throws on two or more arguments, so a folder given to
        // --data-dir must not be left among them.
        var cl = CommandLine.Parse(args);
        Assert.Null(cl.Error);
        Assert.Equal(command, cl.Command);
        Assert.Equal(url, cl.Arguments.SingleOrDefault());
        Assert.Equal(action, cl.Get("quick-action"));
        Assert.Contains("open URL", CommandLine.Usage);
        Assert.Contains("--quick-action NAME", CommandLine.Usage);
    }

    [Theory]
    [InlineData("open")]
    [InlineData("open", "velmora://a", "velmora://b")]
    public void Open_needs_exactly_one_address(params string[] args)
    {
        var dir = Desktop.TempDir("velmora-open");
        try
        {
            // Both no address and two addresses end as a usage error with exit code 2.
            var r = Desktop.Run([.. args, "--data-dir", dir]);
            Assert.Equal(2, r.ExitCode);
            Assert.Contains("open needs one address", r.Stderr);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void With_a_game_running_on_the_data_folder_the_request_is_left_for_it_and_the_command_returns_at_once()
    {
        var dir = Desktop.TempDir("velmora-open");
        try
        {
            using var game = new LaunchInbox(dir);
            // The inbox must be listening before the commands start, since that is how they find a
            // running game. It is disposed at the end of the try block, before the folder is
            // deleted.
            Assert.True(game.TryListen());
            var link = Desktop.Run(["open", "velmora://event/autumn?from=mail", "--data-dir", dir], timeoutMs: 20_000);
            var gift = Desktop.Run(["--quick-action", "Gift", "--data-dir", dir], timeoutMs: 20_000);
            Assert.True(link.ExitCode == 0, link.Stderr);
            Assert.True(gift.ExitCode == 0, gift.Stderr);
            Assert.Contains("handed the link to the game running on", link.Stdout);
            // Both requests must still be waiting, in the order sent, with the link's query string
            // intact.
            Assert.Equal(
                [new LaunchRequest(LaunchKind.Link, "velmora://event/autumn?from=mail"), new LaunchRequest(LaunchKind.QuickAction, "Gift")],
                game.TakeAll());
        }
        finally { Directory.Delete(dir, true); }
    }
}

public class QuickActionWiringTests
{
    [Fact]
    public void A_quick_action_given_at_launch_waits_for_the_menu_and_then_runs_once()
    {
        using var game = new WiredGame();
        using var frontend = FrontendWiring.Install(game.Rt, game.Dir, game.Platform, new AppSettings(), quickAction: "Gift");
        game.Rt.Scenes.LoadNow("StartScene");
        game.Frames(30);
        // Thirty frames in the start scene must neither run nor drop the action; the coin total of
        // 0 shows that no gift has been paid yet.
        Assert.Equal(1, frontend.Links.PendingQuickActions);
        Assert.Equal(0, Velmora.Game.progression.StoredKeys.TotalCoins.Get());

        game.Rt.Scenes.LoadNow("Menu");
        game.Frames(30);
        // Reaching the menu empties the queue and pays 150 coins. An action left in the queue
        // would pay again on the second visit.
        Assert.Equal(0, frontend.Links.PendingQuickActions);
        Assert.Equal(150, Velmora.Game.progression.StoredKeys.TotalCoins.Get());
        game.Rt.Scenes.LoadNow("Menu");          // back to the menu: the action is not run again
        game.Frames(30);
        Assert.Equal(150, Velmora.Game.progression.StoredKeys.TotalCoins.Get());
    }
}
