using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// Base of the drawn scene components. A renderer is listed in its runtime's
/// <see cref="RenderRegistry"/> while it is shown (its object active and the renderer enabled).
/// Subclasses that override <c>OnCreate</c>, <c>OnShown</c> or <c>OnHidden</c> must call the base.
/// </summary>
public abstract class Renderer : Component
{
    internal RegistryEntry entry;

    /// <summary>Draw order among transparent renderers: higher is drawn later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>True while listed in the registry.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>The object's local-to-world matrix (row vectors, v * M).</summary>
    public Matrix4x4 LocalToWorld => Transform.LocalToWorld;

    protected internal override void OnCreate() => entry.Reset();
    protected internal override void OnShown() => entry.Show(this);
    protected internal override void OnHidden() => entry.Hide(this);
}

/// <summary>
/// Built-in shapes, in local units before the object's scale:
/// <list type="bullet">
/// <item><see cref="Sphere"/>: diameter 1 centred on the origin; textures map equirectangularly
/// through <see cref="SphereMapping"/>.</item>
/// <item><see cref="Box"/>: a 1 x 1 x 1 cube centred on the origin.</item>
/// <item><see cref="Plane"/>: 10 x 10 in XZ at y = 0, facing +Y; uv (0,0) at (-5, +5), (1,1) at (+5, -5),
/// so a camera looking down with +Z up sees the texture upright.</item>
/// <item><see cref="Cylinder"/>: diameter 1, height 2 along Y, centred on the origin.</item>
/// <item><see cref="Quad"/>: 1 x 1 in XY at z = 0, facing -Z; uv (0,0) at the top-left (-0.5, +0.5).</item>
/// </list>
/// </summary>
public enum MeshShape { Sphere, Box, Plane, Cylinder, Quad }

/// <summary>A built-in shape drawn with the object's transform, a colour and an optional texture.</summary>
public class MeshRenderer : Renderer
{
    public MeshShape Mesh { get; set; } = MeshShape.Sphere;
    /// <summary>Multiplies the texture; alpha below 1 draws the shape as transparent.</summary>
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }
    /// <summary>Added to the shape's uvs after scaling (texture repeats when the texture allows).</summary>
    public Vector2 TextureOffset { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    /// <summary>Shaded by the scene light (default). Off for decals, markers and glows: flat colour.</summary>
    public bool Lit { get; set; } = true;
    /// <summary>The opposite of <see cref="Lit"/>.</summary>
    public bool Unlit { get => !Lit; set => Lit = !value; }
    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    public bool IsTransparent => Color.A < 1f;

    /// <summary>Maps a shape uv (0..1) through <see cref="TextureScale"/> and <see cref="TextureOffset"/>.</summary>
    public Vector2 MapUv(Vector2 uv) => uv * TextureScale + TextureOffset;
}

/// <summary>
/// A sprite drawn as a quad in the object's XY plane (facing -Z, pivot at its centre) of size
/// <c>Sprite.Size / Sprite.PixelsPerUnit</c> world units before the object's scale. Rotate the object
/// by (90, 0, 0) to lay it face-up on the table.
/// </summary>
public class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Size in local units (zero without a sprite).</summary>
    public Vector2 LocalSize
    {
        get
        {
            if (Sprite == null) return Vector2.Zero;
            var ppu = Sprite.PixelsPerUnit > 0 ? Sprite.PixelsPerUnit : 100f;
            return Sprite.Size / ppu;
        }
    }

    /// <summary>
    /// Writes the quad's world corners bottom-left, top-left, top-right, bottom-right (of the local
    /// XY plane) into <paramref name="corners"/>; false (nothing written) without a sprite or room.
    /// </summary>
    public bool GetWorldCorners(Span<Vector3> corners)
    {
        if (Sprite == null || corners.Length < 4) return false;
        var h = LocalSize * 0.5f;
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(-h.X, -h.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(-h.X, h.Y, 0), m);
        corners[2] = Vector3.Transform(new Vector3(h.X, h.Y, 0), m);
        corners[3] = Vector3.Transform(new Vector3(h.X, -h.Y, 0), m);
        return true;
    }

    /// <summary>
    /// Writes the uvs (0..1 of the texture, origin top-left) of the corners in the order of
    /// <see cref="GetWorldCorners"/>, with the sprite's rect and the flips applied.
    /// </summary>
    public bool GetUvs(Span<Vector2> uvs)
    {
        if (Sprite == null || uvs.Length < 4) return false;
        var tex = Sprite.Texture;
        float tw = Math.Max(1, tex.Width), th = Math.Max(1, tex.Height);
        var r = Sprite.Rect;
        float u0 = r.X / tw, u1 = (r.X + r.W) / tw;
        float vTop = r.Y / th, vBottom = (r.Y + r.H) / th;
        if (FlipX) (u0, u1) = (u1, u0);
        if (FlipY) (vTop, vBottom) = (vBottom, vTop);
        uvs[0] = new Vector2(u0, vBottom);
        uvs[1] = new Vector2(u0, vTop);
        uvs[2] = new Vector2(u1, vTop);
        uvs[3] = new Vector2(u1, vBottom);
        return true;
    }
}
