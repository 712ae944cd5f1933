/*
 * Builds a game runtime on a temporary data folder, with the platform and web services replaced by
 * recorders, and gives derived tests the means to load the menu, pass time, press objects and read
 * saved values. The constructor puts the recorders into static holders, which Dispose empties
 * again, so that nothing leaks into the next test. Open has to run before Menu or Bar is used,
 * because the objects behind both come with the scene.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Storage;
using Velmora.Engine.UI;
using Velmora.Game.Content;
using Velmora.Game.frontend;
using Velmora.Game.progression;
using Velmora.Game.Tests.match;
using Velmora.Game.Tests.shell;
using Velmora.Services.Haptics;
using Velmora.Services.Tournex;
using Velmora.Services.Web;

namespace Velmora.Game.Tests.frontend;

/// <summary>
/// The game's runtime on its own data folder with the menu scene, a recording platform and a web
/// stand-in whose browser and clipboard are lists.
/// </summary>
public abstract class MenuTest : IDisposable
{
    protected const double Frame = 1 / 60.0;
    protected const string Home = "MenuCanvas/Main/Pages/Home/", Overlay = "OverlayCanvas/";
    protected readonly string dir = Path.Combine(Path.GetTempPath(), "velmora-menu-" + Guid.NewGuid().ToString("N"));
    protected readonly Runtime rt;
    protected readonly LogCapture log = new();
    protected readonly RecordingTournex platform = new();
    protected readonly List<string> copied = new(), opened = new();
    protected readonly DesktopWeb web;

    protected MenuTest()
    {
        rt = new Runtime(new RuntimeOptions { DataDir = dir, ScreenWidth = 1080, ScreenHeight = 1920 });
        GameSetup.Install(rt);
        Haptics.Reset();
        TournexPlatform.Current = platform;
        web = new DesktopWeb(new WebAddresses { DownloadPage = "https://dl.example/velmora", RatePage = "https://store.example/rate" },
            t => { copied.Add(t); return true; }, u => { opened.Add(u); return true; });
        WebService.Current = web;
    }

    /// <summary>Loads the menu as the given launch and play counts left it, and runs its first frames.</summary>
    protected void Open(int launches = 1, int plays = 1)
    {
        // Both counts are stored before the scene loads, so the menu finds them when it starts.
        StoredKeys.AppLaunchCountRate.Set(launches);
        StoredKeys.TutolaunchCount.Set(plays);
        rt.Scenes.LoadNow(MenuContent.SceneName);
        Run(0.1);
    }

    protected MenuManager Menu => MenuManager.instance!;
    protected NavigationBar Bar => SceneObject.FindFirstOfType<NavigationBar>()!;

    protected void Run(double seconds)
    {
        // The small tolerance absorbs rounding in the summed frame times: 0.1 seconds is six
        // frames, and without it a sum just under 0.1 could add a seventh.
        for (double t = 0; t < seconds - 1e-9; t += Frame) rt.Tick(Frame);
    }

    /// <summary>The object at a path from a root (the root active, the rest in any state), or null.</summary>
    protected static SceneObject? Obj(string path)
    {
        var parts = path.Split('/', 2);
        var root = SceneObject.Find("/" + parts[0]);
        return parts.Length == 1 ? root : root?.Transform.Find(parts[1])?.SceneObject;
    }

    /// <summary>
    /// Press and release fall in separate frames and one more frame follows, so each tap also moves
    /// the game's time on by three frames.
    /// </summary>
    protected void Tap(string path)
    {
        var o = Obj(path);
        Assert.True(o?.RectTransform != null, $"no UI object '{path}'");
        var at = o!.RectTransform!.ScreenRect.Center;
        rt.Input.SetPointer(at, true);
        rt.Tick(Frame);
        rt.Input.SetPointer(at, false);
        rt.Tick(Frame);
        rt.Tick(Frame);
    }

    /// <summary>
    /// An object without a CanvasGroup counts as shown once it is active; a missing path counts as
    /// not shown. Only the object's own group is read, not those of its parents.
    /// </summary>
    protected static bool Shown(string path) => Obj(path) is { ActiveInHierarchy: true } o &&
        (o.GetComponent<CanvasGroup>() is not { } g || g.Alpha > 0.5f);

    protected static Vector2 Anchored(string path) => Obj(path)!.RectTransform!.AnchoredPosition;

    /// <summary>
    /// Opens a second Prefs on the same folder, so a test sees what was written out.
    /// </summary>
    protected Prefs OnDisk() => new(dir);

    public virtual void Dispose()
    {
        // A holder that a test has since changed is left as it is.
        if (ReferenceEquals(TournexPlatform.Current, platform)) TournexPlatform.Current = null;
        if (ReferenceEquals(WebService.Current, web)) WebService.Current = null;
        Haptics.Reset();
        log.Dispose();
        // A folder that is absent or still in use must not fail a test that has otherwise
        // finished.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
