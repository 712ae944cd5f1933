namespace Velmora.Tests;

public static class Folders
{
    /// <summary>A folder nothing can be written in, for whoever runs the tests: mode bits for a user; for root,
    /// whom mode bits do not stop, procfs, where nobody can make a file.</summary>
    public static string Unwritable(string scratch)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName == "root") return "/proc/self";
        Directory.CreateDirectory(scratch);
        File.SetUnixFileMode(scratch, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return scratch;
    }
}
