using System.Runtime.InteropServices;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Finds out, without the window library, whether a window can be opened here: on Linux with DISPLAY set it
/// connects to that X server, since the library crashes the process when it cannot.
/// An X server resets when its last client leaves and drops whoever connects meanwhile, so a refused
/// connection is tried again for a moment, and <see cref="Hold"/> keeps one open while the window opens.
/// </summary>
static partial class DisplayProbe
{
    public const int Attempts = 12;
    public static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(50);

    static readonly Lazy<string?> Cached = new(() =>
    {
        using (Hold(out var why)) return why;
    });

    /// <summary>Why no window can be opened; null when one can. Asked once per process.</summary>
    public static string? Reason => Cached.Value;

    /// <summary>Connects to the display and stays connected until disposed, so that the server does not reset
    /// between this check and the window library's own connection; <paramref name="why"/> is null when it can.</summary>
    public static IDisposable Hold(out string? why)
    {
        why = WhyNot(Environment.GetEnvironmentVariable, OpenX, out var held);
        return new Held(held);
    }

    /// <param name="open">Opens a display by name: a connection, or zero when refused.</param>
    /// <param name="held">The open connection (zero when none was needed or none could be had); the caller closes it.</param>
    internal static string? WhyNot(Func<string, string?> env, Func<string, IntPtr> open, out IntPtr held, Action<TimeSpan>? sleep = null)
    {
        held = IntPtr.Zero;
        if (!OperatingSystem.IsLinux()) return null;
        var display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(env("WAYLAND_DISPLAY")) ? "no display (DISPLAY is not set)" : null;
        try
        {
            for (int attempt = 0; attempt < Attempts; attempt++)
            {
                if (attempt > 0) (sleep ?? Thread.Sleep)(Pause);
                held = open(display);
                if (held != IntPtr.Zero) return null;
            }
            return $"the display '{display}' cannot be opened (no X server answers there, or it refuses this user)";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 client library (libX11.so.6) is missing: scripts/setup.sh installs it";
        }
    }

    internal static IntPtr OpenX(string display) => XOpenDisplay(display);

    internal static void CloseX(IntPtr display) => XCloseDisplay(display);

    sealed class Held(IntPtr display) : IDisposable
    {
        IntPtr display = display;

        public void Dispose()
        {
            if (display != IntPtr.Zero) CloseX(display);
            display = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
