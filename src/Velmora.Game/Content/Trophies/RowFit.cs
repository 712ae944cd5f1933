using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game.Content;

/// <summary>Shrinks a row laid out by its layout group until it fits the width of its parent, so every entry shows.</summary>
public sealed class RowFit : Component
{
    protected override void OnFrame()
    {
        if (Transform is not RectTransform row || row.Parent is not RectTransform view) return;
        float wanted = LayoutUtility.GetPreferredWidth(row);
        float room = view.Rect.Width;
        float s = wanted > room && wanted > 0 ? room / wanted : 1;
        if (MathF.Abs(row.LocalScale.X - s) > 1e-4f) row.LocalScale = new Vector3(s, s, 1);
    }
}
