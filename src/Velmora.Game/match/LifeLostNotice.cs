using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game.match;

/// <summary>Why a shot cost a cue-ball life.</summary>
public enum LifeLossReason
{
    /// <summary>The cue ball struck a ball but nothing dropped.</summary>
    NoBallPotted,
    /// <summary>The cue ball went into a pocket.</summary>
    CueBallPotted,
    /// <summary>The cue ball touched no object ball.</summary>
    NoBallTouched,
}

/// <summary>
/// A short notice over the table when a shot costs a life, saying why: it pops in, holds and fades out
/// (<see cref="Seconds"/> in all, game time), without taking the pointer. A new loss restarts it.
/// </summary>
public sealed class LifeLostNotice : Component
{
    public static LifeLostNotice? instance;

    public const float InSeconds = 0.2f, HoldSeconds = 1.3f, OutSeconds = 0.35f;
    public const float Seconds = InSeconds + HoldSeconds + OutSeconds;

    /// <summary>The notice's panel; shown while the notice runs.</summary>
    public RectTransform? panel;
    public CanvasGroup? group;
    public Text? reasonText;

    float age = -1;

    /// <summary>The reason shown now; null while no notice is up.</summary>
    public LifeLossReason? Showing { get; private set; }

    /// <summary>The words for a reason.</summary>
    public static string Words(LifeLossReason reason) => reason switch
    {
        LifeLossReason.CueBallPotted => "CUE BALL POTTED",
        LifeLossReason.NoBallTouched => "NO BALL TOUCHED",
        _ => "NO BALL POTTED",
    };

    /// <summary>The reason a missed shot cost its life: a potted cue ball first, then a cue ball that touched nothing.</summary>
    public static LifeLossReason ReasonFor(bool cueBallPotted, bool touchedBall) =>
        cueBallPotted ? LifeLossReason.CueBallPotted : !touchedBall ? LifeLossReason.NoBallTouched : LifeLossReason.NoBallPotted;

    protected override void OnCreate()
    {
        instance = this;   // the newest match's notice
        panel?.SceneObject.SetActive(false);
    }

    protected override void OnDestroyed() { if (instance == this) instance = null; }

    public void Show(LifeLossReason reason)
    {
        Showing = reason;
        if (reasonText != null) reasonText.Value = Words(reason);
        age = 0;
        panel?.SceneObject.SetActive(true);
        Apply();
    }

    protected override void OnFrame()
    {
        if (age < 0) return;
        age += Engine.Timing.Time.DeltaTime;
        if (age >= Seconds)
        {
            age = -1;
            Showing = null;
            panel?.SceneObject.SetActive(false);
            return;
        }
        Apply();
    }

    void Apply()
    {
        float alpha = age < InSeconds ? age / InSeconds : age < InSeconds + HoldSeconds ? 1 : 1 - (age - InSeconds - HoldSeconds) / OutSeconds;
        if (group != null) group.Alpha = Math.Clamp(alpha, 0, 1);
        if (panel != null)
        {
            float t = Math.Clamp(age / InSeconds, 0, 1);
            float scale = 0.8f + 0.2f * Engine.Animation.EaseFunctions.Evaluate(Engine.Animation.Ease.OutBack, t);
            panel.LocalScale = new Vector3(scale, scale, 1);
        }
    }
}
