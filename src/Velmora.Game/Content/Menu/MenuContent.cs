/*
 * Builds the whole menu scene in code and wires its components together. Build first makes four
 * canvases stacked by sort order, then the sound sources, the pages with their navigation bar, the
 * top bar, the coin manager and the menu manager. After that it builds the home page and gives
 * each slot of MenuSlots.All either a page of the bar or a popup opened by a home tile. The order
 * matters: later steps use objects made earlier, and siblings created later draw on top. Slot
 * builders run inside a catch, so a failing one is logged and the rest of the menu still appears.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;
using Velmora.Engine.UI;
using Velmora.Game.frontend;
using Velmora.Game.progression;
using static Velmora.Engine.UI.UiFactory;

namespace Velmora.Game.Content;

/// <summary>
/// The menu scene "Menu": the top bar (player and coins), the pages side by side above the bottom bar,
/// the home page in the middle (logo, tiles, Play, share and rate), the tiles' popups, the share popup,
/// the tutorial overlay, the onboarding, the settings, the notices and the coin flights.
/// </summary>
public static class MenuContent
{
    public const string SceneName = "Menu";
    public const int BuildIndex = 2;

    /// <summary>Heights of the top and bottom bars in canvas units.</summary>
    public const float TopHeight = 190, BarHeight = 210;
    /// <summary>Gap between neighbouring pages, so a page never shows the edge of the next while it slides.</summary>
    public const float PageSpacing = 60;
    /// <summary>
    /// The effect name given to the navigation bar for its button presses.
    /// </summary>
    public const string PressHaptic = "ui_press";

    /// <summary>
    /// Runs once per scene load, top to bottom. MenuSlots.NavOrder must contain Home and the name
    /// of each NavPage slot, and each remaining slot must be a HomeTile, because the dictionary
    /// lookups below throw on a missing key.
    /// </summary>
    public static void Build(Scene scene)
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var click = Resources.Load<AudioClip>(Sounds.UiClick);

        // The second argument is the sort order: the menu lies at 0, popups at 10, notices at 20
        // and flying coins at 30. The gaps leave room for another layer between two of them.
        var canvas = UiBuilder.Canvas("MenuCanvas", 0);
        var root = canvas.RectTransform!;
        UiBuilder.Image(Stretch("backdrop", root), MenuArt.Backdrop());
        var main = Stretch("Main", root);
        // The group sits on "Main" and not on the canvas, so what MenuManager does with it reaches
        // the pages and bars but not the backdrop.
        var mainGroup = main.SceneObject.AddComponent<CanvasGroup>();

        var overlay = UiBuilder.Canvas("OverlayCanvas", 10);
        var top = UiBuilder.Canvas("NoticeCanvas", 20);
        var fx = UiBuilder.Canvas("FxCanvas", 30);
        // This canvas lies above all the others, so its raycaster is switched off to let presses
        // through to the buttons below the flying coins.
        fx.SceneObject.GetComponent<GraphicRaycaster>()!.Enabled = false;

        // ----- sound -----
        var music = new SceneObject("Music");
        // Music and interface sounds go to separate mixer groups, so each follows its own group's
        // volume. No clip is set on this source here; the two themes go to the randommusic
        // component on the same object.
        var musicSource = music.AddComponent<AudioSource>();
        musicSource.Loop = true;
        musicSource.Volume = 0.5f;
        musicSource.OutputGroup = AudioMixer.Current.Music;
        var picker = music.AddComponent<randommusic>();
        picker.musiclist = [Resources.Load<AudioClip>(MenuSounds.ThemeA)!, Resources.Load<AudioClip>(MenuSounds.ThemeB)!];
        // One source carrying the click clip, shared by the navigation bar and the coin tip.
        var sfx = new SceneObject("UiSound").AddComponent<AudioSource>();
        sfx.OutputGroup = AudioMixer.Current.Sfx;
        sfx.Clip = click;

        // ----- pages and bar -----
        var viewport = Rect("Pages", main, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // Anchors come before offsets, because offsets are measured from the anchors. The viewport
        // then fills the canvas between the bars: on a canvas 1920 units high it is 1920 - 210 -
        // 190 = 1520 high.
        viewport.AnchorMin = Vector2.Zero;
        viewport.AnchorMax = Vector2.One;
        viewport.OffsetMin = new Vector2(0, BarHeight);
        viewport.OffsetMax = new Vector2(0, -TopHeight);
        // The mask cuts off neighbouring pages, which are wider than the visible part of the slide
        // and would otherwise show outside the viewport.
        viewport.SceneObject.AddComponent<RectMask2D>();

        // The same pages are kept twice: by name for filling them later, and as a list in bar
        // order for the navigation bar.
        var pages = new Dictionary<string, RectTransform>();
        var panels = new List<RectTransform>();
        foreach (var name in MenuSlots.NavOrder)
        {
            // Each page starts at the centre of the viewport, 1080 wide and as high as the
            // viewport through its vertical anchors. Nothing is spread out here; the navigation
            // bar receives the pages and the spacing.
            var page = Rect(name, viewport, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            page.AnchorMin = new Vector2(0.5f, 0);
            page.AnchorMax = new Vector2(0.5f, 1);
            page.SizeDelta = new Vector2(1080, 0);
            pages[name] = page;
            panels.Add(page);
        }

        var barBack = Rect("NavBar", main, new Vector2(0.5f, 0), new Vector2(0, BarHeight / 2), new Vector2(0, BarHeight));
        barBack.AnchorMin = new Vector2(0, 0);
        barBack.AnchorMax = new Vector2(1, 0);
        barBack.SizeDelta = new Vector2(0, BarHeight);
        UiBuilder.Image(barBack, MenuArt.Bar(), sliced: true, raycast: true);
        // Created before "buttons", so the highlight draws behind the glyphs and labels.
        var indicatorRect = Rect("indicator", barBack, new Vector2(0.5f), new Vector2(0, 4), new Vector2(270, BarHeight - 36));
        var indicator = UiBuilder.Image(indicatorRect, MenuArt.Indicator(), sliced: true);
        var barRect = Stretch("buttons", barBack, 0);
        var layout = barRect.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // Without forced expansion the buttons keep their preferred width and stand together in
        // the middle of the bar, whatever their number.
        layout.ChildForceExpandWidth = false;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildAlignment = TextAnchor.MiddleCenter;

        // Filled in the same NavOrder as the panels, so that button i and panel i belong together.
        // Both loops must keep that order.
        var buttons = new List<Button>();
        RectTransform? homeButton = null;
        foreach (var name in MenuSlots.NavOrder)
        {
            // Home is named here directly and not looked up; any other name in NavOrder must be
            // found by MenuSlots.Find, or reading its title throws.
            var b = NavButton(barRect, name, name == MenuSlots.Home ? "Home" : MenuSlots.Find(name)!.Title);
            buttons.Add(b);
            if (name == MenuSlots.Home) homeButton = b.Transform as RectTransform;
        }
        var nav = barRect.SceneObject.AddComponent<NavigationBar>();
        nav.navButtons = buttons.ToArray();
        nav.panels = panels.ToArray();
        nav.Panelspacing = PageSpacing;
        nav.indicator = indicator;
        nav.logoscalefactor = 1.25f;
        nav.logoYOffset = 26;
        nav.audioSource = sfx;
        nav.pressui = PressHaptic;

        // ----- top bar -----
        var topBar = Rect("TopBar", main, new Vector2(0.5f, 1), new Vector2(0, -TopHeight / 2), new Vector2(0, TopHeight));
        topBar.AnchorMin = new Vector2(0, 1);
        topBar.AnchorMax = new Vector2(1, 1);
        topBar.SizeDelta = new Vector2(0, TopHeight);
        UiBuilder.Image(Stretch("shade", topBar), MenuArt.TopBar());
        var nameChip = Rect("player", topBar, new Vector2(0, 0.5f), new Vector2(250, 0), new Vector2(440, 110));
        UiBuilder.Image(nameChip, MenuArt.Chip(), sliced: true);
        var avatar = Rect("avatar", nameChip, new Vector2(0, 0.5f), new Vector2(58, 0), new Vector2(92));
        UiBuilder.Image(avatar, SpriteFactory.Circle(92, Palette.NavyLight));
        UiBuilder.Image(Rect("ring", avatar, new Vector2(0.5f), Vector2.Zero, new Vector2(92)), TableArt.Ring(92, Palette.Gold));
        // The question mark stands in the avatar until the text is changed; MenuDecor receives
        // this label further down.
        var initial = UiBuilder.Text(Stretch("initial", avatar), "?", 50, Palette.Gold);
        var nameText = UiBuilder.Text(Rect("name", nameChip, new Vector2(0, 0.5f), new Vector2(270, 0), new Vector2(300, 90)), "", 42, Color.White, align: TextAnchor.MiddleLeft);
        // Best fit shrinks a long player name from 42 down to 24 so that it stays inside the chip.
        nameText.BestFit = true;
        nameText.MinSize = 24;
        nameText.MaxSize = 42;

        var coinChip = Rect("coins", topBar, new Vector2(1, 0.5f), new Vector2(-330, 0), new Vector2(360, 110));
        // The chip takes raycasts because it is also the button for the coin tip; the lookup of
        // its Image below relies on this call.
        UiBuilder.Image(coinChip, MenuArt.Chip(), sliced: true, raycast: true);
        var coinIcon = Rect("coin_icon", coinChip, new Vector2(0, 0.5f), new Vector2(58, 0), new Vector2(96));
        UiBuilder.Image(coinIcon, MenuArt.Coin());
        // A soft glow around the coin icon, hidden at first and handed to the coin manager as its
        // particles object.
        var sparkle = Rect("sparkle", coinIcon, new Vector2(0.5f), Vector2.Zero, new Vector2(180));
        UiBuilder.Image(sparkle, SpriteFactory.SoftShadow(60, 1f), Palette.GoldPale.WithAlpha(0.8f));
        sparkle.SceneObject.AddComponent<CanvasGroup>();
        sparkle.SetSiblingIndex(0);
        sparkle.SceneObject.SetActive(false);
        var coinText = UiBuilder.Text(Rect("amount", coinChip, new Vector2(0, 0.5f), new Vector2(220, 0), new Vector2(220, 90)), "0", 48, Palette.Gold, align: TextAnchor.MiddleLeft);
        var coinTipPanel = TipPanel(coinChip, "Earn coins from missions, chests,\nthe prize wheel and daily rewards.\nSpend them in the shop.");
        var tip = coinChip.SceneObject.AddComponent<TipButtonHandler>();
        tip.tipButton = UiBuilder.Pressable(coinChip, coinChip.SceneObject.GetComponent<Image>()!);
        tip.detailsPanel = coinTipPanel;
        tip.audioclick = sfx;

        var gear = PopupKit.IconButton(topBar, "btn_settings", new Vector2(1, 0.5f), new Vector2(-80, 0), 110, MenuArt.Gear(), Palette.Grey, Palette.GreyDark);

        // ----- coins -----
        var coinTemplate = Rect("coin", fx.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(84));
        UiBuilder.Image(coinTemplate, MenuArt.Coin());
        coinTemplate.SceneObject.SetActive(false);
        var coinObject = new SceneObject("CoinManager");
        var coinAudio = coinObject.AddComponent<AudioSource>();
        coinAudio.OutputGroup = AudioMixer.Current.Sfx;
        // The manager gets its canvas, the pattern, the target icon and the amount text from
        // objects made above, which is why it comes after the top bar and the navigation buttons.
        // It has an audio source of its own, separate from the interface clicks.
        var coins = coinObject.AddComponent<CoinManager>();
        coins.canvas = fx;
        coins.coinPrefab = coinTemplate.SceneObject;
        coins.coinTargetPoint = coinIcon;
        coins.totalCoinsText = coinText;
        coins.coinsmovementspeed = 0.55f;
        coins.particles = sparkle.SceneObject;
        coins.featuresbutton = homeButton;
        coins.coinsaudio = coinAudio;
        coins.coinarrivesound = Resources.Load<AudioClip>(MenuSounds.CoinArrive);
        coins.coinappearsound = Resources.Load<AudioClip>(MenuSounds.CoinPop);
        coins.popitemsoundsound = Resources.Load<AudioClip>(MenuSounds.ItemPop);
        coins.wooshitemsoundsound = Resources.Load<AudioClip>(MenuSounds.Woosh);

        // ----- overlays -----
        var fake = Stretch("Fakebg", overlay.Transform);
        PopupKit.Dim(fake, 0.72f);
        var fakeGroup = fake.SceneObject.AddComponent<CanvasGroup>();
        fake.SceneObject.SetActive(false);

        var menuObject = new SceneObject("MenuManager");
        // Made before the home page and the share popup, because both attach its methods to their
        // buttons and fill in some of its fields.
        var menu = menuObject.AddComponent<MenuManager>();
        menu.MainMenuCanvas = mainGroup;
        menu.nametext = nameText;
        menu.bgmusic = musicSource;
        menu.Fakebg = fakeGroup;
        menuObject.AddComponent<MenuDecor>().Bind(menu, initial);

        var home = pages[MenuSlots.Home];
        // Must precede the slot loop, which looks up the tile buttons returned here.
        var homeParts = BuildHome(home, menu, click);

        foreach (var slot in MenuSlots.All)
        {
            if (slot.Place == SlotPlace.NavPage) FillPage(pages[slot.Name], slot);
            else
            {
                // The popup is built at once, not on the first press, and its tile only shows it.
                // The tile keeps this listener while its feature is locked; the popup's content is
                // then covered by the lock message.
                var popup = TilePopup(overlay.Transform, slot);
                homeParts.Tiles[slot.Name].OnClick.AddListener(popup.Show);
            }
        }

        BuildSharePopup(overlay.Transform, menu);
        TutorialContent.BuildTutorial(overlay.Transform, menu);
        menu.Onboarding = TutorialContent.BuildOnboarding(overlay.Transform, menu);
        // The rules are built after the home page, so their button is returned in HomeParts and
        // connected here. They also get the raycaster of the menu canvas, not that of the overlay
        // they lie on.
        var rules = TutorialContent.BuildRules(overlay.Transform, canvas.SceneObject.GetComponent<GraphicRaycaster>());
        homeParts.Rules.OnClick.AddListener(rules.ShowInfo);

        // The resume button's caption consists of two texts, the label and its shadow copy, and
        // both must change or the old word would show behind the new one. A text that isn't found
        // is skipped without an error.
        var settings = SettingsContent.Build(overlay.Transform);
        // the menu has no match to resume
        foreach (var name in new[] { "btn_resume/label", "btn_resume/label_shadow" })
            if (settings.settingsimage?.Transform.Find(name)?.SceneObject.GetComponent<Text>() is { } caption) caption.Value = "DONE";
        // The gear was made with the top bar, before the settings existed, so it can only be
        // connected now.
        gear.OnClick.AddListener(settings.ShowSettings);

        Notice(top.Transform);
    }

    /// <summary>A bar button: child 0 its glyph, child 1 its label.</summary>
    static Button NavButton(RectTransform bar, string name, string caption)
    {
        var r = SceneObject.CreateUI("nav_" + name, bar).RectTransform!;
        // A picture with zero alpha: it can't be seen, but it makes the whole cell pressable and
        // not just the glyph. With no transition, the button leaves its colour alone.
        var hit = UiBuilder.Image(r, SpriteFactory.Solid(Color.White), new Color(1, 1, 1, 0), raycast: true);
        var button = r.SceneObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        button.Transition = Transition.None;
        // The width the bar's layout group reads. The label below is 260 wide, so a long caption
        // can reach beyond its cell instead of being squeezed into it.
        r.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 135;
        var logo = Rect("logo", r, new Vector2(0.5f), Vector2.Zero, new Vector2(96));
        UiBuilder.Image(logo, MenuArt.Glyph(name), Palette.Gold);
        var label = Rect("label", r, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(260, 50));
        UiBuilder.Text(label, caption.ToUpperInvariant(), 34, Color.White);
        return button;
    }

    /// <summary>Fills a bar page through its slot's builder and covers it while its feature is locked.</summary>
    static void FillPage(RectTransform page, MenuSlot slot)
    {
        // An exception from one slot's builder is logged and goes no further, so the other pages
        // are still built. Whatever the builder had added before it failed stays on the page.
        try { slot.Build(page); }
        catch (Exception ex) { Log.Exception(ex, $"Menu: building the page \"{slot.Name}\""); }
        // Added after the content, so that the cover lies above it. A slot without LockedUntil
        // never gets one.
        if (slot.LockedUntil is { } feature) LockedCover(page, slot, feature, 0);
    }

    /// <summary>A cover over a locked page: dim, a padlock, and how the feature opens.</summary>
    public static LockedOverlay LockedCover(RectTransform page, MenuSlot slot, UnlockableFeature feature, float inset)
    {
        // The cover is nearly opaque and takes raycasts, so the content beneath can't be pressed
        // while it is shown.
        var cover = Stretch("locked", page, inset);
        UiBuilder.Image(cover, SpriteFactory.RoundedPanel(40, new Color(0.01f, 0.02f, 0.06f, 0.95f)), sliced: true, raycast: true);
        var lockRect = Rect("padlock", cover, new Vector2(0.5f, 0.58f), Vector2.Zero, new Vector2(220));
        UiBuilder.Image(lockRect, MenuArt.Padlock());
        // The title is put into both sentences: "Shop" would give "SHOP LOCKED" here and "Open
        // chests to unlock shop." below.
        UiBuilder.ShadowedText("title", cover, new Vector2(0.5f, 0.44f), Vector2.Zero, new Vector2(900, 100), slot.Title.ToUpperInvariant() + " LOCKED", 64, Palette.Gold, 4);
        UiBuilder.Text(Rect("how", cover, new Vector2(0.5f, 0.35f), Vector2.Zero, new Vector2(860, 120)),
            "Open chests to unlock " + slot.Title.ToLowerInvariant() + ".\nPlay matches to fill the chest bar.", 40, Palette.Caption, bold: false);
        // The component sits on the page and not on the cover it controls, so it stays on an
        // active object when the cover is hidden.
        var overlay = page.SceneObject.AddComponent<LockedOverlay>();
        overlay.feature = feature;
        overlay.cover = cover.SceneObject;
        return overlay;
    }

    /// <summary>
    /// Carries back the buttons whose targets don't exist yet while the home page is built: the
    /// tiles by slot name, and the rules button.
    /// </summary>
    sealed record HomeParts(Dictionary<string, Button> Tiles, Button Rules);

    /// <summary>
    /// Lays out the home page around its centre and connects the buttons that only need
    /// MenuManager. A null click leaves the buttons silent but working.
    /// </summary>
    static HomeParts BuildHome(RectTransform home, MenuManager menu, AudioClip? click)
    {
        var logo = Rect("Logo", home, new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(900, 340));
        UiBuilder.Image(Rect("emblem", logo, new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(170)), MenuArt.Emblem());
        // Placed at the same anchor and offset as the emblem, and created after it, so that the
        // number lands on the ball's white disc.
        UiBuilder.Text(Rect("ten", logo, new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(100, 80)), "10", 56, Palette.Ink);
        UiBuilder.ShadowedText("title", logo, new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(900, 140), "VELMORA", 140, Palette.Gold, 7);
        UiBuilder.Text(Rect("pool", logo, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(600, 70)), "P O O L", 58, Color.White);
        menu.Logo = logo;

        var tiles = new Dictionary<string, Button>();
        var tileSlots = MenuSlots.All.Where(s => s.Place == SlotPlace.HomeTile).ToList();
        for (int i = 0; i < tileSlots.Count; i++)
        {
            // Two columns, with rows 280 apart: tiles 0 to 3 land at (-235, 200), (235, 200),
            // (-235, -80) and (235, -80). Tiles are 440 by 250, which leaves 30 units between them
            // both ways. A fifth would land at (-235, -360), on top of the Play button, so the
            // layout has room for four.
            var at = new Vector2(i % 2 == 0 ? -235 : 235, 200 - (i / 2) * 280);
            tiles[tileSlots[i].Name] = Tile(home, tileSlots[i], at);
        }

        var play = PopupKit.PillButton(home, "PlayButton", new Vector2(0.5f), new Vector2(0, -370), new Vector2(640, 190), "PLAY", Palette.Green, Palette.GreenDark, 96);
        play.OnClick.AddListener(menu.PlayGame);
        var how = Rect("btn_howto", home, new Vector2(0.5f), new Vector2(0, -505), new Vector2(420, 60));
        var howText = UiBuilder.Text(how, "How to play", 38, Palette.Caption, bold: false);
        // This button has no picture behind it; its text is the surface that is pressed and must
        // take raycasts itself.
        howText.RaycastTarget = true;
        var howButton = how.SceneObject.AddComponent<Button>();
        howButton.TargetGraphic = howText;
        howButton.OnClick.AddListener(menu.ShowHowToPlay);

        var share = PopupKit.IconButton(home, "btn_share", new Vector2(0.5f), new Vector2(-260, -620), 130, MenuArt.Glyph("Share"), new Color(0.35f, 0.62f, 1f), new Color(0.10f, 0.30f, 0.75f));
        share.OnClick.AddListener(menu.ShowPopUP);
        var rules = PopupKit.IconButton(home, "btn_rules", new Vector2(0.5f), new Vector2(0, -620), 130, MenuArt.Glyph("Help"), Palette.Grey, Palette.GreyDark);
        var rate = PopupKit.IconButton(home, "btn_rate", new Vector2(0.5f), new Vector2(260, -620), 130, MenuArt.Glyph("Rate"), Palette.Gold, Palette.GoldDeep);
        rate.OnClick.AddListener(menu.RateInApp);
        // One shared click sound for these five buttons, played through the audio system on the
        // effects group. The tiles are not among them.
        foreach (var b in new[] { play, howButton, share, rules, rate, })
            b.OnClick.AddListener(() => { if (click != null) AudioSystem.Current.PlayOneShot(click, 0.9f, AudioMixer.Current.Sfx); });
        return new HomeParts(tiles, rules);
    }

    /// <summary>A home tile: glyph, title and a padlock badge while its feature is locked.</summary>
    static Button Tile(RectTransform home, MenuSlot slot, Vector2 at)
    {
        var r = Rect("tile_" + slot.Name, home, new Vector2(0.5f), at, new Vector2(440, 250));
        UiBuilder.Image(Stretch("shadow", r, -8, new Vector2(0, -10)), SpriteFactory.RoundedPanel(44, new Color(0, 0, 0, 0.4f)), sliced: true);
        var face = UiBuilder.Image(r, MenuArt.Tile(), sliced: true, raycast: true);
        var button = UiBuilder.Pressable(r, face);
        UiBuilder.Image(Rect("glyph", r, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(120)), MenuArt.Glyph(slot.Name), Palette.Gold);
        UiBuilder.Text(Rect("title", r, new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(420, 60)), slot.Title, 42, Color.White);
        // The badge uses the same LockedOverlay as a locked page, but with only the small padlock
        // as its cover. The lock does not disable the button, so a player can still open the popup
        // and read how to unlock it.
        if (slot.LockedUntil is { } feature)
        {
            var badge = Rect("lock", r, new Vector2(1, 1), new Vector2(-40, -40), new Vector2(76));
            UiBuilder.Image(badge, MenuArt.Padlock());
            var overlay = r.SceneObject.AddComponent<LockedOverlay>();
            overlay.feature = feature;
            overlay.cover = badge.SceneObject;
        }
        return button;
    }

    /// <summary>A tile's popup: a card with the slot's title whose content area its builder fills.</summary>
    static MenuPopup TilePopup(Transform parent, MenuSlot slot)
    {
        var backdrop = Stretch("popup_" + slot.Name, parent);
        var group = backdrop.SceneObject.AddComponent<CanvasGroup>();
        PopupKit.Dim(backdrop);
        var card = PopupKit.Card(backdrop, "panel", new Vector2(980, 1560), slot.Title.ToUpperInvariant());
        var content = Stretch(slot.Name, card, 0);
        // Leaves a 30-unit margin at the sides and bottom and 200 at the top for the title: the
        // 980 by 1560 card gives a content area of 920 by 1330.
        content.OffsetMin = new Vector2(30, 30);
        content.OffsetMax = new Vector2(-30, -200);
        // As with the pages, a failing builder is logged, and the popup still gets its close
        // button.
        try { slot.Build(content); }
        catch (Exception ex) { Log.Exception(ex, $"Menu: building the popup \"{slot.Name}\""); }
        if (slot.LockedUntil is { } feature) LockedCover(content, slot, feature, 0);
        // Created after the content and its lock cover, so that the button draws above them and
        // the popup can be closed while locked.
        var close = PopupKit.IconButton(card, "btn_close", new Vector2(1, 1), new Vector2(-20, -20), 96, PopupKit.Cross(), Palette.Red, Palette.RedDark);
        var popup = backdrop.SceneObject.AddComponent<MenuPopup>();
        popup.backdrop = group;
        popup.panel = card;
        close.OnClick.AddListener(popup.Close);
        return popup;
    }

    /// <summary>
    /// Unlike the tile popups, this one has no MenuPopup: MenuManager opens and closes it through
    /// the group and panel stored at the end, so these two fields must be set before the share
    /// button is used.
    /// </summary>
    static void BuildSharePopup(Transform parent, MenuManager menu)
    {
        var backdrop = Stretch("share", parent);
        var group = backdrop.SceneObject.AddComponent<CanvasGroup>();
        PopupKit.Dim(backdrop);
        var card = PopupKit.Card(backdrop, "share_panel", new Vector2(900, 820), "INVITE FRIENDS");
        UiBuilder.Text(Rect("text", card, new Vector2(0.5f), new Vector2(0, 130), new Vector2(800, 150)),
            "Share your promo code with friends.\nThey get a free bonus to start!", 42, Palette.Caption, bold: false);
        var code = Rect("code", card, new Vector2(0.5f), new Vector2(0, -30), new Vector2(600, 110));
        UiBuilder.Image(code, SpriteFactory.RoundedPanel(30, new Color(0.02f, 0.04f, 0.10f, 0.9f), Palette.Gold.WithAlpha(0.7f), 3f), sliced: true);
        var codeText = UiBuilder.Text(code, "", 52, Palette.Gold);
        codeText.BestFit = true;
        codeText.MinSize = 24;
        codeText.MaxSize = 52;
        // The code's text starts empty; the label component receives it together with the menu
        // manager.
        backdrop.SceneObject.AddComponent<PromoCodeLabel>().Bind(menu, codeText);
        var share = PopupKit.PillButton(card, "btn_share", new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(480, 140), "SHARE", Palette.Green, Palette.GreenDark);
        share.OnClick.AddListener(menu.Share);
        // A second listener on the same button, so a press both shares the code and closes the
        // popup.
        share.OnClick.AddListener(menu.closePopUp);
        var close = PopupKit.IconButton(card, "btn_close", new Vector2(1, 1), new Vector2(-20, -20), 96, PopupKit.Cross(), Palette.Red, Palette.RedDark);
        close.OnClick.AddListener(menu.closePopUp);
        menu.sharecanvasgroup = group;
        menu.sharepanel = card;
        // Hidden last, after the components are attached and bound.
        backdrop.SceneObject.SetActive(false);
    }

    /// <summary>A small speech panel under a tip button, hidden until pressed.</summary>
    static SceneObject TipPanel(RectTransform owner, string text)
    {
        // Shifted 120 units left of the chip's centre to keep the 640-unit panel away from the
        // screen's right edge. With a height of 200 and an offset of -110, its top is 10 units
        // below the chip.
        var panel = Rect("tip", owner, new Vector2(0.5f, 0), new Vector2(-120, -110), new Vector2(640, 200));
        UiBuilder.Image(panel, SpriteFactory.RoundedPanel(30, Palette.Navy, Palette.Gold, 3f), sliced: true);
        UiBuilder.Text(Stretch("text", panel, 20), text, 34, Color.White, bold: false);
        // The panel starts hidden; the tip handler that receives it decides when it is shown.
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    /// <summary>
    /// Builds the single notice bar on its own canvas, above the popups. At 190 + 70 = 260 units
    /// below the top and 110 high, it begins 15 units under the top bar.
    /// </summary>
    static void Notice(Transform parent)
    {
        var r = Rect("Toast", parent, new Vector2(0.5f, 1), new Vector2(0, -(TopHeight + 70)), new Vector2(920, 110));
        var group = r.SceneObject.AddComponent<CanvasGroup>();
        UiBuilder.Image(r, SpriteFactory.RoundedPanel(50, new Color(0.02f, 0.03f, 0.08f, 0.92f), Palette.Gold.WithAlpha(0.7f), 2.5f), sliced: true);
        var label = UiBuilder.Text(Stretch("text", r, 24), "", 38, Color.White, bold: false);
        // Long messages shrink from 38 to 22 to stay inside the bar.
        label.BestFit = true;
        label.MinSize = 22;
        label.MaxSize = 38;
        var toast = r.SceneObject.AddComponent<Toast>();
        toast.group = group;
        toast.label = label;
    }
}
