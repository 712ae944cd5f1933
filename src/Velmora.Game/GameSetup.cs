using Velmora.Engine;
using Velmora.Game.Content;

namespace Velmora.Game;

/// <summary>Registers the game's scenes and templates with a runtime.</summary>
public static class GameSetup
{
    public const string FirstScene = "StartScene";

    public static void Install(Runtime rt)
    {
        Sounds.Register(rt.Resources);
        ShellSounds.Register(rt.Resources);
        LoadingPanelTemplate.Register(rt.Resources);
        shell.Templates.MsgBoxTemplate.Register(rt.Resources);
        TableTemplate.Register(rt.Resources);
        MatchScreenTemplates.Register(rt.Resources);
        PopupTemplates.Register(rt.Resources);
        rt.Scenes.Register("StartScene", 0, StartSceneContent.Build);
        rt.Scenes.Register("game_main", 1, MatchSceneContent.Build);
    }
}
