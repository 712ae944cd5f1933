using Velmora.Engine.Rendering;

namespace Velmora.Game.Content;

/// <summary>
/// The game's named colours. New screens take the plain names (navy cards framed in gold, green, grey and
/// red buttons). A few screens were painted with a shade of their own; those shades carry the screen's
/// name so that each screen keeps its look.
/// </summary>
public static class Palette
{
    // ----- cards and frames -----

    /// <summary>The face of a card or popup.</summary>
    public static readonly Color Navy = new(0.09f, 0.13f, 0.24f);
    /// <summary>A card's header band.</summary>
    public static readonly Color NavyLight = new(0.15f, 0.21f, 0.36f);
    /// <summary>Frames, titles and the slider's fill.</summary>
    public static readonly Color Gold = new(1f, 0.80f, 0.25f);
    /// <summary>The shadowed end of a gold gradient.</summary>
    public static readonly Color GoldDeep = new(0.78f, 0.52f, 0.10f);
    /// <summary>The lit edge of a gold frame.</summary>
    public static readonly Color GoldPale = new(1f, 0.93f, 0.62f);
    /// <summary>Secondary text on navy.</summary>
    public static readonly Color Caption = new(0.78f, 0.84f, 0.96f);
    /// <summary>The soft dark copy behind a caption, and a card's drop shadow.</summary>
    public static readonly Color Shadow = new(0, 0, 0, 0.45f);
    /// <summary>Dark text and glyphs on gold or white.</summary>
    public static readonly Color Ink = new(0.05f, 0.07f, 0.13f);

    // ----- buttons: the top and bottom of each face's gradient -----

    public static readonly Color Green = new(0.45f, 0.88f, 0.34f);
    public static readonly Color GreenDark = new(0.11f, 0.58f, 0.22f);
    public static readonly Color Grey = new(0.46f, 0.50f, 0.60f);
    public static readonly Color GreyDark = new(0.28f, 0.31f, 0.40f);
    public static readonly Color Red = new(0.95f, 0.36f, 0.32f);
    public static readonly Color RedDark = new(0.62f, 0.12f, 0.14f);

    // ----- states -----

    /// <summary>The clock in its last minute.</summary>
    public static readonly Color Warning = new(1f, 0.72f, 0.22f);
    /// <summary>The clock in its last seconds.</summary>
    public static readonly Color Danger = new(1f, 0.32f, 0.30f);
    /// <summary>The countdown's "GO".</summary>
    public static readonly Color GoGreen = new(0.45f, 0.92f, 0.36f);
    public static readonly Color GoGreenDeep = new(0.10f, 0.58f, 0.20f);

    // ----- the table -----

    public static readonly Color Felt = new(0.05f, 0.40f, 0.28f);
    public static readonly Color Cushion = new(0.03f, 0.27f, 0.18f);
    public static readonly Color Wood = new(0.36f, 0.20f, 0.10f);
    public static readonly Color WoodEdge = new(0.24f, 0.13f, 0.06f);
    public static readonly Color PocketHole = new(0.02f, 0.02f, 0.02f);
    /// <summary>A pocket's flash when a ball drops.</summary>
    public static readonly Color PotFlash = new(1f, 0.93f, 0.55f, 0.9f);
    /// <summary>A pocket's flash when the cue ball drops.</summary>
    public static readonly Color LostFlash = new(1f, 0.25f, 0.2f, 0.9f);
    /// <summary>Behind the table: what the camera clears to.</summary>
    public static readonly Color TableDark = new(0.02f, 0.10f, 0.08f);

    // ----- shades a screen keeps for itself -----

    /// <summary>The start screen's felt, a shade darker than the table's.</summary>
    public static readonly Color StartFelt = new(0.05f, 0.38f, 0.27f);
    /// <summary>The match screen's buttons and wheel: a navy darker than <see cref="Navy"/>, its lit top and its gold rim.</summary>
    public static readonly Color MatchNavy = new(0.07f, 0.11f, 0.21f);
    public static readonly Color MatchNavyLight = new(0.16f, 0.23f, 0.38f);
    public static readonly Color MatchGoldDark = new(0.66f, 0.46f, 0.10f);
    /// <summary>The score display, the countdown's outline and the banners over the table: a near-black navy and their gold and red.</summary>
    public static readonly Color ScoringNavyDeep = new(0.02f, 0.04f, 0.11f);
    public static readonly Color ScoringGoldDeep = new(0.78f, 0.50f, 0.08f);
    public static readonly Color ScoringRedDeep = new(0.70f, 0.10f, 0.12f);
    /// <summary>The score screen's card: the darkest foot and the lit top of its navy face.</summary>
    public static readonly Color ScoreScreenNavyDeep = new(0.05f, 0.07f, 0.15f);
    public static readonly Color ScoreScreenNavyLight = new(0.17f, 0.24f, 0.40f);
    /// <summary>The power-up cards' lit face, bluer than <see cref="NavyLight"/>, and the warmer gold of their icons.</summary>
    public static readonly Color PowerUpNavyLight = new(0.17f, 0.24f, 0.42f);
    public static readonly Color PowerUpGoldDeep = new(0.85f, 0.52f, 0.08f);
}
