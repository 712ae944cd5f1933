/*
 * Lays out the frame of a menu list page. Header places a plate with a title and hands back the
 * count label for the caller to fill; ScrollList makes a masked window below it and returns the
 * content that rows are added to. The two don't know of each other: the caller passes a top
 * distance that clears the header.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;
using Velmora.Engine.UI;

namespace Velmora.Game.Content;

/// <summary>Pieces the menu's list pages share: a header with a count, and a vertical list that scrolls.</summary>
public static class PageKit
{
    public const float HeaderHeight = 160;

    /// <summary>The page's title across the top, with a count label on its right.</summary>
    public static RectTransform Header(RectTransform page, string title, out Text count)
    {
        // The centre lies at -88, so the plate covers 8 to 168 units below the page top.
        var header = UiFactory.Rect("header", page, new Vector2(0.5f, 1), new Vector2(0, -HeaderHeight / 2 - 8), new Vector2(1000, HeaderHeight));
        UiBuilder.Image(UiFactory.Stretch("plate", header), SpriteFactory.Painted("page_header", 160, 160, p =>
        {
            p.FillRoundedRect(0, 0, 160, 160, 50, ChestArt.Vertical(0, 160, (0, Palette.GoldPale), (1, Palette.GoldDeep)));
            // Inset by 5 with a radius 5 smaller, so the gold below shows as an even rim. The
            // slice border of 56 is wider than the corner radius of 50, which keeps the corners
            // from stretching.
            p.FillRoundedRect(5, 5, 150, 150, 45, ChestArt.Vertical(5, 155, (0, Palette.NavyLight), (1, Palette.Navy)));
        }, new Vector4(56)), sliced: true);
        UiBuilder.ShadowedText("title", header, new Vector2(0, 0.5f), new Vector2(330, 0), new Vector2(600, 110), title, 76, Palette.Gold, 5)
            .Alignment = TextAnchor.MiddleLeft;
        // The shadow is a text of its own and has to be aligned like the title, or the two would
        // drift apart. If it isn't found, nothing happens.
        if (header.Find("title_shadow")?.SceneObject.GetComponent<Text>() is { } shade) shade.Alignment = TextAnchor.MiddleLeft;
        count = UiBuilder.Text(UiFactory.Rect("count", header, new Vector2(1, 0.5f), new Vector2(-170, 0), new Vector2(300, 90)), "", 60, Color.White, align: TextAnchor.MiddleRight);
        return header;
    }

    /// <summary>A list under the header that scrolls vertically; returns its content, which rows go into.</summary>
    public static RectTransform ScrollList(RectTransform page, float top, float bottom)
    {
        var view = UiFactory.Stretch("list", page);
        view.OffsetMax = new Vector2(-24, -top - 8);
        view.OffsetMin = new Vector2(24, bottom);
        var hit = view.SceneObject.AddComponent<Image>();
        // Invisible, but it gives the window a surface to catch drags, also in the gaps between
        // rows.
        hit.Color = new Color(0, 0, 0, 0);
        view.SceneObject.AddComponent<RectMask2D>();
        var content = UiFactory.Rect("content", view, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(980, 0));
        // The pivot at the top makes the list grow downwards.
        content.Pivot = new Vector2(0.5f, 1);
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 18;
        layout.Padding = new RectOffset(10, 10, 10, 30);
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandHeight = false;
        // The height starts at 0 and follows the rows: ten rows of 160 need 1600 + 9 * 18 + 40 =
        // 1802.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        return content;
    }
}
