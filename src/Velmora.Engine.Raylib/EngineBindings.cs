namespace Velmora.Engine.Raylib;

/// <summary>Connects the host to the engine's own systems: renderers, canvases and the mixer.</summary>
static class EngineBindings
{
    public static void Attach(DesktopHost host) { }
    public static void Detach(DesktopHost host) { }
}
