using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game.frontend;

/// <summary>Shows the player's name (the promo code) in the share popup once the menu knows it.</summary>
public sealed class PromoCodeLabel : Component
{
    MenuManager? menu;
    Text? label;

    public void Bind(MenuManager menu, Text label)
    {
        this.menu = menu;
        this.label = label;
        menu.NameShown += Show;
    }

    void Show(string name)
    {
        if (label != null) label.Value = string.IsNullOrEmpty(name) ? "Log in first" : name;
    }

    protected override void OnDestroyed()
    {
        if (menu != null) menu.NameShown -= Show;
    }
}
