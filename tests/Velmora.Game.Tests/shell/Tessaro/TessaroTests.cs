/*
 * Covers the timer, the tall-screen adjustments, the letter spacing effect and the button scale
 * effect. The timer tests need only a bare Runtime, while the others build a UiScene and place
 * elements in it with UiScene.Rect. Elements whose components need setting up are created
 * inactive, configured and then activated, because those components take their starting values
 * when they become active. Time passes only through Tick, apart from the wall-clock test, which
 * supplies its own clock.
 */
using System.Numerics;
using Tessaro;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Engine.Rendering;
using Timer = Tessaro.Timer;
using Velmora.Tests;

namespace Velmora.Game.Tests.shell;

/// <summary>A runtime with one canvas the size of the screen and the fixed-metrics font.</summary>
sealed class UiScene
{
    public readonly Runtime Rt;
    public readonly RectTransform Root;

    public UiScene(int width = 1080, int height = 1920)
    {
        // The fonts are static, so they are cleared before the runtime is built; otherwise one
        // left by an earlier test would carry over and change the text widths measured here.
        Font.Default = null!;
        Font.DefaultBold = null!;
        Rt = new Runtime(new RuntimeOptions { ScreenWidth = width, ScreenHeight = height });
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>().PixelDragThreshold = 2;
        Root = canvas.RectTransform!;
        Rt.Tick(1 / 60.0);
    }

    /// <summary>
    /// Passing active: false lets the caller add and configure components before their first
    /// activation. The position and size are written after the object is switched off, so they too
    /// are in place by then.
    /// </summary>
    public static SceneObject Rect(string name, Transform parent, Vector2 pos, Vector2 size, bool active = true)
    {
        var o = SceneObject.CreateUI(name, parent);
        if (!active) o.SetActive(false);
        o.RectTransform!.AnchoredPosition = pos;
        o.RectTransform!.SizeDelta = size;
        return o;
    }
}

public class TimerTests
{
    [Fact]
    public void Expiry_rearms_only_when_asked_and_never_on_a_stopped_timer()
    {
        var rt = new Runtime();
        var t = new Timer();
        Assert.False(t.IsExpired(true));        // never started
        // Two ticks of 0.25 s use up the 0.5 s exactly, which also shows that a timer counts as
        // expired at its limit and not only beyond it.
        t.SetTimer(0.5f);
        rt.Tick(0.25);
        Assert.False(t.IsExpired(true));
        Assert.Equal(0.25f, t.GetLeftTime(), 4);
        rt.Tick(0.25);
        Assert.True(t.IsExpired(false));
        Assert.True(t.IsExpired(true));         // still expired, and now re-armed
        Assert.False(t.IsExpired(true));
        Assert.Equal(0.5f, t.GetLeftTime(), 4);
        // Enough time passes for the re-armed timer to expire again, so the false result below is
        // due to Release and not to time still being left.
        rt.Tick(0.5);
        t.Release();
        Assert.False(t.IsExpired(true));
        Assert.False(t.IsStart());
        // The interval outlives Release: resetting starts the timer again with the full 0.5 s.
        t.ResetTimer();
        Assert.True(t.EnableCheckTime());
        Assert.Equal(0.5f, t.GetLeftTime(), 4);
    }

    [Fact]
    public void Left_time_is_never_negative_and_follows_expiry_changes()
    {
        var rt = new Runtime();
        var t = new Timer();
        t.SetTimer(1f);
        rt.Tick(0.3);
        // The plain sum would be 1 - 0.3 - 2 = -1.3 s, which is reported as 0.
        t.AddExpireTime(-2f);
        Assert.Equal(0f, t.GetLeftTime());
        Assert.True(t.IsExpired(false));
        t.ChangeInterval(3f);                   // the current expiry stays
        Assert.Equal(0f, t.GetLeftTime());
        Assert.Equal(3f, t.GetIntervalTime());
        // Only now does the new interval of 3 s take effect, so the expiry seen after ExpireNow
        // comes from that call and not from elapsed time.
        t.ResetTimer();
        t.ExpireNow();
        Assert.True(t.IsExpired(false));
        Assert.Equal(0f, t.GetLeftTime());
    }

