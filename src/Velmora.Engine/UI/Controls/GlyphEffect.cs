using System.Numerics;
using Velmora.Engine.Animation;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI.Controls;

/// <summary>
/// Moves, scales and fades the characters of the <see cref="Text"/> on its object one by one, on the
/// text's mesh after it is built. Characters are counted among the visible ones (spaces and line breaks
/// are skipped), so character 0 is the first letter. Each is scaled about its own centre.
/// </summary>
public sealed class GlyphEffect : MeshEffect
{
    float[] scales = [];
    Vector2[] offsets = [];
    float[] alphas = [];
    /// <summary>The look of characters that have no value of their own yet.</summary>
    float defaultScale = 1;

    /// <summary>The number of visible characters in the text as last built.</summary>
    public int VisibleCount { get; private set; }

    /// <summary>Every character's scale, offset and opacity back to normal (scale <paramref name="scale"/>).</summary>
    public void ResetAll(float scale = 1)
    {
        defaultScale = scale;
        Array.Fill(scales, scale);
        Array.Clear(offsets);
        Array.Fill(alphas, 1f);
        SetDirty();
    }

    public float GetScale(int index) => (uint)index < (uint)scales.Length ? scales[index] : defaultScale;

    public void SetScale(int index, float scale)
    {
        if (index < 0) return;
        Ensure(index + 1);
        if (scales[index] == scale) return;
        scales[index] = scale;
        SetDirty();
    }

    public Vector2 GetOffset(int index) => (uint)index < (uint)offsets.Length ? offsets[index] : Vector2.Zero;

    public void SetOffset(int index, Vector2 offset)
    {
        if (index < 0) return;
        Ensure(index + 1);
        offsets[index] = offset;
        SetDirty();
    }

    public float GetAlpha(int index) => (uint)index < (uint)alphas.Length ? alphas[index] : 1;

    public void SetAlpha(int index, float alpha)
    {
        if (index < 0) return;
        Ensure(index + 1);
        alphas[index] = alpha;
        SetDirty();
    }

    void Ensure(int n)
    {
        if (scales.Length >= n) return;
        int old = scales.Length;
        Array.Resize(ref scales, n);
        Array.Resize(ref offsets, n);
        Array.Resize(ref alphas, n);
        for (int i = old; i < n; i++) { scales[i] = defaultScale; alphas[i] = 1; }
    }

    /// <summary>The number of visible characters of the text now on this object.</summary>
    public int CountVisible()
    {
        var text = GetComponent<Text>();
        if (text == null) return 0;
        var mesh = text.GetMesh();
        int n = 0;
        for (int q = 0; q < mesh.QuadCount; q++) if (IsVisible(mesh.GetCodepoint(q))) n++;
        return n;
    }

    static bool IsVisible(int cp) => cp > 32 && cp != 0xA0 && cp != 0x3000;

    public override void ModifyMesh(UiMesh mesh)
    {
        var verts = mesh.Vertices;
        int visible = 0;
        for (int q = 0; q < mesh.QuadCount; q++)
        {
            if (!IsVisible(mesh.GetCodepoint(q))) continue;
            int k = visible++;
            float s = GetScale(k);
            var off = GetOffset(k);
            float a = GetAlpha(k);
            if (s == 1 && off == Vector2.Zero && a == 1) continue;
            int i = q * 4;
            var centre = (verts[i].Position + verts[i + 2].Position) * 0.5f;
            for (int c = 0; c < 4; c++)
            {
                ref var v = ref verts[i + c];
                v.Position = centre + (v.Position - centre) * s + new Vector3(off, 0);
                v.Color = v.Color with { A = v.Color.A * a };
            }
        }
        VisibleCount = visible;
    }

    /// <summary>
    /// Pops the letters in: every visible character starts at scale 0 and, <paramref name="delayBetweenCharacters"/>
    /// × its position after the start, grows to <paramref name="peak"/> over <paramref name="popupDuration"/> and then
    /// settles to 1 over the same time (both OutBack). All run in parallel; the returned sequence ends with the last one.
    /// </summary>
    public Sequence PopIn(float popupDuration, float delayBetweenCharacters, float peak = 1.5f)
    {
        int n = CountVisible();
        ResetAll(0);
        var all = Tweens.Sequence().SetTarget(this);
        for (int i = 0; i < n; i++)
        {
            int k = i;
            var grow = Tweens.To(() => GetScale(k), v => SetScale(k, v), peak, popupDuration).SetEase(Ease.OutBack);
            var settle = Tweens.To(() => GetScale(k), v => SetScale(k, v), 1f, popupDuration).SetEase(Ease.OutBack);
            var one = Tweens.Sequence().Append(grow).Append(settle);
            all.Insert(delayBetweenCharacters * i, one);
        }
        if (n == 0) ResetAll(1);
        return all;
    }
}
