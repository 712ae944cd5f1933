using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;
using Velmora.Services.Leaderboard;

namespace Velmora.Game.frontend;

/// <summary>
/// The leaderboard screen: signs in anonymously, shows the top entries (medals for the first three),
/// the player's own row (highlighted in the list, or in its own slot below when outside it), scrolls
/// smoothly to that row, and counts down to the season's end. Its data loads each time it is shown;
/// <see cref="ShowInfo"/> and <see cref="HideInfo"/> only animate.
/// </summary>
public sealed class LeaderboardTop : Component
{
    public const string Environment = "production";

    /// <summary>The screen in the current scene, or null.</summary>
    public static LeaderboardTop? Instance { get; private set; }

    /// <summary>When the season ends (UTC); a setting, so a new season needs no new build.</summary>
    public static DateTime SeasonEndUtc { get; set; } = new(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The current UTC time; the system clock unless a test sets it.</summary>
    public static Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    public Transform? content;
    public LeaderboardRow? rowPrefab;
    public string leaderboardId = "Velmora_Live";
    public Transform? myRowContainer;
    public LeaderboardRow? myRowPrefab;
    public int topLimit = 30;
    public ScrollRect? scrollRect;
    public float scrollDuration = 0.35f;
    public string? _myPlayerId;
    public LeaderboardRow? _myTopRowInstance;
    public CanvasGroup? Screen;
    public Button? closebutton;
    public CanvasGroup? MainmenuCanvas;
    public Transform[] childObjects2 = [];
    public float animationDuration = 0.5f;
    public float delayBetweenItems;
    public GraphicRaycaster? raycatt;
    public Text? countdownText;
    /// <summary>Shown in the own row's slot while the player has no score on the board; optional.</summary>
    public SceneObject? noScoreHint;

    // each load counts; an answer for an older load is dropped
    int loadGeneration;
    Routine? scrolling;

    /// <summary>The player's row in its own slot, when the player is outside the list.</summary>
    public LeaderboardRow? MyRowInSlot { get; private set; }

    /// <summary>True while a load is waiting for the service.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>True from <see cref="ShowInfo"/> until <see cref="HideInfo"/> or <see cref="ResetClosed"/>.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Raised by <see cref="ShowInfo"/> and <see cref="HideInfo"/>, so a menu holding the screen as a page can follow.</summary>
    public event Action? Opened, Closed;

    protected override void OnCreate()
    {
        Instance = this;
        if (Screen != null) Screen.Alpha = 0;
        foreach (var t in childObjects2)
            if (t != null && t != Screen?.Transform) t.LocalScale = Vector3.Zero;
        // a scroll view under a parent of zero scale measures nothing and would fling its content
        if (scrollRect != null && childObjects2.Length > 0) scrollRect.Enabled = false;
        ShowCountdown();
    }

    protected override void OnShown() => Reload();

    /// <summary>Loads the board anew (as each showing does) and brings the countdown up to date.</summary>
    public void Reload()
    {
        ShowCountdown();
        _ = Load();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    // ----- season countdown -----

    /// <summary>"Time Remaining : 3d 05h" before the season's end, "Season ended" from then on.</summary>
    public static string CountdownText(DateTime nowUtc, DateTime endUtc)
    {
        var left = endUtc - nowUtc;
        if (left <= TimeSpan.Zero) return "Season ended";
        return string.Format(CultureInfo.InvariantCulture, "Time Remaining : {0}d {1:00}h", (long)Math.Floor(left.TotalDays), left.Hours);
    }

    string? countdownShown;

    void ShowCountdown()
    {
        var end = SeasonEndUtc;
        var text = CountdownText(UtcNow(), end);
        if (countdownText != null) countdownText.Value = text;
        if (text == countdownShown) return;
        countdownShown = text;
        Log.Info(text == "Season ended"
            ? "[LeaderboardTop] The season ended on " + end.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " UTC"
            : "[LeaderboardTop] " + text);
    }

    // ----- loading -----

    async Task Load()
    {
        var service = LeaderboardService.Current;
        if (service == null)
        {
            Log.Warning("[LeaderboardTop] No leaderboard service is set up; the list stays empty");
            return;
        }
        int generation = ++loadGeneration;
        IsLoading = true;
        try
        {
            try
            {
                if (!service.IsInitialized) await service.InitializeAsync(Environment).OnMainThread(service);
                if (!service.IsSignedIn) await service.SignInAnonymouslyAsync().OnMainThread(service);
                Log.Info("[LeaderboardTop] Project " + service.ProjectId + ", environment " + service.Environment + ", player " + service.PlayerId);
            }
            catch (Exception ex)
            {
                Log.Error("[LeaderboardTop] Sign-in failed: " + ex.Message);
                return;
            }
            if (!Current(generation)) return;
            _myPlayerId = service.PlayerId;
            await LoadTop30(service, generation);
        }
        finally
        {
            if (generation == loadGeneration) IsLoading = false;
        }
    }

    bool Current(int generation) => generation == loadGeneration && this.IsAlive();

    /// <summary>Loads the top entries and, when the player is not among them, the player's own row.</summary>
    public Task LoadTop30() => LeaderboardService.Current is { } s ? LoadTop30(s, ++loadGeneration) : Task.CompletedTask;

    async Task LoadTop30(ILeaderboardService service, int generation)
    {
        bool found;
        try
        {
            var page = await service.GetScoresAsync(leaderboardId, topLimit).OnMainThread(service);
            if (!Current(generation)) return;
            ClearRows();
            found = RenderTop(page.Results);
        }
        catch (Exception ex)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Failed to load leaderboard: {0}", ex.Message));
            return;
        }
        if (!found && myRowContainer != null)
        {
            try
            {
                var mine = await service.GetPlayerScoreAsync(leaderboardId).OnMainThread(service);
                if (!Current(generation)) return;
                RenderMyRow(mine);
            }
            catch (Exception) { /* a player without a score has no row of their own */ }
        }
        noScoreHint?.SetActive(_myTopRowInstance == null && MyRowInSlot == null);
        Log.Info("[LeaderboardTop] Rendering finished!");
    }

    /// <summary>Removes the list's rows and the player's own row, so a reload neither doubles nor keeps a destroyed row.</summary>
    void ClearRows()
    {
        _myTopRowInstance = null;
        MyRowInSlot = null;
        if (content != null)
            foreach (var child in content.Children.ToArray()) SceneObject.DestroyImmediate(child.SceneObject);
        if (myRowContainer != null)
            foreach (var child in myRowContainer.Children.ToArray())
                if (child.SceneObject.GetComponent<LeaderboardRow>() != null) SceneObject.DestroyImmediate(child.SceneObject);
    }

    /// <summary>Makes a row for each entry in order; true when the player's own entry was among them.</summary>
    public bool RenderTop(IReadOnlyList<LeaderboardEntry> entries)
    {
        bool found = false;
        if (rowPrefab == null || content == null) return false;
        foreach (var e in entries)
        {
            var row = MakeRow(rowPrefab, content, e);
            bool mine = _myPlayerId != null && e.PlayerId == _myPlayerId;
            row.SetHighlighted(mine);
            if (mine)
            {
                _myTopRowInstance = row;
                found = true;
            }
        }
        if (content is RectTransform rt) LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
        return found;
    }

    /// <summary>The player's own row in its slot below the list, highlighted, with the real rank.</summary>
    public void RenderMyRow(LeaderboardEntry entry)
    {
        var prefab = myRowPrefab ?? rowPrefab;
        if (prefab == null || myRowContainer == null) return;
        var row = MakeRow(prefab, myRowContainer, entry);
        row.SetHighlighted(true);
        MyRowInSlot = row;
    }

    static LeaderboardRow MakeRow(LeaderboardRow prefab, Transform parent, LeaderboardEntry e)
    {
        var row = SceneObject.Instantiate(prefab, parent);
        row.SceneObject.SetActive(true);
        var shown = string.IsNullOrEmpty(e.PlayerName) ? Abbrev(e.PlayerId) : PrettyName(e.PlayerName);
        row.Bind(e.Rank + 1L, shown, (long)Math.Round(e.Score));
        return row;
    }

    /// <summary>The name without its "#" discriminator; a name whose only "#" is its first character stays whole.</summary>
    public static string PrettyName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        int hash = name.LastIndexOf('#');
        return hash > 0 ? name[..hash] : name;
    }