    [Fact]
    public void Wall_clock_countdown_ignores_the_game_clock_and_clamps_at_zero()
    {
        var rt = new Runtime();
        var now = new DateTime(2024, 5, 1, 12, 0, 0);
        // The clock is a delegate over a local variable, so the test moves wall time by assigning
        // `now`, independently of Tick.
        var t = new Timer { WallClock = () => now };
        t.SetDateTimer(10f);
        // The date countdown is separate from the game-clock timer and does not start it.
        Assert.False(t.IsStart());
        rt.Tick(0.3);
        now = now.AddSeconds(4);
        Assert.Equal(6f, t.GetLeftRealTime(), 4);
        // Asking for the remaining real time also stores the clock value it was computed from.
        Assert.Equal(now, t.m_currentTime);
        // The clock now stands 4 s before the start, and the distance of 4 s again leaves 10 - 4 =
        // 6.
        now = now.AddSeconds(-8);               // clock set back: the distance counts
        Assert.Equal(6f, t.GetLeftRealTime(), 4);
        // This puts the clock 56 s past the start, well beyond the 10 s.
        now = now.AddMinutes(1);
        Assert.Equal(0f, t.GetLeftRealTime());
    }

    [Fact]
    public void Stored_callback_runs_once_on_expiry_or_every_interval_when_looping()
    {
        // The throwing callback ends up as a logged error, which has to be announced beforehand so
        // that it does not count as a stray one.
        StrayErrors.Expect("boom");
        var rt = new Runtime();
        var calls = new List<object>();
        var once = new Timer();
        once.SetTimer(0.5f, a => calls.Add(a[0]), ["once"]);
        var loop = new Timer();
        loop.SetTimer(0.5f, a => calls.Add(a[0]), ["loop"]);
        var failing = new Timer();
        failing.SetTimer(0.5f, _ => throw new InvalidOperationException("boom"), null);
        // Four ticks of 0.25 s make 1 s, so the 0.5 s interval elapses after the second and the
        // fourth. The looping timer fires both times and the single one only at the first.
        for (int i = 0; i < 4; i++)
        {
            rt.Tick(0.25);
            once.Update(false);
            loop.Update(true);
            failing.Update(false);
        }
        Assert.Equal(["once", "loop", "loop"], calls);
        Assert.False(once.IsStart());
        // An exception in the callback does not escape Update, and the timer still stops, so it
        // cannot throw again each frame.
        Assert.False(failing.IsStart());
    }
}

public class TallScreenTests
{
    [Theory]
    [InlineData(1080, 2160, false)]     // exactly twice as tall
    [InlineData(1080, 2340, true)]
    [InlineData(1080, 1920, false)]
    public void Fixes_apply_only_above_a_ratio_of_two(int w, int h, bool tall)
    {
        // The ratio is height divided by width: 2160 / 1080 is exactly 2 and stays untouched,
        // while 2340 / 1080 is about 2.17 and gets the fixes.
        var s = new UiScene(w, h);
        var height = UiScene.Rect("bar", s.Root, new Vector2(10, 300), new Vector2(400, 120), active: false);
        height.AddComponent<UIHeightFitnessForIPhoneX>();
        var pos = UiScene.Rect("title", s.Root, new Vector2(10, 300), new Vector2(400, 120), active: false);
        pos.AddComponent<UIPosFitnessForIPhoneX>().Offset = 100;
        height.SetActive(true);
        pos.SetActive(true);

        // On a tall screen the height grows by 66, from 120 to 186, and the position drops by the
        // Offset, from 300 to 200. The width and the x coordinate stay as they were.
        Assert.Equal(tall ? new Vector2(400, 186) : new Vector2(400, 120), height.RectTransform!.SizeDelta);
        Assert.Equal(tall ? new Vector2(10, 200) : new Vector2(10, 300), pos.RectTransform!.AnchoredPosition);
        var fix = pos.GetComponent<UIPosFitnessForIPhoneX>()!;
        // Both positions are worked out on every screen; the ratio only decides whether the second
        // one is applied.
        Assert.Equal(new Vector3(10, 300, 0), fix.originalPos);
        Assert.Equal(new Vector3(10, 200, 0), fix.fitnessPos);
    }

