using Raylib_cs;
using Velmora.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

public sealed partial class DesktopHost
{
    bool fullscreen;
    double toggledAt = double.NegativeInfinity;
    /// <summary>What the size file held when the window opened, updated as it is written.</summary>
    WindowSize.Remembered kept;

    /// <summary>Seconds after a fullscreen change in which the resizes it brings are not the player's.</summary>
    const double ToggleSettleSeconds = 0.75;

    /// <summary>True while the window covers the whole screen (the game letterboxed on it).</summary>
    public bool IsFullscreen => fullscreen;

    /// <summary>F11 or Alt+Enter went down this frame.</summary>
    public static bool FullscreenAsked(InputState input) =>
        input.GetKeyDown(Key.F11) || (input.GetKeyDown(Key.Enter) && input.AltHeld);

    /// <summary>Covers the screen with the window (borderless, at the desktop's own resolution) or gives it back
    /// its windowed size; kept in the size file when there is one.</summary>
    public void SetFullscreen(bool on)
    {
        if (!IsOpen || disposed || on == fullscreen) return;
        // a drag still being kept belongs to the windowed size
        if (on) KeepChosenSize();
        RL.ToggleBorderlessWindowed();
        fullscreen = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        toggledAt = RL.GetTime();
        chosenSize = null;
        lastResizeAt = double.NaN;
        Log.Info(fullscreen ? $"Fullscreen on a {RL.GetMonitorWidth(RL.GetCurrentMonitor())} x {RL.GetMonitorHeight(RL.GetCurrentMonitor())} screen" : "Windowed again");
        if (Options.SizeFile != null && fullscreen != kept.Fullscreen)
        {
            var next = kept with { Fullscreen = fullscreen };
            if (WindowSize.Save(Options.SizeFile, next)) kept = next;
        }
    }

    /// <summary>After the frame: the fullscreen keys, read from the runtime's input so a script or a test can press them too.</summary>
    void HandleWindowKeys()
    {
        if (FullscreenAsked(Runtime.Input)) SetFullscreen(!fullscreen);
    }

    /// <summary>Gives the window the icon of <see cref="HostOptions.Icon"/>.</summary>
    unsafe void ApplyIcon()
    {
        if (Options.Icon == null) return;
        try
        {
            var icon = Options.Icon();
            fixed (byte* pixels = icon.Pixels)
            {
                // the window library copies the pixels
                RL.SetWindowIcon(new Image { Data = pixels, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            }
        }
        catch (Exception ex) { Log.Warning($"The window's icon could not be set: {ex.Message}"); }
    }

    /// <summary>True while resizes come from a fullscreen change rather than from the player.</summary>
    bool ResizeIsToggle => fullscreen || RL.GetTime() - toggledAt < ToggleSettleSeconds;
}
