/*
 * Polls the bound menu on each frame and copies its player name into the label, or a login prompt
 * when the name is empty; frames do nothing until Bind supplies both.
 */
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game.frontend;

namespace Velmora.Game.Content;

/// <summary>Shows the player's name (the promo code) in the share popup.</summary>
public sealed class PromoCodeLabel : Component
{
    MenuManager? menu;
    Text? label;

    public void Bind(MenuManager menu, Text label)
    {
        this.menu = menu;
        this.label = label;
    }

    protected override void OnFrame()
    {
        if (menu == null || label == null) return;
        var code = string.IsNullOrEmpty(menu.nameplayer) ? "Log in first" : menu.nameplayer;
        if (label.Value != code) label.Value = code;
    }
}
