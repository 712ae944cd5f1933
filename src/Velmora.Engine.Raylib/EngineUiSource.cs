using Velmora.Engine.UI;

namespace Velmora.Engine.Raylib;

/// <summary>Fills the UI pass from the runtime's canvases, in their sort order.</summary>
internal sealed class EngineUiSource : IUiSource
{
    readonly UiDrawList scratch = new();

    public void Build(UiDrawList list, Runtime runtime)
    {
        Velmora.Engine.UI.UiRenderer.Build(runtime, scratch);
        list.Quads.AddRange(scratch.Quads);
        scratch.Clear();
    }
}
