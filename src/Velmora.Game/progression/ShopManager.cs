using System.Globalization;
using Velmora.Engine;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;
using Velmora.Game.frontend;

namespace Velmora.Game.progression;

/// <summary>
/// The shop's two lists, cue covers and table backgrounds: buying, equipping and the marks of both.
/// A purchase takes the coins and stores the item as owned in one write, so leaving the page or the scene,
/// or a crash, at any point keeps both or neither; the shop then waits <see cref="CommitSeconds"/> of real time
/// (while the coins fly) before it shows the equip button and takes the next purchase.
/// </summary>
public class ShopManager : Component
{
    public List<CardCover> cardList = new();
    public int selectedCardId;
    public List<BackgroundCover> BGList = new();
    public int selectedBGId;
    public CoinManager? coinManager;
    /// <summary>Where spent coins start; the coin counter when not set.</summary>
    public RectTransform? coinholder;
    /// <summary>The not-enough-coins popup.</summary>
    public NotenoughManager? nott;
    /// <summary>A purchase is being shown; other buy presses are ignored until it ends.</summary>
    public bool purchaseInFlight;

    /// <summary>Real-time seconds from a buy press to the equip button (the coin flight).</summary>
    public const float CommitSeconds = 1.5f;
    /// <summary>Coin sprites of a purchase's flight.</summary>
    public const int PurchaseCoins = 10;

    ShopItem? committing;
    double commitEndsAt;

    /// <summary>Raised after an item is equipped, with the list it belongs to (cards: true).</summary>
    public event Action<ShopItem, bool>? Equipped;

    sealed record Kind(bool Cards, Func<int, IntKey> Owned, IntKey Selected);

    static readonly Kind Cards = new(true, StoredKeys.CardBought, StoredKeys.SelectedCardCover);
    static readonly Kind Backgrounds = new(false, StoredKeys.BGBought, StoredKeys.SelectedBackgroundCover);

    protected override void OnFirstFrame()
    {
        selectedCardId = StoredKeys.SelectedCardCover.Get();
        StoredKeys.CardBought(0).Set(1);
        selectedBGId = StoredKeys.SelectedBackgroundCover.Get();
        StoredKeys.BGBought(0).Set(1);
        updateui();
        updateuiBG();
    }

    protected override void OnFrame()
    {
        if (committing != null && Time.RealTime >= commitEndsAt) FinishCommit();
    }

    CoinManager? Coins => coinManager ??= CoinManager.instance;

    // ----- lists -----

    /// <summary>Rebuilds the cue cover list from the store.</summary>
    public void updateui() => Build(cardList, Cards, selectedCardId);

    /// <summary>Rebuilds the background list from the store.</summary>
    public void updateuiBG() => Build(BGList, Backgrounds, selectedBGId);

    void Build<T>(List<T> list, Kind kind, int selected) where T : ShopItem
    {
        foreach (var item in list)
        {
            item.isBought = kind.Owned(item.id).Get() == 1;
            item.buyButton?.OnClick.RemoveAllListeners();
            item.equipButton?.OnClick.RemoveAllListeners();
            bool waiting = ReferenceEquals(item, committing);
            SetActive(item.buyButton, !item.isBought);
            SetActive(item.equipButton, item.isBought && !waiting);
            if (!item.isBought && item.priceText != null) item.priceText.Value = item.price.ToString("N0", CultureInfo.CurrentCulture);
            if (item.buyButton != null && !waiting) item.buyButton.Interactable = true;
            if (item.id == selected)
            {
                SetActive(item.selectedIcon, true);
                SetActive(item.buyButton, false);
                SetActive(item.equipButton, false);
            }
            else SetActive(item.selectedIcon, false);
            var bound = item;
            item.buyButton?.OnClick.AddListener(() => Buy(bound, kind));
            item.equipButton?.OnClick.AddListener(() => Equip(bound, kind));
        }
    }

    // ----- buying -----

    public void BuyCard(CardCover card) => Buy(card, Cards);
    public void BuyBG(BackgroundCover BG) => Buy(BG, Backgrounds);

    void Buy(ShopItem item, Kind kind)
    {
        if (item.isBought || kind.Owned(item.id).Get() == 1 || purchaseInFlight) return;
        var coins = Coins;
        if (coins == null) { Log.Error("Shop: no coin manager; the purchase is not made"); return; }
        if (item.buyButton != null) item.buyButton.Interactable = false;
        if (!coins.CanAfford(item.price))
        {
            if (item.buyButton != null) item.buyButton.Interactable = true;
            if (nott != null) nott.ShowPopUP();
            else Log.Warning("Shop: not enough coins and no popup to say so");
            return;
        }
        purchaseInFlight = true;
        var from = coinholder ?? coins.coinTargetPoint;
        // the coins and the item are stored in one write: neither is kept without the other
        bool paid = StoredKeys.InOneWrite(() =>
        {
            if (!coins.Spend(item.price, from, item.buyButton?.Transform as RectTransform, PurchaseCoins)) return false;
            kind.Owned(item.id).Set(1);
            return true;
        });
        if (!paid)
        {
            purchaseInFlight = false;
            if (item.buyButton != null) item.buyButton.Interactable = true;
            return;
        }
        item.isBought = true;
        Log.Info($"Shop: bought {(kind.Cards ? "cue cover" : "table background")} {item.id} for {item.price} coins");
        committing = item;
        commitEndsAt = Time.RealTime + CommitSeconds;
    }

    void FinishCommit()
    {
        var item = committing!;
        committing = null;
        SetActive(item.buyButton, false);
        if (item.buyButton != null) item.buyButton.Interactable = true;
        bool selected = item is CardCover ? item.id == selectedCardId : item.id == selectedBGId;
        SetActive(item.equipButton, !selected);
        purchaseInFlight = false;
    }

    // ----- equipping -----

    public void EquipCard(CardCover card) => Equip(card, Cards);
    public void EquipBG(BackgroundCover BG) => Equip(BG, Backgrounds);

    void Equip(ShopItem item, Kind kind)
    {
        if (kind.Owned(item.id).Get() != 1) { Log.Warning($"Shop: item {item.id} is not owned and cannot be equipped"); return; }
        IEnumerable<ShopItem> list = kind.Cards ? cardList : BGList;
        foreach (var other in list)
        {
            SetActive(other.selectedIcon, false);
            if (other.isBought && !ReferenceEquals(other, committing)) SetActive(other.equipButton, true);
        }
        SetActive(item.selectedIcon, true);
        SetActive(item.buyButton, false);
        SetActive(item.equipButton, false);
        if (kind.Cards) selectedCardId = item.id; else selectedBGId = item.id;
        kind.Selected.Set(item.id);
        Equipped?.Invoke(item, kind.Cards);
    }

    // ----- unlocks -----

    /// <summary>Stores cue cover <paramref name="Coverindex"/> as owned and rebuilds the list.</summary>
    public void UnlockCardCover(int Coverindex)
    {
        StoredKeys.CardBought(Coverindex).Set(1);
        updateui();
    }

    /// <summary>Stores background <paramref name="BGindex"/> as owned and rebuilds the list.</summary>
    public void UnlockBG(int BGindex)
    {
        StoredKeys.BGBought(BGindex).Set(1);
        updateuiBG();
    }

    static void SetActive(Component? c, bool on)
    {
        if (c != null && c.SceneObject.ActiveSelf != on) c.SceneObject.SetActive(on);
    }
}
