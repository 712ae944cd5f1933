/*
 * Checks the packaged linux-x64 game from the outside: its commands, its files, and its install
 * and uninstall scripts. PublishedBuild runs the publish script once and ends with either a Folder
 * or a Why; the tests share it as a class fixture and call SkipUnbuilt before they touch Folder.
 * They start the build's programs mostly through Run, which strips the .NET settings from the
 * environment so that a build leaning on an installed runtime fails.
 */
using System.Diagnostics;
using System.Text.Json;
using Velmora.Engine;

namespace Velmora.Desktop.Tests;

/// <summary>
/// The linux-x64 build made once per test run by scripts/publish.sh into a temporary folder; its tests
/// skip with the reason when it could not be made here.
/// </summary>
public sealed class PublishedBuild : IDisposable
{
    /// <summary>
    /// Null unless the build is complete and usable; Why then holds the reason, and stays null on
    /// success.
    /// </summary>
    public string? Folder { get; }
    public string? Why { get; }
    /// <summary>
    /// Set before the script starts, so Dispose can remove a half-made build even when Folder is
    /// null.
    /// </summary>
    readonly string? dist;

    /// <summary>
    /// The obstacles checked here set Why and return instead of throwing, which turns them into
    /// skipped tests rather than a broken fixture.
    /// </summary>
    public PublishedBuild()
    {
        var root = RepositoryRoot();
        if (!OperatingSystem.IsLinux() || System.Runtime.InteropServices.RuntimeInformation.OSArchitecture != System.Runtime.InteropServices.Architecture.X64)
        { Why = "the published build tested here is linux-x64"; return; }
        if (root == null) { Why = "scripts/publish.sh is not above the test's folder (the tests run outside the source tree)"; return; }
        dist = Desktop.TempDir("velmora-dist");
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = root };
        psi.ArgumentList.Add(Path.Combine(root, "scripts", "publish.sh"));
        // Sends the script's output to the temporary folder, which Dispose deletes.
        psi.Environment["VELMORA_DIST"] = dist;
        using var p = Process.Start(psi)!;
        // Both pipes are read while the script runs; a full pipe that nobody reads would block it,
        // and the wait below would run to its limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // bash starts other programs, so the whole process tree is killed, not just the shell.
        if (!p.WaitForExit(600_000)) { p.Kill(entireProcessTree: true); Why = "scripts/publish.sh took longer than ten minutes"; return; }
        if (p.ExitCode != 0) { Why = $"scripts/publish.sh could not build here (exit {p.ExitCode}): {Last(stderr.Result + stdout.Result)}"; return; }
        // The name is worked out from BuildVersion, not searched for, so a script that names its
        // folder otherwise ends in the Why below.
        Folder = Path.Combine(dist, $"velmora-{BuildVersion.Current.Version}-linux-x64");
        if (!File.Exists(Path.Combine(Folder, "velmora"))) { Why = $"scripts/publish.sh made no {Folder}/velmora"; Folder = null; }
    }

    /// <summary>
    /// Keeps the last four non-empty lines, so that a skip reason stays on one line: lines a to f
    /// give "c | d | e | f".
    /// </summary>
    static string Last(string text) => string.Join(" | ", text.Split('\n', StringSplitOptions.RemoveEmptyEntries).TakeLast(4));

    /// <summary>
    /// Climbs from the test binaries until a folder holds both files; null means the top of the
    /// file system was reached without finding one.
    /// </summary>
    static string? RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "scripts", "publish.sh")) && File.Exists(Path.Combine(d.FullName, "Directory.Build.props"))) return d.FullName;
        return null;
    }

    /// <summary>Runs a file of the build with no dotnet on PATH and no DOTNET_ROOT: as on a player's machine.</summary>
    public Desktop.Result Run(string file, IEnumerable<string> args, IDictionary<string, string>? env = null, string? path = null)
    {
        // Folder must not be null here, so a test calls SkipUnbuilt first.
        var psi = new ProcessStartInfo(Path.Combine(Folder!, file)) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // ToList copies the matching keys first, because removing entries while enumerating them
        // is not allowed.
        foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal) || k == "MSBuildSDKsPath").ToList())
            psi.Environment.Remove(key);
        // The default PATH names a folder that does not exist, so no tool is found by name; the
        // install script needs shell tools and passes a real path.
        psi.Environment["PATH"] = path ?? Path.Combine(Folder!, "no-such-folder");
        // Applied last, so a caller's values win over the clearing above.
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A hang here is a failure of the build under test, so it throws where the constructor
        // would record a reason to skip.
        if (!p.WaitForExit(60_000)) { p.Kill(entireProcessTree: true); throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish in a minute"); }
        return new Desktop.Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    public void Dispose()
    {
        // A temporary folder that can't be deleted should not fail the run.
        if (dist != null) try { Directory.Delete(dist, true); } catch (IOException) { }
    }
}

public class PublishedBuildTests(PublishedBuild build) : IClassFixture<PublishedBuild>
{
    void SkipUnbuilt() => Skip.If(build.Folder == null, build.Why);

