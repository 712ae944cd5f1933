using System.Globalization;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game.frontend;

namespace Velmora.Game.Content;

/// <summary>The gift's "not yet" message: says how long until the next gift each time it is shown.</summary>
public sealed class GiftWaitLabel : Component
{
    public Text? label;
    public RetentionManager? manager;

    protected override void OnShown()
    {
        if (label == null || manager == null) return;
        var left = manager.lastExecutionTime + manager.timeInterval - RetentionManager.Now();
        if (left < TimeSpan.FromMinutes(1)) left = TimeSpan.FromMinutes(1);
        label.Value = string.Format(CultureInfo.InvariantCulture, "Your next gift is ready in {0}h {1:00}m", (int)left.TotalHours, left.Minutes);
    }
}
