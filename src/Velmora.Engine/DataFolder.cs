using System.Globalization;
using Velmora.Engine.Storage;

namespace Velmora.Engine;

/// <summary>The one folder everything the game writes lives in.</summary>
public static class DataFolder
{
    public const string EnvVar = "VELMORA_DATA_DIR";
    /// <summary>The file whose advisory lock says a process owns the folder.</summary>
    public const string LockFileName = "velmora.lock";

    /// <summary>--data-dir, else VELMORA_DATA_DIR, else the per-user data folder. A blank --data-dir (or a
    /// VELMORA_DATA_DIR of spaces) names no folder and is refused with a reason; an empty variable counts as unset.</summary>
    public static bool TryResolve(string? commandLine, out string path, out string? error)
    {
        path = "";
        error = null;
        if (commandLine != null)
        {
            if (string.IsNullOrWhiteSpace(commandLine)) { error = "--data-dir names no folder (it is empty)"; return false; }
            return TryFull(commandLine, "--data-dir", out path, out error);
        }
        var env = Environment.GetEnvironmentVariable(EnvVar);
        if (!string.IsNullOrEmpty(env))
        {
            if (string.IsNullOrWhiteSpace(env)) { error = $"{EnvVar} names no folder (it holds only spaces)"; return false; }
            return TryFull(env, EnvVar, out path, out error);
        }
        path = PerUser();
        return true;
    }

    /// <summary>Like <see cref="TryResolve"/>, but throws <see cref="ArgumentException"/> for a blank name.</summary>
    public static string Resolve(string? commandLine) =>
        TryResolve(commandLine, out var path, out var error) ? path : throw new ArgumentException(error);

