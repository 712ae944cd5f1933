using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;

namespace Velmora.Game.Content;

/// <summary>The match scene. For now it holds only its top-down table camera; the match arrives with the table and the shell.</summary>
public static class MatchSceneContent
{
    public static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 100, 0);
        cam.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 80;
        camera.BackgroundColor = new Color(0.02f, 0.10f, 0.08f);
    }
}
