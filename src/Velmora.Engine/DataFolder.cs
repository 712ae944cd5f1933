namespace Velmora.Engine;

/// <summary>The one folder everything the game writes lives in.</summary>
public static class DataFolder
{
    public const string EnvVar = "VELMORA_DATA_DIR";

    /// <summary>--data-dir, else VELMORA_DATA_DIR, else the per-user data folder.</summary>
    public static string Resolve(string? commandLine)
    {
        if (!string.IsNullOrWhiteSpace(commandLine)) return Path.GetFullPath(commandLine);
        var env = Environment.GetEnvironmentVariable(EnvVar);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "Velmora");
    }

    /// <summary>Writes a file atomically: temporary file, flush to disk, rename over the target.</summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> data)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(data);
            fs.Flush(true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Moves a bad file aside so that nothing is lost; returns the new path.</summary>
    public static string KeepAside(string path)
    {
        var aside = AsideName(path);
        File.Move(path, aside, overwrite: true);
        return aside;
    }

    /// <summary>Like <see cref="KeepAside"/>, but leaves the file where it is.</summary>
    public static string KeepCopy(string path)
    {
        var aside = AsideName(path);
        File.Copy(path, aside, overwrite: true);
        return aside;
    }

    static string AsideName(string path) =>
        path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture);
}