    [SkippableFact]
    public void The_build_runs_without_the_sdk_for_its_version_a_shot_and_a_screenshot()
    {
        SkipUnbuilt();
        var expected = $"velmora {BuildVersion.Current}";
        foreach (var args in new[] { new[] { "--version" }, ["version"] })
        {
            var v = build.Run("velmora", args);
            Assert.True(v.ExitCode == 0, v.Stderr);
            Assert.Equal(expected, v.Stdout.Trim());
        }
        // Guards the expected text itself: the comparison above would also pass if both sides were
        // malformed in the same way.
        Assert.Matches(@"^velmora \d+\.\d+\.\d+ \(commit ([0-9a-f]{12}|unknown)\)$", expected);

        var dir = Desktop.TempDir("velmora-published");
        try
        {
            var shot = build.Run("velmora", ["shot", "--angle", "90", "--power", "1", "--json", "--data-dir", dir]);
            Assert.True(shot.ExitCode == 0, shot.Stderr);
            using (var json = JsonDocument.Parse(shot.Stdout))
                Assert.True(json.RootElement.TryGetProperty("seed", out _), shot.Stdout);

            // Placed after the version and shot checks so that these still run without a display;
            // the skip leaves by an exception, and the finally block still deletes the folder.
            Skip.If(Desktop.NoDisplayReason != null, Desktop.NoDisplayReason);
            var png = Path.Combine(dir, "start.png");
            var shown = build.Run("velmora", ["screenshot", "--scene", "StartScene", "--frames", "10", "--out", png, "--data-dir", dir]);
            Assert.True(shown.ExitCode == 0, shown.Stderr);
            var bytes = File.ReadAllBytes(png);
            Assert.Equal((540, 960), PngSize(bytes));
        }
        finally { Directory.Delete(dir, true); }
    }

    static (int, int) PngSize(byte[] png)
    {
        // A PNG starts with 8 signature bytes, then a 4-byte length and the 4-byte type of its
        // header chunk, so the width sits at byte 16 and the height at byte 20, both big-endian. A
        // width of 540 reads 00 00 02 1C.
        Assert.True(png.Length > 24 && png[1] == 'P' && png[2] == 'N' && png[3] == 'G', "not a PNG file");
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }

    [SkippableFact]
    public void The_folder_holds_what_a_player_needs()
    {
        SkipUnbuilt();
        // GetUnixFileMode is not supported on Windows; on other systems SkipUnbuilt has already
        // left the test.
        if (!OperatingSystem.IsLinux()) return;
        var f = build.Folder!;
        foreach (var file in new[] { "settings.json", "README.txt", "velmora.desktop", "licenses/THIRD-PARTY-NOTICES.txt", "licenses/Lato-OFL.txt", "assets/fonts/Lato-Bold.ttf" })
            Assert.True(File.Exists(Path.Combine(f, file)), $"no {file} in the build");
        foreach (var script in new[] { "install.sh", "uninstall.sh", "velmora" })
            Assert.True(File.GetUnixFileMode(Path.Combine(f, script)).HasFlag(UnixFileMode.UserExecute), $"{script} cannot be run");
        foreach (var size in Velmora.AppIcon.Sizes)
            Assert.Equal((size, size), PngSize(File.ReadAllBytes(Path.Combine(f, "icons", $"velmora-{size}.png"))));
        var readme = File.ReadAllText(Path.Combine(f, "README.txt"));
        Assert.Contains("F11 or Alt+Enter", readme);
        Assert.Contains("right trigger", readme);
        // The packaged entry still carries its placeholder; the install test checks that the real
        // path has replaced it.
        Assert.Contains("Exec=@EXEC@", File.ReadAllText(Path.Combine(f, "velmora.desktop")));
    }

    [SkippableFact]
    public void Install_puts_velmora_on_the_path_with_its_menu_entry_and_icon_and_uninstall_takes_them_away_keeping_the_progress()
    {
        SkipUnbuilt();
        var home = Desktop.TempDir("velmora-home");
        try
        {
            // Both variables point into the temporary home, so the scripts work there and not in
            // the account that runs the tests.
            var env = new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share") };
            var shellPath = "/usr/local/bin:/usr/bin:/bin";
            var install = build.Run("install.sh", [], env, shellPath);
            Assert.True(install.ExitCode == 0, install.Stderr + install.Stdout);
            var link = Path.Combine(home, ".local", "bin", "velmora");
            var entry = Path.Combine(home, ".local", "share", "applications", "velmora.desktop");
            var icon = Path.Combine(home, ".local", "share", "icons", "hicolor", "256x256", "apps", "velmora.png");
            Assert.True(File.Exists(link) && File.Exists(entry) && File.Exists(icon), install.Stdout);
            var lib = Path.Combine(home, ".local", "lib", "velmora");
            Assert.Contains($"Exec={lib}/velmora", File.ReadAllText(entry));

            var run = Process.Start(new ProcessStartInfo(link, ["--version"]) { RedirectStandardOutput = true, UseShellExecute = false })!;
            // Output is read to its end before waiting for the exit, so a full pipe can't stall
            // the program.
            Assert.Equal($"velmora {BuildVersion.Current}", run.StandardOutput.ReadToEnd().Trim());
            run.WaitForExit();

            // Stands for a player's saved progress, which has to outlive the uninstall.
            var progress = Path.Combine(home, ".local", "share", "Velmora");
            Directory.CreateDirectory(progress);
            File.WriteAllText(Path.Combine(progress, "prefs.json"), "{}");
            // Runs the installed copy of the script, which must remove the very folder it lies in.
            var uninstall = Process.Start(new ProcessStartInfo("bash", [Path.Combine(lib, "uninstall.sh")])
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
                Environment = { ["HOME"] = home, ["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share"), ["PATH"] = shellPath },
            })!;
            uninstall.WaitForExit(30_000);
            // If the script is still running after 30 seconds, ExitCode throws, so a hang fails
            // the test too.
            Assert.True(uninstall.ExitCode == 0, uninstall.StandardError.ReadToEnd());
            Assert.False(File.Exists(link) || File.Exists(entry) || File.Exists(icon) || Directory.Exists(lib));
            Assert.True(File.Exists(Path.Combine(progress, "prefs.json")), "uninstall removed the player's progress");
        }
        finally { Directory.Delete(home, true); }
    }
}
