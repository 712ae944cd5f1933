using System.Numerics;
using System.Runtime.InteropServices;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Where the X server has the pointer now. The window library keeps the position of the last motion event it
/// read, and a press that arrives without one (a jump: touch, a tablet, a remote desktop) would be taken there;
/// asked at a press, the server gives the position the press happened at. X11 only; null elsewhere or on any failure.
/// </summary>
static partial class PointerQuery
{
    static IntPtr display;
    static bool unavailable;

    /// <summary>The pointer in window coordinates (origin at the top-left of the window's content), given where
    /// that content's top-left lies on the screen; null when the server cannot be asked.</summary>
    public static Vector2? InWindow(Vector2 windowOrigin)
    {
        if (unavailable) return null;
        try
        {
            if (display == IntPtr.Zero)
            {
                // a Wayland session's X server knows the pointer only over X windows
                if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                    || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                { unavailable = true; return null; }
                display = XOpenDisplay(IntPtr.Zero);
                if (display == IntPtr.Zero) { unavailable = true; return null; }
            }
            var root = XDefaultRootWindow(display);
            if (XQueryPointer(display, root, out _, out _, out int rootX, out int rootY, out _, out _, out _) == 0) return null;
            return new Vector2(rootX, rootY) - windowOrigin;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return null;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryPointer(IntPtr display, nuint window, out nuint root, out nuint child,
        out int rootX, out int rootY, out int winX, out int winY, out uint mask);
}
