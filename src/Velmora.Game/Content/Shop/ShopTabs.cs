using Velmora.Engine;

namespace Velmora.Game.Content;

/// <summary>Shows one of the shop's lists and marks its tab.</summary>
public class ShopTabs : Component
{
    public SceneObject[] pages = [];
    public SceneObject[] marks = [];

    public int Current { get; private set; }

    public void Show(int index)
    {
        Current = index;
        for (int i = 0; i < pages.Length; i++) pages[i].SetActive(i == index);
        for (int i = 0; i < marks.Length; i++) marks[i].SetActive(i == index);
    }
}
