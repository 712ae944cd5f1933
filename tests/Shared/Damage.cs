using System.Diagnostics;

namespace Velmora.Tests;

/// <summary>The damages any file of the game can suffer, made in its place for a test.</summary>
public static class Damage
{
    public const string ZeroLink = "a link to /dev/zero";
    public const string Pipe = "a named pipe";
    public const string Huge = "a 3 GB file";
    public const string Truncated = "cut in half";
    public const string Garbage = "random bytes";
    public const string Folder = "a folder";

    /// <summary>The damages that do not depend on what the file holds.</summary>
    public static readonly string[] Shapes = [ZeroLink, Pipe, Huge, Truncated, Garbage, Folder];

    /// <summary>The size of <see cref="Huge"/>: a sparse file, so it costs no disk.</summary>
    public const long HugeBytes = 3L << 30;

    /// <summary>The bytes <see cref="Garbage"/> writes.</summary>
    public static byte[] GarbageBytes()
    {
        var b = new byte[4096];
        new Random(26).NextBytes(b);
        return b;
    }

    /// <summary>Replaces what stands at <paramref name="path"/> (a file, or nothing) by <paramref name="damage"/>;
    /// returns the bytes written, for the damages that write some.</summary>
    public static byte[]? Apply(string path, string damage)
    {
        byte[] old = new FileInfo(path) is { Exists: true, LinkTarget: null, Length: > 0 } ? File.ReadAllBytes(path) : [];
        if (Directory.Exists(path)) Directory.Delete(path, true);
        else if (new FileInfo(path).Exists) File.Delete(path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (damage)
        {
            case ZeroLink: File.CreateSymbolicLink(path, "/dev/zero"); return null;
            case Pipe: MakePipe(path); return null;
            case Huge:
                using (var fs = new FileStream(path, FileMode.CreateNew)) fs.SetLength(HugeBytes);
                return null;
            case Truncated:
                var half = old[..(old.Length / 2)];
                File.WriteAllBytes(path, half);
                return half;
            case Garbage:
                var junk = GarbageBytes();
                File.WriteAllBytes(path, junk);
                return junk;
            case Folder:
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
                return null;
            default: throw new ArgumentException("no such damage: " + damage);
        }
    }

    /// <summary>Whether <paramref name="entry"/> is still what <paramref name="damage"/> made, with the
    /// <paramref name="written"/> bytes <see cref="Apply"/> returned (nothing of it lost).</summary>
    public static bool Holds(string entry, string damage, byte[]? written = null) => damage switch
    {
        ZeroLink => new FileInfo(entry).LinkTarget == "/dev/zero",
        Pipe => new FileInfo(entry) is { Exists: true, LinkTarget: null } && IsPipe(entry),
        Huge => new FileInfo(entry) is { Exists: true, Length: HugeBytes },
        Folder => File.Exists(Path.Combine(entry, "inside.txt")),
        _ => new FileInfo(entry) is { Exists: true, LinkTarget: null } && written != null && File.ReadAllBytes(entry).AsSpan().SequenceEqual(written),
    };

    public static void MakePipe(string path)
    {
        using var p = Process.Start("mkfifo", [path])!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new IOException("mkfifo failed for " + path);
    }

    static bool IsPipe(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("stat", ["-c", "%F", path]) { RedirectStandardOutput = true })!;
        var kind = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return kind == "fifo";
    }
}
