using Velmora.Engine;

namespace Velmora.Game.frontend;

/// <summary>
/// Keeps the leaderboard screen and the menu's bottom bar in step when the screen is one of the bar's
/// pages: choosing the page opens the screen (with fresh data), leaving it closes the screen at once,
/// opening the screen from elsewhere (a deep link) moves the bar to its page, and its close button
/// takes the player home.
/// </summary>
public sealed class LeaderboardPage : Component
{
    public LeaderboardTop? board;
    public NavigationBar? nav;
    /// <summary>The bar's index of this page and of the home page; found on the first frame when negative.</summary>
    public int pageIndex = -1, homeIndex = -1;

    protected override void OnFirstFrame()
    {
        nav ??= SceneObject.FindFirstOfType<NavigationBar>();
        if (board == null || nav == null) return;
        if (pageIndex < 0) pageIndex = Array.FindIndex(nav.panels, p => p != null && IsUnder(board.Transform, p));
        if (pageIndex < 0) { Log.Warning("[LeaderboardPage] The leaderboard is not on a page of the bar"); return; }
        nav.Switched += OnSwitched;
        board.Opened += OnOpened;
        board.Closed += OnClosed;
        if (nav.activeButtonIndex == pageIndex && !board.IsOpen) board.ShowInfo();
    }

    // the screen may open (a launch link) before the bar has set itself up: follow once it has
    protected override void OnFrame()
    {
        if (board != null && board.IsOpen && pageIndex >= 0) OnOpened();
    }

    protected override void OnDestroyed()
    {
        if (nav != null) nav.Switched -= OnSwitched;
        if (board != null)
        {
            board.Opened -= OnOpened;
            board.Closed -= OnClosed;
        }
    }

    static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    void OnSwitched(int index)
    {
        if (board == null) return;
        if (index == pageIndex && !board.IsOpen)
        {
            board.Reload();
            board.ShowInfo();
        }
        else if (index != pageIndex && board.IsOpen) board.ResetClosed();
    }

    void OnOpened()
    {
        if (nav != null && nav.IsWired && nav.activeButtonIndex != pageIndex) nav.OnNavButtonClicked(pageIndex);
    }

    void OnClosed()
    {
        if (nav != null && nav.IsWired && nav.activeButtonIndex == pageIndex && homeIndex >= 0) nav.OnNavButtonClicked(homeIndex);
    }
}
