using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Input;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Services.Tournex.Screens;

/// <summary>
/// A one-line text field fed by the keyboard: typed characters go in as they are (quotes, emoji and
/// all), Backspace removes the last character (a whole surrogate pair), held Backspace repeats, Enter
/// submits. A press on the field gives it the focus.
/// </summary>
public sealed class TournexTextField : Component, IPointerClickHandler
{
    const float RepeatDelay = 0.45f, RepeatEvery = 0.05f, BlinkPeriod = 1.0f;

    public Text? text;
    public Text? placeholder;
    public Image? frame;
    public Image? caret;
    public Color focusedFrame = TournexArt.Cyan;
    public Color idleFrame = new(0.80f, 0.78f, 0.92f);

    /// <summary>Where the text starts inside the field (the caret follows it).</summary>
    public float textLeft = 40;

    /// <summary>The longest value, in UTF-16 units.</summary>
    public int maxLength = LocalTournex.MaxNameLength;

    string value = "";
    bool focused = true;
    bool fullLogged;
    float backspaceHeld, repeatClock, blinkClock;

    /// <summary>Raised when Enter is pressed with the focus.</summary>
    public event Action? Submitted;

    /// <summary>Raised when the value changes.</summary>
    public event Action<string>? Changed;

    public string Value
    {
        get => value;
        set
        {
            var v = Clip(value ?? "", maxLength);
            if (v == this.value) return;
            if (v.Length < this.value.Length) fullLogged = false;
            this.value = v;
            Refresh();
            Changed?.Invoke(v);
        }
    }

    public bool Focused
    {
        get => focused;
        set { focused = value; blinkClock = 0; Refresh(); }
    }

    public void OnPointerClick(PointerEventData e) => Focused = true;

    protected override void OnCreate() => Refresh();

    protected override void OnFrame()
    {
        if (!focused) return;
        var input = Runtime.Current.Input;
        float dt = Engine.Timing.Time.UnscaledDeltaTime;
        var typed = input.TypedText;
        if (typed.Length > 0)
        {
            // Said once each time the field fills up, not once per extra key.
            if (value.Length + typed.Length > maxLength && !fullLogged)
            {
                fullLogged = true;
                Log.Info("[Tournex] the name field is full; extra characters were not taken");
            }
            Value = value + typed;
        }
        if (input.GetKeyDown(Key.Backspace)) { RemoveLast(); backspaceHeld = 0; repeatClock = 0; }
        else if (input.GetKey(Key.Backspace))
        {
            backspaceHeld += dt;
            if (backspaceHeld >= RepeatDelay)
            {
                repeatClock += dt;
                while (repeatClock >= RepeatEvery) { repeatClock -= RepeatEvery; RemoveLast(); }
            }
        }
        if (input.GetKeyDown(Key.Enter)) Submitted?.Invoke();
        blinkClock = (blinkClock + dt) % BlinkPeriod;
        if (caret != null)
        {
            bool on = blinkClock < BlinkPeriod / 2;
            if (caret.SceneObject.ActiveSelf != on) caret.SceneObject.SetActive(on);
        }
    }

    void RemoveLast()
    {
        if (value.Length == 0) return;
        int cut = value.Length - 1;
        if (cut > 0 && char.IsLowSurrogate(value[cut]) && char.IsHighSurrogate(value[cut - 1])) cut--;
        Value = value[..cut];
    }

    /// <summary>Cuts a text to at most <paramref name="max"/> UTF-16 units without splitting a surrogate pair.</summary>
    public static string Clip(string s, int max)
    {
        if (s.Length <= max) return s;
        int n = Math.Max(0, max);
        if (n > 0 && char.IsHighSurrogate(s[n - 1])) n--;
        return s[..n];
    }

    void Refresh()
    {
        if (text != null) text.Value = value;
        placeholder?.SceneObject.SetActive(value.Length == 0);
        if (frame != null) frame.Color = focused ? focusedFrame : idleFrame;
        if (caret != null)
        {
            caret.SceneObject.SetActive(focused);
            var r = caret.RectTransform;
            // Empty, the caret stands just before the placeholder instead of over its first letter.
            if (r != null)
                r.AnchoredPosition = new Vector2(value.Length == 0 || text == null ? textLeft - 4 : textLeft + text.PreferredWidth + 6, r.AnchoredPosition.Y);
        }
    }
}
