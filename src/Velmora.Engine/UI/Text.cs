namespace Velmora.Engine.UI;

public class Text : Graphic
{
    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 40f;
}
