using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game.progression;

/// <summary>
/// The menu's mission page: every mission in order, done, current or locked, rebuilt each time it is
/// shown from the stored index. It must hold the same missions in the same order as <see cref="MissionManager"/>.
/// </summary>
public class MissionScreen : Component
{
    public List<Mission> Missions = new();
    public int currentMissionIndex;
    /// <summary>A row: children 0 icon, 1 title, 2 subtitle, 3 done mark, 4 current mark, 5 locked mark; a canvas group.</summary>
    public SceneObject? missionprefab;
    public Transform? contentPanel;
    /// <summary>Shows how many missions are done, when set.</summary>
    public Text? countText;

    protected override void OnShown() => Build();

    /// <summary>Makes the rows anew.</summary>
    public void Build()
    {
        if (contentPanel == null || missionprefab == null) return;
        foreach (var child in contentPanel.Children.ToArray()) SceneObject.Destroy(child.SceneObject);
        currentMissionIndex = StoredKeys.CurrentMissionIndex.Get();
        // a negative index is the start of the list; one past the end means every mission is done
        if (currentMissionIndex < 0) currentMissionIndex = 0;
        int done = 0;
        for (int i = 0; i < Missions.Count; i++)
        {
            var m = Missions[i];
            m.IsCompleted = i < currentMissionIndex;
            if (m.IsCompleted) done++;
            var row = SceneObject.Instantiate(missionprefab, contentPanel);
            row.SetActive(true);
            if (MissionManager.Child<Image>(row, 0) is { } icon) icon.Sprite = m.Icon;
            if (MissionManager.Child<Text>(row, 1) is { } title) title.Value = m.Title;
            if (MissionManager.Child<Text>(row, 2) is { } subtitle) subtitle.Value = m.Subtitle;
            MissionManager.ChildObject(row, 3)?.SetActive(m.IsCompleted);
            bool locked = i > currentMissionIndex;
            MissionManager.ChildObject(row, 4)?.SetActive(!locked && i == currentMissionIndex);
            MissionManager.ChildObject(row, 5)?.SetActive(locked);
            if (row.GetComponent<CanvasGroup>() is { } group) group.Alpha = locked ? 0.5f : 1f;
        }
        if (countText != null) countText.Value = $"{done} / {Missions.Count}";
    }
}
