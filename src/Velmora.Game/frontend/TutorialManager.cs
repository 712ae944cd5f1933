/*
 * Fades in an overlay and its backdrop, records where the moving pictures stand, and loops one
 * shared sequence over them. Hiding fades both groups out while the loop keeps running; Finish
 * then deactivates them, and ResetPictures stops the loop and writes the recorded positions back.
 * IsShown links the two paths: it is cleared before the fade, and Finish does nothing if it has
 * become true again by the time the fade ends.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.UI;

namespace Velmora.Game.frontend;

/// <summary>
/// The first-launch tutorial overlay with its looping demonstration of hands and cue: shown over a dimming
/// backdrop, hidden again with every moving picture put back where it was when the overlay opened.
/// </summary>
public class TutorialManager : Component
{
    public CanvasGroup? Tutorialcanvas;
    public CanvasGroup? FakeBGtutorial;
    public Tween? tutorialAnimation;
    public Transform? firsthand;
    public Transform? secondhand;
    public Vector3 secondhandOriginalPos;
    public RectTransform? secondcueRT;
    public Vector2 secondcueOriginalAnchoredPos;
    public float secondcueTargetY = -650f;
    public RectTransform? hand3RT;
    public Vector2 hand3OriginalAnchoredPos;
    public Transform? hand4;

    /// <summary>Anchored y the third hand moves to.</summary>
    public const float Hand3TargetY = 81.224f;

    public bool IsShown { get; private set; }

    public void showtuto() => showtutorial(Tutorialcanvas);

    public void hidetuto() => Hidetutorial(Tutorialcanvas);

    public void showtutorial(CanvasGroup? tutorial)
    {
        // Put the pictures back first when the overlay is shown again before its hiding finished.
        if (IsShown) ResetPictures();
        IsShown = true;
        foreach (var g in new[] { tutorial, FakeBGtutorial })
        {
            if (g == null) continue;
            Tweens.Kill(g);
            g.Alpha = 0;
            g.SceneObject.SetActive(true);
            g.DoFade(1f, 0.3f);
        }
        // Recorded before the animation starts, because the sequence moves these same pictures.
        if (secondhand != null) secondhandOriginalPos = secondhand.LocalPosition;
        if (secondcueRT != null) secondcueOriginalAnchoredPos = secondcueRT.AnchoredPosition;
        if (hand3RT != null) hand3OriginalAnchoredPos = hand3RT.AnchoredPosition;
        PlayTutorialAnimation();
    }

    public void PlayTutorialAnimation()
    {
        tutorialAnimation?.Kill();
        tutorialAnimation = null;
        // The swing runs from -30 to 30 degrees, so the hand is put at one end before its tween
        // starts.
        if (firsthand != null) firsthand.LocalEulerAngles = new Vector3(0, 0, -30);
        var s = Tweens.Sequence();
        const float d = 2f;
        if (firsthand != null) s.Join(firsthand.DoLocalRotate(new Vector3(0, 0, 30), d).SetEase(Ease.InOutSine));
        // This target is relative: a hand at x = 100 travels to 450, whereas the third hand and
        // the cue go to fixed anchored heights.
        if (secondhand != null) s.Join(secondhand.DoLocalMoveX(secondhand.LocalPosition.X + 350, d).SetEase(Ease.InOutSine));
        if (hand3RT != null) s.Join(hand3RT.DoAnchorPosY(Hand3TargetY, d).SetEase(Ease.InOutSine));
        if (secondcueRT != null) s.Join(secondcueRT.DoAnchorPosY(secondcueTargetY, d).SetEase(Ease.InOutSine));
        if (hand4 != null) s.Join(hand4.DoLocalRotate(new Vector3(0, 0, 180), d, RotateMode.FastBeyond360).SetEase(Ease.InOutSine));
        // The joined tweens share one start and length, so a pass takes 2 seconds and the yoyo
        // takes 2 more to return, repeating until the sequence is killed.
        s.SetLoops(-1, LoopType.Yoyo).SetTarget(this);
        tutorialAnimation = s;
    }

    public void Hidetutorial(CanvasGroup? tutorial)
    {
        if (!IsShown) return;
        IsShown = false;
        if (FakeBGtutorial != null)
        {
            Tweens.Kill(FakeBGtutorial);
            FakeBGtutorial.DoFade(0f, 0.3f);
        }
        // With no canvas there is no fade to wait for, so the backdrop is deactivated at once too.
        if (tutorial == null) { Finish(tutorial); return; }
        Tweens.Kill(tutorial);
        tutorial.DoFade(0f, 0.3f).OnComplete(() => Finish(tutorial));
    }

    void Finish(CanvasGroup? tutorial)
    {
        if (IsShown) return;   // shown again while fading out
        tutorial?.SceneObject.SetActive(false);
        FakeBGtutorial?.SceneObject.SetActive(false);
        ResetPictures();
    }

    void ResetPictures()
    {
        // Killed before the writes below, or its next step would move the pictures again.
        tutorialAnimation?.Kill();
        tutorialAnimation = null;
        if (secondhand != null) secondhand.LocalPosition = secondhandOriginalPos;
        // No rotation is recorded, so both rotating hands return to zero rotation whatever they
        // had before.
        if (firsthand != null) firsthand.LocalRotation = Quaternion.Identity;
        if (hand4 != null) hand4.LocalRotation = Quaternion.Identity;
        if (hand3RT != null) hand3RT.AnchoredPosition = hand3OriginalAnchoredPos;
        if (secondcueRT != null) secondcueRT.AnchoredPosition = secondcueOriginalAnchoredPos;
    }
}
