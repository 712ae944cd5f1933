using System.Globalization;
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Raylib;
using Velmora.Engine.UI;
using Velmora.Game.shell;
using Velmora.Game.table;

namespace Velmora;

/// <summary>
/// Plays the opening of a match the way a player does, one frame at a time, by setting the runtime's
/// pointer before each frame: once the table accepts a shot it aims, sets the spin on the spin popup
/// (the spin button tapped, the dot dragged, let go), then pulls the power knob and holds it or lets it go.
/// </summary>
public sealed class ScreenshotScript
{
    /// <summary>The scene the script plays.</summary>
    public const string Scene = "game_main";
    /// <summary>Frames the script waits for any one thing before it gives up on it.</summary>
    public const int WaitFrames = 60 * 20;
    /// <summary>Frames over which a drag moves the pointer to its target.</summary>
    public const int DragFrames = 10;

    /// <summary>The aim in degrees (0 along the table's +x, 90 up the table); null keeps the match's own aim.</summary>
    public float? Aim { get; init; }
    /// <summary>The cue's offset on the ball (x side, y up) within the unit disc; null leaves the spin alone.</summary>
    public Vector2? Spin { get; init; }
    /// <summary>Leave the spin popup open (the dot held where <see cref="Spin"/> puts it).</summary>
    public bool ShowSpin { get; init; }
    /// <summary>Pull the power knob to this fraction of its travel and hold it.</summary>
    public float? Pull { get; init; }
    /// <summary>Pull the power knob to this fraction of its travel and let go.</summary>
    public float? Shoot { get; init; }

    /// <summary>True when the script does nothing.</summary>
    public bool IsEmpty => Aim == null && Spin == null && !ShowSpin && Pull == null && Shoot == null;
    /// <summary>True once every step has been played (a held pull or popup is then being held).</summary>
    public bool Done { get; private set; }
    /// <summary>What the script is doing or waiting for.</summary>
    public string Stage { get; private set; } = "not started";
    /// <summary>Set when a step could not be played; the script then stops.</summary>
    public string? Failure { get; private set; }

    IEnumerator<string>? steps;

    /// <summary>The script's options on a screenshot's command line; null and a one-line reason when they are not usable.</summary>
    public static ScreenshotScript? From(CommandLine cl, out string? error)
    {
        error = null;
        float? aim = null, pull = null, shoot = null;
        Vector2? spin = null;
        if (cl.Get("aim") is { } aimText)
        {
            if (!TryFloat(aimText, out var a)) { error = $"--aim must be a number of degrees, not '{aimText}'"; return null; }
            aim = (a % 360 + 360) % 360;
        }
        if (cl.Get("spin") is { } spinText)
        {
            var parts = spinText.Split(',');
            if (parts.Length != 2 || !TryFloat(parts[0], out var sx) || !TryFloat(parts[1], out var sy))
            { error = $"--spin must be X,Y (two numbers), not '{spinText}'"; return null; }
            if (sx * sx + sy * sy > 1.000001f) { error = $"--spin {spinText} lies outside the unit disc"; return null; }
            spin = new Vector2(sx, sy);
        }
        if (!Fraction(cl, "pull", ref pull, ref error) || !Fraction(cl, "shoot", ref shoot, ref error)) return null;
        bool showSpin = cl.Flags.Contains("show-spin");
        if (pull != null && shoot != null) { error = "--pull holds the knob and --shoot lets it go: give one of them"; return null; }
        if (showSpin && (pull != null || shoot != null)) { error = "--show-spin keeps the pointer on the spin popup: it cannot be combined with --pull or --shoot"; return null; }
        return new ScreenshotScript { Aim = aim, Spin = spin, ShowSpin = showSpin, Pull = pull, Shoot = shoot };
    }

    static bool Fraction(CommandLine cl, string name, ref float? value, ref string? error)
    {
        if (cl.Get(name) is not { } text) return true;
        if (!TryFloat(text, out var v) || !(v > 0 && v <= 1))
        {
            error = $"--{name} must be a number greater than 0 and at most 1, not '{text}'";
            return false;
        }
        value = v;
        return true;
    }

