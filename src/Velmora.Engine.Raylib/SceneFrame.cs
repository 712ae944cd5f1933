using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Engine.Raylib;

/// <summary>One camera's view for a frame, in engine space (x right, y up, z forward).</summary>
public struct CameraView
{
    public Vector3 Position;
    public Quaternion Rotation;
    public bool Orthographic;
    /// <summary>Half the view height in world units, for orthographic cameras.</summary>
    public float OrthographicSize;
    /// <summary>Vertical field of view in degrees, for perspective cameras.</summary>
    public float FieldOfView;
    public float Near, Far;
    public Color Background;
    /// <summary>What is cleared before this camera draws.</summary>
    public CameraClearFlags Clear;
    /// <summary>Lower draws first.</summary>
    public float Depth;
    /// <summary>Viewport as fractions of the screen, origin bottom-left.</summary>
    public float ViewX, ViewY, ViewW, ViewH;
    /// <summary>Layers this camera sees, bit per layer.</summary>
    public int CullingMask;

    public static CameraView Default => new()
    {
        Rotation = Quaternion.Identity, OrthographicSize = 5, FieldOfView = 60, Near = 0.3f, Far = 1000,
        Background = new Color(0.1f, 0.1f, 0.12f), Clear = CameraClearFlags.SolidColor, ViewW = 1, ViewH = 1, CullingMask = -1,
    };
}

/// <summary>A shape to draw with a world matrix (System.Numerics row-vector convention, engine space).</summary>
internal struct MeshItem
{
    public MeshShape Shape;
    public Matrix4x4 World;
    public Color Color;
    public Texture? Texture;
    public bool Lit;
    /// <summary>Spheres that cast a soft shadow on the surface they rest on.</summary>
    public bool CastShadow;
    public int Layer;
    /// <summary>Texture coordinates are scaled then offset (tiling).</summary>
    public Vector2 UvScale, UvOffset;
}

/// <summary>A sprite drawn as a textured quad centred on its pivot; size is the sprite's pixels over pixels per unit.</summary>
internal struct SpriteItem
{
    public Sprite Sprite;
    public Matrix4x4 World;
    public Color Color;
    public bool FlipX, FlipY;
    public int SortingOrder;
    public int Layer;
}

/// <summary>A polyline drawn as a camera-facing strip: built by <see cref="Renderer"/> for each camera when set,
/// else from the points in <see cref="SceneFrame.LinePoints"/>.</summary>
internal struct LineItem
{
    public LineRenderer? Renderer;
    public Texture? Texture;
    public int First, Count;
    public float StartWidth, EndWidth;
    public Color StartColor, EndColor;
    public bool Loop;
    public int Layer;
    public int SortingOrder;
}

/// <summary>Everything the 3D pass draws in one frame, refilled each frame without allocating.</summary>
internal sealed class SceneFrame
{
    public readonly List<CameraView> Cameras = new();
    public readonly List<MeshItem> Meshes = new();
    public readonly List<SpriteItem> Sprites = new();
    public readonly List<LineItem> Lines = new();
    public readonly List<Vector3> LinePoints = new();

    /// <summary>Direction the light travels, in engine space: from the far left, so shadows fall to the near right.</summary>
    public Vector3 LightDirection = Vector3.Normalize(new Vector3(0.3f, -1f, -0.4f));
    public Color LightColor = new(1f, 0.98f, 0.94f);
    public Color Ambient = new(0.38f, 0.38f, 0.42f);
    /// <summary>Strength and sharpness of the specular highlight.</summary>
    public float Specular = 0.55f, Shininess = 48f;
    /// <summary>Darkness of sphere shadows, 0..1 (0: none).</summary>
    public float ShadowStrength = 0.45f;

    public void Clear()
    {
        Cameras.Clear(); Meshes.Clear(); Sprites.Clear(); Lines.Clear(); LinePoints.Clear();
    }

    public void AddLine(ReadOnlySpan<Vector3> points, float startWidth, float endWidth, Color startColor, Color endColor,
        bool loop = false, int layer = 0, int sortingOrder = 0)
    {
        Lines.Add(new LineItem
        {
            First = LinePoints.Count, Count = points.Length, StartWidth = startWidth, EndWidth = endWidth,
            StartColor = startColor, EndColor = endColor, Loop = loop, Layer = layer, SortingOrder = sortingOrder,
        });
        foreach (var p in points) LinePoints.Add(p);
    }
}

/// <summary>Fills the 3D pass of a frame (cameras and renderers) from a running game.</summary>
internal interface ISceneSource
{
    void Collect(SceneFrame frame, Runtime runtime);
}

/// <summary>Fills the UI draw list of a frame, canvas by canvas in sort order.</summary>
internal interface IUiSource
{
    void Build(UiDrawList list, Runtime runtime);
}
