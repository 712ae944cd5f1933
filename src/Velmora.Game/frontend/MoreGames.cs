using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Services.Web;

namespace Velmora.Game.frontend;

/// <summary>
/// The more-games page: three tiles showing three different promoted games picked at random, and a
/// strip of banners that slides on by itself every <see cref="slideDuration"/> seconds and by hand; a
/// slide by hand starts the wait again. With no banners nothing slides.
/// </summary>
public class MoreGames : Component
{
    public CanvasGroup? Screen;
    public CanvasGroup? MainmenuCanvas;
    public Transform? ContainerTransfort;
    public Transform[] childObjects = [];
    public Transform[] childObjects2 = [];
    public float delayBetweenItems = 0.05f;
    public float animationDuration = 0.5f;
    /// <summary>The slideshow strip; its children are the banners, side by side.</summary>
    public RectTransform? container;
    public float slideDuration = 3f;
    public float transitionDuration = 0.5f;
    public Button? nextButton, prevButton;
    public int currentIndex;
    /// <summary>Width of the first banner: the slide step.</summary>
    public float buttonWidth;
    public bool isPlaying = true;
    public Tween? autoSlideTween;
    public Image? more1, more2, more3;
    public string more1id = "", more2id = "", more3id = "";
    /// <summary>Tile picture of each promoted game, parallel to <see cref="moregamesids"/>.</summary>
    public Sprite[] moreimages = [];
    /// <summary>Store page addresses of the promoted games.</summary>
    public string[] moregamesids = [];
    /// <summary>Names of the promoted games, parallel to <see cref="moregamesids"/>, and the three tiles' captions.</summary>
    public string[] moretitles = [];
    public Text?[] tileTitles = [];
    public GraphicRaycaster? raycatt;
    public Button? closebutton;

    /// <summary>Source of the tile shuffle and the first banner; tests may seed it.</summary>
    public Random random = new();

    readonly object slideId = new();

    /// <summary>Banners in the strip.</summary>
    public int BannerCount => container?.ChildCount ?? 0;

    protected override void OnCreate() => AssignUniqueMoreIDs();

    protected override void OnFirstFrame() => Prepare();

    /// <summary>Opening the page (its popup shows) runs the pop-in and starts the slideshow.</summary>
    protected override void OnShown() => ShowInfo();

    bool prepared;

    /// <summary>Takes the slide step from the first banner and wires the slide buttons, once.</summary>
    void Prepare()
    {
        if (prepared) return;
        prepared = true;
        if (container == null || container.ChildCount == 0)
        {
            Log.Error("SlideshowManager: No buttons found inside the container!");
            return;
        }
        var first = container.GetChild(0) as RectTransform;
        buttonWidth = first == null ? 0 : first.Rect.Width > 0 ? first.Rect.Width : first.SizeDelta.X;
        nextButton?.OnClick.AddListener(() => OnManualSlide(+1));
        prevButton?.OnClick.AddListener(() => OnManualSlide(-1));
    }

    protected override void OnHidden() => StopAutoSlideshow();

    public void AssignUniqueMoreIDs()
    {
        if (moregamesids.Length < 3)
        {
            Log.Error("Not enough moregame IDs available");
            return;
        }
        var s = ShuffleIndices(moregamesids.Length);
        (more1id, more2id, more3id) = (moregamesids[s[0]], moregamesids[s[1]], moregamesids[s[2]]);
        var tiles = new[] { more1, more2, more3 };
        for (int k = 0; k < 3; k++)
        {
            if (tiles[k] != null && s[k] < moreimages.Length) tiles[k]!.Sprite = moreimages[s[k]];
            if (k < tileTitles.Length && tileTitles[k] != null && s[k] < moretitles.Length) tileTitles[k]!.Value = moretitles[s[k]];
        }
    }

    /// <summary>0 … n−1 in a random order (Fisher–Yates).</summary>
    public int[] ShuffleIndices(int length)
    {
        var a = Enumerable.Range(0, Math.Max(0, length)).ToArray();
        for (int i = a.Length - 1; i >= 1; i--)
        {
            int j = random.Next(i + 1);
            (a[i], a[j]) = (a[j], a[i]);
        }
        return a;
    }

