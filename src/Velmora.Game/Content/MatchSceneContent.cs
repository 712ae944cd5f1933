using Velmora.Engine;

namespace Velmora.Game.Content;

/// <summary>The match scene. For now it holds only its table camera; the match arrives with the table and the shell.</summary>
public static class MatchSceneContent
{
    public static void Build(Scene scene) => SceneParts.TopCamera(100, 80);
}
