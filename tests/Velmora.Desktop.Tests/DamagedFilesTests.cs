using System.Text.Json.Nodes;
using Raylib_cs;
using Velmora.Tests;

namespace Velmora.Desktop.Tests;

/// <summary>
/// A data folder in good order, made once by the executable itself, with the player's progress in it
/// (12,345 coins), settings of its own and a launcher's request waiting; and a copy of the executable's
/// folder, whose own settings file can be damaged without touching the one the other tests run.
/// </summary>
public sealed class GoodFolder : IDisposable
{
    public const int Coins = 12_345;
    public const string Request = "launch/0000000000000000001-shop.request";

    public readonly string Template = Desktop.TempDir("velmora-good");
    readonly Lazy<string> exeCopy = new(CopyExecutable);

    public GoodFolder()
    {
        if (Desktop.NoDisplayReason != null) return;
        var r = Desktop.Run(["screenshot", "--scene", "Menu", "--frames", "2", "--out", Path.Combine(Template, "..", Path.GetFileName(Template) + ".png"), "--data-dir", Template]);
        if (r.ExitCode != 0) throw new InvalidOperationException("the good folder could not be made: " + r.Stderr);
        var prefs = Path.Combine(Template, "prefs.json");
        var json = JsonNode.Parse(File.ReadAllText(prefs))!;
        json["ints"]!["TotalCoins"] = Coins;
        File.WriteAllText(prefs, json.ToJsonString());
        File.WriteAllText(Path.Combine(Template, "settings.json"), """{ "web": { "group_page": "https://community.example/groups/velmora-pool" } }""");
        File.WriteAllText(Path.Combine(Template, "launch", "listener.pid"), "999999999 5");
        File.WriteAllText(Path.Combine(Template, Request), "link\nvelmora://shop");
    }

    /// <summary>The copied executable (made on first use).</summary>
    public string ExePath => Path.Combine(exeCopy.Value, "velmora.dll");

    /// <summary>The settings file beside the copied executable.</summary>
    public string ExeSettings => Path.Combine(exeCopy.Value, "settings.json");

