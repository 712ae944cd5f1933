/*
 * Copies what the runtime's render registry holds into the frame's camera, mesh, sprite and line
 * lists, one item per renderer kept. Cameras go first, because a frame without one gets no items
 * from here. Nothing is drawn or culled here: layers and the cameras' culling masks are only
 * passed on.
 */
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Raylib;

/// <summary>Fills the 3D pass from the runtime's shown cameras, mesh, sprite and line renderers.</summary>
internal sealed class EngineSceneSource : ISceneSource
{
    /// <summary>
    /// Scratch list reused between calls to avoid a new allocation each time; it makes Collect
    /// unsuitable for overlapping calls on one instance.
    /// </summary>
    readonly List<Camera> cameras = new();

    public void Collect(SceneFrame frame, Runtime runtime)
    {
        var reg = RenderRegistry.Of(runtime);
        reg.GetCamerasByDepth(cameras);
        foreach (var c in cameras)
        {
            var t = c.Transform;
            frame.Cameras.Add(new CameraView
            {
                Position = t.Position, Rotation = t.Rotation, Orthographic = c.Orthographic,
                OrthographicSize = c.OrthographicSize, FieldOfView = c.FieldOfView, Near = c.NearClip, Far = c.FarClip,
                Background = c.BackgroundColor, Clear = c.ClearFlags, Depth = c.Depth, CullingMask = c.CullingMask,
                ViewX = 0, ViewY = 0, ViewW = 1, ViewH = 1,
            });
        }
        // Empties the list but keeps its capacity, so no camera stays referenced between calls.
        cameras.Clear();
        // Counts the frame's whole list, so a camera added before this call also lets the
        // renderers through.
        if (frame.Cameras.Count == 0) return;

        var meshes = reg.MeshRenderers;
        for (int i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            // Only spheres can cast shadows: any other shape gets CastShadow false even when its
            // CastShadows is on.
            frame.Meshes.Add(new MeshItem
            {
                Shape = m.Mesh, World = m.LocalToWorld, Color = m.Color, Texture = m.Texture, Lit = m.Lit,
                CastShadow = m.CastShadows && m.Mesh == MeshShape.Sphere,
                Layer = m.SceneObject.Layer, UvScale = m.TextureScale, UvOffset = m.TextureOffset,
            });
        }
        var sprites = reg.SpriteRenderers;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            if (s.Sprite == null) continue;
            frame.Sprites.Add(new SpriteItem
            {
                Sprite = s.Sprite, World = s.LocalToWorld, Color = s.Color, FlipX = s.FlipX, FlipY = s.FlipY,
                SortingOrder = s.SortingOrder, Layer = s.SceneObject.Layer,
            });
        }
        var lines = reg.LineRenderers;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            // A segment needs two points, so a line with 0 or 1 is skipped.
            if (l.PositionCount < 2) continue;
            frame.Lines.Add(new LineItem
            {
                Renderer = l, Texture = l.Texture, StartColor = l.StartColor, EndColor = l.EndColor,
                StartWidth = l.StartWidth, EndWidth = l.EndWidth, Loop = l.Loop,
                Layer = l.SceneObject.Layer, SortingOrder = l.SortingOrder,
            });
        }
    }
}
