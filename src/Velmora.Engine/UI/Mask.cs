namespace Velmora.Engine.UI;

/// <summary>Clips the children of its object to its rect (on screen, the rect's bounding box).</summary>
public class RectMask2D : Component
{
}

/// <summary>Clips the children of its object to its rect; its own graphic is drawn unless
/// <see cref="ShowMaskGraphic"/> is off.</summary>
public class Mask : Component
{
    public bool ShowMaskGraphic { get; set; } = true;
}