    /// <summary>The folder named by --data-dir or VELMORA_DATA_DIR; null when neither names one.</summary>
    public static bool TryResolveGiven(string? commandLine, out string? path, out string? error)
    {
        path = null;
        error = null;
        if (commandLine == null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable(EnvVar))) return true;
        if (!TryResolve(commandLine, out var p, out error)) return false;
        path = p;
        return true;
    }

    static bool TryFull(string given, string source, out string path, out string? error)
    {
        error = null;
        try { path = Path.GetFullPath(given); return true; }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            path = "";
            error = $"{source} '{given}' is not a usable path ({ex.Message})";
            return false;
        }
    }

    static string PerUser()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "Velmora");
    }

    /// <summary>A new folder only this user can enter, with an unpredictable name, under the system's temporary folder.</summary>
    public static string MakePrivateTemp(string prefix = "velmora-") => Directory.CreateTempSubdirectory(prefix).FullName;

    /// <summary>Why nothing can be written in <paramref name="dir"/> (made if missing), or null when a file can be
    /// written, flushed and removed there.</summary>
    public static string? WhyNotWritable(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, ".write-check-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8]);
            using (var fs = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.WriteByte(1);
                fs.Flush(true);
            }
            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return "no file can be made there";
        }
        catch (UnauthorizedAccessException)
        {
            return "writing there is not permitted";
        }
        catch (Exception ex) when (ex is IOException or NotSupportedException or ArgumentException)
        {
            return ex.Message;
        }
    }

    /// <summary>Checks that <paramref name="dir"/> can be written and takes its lock for as long as the result is not
    /// disposed (or the process lives).</summary>
    public static DataFolderLock Open(string dir)
    {
        if (WhyNotWritable(dir) is { } why) return new DataFolderLock(dir, DataFolderState.NotWritable, why, null);
        var path = Path.Combine(dir, LockFileName);
        if (WhyNotALockFile(path) is { } bad) return new DataFolderLock(dir, DataFolderState.LockUnusable, bad, null);
        try
        {
            // FileShare.None takes an exclusive advisory lock on the file (flock on Unix), released when the process ends
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                fs.SetLength(0);
                var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
                fs.Write(pid);
                fs.Flush();
            }
            // the lock is what matters, not the number in it (a pipe in its place takes the lock but no length)
            catch (Exception ex) when (ex is IOException or NotSupportedException) { }
            RemoveLeftovers(dir);
            return new DataFolderLock(dir, DataFolderState.Ready, null, fs);
        }
        catch (IOException ex) when (IsLockedByOther(ex))
        {
            return new DataFolderLock(dir, DataFolderState.InUse, "another copy of the game is using it", null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // the folder took a file a moment ago: what fails is the lock file in it
            return new DataFolderLock(dir, DataFolderState.LockUnusable, $"its lock file '{LockFileName}' cannot be opened ({ex.Message})", null);
        }
    }

    /// <summary>Why the entry at <paramref name="path"/> cannot serve as the lock file, or null. A link is never
    /// followed: opening it would truncate whatever it leads to.</summary>
    static string? WhyNotALockFile(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is { } target) return $"its lock file '{LockFileName}' is a link (to '{target}'), and a lock is never taken through a link";
        if (Directory.Exists(path)) return $"its lock file '{LockFileName}' is a folder";
        return null;
    }

    // the folder is ours now: what earlier runs left half-written goes
    static void RemoveLeftovers(string dir)
    {
        var removed = RemoveStaleTemporaries(dir);
        if (removed.Count > 0)
            Log.Info($"Removed {removed.Count} temporary file(s) left by earlier runs in {dir}: {string.Join(", ", removed.Select(Path.GetFileName))}");
    }

    // EWOULDBLOCK from the lock on Unix, a sharing or lock violation on Windows
    static bool IsLockedByOther(IOException ex) => ex.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    /// <summary>Writes a file atomically: temporary file (".NAME.PID.tmp" beside it), flush to disk, rename over the target.</summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> data)
    {
        var fault = WriteFault.Next(path);
        if (fault == WriteOutcome.Dropped) return;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + TempSuffix);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(data);
                fs.Flush(true);
            }
            if (fault == WriteOutcome.DieAtRename) return;
            if (fault == WriteOutcome.Fail) throw new IOException($"the write of {path} was made to fail");
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    // ----- temporary files -----

    const string TempSuffix = ".tmp";
    const string ProbePrefix = ".write-check-";

    /// <summary>A temporary file older than this is stale whoever wrote it: no write takes that long, and its
    /// writer's process id may have gone to another process since.</summary>
    public static readonly TimeSpan StaleTemporaryAge = TimeSpan.FromMinutes(10);

    /// <summary>
    /// Removes the temporary files that writers no longer running left in <paramref name="dir"/> and its
    /// subfolders (not through links): the ".NAME.PID.tmp" of <see cref="WriteAtomic"/> and the ".write-check-PID-…"
    /// probes. For the folder's owner at its start: a file of this process's own id is taken for a predecessor's
    /// with the same id. A file of another running process is kept unless older than <see cref="StaleTemporaryAge"/>.
    /// Returns the files removed; one that cannot be removed is left, with a warning.
    /// </summary>
    public static IReadOnlyList<string> RemoveStaleTemporaries(string dir, Func<int, bool>? isRunning = null)
    {
        isRunning ??= ProcessRunning;
        var removed = new List<string>();
        var folders = new List<DirectoryInfo> { new(dir) };
        try
        {
            foreach (var sub in folders[0].EnumerateDirectories())
                if ((sub.Attributes & FileAttributes.ReparsePoint) == 0) folders.Add(sub);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return removed; }
        var now = DateTime.UtcNow;
        foreach (var folder in folders)
        {
            FileInfo[] files;
            try { files = folder.GetFiles(".*"); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { continue; }
            foreach (var file in files)
            {
                if (WriterOf(file.Name) is not int pid) continue;
                bool stale = pid == Environment.ProcessId || !isRunning(pid) || now - file.LastWriteTimeUtc > StaleTemporaryAge;
                if (!stale) continue;
                try
                {
                    file.Delete();
                    removed.Add(file.FullName);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"A temporary file left by an earlier run, {file.FullName}, could not be removed ({ex.Message})");
                }
            }
        }
        return removed;
    }

    /// <summary>The process id in a temporary file's name, or null when the name is not one of ours.</summary>
    internal static int? WriterOf(string name)
    {
        string digits;
        if (name.StartsWith(ProbePrefix, StringComparison.Ordinal))
        {
            var rest = name.AsSpan(ProbePrefix.Length);
            int dash = rest.IndexOf('-');
            if (dash <= 0) return null;
            digits = rest[..dash].ToString();
        }
        else if (name.Length > 1 && name[0] == '.' && name.EndsWith(TempSuffix, StringComparison.Ordinal))
        {
            var stem = name[..^TempSuffix.Length];
            int dot = stem.LastIndexOf('.');
            if (dot <= 1) return null;
            digits = stem[(dot + 1)..];
        }
        else return null;
        return digits.Length is > 0 and <= 10 && digits.All(char.IsAsciiDigit)
            && int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && pid > 0 ? pid : null;
    }

    static bool ProcessRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return false;
        }
    }

    // ----- files set aside -----

    /// <summary>Moves a bad file aside so that nothing is lost; returns the new path. A folder, a link or a pipe in
    /// the file's place is moved as it is (a link stays a link).</summary>
    public static string KeepAside(string path)
    {
        var aside = AsideName(path);
        if (Directory.Exists(path)) Directory.Move(path, aside);
        else File.Move(path, aside, overwrite: true);
        return aside;
    }

    /// <summary>Like <see cref="KeepAside"/>, but leaves the file where it is; only for a regular file.</summary>
    public static string KeepCopy(string path)
    {
        var aside = AsideName(path);
        File.Copy(path, aside, overwrite: true);
        return aside;
    }

    static string AsideName(string path) =>
        path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
}

/// <summary>What opening a data folder found.</summary>
public enum DataFolderState
{
    /// <summary>Writable, and this process holds its lock.</summary>
    Ready,
    /// <summary>Another process holds its lock.</summary>
    InUse,
    /// <summary>Nothing can be written there.</summary>
    NotWritable,
    /// <summary>Something that is not a plain file (a folder, a link) stands where the lock file belongs.</summary>
    LockUnusable,
}

/// <summary>A data folder opened by <see cref="DataFolder.Open"/>; while it is not disposed, a ready folder's lock is held.</summary>
public sealed class DataFolderLock : IDisposable
{
    FileStream? lockFile;

    public string Path { get; }
    public DataFolderState State { get; }
    /// <summary>Why the folder is not ready; null when it is.</summary>
    public string? Problem { get; }
    public bool IsReady => State == DataFolderState.Ready;

    internal DataFolderLock(string path, DataFolderState state, string? problem, FileStream? lockFile)
    {
        Path = path;
        State = state;
        Problem = problem;
        this.lockFile = lockFile;
    }

    public void Dispose()
    {
        lockFile?.Dispose();
        lockFile = null;
    }
}
