/*
 * Registers a template for the loading screen and builds it wholly in code. Register ties Build to
 * Path, and Build returns a root whose full-size background carries the titles, the label and a
 * ring from SpinnerSprite, which the Spinner component animates.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;
using Velmora.Engine.UI;
using Velmora.Game.frontend;

namespace Velmora.Game.Content;

/// <summary>The loading screen: the table's dark green under the title and a turning ring.</summary>
public static class LoadingContent
{
    public const string Path = "panel/LoadingPanel";

    public static void Register(ResourceStore resources) => resources.RegisterTemplate(Path, Build);

    static SceneObject Build()
    {
        var root = SceneObject.CreateUI("LoadingPanel");
        root.RectTransform!.Stretch();

        var bg = UiFactory.Stretch("img_bg", root.Transform);
        var bgImage = bg.SceneObject.AddComponent<RawImage>();
        // The colour changes only from top to bottom, so 8 pixels of width are enough to stretch
        // over the screen.
        bgImage.Texture = ArtRecipes.VerticalGradient(8, 256, new Color(0.05f, 0.30f, 0.22f), new Color(0.01f, 0.08f, 0.06f));
        bgImage.RaycastTarget = true;  // the loading screen swallows taps

        UiBuilder.ShadowedText("title", bg, new Vector2(0.5f, 0.60f), Vector2.Zero, new Vector2(1000, 200), "VELMORA", 170, Palette.Gold, 8);
        UiBuilder.Text(UiFactory.Rect("subtitle", bg, new Vector2(0.5f, 0.53f), Vector2.Zero, new Vector2(1000, 100)), "P O O L", 80, Color.White);

        var ring = UiFactory.Rect("spinner", bg, new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(120, 120));
        UiBuilder.Image(ring, SpinnerSprite(), new Color(1, 1, 1, 0.9f));
        ring.SceneObject.AddComponent<Spinner>();
        UiBuilder.Text(UiFactory.Rect("label", bg, new Vector2(0.5f, 0.29f), Vector2.Zero, new Vector2(800, 80)), "Racking the balls…", 44, new Color(1, 1, 1, 0.75f), bold: false);
        return root;
    }

    /// <summary>Three quarters of a ring, fading towards its tail.</summary>
    static Sprite SpinnerSprite()
    {
        const int size = 128;
        var p = new Pixmap(size, size);
        p.FillShape(0, 0, size, size, (x, y) =>
        {
            float dx = x - size / 2f, dy = y - size / 2f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            // A signed distance: negative inside the band, which is 18 wide and runs from radius
            // 41 to 59, within the 64 available.
            float ring = MathF.Abs(r - 50) - 9;
            float angle = MathF.Atan2(dy, dx);
            // Angles above a quarter turn, where dx is negative and dy is not, are forced to at
            // least 1 and so fall outside the shape. At dx -50, dy 6 the ring value is about -8.6
            // but the result is 1. The cut quarter lies at the gradient's faint corner.
            return angle > MathF.PI / 2 ? Math.Max(ring, 1) : ring;
        }, Paint.Linear(new Vector2(0, size), new Vector2(size, 0), new Color(1, 1, 1, 0.15f), Color.White));
        return SpriteFactory.FromPixmap("loading_spinner", p);
    }
}
