using Velmora.Engine.UI;
using Velmora.Game.progression;

namespace Velmora.Game.Content;

/// <summary>Where a slot shows in the menu: a page of the bottom bar, or a tile on the home page that opens a popup.</summary>
public enum SlotPlace { NavPage, HomeTile }

/// <summary>
/// One screen of the menu: its name (also the name of the page object), its title, where it shows, the
/// feature whose stored key must be 1 before it opens (null: always open), and the builder that fills
/// its page.
/// </summary>
public sealed record MenuSlot(string Name, string Title, SlotPlace Place, UnlockableFeature? LockedUntil, Action<RectTransform> Build);

/// <summary>
/// The menu's screens, in one table. A builder gets the page's rectangle (already sized: a whole page
/// between the top bar and the bottom bar, or the content area of a tile's popup) and fills it; the
/// menu adds the locked cover on top for slots that have a feature to wait for.
///
/// To plug a screen in, write <c>public static void Build(RectTransform page)</c> in
/// Content/&lt;Screen&gt;/&lt;Screen&gt;Content.cs and replace <c>MenuPlaceholder.Build</c> in its row by it, e.g.
/// <c>new("Missions", "Missions", SlotPlace.NavPage, UnlockableFeature.Missions, MissionScreenContent.Build),</c>
/// Components the page needs (managers, a <see cref="CoinManager"/> reference) are found through
/// <c>CoinManager.instance</c> and the page's own tree. The bar shows the nav pages in the order below; the
/// home page is built by the menu itself and sits in the middle.
/// </summary>
public static class MenuSlots
{
    public const string Home = "Home";

    public static readonly IReadOnlyList<MenuSlot> All =
    [
        new("Shop", "Shop", SlotPlace.NavPage, null, MenuPlaceholder.Build),
        new("Missions", "Missions", SlotPlace.NavPage, UnlockableFeature.Missions, MissionsContent.Build),
        new("Trophies", "Trophies", SlotPlace.NavPage, UnlockableFeature.Achivements, TrophiesContent.Build),
        new("Leaderboard", "Leaderboard", SlotPlace.NavPage, null, LeaderboardContent.Build),
        new("DailyRewards", "Daily Rewards", SlotPlace.HomeTile, UnlockableFeature.DailyRewards, DailyRewardsContent.Build),
        new("Spinner", "Prize Wheel", SlotPlace.HomeTile, UnlockableFeature.DailySpins, SpinnerContent.Build),
        new("CashJourney", "Cash Journey", SlotPlace.HomeTile, UnlockableFeature.CashJourney, MenuPlaceholder.Build),
        new("MoreGames", "More Games", SlotPlace.HomeTile, null, MenuPlaceholder.Build),
    ];

    /// <summary>The bar's buttons from left to right: two pages, home in the middle, two pages.</summary>
    public static IReadOnlyList<string> NavOrder { get; } = ["Shop", "Missions", Home, "Trophies", "Leaderboard"];

    /// <summary>The slot of that name, or null.</summary>
    public static MenuSlot? Find(string name)
    {
        foreach (var s in All) if (s.Name == name) return s;
        return null;
    }
}
