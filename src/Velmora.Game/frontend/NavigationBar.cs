using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Audio;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;
using Velmora.Services.Haptics;

namespace Velmora.Game.frontend;

/// <summary>
/// The menu's bottom bar: one button per page, the pages side by side in a row. Choosing a button
/// slides the row so its page is centred, widens that button and narrows the others, lifts and enlarges
/// its logo and shows its label, and moves the highlight onto it. Each button's child 0 is its logo and
/// child 1 its label; a horizontal layout on the bar lays the buttons out by their preferred widths.
/// </summary>
public class NavigationBar : Component
{
    public Button[] navButtons = [];
    public float activeWidthMultiplier = 2f;
    public float negativeActiveWidthMultiplier = 0.5f;
    /// <summary>Seconds of the logo and page animations; the widths take half of it.</summary>
    public float animationDuration = 0.5f;
    /// <summary>The width the buttons share, in the bar's canvas units (taken on the first frame).</summary>
    public float screenWidth;
    public int activeButtonIndex = 2;
    public float logoscalefactor = 1.3f;
    public float logoYOffset = 30f;
    public float originalY;
    public Image? indicator;
    public Canvas? canvas;
    public RectTransform? activeButtonRect;
    /// <summary>Haptic clip played on a switch.</summary>
    public string pressui = "ui_press";
    public RectTransform[] panels = [];
    public float Panelspacing;
    public AudioSource? audioSource;
    public float panelWidth;

    /// <summary>Raised after a switch with the new button's index.</summary>
    public event Action<int>? Switched;

    /// <summary>True once the bar was set up with matching pages and buttons.</summary>
    public bool IsWired { get; private set; }

    readonly object slideId = new(), widthId = new(), indicatorId = new();

    protected override void OnFirstFrame()
    {
        Application.TargetFrameRate = 60;
        canvas = GetComponentInParent<Canvas>();
        // The buttons share the bar's own width: on any screen they then fill the bar.
        screenWidth = Transform is RectTransform bar && bar.Rect.Width > 0 ? bar.Rect.Width : Runtime.Current.ScreenWidth;
        if (navButtons.Length > 0 && navButtons[0] != null && navButtons[0].Transform.ChildCount > 0 &&
            navButtons[0].Transform.GetChild(0) is RectTransform firstLogo)
            originalY = firstLogo.AnchoredPosition.Y;

        if (panels.Length == 0)
        {
            Log.Error("No panels assigned!");
            return;
        }
        LayOutPanels();

        if (Transform.ChildCount != navButtons.Length)
        {
            Log.Error("The number of navButtons does not match the number of children in the Horizontal Layout Group.");
            return;
        }
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            var button = child.GetComponent<Button>();
            if (button == null) { Log.Error($"Child {i} of the navigation bar has no button"); continue; }
            navButtons[i] = button;
            child.GetOrAddComponent<LayoutElement>();
            int index = i;
            button.OnClick.AddListener(() => OnNavButtonClicked(index));
        }
        IsWired = true;

