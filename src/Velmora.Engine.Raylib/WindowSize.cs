using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Velmora.Engine.Storage;

namespace Velmora.Engine.Raylib;

/// <summary>A size in logical window units (before high-DPI scaling).</summary>
public readonly record struct WindowExtent(int Width, int Height);

/// <summary>
/// How big the window opens: the largest area of the game's aspect that fits the screen's work area
/// (the screen less its panels and the window's own frame), or the size the player last chose, cut
/// down to what fits this screen. The chosen size, and whether the window was fullscreen, are kept in a
/// small file in the data folder.
/// </summary>
public static class WindowSize
{
    /// <summary>The smallest window the game opens at or lets the player make.</summary>
    public static readonly WindowExtent Minimum = new(90, 160);

    /// <summary>
    /// The largest <paramref name="aspect"/> (width / height) window whose client area and frame fit in
    /// <paramref name="work"/>; never larger than <paramref name="screen"/> and never below <see cref="Minimum"/>.
    /// </summary>
    public static WindowExtent Fit(WindowExtent work, WindowExtent screen, float aspect, WindowExtent frame = default)
    {
        if (!(aspect > 0) || float.IsInfinity(aspect)) aspect = 9f / 16f;
        int availW = Math.Min(work.Width, screen.Width) - frame.Width;
        int availH = Math.Min(work.Height, screen.Height) - frame.Height;
        int h = availH, w = (int)MathF.Floor(h * aspect);
        if (w > availW)
        {
            w = availW;
            h = (int)MathF.Floor(w / aspect);
        }
        return new WindowExtent(Math.Max(Minimum.Width, w), Math.Max(Minimum.Height, h));
    }

    /// <summary>A remembered size cut down to what fits <paramref name="work"/> (with the frame), aspect kept as the player left it.</summary>
    public static WindowExtent Clamp(WindowExtent chosen, WindowExtent work, WindowExtent screen, WindowExtent frame = default)
    {
        int maxW = Math.Max(Minimum.Width, Math.Min(work.Width, screen.Width) - frame.Width);
        int maxH = Math.Max(Minimum.Height, Math.Min(work.Height, screen.Height) - frame.Height);
        return new WindowExtent(Math.Clamp(chosen.Width, Minimum.Width, maxW), Math.Clamp(chosen.Height, Minimum.Height, maxH));
    }

    // ----- the remembered size -----

    /// <summary>What the window keeps between runs: the size the player chose (null for none) and whether it was fullscreen.</summary>
    public readonly record struct Remembered(WindowExtent? Size, bool Fullscreen);

    /// <summary>The size stored in <paramref name="path"/>; null when there is none or it cannot be read (said in the log).</summary>
    public static WindowExtent? Load(string? path) => Read(path).Size;

