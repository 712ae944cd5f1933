/*
 * Builds the shop page from two lists of item cards, and prepares the equipped cue and decal for a
 * match. Build goes through the cue styles and then the table styles, making for each an item
 * object, a card that fills in the item's buttons, price text and selected mark, and a preview.
 * Lock covers and tabs follow, with ShopTabs switching between the lists. DressCue and DressTable
 * do not depend on Build: each adds a component to the match scene and hands it the full set of
 * pictures and the targets to show them on.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;
using Velmora.Engine.UI;
using Velmora.Game.frontend;
using Velmora.Game.progression;
using static Velmora.Engine.UI.UiFactory;

namespace Velmora.Game.Content;

/// <summary>
/// The shop page of the menu (two tabs: cue covers and table backgrounds, a card per item with its
/// preview, price and buy/equip controls, each tab locked until its feature opens), and the pieces the
/// match scene takes from it: the equipped cue on the cue and the knob, the equipped decal on the cloth.
/// </summary>
public static class ShopContent
{
    public static readonly Vector2 CardSize = new(500, 300);
    /// <summary>
    /// Y counts down from the page's top edge. A step of 316 leaves 16 units between rows 300 high,
    /// and centres 516 apart leave 16 between columns 500 wide, so these must follow any change of
    /// CardSize.
    /// </summary>
    const float GridTop = -230, RowStep = 316, ColumnOffset = 258;

    /// <summary>Fills the menu's shop page.</summary>
    public static void Build(RectTransform page)
    {
        UiBuilder.ShadowedText("title", page, new Vector2(0.5f, 1), new Vector2(0, -62), new Vector2(900, 100), "SHOP", 80, Palette.Gold, 5);

        var shopObject = page.SceneObject;
        var shop = shopObject.AddComponent<ShopManager>();
        shop.nott = NotEnoughContent.Build();

        var cards = Stretch("CueCovers", page);
        var tables = Stretch("Backgrounds", page);

        // The position in ShopArt.Cues is the item's id, its place in the grid and the key of its
        // preview, so reordering the styles changes which cue an id means.
        for (int id = 0; id < ShopArt.Cues.Count; id++)
        {
            var style = ShopArt.Cues[id];
            var item = new CardCover { id = id, price = style.Price };
            var card = ItemCard(cards, "card" + id, id, style.Name, item);
            CuePreview(card, id);
            shop.cardList.Add(item);
        }
        for (int id = 0; id < ShopArt.Tables.Count; id++)
        {
            var style = ShopArt.Tables[id];
            var item = new BackgroundCover { id = id, price = style.Price };
            var card = ItemCard(tables, "background" + id, id, style.Name, item);
            TablePreview(card, id);
            shop.BGList.Add(item);
        }

        // Added after the cards so that the cover is the later sibling and lies over them; as a
        // child of the list it is hidden along with its tab.
        Lock(cards, "Cue Covers", UnlockableFeature.Cards);
        Lock(tables, "Table Backgrounds", UnlockableFeature.Backgrounds);

        var tabCards = Tab(page, "tab_cues", -235, "CUE COVERS");
        var tabTables = Tab(page, "tab_tables", 235, "TABLES");
        var tabs = shopObject.AddComponent<ShopTabs>();
        tabs.pages = [cards.SceneObject, tables.SceneObject];
        tabs.marks = [tabCards.mark, tabTables.mark];
        tabCards.button.OnClick.AddListener(() => tabs.Show(0));
        tabTables.button.OnClick.AddListener(() => tabs.Show(1));
        // Comes last because Show walks pages and marks: with those arrays still empty it would
        // change nothing and leave both lists visible at once.
        tabs.Show(0);
    }

    /// <summary>A card of the grid: frame, name, buy button with the price, equip button and the equipped mark.</summary>
    static RectTransform ItemCard(RectTransform list, string name, int index, string title, ShopItem item)
    {
        // The parity of index picks the column, and index / 2, rounded down, the row: card 0 is
        // centred at (-258, -380), card 1 at (258, -380), card 2 at (-258, -696).
        var at = new Vector2(index % 2 == 0 ? -ColumnOffset : ColumnOffset, GridTop - CardSize.Y / 2 - (index / 2) * RowStep);
        var card = Rect(name, list, new Vector2(0.5f, 1), at, CardSize);
        UiBuilder.Image(Stretch("shadow", card, -8, new Vector2(0, -10)), SpriteFactory.RoundedPanel(40, new Color(0, 0, 0, 0.4f)), sliced: true);
        UiBuilder.Image(Stretch("frame", card, 0), MenuArt.Tile(), sliced: true);
        UiBuilder.Image(Rect("stage", card, new Vector2(0.5f, 1), new Vector2(0, -92), new Vector2(470, 168)), SpriteFactory.RoundedPanel(28, new Color(0.02f, 0.04f, 0.10f, 0.65f)), sliced: true);
        UiBuilder.Text(Rect("name", card, new Vector2(0, 0), new Vector2(130, 58), new Vector2(230, 60)), title, 40, Color.White, align: TextAnchor.MiddleCenter);

        var buy = PopupKit.PillButton(card, "btn_buy", new Vector2(1, 0), new Vector2(-122, 60), new Vector2(220, 86), "", Palette.Green, Palette.GreenDark, 40);
        UiBuilder.Image(Rect("coin", buy.Transform, new Vector2(0, 0.5f), new Vector2(42, 3), new Vector2(48)), MenuArt.Coin());
        // Relies on PillButton naming its texts label and label_shadow; if either name changes,
        // the lookup gives null and building the page throws.
        var priceLabel = buy.Transform.Find("label")!.SceneObject.GetComponent<Text>()!;
        ((RectTransform)priceLabel.Transform).OffsetMin = new Vector2(56, 0);
        var shadowLabel = buy.Transform.Find("label_shadow")!.SceneObject;
        // The item receives just the main label as its price text, so the shadow copy is hidden
        // instead of falling out of step with it.
        shadowLabel.SetActive(false);
        item.buyButton = buy;
        item.priceText = priceLabel;

        // Has exactly the buy button's place and size, so the two must not be active together; the
        // item holds both references to choose between them.
        item.equipButton = PopupKit.PillButton(card, "btn_equip", new Vector2(1, 0), new Vector2(-122, 60), new Vector2(220, 86), "EQUIP", new Color(0.35f, 0.62f, 1f), new Color(0.10f, 0.30f, 0.75f), 40);

        var mark = Stretch("selected", card, -4);
        item.selectedIcon = UiBuilder.Image(mark, SpriteFactory.RoundedPanel(40, Color.Clear, Palette.Gold, 6f), sliced: true);
        var badge = Rect("badge", mark, new Vector2(1, 0), new Vector2(-118, 64), new Vector2(220, 70));
        UiBuilder.Image(badge, SpriteFactory.RoundedPanel(35, Palette.Gold.WithAlpha(0.2f), Palette.Gold, 3f), sliced: true);
        UiBuilder.Text(badge, "EQUIPPED", 36, Palette.Gold);
        return card;
    }

    /// <summary>The butt half of the cover's cue, where its look is, lying across the card.</summary>
    static void CuePreview(RectTransform card, int id)
    {
        // Laid out upright, then turned a quarter: 44 by 440 becomes 440 wide and 44 high, inside
        // the 470 by 168 stage with the same centre.
        var cue = Rect("preview", card, new Vector2(0.5f, 1), new Vector2(0, -92), new Vector2(44, 440));
        cue.LocalEulerAngles = new Vector3(0, 0, 90);
        UiBuilder.Image(cue, ShopArt.CueButt(id));
    }

    /// <summary>A little table, turned on its side, wearing the background.</summary>
    static void TablePreview(RectTransform card, int id)
    {
        var table = Rect("preview", card, new Vector2(0.5f, 1), new Vector2(0, -92), new Vector2(150, 284));
        table.LocalEulerAngles = new Vector3(0, 0, 90);
        UiBuilder.Image(table, ShopArt.MiniTable());
        // A null decal means a bare cloth. Its caption hangs from the card, since a child of the
        // table would be turned 90 degrees with it.
        if (ShopArt.Decal(id) is { } decal)
            UiBuilder.Image(Stretch("decal", table, 11.7f), decal);
        else
            UiBuilder.Text(Rect("bare", card, new Vector2(0.5f, 1), new Vector2(0, -92), new Vector2(300, 60)), "no decal", 30, Palette.Caption, bold: false);
    }

    static LockedOverlay Lock(RectTransform list, string title, UnlockableFeature feature)
    {
        // Sized for four rows, or eight cards: centred at -854 and 1274 high, it runs from -217 to
        // -1491, 13 units beyond the cards at either end. A ninth item would lie below it.
        var area = Rect("lock_area", list, new Vector2(0.5f, 1), new Vector2(0, GridTop - 4 * RowStep / 2 + 8), new Vector2(1030, 4 * RowStep + 10));
        return MenuContent.LockedCover(area, new MenuSlot(title, title, SlotPlace.NavPage, feature, _ => { }), feature, 0);
    }

    sealed record TabParts(Button button, SceneObject mark);

    static TabParts Tab(RectTransform page, string name, float x, string caption)
    {
        var r = Rect(name, page, new Vector2(0.5f, 1), new Vector2(x, -160), new Vector2(450, 96));
        var face = UiBuilder.Image(r, SpriteFactory.RoundedPanel(48, new Color(0.02f, 0.04f, 0.10f, 0.8f), Palette.Gold.WithAlpha(0.4f), 2.5f), sliced: true, raycast: true);
        var button = UiBuilder.Pressable(r, face);
        var mark = Stretch("on", r, 0);
        UiBuilder.Image(mark, SpriteFactory.RoundedPanel(48, Palette.Gold.WithAlpha(0.25f), Palette.Gold, 3.5f), sliced: true);
        UiBuilder.Text(r, caption, 40, Color.White);
        return new TabParts(button, mark.SceneObject);
    }

    // ----- the match's side -----

    /// <summary>Gives the match screen its cue cover: the cue ("img_cue") and the power knob ("node_bottom/node_slider/node_mask/img_cue").</summary>
    public static void DressCue(SceneObject mainPanel)
    {
        var cue = mainPanel.AddComponent<customcue>();
        cue.cues = ShopArt.AllCues();
        cue.Minicues = ShopArt.AllKnobs();
        // A path that finds nothing leaves the field null and raises no exception here. Both
        // objects are called img_cue, so the knob needs its full path.
        cue.thiscue = mainPanel.Transform.Find("img_cue")?.SceneObject.GetComponent<Image>();
        cue.minicue = mainPanel.Transform.Find("node_bottom/node_slider/node_mask/img_cue")?.SceneObject.GetComponent<Image>();
    }

    /// <summary>Lays the background decal on the table's cloth, under the pockets and the balls.</summary>
    public static void DressTable(Transform tableRoot)
    {
        var o = new SceneObject("decal", tableRoot);
        // Raised slightly so that it is not coplanar with a surface at the root's height, then
        // tipped 90 degrees about X to lay the upright sprite flat.
        o.Transform.LocalPosition = new Vector3(0, 0.01f, 0);
        o.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.SortingOrder = -1;
        var decal = o.AddComponent<customdecal>();
        decal.Decals = ShopArt.AllDecals();
        decal.thisdecal = sr;
    }
}
