/*
 * Takes a deep link from one process to another. The test fills a data folder with preferences and
 * a score, starts the game on it with the screenshot command, waits until it listens, then runs
 * the open command on the same folder. That folder is what joins the two processes, so both need
 * the same path and the order matters. The result is read from the game's log and, after it exits,
 * from the pixels of its saved picture.
 */
using System.Diagnostics;
using Raylib_cs;
using Velmora.Services.Launch;
using Velmora.Services.Leaderboard;

namespace Velmora.Desktop.Tests;

/// <summary>A launcher's deep link reaching the game already running in a window.</summary>
public class DeepLinkWindowTests
{
    [SkippableFact]
    public void A_link_with_autumn_handed_to_the_running_window_opens_the_leaderboard_with_the_players_row()
    {
        Skip.If(Desktop.NoDisplayReason != null, Desktop.NoDisplayReason);
        var dir = Desktop.TempDir("velmora-link");
        var png = Path.Combine(dir, "leaderboard.png");
        try
        {
            File.WriteAllText(Path.Combine(dir, "prefs.json"), """{ "ints": { "AppLaunchCountRate": 3 }, "floats": {}, "strings": {} }""");
            // The block ends before the game starts, so the board is disposed before another
            // process works on the folder.
            using (var board = new LocalLeaderboard(new LocalLeaderboardOptions { DataDir = dir, ResponseDelay = TimeSpan.Zero }))
            {
                board.InitializeAsync().Wait();
                board.SignInAnonymouslyAsync().Wait();
                board.UpdatePlayerNameAsync("Ann").Wait();
                board.AddPlayerScoreAsync(LocalLeaderboard.DefaultLeaderboardId, 1300).Wait();   // second behind the best bot
            }

            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Desktop.ExePath, "screenshot", "--scene", "Menu", "--frames", "480", "--out", png, "--data-dir", dir })
                psi.ArgumentList.Add(a);
            using var game = Process.Start(psi)!;
            // Both pipes are read while the game runs, since a full pipe would block it before its
            // last frame.
            var gameErr = game.StandardError.ReadToEndAsync();
            var gameOut = game.StandardOutput.ReadToEndAsync();
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            while (!LaunchInbox.SomeoneListens(dir) && !game.HasExited && DateTime.UtcNow < until) Thread.Sleep(100);
            // The loop also ends when the game exits or 30 seconds pass, so listening is asked
            // once more.
            Assert.True(LaunchInbox.SomeoneListens(dir), "the game never started listening");

            var open = Desktop.Run(["open", "velmora://event/autumn", "--data-dir", dir], timeoutMs: 30_000);
            Assert.True(open.ExitCode == 0, open.Stderr);
            Assert.Contains("handed the link to the game running on", open.Stdout);

            Assert.True(game.WaitForExit(90_000), "the window did not finish its frames");
            Assert.True(game.ExitCode == 0, gameErr.Result + gameOut.Result);
            var logText = File.ReadAllText(Path.Combine(dir, "velmora.log"));
            Assert.Contains("Deep link received: velmora://event/autumn", logText);

            var img = Raylib.LoadImage(png);
            try
            {
                // the title in gold near the top, and the player's own row in green in the list
                Assert.True(Count(img, 100, 200, 0, img.Width, c => c.R > 230 && c.G > 170 && c.G < 225 && c.B < 110) > 300, "no gold title");
                // A pixel counts when it is near 51,158,97 in all three channels.
                Assert.True(Count(img, 280, 740, 30, 510, c => Math.Abs(c.R - 51) < 25 && Math.Abs(c.G - 158) < 30 && Math.Abs(c.B - 97) < 30) > 4000, "no green row of the player");
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Estimates an area by testing every second pixel of every second row, so each hit stands for
    /// four pixels. The upper bounds are exclusive. For the title's limit of 300, 75 hits give
    /// exactly 300 and fail, while 76 give 304 and pass.
    /// </summary>
    static int Count(Image img, int y0, int y1, int x0, int x1, Func<Color, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
                if (match(Raylib.GetImageColor(img, x, y))) n++;
        return n * 4;
    }
}