    [Fact]
    public void An_assigned_target_is_adjusted_instead_of_the_own_element()
    {
        var s = new UiScene(1080, 2340);
        var target = UiScene.Rect("panel", s.Root, Vector2.Zero, new Vector2(200, 50));
        var holder = UiScene.Rect("holder", s.Root, Vector2.Zero, new Vector2(30, 30), active: false);
        holder.AddComponent<UIHeightFitnessForIPhoneX>().UITransform = target.RectTransform;
        holder.SetActive(true);
        // The target gets the same 66 on top of its height, 50 + 66 = 116, and the holder keeps
        // its own size.
        Assert.Equal(new Vector2(200, 116), target.RectTransform!.SizeDelta);
        Assert.Equal(new Vector2(30, 30), holder.RectTransform!.SizeDelta);
    }
}

public class TextSpacingTests
{
    // fixed metrics at size 20: every character is 11 wide
    const float Adv = 11f;

    /// <summary>
    /// Returns the text with the effect attached, together with the vertex positions from before it
    /// was added. The mesh must be read in that order, because `plain` is the baseline each spacing
    /// test measures its shifts against.
    /// </summary>
    static (Text text, Vector3[] plain) Label(string value, TextAnchor alignment, float spacing)
    {
        var s = new UiScene();
        var o = UiScene.Rect("label", s.Root, Vector2.Zero, new Vector2(400, 200));
        var text = o.AddComponent<Text>();
        text.FontSize = 20;
        text.Alignment = alignment;
        // Overflow keeps the lines as written, so no wrapping disturbs the quad numbers the tests
        // rely on.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.Value = value;
        var plain = Positions(text.GetMesh());
        o.AddComponent<TextSpacing>().Spacing = spacing;
        return (text, plain);
    }

    /// <summary>
    /// Copies the positions out, so the snapshot stays valid when the mesh is rebuilt later.
    /// </summary>
    static Vector3[] Positions(UiMesh mesh)
    {
        var p = new Vector3[mesh.VertexCount];
        for (int i = 0; i < p.Length; i++) p[i] = mesh.GetVertex(i).Position;
        return p;
    }

    /// <summary>
    /// Each character is a quad of four consecutive vertices, where corner 0 lies on the left edge
    /// and corner 2 on the right.
    /// </summary>
    static float Left(Vector3[] v, int quad) => v[4 * quad].X;
    static float Right(Vector3[] v, int quad) => v[4 * quad + 2].X;

