using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.Rendering.Art;
using Velmora.Engine.UI;
using Velmora.Game.match;
using Velmora.Game.progression;

namespace Velmora.Game.Content;

/// <summary>
/// What the score screen rewards a match with: the chest bar and its opening, the mission card, the trophy
/// pop-ups, and a coin counter (with its <see cref="CoinManager"/>) that slides in while coins fly to it.
/// Coins are granted and stored the moment they are won; the flights only show them.
/// </summary>
public static class ScoreScreenRewards
{
    public const string CoinsName = "ScoreCoins";

    /// <summary>Builds them on the score screen's root; the chest panel goes on <paramref name="overlay"/>, in front of it.</summary>
    public static void Build(Canvas overlay, RectTransform root, ScoreScreen screen)
    {
        var coins = Coins(overlay, root);
        var panel = ChestContent.BuildPanel(overlay.Transform, screen, menu: false);
        var chests = ChestContent.Chests(coins.Earn, _ => coins.createfromcenter(0));
        var bar = ChestContent.BuildBar(root, screen, panel, chests);
        bar.coinn = coins;
        MissionsContent.BuildCard(root, screen, coins);
        TrophiesContent.BuildPopups(root, screen);
    }

    /// <summary>The coin counter at the top right, parked above the screen until coins fly.</summary>
    static CoinManager Coins(Canvas overlay, RectTransform root)
    {
        var holder = UiFactory.Rect(CoinsName, root, new Vector2(1, 1), new Vector2(-190, -70), new Vector2(330, 96));
        UiBuilder.Image(holder, SpriteFactory.RoundedPanel(44, new Color(0.03f, 0.05f, 0.12f, 0.92f), Palette.Gold, 3), sliced: true);
        var icon = UiFactory.Rect("coin", holder, new Vector2(0, 0.5f), new Vector2(52, 0), new Vector2(82, 82));
        UiBuilder.Image(icon, ChestArt.Coin());
        var label = UiBuilder.Text(UiFactory.Rect("total", holder, new Vector2(0, 0.5f), new Vector2(205, 0), new Vector2(220, 80)), "0", 54, Color.White, align: TextAnchor.MiddleRight);
        var sparkle = UiFactory.Rect("particles", icon, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var twinkle = sparkle.SceneObject.AddComponent<Engine.UI.Controls.Sparkles>();
        twinkle.Sprite = ChestArt.Star();
        twinkle.Count = 6;
        twinkle.Size = 44;
        twinkle.Life = 0.7f;
        sparkle.SceneObject.AddComponent<CanvasGroup>();
        sparkle.SceneObject.SetActive(false);

        var coin = UiFactory.Rect("CoinFlying", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(76, 76));
        UiBuilder.Image(coin, ChestArt.Coin());
        coin.SceneObject.SetActive(false);

        // the scene's own coin manager, when it has one, shows its coins here; otherwise the counter brings one
        CoinManager? own = null;
        foreach (var o in root.SceneObject.Scene?.Roots ?? [])
            if (!o.IsDestroyed && o.GetComponent<CoinManager>() is { } c) { own = c; break; }
        var m = own ?? holder.SceneObject.AddComponent<CoinManager>();
        m.coinPrefab = coin.SceneObject;
        m.coinTargetPoint = icon;
        m.canvas = overlay;
        m.totalCoinsText = label;
        m.particles = sparkle.SceneObject;
        m.Buttonholder = holder;
        m.coinholdermoves = true;
        m.coinsmovementspeed = 0.55f;
        m.coinsaudio ??= holder.SceneObject.AddComponent<AudioSource>();
        m.coinarrivesound = ChestArt.ItemSound;
        return m;
    }
}
