using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

/// <summary>Base of the drawn UI elements: a colour and whether it is hit by pointer raycasts.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
}
