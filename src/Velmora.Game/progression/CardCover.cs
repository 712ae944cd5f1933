using Velmora.Engine.UI;

namespace Velmora.Game.progression;

/// <summary>One item of the shop: its id (the number in its keys and the index into the match's art), price and controls.</summary>
public abstract class ShopItem
{
    public int id;
    public int price;
    /// <summary>Shows the price ("N0").</summary>
    public Text? priceText;
    public Button? equipButton;
    public Button? buyButton;
    /// <summary>Owned; refreshed from the store when the list is built.</summary>
    public bool isBought;
    /// <summary>Mark of the equipped item.</summary>
    public Image? selectedIcon;
}

/// <summary>A cue cover of the shop.</summary>
public sealed class CardCover : ShopItem { }

/// <summary>A table background of the shop.</summary>
public sealed class BackgroundCover : ShopItem { }
