using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

/// <summary>
/// One textured quad of the UI in screen pixels (origin bottom-left, y up). Corners run
/// bottom-left, top-left, top-right, bottom-right. A glyph quad has <see cref="Codepoint"/> set and no
/// texture: the host draws that character of the UI font into the quad, sized to fill its height
/// (the line box, ascent to descent, at <see cref="FontSize"/> pixels).
/// </summary>
public struct UiQuad
{
    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;
    public Color Color;
    public Texture? Texture;
    public int Codepoint;
    public float FontSize;
    public bool Bold;
    /// <summary>Scissor rect in screen pixels (x, y, w, h, origin bottom-left); null for none.</summary>
    public (float X, float Y, float W, float H)? Clip;
}

/// <summary>Everything the UI draws in one frame, canvas by canvas in sort order.</summary>
public sealed class UiDrawList
{
    public readonly List<UiQuad> Quads = new();
    public void Clear() => Quads.Clear();
}