    public void ShowInfo()
    {
        Prepare();
        if (closebutton != null)
        {
            closebutton.Interactable = false;
            Tweens.Delay(1f, () => { if (!IsDestroyed && closebutton != null) closebutton.Interactable = true; }, realTime: true);
        }
        if (Screen != null)
        {
            Screen.SceneObject.SetActive(true);
            Screen.DoFade(1f, 0.2f);
        }
        if (MainmenuCanvas != null) MainmenuCanvas.DoFade(0f, 0.2f).OnComplete(() => MainmenuCanvas.SceneObject.SetActive(false));
        Pop(childObjects2, Ease.OutBack);
        Pop(childObjects, Ease.Linear);
        SetRandomSlide();
        StartAutoSlideshow();
    }

    void Pop(Transform[] items, Ease ease)
    {
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i] == Transform) continue;
            items[i].LocalScale = Vector3.Zero;
            items[i].DoScale(Vector3.One, animationDuration).SetEase(ease).SetDelay(i * delayBetweenItems);
        }
    }

    public void HideInfo()
    {
        if (raycatt != null) raycatt.Enabled = false;
        if (closebutton != null) closebutton.Interactable = false;
        Shrink(childObjects, ContainerTransfort);
        Shrink(childObjects2, Screen?.Transform);
        Screen?.DoFade(0f, 0.3f).SetDelay(0.5f);
        if (MainmenuCanvas != null)
        {
            MainmenuCanvas.SceneObject.SetActive(true);
            MainmenuCanvas.DoFade(1f, 0.3f).SetDelay(0.5f).OnComplete(() =>
            {
                Screen?.SceneObject.SetActive(false);
                if (raycatt != null) raycatt.Enabled = true;
            });
        }
        StopAutoSlideshow();
    }

    void Shrink(Transform[] items, Transform? keep)
    {
        for (int i = items.Length - 1, k = 0; i >= 0; i--, k++)
        {
            if (items[i] == keep) continue;
            items[i].DoScale(Vector3.Zero, animationDuration).SetEase(Ease.Linear).SetDelay(k * delayBetweenItems * 0.5f);
        }
    }

    public void OpenMore1() => OpenAppStore(more1id);
    public void OpenMore2() => OpenAppStore(more2id);
    public void OpenMore3() => OpenAppStore(more3id);

    /// <summary>Opens a store page in the browser.</summary>
    public void OpenAppStore(string appid)
    {
        if (WebService.Current is { } web) web.Open(appid);
        else Log.Warning("More games: no browser to open " + appid);
    }

    // ----- slideshow -----

    void SetRandomSlide()
    {
        int n = BannerCount;
        if (n == 0 || container == null) return;
        currentIndex = random.Next(n);
        container.AnchoredPosition = new Vector2(-buttonWidth * currentIndex, container.AnchoredPosition.Y);
    }

    public void StartAutoSlideshow()
    {
        if (!isPlaying) return;
        StopAutoSlideshow();
        if (BannerCount < 2) return; // nothing to move to
        autoSlideTween = Tweens.Sequence().AppendInterval(slideDuration).AppendCallback(() => ChangeSlide(+1)).SetLoops(-1).SetId(slideId);
    }

    public void StopAutoSlideshow()
    {
        autoSlideTween?.Kill();
        autoSlideTween = null;
    }

    public void ToggleSlideshow()
    {
        isPlaying = !isPlaying;
        if (isPlaying) StartAutoSlideshow();
        else StopAutoSlideshow();
    }

    public void OnManualSlide(int direction)
    {
        ChangeSlide(direction);
        StartAutoSlideshow();
    }

    /// <summary>Moves <paramref name="direction"/> banners on, wrapping at both ends; with no banners, does nothing.</summary>
    public void ChangeSlide(int direction)
    {
        int n = BannerCount;
        if (n == 0 || container == null) return;
        currentIndex = ((currentIndex + direction) % n + n) % n;
        container.DoAnchorPosX(-buttonWidth * currentIndex, transitionDuration).SetEase(Ease.OutQuad).SetTarget(container);
    }
}
