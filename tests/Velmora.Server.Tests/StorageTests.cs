/*
 * Checks the SQLite grain storage on a real folder: a write based on an outdated read is refused,
 * and state can be read back after the provider is disposed and opened again. Each Slot plays one
 * holder of the grain's state and carries the ETag that its last read or write gave it, which the
 * storage compares on the next write.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Orleans.Runtime;
using Orleans.Storage;
using Velmora.Server.Storage;

namespace Velmora.Server.Tests;

public sealed class StorageTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "velmora-storage-test-" + Guid.NewGuid().ToString("N"));

    public sealed class Counter
    {
        public int Value { get; set; }
    }

#nullable disable
    sealed class Slot : IGrainState<Counter>
    {
        public Counter State { get; set; } = new();
        public string ETag { get; set; }
        public bool RecordExists { get; set; }
    }
#nullable restore

    SqliteGrainStorage Open() => new(dir, NullLogger<SqliteGrainStorage>.Instance);

    [Fact]
    public async Task A_write_from_a_stale_copy_is_refused_and_the_stored_state_outlives_the_provider()
    {
        var id = GrainId.Create("counter", "a");
        var first = new Slot();
        var stale = new Slot();
        using (var storage = Open())
        {
            await storage.ReadStateAsync("c", id, first);
            // Both slots must read before the first write, so that the stale one holds the ETag of
            // a record that does not exist yet.
            await storage.ReadStateAsync("c", id, stale);
            Assert.False(first.RecordExists);
            first.State.Value = 1;
            await storage.WriteStateAsync("c", id, first);
            stale.State.Value = 99;
            await Assert.ThrowsAsync<InconsistentStateException>(() => storage.WriteStateAsync("c", id, stale));
            // This second write passes because the first one refreshed the slot's ETag; no new
            // read is needed in between.
            first.State.Value = 2;
            await storage.WriteStateAsync("c", id, first);
        }
        using (var reopened = Open())
        {
            var read = new Slot();
            await reopened.ReadStateAsync("c", id, read);
            // Value 2 with the ETag of the last good write shows that the refused 99 left no
            // trace.
            Assert.Equal((true, 2, first.ETag), (read.RecordExists, read.State.Value, read.ETag));
            await reopened.ClearStateAsync("c", id, read);
            var gone = new Slot();
            await reopened.ReadStateAsync("c", id, gone);
            Assert.False(gone.RecordExists);
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
