/*
 * Fills a runtime with the game's resources and its three scenes, applies the sound settings, and
 * subscribes a handler that calls ToastContent.Ensure after every scene load.
 */
using Velmora.Engine;
using Velmora.Game.Content;

namespace Velmora.Game;

/// <summary>Registers the game's scenes and templates with a runtime.</summary>
public static class GameSetup
{
    public const string FirstScene = MenuContent.SceneName;

    /// <summary>
    /// Call it once per runtime: a second call would add a second Loaded handler.
    /// </summary>
    public static void Install(Runtime rt)
    {
        Sounds.Register(rt.Resources);
        TableSounds.Register(rt.Resources);
        LoadingContent.Register(rt.Resources);
        MsgBoxContent.Register(rt.Resources);
        TableContent.Register(rt.Resources);
        ScoringContent.Register(rt.Resources);
        MatchScreenContent.Register(rt.Resources);
        GamePauseContent.Register(rt.Resources);
        GameResultContent.Register(rt.Resources);
        // Build is passed as a delegate and not run here, so registering builds no scene.
        rt.Scenes.Register("StartScene", 0, StartContent.Build);
        rt.Scenes.Register("game_main", 1, MatchSceneContent.Build);
        MenuSounds.Register(rt.Resources);
        rt.Scenes.Register(MenuContent.SceneName, MenuContent.BuildIndex, MenuContent.Build);
        frontend.SoundSettings.Install(rt);
        // due notifications show over whichever scene is up
        rt.Scenes.Loaded += _ => ToastContent.Ensure();
    }
}
