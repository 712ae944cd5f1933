using Velmora.Engine;

namespace Velmora.Game.Content;

/// <summary>The match scene. It holds nothing yet: the match arrives with the table and the shell.</summary>
public static class MatchSceneContent
{
    public static void Build(Scene scene) { }
}