    static bool TryFloat(string s, out float v) =>
        float.TryParse(s.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    /// <summary>Runs up to <paramref name="frames"/> frames of <paramref name="host"/>, setting the input before each; returns how many ran.</summary>
    public int RunFrames(DesktopHost host, int frames)
    {
        int n = 0;
        while (n < frames)
        {
            BeforeFrame(host.Runtime);
            if (!host.Step()) break;
            n++;
        }
        return n;
    }

    /// <summary>Sets the input for the coming frame.</summary>
    public void BeforeFrame(Runtime rt)
    {
        if (Done || Failure != null) return;
        steps ??= Steps(rt).GetEnumerator();
        try
        {
            if (steps.MoveNext()) Stage = steps.Current;
            else if (Failure == null) { Done = true; Stage = "done"; }
        }
        catch (Exception ex)
        {
            Failure = $"{Stage}: {ex.Message}";
            Log.Exception(ex, "screenshot script");
        }
    }

    IEnumerable<string> Steps(Runtime rt)
    {
        var input = rt.Input;
        MainPanel? panel = null;
        var probe = new ShotBotPlayer();
        for (int i = 0; ; i++)
        {
            panel = UIManager.Instance.GetPanel<MainPanel>();
            if (panel?.controller is { } c)
            {
                probe.Attach(c);
                if (probe.IsReady) break;
            }
            if (i >= WaitFrames) { Fail("the match never accepted a shot"); yield break; }
            yield return "waiting for the table to accept a shot";
        }
        var table = panel!.controller!.gameScene!;

        if (Aim is float aim)
        {
            table.PlayerDrag(aim, false, false);
            yield return "aiming";
        }

        if (Spin != null || ShowSpin)
        {
            var button = panel.btnCircle as RectTransform;
            if (button == null) { Fail("the match screen has no spin button"); yield break; }
            var at = button.ScreenRect.Center;
            input.SetPointer(at, true);
            yield return "pressing the spin button";
            input.SetPointer(at, false);
            yield return "releasing the spin button";
            GameAim? popup = null;
            for (int i = 0; popup is not { is_anim: false }; i++)
            {
                if (i >= WaitFrames) { Fail("the spin popup never opened"); yield break; }
                popup = UIManager.Instance.GetPanel<GameAim>();
                yield return "opening the spin popup";
            }
            if (Spin is Vector2 spin && popup.img_bg is { } disc && popup.img_aim is { } dot)
            {
                float scale = ScreenScale(disc);
                var wanted = popup.center_pos + spin * popup.radiu;
                Vector2 ToScreen(Vector2 local) => disc.ScreenRect.Center + (local - disc.Rect.Center) * scale;
                var from = ToScreen(popup.center_pos);
                var to = ToScreen(wanted);
                input.SetPointer(from, true);
                yield return "pressing the spin disc";
                for (int k = 1; k <= DragFrames; k++)
                {
                    input.SetPointer(Vector2.Lerp(from, to, k / (float)DragFrames), true);
                    yield return "dragging the spin dot";
                }
                // the drag's first pixels go to its threshold: nudge until the dot sits where it should
                var pointer = to;
                for (int k = 0; k < 10 && Vector2.Distance(dot.AnchoredPosition, wanted) > 0.5f; k++)
                {
                    pointer += (wanted - dot.AnchoredPosition) * scale;
                    input.SetPointer(pointer, true);
                    yield return "placing the spin dot";
                }
                if (ShowSpin) yield break; // held open for the picture
                input.SetPointer(pointer, false);
                yield return "letting go of the spin dot";
            }
            if (ShowSpin) yield break;
            for (int i = 0; !popup.IsClosed; i++)
            {
                if (i >= WaitFrames) { Fail("the spin popup never closed"); yield break; }
                yield return "closing the spin popup";
            }
        }

        if ((Pull ?? Shoot) is float power)
        {
            var knob = panel.imgForce;
            if (knob == null) { Fail("the match screen has no power knob"); yield break; }
            float scale = ScreenScale(knob);
            var from = knob.ScreenRect.Center;
            var to = from + new Vector2(power * MainPanel.SliderTravel * scale, 0);
            input.SetPointer(from, true);
            yield return "pressing the power knob";
            for (int k = 1; k <= DragFrames; k++)
            {
                input.SetPointer(Vector2.Lerp(from, to, k / (float)DragFrames), true);
                yield return "pulling the power knob";
            }
            var pointer = to;
            for (int k = 0; k < 10 && MathF.Abs(panel.PulledFraction - power) > 0.002f; k++)
            {
                pointer.X += (power - panel.PulledFraction) * MainPanel.SliderTravel * scale;
                input.SetPointer(pointer, true);
                yield return "pulling the power knob";
            }
            if (Shoot == null) yield break; // held for the picture
            input.SetPointer(pointer, false);
            yield return "letting go of the power knob";
        }
    }

    void Fail(string why) => Failure = why;

    /// <summary>Screen pixels per canvas unit at <paramref name="rect"/>.</summary>
    static float ScreenScale(RectTransform rect)
    {
        float local = rect.Rect.Width;
        return local > 1e-4f ? rect.ScreenRect.Width / local : 1f;
    }
}
