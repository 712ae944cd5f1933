/*
 * Builds three full-screen overlays as UI trees and connects them to the components that run them;
 * only starting poses are set here, and no motion happens in this code. Each public builder lays
 * out its rects, stores the ones that will move or fade in fields of a TutorialManager,
 * TutorialScreen or infoscreen, and leaves its root inactive, so nothing shows until that object
 * is activated. BuildTutorial also writes references back into the menu, while BuildOnboarding
 * only takes callbacks from it and BuildRules does not know it. No state is kept between calls, so
 * a second call builds a second tree.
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
/// The menu's explanations: the tutorial overlay with its moving hands and cue, the swipeable onboarding
/// pages of the first launch, and the rules overlay whose lines pop in one by one.
/// </summary>
public static class TutorialContent
{
    /// <summary>The how-to-play card's height: its pictures, then the keys and the gamepad's buttons, then Play.</summary>
    public const float CardHeight = 1840;
    /// <summary>How far the pictures sit above where a card without the controls would have them.</summary>
    const float Lift = 100;

    /// <summary>What each control does, on the keyboard and on a gamepad (also in the README).</summary>
    public static readonly (string Action, string Keyboard, string Gamepad)[] Controls =
    [
        ("Aim", "← →  (Shift: fine)", "left stick (right: fine)"),
        ("Power", "↑ ↓  or hold Space", "right trigger"),
        ("Shoot", "Space", "A"),
        ("Spin", "S, then arrows", "X, then stick"),
        ("Pause", "Esc", "Start"),
        ("Menus", "Tab, arrows, Enter", "d-pad, A, B"),
        ("Fullscreen", "F11 or Alt+Enter", ""),
    ];

    /// <summary>The controls table above the Play button: the action in gold, the key, the gamepad's button.</summary>
    static void BuildControls(RectTransform card)
    {
        const float rowHeight = 33, width = 880;
        // One extra row is counted for the header: 8 × 33 = 264 high. Centred 305 above the card's
        // bottom edge, the table spans 173 to 437, which is 13 clear of the Play button's top at
        // 90 + 70 = 160. Another entry in Controls adds 33 to the height, half of it downwards, so
        // the offset has to be raised with it.
        var table = Rect("controls", card, new Vector2(0.5f, 0), new Vector2(0, 305), new Vector2(width, rowHeight * (Controls.Length + 1)));
        // The three widths must add up to the row's width, 190 + 360 + 330 = 880, or the last
        // column no longer ends at the table's right edge.
        float[] columns = [190, 360, 330];
        void Row(int i, string a, string b, string c, Color colour, float size)
        {
            // x runs along the left edges of the cells, measured from the row's centre, and so
            // starts at -440.
            float x = -width / 2;
            string[] cells = [a, b, c];
            // Rows hang from the table's top edge by their centres: row 0 at -16.5, row 1 at
            // -49.5, and so on.
            var row = Rect("row" + i, table, new Vector2(0.5f, 1), new Vector2(0, -rowHeight * (i + 0.5f)), new Vector2(width, rowHeight));
            for (int k = 0; k < 3; k++)
            {
                // A cell is placed by its centre, hence the half width added to x: the centres
                // come out at -345, -70 and 275.
                var r = Rect("cell" + k, row, new Vector2(0.5f), new Vector2(x + columns[k] / 2, 0), new Vector2(columns[k], rowHeight));
                // Only the action column of the control rows turns gold; the header keeps the
                // colour passed in, which is why row 0 is left out.
                UiBuilder.Text(r, cells[k], size, k == 0 && i > 0 ? Palette.Gold : colour, bold: k == 0, align: TextAnchor.MiddleLeft);
                x += columns[k];
            }
        }
        Row(0, "", "KEYBOARD", "GAMEPAD", Palette.Caption, 24);
        // Shifted by one because row 0 is the header. An empty gamepad text, as for Fullscreen,
        // just leaves its cell blank.
        for (int i = 0; i < Controls.Length; i++) Row(i + 1, Controls[i].Action, Controls[i].Keyboard, Controls[i].Gamepad, Color.White, 28);
    }

    /// <summary>Builds the tutorial overlay under <paramref name="parent"/> and hands it to the menu.</summary>
    public static TutorialManager BuildTutorial(Transform parent, MenuManager menu)
    {
        // The backdrop is a sibling of the tutorial's root and not its child, so it has its own
        // CanvasGroup and its own active flag, and both objects must be switched on for the full
        // picture. It is created first so that it comes before the card in the parent's order.
        var back = Stretch("TutorialBackdrop", parent);
        PopupKit.Dim(back, 0.75f);
        var backGroup = back.SceneObject.AddComponent<CanvasGroup>();
        back.SceneObject.SetActive(false);

        var root = Stretch("Tutorial", parent);
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        var card = PopupKit.Card(root, "tutorial_panel", new Vector2(960, CardHeight), "HOW TO PLAY");
        // The manager lives on an object of its own, outside the tutorial's root, so deactivating
        // the root below does not deactivate the manager with it.
        var tuto = new SceneObject("TutorialManager").AddComponent<TutorialManager>();
        tuto.Tutorialcanvas = group;
        tuto.FakeBGtutorial = backGroup;

        // Aiming: the cue turns about the cue ball, a hand slides along the table.
        var aim = Rect("aim", card, new Vector2(0.5f), new Vector2(0, 380 + Lift), new Vector2(860, 480));
        var table = Rect("table", aim, new Vector2(0.5f), new Vector2(0, 40), new Vector2(800, 400));
        UiBuilder.Image(table, TutorialArt.MiniTable());
        UiBuilder.Image(Rect("object_ball", table, new Vector2(0.5f), new Vector2(190, 40), new Vector2(56)), TutorialArt.Ball(TableArt.BallColors[0]));
        var cueBall = Rect("cue_ball", table, new Vector2(0.5f), new Vector2(-150, -30), new Vector2(56));
        UiBuilder.Image(cueBall, TutorialArt.Ball(Color.White));
        // A small pivot at the cue ball's centre carries both the cue and the hand, so turning
        // this one rect swings them around the ball together. The cue is 380 long and centred at
        // -230, so its near end stops 40 from the pivot, 12 outside the ball's 56-wide rect.
        var pivot = Rect("firsthand", cueBall, new Vector2(0.5f), Vector2.Zero, new Vector2(10));
        var cue = Rect("cue", pivot, new Vector2(0.5f), new Vector2(-230, 0), new Vector2(380, 28));
        UiBuilder.Image(cue, TutorialArt.Cue());
        UiBuilder.Image(Rect("hand", pivot, new Vector2(0.5f), new Vector2(-330, -44), new Vector2(86, 108)), TutorialArt.Hand());
        tuto.firsthand = pivot;
        // Parented to the aim area and not to the pivot, so this hand is not carried along when
        // the cue turns.
        var slide = Rect("secondhand", aim, new Vector2(0.5f), new Vector2(-175, -190), new Vector2(96, 120));
        UiBuilder.Image(slide, TutorialArt.Hand());
        tuto.secondhand = slide;
        UiBuilder.Text(Rect("txt_aim", card, new Vector2(0.5f), new Vector2(0, 100 + Lift), new Vector2(880, 70)), "Drag anywhere to aim", 46, Color.White);

        // Power and spin: the cue is pulled down the power bar; a finger goes up to the spin ball.
        var power = Rect("power", card, new Vector2(0.5f), new Vector2(0, -260 + Lift), new Vector2(860, 460));
        var track = Rect("track", power, new Vector2(0.5f), new Vector2(-220, 0), new Vector2(70, 420));
        UiBuilder.Image(track, SpriteFactory.RoundedPanel(30, new Color(0.02f, 0.04f, 0.10f, 0.9f), Palette.Gold.WithAlpha(0.6f), 3f), sliced: true);
        var stick = Rect("secondcue", track, new Vector2(0.5f), new Vector2(0, 100), new Vector2(30, 260));
        // The cue is painted along x, so the picture gets a child of its own that is turned by 90
        // degrees. The stick itself stays unrotated, and moving it along y still means up and down
        // the track.
        var stickImage = Rect("image", stick, new Vector2(0.5f), Vector2.Zero, new Vector2(260, 30));
        stickImage.LocalEulerAngles = new Vector3(0, 0, 90);
        UiBuilder.Image(stickImage, TutorialArt.Cue());
        tuto.secondcueRT = stick;
        // The stick is laid out at y 100, so this target lies 190 below its start.
        tuto.secondcueTargetY = -90;
        var spinBall = Rect("spin_ball", power, new Vector2(0.5f), new Vector2(200, 120), new Vector2(180));
        UiBuilder.Image(spinBall, TutorialArt.Ball(Color.White));
        UiBuilder.Image(Rect("dot", spinBall, new Vector2(0.5f), new Vector2(0, -30), new Vector2(36)), SpriteFactory.Circle(36, Palette.Red));
        // Centred on the ball, so that a turn keeps the arrow around it. At 240 wide the painted
        // arc has a radius of about 86 (46 / 128 × 240), just outside the ball's 79 (28 / 64 ×
        // 180).
        var arrow = Rect("hand4", spinBall, new Vector2(0.5f), Vector2.Zero, new Vector2(240));
        UiBuilder.Image(arrow, TutorialArt.SpinArrow());
        tuto.hand4 = arrow;
        var finger = Rect("hand3", power, new Vector2(0.5f), new Vector2(220, -160), new Vector2(96, 120));
        UiBuilder.Image(finger, TutorialArt.Hand());
        tuto.hand3RT = finger;
        UiBuilder.Text(Rect("txt_power", card, new Vector2(0.5f), new Vector2(-220, -530 + Lift), new Vector2(420, 110)), "Pull the cue down\nand let go to shoot", 36, Color.White, bold: false);
        UiBuilder.Text(Rect("txt_spin", card, new Vector2(0.5f), new Vector2(220, -530 + Lift), new Vector2(420, 110)), "Tap the ball\nto add spin", 36, Color.White, bold: false);

        BuildControls(card);

        var play = PopupKit.PillButton(card, "btn_tuto_play", new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(520, 140), "PLAY", Palette.Green, Palette.GreenDark, 64);
        play.OnClick.AddListener(menu.hidetuto);
        var close = PopupKit.IconButton(card, "btn_close", new Vector2(1, 1), new Vector2(-20, -20), 96, PopupKit.Cross(), Palette.Red, Palette.RedDark);
        close.OnClick.AddListener(menu.hidetuto);
        // Deactivated only once the whole tree is in place; the backdrop was already switched off
        // above.
        root.SceneObject.SetActive(false);

        menu.tutoo = tuto;
        menu.PlayButton = play;
        menu.CloseButton = close;
        return tuto;
    }

    /// <summary>The first launch's welcome: three pages to swipe through, dots, skip and next.</summary>
    public static CanvasGroup BuildOnboarding(Transform parent, MenuManager menu)
    {
        var root = Stretch("Onboarding", parent);
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        PopupKit.Dim(root, 0.55f);
        var viewport = Stretch("viewport", root);
        // The insets keep the pages off the controls: the 420 at the bottom clears the dots, whose
        // top is at 390, and the buttons beneath them.
        viewport.OffsetMin = new Vector2(0, 420);
        viewport.OffsetMax = new Vector2(0, -260);
        // Clips the pages to the viewport, so one that is moved sideways does not show outside it.
        viewport.SceneObject.AddComponent<RectMask2D>();
        var row = Stretch("pages", viewport);
        var screen = row.SceneObject.AddComponent<TutorialScreen>();

        (string Title, string Text, Sprite Picture)[] pages =
        [
            ("WELCOME TO\nVELMORA POOL", "Clear ten balls in 120 seconds.\nEach ball scores its number\ntimes its pocket's multiplier.", MenuArt.Emblem()),
            ("POCKET\nMULTIPLIERS", "The break pays ×10 everywhere.\nThen every pocket shows a multiplier\nthat turns after each pot.", TutorialArt.Pocket()),
            ("COINS AND\nCHESTS", "Matches fill your chest bar.\nChests unlock new features\nand pay coins for the shop.", MenuArt.Coin()),
        ];
        var images = new List<RectTransform>();
        for (int i = 0; i < pages.Length; i++)
        {
            // Every page fills the same row and so starts on top of the others; nothing here
            // spaces them out. TutorialScreen receives their rects for that.
            var page = Stretch("page" + (i + 1), row);
            // Fully transparent but a raycast target, so a swipe can begin anywhere on the page,
            // beside the card too. The card's own images and texts are left out of raycasts and do
            // not get in the way.
            UiBuilder.Image(page, SpriteFactory.Solid(Color.White), new Color(1, 1, 1, 0), raycast: true);
            var card = Rect("card", page, new Vector2(0.5f), Vector2.Zero, new Vector2(900, 1160));
            UiBuilder.Image(Stretch("shadow", card, -10, new Vector2(0, -16)), SpriteFactory.RoundedPanel(56, new Color(0, 0, 0, 0.45f)), sliced: true);
            UiBuilder.Image(Stretch("frame", card), SpriteFactory.RoundedPanel(48, Palette.Navy, Palette.Gold, 5f), sliced: true);
            UiBuilder.Image(Rect("picture", card, new Vector2(0.5f, 1), new Vector2(0, -270), new Vector2(340)), pages[i].Picture);
            UiBuilder.ShadowedText("title", card, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(860, 200), pages[i].Title, 76, Palette.Gold, 5);
            var text = UiBuilder.Text(Rect("text", card, new Vector2(0.5f, 0), new Vector2(0, 210), new Vector2(840, 260)), pages[i].Text, 42, Palette.Caption, bold: false);
            text.LineSpacing = 1.15f;
            images.Add(page);
        }
        // These are the page rects, not Image components, in the order of the pages; totalPages
        // and the dots added below must match them in number.
        screen.images = images.ToArray();
        screen.totalPages = pages.Length;
        screen.percentthreshold = 0.18f;
        screen.activeColor = Palette.Gold;
        screen.inactiveColor = new Color(1, 1, 1, 0.3f);

        var dots = Rect("dots", root, new Vector2(0.5f, 0), new Vector2(0, 370), new Vector2(300, 40));
        // The offset i - 1 centres exactly three dots, at -70, 0 and 70. With another number of
        // pages, the 1 has to become (count - 1) / 2.
        for (int i = 0; i < pages.Length; i++)
            screen.paginationDots.Add(UiBuilder.Image(Rect("dot" + i, dots, new Vector2(0.5f), new Vector2((i - 1) * 70, 0), new Vector2(30)), SpriteFactory.Circle(32, Color.White)));

        var next = PopupKit.PillButton(root, "btn_next", new Vector2(0.5f, 0), new Vector2(0, 230), new Vector2(520, 140), "NEXT", Palette.Green, Palette.GreenDark, 60);
        var skipRect = Rect("btn_skip", root, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(300, 70));
        var skipText = UiBuilder.Text(skipRect, "Skip", 40, Palette.Caption, bold: false);
        // UiBuilder.Text switches raycasts off, and this text is the only graphic the skip button
        // has, so without this line it could not be tapped.
        skipText.RaycastTarget = true;
        var skip = skipRect.SceneObject.AddComponent<Button>();
        skip.TargetGraphic = skipText;
        skip.OnClick.AddListener(menu.CloseOnboarding);
        var controls = root.SceneObject.AddComponent<OnboardingControls>();
        // The next button gets no listener here, unlike skip; it is handed over together with the
        // screen, after the pages and dots have been filled in.
        controls.Bind(screen, next, menu);
        root.SceneObject.SetActive(false);
        return group;
    }

    /// <summary>The rules overlay: its lines pop in one after another, then any tap closes it.</summary>
    public static infoscreen BuildRules(Transform parent, GraphicRaycaster? underneath)
    {
        var root = Stretch("Rules", parent);
        var group = root.SceneObject.AddComponent<CanvasGroup>();
        var dim = Stretch("dim", root);
        // The dim covers the whole root and is the only raycast target in this overlay; the card,
        // rows and texts let taps through to it.
        UiBuilder.Image(dim, SpriteFactory.Solid(Color.White), new Color(0.01f, 0.02f, 0.05f, 0.8f), raycast: true);
        var card = Rect("card", root, new Vector2(0.5f), Vector2.Zero, new Vector2(940, 1240));
        UiBuilder.Image(card, SpriteFactory.RoundedPanel(48, Palette.Navy, Palette.Gold, 5f), sliced: true);
        UiBuilder.Text(Rect("title", card, new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(860, 100)), "SCORING", 70, Palette.Gold);
        (string Head, string Line)[] rows =
        [
            ("Ball × pocket", "A ball scores its number times the\nmultiplier of the pocket it drops in"),
            ("Trick shot +100", "Pot a ball off a cushion or\noff another numbered ball"),
            ("Double +100", "Pot a second ball in the same shot"),
            ("Four lives", "A miss or a potted cue ball costs a life;\nthe first shot of the match is free"),
            ("Time bonus", "Every second left on the clock\nis added to your score"),
        ];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows are 170 high at a pitch of 190, which leaves gaps of 20. The fifth is centred
            // at -1010 and ends at -1095 on a card 1240 high; a sixth would end at -1285, past the
            // card's edge, so the card must grow with the list.
            var r = Rect("row" + i, card, new Vector2(0.5f, 1), new Vector2(0, -250 - i * 190), new Vector2(860, 170));
            UiBuilder.Image(r, SpriteFactory.RoundedPanel(30, Palette.NavyLight), sliced: true);
            UiBuilder.Text(Rect("head", r, new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(820, 56)), rows[i].Head, 44, Palette.Gold);
            UiBuilder.Text(Rect("line", r, new Vector2(0.5f, 0), new Vector2(0, 52), new Vector2(820, 90)), rows[i].Line, 32, Color.White, bold: false);
        }
        UiBuilder.Text(Rect("hint", root, new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(800, 60)), "Tap anywhere to close", 36, Palette.Caption, bold: false);
        var info = root.SceneObject.AddComponent<infoscreen>();
        info.Screen = group;
        // May be null, as the parameter allows; it is passed on unchecked.
        info.screencaster = underneath;
        info.delayBetweenItems = 0.03f;
        info.animationDuration = 0.35f;
        root.SceneObject.SetActive(false);
        return info;
    }
}
