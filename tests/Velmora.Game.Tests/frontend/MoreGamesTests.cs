/*
 * Checks the panel that advertises other games: its three tiles and its sliding banner strip. Open
 * registers and loads a small scene holding only that panel and keeps the component in a field
 * that the tests then drive directly. Time passes only through Frames, at sixty frames to the
 * second.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game.Content;
using Velmora.Game.frontend;
using Velmora.Game.Tests.progression;

namespace Velmora.Game.Tests.frontend;

public class MoreGamesTests : ProgressionTest
{
    MoreGames more = null!;

    /// <summary>
    /// Without banners the strip is swapped for an empty one while the scene is being built, before
    /// any frame runs. The error this causes is announced to the log beforehand.
    /// </summary>
    void Open(bool banners = true)
    {
        rt.Scenes.Register("More", 5, _ =>
        {
            var canvas = UiBuilder.Canvas("Canvas", 0);
            var page = UiFactory.Stretch("MoreGames", canvas.RectTransform!);
            MoreGamesContent.Build(page);
            more = page.SceneObject.GetComponent<MoreGames>()!;
            // A fixed seed makes the random choices the same on every run.
            more.random = new Random(3);
            if (!banners) more.container = UiFactory.Rect("empty_strip", page, new Vector2(0.5f), Vector2.Zero, new Vector2(800, 300));
        });
        if (!banners) log.Expect("No buttons found inside the container");
        rt.Scenes.LoadNow("More");
        Frames(2);
    }

    void Frames(int n) { for (int i = 0; i < n; i++) rt.Tick(1 / 60.0); }

    [Fact]
    public void The_three_tiles_show_three_different_games()
    {
        Open();
        var ids = new[] { more.more1id, more.more2id, more.more3id };
        Assert.Equal(3, ids.Distinct().Count());
        Assert.All(ids, id => Assert.Contains(id, MoreGamesContent.Games.Select(g => g.Store)));
        Assert.Equal(3, new[] { more.more1!.Sprite, more.more2!.Sprite, more.more3!.Sprite }.Distinct().Count());
    }

    /// <summary>
    /// From the last banner, +1 leads to 0; from 0, -1 leads to the last. The strip rests at minus
    /// the button width times the index, checked after 40 frames so that the slide has ended.
    /// </summary>
    [Theory]
    [InlineData(+1)]
    [InlineData(-1)]
    public void Sliding_past_either_end_wraps_round(int direction)
    {
        Open();
        int n = more.BannerCount;
        more.currentIndex = direction > 0 ? n - 1 : 0;
        more.ChangeSlide(direction);
        Assert.Equal(direction > 0 ? 0 : n - 1, more.currentIndex);
        Frames(40);
        Assert.Equal(-more.buttonWidth * more.currentIndex, more.container!.AnchoredPosition.X, 1);
    }

    [Fact]
    public void The_slideshow_advances_every_three_seconds_and_a_slide_by_hand_starts_the_wait_again()
    {
        Open();
        more.ShowInfo();
        int start = more.currentIndex, n = more.BannerCount;
        Frames(170);                          // 2.83 s
        Assert.Equal(start, more.currentIndex);
        more.OnManualSlide(+1);
        Assert.Equal((start + 1) % n, more.currentIndex);
        Frames(170);                          // the automatic slide due at 3 s has waited
        Assert.Equal((start + 1) % n, more.currentIndex);
        // These 20 frames make 190 since the slide by hand, or 3.17 seconds, so one automatic
        // slide has happened.
        Frames(20);
        Assert.Equal((start + 2) % n, more.currentIndex);
    }

    [Fact]
    public void With_no_banners_nothing_slides_and_nothing_fails()
    {
        Open(banners: false);
        more.ShowInfo();
        more.OnManualSlide(+1);
        more.ChangeSlide(-1);
        // 400 frames are 6.67 seconds, enough for two automatic slides if any were to run.
        Frames(400);
        Assert.Equal(0, more.currentIndex);
        Assert.Equal(0, more.BannerCount);
    }
}