    static string CopyExecutable()
    {
        var to = Desktop.TempDir("velmora-exe");
        foreach (var f in Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(AppContext.BaseDirectory, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
        return to;
    }

    /// <summary>A fresh copy of the good folder.</summary>
    public string Copy()
    {
        var to = Desktop.TempDir("velmora-damaged");
        foreach (var f in Directory.EnumerateFiles(Template, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(Template, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
        return to;
    }

    public void Dispose()
    {
        Directory.Delete(Template, true);
        File.Delete(Template + ".png");
        if (exeCopy.IsValueCreated) Directory.Delete(exeCopy.Value, true);
    }
}

/// <summary>
/// Every file the game reads, damaged in every way a file can be, under the real executable: it never
/// crashes or hangs (nor reads itself out of memory: the run's heap is capped), nothing of the player's is
/// lost, and the window tells the player what happened whenever a file of theirs was set aside or could
/// not be used. A file the system refuses to read is made with mode bits; for root, whom they do not stop,
/// the game runs without the capabilities that override them, so the refusal is the system's own.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public class DamagedFilesTests(GoodFolder good) : IClassFixture<GoodFolder>
{
    const string OutOfRange = "numbers out of range";
    const string Unreadable = "unreadable for the game";
    const string ExeSettings = "settings.json beside the game";

    static readonly string[] Files =
    [
        "prefs.json", "settings.json", ExeSettings, "notifications.json", "tournex.db", "leaderboard.db",
        "launch/listener.pid", GoodFolder.Request, "velmora.lock", "velmora.log",
    ];

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in Files)
            foreach (var damage in Damage.Shapes.Append(OutOfRange).Append(Unreadable))
                data.Add(file, damage);
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public void Nothing_crashes_hangs_or_is_lost_and_the_player_is_told(string file, string damage)
    {
        Skip.If(Desktop.NoDisplayReason != null, Desktop.NoDisplayReason);
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes, links and mode bits are made the Linux way");
        bool root = Environment.UserName == "root";
        Skip.If(damage == Unreadable && root && !File.Exists("/usr/bin/setpriv"), "root reads through mode bits, and setpriv is not here to drop that");
        var dir = good.Copy();
        string path = file == ExeSettings ? good.ExeSettings : Path.Combine(dir, file);
        var before = File.ReadAllBytes(path);
        try
        {
            var written = damage switch
            {
                OutOfRange => NumbersOutOfRange(file, path),
                Unreadable => Refuse(path),
                _ => Damage.Apply(path, damage),
            };
            var png = Path.Combine(dir, "shot.png");
            string[] args = [file == ExeSettings ? good.ExePath : Desktop.ExePath, "screenshot", "--scene", "Menu", "--frames", "3", "--out", png, "--data-dir", dir];
            var r = RunCapped(args, dropOverrides: damage == Unreadable && root);

            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
            Assert.DoesNotContain("Unhandled exception", r.Stderr);
            Assert.Equal(Told(file, damage), BannerShown(png));

            if (damage == Unreadable && File.Exists(path)) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            KeptSomewhere(file, damage, path, before, written);
            if (file != "prefs.json" || damage is OutOfRange or Unreadable)
                Assert.Equal(GoodFolder.Coins, (int)JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")))!["ints"]!["TotalCoins"]!);
        }
        finally
        {
            // only the refused file gets its mode back: a link's mode is its target's (/dev/zero)
            if (damage == Unreadable && File.Exists(path)) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            if (file == ExeSettings)
            {
                foreach (var aside in Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, "settings.json*"))
                    if (Directory.Exists(aside)) Directory.Delete(aside, true); else File.Delete(aside);
                File.WriteAllBytes(path, before);
            }
            Directory.Delete(dir, true);
        }
    }

    [SkippableTheory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    [InlineData("a named pipe")]
    public void Verify_of_a_device_or_a_pipe_answers_with_one_line_and_exit_2(string file)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "devices and pipes are the Linux ones");
        var dir = Desktop.TempDir("velmora-verify");
        try
        {
            if (file == Damage.Pipe) Damage.MakePipe(file = Path.Combine(dir, "record.json"));
            var r = RunCapped([Desktop.ExePath, "verify", file], dropOverrides: false);
            Assert.Equal(2, r.ExitCode);
            Assert.Contains("is not a match record", Assert.Single(r.Stderr.Trim().Split('\n')));
            Assert.Equal("", r.Stdout);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>Whether the window should tell the player: a file of theirs was set aside, left out in part or
    /// could not be used. The lock file, the listener's and the log hold only what the game writes about itself.</summary>
    static bool Told(string file, string damage) => file switch
    {
        "launch/listener.pid" or GoodFolder.Request or "velmora.log" => false,
        // a lock file that is a plain file of any content (or a pipe, which locks as well) serves as the lock
        "velmora.lock" => damage is Damage.Folder or Damage.ZeroLink or Unreadable,
        _ => true,
    };

    /// <summary>Asserts that the damaged file is still there, in its place or kept aside, as the damage left it.</summary>
    static void KeptSomewhere(string file, string damage, string path, byte[] before, byte[]? written)
    {
        // they hold the process id of whoever runs: the game writes them anew
        if (file is "velmora.lock" or "launch/listener.pid") return;
        // half a request ("link\nvelm") is still one, and the game takes it, as it takes every request
        if (file == GoodFolder.Request && damage == Damage.Truncated) return;
        if (damage == Unreadable)
        {
            Assert.Equal(before, File.ReadAllBytes(path));
            return;
        }
        if (file == "velmora.log")
        {
            // the log is written on: what was there stays at its start
            if (damage is Damage.Truncated or Damage.Garbage or OutOfRange)
                Assert.True(File.ReadAllBytes(path).AsSpan().StartsWith(written), "the log's old lines are gone");
            else Assert.True(damage == Damage.Huge ? new FileInfo(path).Length >= Damage.HugeBytes : Damage.Holds(path, damage), path);
            return;
        }
        if (file == "tournex.db" && damage == OutOfRange)
        {
            // the row that cannot be read is left out, not removed
            Assert.Equal(99_999_999_999L, SqlFile.Scalar(path, "SELECT entry_fee_cents FROM tournaments WHERE id = 'duel-1';"));
            return;
        }
        var candidates = Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".corrupt-*").Prepend(path);
        Assert.True(candidates.Any(c => Path.Exists(c) && Damage.Holds(c, damage, written)),
            $"the damaged {file} is nowhere: " + string.Join(", ", candidates.Select(Path.GetFileName)));
    }

    /// <summary>Writes numbers no reader expects into the file; returns its bytes.</summary>
    static byte[] NumbersOutOfRange(string file, string path)
    {
        switch (file)
        {
            case "prefs.json":
                var prefs = JsonNode.Parse(File.ReadAllText(path))!;
                prefs["ints"]!["CurrentDay"] = 99_999_999_999;
                File.WriteAllText(path, prefs.ToJsonString());
                break;
            case "settings.json" or ExeSettings:
                var settings = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
                settings["tournex"] = new JsonObject { ["response_delay_ms"] = 99_999_999_999 };
                File.WriteAllText(path, settings.ToJsonString());
                break;
            case "notifications.json":
                var schedule = JsonNode.Parse(File.ReadAllText(path))!;
                schedule["scheduled"]![0]!["repeat_seconds"] = 1_000_000_000_000;
                File.WriteAllText(path, schedule.ToJsonString());
                break;
            case "tournex.db":
                SqlFile.Run(path, "UPDATE tournaments SET entry_fee_cents = 99999999999 WHERE id = 'duel-1';");
                break;
            case "leaderboard.db":
                SqlFile.Run(path, "INSERT INTO scores VALUES ('production', 'Velmora_Live', 'guest-endless', 9e999, 999999999, '2027-01-01T00:00:00.000Z');");
                break;
            case "launch/listener.pid": File.WriteAllText(path, "99999999999999 99999999999999999999999"); break;
            case GoodFolder.Request: File.WriteAllText(path, "99999999999\nvelmora://shop"); break;
            default: File.WriteAllText(path, "99999999999999999999999\n"); break;
        }
        return File.ReadAllBytes(path);
    }

    static byte[]? Refuse(string path)
    {
        File.SetUnixFileMode(path, UnixFileMode.None);
        return null;
    }

    /// <summary>Whether the banner's red band is across the top of the picture.</summary>
    static bool BannerShown(string png)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            var c = Raylib.GetImageColor(img, 22, 24);
            return c.R > 110 && c.G < 80 && c.B < 80;
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>Runs the executable with its heap capped at 1 GB, so that a read which runs on fails fast instead of
    /// filling the machine; for root, optionally without the capabilities that read and write past mode bits.</summary>
    static Desktop.Result RunCapped(string[] args, bool dropOverrides)
    {
        var psi = new System.Diagnostics.ProcessStartInfo(dropOverrides ? "setpriv" : "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        if (dropOverrides) foreach (var a in new[] { "--bounding-set", "-dac_override,-dac_read_search", "dotnet" }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_GCHeapHardLimit"] = "0x40000000";
        using var p = System.Diagnostics.Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"velmora {string.Join(' ', args.Skip(1))} did not finish in 60 s: it hangs");
        }
        return new Desktop.Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
