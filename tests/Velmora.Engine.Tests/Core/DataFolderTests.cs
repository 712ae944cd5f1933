using Velmora.Tests;

namespace Velmora.Engine.Tests.Core;

public sealed class DataFolderTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "velmora-folder-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>A folder nothing can be written in, for whoever runs the tests: mode bits for a user, procfs for root.</summary>
    public static string UnwritableFolder(string scratch)
    {
        if (OperatingSystem.IsLinux() && Environment.UserName != "root")
        {
            Directory.CreateDirectory(scratch);
            File.SetUnixFileMode(scratch, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return scratch;
        }
        // root writes through mode bits; nobody can make a file in procfs
        return "/proc/self";
    }

    [Fact]
    public void A_folder_is_checked_writable_and_held_by_one_opener_at_a_time()
    {
        using (var first = DataFolder.Open(dir))
        {
            Assert.Equal(DataFolderState.Ready, first.State);
            using var second = DataFolder.Open(dir);
            Assert.Equal(DataFolderState.InUse, second.State);
            Assert.Contains("another copy", second.Problem);
        }
        using (var again = DataFolder.Open(dir)) Assert.True(again.IsReady);

        var unwritable = UnwritableFolder(Path.Combine(dir, "locked"));
        using var refused = DataFolder.Open(unwritable);
        Assert.Equal(DataFolderState.NotWritable, refused.State);
        Assert.False(string.IsNullOrEmpty(refused.Problem));
    }

    [Theory]
    [InlineData("folder", "is a folder")]
    [InlineData("link to a file", "is a link")]
    [InlineData("link to /dev/zero", "is a link")]
    public void A_lock_file_that_is_no_plain_file_is_reported_as_what_it_is_and_never_opened_through(string shape, string reported)
    {
        Directory.CreateDirectory(dir);
        var lockPath = Path.Combine(dir, DataFolder.LockFileName);
        var elsewhere = Path.Combine(dir, "elsewhere.txt");
        File.WriteAllText(elsewhere, "the player's own file");
        switch (shape)
        {
            case "folder": Directory.CreateDirectory(lockPath); break;
            case "link to a file": File.CreateSymbolicLink(lockPath, elsewhere); break;
            default: File.CreateSymbolicLink(lockPath, "/dev/zero"); break;
        }
        using var opened = DataFolder.Open(dir);
        Assert.Equal(DataFolderState.LockUnusable, opened.State);
        Assert.Contains(reported, opened.Problem);
        Assert.DoesNotContain("not permitted", opened.Problem);
        Assert.Equal("the player's own file", File.ReadAllText(elsewhere));
    }

    [Fact]
    public async Task The_log_file_is_appended_to_and_a_pipe_in_its_place_is_never_waited_on()
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "velmora.log");
        var sink = Log.FileSink(file);
        sink(LogLevel.Warning, "first");
        sink(LogLevel.Error, "second");
        var lines = File.ReadAllLines(file);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("[warn] first", lines[0]);

        File.Delete(file);
        Damage.MakePipe(file);
        var pipeSink = Log.FileSink(file);
        await Task.Run(() => { pipeSink(LogLevel.Warning, "nobody reads this"); pipeSink(LogLevel.Warning, "nor this"); }).WaitAsync(TimeSpan.FromSeconds(10));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void A_blank_folder_name_is_refused_not_taken_for_the_players_own(string given)
    {
        Assert.False(DataFolder.TryResolve(given, out _, out var error));
        Assert.Contains("--data-dir", error);
    }

    [Fact]
    public void A_private_temporary_folder_is_new_each_time_and_only_its_owner_may_enter()
    {
        var a = DataFolder.MakePrivateTemp();
        var b = DataFolder.MakePrivateTemp();
        try
        {
            Assert.NotEqual(a, b);
            if (OperatingSystem.IsLinux()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(a));
        }
        finally { Directory.Delete(a); Directory.Delete(b); }
    }
}
