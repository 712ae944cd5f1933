using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

/// <summary>One vertex of a UI mesh, in the graphic's local rect space.</summary>
public struct UiVertex
{
    public Vector3 Position;
    public Vector2 Uv;
    public Color Color;

    public UiVertex(Vector3 position, Vector2 uv, Color color) { Position = position; Uv = uv; Color = color; }
    public UiVertex(float x, float y, float u, float v, Color color) { Position = new Vector3(x, y, 0); Uv = new Vector2(u, v); Color = color; }
}

/// <summary>
/// The geometry of one graphic: quads of 4 vertices (bottom-left, top-left, top-right, bottom-right),
/// each with a codepoint for text (0 for plain geometry). Seen as a triangle stream, quad q gives the
/// 6 vertices of corners 0, 1, 2, 2, 3, 0.
/// </summary>
public sealed class UiMesh : ICloneRemap
{
    UiVertex[] vertices = new UiVertex[16];
    int[] codepoints = new int[4];
    // per-quad textures; null entries (and a null array) draw with the graphic's own texture
    Texture?[]? textures;
    int quadCount;

    /// <summary>False until a graphic has built into it (a fresh or copied mesh).</summary>
    internal bool Built;

    public int QuadCount => quadCount;
    public int VertexCount => quadCount * 4;

    /// <summary>The vertices, 4 per quad; writes go straight into the mesh.</summary>
    public Span<UiVertex> Vertices => vertices.AsSpan(0, quadCount * 4);

    public void Clear()
    {
        if (textures != null) Array.Clear(textures, 0, Math.Min(quadCount, textures.Length));
        quadCount = 0;
    }

    public UiVertex GetVertex(int index)
    {
        if ((uint)index >= (uint)VertexCount) throw new ArgumentOutOfRangeException(nameof(index));
        return vertices[index];
    }

    public void SetVertex(int index, UiVertex v)
    {
        if ((uint)index >= (uint)VertexCount) throw new ArgumentOutOfRangeException(nameof(index));
        vertices[index] = v;
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)VertexCount) throw new ArgumentOutOfRangeException(nameof(index));
        vertices[index].Position = position;
    }

    /// <summary>The character a quad shows (0 when it is not a glyph).</summary>
    public int GetCodepoint(int quad) => (uint)quad < (uint)quadCount ? codepoints[quad] : 0;

    /// <summary>The texture a quad samples instead of its graphic's own, or null for the graphic's.</summary>
    public Texture? GetTexture(int quad) => textures != null && (uint)quad < (uint)quadCount && quad < textures.Length ? textures[quad] : null;

    /// <summary>Lets one quad sample its own texture (a skeleton's attachments each have one).</summary>
    public void SetTexture(int quad, Texture? texture)
    {
        if ((uint)quad >= (uint)quadCount) throw new ArgumentOutOfRangeException(nameof(quad));
        if (textures == null) { if (texture == null) return; textures = new Texture?[codepoints.Length]; }
        if (textures.Length < codepoints.Length) Array.Resize(ref textures, codepoints.Length);
        textures[quad] = texture;
    }

    public void AddQuad(in UiVertex v0, in UiVertex v1, in UiVertex v2, in UiVertex v3, int codepoint = 0)
    {
        if (quadCount * 4 + 4 > vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        if (quadCount + 1 > codepoints.Length) Array.Resize(ref codepoints, codepoints.Length * 2);
        int i = quadCount * 4;
        vertices[i] = v0; vertices[i + 1] = v1; vertices[i + 2] = v2; vertices[i + 3] = v3;
        codepoints[quadCount++] = codepoint;
    }

    /// <summary>An axis-aligned quad from (x0, y0) to (x1, y1) with uvs from (u0, v0) to (u1, v1).</summary>
    public void AddRect(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color color, int codepoint = 0)
    {
        AddQuad(new UiVertex(x0, y0, u0, v0, color), new UiVertex(x0, y1, u0, v1, color),
                new UiVertex(x1, y1, u1, v1, color), new UiVertex(x1, y0, u1, v0, color), codepoint);
    }

    /// <summary>Index of the mesh vertex behind a triangle-stream index (corners 3 and 5 repeat 2 and 0).</summary>
    public static int StreamToVertex(int streamIndex)
    {
        int q = streamIndex / 6, c = streamIndex % 6;
        return 4 * q + c switch { 0 => 0, 1 => 1, 2 => 2, 3 => 2, 4 => 3, _ => 0 };
    }

    /// <summary>Fills <paramref name="stream"/> with 6 vertices per quad: corners 0, 1, 2, 2, 3, 0.</summary>
    public void GetTriangleStream(List<UiVertex> stream)
    {
        stream.Clear();
        for (int q = 0; q < quadCount; q++)
        {
            int i = q * 4;
            stream.Add(vertices[i]); stream.Add(vertices[i + 1]); stream.Add(vertices[i + 2]);
            stream.Add(vertices[i + 2]); stream.Add(vertices[i + 3]); stream.Add(vertices[i]);
        }
    }

    /// <summary>Writes a triangle stream back (corners 0, 1, 2 and 4 of each 6); its length must match this mesh.</summary>
    public void SetTriangleStream(List<UiVertex> stream)
    {
        if (stream.Count != quadCount * 6)
        {
            Log.Error($"UI mesh: a triangle stream of {stream.Count} vertices does not fit {quadCount} quads");
            return;
        }
        for (int q = 0; q < quadCount; q++)
        {
            int s = q * 6, i = q * 4;
            vertices[i] = stream[s]; vertices[i + 1] = stream[s + 1]; vertices[i + 2] = stream[s + 2]; vertices[i + 3] = stream[s + 4];
        }
    }

    object ICloneRemap.CloneWith(Func<object?, object?> remap) => new UiMesh();
}

/// <summary>A component that changes the mesh of the graphic on its object after the graphic builds it.</summary>
public interface IMeshModifier
{
    void ModifyMesh(UiMesh mesh);
}

/// <summary>Base of mesh effects: rebuilds the graphic's mesh when the effect is shown, hidden or changed.</summary>
public abstract class MeshEffect : Component, IMeshModifier
{
    public Graphic? Graphic => GetComponent<Graphic>();
    public abstract void ModifyMesh(UiMesh mesh);

    /// <summary>Asks the graphic to rebuild (and so to call <see cref="ModifyMesh"/> again).</summary>
    protected void SetDirty() => Graphic?.SetVerticesDirty();

    protected internal override void OnShown() => SetDirty();
    protected internal override void OnHidden() => SetDirty();
}
