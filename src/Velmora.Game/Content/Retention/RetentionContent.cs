/*
 * Puts together the rewards popup, the "not yet" message, the RetentionManager behind them and the
 * notification schedule, all under one canvas. Build lays out the card with Row and Badge, hands
 * the pieces to the manager and connects the buttons to its methods. The objects holding the
 * manager and the schedule are switched off while their fields are filled and switched on
 * afterwards. The popup and the message start hidden, and the caller gets the manager back as its
 * handle to them.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;
using Velmora.Engine.UI;
using Velmora.Game.frontend;
using static Velmora.Engine.UI.UiFactory;

namespace Velmora.Game.Content;

/// <summary>
/// Builds the retention manager and its rewards popup on a canvas of its own: the 12-hour gift, the
/// community group and photo page with their one-time coin badges, and rating the game.
/// </summary>
public static class RetentionContent
{
    public const string CanvasName = "RetentionCanvas";
    /// <summary>
    /// The popup and the message share this canvas, so this one value places both in front of or
    /// behind the other canvases.
    /// </summary>
    public const int SortingOrder = 60;

    /// <summary>Builds the popup (closed) and the manager; <paramref name="leaderboard"/> opens for "autumn" links.</summary>
    public static RetentionManager Build(LeaderboardTop? leaderboard)
    {
        var canvas = UiBuilder.Canvas(CanvasName, SortingOrder);
        var root = canvas.RectTransform!;

        var backdrop = Stretch("backdrop", root);
        // The group sits on the backdrop, which is also the card's parent, so fading or hiding the
        // backdrop takes the whole popup with it.
        var group = backdrop.SceneObject.AddComponent<CanvasGroup>();
        PopupKit.Dim(backdrop);
        var card = PopupKit.Card(backdrop, "card", new Vector2(940, 1090), "FREE REWARDS");

        // No face colours are given, so the gift is drawn at its full 130 units. The amount and
        // the hours in the text are plain literals and must be kept in step with what the manager
        // pays.
        var gift = Row(card, "row_gift", 330, RetentionArt.Gift(), null, "12-Hour Gift", "150 coins every 12 hours", out var giftRow, iconSize: 130);
        var claim = PopupKit.PillButton(gift, "btn_claim", new Vector2(1, 0.5f), new Vector2(-130, 0), new Vector2(210, 100), "CLAIM", Palette.Green, Palette.GreenDark, 44);

        var community = Row(card, "row_group", 540, RetentionArt.GroupGlyph(), (RetentionArt.Group, RetentionArt.GroupDeep),
            "Join the Community", "Tips, events and friends", out var groupRow);
        var groupBadge = Badge(community);
        var photos = Row(card, "row_photos", 720, RetentionArt.PhotoGlyph(), (RetentionArt.Photo, RetentionArt.PhotoDeep),
            "Follow Us", "Trick shots and news", out var photoRow);
        var photoBadge = Badge(photos);
        var rate = Row(card, "row_rate", 900, RetentionArt.Star(), (Palette.Gold, Palette.GoldDeep),
            "Rate Velmora Pool", "Tell us how we are doing", out var rateRow);

        // the "not yet" message stands outside the popup, so a launcher's "Gift" shows it over the menu too
        var wait = Rect("txt_wait", root, new Vector2(0.5f, 0.15f), Vector2.Zero, new Vector2(840, 84));
        UiBuilder.Image(Stretch("pill", wait), SpriteFactory.RoundedPanel(40, Palette.Navy.WithAlpha(0.95f), Palette.Gold, 3f), sliced: true);
        var waitText = PopupKit.Label(Stretch("label", wait), "", 38, Palette.Gold);

        var close = PopupKit.IconButton(card, "btn_close", new Vector2(1, 1), new Vector2(-40, -40), 100, PopupKit.Cross(), Palette.Red, Palette.RedDark);

        var holder = new SceneObject("RetentionManager", root);
        // Off before the component is added, so that whatever the manager does on becoming active
        // finds its references already set.
        holder.SetActive(false);
        var manager = holder.AddComponent<RetentionManager>();
        manager.RetentionText = wait.SceneObject;
        manager.canvasgroup = group;
        manager.settingsimage = card;
        manager.Facebookreward = groupBadge;
        manager.Instagramreward = photoBadge;
        manager.leaderr = leaderboard;
        // The label component sits on the message object itself, so showing that object makes it
        // work out the remaining time afresh. If it is shown while being added, both its fields
        // are still null and it returns without writing. With 90 minutes left it writes "1h 30m",
        // and it never goes below "0h 01m".
        var waitLabel = wait.SceneObject.AddComponent<GiftWaitLabel>();
        waitLabel.label = waitText;
        waitLabel.manager = manager;
        wait.SceneObject.SetActive(false);

        claim.OnClick.AddListener(manager.Gift12Hours);
        // The row and its CLAIM button call the same method, so a press elsewhere on the row
        // claims the gift too.
        giftRow.OnClick.AddListener(manager.Gift12Hours);
        groupRow.OnClick.AddListener(manager.FacebookGroup);
        photoRow.OnClick.AddListener(manager.Instagram);
        rateRow.OnClick.AddListener(manager.RateUs);
        close.OnClick.AddListener(manager.closesettings);
        backdrop.SceneObject.SetActive(false);
        // Comes after the popup is hidden and the listeners are added; activating the manager
        // earlier would let it start with a half-wired popup.
        holder.SetActive(true);

        // the notification schedule is made anew on every start of the menu
        var schedule = new SceneObject("Notification", root);
        // Same order as for the manager: the ranges below must be in place before the component
        // becomes active.
        schedule.SetActive(false);
        var notification = schedule.AddComponent<Notification>();
        // The first range is in hours, the other two in days. They do not overlap (up to 10 hours,
        // 1 to 4 days, 5 to 9 days), so any times picked within them keep the tips in order.
        notification.protip1_min_hours = 3;
        notification.protip1_max_hours = 10;
        notification.protip2_min_days = 1;
        notification.protip2_max_days = 4;
        notification.protip3_min_days = 5;
        notification.protip3_max_days = 9;
        schedule.SetActive(true);
        return manager;
    }

    /// <summary>A pressable row: an icon (on a round face when colours are given), a title and a line under it.</summary>
    static RectTransform Row(RectTransform card, string name, float fromTop, Sprite icon, (Color Top, Color Bottom)? face,
        string title, string line, out Button button, float iconSize = 110)
    {
        // fromTop is a distance down from the card's top edge, negated because y grows upwards
        // here. Rows are 160 high, so callers need steps above 160; the last three are 180 apart,
        // which leaves 20 between them.
        var r = Rect(name, card, new Vector2(0.5f, 1), new Vector2(0, -fromTop), new Vector2(840, 160));
        var bg = UiBuilder.Image(Stretch("bg", r), RetentionArt.RowFace(), sliced: true, raycast: true);
        // The button goes out separately from the returned rect: the caller adds its listener to
        // the one and hangs a badge or button on the other.
        button = UiBuilder.Pressable(r, bg);
        var iconAt = new Vector2(96, 0);
        if (face is var (top, bottom))
            UiBuilder.Image(Rect("face", r, new Vector2(0, 0.5f), iconAt, new Vector2(iconSize)), PopupKit.RoundButton(name + "_face", (int)iconSize, top, bottom));
        // On a face the glyph shrinks to 62 percent so that a coloured margin remains: 110 gives
        // about 68. Without a face it fills the whole icon size.
        UiBuilder.Image(Rect("icon", r, new Vector2(0, 0.5f), iconAt, new Vector2(face == null ? iconSize : iconSize * 0.62f)), icon);
        PopupKit.Label(Rect("title", r, new Vector2(0, 0.5f), new Vector2(420, 24), new Vector2(420, 60)), title, 44, Color.White, TextAnchor.MiddleLeft);
        UiBuilder.Text(Rect("line", r, new Vector2(0, 0.5f), new Vector2(420, -30), new Vector2(420, 50)), line, 32, Palette.Caption, false, TextAnchor.MiddleLeft);
        return r;
    }

    /// <summary>The "+35" badge with a coin, on the row's right end; hidden once the reward was paid.</summary>
    static SceneObject Badge(RectTransform row)
    {
        var b = Rect("badge", row, new Vector2(1, 0.5f), new Vector2(-110, 0), new Vector2(170, 76));
        UiBuilder.Image(Stretch("pill", b), RetentionArt.BadgePill(), sliced: true);
        UiBuilder.Image(Rect("coin", b, new Vector2(0, 0.5f), new Vector2(38, 0), new Vector2(50)), RetentionArt.Coin());
        // The number comes from the manager's constant, so the badge follows when the reward
        // changes.
        PopupKit.Label(Rect("txt", b, new Vector2(0.5f), new Vector2(22, 2), new Vector2(110, 60)), "+" + RetentionManager.CommunityCoins, 40, Color.White);
        // The whole badge object is returned so that the manager can hide pill, coin and text
        // together.
        return b.SceneObject;
    }
}
