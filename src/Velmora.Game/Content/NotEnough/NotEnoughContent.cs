/*
 * Builds the popup shown when coins run out and connects it to a NotenoughManager. The canvas
 * holds a dimmed backdrop, and that holds the card with avatar, name, advice and two buttons. The
 * manager gets references to the parts that change, and both buttons call its closePopUp. Build
 * returns the manager, through which the caller reaches the popup.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;
using Velmora.Engine.UI;
using Velmora.Game.frontend;
using static Velmora.Engine.UI.UiFactory;

namespace Velmora.Game.Content;

/// <summary>The not-enough-coins popup: the player's avatar and name, what to do, and a close.</summary>
public static class NotEnoughContent
{
    /// <summary>
    /// Names the backdrop, and with "Canvas" added also the canvas around it.
    /// </summary>
    public const string ObjectName = "NotEnough";

    /// <summary>Sorting order of the popup's own canvas: above the menu's popups, below its notices.</summary>
    public const int SortingOrder = 15;

    /// <summary>Builds the popup, hidden, on a canvas of its own.</summary>
    public static NotenoughManager Build()
    {
        var canvas = UiBuilder.Canvas(ObjectName + "Canvas", SortingOrder);
        var backdrop = Stretch(ObjectName, canvas.Transform);
        var group = backdrop.SceneObject.AddComponent<CanvasGroup>();
        PopupKit.Dim(backdrop);
        var card = PopupKit.Card(backdrop, "panel", new Vector2(900, 1020), "NOT ENOUGH COINS");

        var avatar = Rect("avatar", card, new Vector2(0.5f, 1), new Vector2(0, -345), new Vector2(230));
        UiBuilder.Image(Rect("glow", avatar, new Vector2(0.5f), Vector2.Zero, new Vector2(330)), SpriteFactory.SoftShadow(60, 1f), Palette.Gold.WithAlpha(0.35f));
        var placeholder = Rect("placeholder", avatar, new Vector2(0.5f), Vector2.Zero, new Vector2(210));
        UiBuilder.Image(placeholder, NotEnoughArt.AvatarPlaceholder());
        // A child of the placeholder, so switching that object off hides the disc and the letter
        // together.
        var initial = UiBuilder.Text(Rect("initial", placeholder, new Vector2(0.5f), Vector2.Zero, new Vector2(160, 140)), "?", 110, Palette.Gold);
        // Same size and place as the placeholder but created after it, so a loaded picture covers
        // it. The ring comes later still and, at 236 against 210, frames either one.
        var picture = Rect("picture", avatar, new Vector2(0.5f), Vector2.Zero, new Vector2(210));
        var raw = picture.SceneObject.AddComponent<RawImage>();
        UiBuilder.Image(Rect("ring", avatar, new Vector2(0.5f), Vector2.Zero, new Vector2(236)), TableArt.Ring(236, Palette.Gold));

        var name = UiBuilder.Text(Rect("name", card, new Vector2(0.5f, 1), new Vector2(0, -520), new Vector2(780, 80)), "", 56, Color.White);
        // A long name shrinks from 56 down to 28 to fit its box of 780 by 80.
        name.BestFit = true;
        name.MinSize = 28;
        name.MaxSize = 56;
        UiBuilder.Text(Rect("text", card, new Vector2(0.5f, 1), new Vector2(0, -660), new Vector2(800, 170)),
            "You need more coins for this item.\nComplete missions, open chests and\nspin the prize wheel to earn more.", 40, Palette.Caption, bold: false);
        var ok = PopupKit.PillButton(card, "btn_ok", new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(440, 130), "GOT IT", Palette.Green, Palette.GreenDark);
        var close = PopupKit.IconButton(card, "btn_close", new Vector2(1, 1), new Vector2(-20, -20), 96, PopupKit.Cross(), Palette.Red, Palette.RedDark);

        // on an object of its own: the popup's object is inactive while closed, and the avatar loads meanwhile
        var manager = new SceneObject("NotenoughManager").AddComponent<NotenoughManager>();
        manager.canvasgroup = group;
        manager.popuppanel = card;
        manager.rawImage = raw;
        manager.playernmame = name;
        manager.placeholder = placeholder.SceneObject;
        manager.placeholderInitial = initial;
        // Added after the manager's fields are set, so a click finds them filled.
        ok.OnClick.AddListener(manager.closePopUp);
        close.OnClick.AddListener(manager.closePopUp);
        // At zero scale the card can't be seen; whatever opens the popup has to scale it up.
        card.LocalScale = Vector3.Zero;
        return manager;
    }
}