    [Theory]
    [InlineData(TextAnchor.MiddleLeft)]
    [InlineData(TextAnchor.UpperCenter)]
    [InlineData(TextAnchor.LowerRight)]
    public void One_line_is_spaced_per_character_and_keeps_its_alignment(TextAnchor alignment)
    {
        var (text, plain) = Label("abcd", alignment, 5f);
        var v = Positions(text.GetMesh());
        // Four characters have three gaps, so the line grows by 3 * 5 = 15. Left alignment pushes
        // all of it to the right, centring moves the start back by half, 7.5, and right alignment
        // by the full 15, which leaves the last character at 15 - 15 = 0.
        float shift = alignment switch
        {
            TextAnchor.MiddleLeft => 0,
            TextAnchor.UpperCenter => -1.5f * 5f,    // the spaced line keeps its centre
            _ => -3 * 5f,                            // the last character keeps its place
        };
        for (int k = 0; k < 4; k++)
            for (int c = 0; c < 4; c++)
            {
                Assert.Equal(plain[4 * k + c].X + k * 5f + shift, v[4 * k + c].X, 3);
                Assert.Equal(plain[4 * k + c].Y, v[4 * k + c].Y, 3);
            }
        Assert.Equal(Adv, Right(v, 0) - Left(v, 0), 3);      // characters keep their width
        if (alignment == TextAnchor.UpperCenter)
            Assert.Equal((Left(plain, 0) + Right(plain, 3)) / 2, (Left(v, 0) + Right(v, 3)) / 2, 3);
        if (alignment == TextAnchor.LowerRight)
            Assert.Equal(Right(plain, 3), Right(v, 3), 3);
    }

    [Fact]
    public void Each_line_restarts_the_count()
    {
        // quads: a b \n c d \n e f
        var (text, plain) = Label("ab\ncd\nef", TextAnchor.UpperLeft, 4f);
        var v = Positions(text.GetMesh());
        // A line break occupies a quad of its own and is counted in its line, which is why the
        // second line starts at quad 3 and the third at quad 6.
        int[] k = [0, 1, 2, 0, 1, 2, 0, 1];
        for (int q = 0; q < k.Length; q++)
            Assert.Equal(Left(plain, q) + k[q] * 4f, Left(v, q), 3);
        Assert.Equal(Left(v, 0), Left(v, 3), 3);
        Assert.Equal(Left(v, 0), Left(v, 6), 3);
    }

    [Fact]
    public void Centred_lines_of_different_lengths_each_keep_their_centre()
    {
        var (text, plain) = Label("abc\nd", TextAnchor.MiddleCenter, 6f);
        var v = Positions(text.GetMesh());
        // the first line's break quad widens it by three spacings, the last line has one character
        Assert.Equal(Left(plain, 0) - 1.5f * 6f, Left(v, 0), 3);
        // The break is quad 3, so "d" is quad 4. A line of one character has no gaps and does not
        // move, whatever the first line's shift of 3 * 6 / 2 = 9 is.
        Assert.Equal(Left(plain, 4), Left(v, 4), 3);
    }

    [Fact]
    public void The_mesh_and_its_triangle_stream_stay_consistent()
    {
        var (text, _) = Label("ab\nc", TextAnchor.MiddleRight, 3f);
        var mesh = text.GetMesh();
        var stream = new List<UiVertex>();
        mesh.GetTriangleStream(stream);
        // The triangle stream repeats corners shared by two triangles. Every repeated entry must
        // show the spaced position of the vertex it maps to, or the text would tear when drawn.
        for (int j = 0; j < stream.Count; j++)
            Assert.Equal(mesh.GetVertex(UiMesh.StreamToVertex(j)).Position, stream[j].Position);
    }

    [Fact]
    public void Without_a_text_it_logs_and_leaves_the_mesh_alone()
    {
        StrayErrors.Expect("Missing Text component");
        var s = new UiScene();
        var o = UiScene.Rect("image", s.Root, Vector2.Zero, new Vector2(50, 50));
        var image = o.AddComponent<Image>();
        var before = image.GetMesh().GetVertex(0).Position;
        var errors = new List<string>();
        Action<LogLevel, string> sink = (l, m) => { if (l == LogLevel.Error) errors.Add(m); };
        Log.AddSink(sink);
        try
        {
            // An Image has a mesh but no Text, so the effect has nothing to measure lines from; it
            // reports the error and passes the vertices through.
            o.AddComponent<TextSpacing>().Spacing = 10;
            Assert.Equal(before, image.GetMesh().GetVertex(0).Position);
        }
        finally { Log.RemoveSink(sink); }
        Assert.Contains("Missing Text component", errors);
    }

