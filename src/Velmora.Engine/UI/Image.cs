using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

public class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public float FillAmount { get; set; } = 1f;
}
