using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game.match;

/// <summary>Keeps a graphic's alpha at its own base alpha times its source's (a banner's caption follows the banner's fade).</summary>
public class ScoringAlphaLink : Component
{
    public Graphic? source;
    public float baseAlpha = 1;
    Graphic? own;

    protected override void OnCreate() => own = GetComponent<Graphic>();

    protected override void OnFrame()
    {
        if (own == null || source == null) return;
        float a = baseAlpha * source.Color.A;
        if (own.Color.A != a) own.Color = own.Color with { A = a };
    }
}
