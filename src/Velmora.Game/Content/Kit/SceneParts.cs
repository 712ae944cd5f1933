using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;

namespace Velmora.Game.Content;

/// <summary>Pieces that several scenes share.</summary>
public static class SceneParts
{

    /// <summary>The main camera: orthographic, above the table looking straight down, +z up on screen.</summary>
    public static Camera TopCamera(float height, float orthographicSize)
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = new Vector3(0, height, 0);
        o.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var camera = o.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = orthographicSize;
        camera.BackgroundColor = Palette.TableDark;
        return camera;
    }
}