    [Fact]
    public void A_disabled_effect_leaves_the_text_unspaced()
    {
        var (text, plain) = Label("abc", TextAnchor.UpperLeft, 5f);
        text.GetComponent<TextSpacing>()!.Enabled = false;
        // Forces a rebuild, so the comparison is made on a mesh produced while the effect is off
        // and not on one built earlier.
        text.SetVerticesDirty();
        Assert.Equal(plain, Positions(text.GetMesh()));
    }
}

public class UIButtonScaleTests
{
    /// <summary>
    /// The scale of 2 and the hover factors are set while the object is inactive, since the effect
    /// records the scale it finds as its rest scale, mScale. A rest scale other than 1 shows
    /// whether factors are multiplied with it or used as absolute scales.
    /// </summary>
    static (UiScene s, SceneObject button, UIButtonScale effect) Fixture()
    {
        var s = new UiScene();
        var o = UiScene.Rect("btn", s.Root, Vector2.Zero, new Vector2(300, 120), active: false);
        o.Transform.LocalScale = new Vector3(2, 2, 1);
        o.AddComponent<Image>();
        o.AddComponent<Button>();
        var effect = o.AddComponent<UIButtonScale>();
        effect.hover = new Vector3(1.1f, 1.2f, 1f);
        o.SetActive(true);
        return (s, o, effect);
    }

    /// <summary>
    /// Holds one pointer state for the given time in frames of 0.05 s: the default 0.25 s makes
    /// five frames, 0.1 s makes two. The small margin keeps rounding in the summed time from adding
    /// a frame.
    /// </summary>
    static void Pointer(UiScene s, Vector2 at, bool pressed, double seconds = 0.25)
    {
        s.Rt.Input.SetPointer(at, pressed);
        for (double t = 0; t < seconds - 1e-9; t += 0.05) s.Rt.Tick(0.05);
    }

    /// <summary>
    /// The middle of the default 1080 by 1920 screen, where the button sits.
    /// </summary>
    static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void Hover_press_and_release_scale_from_the_rest_scale_and_end_at_rest()
    {
        var (s, o, effect) = Fixture();
        Assert.Equal(new Vector3(2, 2, 1), effect.mScale);
        // The effect turns the button's disabled tint to plain white but leaves the pressed tint
        // at its default.
        Assert.Equal(new Color(1, 1, 1, 1), o.GetComponent<Button>()!.Colors.Disabled);
        Assert.Equal(ColorBlock.Default.Pressed, o.GetComponent<Button>()!.Colors.Pressed);

        Pointer(s, Centre, false);
        // The hover factors multiply the rest scale: 2 * 1.1 = 2.2 and 2 * 1.2 = 2.4.
        Assert.Equal(new Vector3(2.2f, 2.4f, 1f), o.Transform.LocalScale);
        Pointer(s, Centre, true);
        // The press factor of 0.95 also applies to the rest scale, giving 1.9; applied to the
        // hovered scale it would give 2.09.
        Assert.Equal(new Vector3(1.9f, 1.9f, 0.95f), o.Transform.LocalScale);
        Pointer(s, Centre, false);
        // The pointer is still over the button, yet a release goes back to rest and not to the
        // hover scale.
        Assert.Equal(new Vector3(2, 2, 1), o.Transform.LocalScale);
        Pointer(s, Centre, true, 0.1);               // pressed, then away before the press has finished
        Pointer(s, new Vector2(50, 50), true);
        Pointer(s, new Vector2(50, 50), false);
        Assert.Equal(new Vector3(2, 2, 1), o.Transform.LocalScale);
    }

    [Fact]
    public void A_disabled_effect_ignores_the_pointer()
    {
        var (s, o, effect) = Fixture();
        effect.Enabled = false;
        Pointer(s, Centre, false);
        Pointer(s, Centre, true);
        Assert.Equal(new Vector3(2, 2, 1), o.Transform.LocalScale);
    }
}
