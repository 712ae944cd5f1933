/*
 * Drives the menu scene through simulated presses and frames, and checks what the player sees,
 * what is saved and what reaches the platform, clipboard and browser recorders. Most tests follow
 * one path: set the player or the counts, call Open, tap an object by its path, run long enough
 * for the animation to end, then assert. The waits matter, since checking earlier would catch a
 * fade or a popup half way.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game.Content;
using Velmora.Game.frontend;
using Velmora.Game.progression;
using Velmora.Services.Haptics;
using Velmora.Services.Tournex;
using Velmora.Services.Web;

namespace Velmora.Game.Tests.frontend;

public class MenuTests : MenuTest
{
    /// <summary>
    /// The first number is the count saved before the start: 0 becomes 1 and onboards, 41 becomes
    /// 42 and does not. A null player and an empty name both show the log-in text, and both leave
    /// nameplayer empty.
    /// </summary>
    [Theory]
    [InlineData(0, true, "Ivy Bankshot")]
    [InlineData(1, false, "Ivy Bankshot")]
    [InlineData(0, true, null)]
    [InlineData(41, false, "")]
    public void A_menu_start_counts_itself_and_onboards_only_the_first_time(int launchesBefore, bool onboarding, string? name)
    {
        // The player is set before Open so that the menu starts with it.
        platform.CurrentPlayer = name == null ? null : new TournexPlayer("p-1", name, "", DateTime.UnixEpoch);
        Open(launchesBefore);
        Run(0.5);
        Assert.Equal(launchesBefore + 1, OnDisk().GetInt("AppLaunchCountRate"));
        Assert.Equal(onboarding, Shown(Overlay + "Onboarding"));
        Assert.Equal(onboarding, Shown(Overlay + "Fakebg"));
        Assert.Equal(string.IsNullOrEmpty(name) ? "Log in First" : name, Menu.nametext!.Value);
        Assert.Equal(name ?? "", Menu.nameplayer);
        Run(1);
        Assert.Equal(1f, Menu.Logo!.LocalScale.X, 3);   // the logo's entrance a second in
    }

    /// <summary>
    /// With a stored play count of 0, the press on Home raises the count to 1 and shows the
    /// tutorial without launching; the launch comes from the tutorial's own button.
    /// </summary>
    [Fact]
    public void The_first_play_shows_the_tutorial_and_its_button_then_hides_it_and_launches_once()
    {
        Open(plays: 0);
        var tutorialPlay = Menu.PlayButton!;
        // This handler has to be gone before its button is pressed. After the tap on Home exactly
        // two listeners are expected, and a surviving handler would fail the test when called.
        tutorialPlay.OnClick.AddListener(() => Assert.Fail("a handler of the scene survived"));
        Tap(Home + "PlayButton");
        Assert.Equal(1, OnDisk().GetInt("TutolaunchCount"));
        Run(0.4);
        Assert.True(Shown(Overlay + "Tutorial"));
        Assert.False(Menu.CloseButton!.SceneObject.ActiveSelf);
        Assert.Equal(0, platform.Launches);
        Assert.Equal(2, tutorialPlay.OnClick.ListenerCount);
        Assert.NotNull(Menu.tutoo!.tutorialAnimation);

        Tap(Overlay + "Tutorial/tutorial_panel/btn_tuto_play");
        Tap(Overlay + "Tutorial/tutorial_panel/btn_tuto_play");   // a second press while the menu fades
        Run(1);
        Assert.Equal(1, platform.Launches);
        Assert.False(Shown(Overlay + "Tutorial"));
        Assert.Null(Menu.tutoo.tutorialAnimation);
        Assert.Equal(0f, Menu.MainMenuCanvas!.Alpha, 3);
        Assert.Equal(1, OnDisk().GetInt("TutolaunchCount"));   // only the menu's Play counts
    }

    /// <summary>
    /// Two taps and one direct call ask for a launch three times in a row, yet the platform sees
    /// one launch and the stored count goes from 5 to 6, not 8. The direct call shows that the
    /// guard does not depend on the button being pressable.
    /// </summary>
    [Fact]
    public void Later_plays_launch_at_once_and_a_double_press_launches_once()
    {
        Open(plays: 5);
        var music = Menu.bgmusic!;
        Tap(Home + "PlayButton");
        Tap(Home + "PlayButton");
        Menu.PressPlayButton();
        Run(0.7);
        Assert.Equal(1, platform.Launches);
        Assert.False(Shown(Overlay + "Tutorial"));
        Assert.Equal(6, OnDisk().GetInt("TutolaunchCount"));
        // The music is checked later than the launch, about 2.2 seconds after the last press, when
        // its volume has to be down to zero.
        Run(1.5);
        Assert.Equal(0f, music.Volume, 3);
    }

    /// <summary>
    /// Each row pairs a way for the launch to fail with a part of the notice expected for it. The
    /// "silent" row changes nothing in the recorder, which takes the launch and never answers, so
    /// only the timeout can end it.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "none", "not available" },
        { "throws", "could not start" },
        { "silent", "did not answer" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_launch_that_comes_to_nothing_brings_the_menu_back_with_a_notice(string how, string notice)
    {
        if (how == "none") TournexPlatform.Current = null;
        if (how == "throws") platform.OnLaunch = () => throw new InvalidOperationException("not set up");
        Open();
        Tap(Home + "PlayButton");
        // The wait goes 1.5 seconds past the timeout, which covers the silent case and leaves time
        // for the menu to fade back in.
        Run(MenuManager.LaunchTimeout + 1.5);
        Assert.False(Menu.IsLaunching);
        Assert.Equal(1f, Menu.MainMenuCanvas!.Alpha, 3);
        Assert.True(Menu.MainMenuCanvas.Interactable);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("[Notice]") && l.Text.Contains(notice));
        // A failed launch has to reach the player as a notice and must not be logged as an error.
        Assert.Empty(log.Errors);

        platform.OnLaunch = null;
        TournexPlatform.Current = platform;
        Tap(Home + "PlayButton");   // and Play works again
        Run(1);
        // Without a platform the first press never reached the recorder, so it counts only the
        // second one. A launch that threw or stayed silent was still counted, which makes two.
        Assert.Equal(how == "none" ? 1 : 2, platform.Launches);
    }

    /// <summary>
    /// The name begins with a space on purpose: the expected text has just that one space after the
    /// colon, so the name is neither trimmed nor given a space of its own.
    /// </summary>
    [Fact]
    public void The_share_text_carries_the_name_verbatim_as_the_promo_code()
    {
        Assert.Equal(
            "🎉 Ready to test your skills and win real cash? Join *Velmora Cash* now! 💎💵\n\n🎁 Claim your **FREE $1 BONUS** with this promo code:" +
            " Ivy #7\n\nDownload now: https://dl.example/velmora  \n\nLet’s play and win big! 🃏💰",
            MenuManager.ShareText(" Ivy #7", "https://dl.example/velmora"));
        Assert.Equal("🔥 Velmora Real Cash – Play & Win! 💰", MenuManager.ShareSubject);
    }

    /// <summary>
    /// With no player the clipboard list stays empty and the toast asks for a log-in, but the share
    /// popup closes in both cases.
    /// </summary>
    [Theory]
    [InlineData("Ivy Bankshot", true)]
    [InlineData(null, false)]
    public void Share_copies_the_invitation_only_with_a_name(string? name, bool shared)
    {
        platform.CurrentPlayer = name == null ? null : new TournexPlayer("p-1", name, "", DateTime.UnixEpoch);
        Open();
        Tap(Home + "btn_share");
        Run(0.4);
        Assert.True(Shown(Overlay + "share"));
        Tap(Overlay + "share/share_panel/btn_share");
        Run(0.6);
        Assert.Equal(shared ? [MenuManager.ShareText(name!, "https://dl.example/velmora")] : [], copied);
        Assert.Contains(shared ? "copied" : "Log in", Toast.instance!.Showing ?? "");
        Assert.False(Obj(Overlay + "share")!.ActiveSelf);

        Tap(Home + "btn_rate");
        // The list holds the rating page alone, so sharing has opened no page before it.
        Assert.Equal(["https://store.example/rate"], opened);
    }

    /// <summary>
    /// The menu must be reachable by its build index, not only by its name. The test moves to
    /// another scene first, so that the load by index has something to change.
    /// </summary>
    [Fact]
    public void Treasures_loads_build_index_two_and_a_match_s_treasures_button_is_offered()
    {
        Assert.True(Game.match.ScoreScreen.HasProgressionScene());
        Assert.Equal(MenuContent.SceneName, rt.Scenes.NameOf(MenuManager.TreasuresSceneIndex));
        Open();
        rt.Scenes.LoadNow("StartScene");
        // Cleared by hand, so that a value found afterwards can only have been set by the newly
        // loaded menu.
        MenuManager.instance = null;
        rt.Scenes.Load(MenuManager.TreasuresSceneIndex);
        Run(0.1);
        Assert.Equal(MenuContent.SceneName, rt.Scenes.Active.Name);
        Assert.NotNull(MenuManager.instance);
    }

    /// <summary>
    /// Unlocking missions has to lift that cover within three frames, without a reload, and leave
    /// the wheel's cover in place. The Shop page carries no overlay at all.
    /// </summary>
    [Fact]
    public void A_locked_page_and_tile_open_the_moment_their_feature_unlocks()
    {
        Open();
        var missions = Obj("MenuCanvas/Main/Pages/Missions")!.GetComponent<LockedOverlay>()!;
        var wheel = Obj(Home + "tile_Spinner")!.GetComponent<LockedOverlay>()!;
        Assert.True(missions.cover!.ActiveSelf);
        Assert.True(wheel.cover!.ActiveSelf);
        Assert.Null(Obj("MenuCanvas/Main/Pages/Shop")!.GetComponent<LockedOverlay>());

        CoinManager.instance!.unlcockmissions();
        Run(0.05);
        Assert.False(missions.cover.ActiveSelf);
        Assert.True(wheel.cover.ActiveSelf);
        Assert.Equal(1, OnDisk().GetInt("missionsenabled"));
    }

    [Fact]
    public void Every_slot_has_its_page_or_tile_and_a_tile_opens_and_closes_its_popup()
    {
        Open();
        foreach (var slot in MenuSlots.All)
        {
            // A navigation page sits directly under Pages. Every other slot has its content inside
            // a popup, and a home tile needs its tile as well.
            var page = slot.Place == SlotPlace.NavPage ? Obj("MenuCanvas/Main/Pages/" + slot.Name) : Obj(Overlay + "popup_" + slot.Name + "/panel/" + slot.Name);
            Assert.True(page != null, slot.Name);
            if (slot.Place == SlotPlace.HomeTile) Assert.NotNull(Obj(Home + "tile_" + slot.Name));
            // The overlay must be there exactly when the slot names a feature to wait for; an
            // overlay on an open slot fails as well as a missing one.
            Assert.Equal(slot.LockedUntil != null, page!.GetComponent<LockedOverlay>() != null);
        }
        Assert.Equal(MenuSlots.NavOrder.Count, Bar.navButtons.Length);

        Tap(Home + "tile_MoreGames");
        Run(0.4);
        Assert.True(Shown(Overlay + "popup_MoreGames"));
        Tap(Overlay + "popup_MoreGames/panel/btn_close");
        Run(0.5);
        // Closing has to deactivate the popup, not just fade it out.
        Assert.False(Obj(Overlay + "popup_MoreGames")!.ActiveSelf);
    }

    /// <summary>
    /// The flying item is found by counting the children of FxCanvas: one more at 0.3 seconds, and
    /// back to the old count at 1.5 seconds, when it has arrived and been removed.
    /// </summary>
    [Fact]
    public void An_unlocked_item_pops_up_mid_screen_and_flies_into_the_features_button()
    {
        Open();
        var coins = CoinManager.instance!;
        var fx = Obj("FxCanvas")!.Transform;
        int before = fx.ChildCount;
        coins.FeatureUnlock(Obj(Home + "tile_Spinner"));
        Run(0.3);
        Assert.Equal(before + 1, fx.ChildCount);
        var item = fx.GetChild(fx.ChildCount - 1);
        // The point (540, 960) is the middle of the 1080 by 1920 screen, and the item may be up to
        // 80 units away from it while it moves.
        Assert.InRange(Vector2.Distance(new Vector2(item.Position.X, item.Position.Y), new Vector2(540, 960)), 0, 80);
        Run(1.2);
        Assert.Equal(before, fx.ChildCount);
        Assert.Equal(3, Haptics.Played.Count(c => c == coins.coinarrive));
    }
}
