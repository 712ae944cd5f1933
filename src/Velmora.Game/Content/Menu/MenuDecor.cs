/*
 * Polls the menu's player name every frame to keep the avatar's initial current, once Bind has
 * supplied both references, and starts the Play button's endless pulse on the first frame.
 */
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.UI;
using Velmora.Game.frontend;

namespace Velmora.Game.Content;

/// <summary>The menu's small motions: the avatar's initial follows the name, the Play button breathes.</summary>
public sealed class MenuDecor : Component
{
    MenuManager? menu;
    Text? initial;

    public void Bind(MenuManager menu, Text initial)
    {
        this.menu = menu;
        this.initial = initial;
    }

    protected override void OnFirstFrame()
    {
        // Without an object named "PlayButton" no pulse starts; -1 loops with Yoyo swing the scale
        // to 1.04 and back indefinitely.
        if (SceneObject.Find("PlayButton") is { } play)
            play.Transform.DoScale(1.04f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetDelay(1.4f);
    }

    protected override void OnFrame()
    {
        if (menu == null || initial == null) return;
        var name = menu.nameplayer;
        // "anna" gives "A"; a null or empty name gives "?", which also keeps name[0] in range.
        var letter = string.IsNullOrEmpty(name) ? "?" : char.ToUpperInvariant(name[0]).ToString();
        if (initial.Value != letter) initial.Value = letter;
    }
}
