using System.Numerics;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;

namespace Velmora.Game.Content;

/// <summary>Art and sound of the settings popup; its card, sliders and buttons come from <see cref="PopupKit"/>.</summary>
public static class SettingsArt
{
    /// <summary>The haptics switch: a pill with the knob right (on, green) or left (off, grey).</summary>
    public static Sprite Switch(bool on, int w = 180, int h = 90)
    {
        var p = new Pixmap(w, h);
        float r = h / 2f - 4;
        p.FillRoundedRect(2, 4, w - 4, h - 6, r, new Color(0, 0, 0, 0.35f));
        p.FillRoundedRect(2, 2, w - 4, h - 8, r, Paint.Linear(new Vector2(0, 0), new Vector2(0, h), on ? Palette.Green : Palette.Grey, on ? Palette.GreenDark : Palette.GreyDark));
        float kx = on ? w - h / 2f - 2 : h / 2f + 2;
        p.FillCircle(kx, h / 2f, r - 6, Paint.Linear(new Vector2(0, 0), new Vector2(0, h), Color.White, new Color(0.85f, 0.86f, 0.9f)));
        return SpriteFactory.FromPixmap(on ? "rc_switch_on" : "rc_switch_off", p);
    }

    static AudioClip? click;

    /// <summary>The popup's own copy of the game's button tick.</summary>
    public static AudioClip ClickClip() => click ??= Synth.ToClip("settings_click", Sounds.Click());
}
