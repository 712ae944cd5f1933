/*
 * Runs DataFolder against the real file system to check that a folder has one holder at a time,
 * that refusals carry a readable problem, and that temporary folders are private. Each test
 * instance gets its own uniquely named directory, which Dispose removes.
 */
namespace Velmora.Engine.Tests.Core;

public sealed class DataFolderTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "velmora-folder-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A test that never created the directory ends up here too: the DirectoryNotFoundException is
    /// an IOException and is swallowed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>A folder nothing can be written in, for whoever runs the tests: mode bits for a user, procfs for root.</summary>
    public static string UnwritableFolder(string scratch)
    {
        if (OperatingSystem.IsLinux() && Environment.UserName != "root")
        {
            Directory.CreateDirectory(scratch);
            // Read and execute let the folder be listed and entered, but without the write bit no
            // file can be created in it.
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
            // Opened while first is still held, so it reports InUse through its state instead of
            // throwing.
            using var second = DataFolder.Open(dir);
            Assert.Equal(DataFolderState.InUse, second.State);
            Assert.Contains("another copy", second.Problem);
        }
        // This succeeds only because first was disposed at the end of the block above, which gives
        // up the hold.
        using (var again = DataFolder.Open(dir)) Assert.True(again.IsReady);

        var unwritable = UnwritableFolder(Path.Combine(dir, "locked"));
        using var refused = DataFolder.Open(unwritable);
        Assert.Equal(DataFolderState.NotWritable, refused.State);
        Assert.False(string.IsNullOrEmpty(refused.Problem));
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
            // The mode must be exactly these three owner bits; one bit for group or others would
            // fail the comparison.
            if (OperatingSystem.IsLinux()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(a));
        }
        finally { Directory.Delete(a); Directory.Delete(b); }
    }
}
