using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Audio;
using Velmora.Engine.UI;

namespace Velmora.Game.Content;

/// <summary>The start scene's motion: the title drops in, the button breathes, the balls turn slowly.</summary>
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

    protected override void OnFrame()
    {
        var dt = Engine.Timing.Time.DeltaTime;
        for (int i = 0; i < Balls.Count; i++)
            Balls[i].Rotation = Rot.AngleAxis(dt * (10 + 4 * (i % 3)), Vector3.UnitY) * Balls[i].Rotation;
    }

    public void PlayClick()
    {
        if (Click != null) AudioSystem.Current.PlayOneShot(Click, 0.9f, AudioMixer.Current.Sfx);
    }
}
