/*
 * Resolves --out to a full path, creates that folder, then paints, encodes and writes one PNG for
 * each entry of AppIcon.Sizes, overwriting files of the same name; a failed write stops the run
 * and leaves the earlier sizes on disk.
 */
using System.Globalization;
using Velmora.Services.Images;

namespace Velmora;

/// <summary>velmora icon --out DIR: the game's icon as velmora-SIZE.png for each of the usual sizes.</summary>
public static class IconCommand
{
    public static int Run(CommandLine cl)
    {
        var dir = cl.Get("out") ?? throw new CommandError("icon needs --out DIR, the folder for the PNG files");
        string full;
        try
        {
            // An empty path makes GetFullPath throw ArgumentException, which the filter below
            // turns into a CommandError; CreateDirectory accepts a folder that already exists.
            full = Path.GetFullPath(dir);
            if (File.Exists(full)) throw new CommandError($"--out '{dir}' is a file; name a folder");
            Directory.CreateDirectory(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new CommandError($"--out '{dir}' cannot be made: {ex.Message}");
        }
        foreach (var size in AppIcon.Sizes)
        {
            var p = AppIcon.Paint(size);
            var path = Path.Combine(full, string.Create(CultureInfo.InvariantCulture, $"velmora-{size}.png"));
            try { File.WriteAllBytes(path, PngEncoder.Encode(p.Width, p.Height, p.Pixels)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new CommandError($"the icon cannot be written to {path}: {ex.Message}");
            }
            // Printed after the write, so the output lists just the finished files.
            Console.WriteLine(path);
        }
        return 0;
    }
}
