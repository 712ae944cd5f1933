/*
 * Lays out the prize wheel page and hands its parts to a SpinnerButton, which runs them
 * afterwards. Build reads Pieces twice over: for the chances given to SpinWheel, and for the icons
 * and texts fixed to the disc. It then creates a separate, inactive root object, adds the sounds
 * and the SpinnerButton, fills in its references and activates it. The popup, close button, tile
 * and status text come later in the wiring, through the MenuTileLink callback.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;
using Velmora.Engine.UI;
using Velmora.Engine.UI.Controls;
using Velmora.Game.frontend;
using Velmora.Game.progression;
using static Velmora.Engine.UI.UiFactory;

namespace Velmora.Game.Content;

/// <summary>
/// Builds the daily prize wheel into a menu page (the content area of its tile's popup): the ribbon, the
/// wheel and its pointer, the spin button with its countdown caption and shine, the extra-spin button (a
/// rewarded video), and the <see cref="SpinnerButton"/> that runs them from the scene's root.
/// </summary>
public static class SpinnerContent
{
    /// <summary>The wheel's pieces in turn from the top, clockwise: label, amount (coins or an id), chance in percent.</summary>
    public static readonly (string Label, int Amount, float Chance)[] Pieces =
    {
        ("Coins", 100, 22), ("Cue", 1, 6), ("Coins", 50, 25), ("Decal", 1, 6),
        ("Coins", 250, 14), ("Cue", 2, 4), ("Coins", 150, 18), ("Decal", 2, 5),
    };

    public const float WheelSize = 320;   // at its resting scale of 2 it spans 640

    public static void Build(RectTransform page)
    {
        var root = Stretch("daily_spin", page, 0);
        var panel = root.SceneObject.AddComponent<CanvasGroup>();

        var ribbonRect = Rect("ribbon", root, new Vector2(0.5f), new Vector2(0, 560), new Vector2(640, 143));
        var ribbon = UiBuilder.Image(ribbonRect, SpinnerArt.Ribbon());
        Label(Rect("txt_ribbon", ribbonRect, new Vector2(0.5f), new Vector2(0, 14), new Vector2(500, 90)), "SPIN TO WIN", 54, Color.White);

        var baseRect = Rect("stand", root, new Vector2(0.5f), new Vector2(0, -215), new Vector2(300, 80));
        var stand = UiBuilder.Image(baseRect, SpriteFactory.RoundedPanel(40, Palette.GoldDeep, Palette.GoldPale, 4), sliced: true);

        // The holder carries the scale and the SpinWheel, while the disc inside it is the part
        // handed over as the wheel; icons and texts hang from the disc and so turn with it.
        var holder = Rect("spinnimage", root, new Vector2(0.5f), new Vector2(0, 110), new Vector2(WheelSize, WheelSize));
        holder.LocalScale = new Vector3(2, 2, 1);
        var disc = Rect("wheel", holder, new Vector2(0.5f), Vector2.Zero, new Vector2(WheelSize, WheelSize));
        UiBuilder.Image(disc, SpinnerArt.Wheel(Pieces.Length));
        var wheel = holder.SceneObject.AddComponent<SpinWheel>();
        wheel.Wheel = disc;
        wheel.SpinDuration = 4.5f;
        wheel.FullTurns = 6;
        var pieces = new List<WheelPiece>();
        // The eight chances add up to 100: 79 for coins, 10 for cues and 11 for decals. To keep
        // them percentages, a change to one must be balanced in another.
        foreach (var (label, amount, chance) in Pieces)
        {
            // An unknown label gets the coin here, but the text switch below falls back to TABLE,
            // so a new kind of prize needs a case in both.
            var icon = label switch { "Cue" => SpinnerArt.Cue(amount), "Decal" => SpinnerArt.Decal(amount), _ => DailyRewardsArt.Coin() };
            pieces.Add(new WheelPiece { Label = label, Amount = amount, Chance = chance, Icon = icon });
        }
        wheel.SetPieces(pieces);
        float k = WheelSize / 330f;
        for (int i = 0; i < pieces.Count; i++)
        {
            var arm = Rect("piece_" + i, disc, new Vector2(0.5f), Vector2.Zero, new Vector2(80, WheelSize));
            // The arm shares the disc's centre, so what is placed above that centre swings into
            // its sector. The angle has to agree with the painted wheel, where eight pieces take
            // 45 degrees each and piece 2 is centred at the right.
            arm.LocalEulerAngles = new Vector3(0, 0, wheel.PieceAngle(i));
            UiBuilder.Image(Rect("icon", arm, new Vector2(0.5f), new Vector2(0, 112 * k), new Vector2(44, 44)), pieces[i].Icon);
            string text = pieces[i].Label switch { "Coins" => pieces[i].Amount.ToString("N0", StoredDate.Culture), "Cue" => "CUE", _ => "TABLE" };
            Label(Rect("txt", arm, new Vector2(0.5f), new Vector2(0, 78 * k), new Vector2(90, 26)), text, 20, Color.White);
        }
        // At the holder's scale of 2 the disc's radius equals WheelSize, so its top edge is at 110
        // + 320 = 430 and the pointer is centred 10 above that.
        UiBuilder.Image(Rect("pointer", root, new Vector2(0.5f), new Vector2(0, 110 + WheelSize + 10), new Vector2(100, 127)), SpinnerArt.Pointer());

        var spinRect = Rect("btn_spin", root, new Vector2(0.5f), new Vector2(0, -350), new Vector2(640, 150));
        var spinFace = UiBuilder.Image(spinRect, PopupKit.Pill("btn_spin", 640, 150, Palette.Green, Palette.GreenDark), raycast: true);
        var spinButton = UiBuilder.Pressable(spinRect, spinFace);
        var shine = Stretch("shine", spinRect, 0);
        shine.OffsetMin = new Vector2(18, 14);
        shine.OffsetMax = new Vector2(-18, -10);
        shine.SceneObject.AddComponent<Shine>().Inset = 6;
        shine.SceneObject.SetActive(false);
        var caption = Label(Rect("label", spinRect, new Vector2(0.5f), new Vector2(0, 6), new Vector2(600, 100)), "", 50, Color.White);

        var freeRect = Rect("btn_free_spin", root, new Vector2(0.5f), new Vector2(0, -520), new Vector2(520, 120));
        var freeFace = UiBuilder.Image(freeRect, PopupKit.Pill("btn_free_spin", 520, 120, Palette.Gold, Palette.GoldDeep), raycast: true);
        var free = UiBuilder.Pressable(freeRect, freeFace);
        UiBuilder.Image(Rect("icon", freeRect, new Vector2(0f, 0.5f), new Vector2(70, 4), new Vector2(64, 64)), SpinnerArt.VideoIcon());
        Label(Rect("label", freeRect, new Vector2(0.5f), new Vector2(30, 4), new Vector2(400, 90)), "FREE SPIN", 46, Palette.Ink);

        var o = new SceneObject("SpinnerButton");
        // Kept inactive while components are added and wired, so that start-up code tied to
        // activation does not meet empty references.
        o.SetActive(false);
        var audio = o.AddComponent<AudioSource>();
        audio.OutputGroup = AudioMixer.Current.Sfx;
        audio.Clip = SpinnerArt.SpinClip();
        var tick = o.AddComponent<AudioSource>();
        tick.OutputGroup = AudioMixer.Current.Sfx;
        var tickClip = SpinnerArt.TickClip();
        // Ticks play through a second source, leaving the first one and its spin clip to
        // SpinnerButton.
        wheel.OnPieceTick = () => tick.PlayOneShot(tickClip, 0.6f);
        var spinner = o.AddComponent<SpinnerButton>();
        spinner.uiSpinButton = spinButton;
        spinner.uiSpinButtonText = caption;
        spinner.spinWheel = wheel;
        spinner.uishiny = shine.SceneObject;
        spinner.spinneraudio = audio;
        spinner.dailyspinscanvas = panel;
        spinner.ribbon = ribbon;
        spinner.chestimage = stand;
        spinner.spinnimage = holder.SceneObject;
        spinner.spinbutton = spinFace;
        spinner.Freespinbutton = free;
        // Starts out unpressable, and nothing in Build enables it; SpinnerButton holds the
        // reference.
        spinButton.Interactable = false;
        o.AddComponent<MenuTileLink>().Bind(page, "Spinner", (popup, close, tile, status) =>
        {
            // The popup can be null, in which case showdailyspins is not subscribed to any
            // opening.
            spinner.popup = popup;
            if (popup != null) popup.Opened += spinner.showdailyspins;
            spinner.closebutton = close;
            spinner.spinnermenubutton = tile;
            spinner.statusText = status;
        });
        o.SetActive(true);

        free.OnClick.AddListener(() =>
        {
            // The ad controller is looked up at each press, so one created after the page was
            // built is still found. With none, the press just logs a warning.
            if (adsmanager.instance is { } ads) ads.ShowRewardedVideo(adsmanager.SpinReward);
            else Log.Warning("[SpinnerButton] No ad controller; no free spin");
        });
        AdsContent.Ensure();
    }
}
