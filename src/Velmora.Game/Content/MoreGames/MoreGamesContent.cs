/*
 * Fills the more-games popup and wires it to a MoreGames component on the same page, which is
 * handed the strip, buttons, tiles and timings it works with. The upper part is a masked window
 * over a strip with one banner per game; the lower part holds three tiles. A banner opens the
 * store page fixed when it was built, while a tile calls one of the component's own open methods.
 * Names, stores and pictures are matched by index in Games.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;
using Velmora.Engine.UI;
using Velmora.Game.frontend;
using static Velmora.Engine.UI.UiFactory;

namespace Velmora.Game.Content;

/// <summary>The more-games popup of the menu: a sliding strip of banners and three game tiles.</summary>
public static class MoreGamesContent
{
    /// <summary>The studio's other games: name and store page, in the order of <see cref="MoreGamesArt"/>'s pictures.</summary>
    public static readonly IReadOnlyList<(string Name, string Store)> Games =
    [
        ("Dart Rush", "https://games.velmora.example/dart-rush"),
        ("Strike Lanes", "https://games.velmora.example/strike-lanes"),
        ("Putt Island", "https://games.velmora.example/putt-island"),
        ("Puck Duel", "https://games.velmora.example/puck-duel"),
        ("Hoop Star", "https://games.velmora.example/hoop-star"),
    ];

    /// <summary>
    /// Nearly the proportions of the painted banner, 440 by 210: at a width of 800 that gives a
    /// height of 381.8, so the picture isn't distorted.
    /// </summary>
    public const float BannerWidth = 800, BannerHeight = 382;

    public static void Build(RectTransform page)
    {
        var group = page.SceneObject.AddComponent<CanvasGroup>();
        var more = page.SceneObject.AddComponent<MoreGames>();
        more.Screen = group;
        // The ids, titles and images are parallel arrays: entry 2 of each belongs to "Putt
        // Island". Reordering Games alone would put names beside the wrong pictures.
        more.moregamesids = Games.Select(g => g.Store).ToArray();
        more.moretitles = Games.Select(g => g.Name).ToArray();
        more.moreimages = Enumerable.Range(0, Games.Count).Select(MoreGamesArt.Icon).ToArray();

        var heading = Rect("heading", page, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(880, 70));
        UiBuilder.Text(heading, "More games from our studio", 42, Palette.Caption, bold: false);

        // the slideshow: a masked window onto a strip of banners side by side
        var window = Rect("slideshow", page, new Vector2(0.5f, 1), new Vector2(0, -100 - BannerHeight / 2), new Vector2(BannerWidth, BannerHeight));
        window.SceneObject.AddComponent<RectMask2D>();
        var strip = Rect("strip", window, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(BannerWidth * Games.Count, BannerHeight));
        // With the pivot on the left edge, x = 0 shows the first banner, -800 the second and -1600
        // the third. The strip is 5 * 800 = 4000 wide.
        strip.Pivot = new Vector2(0, 0.5f);
        for (int i = 0; i < Games.Count; i++)
        {
            var banner = Rect("banner" + i, strip, new Vector2(0, 0.5f), new Vector2(BannerWidth * i + BannerWidth / 2, 0), new Vector2(BannerWidth, BannerHeight));
            var face = UiBuilder.Image(banner, MoreGamesArt.Banner(i), raycast: true);
            var button = UiBuilder.Pressable(banner, face);
            // Copied for the listener, because a for loop has a single i: by the time of a click
            // it is 5, and Games[5] would throw.
            string store = Games[i].Store;
            button.OnClick.AddListener(() => more.OpenAppStore(store));
            UiBuilder.ShadowedText("title", banner, new Vector2(0, 0.5f), new Vector2(220, 40), new Vector2(400, 100), Games[i].Name.ToUpperInvariant(), 62, Color.White, 4);
            // Only a picture of a button; the click listener is on the banner as a whole.
            var play = Rect("play", banner, new Vector2(0, 0.5f), new Vector2(220, -60), new Vector2(260, 76));
            UiBuilder.Image(play, SpriteFactory.RoundedPanel(38, new Color(1, 1, 1, 0.92f)), sliced: true);
            UiBuilder.Text(play, "PLAY FREE", 36, Palette.Ink);
        }
        more.container = strip;
        // Level with the slideshow's middle at -291 and centred 6 units outside its edge. Both
        // arrows belong to the page and not to the window, whose mask would cut them off.
        more.prevButton = PopupKit.IconButton(page, "btn_prev", new Vector2(0.5f, 1), new Vector2(-BannerWidth / 2 - 6, -100 - BannerHeight / 2), 84, MoreGamesArt.Arrow(false), Palette.Grey, Palette.GreyDark);
        more.nextButton = PopupKit.IconButton(page, "btn_next", new Vector2(0.5f, 1), new Vector2(BannerWidth / 2 + 6, -100 - BannerHeight / 2), 84, MoreGamesArt.Arrow(true), Palette.Grey, Palette.GreyDark);

        // three tiles
        var tiles = Rect("tiles", page, new Vector2(0.5f, 1), new Vector2(0, -130 - BannerHeight - 230), new Vector2(900, 420));
        var images = new Image[3];
        var titles = new Text[3];
        // One method per tile position, so the component decides what a tile opens. The banners
        // above pass their store directly.
        var opens = new Action[] { more.OpenMore1, more.OpenMore2, more.OpenMore3 };
        // The container goes first and the tiles follow from left to right, which makes four
        // entries.
        var pops = new List<Transform> { tiles };
        for (int k = 0; k < 3; k++)
        {
            // Centres at -300, 0 and 300; a width of 280 leaves 20 between tiles.
            var tile = Rect("more" + (k + 1), tiles, new Vector2(0.5f), new Vector2((k - 1) * 300, 0), new Vector2(280, 400));
            UiBuilder.Image(Stretch("frame", tile, 0), MenuArt.Tile(), sliced: true);
            images[k] = UiBuilder.Image(Rect("picture", tile, new Vector2(0.5f, 1), new Vector2(0, -135), new Vector2(230)), MoreGamesArt.Icon(k), raycast: true);
            titles[k] = UiBuilder.Text(Rect("name", tile, new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(260, 56)), Games[k].Name, 36, Color.White);
            var get = PopupKit.PillButton(tile, "btn_get", new Vector2(0.5f, 0), new Vector2(0, 58), new Vector2(200, 80), "GET", Palette.Green, Palette.GreenDark, 38);
            // A copy per pass, for the same reason as the store above: k is 3 once the loop has
            // ended. The picture and the GET button share it and so do the same thing.
            var open = opens[k];
            get.OnClick.AddListener(() => open());
            UiBuilder.Pressable((RectTransform)images[k].Transform, images[k]).OnClick.AddListener(() => open());
            pops.Add(tile);
        }
        (more.more1, more.more2, more.more3) = (images[0], images[1], images[2]);
        more.tileTitles = titles;
        more.ContainerTransfort = tiles;
        more.childObjects = [.. pops];
        more.delayBetweenItems = 0.06f;
        more.transitionDuration = 0.5f;
        more.slideDuration = 3f;
    }
}
