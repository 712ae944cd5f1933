using Velmora.Engine.Audio;

namespace Velmora.Engine.Raylib;

/// <summary>Connects the host to the engine's own systems: renderers, canvases and the mixer.</summary>
static class EngineBindings
{
    public static void Attach(DesktopHost host)
    {
        var r = host.Renderer;
        if (!r.SceneSources.Exists(s => s is EngineSceneSource)) r.SceneSources.Insert(0, new EngineSceneSource());
    }

    /// <summary>With a sound device the mixer is pulled by the host; without one it keeps time by itself.</summary>
    public static void AttachAudio(DesktopHost host)
    {
        if (!host.Audio.Available) return;
        var mixer = AudioSystem.Of(host.Runtime);
        mixer.HostDriven = true;
        host.AudioSource ??= mixer.Render;
    }

    public static void Detach(DesktopHost host)
    {
        if (host.Runtime.GetSystem<AudioSystem>() is { } mixer) mixer.HostDriven = false;
    }
}
