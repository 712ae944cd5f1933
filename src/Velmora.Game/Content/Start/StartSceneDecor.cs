using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Audio;
using Velmora.Engine.UI;

namespace Velmora.Game.Content;

/// <summary>The start scene's motion: the title drops in, the button breathes, the balls rock gently, numbers up.</summary>
public sealed class StartSceneDecor : Component
{
    public RectTransform? Title;
    public RectTransform? Button;
    public List<Transform> Balls = new();
    public AudioClip? Click;

    protected override void OnFirstFrame()
    {
        if (Title != null)
        {
            var to = Title.AnchoredPosition;
            Title.AnchoredPosition = to + new Vector2(0, 120);
            Title.DoAnchorPos(to, 0.8f).SetEase(Ease.OutBack);
        }
        Button?.DoScale(1.05f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetDelay(0.6f);
    }

    /// <summary>Most a ball rocks either way about the vertical, in degrees: enough to look alive, little enough that its number stays upright.</summary>
    public float RockDegrees = 9;

    readonly List<Quaternion> rest = new();

    protected override void OnFrame()
    {
        if (rest.Count != Balls.Count) { rest.Clear(); foreach (var b in Balls) rest.Add(b.Rotation); }
        var t = (float)Engine.Timing.Time.GameTime;
        for (int i = 0; i < Balls.Count; i++)
            Balls[i].Rotation = Rot.AngleAxis(RockDegrees * MathF.Sin(t * (0.7f + 0.13f * (i % 4)) + i * 1.7f), Vector3.UnitY) * rest[i];
    }

    public void PlayClick()
    {
        if (Click != null) AudioSystem.Current.PlayOneShot(Click, 0.9f, AudioMixer.Current.Sfx);
    }
}
