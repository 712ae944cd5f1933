using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>What a camera clears before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour and depth: the background colour fills the view.</summary>
    SolidColor,
    /// <summary>Depth only: draws over what earlier cameras drew.</summary>
    DepthOnly,
    /// <summary>Nothing is cleared.</summary>
    Nothing,
}

/// <summary>
/// A view of the scene from the object's transform, looking along its Forward (+Z local) with its
/// Up (+Y local) as screen-up. The view covers the whole screen of the current runtime.
/// <para>
/// Matrix convention (System.Numerics, row vectors: <c>v' = v * M</c>): <see cref="ViewMatrix"/>
/// takes world points to view space, where x is right, y is up and z is the distance in front of the
/// camera (left-handed, like the world). <see cref="ProjectionMatrix"/> takes view space to clip space:
/// after dividing by w, x and y are in [-1, 1] across the screen (y up) and z is in [0, 1] from the
/// near to the far plane.
/// </para>
/// </summary>
public class Camera : Component
{
    internal RegistryEntry entry;
    float orthographicSize = 5f, fieldOfView = 60f, nearClip = 0.3f, farClip = 1000f;

    public const string MainCameraTag = "MainCamera";

    public bool Orthographic { get; set; }

    /// <summary>Half the view height in world units (orthographic).</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = Check(value, orthographicSize, 1e-4f, 1e7f, nameof(OrthographicSize));
    }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Check(value, fieldOfView, 0.01f, 179f, nameof(FieldOfView));
    }

    public float NearClip
    {
        get => nearClip;
        set => nearClip = Check(value, nearClip, 1e-5f, 1e7f, nameof(NearClip));
    }

    public float FarClip
    {
        get => farClip;
        set => farClip = Check(value, farClip, 1e-4f, 1e8f, nameof(FarClip));
    }

    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    /// <summary>Cameras draw by ascending depth; later ones over earlier ones.</summary>
    public float Depth { get; set; }
    /// <summary>Bit n set: objects on layer n are drawn. All layers by default.</summary>
    public int CullingMask { get; set; } = -1;

    public bool Culls(int layer) => layer is >= 0 and < 32 && (CullingMask & (1 << layer)) == 0;

    public int PixelWidth => Runtime.CurrentOrNull?.ScreenWidth ?? 1080;
    public int PixelHeight => Runtime.CurrentOrNull?.ScreenHeight ?? 1920;
    public float Aspect => PixelWidth / (float)Math.Max(1, PixelHeight);

    /// <summary>The main camera: the first shown camera tagged "MainCamera", else the first shown camera.</summary>
    public static Camera? Main
    {
        get
        {
            var reg = RenderRegistry.Current;
            if (reg == null) return null;
            var cams = reg.Cameras;
            for (int i = 0; i < cams.Count; i++)
                if (cams[i].SceneObject.Tag == MainCameraTag) return cams[i];
            return cams.Count > 0 ? cams[0] : null;
        }
    }

    /// <summary>The shown cameras of the current runtime in creation order.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderRegistry.Current?.Cameras ?? Array.Empty<Camera>();

    protected internal override void OnCreate() => entry.Reset();
    protected internal override void OnShown() => entry.Show(this);
    protected internal override void OnHidden() => entry.Hide(this);

    // ----- matrices -----

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var rot = t.Rotation;
            var r = Vector3.Transform(Vector3.UnitX, rot);
            var u = Vector3.Transform(Vector3.UnitY, rot);
            var f = Vector3.Transform(Vector3.UnitZ, rot);
            var p = t.Position;
            return new Matrix4x4(
                r.X, u.X, f.X, 0,
                r.Y, u.Y, f.Y, 0,
                r.Z, u.Z, f.Z, 0,
                -Vector3.Dot(p, r), -Vector3.Dot(p, u), -Vector3.Dot(p, f), 1);
        }
    }

    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = nearClip, f = Math.Max(farClip, nearClip + 1e-4f), a = Aspect;
            float range = f - n;
            if (Orthographic)
            {
                float h = orthographicSize, w = h * a;
                return new Matrix4x4(
                    1 / w, 0, 0, 0,
                    0, 1 / h, 0, 0,
                    0, 0, 1 / range, 0,
                    0, 0, -n / range, 1);
            }
            float sy = 1f / MathF.Tan(fieldOfView * 0.5f * Rot.Deg2Rad), sx = sy / a;
            return new Matrix4x4(
                sx, 0, 0, 0,
                0, sy, 0, 0,
                0, 0, f / range, 1,
                0, 0, -n * f / range, 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    // ----- conversions -----

    /// <summary>World point to view space (x right, y up, z forward).</summary>
    public Vector3 WorldToViewPoint(Vector3 world) => Vector3.Transform(world, ViewMatrix);

    /// <summary>
    /// World point to the screen: x, y in pixels (origin bottom-left, y up), z the distance in front of
    /// the camera along its view direction (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewPoint(world);
        var (ndcX, ndcY) = ViewToNdc(v);
        return new Vector3((ndcX + 1) * 0.5f * PixelWidth, (ndcY + 1) * 0.5f * PixelHeight, v.Z);
    }

    /// <summary>World point to viewport coordinates: (0,0) bottom-left, (1,1) top-right, z as the screen's.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = WorldToViewPoint(world);
        var (ndcX, ndcY) = ViewToNdc(v);
        return new Vector3((ndcX + 1) * 0.5f, (ndcY + 1) * 0.5f, v.Z);
    }

    /// <summary>Screen point (pixels, z = distance in front of the camera) to the world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    /// <summary>Viewport point ((0,0) bottom-left, (1,1) top-right, z = distance) to the world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float ndcX = viewport.X * 2 - 1, ndcY = viewport.Y * 2 - 1;
        var view = NdcToView(ndcX, ndcY, viewport.Z);
        return ViewToWorld(view);
    }

    /// <summary>The ray from the camera through a screen pixel; it starts on the near plane.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float ndcX = screen.X / PixelWidth * 2 - 1, ndcY = screen.Y / PixelHeight * 2 - 1;
        var near = NdcToView(ndcX, ndcY, nearClip);
        var origin = ViewToWorld(near);
        if (Orthographic) return new Ray(origin, Transform.Forward);
        return new Ray(origin, origin - Transform.Position);
    }

    (float x, float y) ViewToNdc(Vector3 v)
    {
        if (Orthographic)
        {
            float h = orthographicSize;
            return (v.X / (h * Aspect), v.Y / h);
        }
        float tan = MathF.Tan(fieldOfView * 0.5f * Rot.Deg2Rad);
        float z = MathF.Abs(v.Z) < 1e-9f ? (v.Z < 0 ? -1e-9f : 1e-9f) : v.Z;
        return (v.X / (z * tan * Aspect), v.Y / (z * tan));
    }

    Vector3 NdcToView(float ndcX, float ndcY, float z)
    {
        if (Orthographic)
        {
            float h = orthographicSize;
            return new Vector3(ndcX * h * Aspect, ndcY * h, z);
        }
        float tan = MathF.Tan(fieldOfView * 0.5f * Rot.Deg2Rad);
        return new Vector3(ndcX * z * tan * Aspect, ndcY * z * tan, z);
    }

    Vector3 ViewToWorld(Vector3 v)
    {
        var t = Transform;
        return t.Position + Vector3.Transform(v, t.Rotation);
    }

    float Check(float value, float old, float min, float max, string what)
    {
        if (float.IsFinite(value) && value >= min && value <= max) return value;
        Log.Warning($"{this}: {what} {value} is outside {min}..{max}; kept {old}");
        return old;
    }
}
