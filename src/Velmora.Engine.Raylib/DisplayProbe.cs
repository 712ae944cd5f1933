using System.Runtime.InteropServices;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Finds out, without the window library, whether a window can be opened here: on Linux with DISPLAY set it
/// connects to that X server and lets go again, since the library crashes the process when it cannot.
/// </summary>
static partial class DisplayProbe
{
    static readonly Lazy<string?> Cached = new(() => WhyNot(Environment.GetEnvironmentVariable));

    /// <summary>Why no window can be opened; null when one can. Asked once per process.</summary>
    public static string? Reason => Cached.Value;

    internal static string? WhyNot(Func<string, string?> env)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(env("WAYLAND_DISPLAY")) ? "no display (DISPLAY is not set)" : null;
        try
        {
            var d = XOpenDisplay(display);
            if (d == IntPtr.Zero) return $"the display '{display}' cannot be opened (no X server answers there, or it refuses this user)";
            XCloseDisplay(d);
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 client library (libX11.so.6) is missing: scripts/setup.sh installs it";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
