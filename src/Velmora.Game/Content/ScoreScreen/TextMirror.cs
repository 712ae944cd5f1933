using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game.Content;

/// <summary>Keeps a copy label (a shadow) showing the same text, at the same scale, as its source.</summary>
public sealed class TextMirror : Component
{
    public Text? source, copy;

    protected override void OnFrame()
    {
        if (source == null || copy == null || copy.IsDestroyed || source.IsDestroyed) return;
        if (!ReferenceEquals(copy.Value, source.Value)) copy.Value = source.Value;
        var scale = source.Transform.LocalScale;
        if (copy.Transform.LocalScale != scale) copy.Transform.LocalScale = scale;
    }
}
