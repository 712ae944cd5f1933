namespace Velmora.Engine;

/// <summary>
/// The order of the engine's systems within each stage of a frame, lower first. Each system declares its
/// stages (<see cref="IEngineSystem.Stages"/>) and takes its place from this table, so the whole order
/// reads here, stage by stage:
/// <list type="table">
/// <item><term><see cref="FrameStage.Input"/></term><description><see cref="PlatformPump"/>, <see cref="LeaderboardPump"/>
/// (the services' answers reach game code this frame), <see cref="Audio"/> (playback advances without a host),
/// <see cref="Ui"/> (canvases fit and pointer events go out, before the components' OnFrame), <see cref="UiNavigation"/> (focus keys).</description></item>
/// <item><term><see cref="FrameStage.PhysicsStep"/></term><description><see cref="Physics"/>; systems at
/// <see cref="Default"/> or later see the step's result.</description></item>
/// <item><term><see cref="FrameStage.Animation"/></term><description><see cref="Tweens"/>.</description></item>
/// <item><term><see cref="FrameStage.Layout"/></term><description><see cref="Ui"/> (layout again, after the tweens moved things), <see cref="UiNavigation"/> (back presses no screen took).</description></item>
/// <item><term><see cref="FrameStage.Render"/></term><description><see cref="HostRender"/>, after everything else.</description></item>
/// </list>
/// Systems with the same value run in the order they were added.
/// </summary>
public static class SystemOrder
{
    /// <summary>The platform's pump, first of all.</summary>
    public const int PlatformPump = -100;
    /// <summary>The leaderboard's pump, right after the platform's.</summary>
    public const int LeaderboardPump = PlatformPump + 1;
    /// <summary>The notifications' pump, raising what fell due.</summary>
    public const int NotificationPump = PlatformPump + 2;
    /// <summary>The launcher's inbox: deep links and quick actions.</summary>
    public const int LaunchPump = PlatformPump + 3;
    /// <summary>Hands waiting quick actions to the menu, after the inbox.</summary>
    public const int QuickActionRelay = PlatformPump + 4;
    /// <summary>The physics world's fixed step.</summary>
    public const int Physics = -100;
    /// <summary>Where a system that names no place runs.</summary>
    public const int Default = 0;
    /// <summary>The engine's tweens, at the animation stage.</summary>
    public const int Tweens = 0;
    /// <summary>The mixer when no host pulls sound.</summary>
    public const int Audio = 50;
    /// <summary>The UI: events at the input stage, layout at the layout stage.</summary>
    public const int Ui = 100;
    /// <summary>Keyboard and gamepad focus, after the pointer's events; at the layout stage, back presses no screen took.</summary>
    public const int UiNavigation = Ui + 1;
    /// <summary>The host's drawing.</summary>
    public const int HostRender = 1_000_000;
}
