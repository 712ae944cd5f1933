#pragma warning disable CS8981 // the name the scenes use
using Velmora.Engine;
using Velmora.Engine.Rendering;

namespace Velmora.Game.progression;

/// <summary>Lays the equipped table background ("SelectedBackgroundCover") on the cloth; background 0 is the bare table.</summary>
public class customdecal : Component
{
    /// <summary>The decal for each background id (entry 0 is never shown).</summary>
    public Sprite[] Decals = [];
    public SpriteRenderer? thisdecal;

    protected override void OnFirstFrame()
    {
        int i = StoredKeys.SelectedBackgroundCover.Get();
        if (i != 0 && (i < 0 || i >= Decals.Length))
        {
            Log.Warning($"Table background {i} has no art; the match shows the bare table");
            i = 0;
        }
        if (thisdecal == null) return;
        if (i == 0)
        {
            thisdecal.SceneObject.SetActive(false);
            return;
        }
        thisdecal.Sprite = Decals[i];
        thisdecal.SceneObject.SetActive(true);
    }
}
