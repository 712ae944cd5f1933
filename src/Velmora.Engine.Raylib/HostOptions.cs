using Velmora.Engine.Rendering;

namespace Velmora.Engine.Raylib;

/// <summary>How the desktop window is opened.</summary>
public sealed class HostOptions
{
    /// <summary>Logical window width (before high-DPI scaling).</summary>
    public int Width { get; init; } = 540;
    /// <summary>Logical window height (before high-DPI scaling).</summary>
    public int Height { get; init; } = 960;
    /// <summary>Open at the largest size of <see cref="Aspect"/> that fits the screen's work area (or the size the
    /// player last chose, when <see cref="SizeFile"/> holds one), instead of <see cref="Width"/> x <see cref="Height"/>.</summary>
    public bool FitScreen { get; init; }
    /// <summary>Where the size the player gives the window is kept; null keeps nothing.</summary>
    public string? SizeFile { get; set; }
    public string Title { get; init; } = "Velmora Pool";
    public bool Resizable { get; init; } = true;
    /// <summary>4x multisampling of the window.</summary>
    public bool Msaa { get; init; } = true;
    /// <summary>Hold frames to the runtime's target frame rate; off runs them as fast as they are drawn.</summary>
    public bool FrameCap { get; init; } = true;
    /// <summary>Tell the runtime when the window gains or loses focus (the game pauses); off for pictures taken by script.</summary>
    public bool FollowFocus { get; init; } = true;
    public bool HighDpi { get; init; } = true;
    /// <summary>Open the sound device; off runs silently without trying.</summary>
    public bool Audio { get; init; } = true;
    /// <summary>The bars around the 9:16 game area.</summary>
    public Color BarColor { get; init; } = new(0.03f, 0.035f, 0.045f);
    /// <summary>Longest frame delta handed to the runtime, in seconds.</summary>
    public double MaxFrameDelta { get; init; } = 0.25;
    /// <summary>Folder holding the UI fonts; null finds assets/fonts beside the executable or above it.</summary>
    public string? FontDirectory { get; init; }
    /// <summary>Feed the window's mouse, wheel and keys to the runtime; off leaves the input to a script or a test.</summary>
    public bool ReadInput { get; init; } = true;
    /// <summary>Frame delta handed to the runtime every frame, in seconds; 0 uses the clock.</summary>
    public double FixedDelta { get; init; }
    /// <summary>Paints the window's icon; null leaves the system's.</summary>
    public Func<Velmora.Engine.Rendering.Art.Pixmap>? Icon { get; init; }
    /// <summary>Stretch frames at random from this seed, as a loaded machine does (see <see cref="UnevenFrames"/>); null runs even frames.</summary>
    public long? UnevenFramesSeed { get; init; }
    /// <summary>Game area aspect as width over height.</summary>
    public float Aspect { get; init; } = 9f / 16f;
}
