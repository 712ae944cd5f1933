/*
 * Bind hooks the menu's name event to the avatar label until this component is destroyed; the Play
 * button's pulse starts separately on the first frame.
 */
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.UI;

namespace Velmora.Game.frontend;

/// <summary>The menu's small motions: the avatar's initial follows the name, the Play button breathes.</summary>
public sealed class MenuDecor : Component
{
    MenuManager? menu;
    Text? initial;

    public void Bind(MenuManager menu, Text initial)
    {
        this.menu = menu;
        this.initial = initial;
        // Bind before the menu's first frame: NameShown fires once there, and a later subscriber
        // gets no letter.
        menu.NameShown += ShowInitial;
    }

    void ShowInitial(string name)
    {
        if (initial != null) initial.Value = MenuManager.InitialOf(name);
    }

    protected override void OnFirstFrame()
    {
        // Yoyo with -1 loops swings the scale to 1.04 and back endlessly.
        if (SceneObject.Find("PlayButton") is { } play)
            play.Transform.DoScale(1.04f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetDelay(1.4f);
    }

    protected override void OnDestroyed()
    {
        if (menu != null) menu.NameShown -= ShowInitial;
    }
}
