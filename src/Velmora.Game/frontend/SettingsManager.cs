using Velmora.Engine;

namespace Velmora.Game.frontend;

/// <summary>The settings popup (music, effects, haptics); in a match it is also the pause screen.</summary>
public class SettingsManager : Component
{
    public static SettingsManager? instance;

    protected override void OnCreate() { instance ??= this; }
    protected override void OnDestroyed() { if (instance == this) instance = null; }

    public virtual void ShowSettings() { }
    public virtual void closesettings() { }
}
