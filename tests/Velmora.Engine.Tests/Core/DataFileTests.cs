/*
 * Exercises the size-limited reading of a data file, the moving aside of a damaged entry and the
 * notices kept for the player, all against real entries on disk. Each test gets its own temporary
 * folder, made in the constructor and removed in Dispose. The table of entries drives one theory
 * that builds the named entry, reads it and checks failure, bytes, damage flag and problem text
 * together. One test swaps the static DataFile.OpenRead and has to restore it before it ends.
 */
using Velmora.Engine.Storage;
using Velmora.Tests;

namespace Velmora.Engine.Tests.Core;

public sealed class DataFileTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "velmora-datafile-" + Guid.NewGuid().ToString("N"));

    public DataFileTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// An IOException during clean-up is swallowed so that a leftover folder does not fail a test
    /// that passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// The strings are either cases of the switch in the theory below or Damage constants, which
    /// fall through to its default branch. A new row needs one or the other.
    /// </summary>
    public static TheoryData<string, ReadFailure> Entries => new()
    {
        { "text", ReadFailure.None },
        { "link to text", ReadFailure.None },
        { "missing", ReadFailure.Missing },
        { "empty", ReadFailure.NotAFile },
        { "link to nothing", ReadFailure.NotAFile },
        { "link loop", ReadFailure.NotAFile },
        { Damage.ZeroLink, ReadFailure.NotAFile },
        { "a link to /dev/urandom", ReadFailure.NotAFile },
        { Damage.Pipe, ReadFailure.NotAFile },
        { Damage.Folder, ReadFailure.NotAFile },
        { Damage.Huge, ReadFailure.TooLarge },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public async Task Only_a_regular_file_within_the_limit_is_read_and_nothing_that_could_block_or_run_on_is_opened(string entry, ReadFailure expected)
    {
        var path = Path.Combine(dir, "file");
        switch (entry)
        {
            case "text": File.WriteAllText(path, "hello"); break;
            case "link to text": File.WriteAllText(path + ".real", "hello"); File.CreateSymbolicLink(path, path + ".real"); break;
            case "missing": break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "link to nothing": File.CreateSymbolicLink(path, Path.Combine(dir, "nothing")); break;
            // Two links that point at each other, so following them never arrives at a file.
            case "link loop": File.CreateSymbolicLink(path, path + ".b"); File.CreateSymbolicLink(path + ".b", path); break;
            case "a link to /dev/urandom": File.CreateSymbolicLink(path, "/dev/urandom"); break;
            default: Damage.Apply(path, entry); break;
        }
        // a read that blocks on a pipe or runs on through a device fails here instead of hanging the run
        var read = await Task.Run(() => DataFile.Read(path, 1024 * 1024)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(expected, read.Failure);
        // A failed read must carry null bytes, not an empty array, so both sides are null for each
        // failure.
        Assert.Equal(expected == ReadFailure.None ? "hello" : null, read.Bytes is { } b ? System.Text.Encoding.UTF8.GetString(b) : null);
        // A missing file counts as a failure but not as damage; only NotAFile and TooLarge set the
        // flag.
        Assert.Equal(expected is ReadFailure.NotAFile or ReadFailure.TooLarge, read.Damaged);
        if (expected != ReadFailure.None) Assert.False(string.IsNullOrEmpty(read.Problem));
    }

    [Fact]
    public void A_file_that_grows_past_the_limit_while_read_is_refused_and_a_refused_open_is_told_apart_from_damage()
    {
        var path = Path.Combine(dir, "file");
        File.WriteAllBytes(path, new byte[10]);
        // OpenRead is static, so a fake left in place would reach each later test that reads a
        // data file.
        var open = DataFile.OpenRead;
        try
        {
            // the entry says 10 bytes; what is read runs to 100
            DataFile.OpenRead = _ => new MemoryStream(new byte[100]);
            // The entry's own 10 bytes pass the limit of 50, so the refusal has to come from
            // counting the bytes as they arrive.
            Assert.Equal(ReadFailure.TooLarge, DataFile.Read(path, 50).Failure);
            DataFile.OpenRead = _ => throw new UnauthorizedAccessException("no");
            var denied = DataFile.Read(path, 50);
            Assert.Equal(ReadFailure.Denied, denied.Failure);
            Assert.False(denied.Damaged);
            Assert.Equal(ReadFailure.Denied, DataFile.WhyNotOpenable(path)?.Failure);
        }
        finally { DataFile.OpenRead = open; }
        // With the real opener back, null means nothing stands in the way of opening; a missing
        // file gives null as well.
        Assert.Null(DataFile.WhyNotOpenable(path));
        Assert.Null(DataFile.WhyNotOpenable(Path.Combine(dir, "missing")));
    }

    [Theory]
    [InlineData(Damage.ZeroLink)]
    [InlineData(Damage.Pipe)]
    [InlineData(Damage.Folder)]
    [InlineData(Damage.Garbage)]
    public void Keeping_an_entry_aside_moves_it_as_it_is(string damage)
    {
        var path = Path.Combine(dir, "prefs.json");
        var written = Damage.Apply(path, damage);
        var aside = DataFolder.KeepAside(path);
        Assert.False(Path.Exists(path));
        Assert.True(Damage.Holds(aside, damage, written), aside);
    }

    [Fact]
    public void Notices_are_taken_per_folder_and_only_once()
    {
        // This path begins with the whole text of dir, so a plain prefix comparison would hand its
        // notice to dir.
        var other = dir + "-other";
        DataNotices.Report(Path.Combine(dir, "prefs.json"), "one");
        DataNotices.Report(Path.Combine(other, "prefs.json"), "elsewhere");
        // A path deeper down still belongs to the folder, so Take(dir) returns it after "one", in
        // the order reported.
        DataNotices.Report(Path.Combine(dir, "launch", "x"), "two");
        Assert.Equal(["one", "two"], DataNotices.Take(dir).Select(n => n.Text));
        Assert.Empty(DataNotices.Take(dir));
        // a folder whose name starts like another's is not inside it
        Assert.Equal(["elsewhere"], DataNotices.Take(other).Select(n => n.Text));
    }
}