    /// <summary>The size and fullscreen kept in <paramref name="path"/>; a part that is missing or cannot be read is left out (said in the log).</summary>
    public static Remembered Read(string? path)
    {
        if (path == null) return default;
        // a few bytes of a regular file; anything else is no size of ours
        var read = DataFile.Read(path, 4096);
        if (read.Failure == ReadFailure.Missing) return default;
        try
        {
            if (!read.Ok) throw new IOException(read.Problem);
            using var doc = JsonDocument.Parse(read.Bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"The window size in {path} is not usable; the window opens at the screen's size");
                return default;
            }
            bool fullscreen = root.TryGetProperty("fullscreen", out var f) && f.ValueKind == JsonValueKind.True;
            bool sized = root.TryGetProperty("width", out _) || root.TryGetProperty("height", out _);
            if (root.TryGetProperty("width", out var w) && w.ValueKind == JsonValueKind.Number && w.TryGetInt32(out int width)
                && root.TryGetProperty("height", out var h) && h.ValueKind == JsonValueKind.Number && h.TryGetInt32(out int height)
                && width >= Minimum.Width && height >= Minimum.Height && width <= 20_000 && height <= 20_000)
                return new Remembered(new WindowExtent(width, height), fullscreen);
            // a file that only says fullscreen has no size to complain about
            if (sized || !fullscreen) Log.Warning($"The window size in {path} is not usable; the window opens at the screen's size");
            return new Remembered(null, fullscreen);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"The window size in {path} could not be read ({ex.Message}); the window opens at the screen's size");
        }
        return default;
    }

    /// <summary>Stores <paramref name="size"/> in <paramref name="path"/> (atomically); a failure is logged and loses nothing else.</summary>
    public static bool Save(string path, WindowExtent size) => Save(path, new Remembered(size, false));

    /// <summary>Stores what the window keeps in <paramref name="path"/> (atomically); a failure is logged and loses nothing else.</summary>
    public static bool Save(string path, Remembered kept)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var parts = new List<string>();
            if (kept.Size is { } size) parts.Add(string.Create(CultureInfo.InvariantCulture, $"\"width\": {size.Width}, \"height\": {size.Height}"));
            if (kept.Fullscreen) parts.Add("\"fullscreen\": true");
            var text = "{" + string.Join(", ", parts) + "}\n";
            DataFolder.WriteAtomic(path, System.Text.Encoding.UTF8.GetBytes(text));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The window size could not be kept in {path}: {ex.Message}");
            return false;
        }
    }

    // ----- the screen's work area -----

    /// <summary>The part of the screen that panels and docks leave free, and the frame a window manager adds around a window.</summary>
    internal readonly record struct Area(int X, int Y, WindowExtent Size, WindowExtent Frame, int FrameTop);

    /// <summary>The screen's work area in logical units; null where the system does not say (the caller uses the screen).</summary>
    internal static Area? WorkArea(nint nativeWindow)
    {
        try
        {
            if (OperatingSystem.IsWindows()) return Win32.WorkArea();
            if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return X11.WorkArea(nativeWindow);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Debug($"The screen's work area is not known here ({ex.GetType().Name}); the whole screen is used");
        }
        return null;
    }

    static class Win32
    {
        [StructLayout(LayoutKind.Sequential)]
        struct Rect { public int Left, Top, Right, Bottom; }

        [DllImport("user32.dll")]
        static extern bool SystemParametersInfoW(uint action, uint param, out Rect rect, uint winIni);

        const uint GetWorkArea = 0x0030;

        public static Area? WorkArea()
        {
            if (!SystemParametersInfoW(GetWorkArea, 0, out var r, 0)) return null;
            // a captioned, resizable window's title bar and borders
            return new Area(r.Left, r.Top, new WindowExtent(r.Right - r.Left, r.Bottom - r.Top), new WindowExtent(16, 39), 31);
        }
    }

    static class X11
    {
        const string Lib = "libX11.so.6";
        [DllImport(Lib)] static extern nint XOpenDisplay(nint name);
        [DllImport(Lib)] static extern int XCloseDisplay(nint display);
        [DllImport(Lib)] static extern nint XDefaultRootWindow(nint display);
        [DllImport(Lib)] static extern nint XInternAtom(nint display, string name, bool onlyIfExists);
        [DllImport(Lib)] static extern int XFree(nint data);
        [DllImport(Lib)]
        static extern int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, bool delete,
            nint reqType, out nint actualType, out int actualFormat, out nint items, out nint bytesAfter, out nint data);

        const int AnyPropertyType = 0;

        public static Area? WorkArea(nint window)
        {
            var display = XOpenDisplay(0);
            if (display == 0) return null;
            try
            {
                var area = Longs(display, XDefaultRootWindow(display), "_NET_WORKAREA", 4);
                if (area == null) return null; // no window manager says where its panels are
                var frame = window != 0 ? Longs(display, window, "_NET_FRAME_EXTENTS", 4) : null;
                // a window not yet framed gets a typical title bar's allowance
                var extra = frame != null ? new WindowExtent((int)(frame[0] + frame[1]), (int)(frame[2] + frame[3])) : new WindowExtent(0, 40);
                int top = frame != null ? (int)frame[2] : 40;
                return new Area((int)area[0], (int)area[1], new WindowExtent((int)area[2], (int)area[3]), extra, top);
            }
            finally { XCloseDisplay(display); }
        }

        static long[]? Longs(nint display, nint window, string name, int count)
        {
            var atom = XInternAtom(display, name, true);
            if (atom == 0) return null;
            if (XGetWindowProperty(display, window, atom, 0, count, false, AnyPropertyType,
                    out _, out int format, out nint items, out _, out nint data) != 0 || data == 0) return null;
            try
            {
                if (format != 32 || items < count) return null;
                // 32-bit properties come as C longs
                var values = new long[count];
                for (int i = 0; i < count; i++)
                    values[i] = nint.Size == 8 ? Marshal.ReadInt64(data, i * 8) : Marshal.ReadInt32(data, i * 4);
                return values;
            }
            finally { XFree(data); }
        }
    }
}
