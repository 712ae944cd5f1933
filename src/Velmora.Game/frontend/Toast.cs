using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.UI;

namespace Velmora.Game.frontend;

/// <summary>
/// A short notice over the screen (a pill with one line of text) that fades in, stays and fades out.
/// A new notice replaces the one showing. <see cref="Show"/> finds the current scene's toast.
/// </summary>
public class Toast : Component
{
    public static Toast? instance;

    public CanvasGroup? group;
    public Text? label;
    /// <summary>Seconds a notice stays at full opacity.</summary>
    public float holdSeconds = 2.4f;

    /// <summary>The text showing now, or null.</summary>
    public string? Showing { get; private set; }

    readonly object id = new();

    protected override void OnCreate()
    {
        instance = this;
        if (group != null) { group.Alpha = 0; group.BlocksRaycasts = false; }
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Shows <paramref name="text"/> on the current scene's toast; only logged when the scene has none.</summary>
    public static void Show(string text)
    {
        Log.Info("[Notice] " + text);
        if (instance.IsAlive()) instance!.Say(text);
    }

    public void Say(string text)
    {
        Showing = text;
        if (label != null) label.Value = text;
        if (group == null) return;
        Tweens.Kill(id);
        var t = group.Transform;
        t.LocalScale = new Vector3(0.92f);
        Tweens.Sequence()
            .Append(group.DoFade(1f, 0.2f))
            .Join(t.DoScale(1f, 0.25f).SetEase(Ease.OutBack))
            .AppendInterval(holdSeconds)
            .Append(group.DoFade(0f, 0.35f))
            .AppendCallback(() => Showing = null)
            .SetId(id);
    }
}
