using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

public sealed partial class DesktopHost
{
    /// <summary>The window's size as the player left it, to be kept; null until they resize it.</summary>
    WindowExtent? chosenSize;
    WindowExtent placedSize;
    double lastResizeAt = double.NaN;

    /// <summary>Seconds after the last resize at which the size is kept, so a drag writes once.</summary>
    const double KeepAfterSeconds = 1.0;

    /// <summary>Sizes the hidden window for this screen (or as the player left it), centres it in the work area and shows it.</summary>
    void PlaceWindow()
    {
        try { SizeForScreen(); }
        catch (Exception ex) { Log.Warning($"The window could not be sized for the screen ({ex.Message}); it opens at {Options.Width} x {Options.Height}"); }
        finally { RL.ClearWindowState(ConfigFlags.HiddenWindow); }
        // left fullscreen last time: fullscreen again, over the size it had before
        if (kept.Fullscreen)
        {
            kept = kept with { Fullscreen = false };
            SetFullscreen(true);
        }
    }

    void SizeForScreen()
    {
        int monitor = RL.GetCurrentMonitor();
        var screen = new WindowExtent(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        if (screen.Width <= 0 || screen.Height <= 0) screen = new WindowExtent(Options.Width, Options.Height);
        var monitorAt = RL.GetMonitorPosition(monitor);
        var area = WindowSize.WorkArea(WindowHandle());
        var work = area?.Size ?? screen;
        var frame = area?.Frame ?? default;
        kept = WindowSize.Read(Options.SizeFile);
        var size = kept.Size is { } remembered
            ? WindowSize.Clamp(remembered, work, screen, frame)
            : WindowSize.Fit(work, screen, Options.Aspect, frame);
        RL.SetWindowSize(size.Width, size.Height);
        int x = area is { } a ? a.X + (Math.Min(work.Width, screen.Width) - size.Width) / 2 : (int)monitorAt.X + (screen.Width - size.Width) / 2;
        int y = area is { } b ? b.Y + b.FrameTop + (Math.Min(work.Height, screen.Height) - frame.Height - size.Height) / 2 : (int)monitorAt.Y + (screen.Height - size.Height) / 2;
        RL.SetWindowPosition(Math.Max(0, x), Math.Max(0, y));
        placedSize = size;
        Log.Info($"Window {size.Width} x {size.Height} on a {screen.Width} x {screen.Height} screen (work area {work.Width} x {work.Height})");
    }

    static unsafe nint WindowHandle()
    {
        try { return OperatingSystem.IsLinux() ? (nint)RL.GetWindowHandle() : 0; }
        catch (Exception) { return 0; }
    }

    /// <summary>Notes a size the player gave the window; it is kept a moment after they stop.</summary>
    void NoteResize()
    {
        if (Options.SizeFile == null) return;
        double now = RL.GetTime();
        if (RL.IsWindowResized() && !ResizeIsToggle)
        {
            var size = new WindowExtent(RL.GetScreenWidth(), RL.GetScreenHeight());
            if (size != placedSize || chosenSize != null) { chosenSize = size; lastResizeAt = now; }
        }
        if (!double.IsNaN(lastResizeAt) && now - lastResizeAt >= KeepAfterSeconds) KeepChosenSize();
    }

    void KeepChosenSize()
    {
        lastResizeAt = double.NaN;
        if (Options.SizeFile == null || chosenSize is not { } size || RL.IsWindowMaximized() || RL.IsWindowFullscreen() || fullscreen) return;
        var next = kept with { Size = size };
        if (WindowSize.Save(Options.SizeFile, next)) { chosenSize = null; kept = next; }
    }
}
