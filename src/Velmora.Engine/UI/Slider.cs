namespace Velmora.Engine.UI;

public class Slider : Component
{
    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public float Value { get; set; }
}
