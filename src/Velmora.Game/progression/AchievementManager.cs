using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.UI;
using Velmora.Game.match;
using Velmora.Services.Haptics;

namespace Velmora.Game.progression;

/// <summary>
/// The achievements of the score screen: at the end of a match every achievement whose conditions hold
/// and that is not yet earned (or may be earned again) is stored and pops up in a list.
/// </summary>
public class AchievementManager : Component, IScoreScreenAchievements
{
    /// <summary>One pop-up entry: an image at its root and a text label below it.</summary>
    public SceneObject? achievementPrefab;
    public Transform? contentPanel;
    public List<Achievement> Achievements = new();
    /// <summary>Haptic clip of a pop-up.</summary>
    public string AchivementHaptic = "achievement";
    public SceneObject? scrollview;

    /// <summary>The achievements that popped up in the last check.</summary>
    public List<Achievement> LastEarned { get; } = new();

    /// <summary>Checks every achievement and shows the newly earned ones.</summary>
    public void CheckAchievements()
    {
        foreach (var a in Achievements)
            if (a.IsUnlocked()) Log.Info("Achievement Unlocked: " + a.Title + " - " + a.Subtitle);
        DisplayAchievements();
    }

    /// <summary>Shows the list, emptied, and pops up each earned achievement after storing it; a check's achievements are saved in one write.</summary>
    public void DisplayAchievements() => StoredKeys.InOneWrite(Display);

    void Display()
    {
        scrollview?.SetActive(true);
        LastEarned.Clear();
        if (contentPanel != null)
            foreach (var child in contentPanel.Children.ToArray()) SceneObject.Destroy(child.SceneObject);
        foreach (var a in Achievements)
        {
            if (!a.IsUnlocked()) continue;
            var key = StoredKeys.Achievement(a.Title);
            if (!a.multipleearn && key.Get() != 0) continue;
            key.Set(1);
            LastEarned.Add(a);
            Haptics.Play(AchivementHaptic);
            if (achievementPrefab == null || contentPanel == null) continue;
            var entry = SceneObject.Instantiate(achievementPrefab, contentPanel);
            entry.SetActive(true);
            entry.Transform.LocalScale = Vector3.Zero;
            entry.Transform.DoScale(1, 0.7f).SetEase(Ease.OutBack, 2f);
            if (entry.GetComponent<Image>() is { } image) image.Sprite = a.Icon;
            if (entry.GetComponentInChildren<Text>(true) is { } label) label.Value = a.Title;
        }
    }
}
