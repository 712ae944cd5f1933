/*
 * Pins the exact results of the static helpers in Utils: the rack shuffle, screen shape flags,
 * colour parsing, canvas focus and alpha. The shuffle and colour cases need no set-up, but the
 * screen and canvas tests first create a Runtime, since those helpers work on engine state.
 */
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game.table;

namespace Velmora.Game.Tests.table;

public class UtilsTests
{
    /// <summary>
    /// Both bounds are inclusive, with end first and begin second whenever two or more numbers come
    /// out. The length only caps the result: 2 from 7 to 10 gives 10 and 7, while 9 gives just the
    /// four that exist. A negative length or begin above end gives an empty list.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 5, new[] { 5, 4, 1, 3, 2 })]
    [InlineData(4, 1, 4, new[] { 4, 1, 3, 2 })]
    [InlineData(4, 7, 10, new[] { 10, 7, 9, 8 })]
    [InlineData(2, 7, 10, new[] { 10, 7 })]
    [InlineData(9, 7, 10, new[] { 10, 7, 9, 8 })]
    [InlineData(-1, 1, 5, new int[0])]
    [InlineData(3, 5, 4, new int[0])]
    [InlineData(3, 4, 4, new[] { 4 })]
    public void The_weighted_shuffle_of_seed_0_gives_the_fixed_racks(int len, int begin, int end, int[] expected) =>
        Assert.Equal(expected, Utils.GenerateRandList(len, begin, end, 0, null));

    [Fact]
    public void A_given_generator_is_used_instead_of_the_seed()
    {
        var a = Utils.GenerateRandList(10, 1, 10, 0, new Random(1234));
        // Seeds 0 and 99 give the same list here, which shows the seed has no say once a generator
        // is passed.
        Assert.Equal(a, Utils.GenerateRandList(10, 1, 10, 99, new Random(1234)));
        Assert.Equal(Enumerable.Range(1, 10), a.Order());
        Assert.NotEqual(Utils.GenerateRandList(10, 1, 10, 0, null), a);
    }

    /// <summary>
    /// Tall needs height over width above 2, as 2400 / 1080 = 2.22; wide needs width over height of
    /// at least 0.58, as 1536 / 2048 = 0.75. At 1080 by 1920 the ratios are 1.78 and 0.5625, so
    /// neither holds.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false, false)]
    [InlineData(1080, 2160, false, false)]   // exactly 2: not tall
    [InlineData(1080, 2400, true, false)]
    [InlineData(1160, 2000, false, true)]    // exactly 0.58
    [InlineData(1536, 2048, false, true)]
    public void Screen_shapes(int w, int h, bool tall, bool wide)
    {
        var rt = new Runtime(new RuntimeOptions { ScreenWidth = w, ScreenHeight = h });
        Assert.Equal(tall, Utils.IS_IPHONE_X);
        Assert.Equal(wide, Utils.IS_IPAD);
    }

    /// <summary>
    /// Three digits are doubled, so #f80 becomes ff8800, and eight digits carry alpha last. Hex
    /// without the leading # is not accepted, though a colour name is.
    /// </summary>
    [Theory]
    [InlineData("#1accff", 0x1a, 0xcc, 0xff, 0xff)]
    [InlineData("#1ACCFF80", 0x1a, 0xcc, 0xff, 0x80)]
    [InlineData("#f80", 0xff, 0x88, 0x00, 0xff)]
    [InlineData("red", 0xff, 0, 0, 0xff)]
    [InlineData("1accff", 0xff, 0xff, 0xff, 0xff)]
    [InlineData("#12345", 0xff, 0xff, 0xff, 0xff)]
    [InlineData("#zzzzzz", 0xff, 0xff, 0xff, 0xff)]
    [InlineData("", 0xff, 0xff, 0xff, 0xff)]
    [InlineData(null, 0xff, 0xff, 0xff, 0xff)]
    public void Hex_colours_parse_or_fall_back_to_white(string? text, int r, int g, int b, int a)
    {
        var c = Utils.GetHexColor(text);
        Assert.Equal((r, g, b, a), ((int)c.R8, (int)c.G8, (int)c.B8, (int)c.A8));
    }

    [Fact]
    public void Canvas_focus_is_given_and_taken_back()
    {
        var rt = new Runtime(new RuntimeOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        var root = SceneObject.CreateUI("root");
        root.AddComponent<Canvas>();
        var panel = SceneObject.CreateUI("panel", root.Transform);
        var image = panel.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1);

        // A null target must be ignored without throwing.
        Utils.SetCanvas(null, false, 3);
        Utils.SetCanvas(panel.RectTransform, true, 7);
        Assert.Null(panel.GetComponent<GraphicRaycaster>());
        // Passing false adds the raycaster that true left out. The second call must reuse the
        // canvas and only update its order, hence the Single check.
        Utils.SetCanvas(panel.RectTransform, false, 9);
        var canvas = panel.GetComponent<Canvas>()!;
        Assert.True(canvas.OverrideSorting);
        Assert.Equal(9, canvas.SortingOrder);
        Assert.Single(panel.GetComponents<Canvas>());
        Assert.NotNull(panel.GetComponent<GraphicRaycaster>());

        Utils.UnSetFocusRectTransform(panel.RectTransform);
        // The components are looked up again only after a frame, which lets their removal take
        // effect.
        rt.Tick(1 / 60.0);
        Assert.Null(panel.GetComponent<Canvas>());
        Assert.Null(panel.GetComponent<GraphicRaycaster>());

        Utils.SetAlpha(image, 0.25f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), image.Color);
    }
}
