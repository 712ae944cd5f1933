/*
 * Assembles the leaderboard page from code, with fixed offsets in canvas units. Build is the
 * menu's entry: it calls Make for the screen, then adds the link to the bottom bar, the retention
 * manager and the gift button. Make lays out the parts, gets an inactive row template from Row,
 * and hands all references to LeaderboardTop before it switches the screen on. The list starts
 * without entries and the texts that depend on data start blank, so filling them is left to the
 * components.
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
/// Builds the leaderboard page inside a page rectangle: a title with a trophy, the season countdown, the
/// scrolling list of the top entries, the slot for the player's own row below it and a close button.
/// </summary>
public static class LeaderboardContent
{
    /// <summary>
    /// Shared by the row template and the player's own slot, so both change height together.
    /// </summary>
    public const float RowHeight = 112;
    public const float RowSpacing = 12;

    /// <summary>
    /// The menu's leaderboard page: the screen, its link to the bottom bar, and next to it the retention
    /// manager with its rewards popup, opened by the gift button in the page's corner.
    /// </summary>
    public static void Build(RectTransform page)
    {
        var board = Make(page);
        var link = board.SceneObject.AddComponent<LeaderboardPage>();
        link.board = board;
        // The index is the position of Home in the navigation order, so reordering the bar needs
        // no change here. IndexOf gives -1 if Home is not in that order.
        link.homeIndex = MenuSlots.NavOrder.ToList().IndexOf(MenuSlots.Home);
        var retention = RetentionContent.Build(board);
        // A child of the page rather than of the screen, so the screen's CanvasGroup does not
        // cover it. Its offset mirrors that of the close button in the opposite corner.
        var gift = PopupKit.IconButton(page, "btn_rewards", new Vector2(0, 1), new Vector2(84, -92), 104, RetentionArt.Gift(), Palette.Green, Palette.GreenDark);
        gift.OnClick.AddListener(retention.ShowSettings);
    }

    /// <summary>Builds the screen under <paramref name="page"/> and returns its component.</summary>
    public static LeaderboardTop Make(RectTransform page)
    {
        var screenRect = Stretch("LeaderboardScreen", page);
        // wired while inactive, so the screen's first calls see every reference
        screenRect.SceneObject.SetActive(false);
        var screen = screenRect.SceneObject.AddComponent<CanvasGroup>();

        var title = Rect("title", screenRect, new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(900, 130));
        UiBuilder.Image(Rect("trophy", title, new Vector2(0.5f), new Vector2(-330, 4), new Vector2(118)), LeaderboardArt.Trophy());
        // The shadow is the same text 5 units lower, created first so that the gold copy lies over
        // it. Both sit 50 units right of centre to leave room for the trophy.
        PopupKit.Label(Rect("txt_title_shadow", title, new Vector2(0.5f), new Vector2(50, -5), new Vector2(640, 120)), "LEADERBOARD", 82, new Color(0, 0, 0, 0.45f));
        PopupKit.Label(Rect("txt_title", title, new Vector2(0.5f), new Vector2(50, 0), new Vector2(640, 120)), "LEADERBOARD", 82, Palette.Gold);

        var countdown = Rect("countdown", screenRect, new Vector2(0.5f, 1), new Vector2(0, -205), new Vector2(640, 82));
        UiBuilder.Image(Stretch("pill", countdown), LeaderboardArt.CountdownPill(), sliced: true);
        UiBuilder.Image(Rect("clock", countdown, new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(50)), LeaderboardArt.Clock());
        var countdownText = PopupKit.Label(Rect("txt_countdown", countdown, new Vector2(0.5f), new Vector2(28, 0), new Vector2(540, 70)), "", 42, Color.White);

        var card = Stretch("list", screenRect);
        // The bottom inset of 240 clears the player's slot, which ends at 100 + 112 = 212. The top
        // inset of 270 leaves room for the title and the countdown.
        card.OffsetMin = new Vector2(36, 240);
        card.OffsetMax = new Vector2(-36, -270);
        UiBuilder.Image(Stretch("shadow", card, -8, new Vector2(0, -14)), SpriteFactory.RoundedPanel(52, new Color(0, 0, 0, 0.4f)), sliced: true);
        UiBuilder.Image(Stretch("frame", card), LeaderboardArt.ListCard(), sliced: true);
        var header = Rect("header", card, new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(0, 64));
        // The header must follow the card's width, so these anchors and offsets replace the zero
        // width given to Rect. It runs from 20 to 84 below the card's top, and the viewport starts
        // at 92.
        header.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        header.OffsetMin = new Vector2(24, -84);
        header.OffsetMax = new Vector2(-24, -20);
        // The captions have to be kept in line with the columns in Row by hand. For example, RANK
        // is centred 24 + 76 = 100 units from the card's edge, and a row's medal 18 + 12 + 72 =
        // 102.
        PopupKit.Label(Rect("h_rank", header, new Vector2(0, 0.5f), new Vector2(76, 0), new Vector2(140, 60)), "RANK", 34, Palette.Caption);
        PopupKit.Label(Rect("h_player", header, new Vector2(0, 0.5f), new Vector2(360, 0), new Vector2(360, 60)), "PLAYER", 34, Palette.Caption, TextAnchor.MiddleLeft);
        PopupKit.Label(Rect("h_score", header, new Vector2(1, 0.5f), new Vector2(-150, 0), new Vector2(240, 60)), "SCORE", 34, Palette.Caption, TextAnchor.MiddleRight);

        var viewport = Stretch("viewport", card);
        viewport.OffsetMin = new Vector2(18, 18);
        viewport.OffsetMax = new Vector2(-18, -92);
        // The well takes raycasts so that a drag that starts in a gap between rows still reaches
        // the scroll view.
        UiBuilder.Image(viewport, LeaderboardArt.ListWell(), sliced: true, raycast: true);
        viewport.SceneObject.AddComponent<RectMask2D>();
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        var content = SceneObject.CreateUI("content", viewport).RectTransform!;
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        // With the pivot on the top edge, the content grows downwards as rows are added and the
        // first row stays at the top.
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        content.SizeDelta = Vector2.Zero;
        var list = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        list.Spacing = RowSpacing;
        list.Padding = new RectOffset(12, 12, 12, 12);
        // Rows keep the height from their LayoutElement instead of sharing out spare space.
        list.ChildForceExpandHeight = false;
        // The content's height comes from its rows, and the scroll range depends on it. Ten rows
        // give 12 + 10 × 112 + 9 × 12 + 12 = 1252 units.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Elastic;

        var mySlot = Stretch("my_row", screenRect);
        mySlot.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        mySlot.OffsetMin = new Vector2(48, 100);
        mySlot.OffsetMax = new Vector2(-48, 100 + RowHeight);

        // Lies in the same slot as the player's row, so only one of the two should be visible. It
        // starts hidden, and LeaderboardTop receives it as noScoreHint.
        var hint = Stretch("no_score_hint", mySlot);
        PopupKit.Label(hint, "Play a match to get on the board!", 42, Palette.Caption);
        hint.SceneObject.SetActive(false);

        var close = PopupKit.IconButton(screenRect, "btn_close", new Vector2(1, 1), new Vector2(-84, -92), 104, PopupKit.Cross(),
            Palette.Red, Palette.RedDark);

        // The template lives outside the scrolling content and is inactive, so it neither shows
        // nor takes up space in the list.
        var templates = SceneObject.CreateUI("templates", screenRect);
        var rowTemplate = Row(templates.Transform, "row_template");
        rowTemplate.SceneObject.SetActive(false);

        var lb = screenRect.SceneObject.AddComponent<LeaderboardTop>();
        lb.content = content;
        lb.rowPrefab = rowTemplate;
        lb.myRowContainer = mySlot;
        lb.scrollRect = scroll;
        lb.Screen = screen;
        lb.closebutton = close;
        lb.childObjects2 = [title, countdown, card, mySlot, close.Transform];
        lb.delayBetweenItems = 0.08f;
        // The search goes upwards from the page, so the page must already be under its canvas when
        // Make is called.
        lb.raycatt = page.SceneObject.GetComponentInParent<GraphicRaycaster>();
        lb.countdownText = countdownText;
        lb.noScoreHint = hint.SceneObject;
        close.OnClick.AddListener(lb.HideInfo);
        // Must stay after the last assignment to lb, because activation is what lets the screen's
        // components start.
        screenRect.SceneObject.SetActive(true);
        return lb;
    }

    /// <summary>A row template: tinted face, medal or rank number, name, score.</summary>
    public static LeaderboardRow Row(Transform parent, string name)
    {
        var r = SceneObject.CreateUI(name, parent).RectTransform!;
        r.SizeDelta = new Vector2(0, RowHeight);
        var layout = r.SceneObject.AddComponent<LayoutElement>();
        // Minimum and preferred height are equal, so the layout group cannot squeeze a row when
        // the list is long.
        layout.MinHeight = RowHeight;
        layout.PreferredHeight = RowHeight;
        var row = r.SceneObject.AddComponent<LeaderboardRow>();
        row.normalColor = LeaderboardArt.RowNormal;
        row.highlightColor = LeaderboardArt.RowMine;
        row.background = UiBuilder.Image(Stretch("bg", r), LeaderboardArt.RowFace(), LeaderboardArt.RowNormal, sliced: true);
        // The medal and the rank number share the centre at x 72, so a row can show only one of
        // them without overlap. The icon has no sprite until a rank is known.
        row.rankIcon = UiBuilder.Image(Rect("medal", r, new Vector2(0, 0.5f), new Vector2(72, 0), new Vector2(92)), null);
        row.rank = PopupKit.Label(Rect("txt_rank", r, new Vector2(0, 0.5f), new Vector2(72, 0), new Vector2(120, 80)), "", 48, Palette.Caption);
        row.name = PopupKit.Label(Rect("txt_name", r, new Vector2(0, 0.5f), new Vector2(400, 0), new Vector2(480, 80)), "", 44, Color.White, TextAnchor.MiddleLeft);
        // a long name shrinks to fit its column rather than running under the score
        row.name.HorizontalOverflow = HorizontalWrapMode.Wrap;
        row.name.VerticalOverflow = VerticalWrapMode.Truncate;
        // Best fit needs a bounded box to shrink against, which the wrap and truncate modes
        // provide. Sizes run from 44 down to 24, and a name too long even at 24 is cut off.
        row.name.BestFit = true;
        row.name.MinSize = 24;
        row.name.MaxSize = 44;
        row.score = PopupKit.Label(Rect("txt_score", r, new Vector2(1, 0.5f), new Vector2(-150, 0), new Vector2(260, 80)), "", 48, Palette.Gold, TextAnchor.MiddleRight);
        row.firstPlaceSprite = LeaderboardArt.Medal(1);
        row.secondPlaceSprite = LeaderboardArt.Medal(2);
        row.thirdPlaceSprite = LeaderboardArt.Medal(3);
        return row;
    }
}
