using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Game.match;
using Velmora.Game.shell;
using Velmora.Game.table;

namespace Velmora.Desktop.Tests;

/// <summary>
/// One window for every in-process window test: a process can open a second window only after the first
/// has closed cleanly, which this machine's virtual screen does not always allow, so the tests share it.
/// Each test starts by loading the scene it needs.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<SharedMatchWindow>
{
    public const string Name = "one window";
}

public sealed class SharedMatchWindow : IDisposable
{
    MatchWindow? window;

    internal MatchWindow Get() => window ??= new MatchWindow(seed: 7, width: 800, height: 960);

    public void Dispose() => window?.Dispose();
}

/// <summary>
/// The game wired as the executable wires it, in a real window in this process, on exact frames, with
/// the pointer set by the test (window pixels go through the letterbox as the host maps the mouse).
/// </summary>
sealed class MatchWindow : IDisposable
{
    public const string IdleScene = "match_window_idle";
    public readonly WiredGame Game;
    public readonly DesktopHost Host;
    public long Frames { get; private set; }

    public MatchWindow(long seed, int width = 540, int height = 960)
    {
        Game = new WiredGame(seed: seed);
        Game.Rt.Scenes.Register(IdleScene, 1000, _ => { });
        Host = new DesktopHost(Game.Rt, new HostOptions { Width = width, Height = height, Resizable = false, ReadInput = false, FixedDelta = 1 / 60.0, Audio = false, Msaa = false, FrameCap = false, FollowFocus = false });
        Assert.True(Host.IsOpen, "no window opened");
    }

    public Runtime Rt => Game.Rt;
    public MainPanel? Panel => UIManager.Instance.GetPanel<MainPanel>();
    public GameController? Controller => Panel?.controller;
    public GameScene? Table => Controller?.gameScene;

    public void Step(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Assert.True(Host.Step(), "the window closed");
            Frames++;
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; false after <paramref name="seconds"/> of game frames.</summary>
    public bool RunUntil(Func<bool> done, double seconds)
    {
        for (int i = 0; i < seconds * 60; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    /// <summary>True when the table takes a shot: the countdown over, nothing rolling, nothing open over it.</summary>
    public bool Ready
    {
        get
        {
            if (Controller is not { } c) return false;
            var probe = new ShotBotPlayer();
            probe.Attach(c);
            return probe.IsReady && PowerUpManager.instance is not { IsOfferPending: true };
        }
    }

    /// <summary>Plays <paramref name="script"/> to its end.</summary>
    public void Play(Velmora.ScreenshotScript script, double seconds = 30)
    {
        for (int i = 0; i < seconds * 60 && !script.Done && script.Failure == null; i++)
        {
            script.BeforeFrame(Rt);
            Step();
        }
        Assert.True(script.Done, $"the script stopped at: {script.Failure ?? script.Stage}");
    }

    /// <summary>Where a game pixel (origin bottom-left) shows in the window (origin top-left).</summary>
    public Vector2 ToWindow(Vector2 game) => new(Host.GameRect.X + game.X, Host.GameRect.Y + Host.GameRect.Height - game.Y);

    /// <summary>A click at a window pixel: pressed for a frame, let go, two more frames.</summary>
    public void ClickWindow(Vector2 window)
    {
        var at = Letterbox.ToGame(window, Host.GameRect);
        Rt.Input.SetPointer(at, true);
        Step();
        Rt.Input.SetPointer(at, false);
        Step(2);
    }

    /// <summary>A click on the middle of the named UI object, through the window's pixels.</summary>
    public void Click(string path)
    {
        var o = SceneObject.Find(path);
        Assert.True(o?.RectTransform != null, $"no UI object '{path}'");
        ClickWindow(ToWindow(o!.RectTransform!.ScreenRect.Center));
    }

    public void Click(SceneObject o) => ClickWindow(ToWindow(o.RectTransform!.ScreenRect.Center));

    /// <summary>The game area as drawn now.</summary>
    public Picture Capture()
    {
        var shot = Host.Capture();
        Assert.True(shot != null, "nothing could be captured");
        return new Picture(shot.Value.Width, shot.Value.Height, shot.Value.Rgba);
    }

    public void Dispose()
    {
        try { Rt.Scenes.LoadNow(IdleScene); } catch (Exception) { }
        Host.Dispose();
        Game.Dispose();
    }
}

/// <summary>A captured frame, rows from the top.</summary>
sealed record Picture(int Width, int Height, byte[] Rgba)
{
    public (int R, int G, int B) At(float fx, float fy)
    {
        int x = Math.Clamp((int)(fx * Width), 0, Width - 1), y = Math.Clamp((int)(fy * Height), 0, Height - 1);
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    /// <summary>The share of pixels in the region (fractions of the picture) that look like the table's felt.</summary>
    public double Felt(float x0, float y0, float x1, float y1)
    {
        int n = 0, felt = 0;
        for (float y = y0; y < y1; y += 0.01f)
            for (float x = x0; x < x1; x += 0.01f, n++)
                if (IsFelt(At(x, y))) felt++;
        return n == 0 ? 0 : felt / (double)n;
    }

    /// <summary>The felt's green: green well above red and blue.</summary>
    public static bool IsFelt((int R, int G, int B) c) => c.G > 90 && c.G > c.R + 40 && c.G > c.B + 10 && c.B > 60;
}

