using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Runs a runtime in a desktop window: a portrait game area of fixed aspect, letterboxed, rendered at
/// the window's pixel size (its content scale on a high-DPI screen, so text and art stay sharp); mouse,
/// wheel, keys and a gamepad fed to the runtime's input; F11 and Alt+Enter toggle fullscreen; sound from the mixer.
/// </summary>
public sealed partial class DesktopHost : IDisposable
{
    public Runtime Runtime { get; }
    public HostOptions Options { get; }
    public HostRenderSystem Renderer { get; }
    internal AudioOutput Audio { get; } = new();

    /// <summary>Where sound comes from; null plays silence.</summary>
    public AudioRenderer? AudioSource { get; set; }

    /// <summary>Raised once, right after the first frame has been shown.</summary>
    public event Action? FirstFramePresented;
    /// <summary>Milliseconds from process start to the first frame shown; null before it.</summary>
    public double? FirstFrameMs { get; private set; }

    /// <summary>True while the window is open.</summary>
    public bool IsOpen { get; private set; }
    /// <summary>The game area in window pixels (origin top-left).</summary>
    public PixelRect GameRect { get; private set; }
    /// <summary>Frames run by this host.</summary>
    public long FramesRun { get; private set; }
    /// <summary>
    /// Stretches each frame to the length it gives: on the clock the frame sleeps that long (the next
    /// delta shows it), on a fixed delta the frame reports it instead. Null runs even frames.
    /// </summary>
    public UnevenFrames? Uneven { get; set; }

    readonly PasteShortcut paste = new();
    int appliedFps = int.MinValue;
    bool lastFocus = true;
    bool disposed;

