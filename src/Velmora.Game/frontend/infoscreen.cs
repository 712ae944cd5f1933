#pragma warning disable CS8981 // the name the scenes use
using System.Collections;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;

namespace Velmora.Game.frontend;

/// <summary>
/// An information overlay whose elements pop in one after another; once the last has finished, the next
/// tap anywhere closes it. The screen underneath takes no touches while it is up.
/// </summary>
public class infoscreen : Component
{
    public CanvasGroup? Screen;
    public GraphicRaycaster? screencaster;
    public Transform[] childObjects = [];
    public float delayBetweenItems = 0.08f;
    public float animationDuration = 0.5f;
    public bool isWaitingForClick;

    protected override void OnCreate()
    {
        if (Screen != null) Screen.Alpha = 0;
        var all = new List<Transform>();
        Collect(Transform, all);
        childObjects = all.ToArray();
        for (int i = 1; i < childObjects.Length; i++) childObjects[i].LocalScale = Vector3.Zero;
    }

    static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        foreach (var c in t.Children) Collect(c, into);
    }

    public void ShowInfo()
    {
        SceneObject.SetActive(true);
        Screen?.DoFade(1f, 0.2f);
        ScaleChildrenToOne();
        if (screencaster != null) screencaster.Enabled = false;
    }

    public void DelayedShowInfo() => Tweens.Delay(1.2f, ShowInfo).SetTarget(this);

    public void ScaleChildrenToOne()
    {
        for (int i = 1; i < childObjects.Length; i++)
        {
            var t = childObjects[i].DoScale(Vector3.One, animationDuration).SetEase(Ease.OutBack).SetDelay(i * delayBetweenItems);
            if (i == childObjects.Length - 1) t.OnComplete(() => StartRoutine(WaitForUserClick()));
        }
        if (childObjects.Length <= 1) StartRoutine(WaitForUserClick());
    }

    public IEnumerator WaitForUserClick()
    {
        isWaitingForClick = true;
        // A press made before the last element finished is not waited for: only a new one counts.
        yield return null;
        while (Runtime.Current.Input is not { PointerDown: true } and not { ContinueDown: true }) yield return null;
        isWaitingForClick = false;
        ExecuteNextVoid();
    }

    public void ExecuteNextVoid()
    {
        if (Screen != null) Screen.Alpha = 0;
        for (int i = 1; i < childObjects.Length; i++)
        {
            Tweens.Kill(childObjects[i]);
            childObjects[i].LocalScale = Vector3.Zero;
        }
        SceneObject.SetActive(false);
        if (screencaster != null) screencaster.Enabled = true;
    }
}
