using Velmora.Engine;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;

namespace Velmora.Game.shell;

/// <summary>
/// The match scene's boot component: configures the engine, starts the resource loader and the panel
/// manager, opens the loading panel, and steps both every frame.
/// </summary>
public sealed class Main : Component
{
    public static Main? Instance;

    /// <summary>Longest the previous screen stays up while the match builds itself, in real seconds; a slower
    /// build shows the loading screen.</summary>
    public const double HoldSeconds = 1.5;

    protected override void OnCreate()
    {
        Application.TargetFrameRate = 60;
        Instance = this;
        // the loading steps take a few frames: the screen before stays up until the table is there
        Runtime.Current.Scenes.HoldFrame(HoldSeconds);
        ResourceManager.Instance.Init();
        UIManager.Instance.Init();
        var events = EventSystem.Current;
        if (events != null) events.PixelDragThreshold = 2;
        else Log.Warning("Main: the scene has no event system");
        LoadingPanel.NewPanel(OpenMatchScreen);
    }

    protected override void OnFrame()
    {
        ResourceManager.Instance.FrameUpdate();
        UIManager.Instance.FrameUpdate();
    }

    protected override void OnDestroyed()
    {
        UIManager.Instance.Clear();
        ResourceManager.Instance.Clear();
        GlobalEvent.Clear();
        if (Instance == this) Instance = null;
    }

    static void OpenMatchScreen()
    {
        table.MainPanel.NewPanel();
        Runtime.Current.Scenes.ReleaseFrame();
    }

    /// <summary>For a caller outside the game code: asks the match screen to leave the paused state.</summary>
    public void PauseFromOutsie() => GlobalEvent.Brocast("pause_exit", int.MaxValue, Array.Empty<object?>());
}