    /// <summary>"Player" for no id, else the id's first six characters.</summary>
    public static string Abbrev(string? id)
    {
        if (string.IsNullOrEmpty(id)) return "Player";
        return id.Length > 6 ? id[..6] : id;
    }

    // ----- opening and closing -----

    public void ShowInfo()
    {
        IsOpen = true;
        if (closebutton != null)
        {
            closebutton.Interactable = false;
            StartRoutine(AfterRealSeconds(1f, enableclosebutton));
        }
        if (Screen != null)
        {
            Screen.SceneObject.SetActive(true);
            Screen.DoFade(1, 0.2f);
        }
        if (MainmenuCanvas != null)
        {
            var menu = MainmenuCanvas;
            menu.DoFade(0, 0.2f).OnComplete(() => menu.SceneObject.SetActive(false));
        }
        float popIn = 0;
        for (int i = 0; i < childObjects2.Length; i++)
        {
            var t = childObjects2[i];
            if (t == null || t == Transform) continue;
            t.DoScale(Vector3.One, animationDuration).SetEase(Ease.OutBack).SetDelay(i * delayBetweenItems);
            popIn = i * delayBetweenItems + animationDuration;
        }
        // the list holds still while it grows from nothing, and opens at its top
        if (scrollRect != null && popIn > 0)
        {
            var sr = scrollRect;
            sr.Enabled = false;
            StartRoutine(AfterRealSeconds(popIn, () =>
            {
                sr.StopMovement();
                sr.Enabled = true;
                sr.VerticalNormalizedPosition = 1;
            }));
        }
        StartRoutine(AfterRealSeconds(1f, ScrollToMyRow));
        Opened?.Invoke();
    }

