/*
 * Checks how notifications that fall due while the game runs appear as toasts. The real local
 * service is used with a clock the test moves by hand, and a pump added to the runtime connects it
 * to the frames. Moving the clock makes a notification due; running frames then shows it and lets
 * its toast run out.
 */
using Velmora.Engine;
using Velmora.Game.Content;
using Velmora.Services.Notifications;

namespace Velmora.Game.Tests.frontend;

public class NotificationToastTests : IDisposable
{
    readonly Runtime rt = new(new RuntimeOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
    DateTime now = new(2027, 5, 3, 18, 0, 0, DateTimeKind.Utc);
    readonly LocalNotifications service;

    public NotificationToastTests()
    {
        // The clock reads the field on each call, so assigning to now moves the service's time.
        service = new LocalNotifications(new LocalNotificationsOptions { Clock = () => now });
        service.CreateChannel(new NotificationChannel("default_channel", "Tips", ""));
        NotificationService.Current = service;
        rt.AddSystem(new NotificationPump(service));
        rt.Scenes.Register("Any", 3, _ => new SceneObject("thing"));
        rt.Scenes.Register("Other", 4, _ => new SceneObject("other"));
    }

    public void Dispose()
    {
        NotificationService.Current = null;
        service.Dispose();
    }

    void Run(double seconds)
    {
        for (double t = 0; t < seconds; t += 1 / 60.0) rt.Tick(1 / 60.0);
    }

    [Fact]
    public void Due_tips_show_one_after_another_as_toasts_that_outlive_a_scene_change()
    {
        rt.Scenes.LoadNow("Any");
        var toast = ToastContent.Ensure();
        rt.Tick(1 / 60.0);
        // Both tips fall due at the same minute, so the first is shown while the second has to
        // wait.
        foreach (var title in new[] { "🎱 Pro Tip 🎱", "🎯 Pro Tip 🎯" })
            service.Send(new NotificationRequest("default_channel", title, "Body " + title, "icon_0", "icon_1", now.AddMinutes(1), TimeSpan.Zero));
        now = now.AddMinutes(1);
        Run(0.5);
        Assert.Equal("🎱 Pro Tip 🎱", toast.Showing?.Title);
        Assert.Equal("Body 🎱 Pro Tip 🎱", toast.body!.Value);
        Assert.True(toast.card!.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, toast.Waiting);

        rt.Scenes.LoadNow("Other");
        // The new scene must reuse the same toast, or the waiting tip would be lost.
        Assert.Same(toast, ToastContent.Ensure());
        // Long enough for the first toast to run out and the second to take its place.
        Run(5);
        Assert.Equal("🎯 Pro Tip 🎯", toast.Showing?.Title);
        toast.Dismiss();               // a tap sends it away early
        Run(0.5);
        Assert.Null(toast.Showing);
        Assert.False(toast.card.SceneObject.ActiveSelf);
    }
}
