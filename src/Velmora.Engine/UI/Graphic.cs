using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

/// <summary>
/// Base of the drawn UI elements: a colour, whether it is hit by pointer raycasts, and a mesh in the
/// element's local rect space that is rebuilt when the graphic or its rect changes.
/// </summary>
public abstract class Graphic : Component
{
    Color color = Color.White;
    // per-instance caches; a copied graphic starts with fresh ones
    GraphicCache cache = new();

    public Color Color { get => color; set { if (color == value) return; color = value; SetVerticesDirty(); } }
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A colour multiplied in when drawing, without rebuilding (button tints use it).</summary>
    public Color TintColor { get; set; } = Color.White;

    /// <summary>The texture the mesh samples; null draws flat colour (or glyphs, for text).</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>True when the quads are glyphs drawn by the host in the UI font.</summary>
    public virtual bool IsGlyphMesh => false;

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>Marks the mesh for a rebuild before it is next drawn.</summary>
    public void SetVerticesDirty() => cache.Dirty = true;

    public void SetAllDirty() => SetVerticesDirty();

    /// <summary>The current mesh, rebuilt first if anything changed.</summary>
    public UiMesh GetMesh()
    {
        var c = cache;
        var rect = RectTransform?.Rect ?? default;
        if (c.Dirty || !c.Mesh.Built || rect != c.LastRect) Rebuild(rect);
        return c.Mesh;
    }

    /// <summary>Rebuilds the mesh now.</summary>
    public void Rebuild() => Rebuild(RectTransform?.Rect ?? default);

    void Rebuild(Rect rect)
    {
        var c = cache;
        c.Dirty = false;
        c.LastRect = rect;
        c.Mesh.Clear();
        c.Mesh.Built = true;
        try { OnPopulateMesh(c.Mesh, rect); }
        catch (Exception ex) { Log.Exception(ex, $"Building the mesh of {this}"); c.Mesh.Clear(); }
        var comps = SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IMeshModifier m || comps[i].IsDestroyed || !comps[i].Enabled) continue;
            try { m.ModifyMesh(c.Mesh); }
            catch (Exception ex) { Log.Exception(ex, $"Mesh effect {comps[i]}"); }
        }
    }

    /// <summary>Builds the geometry for <paramref name="rect"/> (local space). The default is one quad filling it.</summary>
    protected virtual void OnPopulateMesh(UiMesh mesh, Rect rect)
    {
        mesh.AddRect(rect.XMin, rect.YMin, rect.XMax, rect.YMax, 0, 1, 1, 0, color);
    }

    /// <summary>True when a screen point hits this graphic (inside its rect).</summary>
    public virtual bool Raycast(Vector2 screenPosition) => RectTransform?.ContainsScreenPoint(screenPosition) ?? false;

    protected internal override void OnShown() => SetVerticesDirty();

    sealed class GraphicCache : ICloneRemap
    {
        public readonly UiMesh Mesh = new();
        public Rect LastRect;
        public bool Dirty = true;
        public object CloneWith(Func<object?, object?> remap) => new GraphicCache();
    }
}
