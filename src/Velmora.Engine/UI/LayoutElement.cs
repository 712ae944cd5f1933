namespace Velmora.Engine.UI;

/// <summary>Sizes a UI element reports to layout groups and fitters. A negative value means "no opinion".</summary>
public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>Among several elements on one object, the highest priority with a value wins.</summary>
    int LayoutPriority { get; }
}

/// <summary>An element that can ask layout groups to leave it alone.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}

/// <summary>Overrides the sizes an element reports to layout (values below 0 are unset), or takes it out of layout.</summary>
public class LayoutElement : Component, ILayoutElement, ILayoutIgnorer
{
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
    public int LayoutPriority { get; set; } = 1;
    public bool IgnoreLayout { get; set; }
}