        if (activeButtonIndex >= 0 && activeButtonIndex < navButtons.Length) SetActiveButton(activeButtonIndex);
        else AdjustButtonWidths(4);
    }

    protected override void OnFrame()
    {
        // The layout moves the buttons after the width tweens have run: once they rest, so does the highlight.
        if (!IsWired || indicator == null || activeButtonRect == null) return;
        if (Tweens.IsTweening(widthId) || Tweens.IsTweening(indicatorId)) return;
        if (IndicatorTarget() is { } target && indicator.Transform is RectTransform ind && Vector2.Distance(ind.AnchoredPosition, target) > 0.5f)
            ind.AnchoredPosition = target;
    }

    /// <summary>Lays the pages out in a centred row, one page width plus the spacing apart.</summary>
    void LayOutPanels()
    {
        int n = panels.Length;
        panelWidth = panels[0].Rect.Width;
        float w = panelWidth, s = Panelspacing;
        panels[0].AnchoredPosition = new Vector2(w / 2 - (w * n + s * (n - 1)) / 2, 0);
        for (int i = 0; i + 1 < n; i++)
            panels[i + 1].AnchoredPosition = new Vector2(panels[i].AnchoredPosition.X + w + s, 0);
    }

    /// <summary>A button's click: a switch with sound and haptic, unless it is the chosen one.</summary>
    public void OnNavButtonClicked(int index)
    {
        if (index == activeButtonIndex) return;
        if (audioSource != null && audioSource.Clip != null) audioSource.PlayOneShot(audioSource.Clip);
        Haptics.Play(pressui);
        SetActiveButton(index);
    }

    /// <summary>Makes button <paramref name="index"/> the chosen one.</summary>
    public void SetActiveButton(int index)
    {
        if (index < 0 || index >= navButtons.Length) { Log.Warning($"NavigationBar: no button {index}"); return; }
        AdjustButtonWidths(index);
        activeButtonIndex = index;
        activeButtonRect = navButtons[index].Transform as RectTransform;
        ScaleLogo(index);
        UpdateIndicatorPosition(1f);
        SlidePanels(index);
        Switched?.Invoke(index);
    }

    /// <summary>The chosen and the other buttons' widths for <paramref name="count"/> buttons sharing <paramref name="width"/>.</summary>
    public static (float Active, float Other) ButtonWidths(float width, int count, float active, float other)
    {
        if (count <= 0) return (0, 0);
        // Four parts to one with the defaults; together they fill the width.
        float unit = width / (active + other * (count - 1));
        return (active * unit, other * unit);
    }

    public void AdjustButtonWidths(int activeIndex)
    {
        var (active, other) = ButtonWidths(screenWidth, navButtons.Length, activeWidthMultiplier, negativeActiveWidthMultiplier);
        Tweens.Kill(widthId);
        for (int i = 0; i < navButtons.Length; i++)
        {
            if (navButtons[i] == null) continue;
            var element = navButtons[i].SceneObject.GetOrAddComponent<LayoutElement>();
            if (element.PreferredWidth < 0) element.PreferredWidth = other;
            element.DoPreferredWidth(i == activeIndex ? active : other, animationDuration * 0.5f)
                .SetEase(Ease.OutExpo)
                .SetId(widthId)
                .OnComplete(() =>
                {
                    UpdateIndicatorPosition(1f);
                    adjustindicatorsize();
                });
        }
    }

    public void ScaleLogo(int activeIndex)
    {
        for (int i = 0; i < navButtons.Length; i++)
        {
            var button = navButtons[i];
            if (button == null) continue;
            if (button.Transform.ChildCount < 1 || button.Transform.GetChild(0) is not RectTransform logo)
            {
                Log.Error("Logo image not found as a child of button " + i);
                continue;
            }
            if (button.Transform.ChildCount < 2)
            {
                Log.Error("Label not found as a child of button " + i);
                continue;
            }
            var label = button.Transform.GetChild(1).SceneObject;
            bool chosen = i == activeIndex;
            label.SetActive(chosen);
            Tweens.Kill(logo);
            logo.DoScale(chosen ? logoscalefactor : 1f, animationDuration).SetEase(Ease.OutExpo);
            logo.DoAnchorPosY(chosen ? logoYOffset : originalY, animationDuration).SetEase(Ease.OutBack);
        }
    }

    /// <summary>Moves the highlight to the chosen button over <paramref name="animationstime"/> seconds.</summary>
    public void UpdateIndicatorPosition(float animationstime)
    {
        if (IndicatorTarget() is not { } target || indicator!.Transform is not RectTransform ind) return;
        Tweens.Kill(indicatorId);
        ind.DoAnchorPos(target, animationstime).SetEase(Ease.OutExpo).SetId(indicatorId);
    }

    /// <summary>The highlight's anchored position under the chosen button's centre; it slides along the bar.</summary>
    Vector2? IndicatorTarget()
    {
        if (indicator == null || activeButtonRect == null || indicator.Transform is not RectTransform ind) return null;
        if (ind.Parent is not RectTransform parent) return null;
        var local = parent.ScreenToLocal(activeButtonRect.ScreenRect.Center);
        // The local point is relative to the parent's pivot; anchored positions are relative to the anchor.
        var anchorRef = parent.Rect.Min + parent.Rect.Size * (ind.AnchorMin + (ind.AnchorMax - ind.AnchorMin) * ind.Pivot);
        return new Vector2((local - anchorRef).X, ind.AnchoredPosition.Y);
    }

    /// <summary>The highlight takes the chosen button's width.</summary>
    public void adjustindicatorsize()
    {
        if (indicator == null || activeButtonRect == null || indicator.Transform is not RectTransform ind) return;
        // The layout applies the widths after the tweens: the chosen button's own width is its preferred one.
        float width = activeButtonRect.SceneObject.GetComponent<LayoutElement>() is { PreferredWidth: > 0 } e ? e.PreferredWidth : activeButtonRect.Rect.Width;
        ind.SizeDelta = new Vector2(width, ind.SizeDelta.Y);
    }

    /// <summary>Slides every page so page <paramref name="index"/> ends centred, from wherever the pages are now.</summary>
    public void SlidePanels(int index)
    {
        if (index < 0 || index >= panels.Length) return;
        float x = panels[index].AnchoredPosition.X;
        Tweens.Kill(slideId);
        foreach (var p in panels)
            p.DoAnchorPosX(p.AnchoredPosition.X - x, animationDuration).SetEase(Ease.OutExpo).SetId(slideId);
    }
}
