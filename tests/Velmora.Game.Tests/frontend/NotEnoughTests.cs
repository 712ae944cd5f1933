/*
 * Checks the popup's name, its fallback avatar when the player's picture fails to load, and its
 * showing and closing. The scene is built with a real image loader, so the test waits in real time
 * for the failure and then moves on by simulated frames.
 */
using Velmora.Engine;
using Velmora.Game.Content;
using Velmora.Game.frontend;
using Velmora.Game.Tests.match;
using Velmora.Game.Tests.progression;
using Velmora.Services.Images;
using Velmora.Services.Tournex;

namespace Velmora.Game.Tests.frontend;

public class NotEnoughTests : ProgressionTest
{
    [Fact]
    public void The_popup_names_the_player_and_keeps_the_drawn_avatar_when_the_picture_cannot_be_had()
    {
        var before = TournexPlatform.Current;
        // The picture's address points at this machine, so the failure needs no outside network.
        var platform = new RecordingTournex { CurrentPlayer = new("p-9", "Nell Rails", "http://127.0.0.1:9/missing.png", DateTime.UnixEpoch) };
        TournexPlatform.Current = platform;
        try
        {
            NotenoughManager popup = null!;
            using var images = new RemoteImages(new RemoteImageOptions { Timeout = TimeSpan.FromMilliseconds(500) });
            rt.Scenes.Register("Popup", 5, _ =>
            {
                popup = NotEnoughContent.Build();
                // Set while the scene is being built, before the popup's first frame can ask for
                // the picture.
                popup.images = images;
            });
            log.Expect("Failed to load image from URL: ");
            rt.Scenes.LoadNow("Popup");
            // Ticks alone pass no real time, so each round also sleeps. 300 rounds of 5 ms give at
            // least 1.5 seconds, beyond the loader's 500 ms limit, and the loop ends at the first
            // error.
            for (int i = 0; i < 300 && !log.Errors.Any(); i++) { rt.Tick(1 / 60.0); Thread.Sleep(5); }

            Assert.Equal("Nell Rails", popup.playernmame!.Value);
            Assert.Equal("N", popup.placeholderInitial!.Value);
            Assert.Contains(log.Errors, e => e.StartsWith("Failed to load image from URL: "));
            Assert.True(popup.placeholder!.ActiveSelf);
            Assert.False(popup.rawImage!.SceneObject.ActiveSelf);

            Assert.False(popup.canvasgroup!.SceneObject.ActiveSelf);
            popup.ShowPopUP();
            for (int i = 0; i < 30; i++) rt.Tick(1 / 60.0);
            Assert.Equal(1f, popup.canvasgroup.Alpha, 3);
            popup.closePopUp();
            for (int i = 0; i < 30; i++) rt.Tick(1 / 60.0);
            Assert.False(popup.canvasgroup.SceneObject.ActiveSelf);
        }
        finally { TournexPlatform.Current = before; }
    }
}
