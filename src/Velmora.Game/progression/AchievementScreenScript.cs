using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;

namespace Velmora.Game.progression;

/// <summary>
/// The trophy page: every achievement with its icon (or a lock while not earned), the number earned and
/// the best score ever. Tapping an entry zooms a copy of it to the middle of the screen with its
/// description; the next tap anywhere sends it back.
/// </summary>
public class AchievementScreenScript : Component
{
    public List<Achievement> Achievements = new();
    /// <summary>One entry: an image and a button at its root, one child holding the label.</summary>
    public SceneObject? achievementPrefab;
    public Transform? contentPanel;
    public Sprite? achivementlocked;
    /// <summary>Seconds of every zoom tween.</summary>
    public float animationDuration = 0.5f;
    public Transform? canvas;
    public SceneObject? clonedAchievement, clonedAchievementDetails;
    public Vector3 originalPosition, originalScale;
    public bool canZoomOut;
    public CanvasGroup? achinfo;
    /// <summary>The detail panel: a canvas group, its child 0 a text label.</summary>
    public SceneObject? achievementDetails;
    public AudioSource? audiosoo;
    public AudioClip? zoomSound;
    public Text? HighScoreText, TrophiesTextt;
    public int TrophiesNumber;

    protected override void OnShown() => Build();

    /// <summary>Makes the grid anew from the stored achievements.</summary>
    public void Build()
    {
        if (contentPanel != null)
            foreach (var child in contentPanel.Children.ToArray()) SceneObject.Destroy(child.SceneObject);
        TrophiesNumber = 0;
        foreach (var a in Achievements)
        {
            bool earned = a.IsEarned;
            if (earned) TrophiesNumber++;
            if (achievementPrefab == null || contentPanel == null) continue;
            var entry = SceneObject.Instantiate(achievementPrefab, contentPanel);
            entry.SetActive(true);
            if (entry.GetComponentInChildren<Text>(true) is { } label) label.Value = a.Title;
            var image = entry.GetComponent<Image>();
            if (image != null) image.Sprite = earned ? a.Icon : achivementlocked;
            var achievement = a;
            if (entry.GetComponent<Button>() is { } button && image != null)
                button.OnClick.AddListener(() => OnAchievementClicked(achievement, image));
        }
        if (TrophiesTextt != null) TrophiesTextt.Value = TrophiesNumber.ToString(CultureInfo.InvariantCulture) + " / " + Achievements.Count.ToString(CultureInfo.InvariantCulture);
        if (HighScoreText != null) HighScoreText.Value = StoredKeys.BestScoreAllTime.Get().ToString("N0", CultureInfo.CurrentCulture);
    }

    /// <summary>Zooms a copy of the tapped entry to the screen's middle with its description; ignored while a copy is up.</summary>
    public void OnAchievementClicked(Achievement achievement, Image iconImage)
    {
        if (canZoomOut || clonedAchievement != null || iconImage == null || canvas == null) return;
        Play();
        Log.Info("Achievement clicked: " + achievement.Title);
        Log.Info("Achievement clicked: " + achievement.Subtitle);

        var source = iconImage.SceneObject;
        var copy = SceneObject.Instantiate(source, canvas);
        copy.SetActive(true);
        // the copy is a picture, not a control: its button is switched off (a disabled one would dim it)
        foreach (var b in copy.GetComponentsInChildren<Button>(true)) b.Enabled = false;
        clonedAchievement = copy;
        if (achievementDetails != null)
        {
            var details = SceneObject.Instantiate(achievementDetails, copy.Transform);
            details.SetActive(true);
            clonedAchievementDetails = details;
            if (details.Transform.Children.Count > 0 && details.Transform.Children[0].SceneObject.GetComponent<Text>() is { } text)
                text.Value = achievement.Subtitle;
            if (details.GetComponent<CanvasGroup>() is { } g) g.Alpha = 0;
            details.Transform.LocalScale = Vector3.Zero;
        }

        if (source.RectTransform is { } from && copy.RectTransform is { } to)
        {
            to.AnchorMin = from.AnchorMin;
            to.AnchorMax = from.AnchorMax;
            to.Pivot = from.Pivot;
            to.SizeDelta = from.Rect.Size;
            to.AnchoredPosition = from.AnchoredPosition;
        }
        copy.Transform.Position = source.Transform.Position;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        originalPosition = copy.Transform.Position;
        originalScale = copy.Transform.LocalScale;

        if (achinfo != null)
        {
            achinfo.SceneObject.SetActive(true);
            achinfo.DoFade(1, animationDuration);
        }
        if (clonedAchievementDetails != null)
        {
            clonedAchievementDetails.Transform.DoScale(1, animationDuration).SetEase(Ease.OutQuad);
            clonedAchievementDetails.GetComponent<CanvasGroup>()?.DoFade(1, animationDuration).SetEase(Ease.OutQuad);
        }
        var centre = new Vector3(MathF.Floor(Screen.Width / 2f), MathF.Floor(Screen.Height / 2f), 0);
        copy.Transform.DoMove(centre, animationDuration).SetEase(Ease.OutQuad);
        Tweens.To(() => copy.Transform.LocalScale, v => copy.Transform.LocalScale = v, originalScale * 2, animationDuration)
            .SetEase(Ease.OutQuad).SetTarget(copy.Transform).OnComplete(() => canZoomOut = true);
    }

    protected override void OnFrame()
    {
        if (canZoomOut && clonedAchievement != null && Runtime.Current.Input is { PointerDown: true } or { ContinueDown: true }) ZoomOut();
    }

    /// <summary>Sends the zoomed copy back to its entry and removes it.</summary>
    public void ZoomOut()
    {
        if (!canZoomOut || clonedAchievement == null) return;
        canZoomOut = false;
        Play();
        var copy = clonedAchievement;
        achinfo?.DoFade(0, animationDuration);
        if (copy.Transform.Children.Count > 1 && copy.Transform.Children[1].SceneObject is { } details)
        {
            details.GetComponent<CanvasGroup>()?.DoFade(0, animationDuration).SetEase(Ease.OutQuad);
            details.Transform.DoScale(0, animationDuration).SetEase(Ease.OutQuad);
        }
        copy.Transform.DoMove(originalPosition, animationDuration).SetEase(Ease.OutQuad);
        Tweens.To(() => copy.Transform.LocalScale, v => copy.Transform.LocalScale = v, originalScale, animationDuration)
            .SetEase(Ease.OutQuad).SetTarget(copy.Transform).OnComplete(() =>
            {
                SceneObject.Destroy(copy);
                clonedAchievement = null;
                clonedAchievementDetails = null;
                achinfo?.SceneObject.SetActive(false);
            });
    }

    protected override void OnHidden()
    {
        if (clonedAchievement != null) SceneObject.Destroy(clonedAchievement);
        clonedAchievement = clonedAchievementDetails = null;
        canZoomOut = false;
        if (achinfo != null) { achinfo.Alpha = 0; achinfo.SceneObject.SetActive(false); }
    }

    void Play()
    {
        if (audiosoo != null && zoomSound != null && !audiosoo.IsDestroyed) audiosoo.PlayOneShot(zoomSound);
    }
}