    public void HideInfo()
    {
        IsOpen = false;
        if (raycatt != null) raycatt.Enabled = false;
        if (scrollRect != null) scrollRect.Enabled = false;
        if (closebutton != null) closebutton.Interactable = false;
        for (int i = childObjects2.Length - 1, k = 0; i >= 0; i--, k++)
        {
            var t = childObjects2[i];
            if (t == null || t == Screen?.Transform) continue;
            t.DoScale(Vector3.Zero, animationDuration * 0.5f).SetEase(Ease.Linear).SetDelay(k * delayBetweenItems * 0.5f);
        }
        Screen?.DoFade(0, 0.3f).SetDelay(0.5f);
        var screen = Screen;
        var ray = raycatt;
        if (MainmenuCanvas != null)
        {
            MainmenuCanvas.SceneObject.SetActive(true);
            MainmenuCanvas.DoFade(1, 0.3f).SetDelay(0.5f).OnComplete(() =>
            {
                screen?.SceneObject.SetActive(false);
                if (ray != null) ray.Enabled = true;
            });
        }
        else if (ray != null) StartRoutine(AfterRealSeconds(0.8f, () => ray.Enabled = true));
        Closed?.Invoke();
    }

    /// <summary>Puts the screen back to its closed state at once (the menu moved to another page).</summary>
    public void ResetClosed()
    {
        IsOpen = false;
        StopAllRoutines();
        scrolling = null;
        if (Screen != null)
        {
            Tweens.Kill(Screen);
            Screen.Alpha = 0;
        }
        foreach (var t in childObjects2)
        {
            if (t == null || t == Screen?.Transform) continue;
            Tweens.Kill(t);
            t.LocalScale = Vector3.Zero;
        }
        if (scrollRect != null) scrollRect.Enabled = false;
        if (raycatt != null) raycatt.Enabled = true;
    }

    public void enableclosebutton()
    {
        if (closebutton != null) closebutton.Interactable = true;
    }

    static IEnumerator AfterRealSeconds(float seconds, Action then)
    {
        yield return new WaitForSecondsRealtime(seconds);
        then();
    }

    // ----- scrolling to the player's row -----

    public void ScrollToMyRow()
    {
        if (!_myTopRowInstance.IsAlive() || scrollRect == null)
        {
            Log.Info("My row is not available in the top leaderboard.");
            return;
        }
        StopRoutine(scrolling);
        scrolling = StartRoutine(ScrollRoutine());
    }

    IEnumerator ScrollRoutine()
    {
        yield return null;
        Canvas.ForceUpdateCanvases();
        var row = _myTopRowInstance;
        var sr = scrollRect;
        if (!row.IsAlive() || sr == null || content is not RectTransform contentRT || sr.Viewport == null) yield break;
        float target = ComputeVerticalNormalizedPosition(sr, contentRT, (RectTransform)row!.Transform);
        float start = sr.VerticalNormalizedPosition;
        if (scrollDuration <= 0.01f)
        {
            sr.VerticalNormalizedPosition = target;
            yield break;
        }
        for (float t = 0; t < scrollDuration;)
        {
            t += Time.UnscaledDeltaTime;
            float p = Math.Clamp(t / scrollDuration, 0f, 1f);
            float eased = p * p * (3f - 2f * p);
            sr.VerticalNormalizedPosition = start + eased * (target - start);
            if (t >= scrollDuration) break;
            yield return null;
        }
        sr.VerticalNormalizedPosition = target;
    }

    /// <summary>
    /// The vertical position (1 top, 0 bottom) that brings <paramref name="targetRow"/> to the middle of the
    /// viewport, clamped to the list's ends; 1 when the whole list fits.
    /// </summary>
    public static float ComputeVerticalNormalizedPosition(ScrollRect sr, RectTransform contentRT, RectTransform targetRow)
    {
        float c = contentRT.Rect.Height;
        float v = sr.Viewport?.Rect.Height ?? 0;
        if (v >= c) return 1f;
        float y = targetRow.LocalPosition.Y, h = targetRow.Rect.Height, d = c - v;
        float o = Math.Clamp(-y - h / 2 - v / 2, 0, d);
        return Math.Clamp(1 - o / d, 0, 1);
    }
}
