/*
 * Keeps the screen awake and requests 60 frames per second on creation, then on the first frame
 * connects the play button to loading the "game_main" scene; without a button it only logs a
 * warning.
 */
using Velmora.Engine;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;

namespace Velmora.Game.shell;

/// <summary>The start scene: one play button that loads the match scene.</summary>
public sealed class StartScene : Component
{
    public Button? playButton;

    protected override void OnCreate()
    {
        Application.ScreenNeverSleeps = true;
        Application.TargetFrameRate = 60;
    }

    protected override void OnFirstFrame()
    {
        if (playButton == null) { Log.Warning("StartScene: no play button"); return; }
        playButton.OnClick.AddListener(OnPlayButton);
    }

    public void OnPlayButton() => Runtime.Current.Scenes.Load("game_main");

    public void Quit() => Application.Quit();
}
