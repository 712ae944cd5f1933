using Velmora.Engine;

namespace Velmora.Services.Tournex;

/// <summary>Pumps a platform once a frame, at the start of the frame, so its callbacks run on the game's thread.</summary>
public sealed class TournexPump : IEngineSystem
{
    readonly ITournex platform;

    public TournexPump(ITournex platform) => this.platform = platform;

    public int Order => -100;

    public void OnStage(FrameStage stage, Runtime runtime)
    {
        if (stage == FrameStage.Input) platform.Update();
    }
}