    /// <summary>Opens the window (hidden work such as fonts and textures waits for first use).</summary>
    public DesktopHost(Runtime runtime, HostOptions? options = null)
    {
        Runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        Options = options ?? new HostOptions();
        RaylibLog.Install();
        ConfigFlags flags = 0;
        if (Options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (Options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (Options.HighDpi) flags |= ConfigFlags.HighDpiWindow;
        if (Options.FitScreen) flags |= ConfigFlags.HiddenWindow; // shown once it has its size
        Renderer = new HostRenderSystem(new UiFonts(Options.FontDirectory)) { Samples = Options.Msaa ? 4 : 1 };
        if (Options.UnevenFramesSeed is long unevenSeed)
        {
            Uneven = new UnevenFrames(unevenSeed);
            Log.Info($"Frames are stretched at random (seed {unevenSeed}), up to {UnevenFrames.Longest} s");
        }
        using (DisplayProbe.Hold(out var why))
        {
            if (why != null)
            {
                Log.Error($"No window can be opened: {why}; nothing will be shown");
                return;
            }
            RL.SetConfigFlags(flags);
            RL.InitWindow(Math.Max(90, Options.Width), Math.Max(160, Options.Height), Options.Title);
        }
        if (!RL.IsWindowReady())
        {
            Log.Error("No window could be opened; nothing will be shown");
            return;
        }
        IsOpen = true;
        RL.SetExitKey(KeyboardKey.Null);
        ApplyIcon();
        if (Options.Resizable) RL.SetWindowMinSize(90, 160);
        if (Options.FitScreen) PlaceWindow();
        ApplyFrameRate();
        UpdateGameArea();
        Runtime.AddSystem(Renderer);
        EngineBindings.Attach(this);
        if (Options.Audio) Audio.Open();
        else Log.Info("Sound is off; running silently");
        EngineBindings.AttachAudio(this);
    }

    /// <summary>Why no window can be opened here (on Linux: no display, or one that cannot be opened); null when one can.</summary>
    public static string? NoDisplayReason => DisplayProbe.Reason;

    void ApplyFrameRate()
    {
        int fps = Options.FrameCap ? Runtime.Time.TargetFrameRate : 0;
        if (fps == appliedFps) return;
        appliedFps = fps;
        RL.SetTargetFPS(fps > 0 ? fps : 0);
    }

    /// <summary>Window pixels per logical (screen) unit.</summary>
    Vector2 DpiScale()
    {
        int sw = RL.GetScreenWidth(), sh = RL.GetScreenHeight();
        int rw = RL.GetRenderWidth(), rh = RL.GetRenderHeight();
        return new Vector2(sw > 0 && rw > 0 ? (float)rw / sw : 1f, sh > 0 && rh > 0 ? (float)rh / sh : 1f);
    }

    void UpdateGameArea()
    {
        int rw = RL.GetRenderWidth(), rh = RL.GetRenderHeight();
        if (rw <= 0 || rh <= 0) return; // minimised: keep what we had
        var rect = Letterbox.Fit(rw, rh, Options.Aspect);
        GameRect = rect;
        if (rect.Width != Runtime.ScreenWidth || rect.Height != Runtime.ScreenHeight)
            Runtime.SetScreenSize(rect.Width, rect.Height);
        Renderer.Resize(rect.Width, rect.Height);
        Renderer.Fonts.FitGameHeight(rect.Height);
    }

    void FeedInput()
    {
        var input = Runtime.Input;
        var mouse = RL.GetMousePosition();
        // a press is taken where it happened, even when no motion event came before it
        if (RL.IsMouseButtonPressed(MouseButton.Left) && PointerQuery.InWindow(RL.GetWindowPosition()) is { } atPress
            && atPress.X >= 0 && atPress.Y >= 0 && atPress.X < RL.GetScreenWidth() && atPress.Y < RL.GetScreenHeight())
            mouse = atPress;
        input.SetPointer(Letterbox.ToGame(mouse * DpiScale(), GameRect), RL.IsMouseButtonDown(MouseButton.Left));
        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) input.AddScroll(wheel);
        foreach (var (key, native) in KeyMap.Pairs) input.SetKey(key, RL.IsKeyDown(native));
        for (int cp = RL.GetCharPressed(); cp != 0; cp = RL.GetCharPressed()) input.AddChar(cp);
        if (PasteAsked()) PasteClipboard(input);
        FeedGamepad(input);
    }

    bool PasteAsked()
    {
        bool control = RL.IsKeyDown(KeyboardKey.LeftControl) || RL.IsKeyDown(KeyboardKey.RightControl)
            || (OperatingSystem.IsMacOS() && (RL.IsKeyDown(KeyboardKey.LeftSuper) || RL.IsKeyDown(KeyboardKey.RightSuper)));
        bool shift = RL.IsKeyDown(KeyboardKey.LeftShift) || RL.IsKeyDown(KeyboardKey.RightShift);
        // a press and release inside one frame still counts
        bool v = RL.IsKeyDown(KeyboardKey.V) || RL.IsKeyPressed(KeyboardKey.V);
        bool insert = RL.IsKeyDown(KeyboardKey.Insert) || RL.IsKeyPressed(KeyboardKey.Insert);
        return paste.Update(control, shift, v, insert);
    }

    static void PasteClipboard(Velmora.Engine.Input.InputState input)
    {
        var typed = Paste.Typed(RL.GetClipboardText_(), Paste.MaxCharacters + 1);
        if (typed.Count > Paste.MaxCharacters)
        {
            Log.Info($"Pasted text was cut to {Paste.MaxCharacters} characters");
            typed.RemoveRange(Paste.MaxCharacters, typed.Count - Paste.MaxCharacters);
        }
        foreach (var cp in typed) input.AddChar(cp);
    }

    /// <summary>Runs one frame; false when the window is closed or the game has asked to quit, and then the runtime's session has ended.</summary>
    public bool Step()
    {
        if (!IsOpen || disposed) return false;
        if (RL.WindowShouldClose() || Runtime.QuitRequested)
        {
            // a close unloads no scene: the session's end finishes what a scene change would
            Runtime.EndSession();
            return false;
        }
        ApplyFrameRate();
        bool minimised = RL.IsWindowMinimized();
        if (!minimised) { NoteResize(); UpdateGameArea(); }
        bool focus = RL.IsWindowFocused();
        if (Options.FollowFocus && focus != lastFocus) { lastFocus = focus; Runtime.SetFocus(focus); }
        if (Options.ReadInput) FeedInput();

        double dt = Options.FixedDelta > 0 ? Options.FixedDelta : RL.GetFrameTime();
        if (Uneven?.Next() is double length)
        {
            if (Options.FixedDelta > 0) dt = Math.Max(dt, length);
            else if (length > UnevenFrames.Normal) Thread.Sleep(TimeSpan.FromSeconds(length - UnevenFrames.Normal));
        }
        if (!double.IsFinite(dt) || dt < 0) dt = 0;
        if (FramesRun == 0 && dt <= 0) dt = 1.0 / 60;
        dt = Math.Min(dt, Options.MaxFrameDelta);

        Renderer.DrawEnabled = !minimised && Renderer.HasTarget;
        Runtime.Tick(dt);
        FramesRun++;
        HandleWindowKeys();
        Audio.Pump(AudioSource);
        Present(minimised);
        return !Runtime.QuitRequested;
    }

    void Present(bool minimised)
    {
        RL.BeginDrawing();
        RL.ClearBackground(SceneRenderer.ToRl(Options.BarColor));
        if (!minimised && Renderer.HasTarget)
        {
            var s = DpiScale();
            var tex = Renderer.TargetTexture;
            var src = new Rectangle(0, 0, tex.Width, -tex.Height);
            var r = GameRect;
            var dest = new Rectangle(r.X / s.X, r.Y / s.Y, r.Width / s.X, r.Height / s.Y);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            RL.DrawTexturePro(tex, src, dest, Vector2.Zero, 0, Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        RL.EndDrawing();
        if (FirstFrameMs == null)
        {
            FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Log.Debug($"First frame: {Renderer.Textures.Count} textures ready, {Renderer.Textures.PendingCount} coming; drawn in {Renderer.LastDrawMs:F0} ms");
            try { FirstFramePresented?.Invoke(); }
            catch (Exception ex) { Log.Exception(ex, "first frame handler"); }
        }
    }

    /// <summary>Runs frames until the window closes or the game quits.</summary>
    public void Run()
    {
        while (Step()) { }
    }

    /// <summary>Runs up to <paramref name="frames"/> frames; returns how many ran.</summary>
    public int RunFrames(int frames)
    {
        int n = 0;
        while (n < frames && Step()) n++;
        return n;
    }

    /// <summary>The game area as RGBA rows from the top, drawn afresh from the current state.</summary>
    public (int Width, int Height, byte[] Rgba)? Capture()
    {
        if (!IsOpen || disposed) return null;
        if (!Renderer.HasTarget) UpdateGameArea();
        if (!Renderer.HasTarget) return null;
        Renderer.DrawNow(Runtime, complete: true);
        return ReadTarget();
    }

    /// <summary>The game area as the last frame showed it (nothing drawn afresh), as RGBA rows from the top.</summary>
    public (int Width, int Height, byte[] Rgba)? CaptureShown() => IsOpen && !disposed && Renderer.HasTarget ? ReadTarget() : null;

    unsafe (int Width, int Height, byte[] Rgba)? ReadTarget()
    {
        var image = RL.LoadImageFromTexture(Renderer.TargetTexture);
        try
        {
            if (image.Data == null) return null;
            RL.ImageFlipVertical(ref image);
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new Span<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return (image.Width, image.Height, bytes);
        }
        finally { RL.UnloadImage(image); }
    }

    /// <summary>Draws the current state and saves the game area (without the bars) as a PNG at the game
    /// resolution; false (with a log line) when it cannot.</summary>
    public bool SaveScreenshot(string path)
    {
        if (!IsOpen || disposed) { Log.Error($"Screenshot {path}: no window"); return false; }
        if (!Renderer.HasTarget) UpdateGameArea();
        if (!Renderer.HasTarget) { Log.Error($"Screenshot {path}: nothing drawn yet"); return false; }
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Renderer.DrawNow(Runtime, complete: true);
            var image = RL.LoadImageFromTexture(Renderer.TargetTexture);
            try
            {
                RL.ImageFlipVertical(ref image);
                bool ok = RL.ExportImage(image, full);
                if (!ok) Log.Error($"Screenshot {full} could not be written");
                return ok;
            }
            finally { RL.UnloadImage(image); }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot {path} could not be written: {ex.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (IsOpen) Runtime.EndSession();
        Runtime.RemoveSystem(Renderer);
        EngineBindings.Detach(this);
        if (IsOpen)
        {
            KeepChosenSize();
            Renderer.Dispose();
            Audio.Dispose();
            RL.CloseWindow();
        }
        IsOpen = false;
    }
}
